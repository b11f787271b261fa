using System.Collections;
using System.Text;
using System.Text.RegularExpressions;

namespace Framework;

/// <summary>
/// An in-game error pop-up: each new error or exception is queued and shown in turn with its stack trace; the
/// user answers fix, share, whitelist or close. Errors with the same stack trace count as one error, and an
/// error answered with share or close is not shown again. Messages may arrive from any thread; the pop-up
/// routine and the answers run on the main thread.
/// </summary>
public sealed partial class ExceptionLogger : Logger
{
    public const string ReporterUIBlueprintPath = "Blueprints/ExceptionLoggerUI";

    private const int StacktraceLinesShown = 15;

    private readonly object queueLock = new();

    private readonly IExceptionLoggerView view;

    private readonly List<ErrorInfo> errorList = new(5);

    private readonly Dictionary<string, ErrorInfo> runtimeHistory = [];

    public ExceptionLogger(IExceptionLoggerView view) => this.view = view;

    public enum UserAnswer
    {
        fix = 0,
        share = 1,
        whitelist = 2,
        close = 3,
    }

    public override bool logEnabled
    {
        get => true;
        set { }
    }

    public override LogMessageType filterLogType
    {
        get => LogMessageType.Error;
        set { }
    }

    public override bool showStacktrace
    {
        get => true;
        set { }
    }

    public override LogMessageType filterStacktraceLogType
    {
        get => LogMessageType.Error;
        set { }
    }

    /// <summary>False after the close answer: errors are still queued but never shown again in this run.</summary>
    public bool enabled { get; private set; } = true;

    public ErrorInfo? visibleError { get; private set; }

    public int QueuedCount
    {
        get
        {
            lock (queueLock)
            {
                return errorList.Count;
            }
        }
    }

    public override void Log(LogMessageType type, string message, object? context, string? stacktrace)
    {
        if (type is LogMessageType.Error or LogMessageType.Exception)
        {
            Receive(type, message, stacktrace);
        }
    }

    public override void LogException(Exception exception, object? context) =>
        Receive(LogMessageType.Exception, exception.Message, exception.StackTrace);

    /// <summary>The pop-up's per-frame routine, started on the runner that made the logger.</summary>
    public IEnumerator PopUpRoutine()
    {
        while (enabled)
        {
            ShowNext();
            yield return null;
        }
    }

    /// <summary>One frame of the pop-up: when nothing is shown, shows the oldest queued error.</summary>
    public void ShowNext()
    {
        if (!enabled || visibleError is not null)
        {
            return;
        }

        ErrorInfo next;
        lock (queueLock)
        {
            if (errorList.Count == 0)
            {
                return;
            }

            next = errorList[0];
            errorList.RemoveAt(0);
            visibleError = next;
        }

        view.Show(next, "> " + string.Join("\n> ", next.stacktrace.Split('\n').Take(StacktraceLinesShown)));
    }

    public void Fix()
    {
        if (visibleError is { } error)
        {
            error.anwser = UserAnswer.fix;
            RemoveQueued(error.errorID);
            CloseError();
        }
    }

    public void Share()
    {
        if (visibleError is { } error)
        {
            error.anwser = UserAnswer.share;
            view.CopyToClipboard(error.message + "\n\n" + error.stacktrace);
            RemoveQueued(error.errorID);
            CloseError();
        }
    }

    public void Whitelist()
    {
        if (visibleError is { } error)
        {
            error.anwser = UserAnswer.whitelist;
            CloseError();
        }
    }

    public void Close()
    {
        if (visibleError is { } error)
        {
            error.anwser = UserAnswer.close;
        }

        enabled = false;
        CloseError();
    }

    [GeneratedRegex(@"<[^c]*color[^>]*>|<.*\/color.*>")]
    private static partial Regex ColorMarkup();

    private void Receive(LogMessageType type, string message, string? stacktrace)
    {
        var error = new ErrorInfo(type, ColorMarkup().Replace(message, string.Empty), stacktrace ?? string.Empty);
        lock (queueLock)
        {
            if (runtimeHistory.TryGetValue(error.errorID, out var known) && known.anwser is UserAnswer.share or UserAnswer.close)
            {
                return;
            }

            runtimeHistory[error.errorID] = error;
            errorList.Add(error);
        }

        RefreshCounter();
    }

    private void RemoveQueued(string errorID)
    {
        lock (queueLock)
        {
            errorList.RemoveAll(queued => queued.errorID == errorID);
        }
    }

    private void CloseError()
    {
        visibleError = null;
        RefreshCounter();
        view.Hide();
    }

    private void RefreshCounter()
    {
        int count;
        lock (queueLock)
        {
            count = errorList.Count + (visibleError is null ? 0 : 1);
        }

        view.SetErrorCount(count);
    }

    /// <summary>One error as the pop-up shows it; errors with the same stack trace share an id.</summary>
    public sealed class ErrorInfo
    {
        public ErrorInfo(LogMessageType type, string message, string stacktrace)
        {
            this.type = type;
            this.message = message;
            this.stacktrace = stacktrace;
            errorID = Convert.ToBase64String(Encoding.UTF8.GetBytes(stacktrace));
        }

        public LogMessageType type { get; }

        public string message { get; }

        public string stacktrace { get; }

        public string errorID { get; }

        public UserAnswer anwser { get; set; } = UserAnswer.fix;
    }
}
