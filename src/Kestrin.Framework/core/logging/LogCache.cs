namespace Framework;

/// <summary>
/// Keeps the last messages and the last errors in memory for other code to read. Every message delivered is
/// cached, whatever the filters; <see cref="Logger.logEnabled"/> only decides whether stack traces are kept.
/// </summary>
public sealed class LogCache : Logger
{
    static LogCache() => FrameworkReset.Register(ResetInstance);

    private static readonly Dictionary<LogMessageType, string> logTypeString = new()
    {
        [LogMessageType.Error] = "ERROR - ",
        [LogMessageType.Assert] = "ASSERT - ",
        [LogMessageType.Warning] = "WARNING - ",
        [LogMessageType.Log] = string.Empty,
        [LogMessageType.Exception] = "EXCEPTION - ",
    };

    private readonly object listLock = new();

    private readonly Func<int> frameCount;

    public LogCache(int allHistoryCount, int errorAndExceptionCount, Func<int> frameCount)
    {
        this.allHistoryCount = allHistoryCount;
        this.errorAndExceptionCount = errorAndExceptionCount;
        this.frameCount = frameCount;
        logEnabled = false;
        filterStacktraceLogType = LogMessageType.Error;
        Instance = this;
    }

    /// <summary>The last cache created.</summary>
    public static LogCache? Instance { get; private set; }

    /// <summary>The last messages, oldest first.</summary>
    public List<string> listAllHistoryLogs { get; } = [];

    /// <summary>The last errors and exceptions, oldest first.</summary>
    public List<string> listErrorLogs { get; } = [];

    public int allHistoryCount { get; }

    public int errorAndExceptionCount { get; }

    public override void Log(LogMessageType type, string message, object? context, string? stacktrace)
    {
        var text = frameCount() + ": " + logTypeString.GetValueOrDefault(type, string.Empty) + message;
        if (logEnabled && stacktrace is not null)
        {
            text += "\n\n" + stacktrace;
        }

        lock (listLock)
        {
            Keep(listAllHistoryLogs, allHistoryCount, text);
            if (type is LogMessageType.Error or LogMessageType.Exception)
            {
                Keep(listErrorLogs, errorAndExceptionCount, text);
            }
        }
    }

    public override void LogException(Exception exception, object? context) =>
        Log(LogMessageType.Exception, Framework.Log.FormatInnerException(exception), context, null);

    internal static void ResetInstance() => Instance = null;

    private static void Keep(List<string> list, int capacity, string text)
    {
        if (capacity <= 0)
        {
            return;
        }

        if (list.Count >= capacity)
        {
            list.RemoveAt(0);
        }

        list.Add(text);
    }
}
