/*
 * Checks three log sinks by calling their Log methods directly: LogCache with its bounded lists,
 * FabricLogger with its fixed flags, and ExceptionLogger with its queue of errors. The
 * ExceptionLogger tests pass it a PopUp that stores what it was told to show, count or copy, so
 * the assertions read the view as well as the logger.
 */
using Framework;

namespace Kestrin.Framework.Tests.Core.Logging;

[Collection(StaticStateCollection.Name)]
public sealed class SinkTests : LogTestBase
{
    private sealed class PopUp : IExceptionLoggerView
    {
        public List<string> Shown { get; } = [];

        public int Count { get; private set; }

        public string? Clipboard { get; private set; }

        /// <summary>
        /// Message and trace are joined with "|" so that one string comparison covers both.
        /// </summary>
        public void Show(ExceptionLogger.ErrorInfo error, string stacktraceLines) => Shown.Add(error.message + "|" + stacktraceLines);

        public void Hide()
        {
        }

        public void SetErrorCount(int count) => Count = count;

        public void CopyToClipboard(string text) => Clipboard = text;
    }

    [Fact]
    public void LogCacheKeepsTheLastMessagesAndTheLastErrors()
    {
        // The history holds 20 entries and the error list 10. 25 warnings and 12 errors make 37
        // messages, so the oldest 17 drop out and w17 comes first; of the errors e0 and e1 drop
        // out, leaving e2 first.
        var cache = new LogCache(20, 10, () => 7) { logEnabled = true };
        for (var i = 0; i < 25; i++)
        {
            cache.Log(LogMessageType.Warning, "w" + i, null, null);
        }

        for (var i = 0; i < 12; i++)
        {
            cache.Log(LogMessageType.Error, "e" + i, null, "trace");
        }

        Assert.Same(cache, LogCache.Instance);
        Assert.Equal(20, cache.listAllHistoryLogs.Count);
        Assert.Equal("7: WARNING - w17", cache.listAllHistoryLogs[0]);
        Assert.Equal(10, cache.listErrorLogs.Count);
        Assert.Equal("7: ERROR - e2\n\ntrace", cache.listErrorLogs[0]);
    }

    [Fact]
    public void LogCacheWithoutLoggingEnabledKeepsMessagesWithoutTraces()
    {
        // logEnabled stays unset here, so the trace passed in is not part of the kept text, and an
        // error limit of 0 leaves the error list empty.
        var cache = new LogCache(2, 0, () => 0);
        cache.Log(LogMessageType.Log, "plain", null, "trace");
        cache.Log(LogMessageType.Error, "bad", null, "trace");

        Assert.Equal(["0: plain", "0: ERROR - bad"], cache.listAllHistoryLogs);
        Assert.Empty(cache.listErrorLogs);
    }

    [Fact]
    public void FabricLoggerTakesErrorsButRecordsNothing()
    {
        // Both flags are set to true and still read false, so setting them has no effect.
        var fabric = new FabricLogger { logEnabled = true, showStacktrace = true };
        Assert.False(fabric.logEnabled || fabric.showStacktrace);
        Assert.True(fabric.IsLogTypeAllowed(LogMessageType.Error) && fabric.IsLogTypeAllowed(LogMessageType.Exception));
        Assert.False(fabric.IsLogTypeAllowed(LogMessageType.Warning));
    }

    [Fact]
    public void RepeatedErrorsCountAsOneAndFixRemovesTheQueuedCopies()
    {
        var view = new PopUp();
        var logger = new ExceptionLogger(view);
        for (var i = 0; i < 3; i++)
        {
            logger.Log(LogMessageType.Error, "<color=red>boom</color>", null, "A:B()\nC:D()");
        }

        // The warning must leave no mark: the count asserted below stays at the three errors.
        logger.Log(LogMessageType.Warning, "ignored", null, null);
        logger.ShowNext();

        Assert.Equal(["boom|> A:B()\n> C:D()"], view.Shown);
        Assert.Equal(3, view.Count);
        logger.Fix();
        Assert.Equal(0, view.Count);
        // A copy left in the queue would be shown by this call and make a second entry in Shown.
        logger.ShowNext();
        Assert.Single(view.Shown);
    }

    [Fact]
    public void SharedErrorsAreCopiedAndNotShownAgainWhileWhitelistedOnesAre()
    {
        var view = new PopUp();
        var logger = new ExceptionLogger(view);
        logger.Log(LogMessageType.Error, "shared", null, "S");
        logger.ShowNext();
        logger.Share();
        // The same message and trace after Share is not queued again, which the count of 0 proves.
        logger.Log(LogMessageType.Error, "shared", null, "S");
        Assert.Equal("shared\n\nS", view.Clipboard);
        Assert.Equal(0, logger.QueuedCount);

        logger.Log(LogMessageType.Exception, "listed", null, "W");
        logger.ShowNext();
        logger.Whitelist();
        logger.Log(LogMessageType.Exception, "listed", null, "W");
        logger.ShowNext();
        Assert.Equal(["shared|> S", "listed|> W", "listed|> W"], view.Shown);

        // Closing also turns the logger off, so the error logged next never reaches the view and
        // Shown stays at three.
        logger.Close();
        logger.Log(LogMessageType.Error, "after close", null, "X");
        logger.ShowNext();
        Assert.Equal(3, view.Shown.Count);
        Assert.False(logger.enabled);
    }
}
