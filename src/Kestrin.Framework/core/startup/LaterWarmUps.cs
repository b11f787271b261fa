namespace Framework;

/// <summary>
/// Start-up's warm-ups that only the steps after the first frame profit from (the save system's first uses, the
/// behaviour classes' callback tables): each one only makes ahead what its user makes for itself when it is missing,
/// so none is waited for. Each starts on a worker at once, unless a host holds them (<see cref="Hold"/>): the window
/// host does while its window opens and has them run one after another on its start-up thread once that thread has
/// done the rest (<see cref="ReleaseHere"/>), as on a loaded machine every thread busy beside the window's opening
/// takes its share of the cores from the main thread, which the first frame waits for.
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

    /// <summary>Keeps the warm-ups given from now on waiting until <see cref="ReleaseHere"/>.</summary>
    public static void Hold()
    {
        lock (gate)
        {
            held = true;
        }
    }

    /// <summary>
    /// Runs the waiting warm-ups one after another on the calling thread, a failing one passed over, and lets the
    /// ones given later start at once.
    /// </summary>
    public static void ReleaseHere()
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
            try
            {
                warmUp();
            }
            catch (Exception)
            {
                // As on a worker: the step that needs what it makes makes it, and reports what fails.
            }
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
