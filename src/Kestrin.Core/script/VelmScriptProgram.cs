using System.Globalization;
using Framework;

namespace VelmScript;

/// <summary>
/// A program compiled from source text. Its callable functions are those declared at its top level; of the top-level
/// statements only the assignments (declarations included) run, once, right after compiling. Code from elsewhere can
/// be compiled so that its top level runs no code: then a top-level statement or initialiser that would is a compile error.
/// </summary>
public sealed class VelmScriptProgram : VelmScriptBaseProgram
{
    private readonly bool functionsOnly;

    private readonly string? onlyFunction;

    private Expression? _expr;

    public VelmScriptProgram(string? text)
        : this(text, false, null, null)
    {
    }

    public VelmScriptProgram(string? text, bool lazyCompile, object? elementContext, string? codeContext)
        : base(text, lazyCompile, elementContext, codeContext)
    {
    }

    private VelmScriptProgram(string? text, string? codeContext, string? onlyFunction)
        : base(text, true, null, codeContext)
    {
        functionsOnly = true;
        this.onlyFunction = onlyFunction;
        CompileNamingTheLine();
    }

    /// <summary>
    /// Compiles a text whose top level holds nothing that runs code: function declarations, and variables declared
    /// with a literal value or none; with <paramref name="onlyFunction"/>, that one function and nothing else.
    /// Anything else is a <see cref="CompilationException"/> raised before any of the text runs.
    /// </summary>
    public static VelmScriptProgram CompileFunctionsOnly(string? text, string? codeContext, string? onlyFunction = null) => new(text, codeContext, onlyFunction);

    public override void Compile()
    {
        if (_expr is not null)
        {
            return;
        }

        var context = new ParsingContext { elementContext = elementContext, codeContext = codeContext };
        var root = VelmScriptCompiler.ParseExecExpression(_stringToCompile, context);
        if (functionsOnly)
        {
            EnsureFunctionsOnly(root, context.TopStack);
        }

        _exposedScope = context.TopStack;
        _expr = root;
        StatementList.InitStaticVariables(root);
    }

    /// <summary>Binds each event of the element type to the function of its name and parameters; the first registration wins.</summary>
    public override void RegisterScript(Type elementType)
    {
        if (ScriptBindingMap.ContainsKey(this))
        {
            return;
        }

        var events = ScriptEvents.table?.GetElementEvents(elementType)
            ?? throw new ArgumentException(string.Format("Failed to find events descriptions for type {0}", elementType), nameof(elementType));
        var bindings = new Dictionary<string, FunctionDefinition?>(StringComparer.Ordinal);
        foreach (var (name, description) in events)
        {
            bindings[name] = GetFunction(name, description.paramTypes);
        }

        ScriptBindingMap[this] = bindings;
    }

    public override bool IsMethodDefined(string methodName) =>
        (ScriptBindingMap.TryGetValue(this, out var bindings) && bindings.GetValueOrDefault(methodName) is not null) || GetFunction(methodName) is not null;

    public override object? CallMethod(string methodName, params object?[]? parameters)
    {
        var function = ScriptBindingMap.TryGetValue(this, out var bindings) && bindings.GetValueOrDefault(methodName) is { } bound
            ? bound
            : GetFunction(methodName);
        return function?.CallFunction(parameters ?? []);
    }

    /// <summary>Calls a function of a registered program; false when unregistered, unbound or failing (the failure is logged).</summary>
    public override bool TryCallMethod(out object? result, string methodName, params object?[]? parameters)
    {
        result = null;
        if (!ScriptBindingMap.TryGetValue(this, out var bindings))
        {
            return false;
        }

        var function = bindings.TryGetValue(methodName, out var bound) ? bound : GetFunction(methodName);
        if (function is null)
        {
            return false;
        }

        try
        {
            result = function.CallFunction(parameters ?? []);
            return true;
        }
        catch (Exception e)
        {
            CoreLog.Exception(e);
            return false;
        }
    }

    public override void Exec(string functionName, params object?[]? args) => GetFunction(functionName)?.CallFunction(args ?? []);

    public override T? Exec<T>(string functionName, params object?[]? args) where T : default =>
        ExecWithDefaultResult(functionName, default(T), args);

    public override T? ExecWithDefaultResult<T>(string functionName, T? defaultValue, params object?[]? args) where T : default
    {
        var function = GetFunction(functionName);
        if (function is null)
        {
            return defaultValue;
        }

        var result = function.CallFunction(args ?? []);
        if (result is null)
        {
            return default;
        }

        if (result is not T && IsPrimitiveKind(result.GetType()) && IsPrimitiveKind(typeof(T)))
        {
            result = typeof(T).IsEnum ? Enum.ToObject(typeof(T), result) : Convert.ChangeType(result, typeof(T), CultureInfo.InvariantCulture);
        }

        return result is T typed ? typed : throw new InvalidCastException(string.Format("Invalid cast from {0} to {1}", result.GetType(), typeof(T)));
    }

    private void EnsureFunctionsOnly(Expression root, VariablesContext top)
    {
        var statements = root is StatementList list ? list.statements : [];
        if (onlyFunction is not null)
        {
            if (statements.Count > 0 || top.DeclaredFunctions != 1 || top.GetFunction(onlyFunction) is null)
            {
                throw new CompilationException(null, string.Format("This script must hold its function '{0}' and nothing beside it", onlyFunction));
            }

            return;
        }

        foreach (var statement in statements)
        {
            if (statement is not Affectation { StoresALiteralInAVariable: true })
            {
                throw new CompilationException(null, "Only functions and variables with a literal value may stand at the top level of this script: it has a statement or an initialiser that runs code there");
            }
        }
    }

    private static bool IsPrimitiveKind(Type type) => type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(DateTime);
}
