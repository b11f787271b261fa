using VelmScript;

namespace Framework;

public static partial class ScriptUtils
{
    /// <summary>The function a script text runs when no other is named.</summary>
    public const string EntryFunction = "runScript";

    private static readonly ScriptProgramCache programs = new();

    /// <summary>The programs compiled so far, by text.</summary>
    public static ScriptProgramCache Programs => programs;

    /// <summary>The cached program of the text, compiled on first use; null for a null or empty text. A compile error passes to the caller.</summary>
    public static VelmScriptBaseProgram? GetProgramForScript(string? script) => programs.GetProgram(script);

    public static void Execute(string? script, params object?[]? args) => GetProgramForScript(script)?.Exec(EntryFunction, args);

    public static void ExecuteFunction(string? script, string function, params object?[]? args) => GetProgramForScript(script)?.Exec(function, args);

    public static object? ExecuteWithResult(string? script, params object?[]? args) => GetProgramForScript(script)?.Exec<object>(EntryFunction, args);

    public static object? ExecuteFunctionWithResult(string? script, string function, params object?[]? args) =>
        GetProgramForScript(script)?.Exec<object>(function, args);

    public static T? ExecuteWithGenericResult<T>(string? script, params object?[]? args) =>
        GetProgramForScript(script) is { } program ? program.Exec<T>(EntryFunction, args) : default;

    public static T? ExecuteFunctionWithGenericResult<T>(string? script, string function, params object?[]? args) =>
        GetProgramForScript(script) is { } program ? program.Exec<T>(function, args) : default;

    /// <summary>Runs "runScript"; <paramref name="defaultValue"/> when the text gives no program or lacks the function.</summary>
    public static T? ExecuteWithDefaultResult<T>(string? script, T? defaultValue, params object?[]? args) =>
        GetProgramForScript(script) is { } program ? program.ExecWithDefaultResult(EntryFunction, defaultValue, args) : defaultValue;

    /// <summary>Runs the function; <paramref name="defaultValue"/> when it is missing, the default of T when the text gives no program.</summary>
    public static T? ExecuteFunctionWithDefaultResult<T>(string? script, string function, T? defaultValue, params object?[]? args) =>
        GetProgramForScript(script) is { } program ? program.ExecWithDefaultResult(function, defaultValue, args) : default;

    /// <summary>As <see cref="Execute"/>; a failure, compile errors included, is logged as coming from the script <paramref name="id"/> and raised again.</summary>
    public static void ExecuteContext(string? id, string? script, params object?[]? args) =>
        InContext(id, () => GetProgramForScript(script)?.Exec(EntryFunction, args));

    public static void ExecuteContextFunction(string? id, string? script, string function, params object?[]? args) =>
        InContext(id, () => GetProgramForScript(script)?.Exec(function, args));

    public static object? ExecuteContextWithResult(string? id, string? script, params object?[]? args) =>
        InContext(id, () => GetProgramForScript(script)?.Exec<object>(EntryFunction, args));

    public static T? ExecuteContextWithResult<T>(string? id, string? script, params object?[]? args) =>
        InContext(id, () => GetProgramForScript(script) is { } program ? program.Exec<T>(EntryFunction, args) : default);

    public static object? ExecuteContextFunctionWithResult(string? id, string? script, string function, params object?[]? args) =>
        InContext(id, () => GetProgramForScript(script)?.Exec<object>(function, args));

    public static T? ExecuteContextFunctionWithResult<T>(string? id, string? script, string function, params object?[]? args) =>
        InContext(id, () => GetProgramForScript(script) is { } program ? program.Exec<T>(function, args) : default);

    public static T? ExecuteContextWithDefaultResult<T>(string? id, string? script, T? defaultValue, params object?[]? args) =>
        InContext(id, () => GetProgramForScript(script) is { } program ? program.ExecWithDefaultResult(EntryFunction, defaultValue, args) : default);

    public static T? ExecuteContextFunctionWithDefaultResult<T>(string? id, string? script, string function, T? defaultValue, params object?[]? args) =>
        InContext(id, () => GetProgramForScript(script) is { } program ? program.ExecWithDefaultResult(function, defaultValue, args) : default);

    /// <summary>Calls the function of the text's program at once with (program, parameters...).</summary>
    public static void Call(string? script, string function, params object?[]? parameters)
    {
        if (GetProgramForScript(script) is { } program)
        {
            program.Exec(function, ScriptManager.CreateArgsWithProgram(program, parameters));
        }
    }

    /// <summary>Calls the function with (program, parameters...) on the main thread: at once there, else at the dispatcher's next update.</summary>
    public static void Call(VelmScriptBaseProgram? program, string function, params object?[]? parameters)
    {
        if (program is null)
        {
            return;
        }

        var args = ScriptManager.CreateArgsWithProgram(program, parameters);
        CallMainThread(() => program.Exec(function, args));
    }

    /// <summary>Calls the element's function with (element, parameters...) on the main thread, unless it is destroyed at the request or by the time the call runs.</summary>
    public static void Call(IScriptElement? elt, string function, params object?[]? parameters)
    {
        if (elt is null || elt.IsDestroyed)
        {
            return;
        }

        CallMainThread(() =>
        {
            if (!elt.IsDestroyed)
            {
                elt.CallFunction(function, parameters);
            }
        });
    }

    public static void TryCall(string? script, string function, params object?[]? parameters)
    {
        if (GetProgramForScript(script) is { } program && program.IsMethodDefined(function))
        {
            program.Exec(function, ScriptManager.CreateArgsWithProgram(program, parameters));
        }
    }

    public static void TryCall(VelmScriptBaseProgram? program, string function, params object?[]? parameters)
    {
        if (program is not null && program.IsMethodDefined(function))
        {
            Call(program, function, parameters);
        }
    }

    public static void TryCall(IScriptElement? elt, string function, params object?[]? parameters)
    {
        if (elt is not null && !elt.IsDestroyed && elt.Script is { } script && script.IsMethodDefined(function))
        {
            Call(elt, function, parameters);
        }
    }

    public static T? CallWithResult<T>(string? script, string function, params object?[]? parameters) =>
        GetProgramForScript(script) is { } program ? program.Exec<T>(function, ScriptManager.CreateArgsWithProgram(program, parameters)) : default;

    public static T? TryCallWithResult<T>(string? script, string function, params object?[]? parameters) =>
        GetProgramForScript(script) is { } program && program.IsMethodDefined(function)
            ? program.Exec<T>(function, ScriptManager.CreateArgsWithProgram(program, parameters))
            : default;

    private static void InContext(string? id, Action run)
    {
        try
        {
            run();
        }
        catch (Exception)
        {
            Log.Error("From script '" + id + "'");
            throw;
        }
    }

    private static T? InContext<T>(string? id, Func<T?> run)
    {
        try
        {
            return run();
        }
        catch (Exception)
        {
            Log.Error("From script '" + id + "'");
            throw;
        }
    }
}
