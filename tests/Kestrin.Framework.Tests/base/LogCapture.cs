using Helm;

namespace Kestrin.Framework.Tests;

/// <summary>Records what reaches the engine's log handler until disposed.</summary>
internal sealed class LogCapture : ILogHandler, IDisposable
{
    public LogCapture() => HelmLog.Handler = this;

    public List<(LogType Type, string Text)> Lines { get; } = [];

    public IEnumerable<string> Errors => Lines.Where(l => l.Type is LogType.Error or LogType.Exception).Select(l => l.Text);

    public void LogFormat(LogType type, object? context, string format, params object?[] args) =>
        Lines.Add((type, args.Length == 0 ? format : string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args)));

    public void LogException(Exception exception, object? context) => Lines.Add((LogType.Exception, exception.Message));

    public void Dispose() => HelmLog.Reset();
}
