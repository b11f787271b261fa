namespace VelmScript;

/// <summary>The compile-time view of the scopes: a stack of shared <see cref="VariablesContext"/> objects, outermost first.</summary>
public sealed class ParsingContext
{
    // The scopes, outermost first; a scope nothing was declared in yet is null (most blocks declare nothing).
    private readonly List<VariablesContext?> _privateVariables;

    private VariableDefinition? _returnVar;

    public ParsingContext()
    {
        _privateVariables = [];
        PushStack();
    }

    /// <summary>
    /// A context over the very scopes of <paramref name="parentContext"/>, with one new scope on top. A scope of the
    /// parent not made yet is left out: the child is read to its end before the parent declares anything more.
    /// </summary>
    public ParsingContext(ParsingContext parentContext)
    {
        _privateVariables = new List<VariablesContext?>(parentContext._privateVariables.Count + 4);
        _privateVariables.AddRange(parentContext._privateVariables);
        this.parentContext = parentContext;
        codeContext = parentContext.codeContext;
        elementContext = parentContext.elementContext;
        PushStack();
    }

    /// <summary>The window element model the program belongs to, or null.</summary>
    public object? elementContext { get; set; }

    public string? codeContext { get; set; }

    public ParsingContext? parentContext { get; }

    /// <summary>The innermost scope, made when first asked for.</summary>
    public VariablesContext TopStack => _privateVariables[^1] ??= new VariablesContext();

    public int StackDepth => _privateVariables.Count;

    public VariableDefinition? returnVar => _returnVar ??= FindVariable("$return");

    /// <summary>How deep blocks may nest: a lookup walks every enclosing scope, so unbounded nesting makes compiling quadratic.</summary>
    public const int MaxScopeDepth = 100;

    public void PushStack() => _privateVariables.Add(null);

    /// <summary>Opens the scope of a block starting at <paramref name="token"/>; one more than <see cref="MaxScopeDepth"/> is a compile error.</summary>
    public void PushStack(Token token)
    {
        if (_privateVariables.Count >= MaxScopeDepth)
        {
            throw new CompilationException(token, string.Format(System.Globalization.CultureInfo.InvariantCulture, "Blocks nested deeper than {0}", MaxScopeDepth));
        }

        PushStack();
    }

    public void PopStack() => _privateVariables.RemoveAt(_privateVariables.Count - 1);

    public VariableDefinition? FindVariable(string identifier)
    {
        for (var i = _privateVariables.Count - 1; i >= 0; i--)
        {
            if (_privateVariables[i]?.GetVariable(identifier) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    // The last references made in this context. A reference holds only its variable and line and never changes once
    // built, so the references to one variable on one line share one node; most repeats are in the same statement.
    private readonly ScriptVariableReference?[] _recentReferences = new ScriptVariableReference?[RecentReferences];

    private int _nextRecent;

    private const int RecentReferences = 4;

    /// <summary>A node reading and writing <paramref name="variable"/> at <paramref name="line"/>: the one made last time, when it is still at hand.</summary>
    public ScriptVariableReference Reference(VariableDefinition variable, int line)
    {
        foreach (var recent in _recentReferences)
        {
            if (recent is not null && recent.variable == variable && recent.Line == line)
            {
                return recent;
            }
        }

        var made = new ScriptVariableReference(variable, line);
        _recentReferences[_nextRecent] = made;
        _nextRecent = (_nextRecent + 1) % RecentReferences;
        return made;
    }

    public FunctionDefinition? FindFunction(string identifier)
    {
        for (var i = _privateVariables.Count - 1; i >= 0; i--)
        {
            if (_privateVariables[i]?.GetFunction(identifier) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
