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

    private readonly Dictionary<string, FunctionDefinition> _functions = new(StringComparer.Ordinal);

    public VariableDefinition? GetVariable(string identifier) => _variables.GetValueOrDefault(identifier);

    public FunctionDefinition? GetFunction(string identifier) => _functions.GetValueOrDefault(identifier);

    /// <summary>Makes and stores a function, replacing an earlier one of that name in this scope.</summary>
    public FunctionDefinition DeclareFunction(string identifier, VariableDefinition returnVariable, List<VariableDefinition> functionParams, StatementList statements)
    {
        var function = new FunctionDefinition(identifier, statements, returnVariable, functionParams);
        _functions[identifier] = function;
        return function;
    }
}
