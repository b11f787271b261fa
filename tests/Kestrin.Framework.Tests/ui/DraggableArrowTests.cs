/*
 * Checks DraggableArrow, a behaviour that lets a widget be dragged by mouse or finger and reports
 * the start, hovering and release through static events. Arrow opens a board with the arrow and a
 * drop zone, Press writes an input script with one entry a frame, and Play feeds it to the host
 * for a number of frames. The constructor turns each event into a line of text, so a test compares
 * the order of the calls as well as their content. The number of frames given to Play decides
 * whether the release is reached.
 */
using System.Numerics;
using Behaviors;
using Framework.Device;
using Framework.VelmWin;
using Helm;

namespace Kestrin.Framework.Tests.ui;

/// <summary>
/// A 101 x 61 arrow at the screen's centre (640, 360) and a 200 x 200 drop zone with a collider to its right (940,
/// 360), dragged by the scripted mouse or, on a touch device, by one scripted finger.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class DraggableArrowTests : ToolkitTest
{
    private static readonly Vector2 Centre = new(640f, 360f);
    /// <summary>
    /// The zone's X of 300 is counted from the board's centre, so on screen it is 640 + 300 = 940.
    /// </summary>
    private static readonly Vector2 OverZone = new(940f, 360f);
    private readonly List<string> events = new();

    /// <summary>
    /// The manager needs its root and camera before a board is opened. The handlers write into this
    /// test's own list, and a release over nothing passes null, which is written as "none".
    /// </summary>
    public DraggableArrowTests()
    {
        Manager.UIRoot = Root.sceneObject;
        Manager.Camera = Root.GetComponentInChildren<Camera>();
        DraggableArrow.OnStartDragging += arrow => events.Add("start");
        DraggableArrow.OnDragHoverStart += (arrow, hovered) => events.Add("hover " + hovered?.name);
        DraggableArrow.OnDragHoverStop += (arrow, hovered) => events.Add("stop " + hovered?.name);
        DraggableArrow.OnDragHoverReleased += (arrow, hovered) => events.Add("released " + (hovered?.name ?? "none"));
    }

    private DraggableArrow Arrow(bool touchDevice = false)
    {
        // The kind of device is set before the window opens, so the behaviour finds it already
        // decided when it is created.
        PlatformHelper.IsTouchDevice = touchDevice;
        var window = Open(new VLWContainerModel
        {
            Id = "Board",
            Width = 1280f,
            Height = 720f,
            Children =
            [
                new VLWContainerModel { Id = "Arrow", Width = 101f, Height = 61f, VLWBehaviors = [new VLWBehaviorModel { Type = nameof(DraggableArrow) }] },
                new VLWContainerModel { Id = "Zone", X = 300f, Width = 200f, Height = 200f },
            ],
        });
        window.FindChild("Zone", false)!.AddBoxCollider();
        var arrow = window.FindChild("Arrow", false)!.VLWBehaviors.OfType<DraggableArrow>().Single();
        // One frame runs before any input, so the first scripted press meets a board that is
        // already laid out.
        Host.Step();
        return arrow;
    }

    /// <summary>A press at <paramref name="from"/>, held and moved to each point a frame, released at the last one.</summary>
    private static ScriptedInput Press(bool touch, Vector2 from, params Vector2[] path)
    {
        var script = new ScriptedInput();
        if (touch)
        {
            script.Touch(0, 0, TouchPhase.Began, from);
            for (var i = 0; i < path.Length; i++)
            {
                script.Touch(i + 1, 0, TouchPhase.Moved, path[i]);
            }

            // The press is frame 0, the points are frames 1 to n and the release is frame n + 1,
            // so a path of one point needs three frames to be played to its end.
            return script.Touch(path.Length + 1, 0, TouchPhase.Ended);
        }

        script.Mouse(0, from).MouseButton(0, 0, true);
        for (var i = 0; i < path.Length; i++)
        {
            script.Mouse(i + 1, path[i]);
        }

        return script.MouseButton(path.Length + 1, 0, false);
    }

    private void Play(ScriptedInput input, int frames)
    {
        Host.Player.InputSource = input;
        Host.Step(frames);
    }

    /// <summary>The arrow's world x and y are screen pixels, within the rounding of the UI plane's far-off z.</summary>
    private static void AssertNear(Vector2 expected, Vector3 position)
    {
        Assert.Equal(expected.X, position.X, 0.05f);
        Assert.Equal(expected.Y, position.Y, 0.05f);
    }

    [Theory]
    [InlineData(590f, 360f, true)] // left side, 640 - 101 / 2 cut to 50: inside
    [InlineData(689f, 360f, true)]
    [InlineData(690f, 360f, false)] // right side: outside
    [InlineData(589f, 360f, false)]
    [InlineData(640f, 330f, true)] // bottom side, 360 - 61 / 2 cut to 30: inside
    [InlineData(640f, 390f, false)] // top side: outside
    public void APressStartsADragOnlyInsideTheWidgetLowerSidesIncludedUpperSidesNot(float x, float y, bool starts)
    {
        Arrow();

        Play(Press(false, new Vector2(x, y)), 1);

        // One frame is enough, because the drag starts with the press itself and needs no
        // movement.
        Assert.Equal(starts ? ["start"] : [], events);
    }

    /// <summary>
    /// Each axis is judged alone: 49 and 49 make about 69 pixels of distance and still do not move
    /// the arrow, while 50 on one axis does, in either direction.
    /// </summary>
    [Theory]
    [InlineData(false, 49f, 49f, false)]
    [InlineData(false, 50f, 0f, true)]
    [InlineData(false, 0f, -50f, true)]
    [InlineData(true, -49f, 49f, false)]
    [InlineData(true, -50f, 0f, true)]
    [InlineData(true, 0f, 50f, true)]
    public void TheArrowFollowsThePointerOnceItMovedFiftyPixelsOnEitherAxis(bool touchDevice, float dx, float dy, bool follows)
    {
        var arrow = Arrow(touchDevice);
        var target = Centre + new Vector2(dx, dy);

        // The way is split in two, so a row with 50 moves only 25 a frame; the distance must be
        // counted from the press and not from the frame before. Three frames stop short of the
        // release, which would send the arrow home.
        Play(Press(touchDevice, Centre, Centre + new Vector2(dx / 2f, dy / 2f), target), 3);

        AssertNear(follows ? target : Centre, arrow.transform.position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ReleasedOverNothingItReportsNoneAndGoesHome(bool touchDevice)
    {
        var arrow = Arrow(touchDevice);
        var home = arrow.transform.localPosition;

        // Two frames play the press and the move, so the arrow is still held at its new place; the
        // next step plays the release.
        Play(Press(touchDevice, Centre, new Vector2(640f, 600f)), 2);
        AssertNear(new Vector2(640f, 600f), arrow.transform.position);
        Host.Step();

        Assert.Equal(["start", "released none"], events);
        Assert.Equal(home, arrow.transform.localPosition);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HoveringTheZoneIsReportedOnEnterAndLeaveAndTheReleaseNamesIt(bool touchDevice)
    {
        var arrow = Arrow(touchDevice);

        // The second point lies 10 pixels further inside the zone and must not report a new hover.
        // The third, at y 650, is above the zone's upper edge at 460, so it ends the first hover.
        // Six frames include the release.
        Play(Press(touchDevice, Centre, OverZone, OverZone + new Vector2(10f, 0f), new Vector2(940f, 650f), OverZone), 6);

        Assert.Equal(["start", "hover Zone", "stop Zone", "hover Zone", "released Zone"], events);
        AssertNear(Centre, arrow.transform.position);
    }

    [Fact]
    public void ASecondFingerStopsTheTouchDragAndACancelledTouchIsLeftAlone()
    {
        var arrow = Arrow(touchDevice: true);

        Play(new ScriptedInput()
            .Touch(0, 0, TouchPhase.Began, Centre)
            .Touch(1, 1, TouchPhase.Began, new Vector2(100f, 100f))
            .Touch(1, 0, TouchPhase.Moved, OverZone)
            .Touch(2, 1, TouchPhase.Canceled)
            .Touch(3, 0, TouchPhase.Canceled), 4);

        // The first finger moves over the zone in the same frame in which the second comes down,
        // yet no hover follows, and the cancelled touch reports no release.
        Assert.Equal(["start"], events);
        AssertNear(Centre, arrow.transform.position);
    }

    [Fact]
    public void WithoutAWidgetTheErrorNamesTheObjectAndPressesAreIgnored()
    {
        var bare = new SceneObject("Bare");
        bare.transform.SetParent(Root.transform, false);
        // The error must be expected before the component is added, since adding it may already
        // log the message.
        Host.Log.Expect(DraggableArrow.MissingWidgetError + "Bare");
        bare.AddComponent<DraggableArrow>();

        Play(Press(false, Centre, OverZone), 3);

        Assert.Contains(DraggableArrow.MissingWidgetError + "Bare", Host.Log.Errors);
        Assert.Empty(events);
    }

    [Fact]
    public void TheBoundDataIsCopiedAtEachUpdate()
    {
        var arrow = Arrow();
        // Setting the context on the element is not enough; the behaviour takes it over when the
        // element updates.
        arrow.Element!.DataContext = "card 7";

        arrow.Element.Update();

        Assert.Equal("card 7", arrow.DataContext);
    }

    [Fact]
    public void ADragUnderWayAllocatesNothingAFrame()
    {
        var arrow = Arrow();
        var script = new ScriptedInput().Mouse(0, Centre).MouseButton(0, 0, true);
        for (var frame = 1; frame < 200; frame++)
        {
            // The pointer swings between 940 and 950, so the arrow moves every frame but stays
            // over the zone and raises no new event.
            script.Mouse(frame, OverZone + new Vector2(frame % 2 * 10f, 0f));
        }

        // These frames bring the drag under way first, so the allocations of the start and of the
        // first hover are not measured.
        Play(script, 20);

        Assert.Equal(0, Helm.Testing.SteadyState.BytesAllocated(() => Host.Step(30)));
        // The list has not grown since the hover began, and the arrow is away from its centre, so
        // the measured frames belonged to a running drag.
        Assert.Equal(["start", "hover Zone"], events);
        Assert.NotEqual(Centre.X, arrow.transform.position.X);
    }
}
