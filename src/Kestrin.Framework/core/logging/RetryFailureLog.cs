namespace Framework;

/// <summary>
/// The log of an operation retried until it works, such as a file read tried again every frame: a failure is
/// logged when it starts and again only when its error changes, and the end of the failure is logged once, so a
/// retry that keeps failing the same way writes one line rather than one a frame.
/// </summary>
public sealed class RetryFailureLog(string category, string failing, string ended)
{
    private string? error;

    /// <summary>An attempt failed with <paramref name="message"/>: logged as a warning unless it repeats the last one.</summary>
    public void Failed(string message)
    {
        if (message == error)
        {
            return;
        }

        error = message;
        Log.WarningCategory(category, failing, message);
    }

    /// <summary>An attempt worked: the end of a failure is traced; nothing when none was running.</summary>
    public void Succeeded()
    {
        if (error is null)
        {
            return;
        }

        error = null;
        Log.TraceCategory(category, ended);
    }
}
