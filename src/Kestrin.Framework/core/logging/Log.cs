using System.Globalization;
using Helm;

namespace Framework;

// Placeholder facade: the operations every subsystem calls, writing straight to the engine's console.
// The logging stack (sinks, categories, relays, stack traces) replaces the bodies.
public static class Log
{
    public static bool DebugLogEnabled { get; set; } = true;

    public static void Trace(object? message) => Write(LogType.Log, message?.ToString() ?? string.Empty);

    public static void Trace(string? message, params object?[]? args) => Write(LogType.Log, Format(message, args));

    public static void TraceCategory(string? category, string? message, params object?[]? args) => Write(LogType.Log, FormatMessage(category, message, args));

    public static void Debug(object? message)
    {
        if (DebugLogEnabled)
        {
            Trace(message);
        }
    }

    public static void Debug(string? message, params object?[]? args)
    {
        if (DebugLogEnabled)
        {
            Trace(message, args);
        }
    }

    public static void DebugCategory(string? category, string? message, params object?[]? args)
    {
        if (DebugLogEnabled)
        {
            TraceCategory(category, message, args);
        }
    }

    public static void Warning(object? message) => Write(LogType.Warning, message?.ToString() ?? string.Empty);

    public static void Warning(string? message, params object?[]? args) => Write(LogType.Warning, Format(message, args));

    public static void WarningCategory(string? category, string? message, params object?[]? args) => Write(LogType.Warning, FormatMessage(category, message, args));

    public static void Error(object? message) => Write(LogType.Error, message?.ToString() ?? string.Empty);

    public static void Error(string? message, params object?[]? args) => Write(LogType.Error, Format(message, args));

    public static void ErrorCategory(string? category, string? message, params object?[]? args) => Write(LogType.Error, FormatMessage(category, message, args));

    public static void Exception(Exception exception) => Write(LogType.Error, " " + exception.GetType().Name + ": " + exception.Message);

    public static void Exception(Exception exception, string? intro, params object?[]? args) => ExceptionCategory(null, exception, intro, args);

    public static void ExceptionCategory(string? category, Exception exception, string? intro, params object?[]? args)
    {
        var head = string.IsNullOrEmpty(intro) ? string.Empty : FormatMessage(category, intro, args) + "\n";
        Write(LogType.Error, head + " " + exception.GetType().Name + ": " + exception.Message);
    }

    public static string? FormatMessage(string? category, string? message, params object?[]? args)
    {
        var text = Format(message, args);
        return string.IsNullOrEmpty(category) ? text : "[" + category + "]: " + text;
    }

    private static string Format(string? message, object?[]? args) =>
        args is { Length: > 0 } ? string.Format(CultureInfo.InvariantCulture, message ?? string.Empty, args) : message ?? string.Empty;

    private static void Write(LogType type, string? text)
    {
        if (text is not null)
        {
            HelmLog.Handler.LogFormat(type, null, "{0}", text);
        }
    }
}
