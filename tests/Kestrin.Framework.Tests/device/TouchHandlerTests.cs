/*
 * Feeds scripted mouse input through a TouchWorld and checks what TouchHandler makes of it: tap,
 * long press, drag or swipe, tap counts and the finger's life after release. A test hands a
 * ScriptedInput to Play, steps the host a counted number of frames, then reads the handler's
 * static members such as MainTouchAction and Inputs. Script frames count from 0, so Step(n) as a
 * first call runs frames 0 to n - 1. An event scripted for frame n is therefore seen only by the
 * step after that.
 */
using System.Numerics;
using Framework.Device;
using Helm;
using static Framework.Device.TouchHandler;

namespace Kestrin.Framework.Tests.device;

[Collection(StaticStateCollection.Name)]
public sealed class TouchHandlerTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test case, so a case starts with its own host and
    /// finger object; Dispose ends them.
    /// </summary>
    private readonly TouchWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Gestures from scripted mouse input on the 1280-pixel-wide screen (a screen width per second is 1280 px/s; the
    /// drag threshold is 640 px from the press start, the swipe threshold 64000 px/s, a long press 0.5 s).
    /// </summary>
    public static TheoryData<string, float[], float, Actions, Directions> Gestures => new()
    {
        // name, pointer x per frame while pressed (the release comes one frame after), frame time, action at release, direction
        { "still press of 0.3 s is a tap", Repeat(100f, 18), 1f / 60f, Actions.TAP, Directions.NONE },
        { "still press just under 0.5 s is a tap", Repeat(100f, 29), 1f / 60f, Actions.TAP, Directions.NONE },
        { "still press of 0.6 s is a long press", Repeat(100f, 36), 1f / 60f, Actions.LONGPRESS, Directions.NONE },
        { "slow move beyond half a width is a drag", Ramp(100f, 900f, 60), 1f / 60f, Actions.DRAG, Directions.NONE },
        { "slow move within half a width is a tap", Ramp(100f, 600f, 20), 1f / 60f, Actions.TAP, Directions.NONE },
        { "fast flick beyond the threshold is a swipe", [50f, 1250f], 1f / 60f, Actions.SWIPE, Directions.RIGHT },
        { "fast flick to the left", [1250f, 50f], 1f / 60f, Actions.SWIPE, Directions.LEFT },
        // The flick's speed gives it a swipe direction; not having moved past the threshold makes it a tap.
        { "fast flick within the threshold is a tap", [100f, 600f], 0.005f, Actions.TAP, Directions.RIGHT },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void ScriptedMouseGesturesAreRecognisedAgainstTheThresholds(string name, float[] xs, float frameTime, Actions expected, Directions direction)
    {
        // The button goes down on frame 0 and up on frame xs.Length, one frame past the last
        // position. Eighteen positions at 1/60 s thus make a press of 0.3 s.
        var script = new ScriptedInput().MouseButton(0, 0, true);
        for (var i = 0; i < xs.Length; i++)
        {
            script.Mouse(i, new Vector2(xs[i], 300f));
        }

        world.Play(script.MouseButton(xs.Length, 0, false));
        world.Host.Step(xs.Length, frameTime);
        // The gesture must still be running on the last pressed frame. The step below plays the
        // release alone, so the action read afterwards is the one reported at release.
        Assert.True(MainTouchPhase != TouchPhase.Ended, name);

        world.Host.Step(1, frameTime);

        Assert.Equal(TouchPhase.Ended, MainTouchPhase);
        Assert.Equal(expected, MainTouchAction);
        // For the swipe rows, 1200 px in 1/60 s is 72000 px/s, above the 64000 limit.
        Assert.Equal(direction, MainTouchSwipeDirection);
    }

    [Fact]
    public void ATapIsReportedForOneUpdateAndTheFingerLeavesAfterTheTapTimeOut()
    {
        // Step(5) runs frames 0 to 4, so the button is still down at the first check and the
        // release falls in the sixth step.
        world.Play(new ScriptedInput().MouseButton(0, 0, true).MouseButton(5, 0, false));
        world.Host.Step(5);
        Assert.Equal(Actions.DOWN, MainTouchAction);

        world.Host.Step(1);
        Assert.Equal(Actions.TAP, MainTouchAction);
        world.Host.Step(1);
        Assert.Equal(Actions.NONE, MainTouchAction);

        // 0.15 s of lingering is 9 frames; the update after that removes it.
        world.Host.Step(8);
        // Fifteen frames have run, 0 to 14. Frame 14 is the ninth after the release on frame 5, so
        // the finger is still held.
        Assert.True(IsPressing());
        world.Host.Step(2);
        Assert.False(IsPressing());
        Assert.Equal(TouchPhase.Ended, MainTouchPhase);
        Assert.Equal(0, MainTouchTapCount);
    }

    [Fact]
    public void ASecondPressWithinTheTimeOutReusesTheFingerAndCannotBecomeATap()
    {
        // The second press comes three frames after the release, 0.05 s and so inside the 0.15 s
        // time-out. Step(7) ends on that press.
        world.Play(new ScriptedInput().MouseButton(0, 0, true).MouseButton(3, 0, false).MouseButton(6, 0, true).MouseButton(9, 0, false));
        world.Host.Step(7);
        Assert.Equal(2, Inputs[0].tapCount);
        Assert.Equal(2, Inputs[0].fastTapCount);

        world.Host.Step(3);

        // Frame 9 has just played the second release. With a tap count of 2 it reports no action,
        // where a first release this quick would give TAP.
        Assert.Equal(Actions.NONE, MainTouchAction);
    }

    [Fact]
    public void AHoldLongerThanTheTapTimeOutEndsTheFastTapSeries()
    {
        world.Play(new ScriptedInput().MouseButton(0, 0, true));
        world.Host.Step(5);
        Assert.Equal(1, Inputs[0].fastTapCount);

        // Fifteen frames of holding are 0.25 s, past the 0.15 s time-out. Only the fast count
        // falls back to 0; the plain count keeps the press.
        world.Host.Step(10);

        Assert.Equal(0, Inputs[0].fastTapCount);
        Assert.Equal(1, Inputs[0].tapCount);
    }

    [Fact]
    public void WithoutTouchesTheMainTouchQueriesGiveTheirDefaults()
    {
        world.Host.Step(2);

        Assert.False(IsPressing());
        Assert.Equal(TouchPhase.Ended, MainTouchPhase);
        Assert.Equal(Actions.NONE, MainTouchAction);
        Assert.Equal(Vector2.Zero, MainTouchPosition);
    }

    [Fact]
    public void TrackingTouchesAllocatesNothingOnceWarm()
    {
        var script = new ScriptedInput();
        for (var i = 0; i < 400; i += 20)
        {
            script.Drag(i, new Vector2(100f, 100f), new Vector2(700f, 200f), 10);
        }

        world.Play(script);
        // Drags start 20 frames apart, so the warm-up plays two of them before the measured
        // 20-frame steps, which span one drag start apiece.
        world.Host.Step(40);

        Assert.Equal(0, Helm.Testing.SteadyState.BytesAllocated(() => world.Host.Step(20)));
    }

    private static float[] Repeat(float x, int frames) => Enumerable.Repeat(x, frames).ToArray();

    /// <summary>
    /// Both ends are included: dividing by frames - 1 makes the last value equal to the target.
    /// Ramp(100, 600, 20) moves about 26.3 px a frame. It needs at least two frames, as one would
    /// divide zero by zero.
    /// </summary>
    private static float[] Ramp(float from, float to, int frames) => Enumerable.Range(0, frames).Select(i => from + ((to - from) * i / (frames - 1))).ToArray();
}
