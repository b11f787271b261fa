namespace Framework;

/// <summary>
/// Start-up's warm-ups that only the steps after the first frame profit from (the save system's first uses, the
/// behaviour classes' callback tables): each one only makes ahead what its user makes for itself when it is missing,
/// so none is waited for. They take turns on one worker, so together they never take more than one core beside the
/// main thread; and while a host holds them (<see cref="Hold"/>: the window host, from before its window opens
/// until its first frame has been shown) they wait, as on a loaded machine every thread busy beside the window's
/// opening takes its share of the cores from the main thread, which the first frame waits for.
/// </summary>
public static class LaterWarmUps
{
    private static readonly object gate = new();
    private static readonly Queue<Action> waiting = new();
    private static bool held;
    private static bool running;

    static LaterWarmUps() => FrameworkReset.Register(Reset);

    /// <summary>Runs <paramref name="warmUp"/> on the warm-ups' worker after those given before it, once nothing holds them.</summary>
    public static void Run(Action warmUp)
    {
        lock (gate)
        {
            waiting.Enqueue(warmUp);
            if (held || running)
            {
                return;
            }

            running = true;
        }

        _ = Task.Run(RunWaiting);
    }

    /// <summary>Keeps the warm-ups given from now on waiting until <see cref="Release"/>; one running finishes.</summary>
    public static void Hold()
    {
        lock (gate)
        {
            held = true;
        }
    }

    /// <summary>Lets the waiting warm-ups run.</summary>
    public static void Release()
    {
        lock (gate)
        {
            held = false;
            if (running || waiting.Count == 0)
            {
                return;
            }

            running = true;
        }

        _ = Task.Run(RunWaiting);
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

    private static void RunWaiting()
    {
        while (true)
        {
            Action next;
            lock (gate)
            {
                if (held || waiting.Count == 0)
                {
                    running = false;
                    return;
                }

                next = waiting.Dequeue();
            }

            try
            {
                next();
            }
            catch (Exception)
            {
                // A warm-up's failure costs only speed: the step that needs what it makes makes it, and reports what fails.
            }
        }
    }
}
