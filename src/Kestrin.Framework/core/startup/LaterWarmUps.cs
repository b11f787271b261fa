namespace Framework;

/// <summary>
/// Start-up's warm-ups that only the steps after the first frame profit from (the save system's first uses, the
/// behaviour classes' callback tables, the reads of files first taken there): each one only makes ahead, on a worker,
/// what its user makes for itself when it is missing, so none not begun is waited for. While a host holds them (<see cref="Hold"/>: the window host, from before
/// its window opens until its first frame has been shown) they wait, as on a loaded machine every thread busy beside
/// the window's opening takes its share of the cores from the main thread, which the first frame waits for; once
/// released, or when nothing holds them, each starts at once.
/// </summary>
public static class LaterWarmUps
{
    private static readonly object gate = new();
    private static readonly List<Action> waiting = new();
    private static bool held;

    static LaterWarmUps() => FrameworkReset.Register(Reset);

    /// <summary>Starts <paramref name="warmUp"/> on a worker, once nothing holds the warm-ups.</summary>
    public static void Run(Action warmUp)
    {
        lock (gate)
        {
            if (held)
            {
                waiting.Add(warmUp);
                return;
            }
        }

        Start(warmUp);
    }

    /// <summary>Keeps the warm-ups given from now on waiting until <see cref="Release"/>.</summary>
    public static void Hold()
    {
        lock (gate)
        {
            held = true;
        }
    }

    /// <summary>Starts the waiting warm-ups, and the ones given later at once.</summary>
    public static void Release()
    {
        Action[] released;
        lock (gate)
        {
            held = false;
            released = [.. waiting];
            waiting.Clear();
        }

        foreach (var warmUp in released)
        {
            Start(warmUp);
        }
    }

    /// <summary>Forgets the warm-ups not started and any hold.</summary>
    public static void Reset()
    {
        lock (gate)
        {
            held = false;
            waiting.Clear();
        }
    }

    // A warm-up's failure costs only speed: the step that needs what it makes makes it, and reports what fails.
    private static void Start(Action warmUp) => _ = Task.Run(warmUp);
}
