/*
 * Drives the DragAndDrop and ScrollBehaviour touch behaviours through windows built from models,
 * using scripted pointer input played frame by frame. Probe scripts attached to the elements write
 * what they are told into static journals, which the tests compare with the expected sequence.
 * Zones and ScrollPad build the two layouts, and Play feeds input to the host's player. The slide
 * test calls the touch handlers directly instead, to control the exact distance moved.
 */
using System.Numerics;
using Behaviors;
using Framework.VelmWin;
using Helm;

namespace Kestrin.Framework.Tests.ui;

/// <summary>The touch behaviours driven by scripted pointer input on a 1280 x 720 screen laid out one unit a pixel.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class BehaviourTests : ToolkitTest
{
    /// <summary>
    /// Elements are placed relative to the screen centre at (640, 360), so the zones at X -300 and
    /// 300 have their centres at 340 and 940.
    /// </summary>
    private static readonly Vector2 LeftAt = new(340f, 360f);
    private static readonly Vector2 RightAt = new(940f, 360f);

    public BehaviourTests()
    {
        // The journals are static and outlive a test, so lines left by an earlier one would
        // corrupt the expected sequences.
        ScrollJournal.Lines.Clear();
        ScrollBehaviourProbeScript.Amounts.Clear();
    }

    /// <summary>Two drop zones left and right of the centre; a draggable token in the left one.</summary>
    private VLWContainer Zones()
    {
        var window = Open(new VLWContainerModel
        {
            Id = "Zones",
            Width = 1280f,
            Height = 720f,
            Children =
            [
                new VLWContainerModel
                {
                    Id = "Left", X = -300f, Width = 300f, Height = 300f,
                    Children =
                    [
                        new VLWContainerModel
                        {
                            Id = "Token", Width = 100f, Height = 100f, Script = "@" + typeof(DragProbeScript).FullName,
                            VLWBehaviors = [new VLWBehaviorModel { Type = nameof(DragAndDrop) }],
                        },
                    ],
                },
                new VLWContainerModel { Id = "Right", X = 300f, Width = 300f, Height = 300f },
            ],
        });
        // Gives the right zone a collider so that a pointer released over it can find it as the
        // drop target.
        window.FindChild("Right", false)!.AddBoxCollider();
        return window;
    }

    private void Play(ScriptedInput input, int frames)
    {
        // Frame numbers in a script count from the start of each playback. The source is removed
        // afterwards, so later host steps run without scripted input.
        Host.Player.InputSource = input;
        Host.Step(frames);
        Host.Player.InputSource = null;
    }

    [Fact]
    public void A_token_dragged_from_one_container_and_dropped_on_the_other_moves_there()
    {
        var window = Zones();
        var token = window.FindChild("Token", true)!;
        var right = (VLWContainer)window.FindChild("Right", false)!;

        // Six steps cover 600 pixels, 100 each. The token reaches only 50 pixels from its centre,
        // so the very first step leaves it, giving "Out" right after the first "Move" and six
        // moves in all.
        Play(new ScriptedInput().Mouse(0, LeftAt).Drag(1, LeftAt, RightAt, 6).MouseButton(9, 0, false), 12);

        Assert.Equal(["Start Token", "Move", "Out", "Move", "Move", "Move", "Move", "Move", "End Right"], ScrollJournal.Lines);
        Assert.Same(right, token.Parent);
        // The logical parent and the scene hierarchy are separate links, and a drop has to change
        // both.
        Assert.Same(right.UISceneObject!.transform, token.UISceneObject!.transform.parent);
        Assert.False(token.VLWBehaviors.OfType<DragAndDrop>().Single().started);
    }

    [Fact]
    public void A_drag_begun_elsewhere_is_ignored_and_coming_back_over_the_token_is_reported_once()
    {
        Zones();

        // The first gesture starts over the right zone and ends on the token, so it must leave no
        // lines. The second starts on the token, goes 300 pixels away and returns in steps of 150,
        // which puts only the last step back over it, hence a single "Back".
        Play(new ScriptedInput()
            .Mouse(0, RightAt).Drag(1, RightAt, LeftAt, 3).MouseButton(5, 0, false)
            .Mouse(7, LeftAt).Drag(8, LeftAt, LeftAt + new Vector2(300f, 0f), 2).Drag(11, LeftAt + new Vector2(300f, 0f), LeftAt, 2).MouseButton(14, 0, false), 16);

        Assert.Equal(["Start Token", "Move", "Out", "Move", "Move", "Move", "Back", "End Token"], ScrollJournal.Lines);
    }

    [Fact]
    public void A_release_while_the_token_is_not_interactive_leaves_the_drag_under_way()
    {
        var token = Zones().FindChild("Token", true)!;
        var drag = token.VLWBehaviors.OfType<DragAndDrop>().Single();

        Play(new ScriptedInput().Mouse(0, LeftAt).MouseButton(1, 0, true), 3);
        // Interaction is switched off between press and release, so the release never reaches the
        // drag: no "End" line appears and started stays true.
        token.UserInteractionEnabled = false;
        Play(new ScriptedInput().Mouse(0, LeftAt).MouseButton(0, 0, false), 2);

        Assert.Equal(["Start Token"], ScrollJournal.Lines);
        Assert.True(drag.started);
    }

    /// <summary>
    /// 54 / 1080 is 0.05 and 20 / 1920 is about 0.010417; at density 160 both expected amounts are
    /// 6.25 times that, 0.3125 and 0.065104. The axis outside the chosen direction is reported as
    /// zero.
    /// </summary>
    public static TheoryData<VLWScrollMovement, float, float> Slides => new()
    {
        // direction, the amount reported for 54 pixels right and 20 up on a 1080 x 1920 screen of density 160
        { VLWScrollMovement.Horizontal, 0.3125f, 0f },
        { VLWScrollMovement.Vertical, 0f, 0.065104f },
        { VLWScrollMovement.Unrestricted, 0.3125f, 0.065104f },
    };

    [Theory]
    [MemberData(nameof(Slides))]
    public void A_slide_is_reported_over_the_screen_size_and_density_along_the_direction(VLWScrollMovement direction, float x, float y)
    {
        Host.Backend.Window.width = 1080;
        Host.Backend.Window.height = 1920;
        Host.Backend.Window.dpi = 160f;
        // Runs a frame with the new window size and density before the pad is laid out and its
        // screen position is read.
        Host.Step();
        var behaviour = ScrollPad();
        behaviour.Direction = direction;
        var centre = behaviour.Element!.GetScreenPos();

        behaviour.HandleOnTouchBegan(behaviour.sceneObject, centre, centre);
        Assert.True(behaviour.HandleOnTouchMoved(new Vector3(54f, 20f, 0f), centre, centre, default));

        Assert.Equal(x, behaviour.SlideMove.X, 5);
        Assert.Equal(y, behaviour.SlideMove.Y, 5);
        // The touch itself reports a zero amount first, so a script sees a reset before the first
        // slide.
        Assert.Equal([Vector2.Zero, behaviour.SlideMove], ScrollBehaviourProbeScript.Amounts);
    }

    [Fact]
    public void After_the_finger_lifts_the_amount_decays_to_zero_over_the_drag_time_and_a_new_touch_stops_it()
    {
        var behaviour = ScrollPad();
        var centre = new Vector2(640f, 360f);

        // Playback stops on the release frame, so the amount read next is the one at lifting,
        // before the decay has had time to run.
        Play(new ScriptedInput().Mouse(0, centre).Drag(1, centre, centre + new Vector2(60f, 0f), 2).MouseButton(4, 0, false), 5);
        Assert.Equal(["Started", "Ended"], ScrollJournal.Lines);
        var lifted = behaviour.SlideMove.X;
        Assert.True(lifted > 0f);

        Host.StepSeconds(0.15);
        // After 0.15 s the amount must have dropped by at least a tenth without reaching zero; 0.2
        // s later it must be exactly zero.
        Assert.InRange(behaviour.SlideMove.X, 0.01f, lifted * 0.9f);
        Host.StepSeconds(0.2);
        Assert.Equal(Vector2.Zero, behaviour.SlideMove);
        Assert.Equal(Vector2.Zero, ScrollBehaviourProbeScript.Amounts[^1]);

        Play(new ScriptedInput().Mouse(0, centre).Drag(1, centre, centre + new Vector2(60f, 0f), 1).MouseButton(3, 0, false), 4);
        // Leaves the decay under way when the new press comes; the journal is then cleared so that
        // it holds only what follows.
        Host.StepSeconds(0.05);
        ScrollBehaviourProbeScript.Amounts.Clear();
        Play(new ScriptedInput().Mouse(0, centre).MouseButton(1, 0, true), 8);
        var pressedAt = ScrollBehaviourProbeScript.Amounts.IndexOf(Vector2.Zero);
        Assert.True(pressedAt >= 0);
        // The press on frame 1 reports zero. Any later non-zero amount would mean the old decay
        // was still running behind the new touch.
        Assert.All(ScrollBehaviourProbeScript.Amounts.Skip(pressedAt), amount => Assert.Equal(Vector2.Zero, amount));
        Assert.Equal(Vector2.Zero, behaviour.SlideMove);
    }

    private ScrollBehaviour ScrollPad()
    {
        var window = Open(new VLWContainerModel
        {
            Id = "Pad",
            Width = 1280f,
            Height = 720f,
            Children =
            [
                new VLWContainerModel
                {
                    Id = "Surface", Width = 400f, Height = 300f, Script = "@" + typeof(ScrollBehaviourProbeScript).FullName,
                    VLWBehaviors = [new VLWBehaviorModel { Type = nameof(ScrollBehaviour) }],
                },
            ],
        });
        // Returns the behaviour rather than the element, since tests read its SlideMove and call
        // its handlers; Single fails at once if the model did not create exactly one.
        return window.FindChild("Surface", false)!.VLWBehaviors.OfType<ScrollBehaviour>().Single();
    }
}
