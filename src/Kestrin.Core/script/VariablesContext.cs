namespace VelmScript;

/// <summary>One scope: the variables and functions declared in it, by name (most blocks declare none: made on the first).</summary>
public sealed class VariablesContext
{
    // Most scopes declare one to five variables: they are kept in a short array, searched in order, and by name in a
    // table only once there are more than FewVariables.
    private VariableDefinition[]? _few;

    private int _fewCount;

    private Dictionary<string, VariableDefinition>? _variables;

    private const int FewVariables = 8;

    /// <summary>Makes a writable local variable holding its type's default, replacing one of the same name.</summary>
    public VariableDefinition AddVariable(string identifier, Type varType)
    {
        var variable = new VariableDefinition(varType, identifier);
        variable.Initialize(null);
        if (_variables is not null)
        {
            _variables[identifier] = variable;
            return variable;
        }

        var few = _few ??= new VariableDefinition[4];
        for (var i = 0; i < _fewCount; i++)
        {
            if (few[i].identifier == identifier)
            {
                few[i] = variable;
                return variable;
            }
        }

        if (_fewCount == FewVariables)
        {
            _variables = new Dictionary<string, VariableDefinition>(FewVariables * 2, StringComparer.Ordinal);
            foreach (var earlier in few)
            {
                _variables[earlier.identifier] = earlier;
            }

            _variables[identifier] = variable;
            _few = null;
            return variable;
        }

        if (_fewCount == few.Length)
        {
            Array.Resize(ref _few, few.Length * 2);
        }

        _few[_fewCount++] = variable;
        return variable;
    }

    public VariableDefinition? GetVariable(string identifier)
    {
        if (_variables is not null)
        {
            return _variables.GetValueOrDefault(identifier);
        }

        for (var i = 0; i < _fewCount; i++)
        {
            if (_few![i].identifier == identifier)
            {
                return _few[i];
            }
        }

        return null;
    }

    // The functions by name, split over a few tables by the name's hash: a program of thousands of functions then
    // needs no table of large-object size, whose arrays are reclaimed only by full collections, which would run over
    // the tree the compile is still building.
    private Dictionary<string, FunctionDefinition>?[]? _functions;

    private const int FunctionTables = 16;

    public FunctionDefinition? GetFunction(string identifier) => _functions?[TableOf(identifier)]?.GetValueOrDefault(identifier);

    /// <summary>How many function declarations this scope has seen, one that replaced an earlier one of its name included.</summary>
    public int DeclaredFunctions { get; private set; }

    /// <summary>Makes and stores a function, replacing an earlier one of that name in this scope.</summary>
    public FunctionDefinition DeclareFunction(string identifier, VariableDefinition returnVariable, VariableDefinition[] functionParams, StatementList statements)
    {
        var function = new FunctionDefinition(identifier, statements, returnVariable, functionParams);
        DeclaredFunctions++;
        var tables = _functions ??= new Dictionary<string, FunctionDefinition>?[FunctionTables];
        (tables[TableOf(identifier)] ??= new(StringComparer.Ordinal))[identifier] = function;
        return function;
    }

    private static int TableOf(string identifier) => (int)((uint)StringComparer.Ordinal.GetHashCode(identifier) % FunctionTables);
}
