/*
 * Plays scripted mouse and key events through the desktop touch simulation and checks the pinch
 * values derived from the two resulting fingers. Script entries are tied to frame numbers, so the
 * counts passed to Step decide which events have been seen. Distance is the growth since the
 * fingers began, and ratio is the current gap divided by the starting one. Before a pinch is
 * recognised they read 0 and 1.
 */
using System.Numerics;
using Framework.Device;
using Helm;

namespace Kestrin.Framework.Tests.device;

/// <summary>Two fingers from the desktop simulation: the mouse is finger 0, left Control adds finger 1 mirrored across the centre line (x = 1280 - x).</summary>
[Collection(StaticStateCollection.Name)]
public sealed class PinchTests : IDisposable
{
    private readonly TouchWorld world = new(simulateOnDesktop: true);

    public void Dispose() => world.Dispose();

    [Fact]
    public void FingersThatBeganTwoHundredApartAndAreNowThreeHundredGiveDistanceAndRatio()
    {
        // The mirrored finger starts at 1280 - 540 = 740, a gap of 200. From frame 12 the fingers
        // are at 490 and 790, a gap of 300, hence distance 100 and ratio 1.5.
        world.Play(new ScriptedInput()
            .Mouse(0, new Vector2(540f, 300f)).Key(0, KeyCode.LeftControl, true).MouseButton(0, 0, true)
            .Mouse(12, new Vector2(490f, 300f)));

        world.Host.Step(3);
        Assert.Equal(2, TouchHandler.Inputs.Count);
        Assert.False(Pinch.IsPinching());
        Assert.Equal(1f, Pinch.GetPinchRatio());
        Assert.Equal(0f, Pinch.GetPinchDistance());

        // Both fingers pressed for more than 0.1 s: six or seven frames of 1/60 s.
        Assert.InRange(world.Host.StepUntil(Pinch.IsPinching, 10), 3, 4);
        Assert.Equal(TouchPhase.Began, Pinch.GetPinchPhase());
        // On the first pinching frame there is no earlier value, so the delta equals the whole
        // distance.
        Assert.Equal(Pinch.GetPinchDistance(), Pinch.GetPinchDistanceDelta());

        // Steps up to frame 13 however many frames the wait above took, so that the move at frame
        // 12 has been read.
        world.Host.Step(13 - Time.frameCount);
        Assert.Equal(100f, Pinch.GetPinchDistance(), 3);
        Assert.Equal(1.5f, Pinch.GetPinchRatio(), 3);
        Assert.Equal(new Vector2(790f, 300f), TouchHandler.Inputs[1].position);
    }

    [Fact]
    public void FingersThatBeganAtOnePointKeepARatioOfOneInsteadOfInfinity()
    {
        // At x = 640 the mirror is also 640, so the starting gap is 0. Moving to 700 and 580 gives
        // a distance of 120, but a ratio would divide by zero and stays at 1.
        world.Play(new ScriptedInput()
            .Mouse(0, new Vector2(640f, 300f)).Key(0, KeyCode.LeftControl, true).MouseButton(0, 0, true)
            .Mouse(10, new Vector2(700f, 300f)));

        world.Host.Step(12);

        Assert.True(Pinch.IsPinching());
        Assert.Equal(120f, Pinch.GetPinchDistance(), 3);
        Assert.Equal(1f, Pinch.GetPinchRatio());
        Assert.True(float.IsFinite(Pinch.GetPinchRatioDelta()));
    }

    [Fact]
    public void HoldingShiftFreezesTheMirroredFingerAndReleasingTheButtonEndsBoth()
    {
        // Shift goes down one frame before the mouse moves, so finger 1 stays at 1280 - 400 = 880
        // and does not follow to 980.
        world.Play(new ScriptedInput()
            .Mouse(0, new Vector2(400f, 300f)).Key(0, KeyCode.LeftControl, true).MouseButton(0, 0, true)
            .Key(2, KeyCode.LeftShift, true).Mouse(3, new Vector2(300f, 300f))
            .MouseButton(5, 0, false));

        world.Host.Step(5);
        Assert.Equal(new Vector2(300f, 300f), TouchHandler.Inputs[0].position);
        Assert.Equal(new Vector2(880f, 300f), TouchHandler.Inputs[1].position);

        world.Host.Step(1);
        Assert.All(TouchHandler.Inputs, t => Assert.Equal(TouchPhase.Ended, t.phase));

        world.Host.Step(30);
        Assert.Empty(TouchHandler.Inputs);
        // The phase still reads Ended long after the fingers have left the list.
        Assert.Equal(TouchPhase.Ended, Pinch.GetPinchPhase());
    }
}
