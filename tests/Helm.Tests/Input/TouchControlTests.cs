/*
 * Checks the on-screen stick and button, TouchJoystick and TouchButton, and the TouchControls
 * reads that games use in place of Input. Tests add controls to the scene, set a script as the
 * input source, run frames, and then compare the control's own state with the values TouchControls
 * gives. The controls answer to fingers, keys and gamepads alike, so several tests check which
 * source wins or is ignored. Commands and HatCentre look at the last drawn frame, so they need at
 * least one frame to have run.
 */
namespace Helm.Tests;

public class TouchControlTests : EngineTest
{
    // On the 1280 x 720 test screen the stick's centre is at (192, 180) and its radius 86.4 pixels.
    private static readonly Vector2 StickCentre = new(192f, 180f);
    /// <summary>
    /// As shares of the screen, the radius is 0.12 of the height (0.12 x 720 = 86.4) and the centre
    /// lies at 0.15 of the width and 0.25 of the height.
    /// </summary>
    private const float StickRadius = 86.4f;

    /// <summary>
    /// Half the radius, 43.2, gives 0.5. A drag past the rim is cut to length 1 but keeps its
    /// direction, so (-200, 200) gives 0.7071 on each axis and not a full 1.
    /// </summary>
    public static TheoryData<Vector2, float, float> DragCases => new()
    {
        { new Vector2(43.2f, 0f), 0.5f, 0f },
        { new Vector2(0f, -86.4f), 0f, -1f },
        { new Vector2(300f, 0f), 1f, 0f },
        { new Vector2(-200f, 200f), -0.7071f, 0.7071f },
    };

    [Theory]
    [MemberData(nameof(DragCases))]
    public void AScriptedDragDrivesTheStickToKnownAxisValues(Vector2 drag, float horizontal, float vertical)
    {
        var stick = AddStick();
        Player.InputSource = new ScriptedInput().Drag(0, StickCentre, StickCentre + drag, 5);

        // The five-step drag presses in frame 0, arrives in frame 5 and releases in frame 6. Six
        // frames therefore stop with the finger at its end point and still down, and the single
        // frame below lets it go.
        Frames(6);

        Assert.Equal(horizontal, TouchControls.GetAxis("Horizontal"), 3);
        Assert.Equal(vertical, TouchControls.GetAxis("Vertical"), 3);
        Assert.Equal(0, stick.fingerId);
        Assert.True(stick.isPressed);

        Frames(1);
        Assert.Equal(-1, stick.fingerId);
        Assert.Equal(0f, TouchControls.GetAxis("Horizontal"));
    }

    [Fact]
    public void AFingerThatBeganOutsideTheStickDoesNotMoveIt()
    {
        var stick = AddStick();
        // The finger starts 5 pixels beyond the rim and has reached the centre, still down, after
        // the four frames. Only the place where it began can keep the stick from taking it.
        Player.InputSource = new ScriptedInput().Drag(0, StickCentre + new Vector2(StickRadius + 5f, 0f), StickCentre, 3);

        Frames(4);

        Assert.Equal(-1, stick.fingerId);
        Assert.Equal(Vector2.Zero, stick.value);
    }

    [Theory]
    [InlineData(KeyCode.D, 1f, 0f)]
    [InlineData(KeyCode.LeftArrow, -1f, 0f)]
    [InlineData(KeyCode.W, 0f, 1f)]
    [InlineData(KeyCode.DownArrow, 0f, -1f)]
    public void TheKeyboardMovesTheStickInTheFrameItIsRead(KeyCode key, float horizontal, float vertical)
    {
        var stick = AddStick();
        // The key goes down in frame 1, so the first frame gives a reading at rest to compare
        // with.
        Player.InputSource = new ScriptedInput().Key(1, key, true);
        Frames(1);
        Assert.Equal(Vector2.Zero, stick.value);

        Frames(1);

        Assert.Equal(new Vector2(horizontal, vertical), stick.value);
        Assert.Equal(horizontal, TouchControls.GetAxis("Horizontal"));
        Assert.Equal(vertical, TouchControls.GetAxis("Vertical"));
        var hat = HatCentre(stick);
        Assert.Equal(StickCentre.X + (horizontal * StickRadius), hat.X, 2);
        // Drawing counts y from the top while the stick's centre is given from the bottom, hence
        // the subtraction from 720. With W held the hat is at 720 - 180 - 86.4 = 453.6.
        Assert.Equal(720f - StickCentre.Y - (vertical * StickRadius), hat.Y, 2);
    }

