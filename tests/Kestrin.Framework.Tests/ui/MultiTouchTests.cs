/*
 * Checks the MultiTouch behaviour in two ways: by the values its queries return after a scripted
 * gesture, and by the order of the lines that its element's script writes to ScrollJournal. The
 * constructor puts a TouchHandler and a Finger in the scene, Pad opens the window and returns the
 * behaviour, and Play feeds the script in and steps the frames. Script frame 0 is the first frame
 * stepped, so the queries answer for the last scripted frame that was run. The journal is static,
 * which is why it is emptied before each test.
 */
using System.Numerics;
using Behaviors;
using Framework.Device;
using Framework.VelmWin;
using Helm;

namespace Kestrin.Framework.Tests.ui;

/// <summary>One- and two-finger gestures from scripted fingers, through the touch handler and the finger dispatcher, on a 400 x 400 pad at the screen's centre.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class MultiTouchTests : ToolkitTest
{
    /// <summary>
    /// The middle of the 1280 x 720 screen. The 400 x 400 pad around it covers x 440 to 840 and y
    /// 160 to 560, which decides whether a touch in these tests begins on or off the pad.
    /// </summary>
    private static readonly Vector2 Centre = new(640f, 360f);

    public MultiTouchTests()
    {
        ScrollJournal.Lines.Clear();
        var finger = new SceneObject("Finger");
        finger.AddComponent<TouchHandler>();
        finger.AddComponent<Finger>();
    }

    /// <summary>Two fingers' screen positions at the gesture's start, one frame later and one more frame later.</summary>
    public sealed record Gesture(string Name, Vector2[] Start, Vector2[] Middle, Vector2[] End)
    {
        /// <summary>
        /// Gives each theory case a readable name in place of the record's generated text with its
        /// arrays.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The two ratios use different scales. For "spread" the distances are 200, 250 and 300, so the
    /// ratio delta is 300 / 250 - 1 = 0.2 while the ratio from the start is the plain quotient 300
    /// / 200 = 1.5. Where the distance to divide by is 0, the ratio is 0 rather than infinity:
    /// "started at one point" goes 0, 20, 40 and has a ratio from start of 0, but a delta of 40 /
    /// 20 - 1 = 1.
    /// </summary>
    public static TheoryData<Gesture, float, float, float, float> Spreads => new()
    {
        // distance delta, distance from start, ratio delta, ratio from start
        { new("spread", [new(540f, 360f), new(740f, 360f)], [new(515f, 360f), new(765f, 360f)], [new(490f, 360f), new(790f, 360f)]), 50f, 100f, 0.2f, 1.5f },
        { new("pinched in", [new(440f, 360f), new(840f, 360f)], [new(490f, 360f), new(790f, 360f)], [new(540f, 360f), new(740f, 360f)]), -100f, -200f, -1f / 3f, 0.5f },
        { new("started at one point", [new(640f, 360f), new(640f, 360f)], [new(630f, 360f), new(650f, 360f)], [new(620f, 360f), new(660f, 360f)]), 20f, 40f, 1f, 0f },
        { new("at one point the frame before", [new(640f, 360f), new(640f, 360f)], [new(640f, 360f), new(640f, 360f)], [new(600f, 360f), new(680f, 360f)]), 80f, 80f, 0f, 0f },
    };

    /// <summary>
    /// Angles are those of the line from the first finger to the second, with y pointing up and
    /// counter-clockwise positive. In the first case that line goes from (0, 200) to (-200, 0),
    /// from 90 to 180 degrees, hence +90. Translation is the shift of the midpoint: in "pan" it
    /// goes from (640, 360) to (650, 360) to (680, 340), giving (30, -20) from the previous frame
    /// and (40, -20) from the start. The turns keep their midpoint still and so translate by zero.
    /// </summary>
    public static TheoryData<Gesture, float, float, Vector3, Vector3> TurnsAndPans => new()
    {
        // rotation delta, rotation from start, translation delta, translation from start
        { new("quarter turn counter-clockwise", [new(640f, 260f), new(640f, 460f)], [new(640f, 260f), new(640f, 460f)], [new(740f, 360f), new(540f, 360f)]), 90f, 90f, Vector3.Zero, Vector3.Zero },
        { new("quarter turn clockwise", [new(640f, 260f), new(640f, 460f)], [new(640f, 260f), new(640f, 460f)], [new(540f, 360f), new(740f, 360f)]), -90f, -90f, Vector3.Zero, Vector3.Zero },
        { new("eighth turns twice", [new(540f, 360f), new(740f, 360f)], [new(569.29f, 289.29f), new(710.71f, 430.71f)], [new(640f, 260f), new(640f, 460f)]), 45f, 90f, Vector3.Zero, Vector3.Zero },
        { new("pan", [new(540f, 360f), new(740f, 360f)], [new(550f, 360f), new(750f, 360f)], [new(580f, 340f), new(780f, 340f)]), 0f, 0f, new(30f, -20f, 0f), new(40f, -20f, 0f) },
    };

    private MultiTouch Pad()
    {
        var window = Open(new VLWContainerModel
        {
            Id = "Board",
            Width = 1280f,
            Height = 720f,
            Children =
            [
                new VLWContainerModel
                {
                    Id = "Pad", Width = 400f, Height = 400f, Script = "@" + typeof(MultiTouchProbeScript).FullName,
                    VLWBehaviors = [new VLWBehaviorModel { Type = nameof(MultiTouch) }],
                },
            ],
        });
        // The behaviour is created from the type name in the model, so the instance has to be
        // looked up on the opened element. Single fails if it was not attached exactly once.
        return window.FindChild("Pad", false)!.VLWBehaviors.OfType<MultiTouch>().Single();
    }

    private void Play(ScriptedInput input, int frames)
    {
        // The source has to be set before stepping, because the frames run here are the ones that
        // consume the script from its frame 0.
        Host.Player.InputSource = input;
        Host.Step(frames);
    }

    private static ScriptedInput TwoFingers(Gesture gesture)
    {
        var script = new ScriptedInput();
        Vector2[][] frames = [gesture.Start, gesture.Middle, gesture.End];
        for (var finger = 0; finger < 2; finger++)
        {
            script.Touch(0, finger, TouchPhase.Began, gesture.Start[finger]);
            // Starts at 1 because frame 0 already holds the Began touch; the start positions must
            // not be sent a second time as a move.
            for (var frame = 1; frame < 3; frame++)
            {
                script.Touch(frame, finger, TouchPhase.Moved, frames[frame][finger]);
            }
        }

        return script;
    }

    [Theory]
    [MemberData(nameof(Spreads))]
    public void ScaleQueriesCompareTheFingersSpreadWithThePreviousFrameAndTheStart(Gesture gesture, float distanceDelta, float distanceFromStart, float ratioDelta, float ratioFromStart)
    {
        var pad = Pad();

        // Three steps run exactly the start, middle and end positions, so the delta queries
        // compare end with middle and the others compare end with start.
        Play(TwoFingers(gesture), 3);

        Assert.True(pad.IsMultiTouch());
        Assert.Equal(distanceDelta, pad.GetScaleDistanceDelta(), 3);
        Assert.Equal(distanceFromStart, pad.GetScaleDistanceFromStart(), 3);
        Assert.Equal(ratioDelta, pad.GetScaleRatioDelta(), 3);
        Assert.Equal(ratioFromStart, pad.GetScaleRatioFromStart(), 3);
    }

    [Theory]
    [MemberData(nameof(TurnsAndPans))]
    public void RotationIsSignedByTheSenseOfTheTurnAndTranslationFollowsTheMidpoint(Gesture gesture, float rotationDelta, float rotationFromStart, Vector3 translationDelta, Vector3 translationFromStart)
    {
        var pad = Pad();

        Play(TwoFingers(gesture), 3);

        // Two decimals only, since the eighth-turn positions are themselves rounded to two
        // decimals (100 x cos 45 degrees is taken as 70.71).
        Assert.Equal(rotationDelta, pad.GetRotationDelta(), 2);
        Assert.Equal(rotationFromStart, pad.GetRotationFromStart(), 2);
        Assert.Equal(translationDelta, pad.GetTranslationDelta());
        Assert.Equal(translationFromStart, pad.GetTranslationFromStart());
    }

    [Fact]
    public void WithOneFingerOnlyTheMainTouchQueriesAnswer()
    {
        var pad = Pad();

        // The finger rests during frame 1 and moves in frame 2, the last one run. The step from
        // the previous frame and the distance from the start are therefore the same (30, 20).
        Play(new ScriptedInput().Touch(0, 0, TouchPhase.Began, new Vector2(600f, 300f)).Touch(2, 0, TouchPhase.Moved, new Vector2(630f, 320f)), 3);

        Assert.False(pad.IsMultiTouch());
        Assert.Equal(new Vector3(630f, 320f, 0f), pad.GetMainTouchScreenPosition());
        Assert.Equal(new Vector2(30f, 20f), pad.GetMainTouchScreenPositionDelta());
        Assert.Equal(new Vector2(30f, 20f), pad.GetMainTouchScreenPositionFromStart());
        // With a single finger the two-finger queries return 0 instead of failing, so callers can
        // read them without checking IsMultiTouch first.
        Assert.All(
            [pad.GetScaleDistanceDelta(), pad.GetScaleDistanceFromStart(), pad.GetScaleRatioDelta(), pad.GetScaleRatioFromStart(), pad.GetRotationDelta(), pad.GetRotationFromStart()],
            value => Assert.Equal(0f, value));
        Assert.Equal(Vector3.Zero, pad.GetTranslationDelta());
        Assert.Equal(Vector3.Zero, pad.GetTranslationFromStart());
    }

    [Fact]
    public void WithNoFingerTheMainTouchIsZero()
    {
        var pad = Pad();

        Host.Step(2);

        Assert.Equal(Vector3.Zero, pad.GetMainTouchScreenPosition());
        Assert.Equal(Vector2.Zero, pad.GetMainTouchScreenPositionDelta());
    }

    [Fact]
    public void AFingerOnThePadIsReportedAndOneBegunElsewhereIsNot()
    {
        var pad = Pad();

        // The first drag begins at (100, 100), off the pad, and ends on its centre without writing
        // a line. The second begins on the centre and is followed until its end, although it
        // finishes at x 1200, outside the pad. Where the touch begins decides, not where it goes.
        Play(new ScriptedInput()
            .TouchDrag(0, 0, new Vector2(100f, 100f), new Vector2(640f, 360f), 2)
            .TouchDrag(5, 0, new Vector2(640f, 360f), new Vector2(1200f, 360f), 2), 9);

        Assert.Equal(["TouchStart", "TouchMove", "TouchMove", "TouchEnd"], ScrollJournal.Lines);
        // Once the touch ends, the behaviour drops both its started flag and its target.
        Assert.False(pad.started);
        Assert.Null(pad.target);
    }

    [Fact]
    public void LeavingThePadClearsInTargetWithoutAnEvent()
    {
        var pad = Pad();

        // Only frames 0 and 1 run here, leaving the finger at x 1200, off the pad. The touch still
        // counts as started, since leaving clears inTarget alone. The third position is played by
        // the single step further down.
        Play(new ScriptedInput()
            .Touch(0, 0, TouchPhase.Began, new Vector2(640f, 360f)).Touch(1, 0, TouchPhase.Moved, new Vector2(1200f, 360f))
            .Touch(2, 0, TouchPhase.Moved, new Vector2(650f, 360f)), 2);
        Assert.False(pad.inTarget);
        Assert.True(pad.started);

        Host.Step();
        Assert.True(pad.inTarget);
        // The crossings out and back in appear only as ordinary moves, so a script has to read
        // inTarget to notice them.
        Assert.Equal(["TouchStart", "TouchMove", "TouchMove"], ScrollJournal.Lines);
    }

    [Fact]
    public void AFingerThatGoesDownOnThePadDuringAPinchAlsoStartsTheGesture()
    {
        Pad();

        // Two fingers on the pad held 0.2 s make a pinch; the second lifts and, still tracked, presses again.
        var second = Centre + new Vector2(100f, 0f);
        Play(new ScriptedInput()
            .Touch(0, 0, TouchPhase.Began, Centre).Touch(0, 1, TouchPhase.Began, second)
            .Touch(12, 1, TouchPhase.Ended)
            .Touch(14, 1, TouchPhase.Began, second), 15);

        Assert.True(Pinch.active);
        // The second press brings two MultiStart lines with no MultiEnd between them, so a
        // script's start handler must cope with being called twice. MultiMove is filtered out
        // because it repeats through the gesture; TouchMove is not, and its absence shows that
        // fingers held still send none.
        Assert.Equal(
            ["TouchStart", "TouchStart", "MultiStart", "TouchEnd", "MultiEnd", "TouchStart", "MultiStart", "MultiStart"],
            ScrollJournal.Lines.Where(line => line != "MultiMove"));
    }

    [Fact]
    public void TwoFingersAnywhereMakeAGestureThatStartsMovesEachFrameAndEndsWhenOneLifts()
    {
        var pad = Pad();
        MultiTouch.debugDisplay = true;
        // The counter goes up as a frame is stepped, so script frame 0 will carry the current
        // count plus one.
        var firstFrame = Time.frameCount + 1;

        // Both fingers start off the pad, so no TouchStart is expected. The gesture starts in
        // frame 0, moves in frames 1 and 2, although no finger changes place in frame 2, and ends
        // in frame 3 when the second finger lifts. Frame 4 adds nothing.
        Play(new ScriptedInput()
            .Touch(0, 0, TouchPhase.Began, new Vector2(100f, 100f)).Touch(0, 1, TouchPhase.Began, new Vector2(200f, 100f))
            .Touch(1, 1, TouchPhase.Moved, new Vector2(250f, 100f))
            .Touch(3, 1, TouchPhase.Ended), 5);

        Assert.Equal(["MultiStart", "MultiMove", "MultiMove", "MultiEnd"], ScrollJournal.Lines);
        Assert.False(pad.multiTouchStarted);
        var traces = Host.Log.Texts.Where(t => t.Contains("MultiTouch", StringComparison.Ordinal)).ToList();
        // Only the start and the end are traced; the two moves between them leave no line in the
        // log.
        Assert.Equal(2, traces.Count);
        Assert.EndsWith("# START", traces[0], StringComparison.Ordinal);
        Assert.Contains("Frame " + firstFrame + " # last (<200, 100, 0> - <100, 100, 0>)", traces[0], StringComparison.Ordinal);
        // Positions are printed second finger first. Last and current agree because neither finger
        // moved between frames 2 and 3.
        Assert.Contains("Frame " + (firstFrame + 3) + " # last (<250, 100, 0> - <100, 100, 0>) # curr (<250, 100, 0> - <100, 100, 0>) # END", traces[1], StringComparison.Ordinal);
    }

    [Fact]
    public void AGestureUnderWayAllocatesNothingAFrame()
    {
        var pad = Pad();
        // The whole input is scripted before measuring, so building it is not counted. The fingers
        // are 100 + 2 x (frame % 50) apart: 140 in frame 20, and back to 100 in frame 50. On such
        // a multiple of 50 the distance from the start would be 0, so changed step counts must not
        // make the last assertion read one of those frames.
        var script = new ScriptedInput().Touch(0, 0, TouchPhase.Began, Centre).Touch(0, 1, TouchPhase.Began, Centre + new Vector2(100f, 0f));
        for (var frame = 1; frame < 200; frame++)
        {
            script.Touch(frame, 0, TouchPhase.Moved, Centre - new Vector2(frame % 50, 0f)).Touch(frame, 1, TouchPhase.Moved, Centre + new Vector2(100f + (frame % 50), 0f));
        }

        // The first 20 frames run outside the measurement, so the cost of starting the gesture is
        // not counted.
        Play(script, 20);

        Assert.Equal(0, Helm.Testing.SteadyState.BytesAllocated(() => Host.Step(30)));
        // Shows that the measured frames belonged to a live, changing gesture; an idle behaviour
        // could also allocate nothing.
        Assert.True(pad.multiTouchStarted);
        Assert.NotEqual(0f, pad.GetScaleDistanceFromStart());
    }
}
