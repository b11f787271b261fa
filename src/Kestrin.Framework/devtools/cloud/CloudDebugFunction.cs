using Newtonsoft.Json;
using VelmScript;

namespace Framework.DebugHelpers;

/// <summary>
/// One shared debug function: an id, a path (slash-separated levels it is listed under) and a script text that may
/// define <c>GetCurrentValue</c> (its live value) and <c>Process</c> (its action). Only the three texts are stored;
/// the program, the two functions, the split path, the last value and the last error are worked out on the device.
/// Every failure is logged and kept as <see cref="lastError"/>, never raised.
/// </summary>
public sealed class CloudDebugFunction
{
    public const string LogId = CloudDebugFunctionManager.LogId;

    public const string newFunctionPlaceHolder = "//object GetCurrentValue() { return someValue; }\n//void Process(CloudDebugFunction this) {}\n";

    public string profileId = string.Empty;
    public string path = string.Empty;
    public string codeText = string.Empty;

    [JsonIgnore]
    public string[]? splitedPath { get; private set; }

    [JsonIgnore]
    public VelmScriptBaseProgram? program { get; private set; }

    [JsonIgnore]
    public FunctionDefinition? fnGetCurrentValue { get; private set; }

    [JsonIgnore]
    public FunctionDefinition? fnProcess { get; private set; }

    [JsonIgnore]
    public object? lastValue { get; private set; } = string.Empty;

    /// <summary>The message of the last compilation or run failure; none once the code compiles and runs.</summary>
    [JsonIgnore]
    public string? lastError { get; private set; }

    /// <summary>What a list shows for the function: "ERROR: " and the error, else the last value as text.</summary>
    [JsonIgnore]
    public string shownText { get; private set; } = string.Empty;

    [JsonIgnore]
    public bool HasProcessFunction => fnProcess is not null;

    /// <summary>
    /// Compiles the code and finds its two functions, then splits the path. A code that does not compile is logged
    /// and kept as the error, and the program held before stays. Nothing of the code runs here: the value is not
    /// computed, and source code may hold only functions at its top level (a top-level initialiser would run while
    /// compiling), since downloaded code runs only when a developer asks for it (<see cref="RefreshValue"/>,
    /// <see cref="Process"/>).
    /// </summary>
    public void PostLoading()
    {
        try
        {
            var compiled = codeText.StartsWith('@') ? ScriptUtils.GetProgramForScript(codeText) : FunctionsOf(codeText);
            if (compiled is null)
            {
                return;
            }

            program = compiled;
            fnGetCurrentValue = compiled.GetFunction("GetCurrentValue");
            fnProcess = compiled.GetFunction("Process");
            SetError(null);
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            Log.ExceptionCategory(LogId, exception, "Could not compile script for " + path);
            SetError(exception.Message);
        }

        splitedPath = path.Split('/');
    }

    public bool IsValid() => program is not null;

    private VelmScriptProgram? FunctionsOf(string code) =>
        string.IsNullOrEmpty(code) ? null : VelmScriptProgram.CompileFunctionsOnly(code, "cloud debug function " + path);

    public object? GetLastValue() => lastValue;

    /// <summary>Runs <c>GetCurrentValue</c> and keeps its result; a failure is logged and the previous value kept.</summary>
    public object? RefreshValue()
    {
        if (fnGetCurrentValue is null)
        {
            return string.Empty;
        }

        try
        {
            lastValue = fnGetCurrentValue.CallFunction([]);
            SetError(null);
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            Log.ExceptionCategory(LogId, exception, "Failed running 'GetCurrentValue' script for " + path);
            SetError(exception.Message);
        }

        return lastValue;
    }

    /// <summary>Runs <c>Process</c>, with this record when its parameter is "CloudDebugFunction this", then refreshes the value.</summary>
    public void Process()
    {
        string? failure = null;
        if (fnProcess is { } process)
        {
            var takesThis = process.parameters.Any(static p => p.varType == typeof(CloudDebugFunction) && p.identifier == "this");
            failure = Run("Process", () => process.CallFunction(takesThis ? [this] : []));
        }

        RefreshValue();
        KeepFailure(failure);
    }

    /// <summary>Runs any top-level function of the program by name; a failure (a missing function included) is logged; then the value is refreshed.</summary>
    public void CallFunction(string functionName, object?[]? args)
    {
        var failure = Run(functionName, () =>
        {
            var function = program?.GetFunction(functionName) ?? throw new InvalidOperationException("No function " + functionName);
            function.CallFunction(args ?? []);
        });
        RefreshValue();
        KeepFailure(failure);
    }

    public Action<T> CreateGenericAction<T>(string functionName) => argument => CallFunction(functionName, [argument]);

    /// <summary>
    /// The code around the body of the parameterless function <paramref name="functionName"/>: from its first "{"
    /// to its matching "}"; the empty text when the code lacks the signature or the body does not close.
    /// </summary>
    public string GetFunctionCode(string functionName)
    {
        var signature = "void " + functionName + "()";
        var start = codeText.IndexOf(signature, StringComparison.Ordinal);
        if (start < 0)
        {
            return string.Empty;
        }

        var tail = codeText.AsSpan(start);
        var open = tail.IndexOf('{');
        var depth = 0;
        for (var i = 0; i < tail.Length; i++)
        {
            if (tail[i] == '{')
            {
                depth++;
            }
            else if (tail[i] == '}' && --depth == 0 && open >= 0)
            {
                return tail[open..(i + 1)].ToString();
            }
        }

        return string.Empty;
    }

    public override string ToString() => (profileId ?? "null") + " - " + path;

    /// <summary>Runs one call of the script; gives the failure's message (logged), or none.</summary>
    private string? Run(string functionName, Action call)
    {
        try
        {
            call();
            return null;
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            Log.ExceptionCategory(LogId, exception, "Failed running '" + functionName + "' script for " + path);
            return exception.Message;
        }
    }

    private void KeepFailure(string? failure)
    {
        if (failure is not null)
        {
            SetError(failure);
        }
    }

    private void SetError(string? error)
    {
        lastError = error;
        shownText = error is null ? Convert.ToString(lastValue, System.Globalization.CultureInfo.InvariantCulture) ?? "null" : "ERROR: " + error;
    }
}
