namespace Helm;

/// <summary>
/// Paces a backend without a window to a frame rate, as a window's swap does: after each paced frame it waits for
/// what is left of the frame interval, counted from when the last frame was due. A frame that comes a frame or more
/// late (the first, one after a long frame, one after frames not paced) starts the count again from now and does
/// not wait: a window, too, waits only for what is left of the interval, never a further whole frame.
/// </summary>
public sealed class FramePacer
{
    private readonly double interval;
    private readonly IClock clock;
    private readonly Action<TimeSpan> wait;
    private double? lastFrameDue;

    /// <summary>Paces on the machine's clock, sleeping the thread for the wait.</summary>
    public FramePacer(int frameRate)
        : this(frameRate, new SystemClock(), Sleep)
    {
    }

    /// <param name="frameRate">Frames per second; more than 0.</param>
    /// <param name="clock">The real time the frames are paced on.</param>
    /// <param name="wait">Waits the time given on <paramref name="clock"/>.</param>
    public FramePacer(int frameRate, IClock clock, Action<TimeSpan> wait)
    {
        interval = 1.0 / frameRate;
        this.clock = clock;
        this.wait = wait;
    }

    /// <summary>Called as a paced frame ends: waits until the next frame is due.</summary>
    public void EndFrame()
    {
        var now = clock.RealtimeSinceStartup;
        var due = lastFrameDue is { } last && now - last <= interval ? last + interval : now;
        lastFrameDue = due;
        if (due > now)
        {
            wait(TimeSpan.FromSeconds(due - now));
        }
    }

    // Pacing a headless run is the one wait here: the frame loop owns the thread and has nothing else to do.
#pragma warning disable RS0030
    private static void Sleep(TimeSpan time) => Thread.Sleep(time);
#pragma warning restore RS0030
}
