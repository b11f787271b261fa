namespace Helm;

/// <summary>
/// The source of real time and of the device's date and time. The engine reads every clock through it, so a
/// test or a headless run steps time instead of waiting for it.
/// </summary>
public interface IClock
{
    /// <summary>Seconds since the clock started, never going back.</summary>
    double RealtimeSinceStartup { get; }

    DateTime UtcNow { get; }

    DateTime Now { get; }

    /// <summary>Called by a stepped frame with its frame time: a virtual clock moves on by it, a real clock ignores it.</summary>
    void Advance(double seconds);
}

/// <summary>The machine's clocks: a monotonic stopwatch and the device's date and time.</summary>
public sealed class SystemClock : IClock
{
    private readonly long started = System.Diagnostics.Stopwatch.GetTimestamp();

    public double RealtimeSinceStartup => System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;

    // The one place that reads the machine's date and time; everything else reads the engine's clock.
#pragma warning disable RS0030
    public DateTime UtcNow => DateTime.UtcNow;

    public DateTime Now => DateTime.Now;
#pragma warning restore RS0030

    public void Advance(double seconds)
    {
    }
}

/// <summary>A virtual clock that moves only when told: by each stepped frame, or by <see cref="Advance"/>.</summary>
public sealed class ManualClock : IClock
{
    private double elapsed;

    /// <param name="utcStart">The UTC date and time at the start; 2025-01-01 00:00 when not given.</param>
    /// <param name="localOffset">The device's offset from UTC for <see cref="Now"/>.</param>
    public ManualClock(DateTime? utcStart = null, TimeSpan localOffset = default)
    {
        StartUtc = DateTime.SpecifyKind(utcStart ?? new DateTime(2025, 1, 1, 0, 0, 0), DateTimeKind.Utc);
        LocalOffset = localOffset;
    }

    public DateTime StartUtc { get; }

    public TimeSpan LocalOffset { get; set; }

    public double RealtimeSinceStartup => elapsed;

    public DateTime UtcNow => StartUtc.AddSeconds(elapsed);

    public DateTime Now => DateTime.SpecifyKind(UtcNow + LocalOffset, DateTimeKind.Local);

    public void Advance(double seconds)
    {
        if (seconds > 0)
        {
            elapsed += seconds;
        }
    }
}
