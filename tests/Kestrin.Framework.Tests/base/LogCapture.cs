using Framework;
using Helm;

namespace Kestrin.Framework.Tests;

/// <summary>
/// Records every message the logging facade delivers until disposed. Logging is static state: classes that
/// use it belong to the "Log" collection.
/// </summary>
internal sealed class LogCapture : Logger, IDisposable
{
    public LogCapture()
    {
        global::Framework.Log.Reset();
        filterLogType = LogMessageType.Log;
        global::Framework.Log.AddLogger(this);
    }

    public List<(LogType Type, string Text)> Lines { get; } = [];

    public IEnumerable<string> Errors => Lines.Where(l => l.Type is LogType.Error or LogType.Exception).Select(l => l.Text);

    public override void Log(LogMessageType type, string message, object? context, string? stacktrace)
    {
        lock (Lines)
        {
            Lines.Add(((LogType)type, message));
        }
    }

    public override void LogException(Exception exception, object? context) => Lines.Add((LogType.Exception, exception.Message));

    public void Dispose() => global::Framework.Log.Reset();
}
