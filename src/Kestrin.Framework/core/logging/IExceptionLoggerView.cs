namespace Framework;

/// <summary>What <see cref="ExceptionLogger"/> needs of its pop-up: the window that shows one error at a time.</summary>
public interface IExceptionLoggerView
{
    /// <summary>Shows the error (camera on, title, message scrolled to its top, the first lines of the stack trace).</summary>
    void Show(ExceptionLogger.ErrorInfo error, string stacktraceLines);

    /// <summary>Hides the error (camera off).</summary>
    void Hide();

    /// <summary>The pending-error counter; shown only when <paramref name="count"/> is above 1.</summary>
    void SetErrorCount(int count);

    void CopyToClipboard(string text);
}
