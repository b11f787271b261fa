using System.Runtime.InteropServices;

namespace Helm;

/// <summary>
/// Paces a backend to a frame rate, the window's and the headless one's: after each paced frame it waits for what is
/// left of the frame interval, counted from when the last frame was due, so frames keep to the interval's beat however
/// late a wait wakes. A frame that comes a frame or more late (the first, one after a long frame, one after frames not
/// paced) starts the count again from now and does not wait: it waits only for what is left of the interval, never a
/// further whole frame.
/// </summary>
public sealed class FramePacer
{
    private readonly double interval;
    private readonly IClock clock;
    private readonly Action<TimeSpan> wait;
    private double? lastFrameDue;

    /// <summary>Paces on the machine's clock, sleeping the thread for the wait (<see cref="Sleep"/>).</summary>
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

    /// <summary>
    /// Sleeps the thread for <paramref name="time"/>, to the microsecond where the system can (Linux, macOS): the
    /// runtime's own sleep counts whole milliseconds and cuts off the rest, which would show paced frames up to a
    /// millisecond early, unevenly. It never spins: a spin to the exact moment costs a core for its length.
    /// </summary>
    internal static void Sleep(TimeSpan time)
    {
        if (time <= TimeSpan.Zero)
        {
            return;
        }

        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            var asked = new TimeSpec { Seconds = time.Ticks / TimeSpan.TicksPerSecond, Nanoseconds = time.Ticks % TimeSpan.TicksPerSecond * 100 };

            // A signal cuts the sleep short and leaves what was left of it; a few retries sleep that too.
            for (var tries = 0; tries < 8 && NanoSleep(in asked, out var left) != 0; tries++)
            {
                asked = left;
            }

            return;
        }

        // The frame loop owns the thread and has nothing else to do while it waits.
#pragma warning disable RS0030
        Thread.Sleep(time);
#pragma warning restore RS0030
    }

    [DllImport("libc", EntryPoint = "nanosleep")]
    private static extern int NanoSleep(in TimeSpec asked, out TimeSpec left);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
