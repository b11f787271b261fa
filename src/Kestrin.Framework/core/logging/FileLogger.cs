using System.Globalization;
using System.Text;

namespace Framework;

/// <summary>
/// Appends every accepted message to a text file (UTF-8 without mark) as "FRAME[n]: " + type prefix + message,
/// then its stack trace. Writes are buffered and pushed to disk by one process-wide flush thread. Past half of
/// <see cref="sizeLimit"/> the file moves to its "-old" copy and a new one starts, so the two stay within the budget.
/// Any thread may log; the writer is guarded by its own lock. A session begins with a header line and the
/// description given, and <see cref="EndSession"/> closes it with a line of its own. A description not known yet (a
/// task still running) holds the messages logged meanwhile in memory; once it is known they are written after it. One process owns a log file
/// for its session (a lock file beside it); a second process on the same folder writes to a file named with its
/// process id instead, so neither rotates nor interleaves the other's log.
/// </summary>
public class FileLogger : Logger, IDisposable
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private static readonly string[] logTypeString = ["ERROR - ", "ASSERT - ", "WARNING - ", string.Empty, "EXCEPTION - "];

    private readonly object writerLock = new();

    private readonly Func<int> frameCount;

    private readonly StringFast sb = new(256);

    private readonly FileStream? sessionLock;

    private StreamWriter? writer;

    private readonly Task<string> description;

    // The session's first line and the messages logged before the description was known; none once it is written.
    private StringBuilder? held;

    private long writeLength;

    private bool disposed;

    /// <param name="filePath">The log file.</param>
    /// <param name="filter">A message for which it answers false is not written; may be absent.</param>
    /// <param name="sizeLimit">Budget of the file and its "-old" copy together, in bytes.</param>
    /// <param name="frameCount">The updater's frame counter; each line shows it plus one.</param>
    /// <param name="description">A line written after the session's first line (what runs: version, system); may be absent.</param>
    public FileLogger(string filePath, Func<string, bool>? filter, long sizeLimit, Func<int> frameCount, string? description = null)
        : this(filePath, filter, sizeLimit, frameCount, Task.FromResult(description ?? string.Empty))
    {
    }

    /// <param name="filePath">The log file.</param>
    /// <param name="filter">A message for which it answers false is not written; may be absent.</param>
    /// <param name="sizeLimit">Budget of the file and its "-old" copy together, in bytes.</param>
    /// <param name="frameCount">The updater's frame counter; each line shows it plus one.</param>
    /// <param name="description">The line written after the session's first line, once known; an empty one is not written.</param>
    public FileLogger(string filePath, Func<string, bool>? filter, long sizeLimit, Func<int> frameCount, Task<string> description)
    {
        sessionLock = TryOwn(filePath);
        if (sessionLock is null)
        {
            filePath = Path.Combine(Path.GetDirectoryName(filePath) ?? string.Empty, Path.GetFileNameWithoutExtension(filePath) + "-" + Environment.ProcessId + Path.GetExtension(filePath));
            sessionLock = TryOwn(filePath);
        }

        this.filePath = filePath;
        this.filter = filter;
        this.sizeLimit = sizeLimit;
        this.frameCount = frameCount;
        fileSizeLimit = (long)(sizeLimit / 2f);
        this.description = description;
        lock (writerLock)
        {
            OpenWriter();
            held = new StringBuilder("-------- Begin Log Session (" + Helm.Time.Clock.Now.ToString("G", CultureInfo.CurrentCulture) + ") --------\n");
            WriteHeldOnceDescribed();
        }

        if (held is not null)
        {
            description.ContinueWith(static (_, logger) => ((FileLogger)logger!).WriteHeldNow(), this, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }

        if (avoidFileLock)
        {
            ReleaseWriter();
        }

        FileLoggerFlusher.Start(this);
    }

    public Func<string, bool>? filter { get; set; }

    /// <summary>When true the file is closed after every message and opened again for the next.</summary>
    public bool avoidFileLock { get; set; }

    public string filePath { get; }

    public long sizeLimit { get; }

    /// <summary>Rotation threshold of the current file: half the budget.</summary>
    public long fileSizeLimit { get; }

    public override void Log(LogMessageType type, string message, object? context, string? stacktrace)
    {
        if (!IsLogTypeAllowed(type) || (filter is not null && !filter(message)))
        {
            return;
        }

        lock (writerLock)
        {
            try
            {
                WriteMessage(type, message, stacktrace);
            }
            catch (Exception)
            {
                // Logging must never take the caller down: the message is lost and the next one opens the file again.
            }
        }
    }

    public override void LogException(Exception exception, object? context)
    {
    }

    /// <summary>Closes the file (pushing what is buffered) and returns its whole content; the next message opens it again.</summary>
    public string GetCurrentLogFileContent()
    {
        WriteHeldNow();
        lock (writerLock)
        {
            if (writer is null)
            {
                OpenWriter();
            }

            writer!.Dispose();
            writer = null;
            return File.ReadAllText(filePath, Utf8);
        }
    }

    /// <summary>
    /// Writes the session's closing line, pushes everything to disk and gives up the file's lock (its lock file
    /// goes), so the next session takes the file again; the file stays usable for what is logged after.
    /// </summary>
    public void EndSession()
    {
        WriteHeldNow();
        lock (writerLock)
        {
            if (disposed)
            {
                return;
            }

            writer ??= CreateWriter();
            writer.Write("-------- End Log Session (" + Helm.Time.Clock.Now.ToString("G", CultureInfo.CurrentCulture) + ") --------\n");
            writer.Flush();
        }

        sessionLock?.Dispose();
    }

    public void FlushWriter()
    {
        lock (writerLock)
        {
            writer?.Flush();
        }
    }

    public void ReleaseWriter()
    {
        lock (writerLock)
        {
            writer?.Dispose();
            writer = null;
        }
    }

    /// <summary>Pushes what is buffered, closes the file and leaves the flush thread; later messages are ignored.</summary>
    public void Dispose()
    {
        WriteHeldNow();
        FileLoggerFlusher.Stop(this);
        lock (writerLock)
        {
            disposed = true;
            writer?.Dispose();
            writer = null;
        }

        sessionLock?.Dispose();
        GC.SuppressFinalize(this);
    }

    private void WriteMessage(LogMessageType type, string message, string? stacktrace)
    {
        if (disposed)
        {
            return;
        }

        if (writer is null)
        {
            OpenWriter();
        }

        sb.Clear().Add("FRAME[").Add(frameCount() + 1).Add("]: ").Add(logTypeString[(int)type]).Add(message).Add("\n");
        var line = sb.AsSpan();
        if (held is not null)
        {
            held.Append(line);
            if (stacktrace is not null && IsStacktraceAllowed(type))
            {
                held.Append(stacktrace);
            }

            return;
        }

        writer!.Write(line);

        // Counted in bytes, as the file grows, so non-ASCII text cannot push the file past its budget.
        writeLength += Utf8.GetByteCount(line);
        if (stacktrace is not null && IsStacktraceAllowed(type))
        {
            writer.Write(stacktrace);
            writeLength += Utf8.GetByteCount(stacktrace);
        }

        if (writeLength > fileSizeLimit)
        {
            writer.Dispose();
            writer = null;
            if (!avoidFileLock)
            {
                OpenWriter();
            }
        }
        else if (avoidFileLock)
        {
            writer.Dispose();
            writer = null;
        }
    }

    /// <summary>Waits for the description, then writes it and what was held (nothing when that is done).</summary>
    private void WriteHeldNow()
    {
        if (Volatile.Read(ref held) is null)
        {
            return;
        }

        Task.WaitAny(description);
        lock (writerLock)
        {
            WriteHeldOnceDescribed();
        }
    }

    // Under the writer's lock: the held text goes to the file once the description is known.
    private void WriteHeldOnceDescribed()
    {
        if (held is null || !description.IsCompleted || disposed)
        {
            return;
        }

        var text = held.ToString();
        var described = description.IsCompletedSuccessfully ? description.GetAwaiter().GetResult() : string.Empty;
        var first = text.IndexOf('\n') + 1;
        writer ??= CreateWriter();
        writer.Write(text.AsSpan(0, first));
        if (!string.IsNullOrEmpty(described))
        {
            writer.Write(described + "\n");
        }

        writer.Write(text.AsSpan(first));
        writeLength += Utf8.GetByteCount(text.AsSpan(first));
        held = null;
        if (avoidFileLock)
        {
            writer.Dispose();
            writer = null;
        }
    }

    private void OpenWriter()
    {
        var file = new FileInfo(filePath);
        if (file.Exists && file.Length > fileSizeLimit)
        {
            var old = Path.Combine(file.DirectoryName ?? string.Empty, Path.GetFileNameWithoutExtension(filePath) + "-old" + Path.GetExtension(filePath));
            File.Delete(old);
            File.Move(filePath, old);
            writeLength = 0;
        }
        else
        {
            writeLength = file.Exists ? file.Length : 0;
        }

        try
        {
            writer = CreateWriter();
        }
        catch (Exception exception)
        {
            if (exception.GetType() == typeof(DirectoryNotFoundException))
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            }

            writer = CreateWriter();
        }
    }

    /// <summary>Takes the lock file of a log for this process; null when another process holds it.</summary>
    private static FileStream? TryOwn(string logPath)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(logPath))!);
            return new FileStream(logPath + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        catch (IOException)
        {
            return null;
        }
    }

    private StreamWriter CreateWriter() =>
        new(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete), Utf8);

    /// <summary>The one thread that pushes every file logger's buffer to disk, about once a second.</summary>
    internal static class FileLoggerFlusher
    {
        private static readonly object loggerListLock = new();

        private static readonly List<FileLogger> fileLoggers = [];

        private static Thread? thread;

        private static AutoResetEvent? stop;

        /// <summary>Time between two flushes; tests shorten it.</summary>
        internal static TimeSpan FlushInterval { get; set; } = TimeSpan.FromMilliseconds(1000);

        internal static bool IsRunning
        {
            get
            {
                lock (loggerListLock)
                {
                    return thread is not null;
                }
            }
        }

        internal static void Start(FileLogger logger)
        {
            lock (loggerListLock)
            {
                fileLoggers.Add(logger);
                if (thread is null)
                {
                    stop = new AutoResetEvent(false);
                    thread = new Thread(Run) { IsBackground = true, Name = "FileLoggerFlusher" };
                    thread.Start(stop);
                }
            }
        }

        /// <summary>Takes a logger off the list; the thread ends with the last one and starts again with the next.</summary>
        internal static void Stop(FileLogger logger)
        {
            Thread? ending = null;
            lock (loggerListLock)
            {
                fileLoggers.Remove(logger);
                if (fileLoggers.Count == 0 && thread is not null)
                {
                    ending = thread;
                    stop!.Set();
                    thread = null;
                    stop = null;
                }
            }

            ending?.Join(TimeSpan.FromSeconds(10));
        }

        private static void Run(object? state)
        {
            var signal = (AutoResetEvent)state!;
            try
            {
                while (!signal.WaitOne(FlushInterval))
                {
                    lock (loggerListLock)
                    {
                        foreach (var logger in fileLoggers)
                        {
                            logger.FlushWriter();
                        }
                    }
                }
            }
            catch (Exception exception) when (exception is IOException or ObjectDisposedException or UnauthorizedAccessException)
            {
                lock (loggerListLock)
                {
                    foreach (var logger in fileLoggers)
                    {
                        logger.ReleaseWriter();
                    }

                    // Later messages still reach the files; they are pushed when a buffer fills or a writer is released.
                    if (stop == signal)
                    {
                        thread = null;
                        stop = null;
                    }
                }
            }
            finally
            {
                signal.Dispose();
            }
        }
    }
}
