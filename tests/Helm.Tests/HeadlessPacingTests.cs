using System.Diagnostics;

namespace Helm.Tests;

/// <summary>
/// A paced headless backend waits after a frame only for what is left of the frame interval: a frame that comes a
/// frame or more late (the first, one after a long frame, one after frames not paced) is not followed by a wait.
/// The interval is long (200 ms) so that the machine's load cannot blur a wait into no wait or the other way.
/// </summary>
public class HeadlessPacingTests
{
    private const int FrameRate = 5;
    private static readonly TimeSpan Interval = TimeSpan.FromSeconds(1.0 / FrameRate);

    [Fact]
    public void AFrameWaitsOnlyForWhatIsLeftOfItsInterval()
    {
        var backend = new NullBackend(FrameRate);
        var paced = new FrameData();
        var unpaced = new FrameData { unpaced = true };

        Assert.True(RenderTime(backend, paced) < Interval / 2, "the first paced frame waited");
        Assert.True(RenderTime(backend, paced) > Interval * 3 / 4, "a frame right after another did not wait for the interval");

        Pause(Interval * 2);
        Assert.True(RenderTime(backend, paced) < Interval / 2, "a frame two intervals late waited a further frame");
        Assert.True(RenderTime(backend, paced) > Interval * 3 / 4, "pacing did not go on after a late frame");

        for (var i = 0; i < 3; i++)
        {
            Assert.True(RenderTime(backend, unpaced) < Interval / 2, "a frame not paced waited");
        }

        Pause(Interval * 3 / 2);
        Assert.True(RenderTime(backend, paced) < Interval / 2, "the first paced frame after frames not paced waited a further frame");
    }

    private static TimeSpan RenderTime(NullBackend backend, FrameData frame)
    {
        var start = Stopwatch.GetTimestamp();
        backend.Render(frame);
        return Stopwatch.GetElapsedTime(start);
    }

    // Stands for a long frame's work.
    private static void Pause(TimeSpan time)
    {
        var start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(start) < time)
        {
            Thread.Yield();
        }
    }
}
