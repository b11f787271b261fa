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

    // The functions by name, split over a few tables by the name's hash: a program of thousands of functions then
    // needs no table of large-object size, whose arrays are reclaimed only by full collections, which would run over
    // the tree the compile is still building.
    private Dictionary<string, FunctionDefinition>?[]? _functions;

    private const int FunctionTables = 16;

    public VariableDefinition? GetVariable(string identifier) => _variables?.GetValueOrDefault(identifier);

    public FunctionDefinition? GetFunction(string identifier) => _functions?[TableOf(identifier)]?.GetValueOrDefault(identifier);

    /// <summary>Makes and stores a function, replacing an earlier one of that name in this scope.</summary>
    public FunctionDefinition DeclareFunction(string identifier, VariableDefinition returnVariable, List<VariableDefinition> functionParams, StatementList statements)
    {
        var function = new FunctionDefinition(identifier, statements, returnVariable, functionParams);
        var tables = _functions ??= new Dictionary<string, FunctionDefinition>?[FunctionTables];
        (tables[TableOf(identifier)] ??= new(StringComparer.Ordinal))[identifier] = function;
        return function;
    }

    private static int TableOf(string identifier) => (int)((uint)StringComparer.Ordinal.GetHashCode(identifier) % FunctionTables);
}
