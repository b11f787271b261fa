using Framework;
using Helm;

namespace Kestrin.Framework.Tests.Core.Logging;

/// <summary>A sink that records what it is given.</summary>
public sealed class RecordingLogger : Logger
{
    public RecordingLogger(LogMessageType filter = LogMessageType.Log, bool showStacktrace = false)
    {
        filterLogType = filter;
        this.showStacktrace = showStacktrace;
    }

    public List<(LogMessageType Type, string Message, object? Context, string? Stacktrace)> Messages { get; } = [];

    public List<(string Key, object? Value)> Properties { get; } = [];

    public override void Log(LogMessageType type, string message, object? context, string? stacktrace)
    {
        if (IsLogTypeAllowed(type))
        {
            lock (Messages)
            {
                Messages.Add((type, message, context, stacktrace));
            }
        }
    }

    public override void LogException(Exception exception, object? context)
    {
    }

    public override void AddContextProperty(string key, object? value) => Properties.Add((key, value));
}

/// <summary>Stands for the engine's console.</summary>
public sealed class RecordingConsole : ILogHandler
{
    public List<(LogType Type, string Text)> Lines { get; } = [];

    public void LogFormat(LogType type, object? context, string format, params object?[] args) =>
        Lines.Add((type, string.Format(null, format, args)));

    public void LogException(Exception exception, object? context) => Lines.Add((LogType.Exception, exception.Message));
}

/// <summary>Starts each test with the facade as on first use, the engine console replaced by a recorder.</summary>
public abstract class LogTestBase : IDisposable
{
    protected LogTestBase() => Log.Reset(Console);

    protected RecordingConsole Console { get; } = new();

    public void Dispose()
    {
        Log.Reset();
        LogCache.ResetInstance();
        GC.SuppressFinalize(this);
    }
}
