namespace Helm;

/// <summary>Receives every message the engine logs. Replace <see cref="HelmLog.Handler"/> to route them elsewhere.</summary>
public interface ILogHandler
{
    void LogFormat(LogType type, object? context, string format, params object?[] args);

    void LogException(Exception exception, object? context);
}