    [Fact]
    public void TheShotStickFollowsTheRightStickAndHoldsItsKey()
    {
        var shot = AddStick(new Vector2(0.85f, 0.25f));
        shot.horizontalAxis = "ShootHorizontal";
        shot.verticalAxis = "ShootVertical";
        shot.pressKey = KeyCode.X;
        // The stick is pushed for frames 0 and 1 and centred in frame 2, which gives one frame
        // each of pressed, held and released.
        Player.InputSource = new ScriptedInput().PadAxis(0, 0, GamepadAxis.RightY, 1f).PadAxis(2, 0, GamepadAxis.RightY, 0f);

        Frames(1);
        Assert.Equal(1f, TouchControls.GetAxis("ShootVertical"));
        Assert.True(TouchControls.GetKeyDown(KeyCode.X));
        // The press key is held only for those who ask TouchControls. The plain keyboard state in
        // Input does not change.
        Assert.False(Input.GetKey(KeyCode.X));

        Frames(1);
        Assert.True(TouchControls.GetKey(KeyCode.X));
        Assert.False(TouchControls.GetKeyDown(KeyCode.X));

        Frames(1);
        Assert.True(TouchControls.GetKeyUp(KeyCode.X));
        Assert.Equal(0f, TouchControls.GetAxis("ShootVertical"));
    }

    [Fact]
    public void AButtonIsHeldByAFingerTheKeyboardOrAGamepad()
    {
        var pass = new SceneObject("pass").AddComponent<TouchButton>();
        pass.anchor = new Vector2(0.85f, 0.25f);
        pass.key = KeyCode.M;
        pass.gamepadButton = GamepadButton.South;
        // Read after the anchor is set, so that the tap lands where the button now stands.
        var tap = pass.center;
        // The finger, the key and the gamepad each get their turn with released frames between
        // them, so each must produce a press of its own: frames 0, 4 and 7.
        Player.InputSource = new ScriptedInput()
            .Mouse(0, tap).MouseButton(0, 0, true).MouseButton(2, 0, false)
            .Key(4, KeyCode.M, true).Key(5, KeyCode.M, false)
            .PadButton(7, 0, GamepadButton.South, true);
        var downs = new List<int>();
        var held = new List<bool>();
        for (var frame = 0; frame < 8; frame++)
        {
            Frames(1);
            if (TouchControls.GetKeyDown(KeyCode.M))
            {
                downs.Add(frame);
            }

            held.Add(pass.isPressed && TouchControls.GetKey(KeyCode.M));
        }

        Assert.Equal([0, 4, 7], downs);
        Assert.Equal([true, true, false, false, true, false, false, true], held);
    }

    [Fact]
    public void AReleasedStickFadesOutWhenAskedAndComesBackWhenUsed()
    {
        var stick = AddStick();
        stick.fadeOutWhenReleased = true;
        Frames(1);
        // A stick that has not been used is hidden after the first frame, without a slow fade, and
        // a hidden stick sends nothing to be drawn.
        Assert.Equal(0f, stick.visibility);
        Assert.DoesNotContain(Commands(), c => c.source == stick);

        Player.InputSource = new ScriptedInput().Hold(KeyCode.D, 0, 30);
        Frames(1, 0.1f);
        // 0.1 s brings it to 0.4, so a full fade in takes 0.25 s. The next 0.2 s would pass 1, and
        // the value stops there.
        Assert.Equal(0.4f, stick.visibility, 3);
        Frames(2, 0.1f);
        Assert.Equal(1f, stick.visibility);

        // Held for 30 frames in all, then 0.25 s to fade.
        Frames(27 + 12, 0.02f);
        // Three of the 30 held frames were played above and 27 here, so 12 frames of fading have
        // passed. That is 0.24 s of the 0.25 s and leaves about 0.04, which the next frame uses
        // up.
        Assert.True(stick.visibility > 0f);
        Frames(1, 0.02f);
        Assert.Equal(0f, stick.visibility);
    }

