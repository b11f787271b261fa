namespace VelmScript;

/// <summary>One scope: the variables and functions declared in it, by name (most blocks declare none: made on the first).</summary>
public sealed class VariablesContext
{
    private Dictionary<string, VariableDefinition>? _variables;

    /// <summary>Makes a writable local variable holding its type's default, replacing one of the same name.</summary>
    public VariableDefinition AddVariable(string identifier, Type varType)
    {
        var variable = new VariableDefinition(varType, identifier);
        variable.Initialize(null);
        (_variables ??= new(StringComparer.Ordinal))[identifier] = variable;
        return variable;
    }

    private Dictionary<string, FunctionDefinition>? _functions;

    public VariableDefinition? GetVariable(string identifier) => _variables?.GetValueOrDefault(identifier);

    public FunctionDefinition? GetFunction(string identifier) => _functions?.GetValueOrDefault(identifier);

    /// <summary>Makes and stores a function, replacing an earlier one of that name in this scope.</summary>
    public FunctionDefinition DeclareFunction(string identifier, VariableDefinition returnVariable, List<VariableDefinition> functionParams, StatementList statements)
    {
        var function = new FunctionDefinition(identifier, statements, returnVariable, functionParams);
        (_functions ??= new(StringComparer.Ordinal))[identifier] = function;
        return function;
    }
}
