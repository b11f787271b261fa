/*
 * Checks that a handler set in place of the default receives messages and exceptions, and that
 * Reset brings the default back. The handler is static, so the test runs in the engine's
 * collection and resets it even when logging throws.
 */
using Helm;

namespace Helm.Tests;

[Collection(EngineCollection.Name)]
public class HelmLogTests
{
    private sealed class Recorder : ILogHandler
    {
        public readonly List<(LogType Type, string Text)> Lines = new();

        public void LogFormat(LogType type, object? context, string format, params object?[] args) =>
            Lines.Add((type, string.Format(format, args)));

        public void LogException(Exception exception, object? context) => Lines.Add((LogType.Exception, exception.Message));
    }

    [Fact]
    public void ReplacedHandlerReceivesMessagesUntilReset()
    {
        var recorder = new Recorder();
        HelmLog.Handler = recorder;
        try
        {
            // The braces must arrive unchanged: the recorder formats what it gets, and this text
            // used as the format itself, without arguments, would throw.
            HelmLog.Log(LogType.Warning, "a {0} brace");
            HelmLog.Exception(new InvalidOperationException("boom"));
        }
        finally
        {
            HelmLog.Reset();
        }

        Assert.Equal(new[] { (LogType.Warning, "a {0} brace"), (LogType.Exception, "boom") }, recorder.Lines);
        Assert.Same(HelmLog.DefaultHandler, HelmLog.Handler);
    }
}