    [Fact]
    public void AStickDisabledWhileTouchIsInactiveHidesAndTakesNoFingerButStillReadsKeys()
    {
        var stick = AddStick();
        stick.disableWhenTouchInactive = true;
        TouchControls.touchScreenActive = false;
        Player.InputSource = new ScriptedInput().Drag(0, StickCentre, StickCentre + new Vector2(40f, 0f), 3).Key(5, KeyCode.A, true);

        // The drag is still down at its end after four frames, so a stick that took fingers would
        // show a value here.
        Frames(4);
        Assert.Equal(-1, stick.fingerId);
        Assert.Equal(Vector2.Zero, stick.value);
        Assert.DoesNotContain(Commands(), c => c.source == stick);

        // Frame 4 releases the drag and frame 5 presses A, so the reading comes from the key
        // alone.
        Frames(2);
        Assert.Equal(-1f, TouchControls.GetAxis("Horizontal"));
    }

    [Fact]
    public void OneFingerWorksOnlyOneOfTwoOverlappingControls()
    {
        // Both sticks keep the default anchor and so lie on top of each other. The finger goes to
        // the one added first, and the second is given other axes so that its value can be read
        // apart.
        var first = AddStick();
        var second = AddStick();
        second.horizontalAxis = "ShootHorizontal";
        second.verticalAxis = "ShootVertical";
        Player.InputSource = new ScriptedInput().Drag(0, StickCentre, StickCentre + new Vector2(40f, 0f), 3);

        Frames(3);

        Assert.Equal(0, first.fingerId);
        Assert.Equal(-1, second.fingerId);
        Assert.Equal(0f, TouchControls.GetAxis("ShootHorizontal"));
    }

    [Fact]
    public void WithoutAStickTheAxisIsTheNamedInputAxis()
    {
        // There is no stick in this scene, so the value has to come from the named axis that L
        // drives.
        Backend.Input.SetKey(KeyCode.L, true);
        Frames(1);

        Assert.Equal(1f, TouchControls.GetAxis("ShootHorizontal"));
    }

    [Fact]
    public void WorkingTheControlsAllocatesNothing()
    {
        AddStick();
        var shot = AddStick(new Vector2(0.85f, 0.25f));
        shot.horizontalAxis = "ShootHorizontal";
        shot.verticalAxis = "ShootVertical";
        var script = new ScriptedInput();
        for (var i = 0; i < 200; i += 20)
        {
            // Each 20-frame round has a drag of 8 + 2 = 10 frames with L held beside it, then a
            // pause, so the measured frames include pressing, moving, releasing and resting.
            script.Drag(i, StickCentre, StickCentre + new Vector2(30f, 10f), 8).Hold(KeyCode.L, i, 10);
        }

        Player.InputSource = script;
        // Plays one whole round first, so that each of those states has occurred once before
        // memory is measured.
        Frames(20);
        var sum = 0f;

        var bytes = SteadyState.BytesAllocated(() =>
        {
            for (var i = 0; i < 40; i++)
            {
                Frames(1);
                sum += TouchControls.GetAxis("Horizontal") + TouchControls.GetAxis("ShootHorizontal") + (TouchControls.GetKeyDown(KeyCode.M) ? 1f : 0f);
            }
        });

        Assert.Equal(0, bytes);
        // Shows that the sticks really moved during the measured frames, as idle controls would
        // pass the memory check too.
        Assert.True(sum > 0f);
    }

    /// <summary>
    /// Without an anchor the stick keeps its default place, the one StickCentre describes. Tests
    /// that drag from StickCentre depend on this.
    /// </summary>
    private static TouchJoystick AddStick(Vector2? anchor = null)
    {
        var stick = new SceneObject("stick").AddComponent<TouchJoystick>();
        if (anchor is { } at)
        {
            stick.anchor = at;
        }

        return stick;
    }

    private List<DrawCommand2D> Commands() => [.. Backend.LastFrame!.drawList2D.commands];

    /// <summary>The centre of the hat's quad (the stick's second), in pixels from the top-left.</summary>
    private Vector2 HatCentre(TouchJoystick stick)
    {
        var list = Backend.LastFrame!.drawList2D;
        // Single throws unless exactly one command comes from this stick, so a hidden stick or one
        // drawn in several commands fails here.
        var command = list.commands.Single(c => c.source == stick);
        // A quad has four vertices, so skipping four passes over the stick's first quad.
        var hat = list.vertices.Slice(command.firstVertex + 4, 4);
        // Corners 0 and 2 lie opposite each other, so their midpoint is the centre of the quad.
        return (hat[0].position + hat[2].position) / 2f;
    }
}
