namespace Helm.Tests;

/// <summary>
/// A paced headless backend waits after a frame only for what is left of the frame interval: a frame that comes a
/// frame or more late (the first, one after a long frame, one after frames not paced) is not followed by a wait.
/// The frames run on a manual clock that the wait moves on, so each wait is checked to the millisecond whatever
/// the machine's load.
/// </summary>
public class HeadlessPacingTests
{
    private const int FrameRate = 5;

    // A frame is "work>wait" in milliseconds, of an interval of 200 ms: how long its work takes before it is
    // rendered, then how long the backend waits after it; "u" marks a frame not paced.
    [Theory]
    // the first paced frame does not wait; a frame right after another waits the whole interval
    [InlineData("0>0 0>200 0>200")]
    // a frame waits only for what its work left of the interval
    [InlineData("0>0 30>170 199>1 120>80")]
    // a frame two intervals late does not wait a further frame, and pacing goes on after it
    [InlineData("0>0 0>200 400>0 0>200")]
    // a frame a little over an interval late starts the count from itself
    [InlineData("0>0 250>0 50>150")]
    // frames not paced never wait; the first paced frame after them waits only if they took less than an interval
    [InlineData("0>0 0>200 u0>0 u0>0 u0>0 300>0 0>200")]
    [InlineData("0>0 u50>0 u50>0 0>100")]
    public void AFrameWaitsOnlyForWhatIsLeftOfItsInterval(string frames)
    {
        var clock = new ManualClock();
        var waited = TimeSpan.Zero;
        var backend = new NullBackend(new FramePacer(FrameRate, clock, time =>
        {
            waited += time;
            clock.Advance(time.TotalSeconds);
        }));
        var paced = new FrameData();
        var unpaced = new FrameData { unpaced = true };

        var expected = new List<string>();
        var actual = new List<string>();
        foreach (var frame in frames.Split(' '))
        {
            var unpacedFrame = frame.StartsWith('u');
            var parts = frame.TrimStart('u').Split('>');
            clock.Advance(int.Parse(parts[0]) / 1000.0);

            waited = TimeSpan.Zero;
            backend.Render(unpacedFrame ? unpaced : paced);

            expected.Add(frame);
            actual.Add(frame[..(frame.IndexOf('>') + 1)] + Math.Round(waited.TotalMilliseconds));
        }

        Assert.Equal(expected, actual);
    }

    // The pacer's sleep is what a paced window waits with: it must not wake early by the fraction of a millisecond
    // that a whole-millisecond sleep drops (0.4 ms would not wait at all), or paced frames come unevenly early.
    [Theory]
    [InlineData(0.4)]
    [InlineData(1.7)]
    [InlineData(3.5)]
    public void TheSleepLastsAtLeastTheTimeAsked(double milliseconds)
    {
        var asked = TimeSpan.FromMilliseconds(milliseconds);
        var started = System.Diagnostics.Stopwatch.GetTimestamp();

        FramePacer.Sleep(asked);

        Assert.True(System.Diagnostics.Stopwatch.GetElapsedTime(started) >= asked, $"woke before {milliseconds} ms");
    }
}
