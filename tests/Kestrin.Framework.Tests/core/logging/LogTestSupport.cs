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

/// <summary>
/// The shared host with the facade put back as on first use, the engine console replaced by a recorder. The
/// facade's own tests log errors on purpose, so the host's recorder is not installed.
/// </summary>
public abstract class LogTestBase : IDisposable
{
    protected LogTestBase()
    {
        Host = new FrameworkHost(withUpdater: false);
        Log.Reset(Console);
    }

    protected FrameworkHost Host { get; }

    protected RecordingConsole Console { get; } = new();

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
