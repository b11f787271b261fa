using Helm;

namespace Framework.Profiling.FrameMeasurement;

/// <summary>
/// A stopwatch on the engine's real-time clock (the machine's high-resolution counter, or the stepped clock of a
/// test) that hands its elapsed ticks to its end callback. Like a stopwatch, time adds up only while it runs and
/// an end of a stopped watch hands on the time it had.
/// </summary>
internal sealed class Framewatch(Action<long> onEnd)
{
    private const double TicksPerSecond = 10_000_000d;

    private long startedAt;
    private long elapsed;
    private bool running;

    /// <summary>Stops, zeroes and starts the watch.</summary>
    public void Begin()
    {
        elapsed = 0;
        startedAt = Now();
        running = true;
    }

    /// <summary>Stops the watch and hands its elapsed ticks to the callback.</summary>
    public void End()
    {
        if (running)
        {
            elapsed += Now() - startedAt;
            running = false;
        }

        onEnd(elapsed);
    }

    private static long Now() => (long)Math.Round(Time.realtimeSinceStartupAsDouble * TicksPerSecond);
}
