using GameScripts;
using VelmData;
using VelmScript;

namespace Framework;

/// <summary>
/// The script texts of the data files, by id, and the runs of those scripts: each function receives the compiled
/// program first, then the caller's arguments, and a failure while it runs is logged with the script's id.
/// A missing id or an empty script runs nothing and logs nothing.
/// </summary>
[GameDataManager(File = "Data/ScriptData.vld")]
public class ScriptManager : GameDataManager<ScriptData>
{
    /// <summary>The manager registered with the game-data broker, or null.</summary>
    public static ScriptManager? Instance => GameDataBroker.Instance.GetManager<ScriptManager>();

    public static bool Exists(string? scriptID) => FindScript(scriptID) is not null;

    public static void Execute(string? scriptID, params object?[]? arguments) => TryExecute(scriptID, arguments);

    /// <summary>Runs the script's "runScript"; false when the id has no script.</summary>
    public static bool TryExecute(string? scriptID, params object?[]? arguments)
    {
        if (FindScript(scriptID) is not { } script)
        {
            return false;
        }

        ScriptUtils.ExecuteContext(scriptID, script, CreateArgsWithProgram(script, arguments));
        return true;
    }

    public static void ExecuteFunction(string? scriptID, string function, params object?[]? arguments) =>
        TryExecuteFunction(scriptID, function, arguments);

    public static bool TryExecuteFunction(string? scriptID, string function, params object?[]? arguments)
    {
        if (FindScript(scriptID) is not { } script)
        {
            return false;
        }

        ScriptUtils.ExecuteContextFunction(scriptID, script, function, CreateArgsWithProgram(script, arguments));
        return true;
    }

    /// <summary>The result of "runScript" cast to T (no conversion); the default of T when the id has no script or the result is null.</summary>
    public static T? ExecuteWithResult<T>(string? scriptID, params object?[]? arguments) =>
        FindScript(scriptID) is { } script && ScriptUtils.ExecuteContextWithResult(scriptID, script, CreateArgsWithProgram(script, arguments)) is { } result
            ? (T)result
            : default;

    public static T? ExecuteFunctionWithResult<T>(string? scriptID, string function, params object?[]? arguments) =>
        FindScript(scriptID) is { } script
            && ScriptUtils.ExecuteContextFunctionWithResult(scriptID, script, function, CreateArgsWithProgram(script, arguments)) is { } result
            ? (T)result
            : default;

    /// <summary>A new array: the program, then the arguments in order (none for a null array).</summary>
    public static object?[] CreateArgsWithProgram(VelmScriptBaseProgram program, object?[]? arguments)
    {
        arguments ??= [];
        var args = new object?[arguments.Length + 1];
        args[0] = program;
        Array.Copy(arguments, 0, args, 1, arguments.Length);
        return args;
    }

    /// <summary>The same for the text's program, compiled on first use (a compile error passes to the caller); null when the text gives none.</summary>
    public static object?[]? CreateArgsWithProgram(string? script, object?[]? arguments) =>
        ScriptUtils.GetProgramForScript(script) is { } program ? CreateArgsWithProgram(program, arguments) : null;

    private static string? FindScript(string? scriptID) => Instance?[scriptID]?.Script is { Length: > 0 } script ? script : null;
}
