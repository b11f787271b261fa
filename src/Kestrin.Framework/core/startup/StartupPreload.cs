namespace Framework;

/// <summary>
/// One read started early on a worker (while the window opens) and taken later by the code that needs it, on the
/// main thread. The work must touch no engine state; whatever it has to report it returns, for the taker to log.
/// A read taken for another key, or still running after <see cref="Patience"/>, is dropped and the taker reads
/// for itself, so a preload can never change what is read, only when.
/// </summary>
public sealed class StartupPreload<T>
    where T : class
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly object gate = new();
    private string? key;
    private Task<T?>? work;

    /// <summary>Starts <paramref name="read"/> for <paramref name="readKey"/> on a worker, replacing an earlier one not taken.</summary>
    public void Start(string readKey, Func<T?> read)
    {
        lock (gate)
        {
            key = readKey;
            work = Task.Run(read);
        }
    }

    /// <summary>The preloaded result for <paramref name="readKey"/> (waiting for it, within <see cref="Patience"/>); none when there is none to take.</summary>
    public T? Take(string readKey)
    {
        Task<T?>? taken;
        lock (gate)
        {
            taken = key == readKey ? work : null;
            key = null;
            work = null;
        }

        try
        {
            return taken is not null && taken.Wait(Patience) ? taken.GetAwaiter().GetResult() : null;
        }
        catch (Exception)
        {
            // The read failed on the worker: the taker reads for itself and reports what it finds.
            return null;
        }
    }

    /// <summary>Forgets a read not taken yet.</summary>
    public void Clear()
    {
        lock (gate)
        {
            key = null;
            work = null;
        }
    }
}
