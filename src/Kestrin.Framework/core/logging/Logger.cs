namespace Framework;

/// <summary>
/// A log sink. The facade hands every message to every sink; each sink decides with its own acceptance rule.
/// A sink takes a type when it is switched on and the type is <see cref="LogMessageType.Exception"/> or lies
/// at or below its filter (a filter of <see cref="LogMessageType.Exception"/> takes exceptions only).
/// </summary>
public abstract class Logger
{
    public virtual bool logEnabled { get; set; } = true;

    public virtual LogMessageType filterLogType { get; set; } = LogMessageType.Error;

    public virtual bool showStacktrace { get; set; }

    public virtual LogMessageType filterStacktraceLogType { get; set; } = LogMessageType.Log;

    public virtual bool IsLogTypeAllowed(LogMessageType type) =>
        logEnabled && Accepts(filterLogType, type);

    public virtual bool IsStacktraceAllowed(LogMessageType type) =>
        logEnabled && showStacktrace && Accepts(filterStacktraceLogType, type);

    public abstract void Log(LogMessageType type, string message, object? context, string? stacktrace);

    public abstract void LogException(Exception exception, object? context);

    public virtual void AddContextProperty(string key, object? value)
    {
    }

    private static bool Accepts(LogMessageType filter, LogMessageType type) =>
        type == LogMessageType.Exception || (filter != LogMessageType.Exception && filter >= type);
}
