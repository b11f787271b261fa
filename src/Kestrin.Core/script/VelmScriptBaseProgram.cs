using System.Globalization;
using Framework;

namespace VelmScript;

/// <summary>
/// One script text, compiled once, whose functions are called by name: source text (<see cref="VelmScriptProgram"/>)
/// or "@" and a native class's full name (<see cref="VelmScriptNativeProgram"/>). Arguments and results travel boxed.
/// </summary>
public abstract class VelmScriptBaseProgram
{
    static VelmScriptBaseProgram() => FrameworkReset.Register(ResetScriptBindingMap);

    /// <summary>The event bindings of every registered program: event name to the function bound to it, or null.</summary>
    protected static readonly Dictionary<VelmScriptBaseProgram, Dictionary<string, FunctionDefinition?>> ScriptBindingMap = new(ReferenceEqualityComparer.Instance);

    protected readonly string _stringToCompile;

    protected VariablesContext? _exposedScope;

    protected VelmScriptBaseProgram(string? text, bool lazyCompile, object? elementContext, string? codeContext)
    {
        this.elementContext = elementContext;
        this.codeContext = codeContext;
        _stringToCompile = text ?? string.Empty;
        if (!lazyCompile)
        {
            CompileNamingTheLine();
        }
    }

    /// <summary>Compiles; a compile error leaves with the code context and the failing source line.</summary>
    protected void CompileNamingTheLine()
    {
        try
        {
            Compile();
        }
        catch (CompilationException e)
        {
            e.codeContext = codeContext;
            var lines = _stringToCompile.Split('\n');
            var line = e.token?.line ?? 0;
            e.scriptLine = line >= 1 && line <= lines.Length ? lines[line - 1] : null;
            throw;
        }
    }

    /// <summary>The window element model the program belongs to, or null.</summary>
    public object? elementContext { get; }

    /// <summary>Where the text comes from; printed in compile errors.</summary>
    public string? codeContext { get; }

    /// <summary>The whole text the program was compiled from: the key under which a compiled program may be kept.</summary>
    public string stringToCompile => _stringToCompile;

    /// <summary>
    /// Compiles a text at once: null for a missing or empty text, a native program for "@" and a class name,
    /// else a source program. Compile errors leave as a <see cref="CompilationException"/> with the source line.
    /// </summary>
    public static VelmScriptBaseProgram? CompileNewScript(string? script, object? elementContext, string? codeContext)
    {
        if (string.IsNullOrEmpty(script))
        {
            return null;
        }

        return script[0] == '@'
            ? new VelmScriptNativeProgram(script, false, elementContext, codeContext)
            : new VelmScriptProgram(script, false, elementContext, codeContext);
    }

    /// <summary>Forgets every program's event bindings.</summary>
    public static void ResetScriptBindingMap() => ScriptBindingMap.Clear();

    public abstract void Compile();

    public virtual void RegisterScript(Type elementType)
    {
    }

    public abstract bool IsMethodDefined(string methodName);

    public abstract object? CallMethod(string methodName, params object?[]? parameters);

    public abstract bool TryCallMethod(out object? result, string methodName, params object?[]? parameters);

    public virtual void Exec(string functionName, params object?[]? args) => CallMethod(functionName, args);

    public abstract T? Exec<T>(string functionName, params object?[]? args);

    public abstract T? ExecWithDefaultResult<T>(string functionName, T? defaultValue, params object?[]? args);

    public FunctionDefinition? GetFunction(string identifier) => _exposedScope?.GetFunction(identifier);

    public FunctionDefinition? GetFunction(string identifier, Type[] paramTypes) => GetFunction(identifier, paramTypes, null, null, false);

    /// <summary>
    /// The function of that name whose result type (when given) and parameters match: by name when
    /// <paramref name="compareByNameOnly"/>, else each declared type must accept a value of the given type.
    /// </summary>
    public FunctionDefinition? GetFunction(string identifier, Type[] paramTypes, string[]? paramNames, Type? returnType, bool compareByNameOnly)
    {
        var function = GetFunction(identifier);
        if (function is null || (returnType is not null && function.returnType != returnType) || function.parameters.Count != paramTypes.Length)
        {
            return null;
        }

        if (compareByNameOnly)
        {
            if (paramNames is null)
            {
                throw new ArgumentException("Failed to compare by name only, no array of names provided", nameof(paramNames));
            }

            if (paramNames.Length != paramTypes.Length)
            {
                throw new ArgumentException("Failed to compare by name only, incorrect number of names provided", nameof(paramNames));
            }
        }

        for (var i = 0; i < paramTypes.Length; i++)
        {
            var parameter = function.parameters[i];
            var matches = compareByNameOnly ? parameter.identifier == paramNames![i] : parameter.varType.IsAssignableFrom(paramTypes[i]);
            if (!matches)
            {
                return null;
            }
        }

        return function;
    }

    /// <summary>Each value's text followed by its type's full name in parentheses, or "null", joined by ", ".</summary>
    public static string GetFormattedValueTypes(object?[]? parameters)
    {
        if (parameters is null)
        {
            return "null";
        }

        var parts = new string[parameters.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            var value = parameters[i];
            parts[i] = value is null ? "null" : string.Format(CultureInfo.InvariantCulture, "{0} ({1})", value, value.GetType().FullName);
        }

        return string.Join(", ", parts);
    }

    public override string ToString() => _stringToCompile;
}
