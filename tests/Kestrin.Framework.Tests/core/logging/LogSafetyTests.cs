/*
 * Puts the Log facade through misuse and concurrency: formats that can't be applied, messages sent
 * before a sink exists, and workers that log while the main thread keeps reconfiguring. The
 * results are read from a RecordingLogger, from the recorded engine console or from a
 * CountingLogger, which only counts.
 */
using Framework;
using Helm;

namespace Kestrin.Framework.Tests.Core.Logging;

/// <summary>What the facade promises every caller: it never throws for a bad format, never loses an early message, and serves workers while the main thread sets it up.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class LogSafetyTests : LogTestBase
{
    private sealed class ThrowingText
    {
        public override string ToString() => throw new InvalidOperationException("no text");
    }

    private sealed class CountingLogger : Logger
    {
        private int count;

        public CountingLogger() => filterLogType = LogMessageType.Log;

        /// <summary>
        /// Workers raise the count with Interlocked while other threads may read it, hence the
        /// volatile read.
        /// </summary>
        public int Count => Volatile.Read(ref count);

        public override void Log(LogMessageType type, string message, object? context, string? stacktrace) => Interlocked.Increment(ref count);

        public override void LogException(Exception exception, object? context)
        {
        }
    }

    /// <summary>
    /// In order: an index beyond the arguments, a brace left open, a stray closing brace, and an
    /// argument whose ToString throws. The format is then delivered unchanged with its arguments in
    /// brackets; the throwing argument is shown by its type and the exception's type.
    /// </summary>
    public static TheoryData<string, object?[], string> MalformedFormats => new()
    {
        { "{1} of {0}", [7], "{1} of {0} [7]" },
        { "open {0", [7], "open {0 [7]" },
        { "closed }", [7, "x"], "closed } [7, x]" },
        { "{0} broke", [new ThrowingText()], "{0} broke [<ThrowingText: InvalidOperationException>]" },
    };

    [Theory]
    [MemberData(nameof(MalformedFormats))]
    public void AMalformedFormatIsDeliveredAsWrittenWithItsArguments(string format, object?[] args, string expected)
    {
        var sink = new RecordingLogger();
        Log.Initialize(null, [sink], null);

        Log.Error(format, args);
        Log.WarningCategory("Net", format, args);
        HelmLog.Handler.LogFormat(LogType.Log, null, format, args);
        // The category format is given three values, so index 3 is out of range. The fallback
        // shows all three: the colour (white for an unregistered category), the key and the
        // message.
        Log.categoryFormat = "{3}";
        Log.TraceCategory("Net", "after a bad category format");

        Assert.Equal([expected, "<color=white>[Net]</color>: " + expected, expected, "{3} [white, Net, after a bad category format]"], sink.Messages.Select(m => m.Message));
    }

    /// <summary>
    /// Until a sink is installed the engine console is the only outlet, and an exception arrives
    /// there as an error with its type name. Once Initialize has run, the console gets nothing more
    /// by itself.
    /// </summary>
    [Fact]
    public void MessagesBeforeAnySinkReachTheEngineConsoleAndLaterOnesOnlyTheSinks()
    {
        Log.Error("Cannot create the data folder {0}", "/nowhere");
        Log.Exception(new UnauthorizedAccessException("denied"));

        Log.Initialize(null, [new RecordingLogger()], null);
        Log.Error("after start-up");

        Assert.Equal([(LogType.Error, "Cannot create the data folder /nowhere"), (LogType.Error, "UnauthorizedAccessException: denied")], Console.Lines);
    }

    [Fact]
    public void WorkersLogWhileTheMainThreadInstallsSinksAndCategories()
    {
        const int Workers = 4;
        const int PerWorker = 3000;
        var steady = new CountingLogger();
        Log.Initialize(null, [steady], null);
        var failures = new List<Exception>();
        // Counts the workers still busy and so ends the loop below. It is lowered in a finally
        // block, as a worker that failed without doing so would keep the main thread looping for
        // good.
        var running = Workers;
        var threads = Enumerable.Range(0, Workers).Select(w => new Thread(() =>
        {
            try
            {
                for (var i = 0; i < PerWorker; i++)
                {
                    Log.TraceCategory("Cat" + (i % 7), "worker {0} message {1}", w, i);
                }
            }
            catch (Exception exception)
            {
                lock (failures)
                {
                    failures.Add(exception);
                }
            }
            finally
            {
                Interlocked.Decrement(ref running);
            }
        })).ToList();
        threads.ForEach(t => t.Start());

        for (var round = 0; Volatile.Read(ref running) > 0; round++)
        {
            var transient = new CountingLogger();
            // The steady sink is in every list and every category is enabled, so no moment exists
            // at which a message may be dropped. The final count must therefore be exactly 4 *
            // 3000 = 12,000.
            Log.Initialize(null, [steady, transient], [new LogParameters { Id = "Cat" + (round % 7), Name = "c", Color = "red", Enabled = true }]);
            Log.AddLogger(new CountingLogger());
            Log.RemoveLogger(transient);
        }

        threads.ForEach(t => t.Join());
        Assert.Empty(failures);
        Assert.Equal(Workers * PerWorker, steady.Count);
    }
}
