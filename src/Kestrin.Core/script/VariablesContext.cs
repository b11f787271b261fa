namespace VelmScript;

/// <summary>One scope: the variables and functions declared in it, by name.</summary>
public sealed class VariablesContext
{
    private readonly Dictionary<string, VariableDefinition> _variables = new(StringComparer.Ordinal);

    /// <summary>Makes a writable local variable holding its type's default, replacing one of the same name.</summary>
    public VariableDefinition AddVariable(string identifier, Type varType)
    {
        var variable = new VariableDefinition(varType, identifier);
        variable.Initialize(null);
        _variables[identifier] = variable;
        return variable;
    }

    public VariableDefinition? GetVariable(string identifier) => _variables.GetValueOrDefault(identifier);
}
