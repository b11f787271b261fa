/*
 * Drives FileLogger and PropertyChangeLogger against real files in a temporary folder that belongs
 * to one test. Create builds a logger whose frame number comes from the frame field and records it
 * in the loggers list; Dispose closes whatever is in that list before it deletes the folder. Most
 * checks read through Lines, which asks the logger for its content, while ReadShared and the File
 * calls look at the disk directly to see what was written without that help. A logger built by
 * hand has to be added to the list, or it could still hold its file when the folder goes.
 */
using Framework;

namespace Kestrin.Framework.Tests.Core.Logging;

/// <summary>
/// The flush interval and the flusher are static, so these tests must not run in parallel with
/// others of the same collection.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class FileLoggerTests : IDisposable
{
    /// <summary>
    /// Half of the budget becomes the size limit of one file: 20,000,000 gives a fileSizeLimit of
    /// 10,000,000.
    /// </summary>
    private const long StandardBudget = 20_000_000;

    /// <summary>
    /// xUnit makes a new instance for every test, so the GUID gives each test its own folder. It
    /// isn't created here: the logger makes it on its first start.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "kestrin-filelogger-" + Guid.NewGuid().ToString("N"));

    private readonly List<FileLogger> loggers = [];

    /// <summary>
    /// Counted from zero, while the file counts from one: 0 is written as FRAME[1] and 811 as
    /// FRAME[812].
    /// </summary>
    private int frame;

    private string LogPath => Path.Combine(root, "FileLoggers", "Log.txt");

    private string OldPath => Path.Combine(root, "FileLoggers", "Log-old.txt");

    /// <summary>
    /// The loggers go first so that no writer has a file open when the folder is deleted. A test
    /// may have disposed its logger already, so FileLogger.Dispose has to bear a second call. The
    /// interval is put back because it is static and would carry over into later tests.
    /// </summary>
    public void Dispose()
    {
        foreach (var logger in loggers)
        {
            logger.Dispose();
        }

        FileLogger.FileLoggerFlusher.FlushInterval = TimeSpan.FromMilliseconds(1000);
        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// The lambda reads the frame field at each call, so a test can move to another frame after the
    /// logger exists.
    /// </summary>
    private FileLogger Create(long budget = StandardBudget, Func<string, bool>? filter = null)
    {
        var logger = new FileLogger(LogPath, filter, budget, () => frame) { filterLogType = LogMessageType.Log, showStacktrace = true };
        loggers.Add(logger);
        return logger;
    }

    /// <summary>
    /// Every written line ends in a newline, so the split leaves an empty last element. That is why
    /// the expected arrays end in an empty string; callers also skip element 0, the header, because
    /// its text in parentheses varies.
    /// </summary>
    private string[] Lines(FileLogger logger) => logger.GetCurrentLogFileContent().Split('\n');

    [Fact]
    public void FirstStartMakesTheFolderAndWritesHeaderThenFrameLines()
    {
        var logger = Create();
        logger.Log(LogMessageType.Log, "plain", null, null);
        frame = 811;
        // The trace is written as it stands, with no newline added: its three newlines give the
        // lines "A:B()", "`" and an empty one, and the next message follows directly.
        logger.Log(LogMessageType.Error, "broken", null, "A:B()\n`\n\n");
        logger.Log(LogMessageType.Assert, "asserted", null, null);
        logger.Log(LogMessageType.Warning, "careful", null, null);

        var lines = Lines(logger);

        Assert.Matches(@"^-------- Begin Log Session \(.+\) --------$", lines[0]);
        Assert.Equal(["FRAME[1]: plain", "FRAME[812]: ERROR - broken", "A:B()", "`", "", "FRAME[812]: ASSERT - asserted", "FRAME[812]: WARNING - careful", ""], lines[1..]);
    }

    [Fact]
    public void ASessionHasItsDescriptionAndAClosingLineAndLeavesNoLockFile()
    {
        var logger = new FileLogger(LogPath, null, StandardBudget, () => frame, "Kestrin 1.2.3 on a test machine");
        loggers.Add(logger);
        logger.Log(LogMessageType.Log, "running", null, null);

        logger.EndSession();

        var lines = Lines(logger);
        Assert.Equal("Kestrin 1.2.3 on a test machine", lines[1]);
        // The last element is the empty one after the final newline, so the closing line is the
        // second from the end.
        Assert.Matches(@"^-------- End Log Session \(.+\) --------$", lines[^2]);
        Assert.False(File.Exists(LogPath + ".lock"));
    }

    /// <summary>
    /// Covers the three ways a pending description can end: with a text, with an empty text and
    /// with a failure. The last two write no description line, yet they must still let the waiting
    /// messages through.
    /// </summary>
    [Theory]
    [InlineData("Kestrin 1.2.3 on a test machine", true)]
    [InlineData("", true)]
    [InlineData(null, false)]
    public void ADescriptionKnownLaterComesBeforeTheMessagesLoggedMeanwhile(string? description, bool known)
    {
        var coming = new TaskCompletionSource<string>();
        var logger = new FileLogger(LogPath, null, StandardBudget, () => frame, coming.Task) { filterLogType = LogMessageType.Log, showStacktrace = true };
        loggers.Add(logger);
        logger.Log(LogMessageType.Log, "before", null, null);
        logger.Log(LogMessageType.Error, "broken", null, "A:B()\n");
        logger.FlushWriter();
        // Even an explicit flush writes nothing while the description is pending, not even the
        // header, because the description has to come between the header and the first message.
        Assert.Equal(string.Empty, File.ReadAllText(LogPath));

        if (known)
        {
            // The null row has known set to false, so null never gets here.
            coming.SetResult(description!);
        }
        else
        {
            coming.SetException(new InvalidOperationException("no renderer"));
        }

        logger.Log(LogMessageType.Log, "after", null, null);

        var lines = Lines(logger);
        Assert.Matches(@"^-------- Begin Log Session \(.+\) --------$", lines[0]);
        string[] described = string.IsNullOrEmpty(description) ? [] : [description];
        Assert.Equal([.. described, "FRAME[1]: before", "FRAME[1]: ERROR - broken", "A:B()", "FRAME[1]: after", ""], lines[1..]);
    }

    [Fact]
    public void EndingASessionWaitsForItsDescription()
    {
        // Continuations are kept off the thread that sets the result, so the naming thread can't
        // end up doing the logger's work inside SetResult.
        var coming = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var logger = new FileLogger(LogPath, null, StandardBudget, () => frame, coming.Task) { filterLogType = LogMessageType.Log };
        loggers.Add(logger);
        logger.Log(LogMessageType.Log, "running", null, null);
        // The delay lets EndSession start before the description is there; without a wait the
        // first message or the closing line would be found where "named late" is expected.
        var naming = new Thread(() =>
        {
            Thread.Sleep(50);
            coming.SetResult("named late");
        });
        naming.Start();

        logger.EndSession();

        Assert.True(naming.Join(TimeSpan.FromSeconds(10)));
        // Read from the disk and not through the logger, so EndSession itself must have written it
        // all.
        var lines = File.ReadAllText(LogPath).Split('\n');
        Assert.Equal(["named late", "FRAME[1]: running"], lines[1..3]);
        Assert.Matches(@"^-------- End Log Session \(.+\) --------$", lines[3]);
    }

    /// <summary>
    /// The first logger still has Log.txt open, so the second one turns to a name with the process
    /// id in it. The first logs once more afterwards to show that its writer was not disturbed.
    /// </summary>
    [Fact]
    public void ASecondLoggerOnTheSameFileWritesItsOwnFileAndLeavesTheFirstWhole()
    {
        var first = Create();
        first.Log(LogMessageType.Log, "first session", null, null);

        var second = Create();
        second.Log(LogMessageType.Log, "second session", null, null);
        first.Log(LogMessageType.Log, "first goes on", null, null);

        Assert.Equal(LogPath, first.filePath);
        Assert.Equal(Path.Combine(root, "FileLoggers", "Log-" + Environment.ProcessId + ".txt"), second.filePath);
        Assert.Equal(["FRAME[1]: first session", "FRAME[1]: first goes on", ""], Lines(first)[1..]);
        Assert.Equal(["FRAME[1]: second session", ""], Lines(second)[1..]);
    }

    [Fact]
    public void RefusedMessagesLeaveTheFileUntouched()
    {
        // The predicate returns true for a message to keep. Each call below meets a different
        // rule: the first fails the type filter, the second fails this predicate, and the third
        // passes but loses its trace because traces are limited to errors.
        var logger = Create(filter: message => !message.Contains("secret", StringComparison.Ordinal));
        logger.filterLogType = LogMessageType.Warning;
        logger.filterStacktraceLogType = LogMessageType.Error;

        logger.Log(LogMessageType.Log, "trace", null, null);
        logger.Log(LogMessageType.Error, "a secret", null, null);
        logger.Log(LogMessageType.Warning, "kept", null, "not written\n");

        Assert.Equal(["FRAME[1]: WARNING - kept", ""], Lines(logger)[1..]);
    }

    /// <summary>
    /// The limit itself is still allowed: 10,000,000 bytes are appended to, and one byte more makes
    /// the file move to Log-old.txt.
    /// </summary>
    [Theory]
    [InlineData(10_000_000, false)]
    [InlineData(10_000_001, true)]
    public void AStartRotatesOnlyAFileOverHalfTheBudget(int existingBytes, bool rotates)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(LogPath)!);
        File.WriteAllBytes(LogPath, new byte[existingBytes]);
        File.WriteAllText(OldPath, "earlier");

        var logger = Create();
        // Closes the writer so that the lengths and texts read below are complete.
        logger.ReleaseWriter();

        Assert.Equal(10_000_000, logger.fileSizeLimit);
        // "earlier" is 7 bytes long, so 7 means the old file was left alone; after a rotation it
        // has been replaced by the larger one.
        Assert.Equal(rotates ? existingBytes : 7, new FileInfo(OldPath).Length);
        Assert.Equal(rotates, new FileInfo(LogPath).Length < existingBytes);
        // Both branches read Log.txt, as OldPath without "-old" is the same path. Only the offset
        // differs: the header opens a new file, or follows the existing bytes. Zero bytes decode
        // to one character each, so the byte count serves as a character index.
        Assert.StartsWith("-------- Begin Log Session", File.ReadAllText(rotates ? LogPath : OldPath.Replace("-old", string.Empty, StringComparison.Ordinal))[(rotates ? 0 : existingBytes)..], StringComparison.Ordinal);
    }

    [Fact]
    public void ARunningSessionRotatesDuringTheMessageThatPassesTheLimit()
    {
        var logger = Create(budget: 200);
        logger.ReleaseWriter();
        var header = new FileInfo(LogPath).Length;
        // Fills the file to exactly 100 bytes, half of the budget of 200. The frame prefix and
        // newline take 11, so a header of 60 bytes would leave 100 - 60 - 11 = 29 for the text.
        // The header may take 89 at most, or the count turns negative and the string can't be
        // built.
        var room = (int)(100 - header) - "FRAME[1]: \n".Length;

        logger.Log(LogMessageType.Log, new string('a', room), null, null);
        logger.ReleaseWriter();
        Assert.Equal(100, new FileInfo(LogPath).Length);
        Assert.False(File.Exists(OldPath));

        // The file is full but not over the limit, so this message still goes into it and only
        // then is the file rotated. The next one starts the new file, which gets no session
        // header.
        logger.Log(LogMessageType.Log, "é", null, null);
        logger.Log(LogMessageType.Log, "next", null, null);

        Assert.EndsWith("FRAME[1]: é\n", File.ReadAllText(OldPath), StringComparison.Ordinal);
        Assert.Equal("FRAME[1]: next\n", logger.GetCurrentLogFileContent());
    }

    [Fact]
    public void ContentIncludesWhatWasBufferedAndTheNextMessageAppends()
    {
        var logger = Create();
        logger.Log(LogMessageType.Log, "one", null, null);
        Assert.EndsWith("FRAME[1]: one\n", logger.GetCurrentLogFileContent(), StringComparison.Ordinal);

        // Reading the content must leave the logger able to append; if it reopened the file from
        // scratch, "one" would be gone.
        logger.Log(LogMessageType.Log, "two", null, null);
        Assert.EndsWith("FRAME[1]: one\nFRAME[1]: two\n", logger.GetCurrentLogFileContent(), StringComparison.Ordinal);
    }

    [Fact]
    public void TheFlushThreadPushesBuffersToDisk()
    {
        // Set before the logger is created, so that its flushing needn't wait out the normal
        // second.
        FileLogger.FileLoggerFlusher.FlushInterval = TimeSpan.FromMilliseconds(5);
        var logger = Create();
        logger.Log(LogMessageType.Log, "flushed by the thread", null, null);

        // Nothing here asks the logger to flush or to return its content, so the text can only
        // arrive through the flusher. Polling ends as soon as it does, and fails after ten
        // seconds.
        Assert.True(SpinWait.SpinUntil(() => ReadShared().Contains("flushed by the thread", StringComparison.Ordinal), TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void MessagesFromSeveralThreadsAreNeitherLostNorInterleaved()
    {
        var logger = Create();
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (var i = 0; i < 500; i++)
            {
                logger.Log(LogMessageType.Log, "thread " + t + " message " + i + " " + new string((char)('a' + t), 40), null, null);
            }
        })).ToList();
        threads.ForEach(thread => thread.Start());
        Assert.All(threads, thread => Assert.True(thread.Join(TimeSpan.FromSeconds(30))));

        var lines = Lines(logger)[1..^1];

        Assert.Equal(2000, lines.Length);
        // The backreference wants the same letter 40 times in a row, so a line with another
        // thread's text mixed in doesn't match.
        Assert.All(lines, line => Assert.Matches(@"^FRAME\[1\]: thread (\d) message \d+ ([a-d])\2{39}$", line));
        for (var t = 0; t < 4; t++)
        {
            Assert.Equal(500, lines.Count(line => line.StartsWith("FRAME[1]: thread " + t + " ", StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void AvoidingTheFileLockClosesTheFileAfterEveryMessage()
    {
        var logger = Create();
        logger.avoidFileLock = true;
        logger.Log(LogMessageType.Log, "closed after", null, null);

        // Read from the disk at once, with no flush in between: the message must be there when Log
        // returns.
        Assert.EndsWith("FRAME[1]: closed after\n", ReadShared(), StringComparison.Ordinal);
    }

    [Fact]
    public void DisposeFlushesAndStopsTheThread()
    {
        var logger = Create();
        logger.Log(LogMessageType.Log, "last words", null, null);

        logger.Dispose();
        // Logging after Dispose is quietly ignored: it must neither throw nor reopen the file.
        logger.Log(LogMessageType.Log, "ignored", null, null);

        Assert.EndsWith("FRAME[1]: last words\n", File.ReadAllText(LogPath), StringComparison.Ordinal);
        Assert.False(FileLogger.FileLoggerFlusher.IsRunning);
    }

    [Fact]
    public void PropertyChangesAreLinesOfTheirOwnFile()
    {
        var logger = new PropertyChangeLogger(LogPath, () => frame);
        loggers.Add(logger);

        // Log writes nothing in this logger; only properties become lines, as "key = value" after
        // the frame prefix.
        logger.Log(LogMessageType.Error, "a message", null, null);
        logger.AddContextProperty("lastScene", "Menu");

        Assert.Equal(["FRAME[1]: lastScene = Menu", ""], Lines(logger)[1..]);
        Assert.Equal(1_000_000, logger.fileSizeLimit);
    }

    private string ReadShared()
    {
        // The sharing flags let the file be opened while the logger still writes to it, and let it
        // be renamed or deleted meanwhile.
        using var stream = new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
