/*
 * Plays scripted mouse events and checks what Input reports after each frame. Button 0 also
 * appears as a touch with finger id 0, which goes through its phases and counts taps, while button
 * 1 makes no touch. Frames are stepped one at a time where a state lasts only one frame, since
 * reading after several would miss it.
 */
namespace Helm.Tests;

public class MouseTouchTests : EngineTest
{
    [Fact]
    public void TheLeftButtonIsOneFingerThroughItsPhases()
    {
        // Nothing is scripted for frame 2, which gives the Stationary phase, and frame 4 follows
        // the release, so it has no touch to record.
        var script = new ScriptedInput()
            .Mouse(0, new Vector2(100f, 50f)).MouseButton(0, 0, true)
            .Mouse(1, new Vector2(110f, 45f))
            .MouseButton(3, 0, false);
        Player.InputSource = script;
        var seen = new List<Touch>();
        for (var frame = 0; frame < 5; frame++)
        {
            Frames(1);
            if (Input.touchCount > 0)
            {
                seen.Add(Input.GetTouch(0));
            }
        }

        Assert.Equal([TouchPhase.Began, TouchPhase.Moved, TouchPhase.Stationary, TouchPhase.Ended], seen.Select(t => t.phase));
        Assert.All(seen, t => Assert.Equal(0, t.fingerId));
        Assert.Equal(new Vector2(10f, -5f), seen[1].deltaPosition);
        Assert.Equal(new Vector2(110f, 45f), seen[1].position);
        Assert.Equal(0.02f, seen[1].deltaTime);
        Assert.Equal(0f, seen[0].deltaTime);
        Assert.Equal(Vector2.Zero, seen[2].deltaPosition);
        Assert.Equal(0, Input.touchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
    }

    [Theory]
    [InlineData(5, 2)]
    [InlineData(20, 1)]
    public void AQuickSecondPressContinuesTheTapSeries(int framesBetween, int expectedTaps)
    {
        // The second press comes framesBetween frames after the release in frame 1. At 0.02 s a
        // frame, 5 frames are 0.1 s and continue the series, while 20 are 0.4 s and start a new
        // one.
        Player.InputSource = new ScriptedInput()
            .MouseButton(0, 0, true).MouseButton(1, 0, false)
            .MouseButton(1 + framesBetween, 0, true);

        // Frames count from 0, so one extra is needed to play the second press and stop while it
        // is still in its Began phase.
        Frames(1 + framesBetween + 1);

        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).phase);
        Assert.Equal(expectedTaps, Input.GetTouch(0).tapCount);
    }

    [Fact]
    public void MouseAndWheelAreReportedFromTheBottomLeft()
    {
        Player.InputSource = new ScriptedInput().Mouse(0, new Vector2(3f, 4f)).Wheel(0, 2f).MouseButton(0, 1, true);

        Frames(1);
        Assert.Equal(new Vector2(3f, 4f), Input.mousePosition);
        Assert.Equal(2f, Input.mouseScrollDelta.Y);
        Assert.True(Input.GetMouseButtonDown(1));
        Assert.Equal(0, Input.touchCount);

        // The wheel is a movement within one frame, so with nothing scripted for frame 1 it must
        // fall back to zero.
        Frames(1);
        Assert.Equal(0f, Input.mouseScrollDelta.Y);
    }
}
