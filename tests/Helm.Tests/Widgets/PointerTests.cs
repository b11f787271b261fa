/*
 * Drives WidgetCamera with a scripted mouse and checks which collider it finds and which events
 * the widgets hear. Tests place widgets under overlapping panels, then call Pointer with a screen
 * position and a button state for each pointer frame. Results are read from WidgetCamera or from
 * the Journal, whose lines read name:Event(argument). The order of the Pointer calls matters,
 * since a click or drag depends on the press before it. World x and y equal screen pixels here,
 * and a widget at local (0, 0) stands at pixel (640, 360).
 */
namespace Helm.Tests;

public sealed class PointerTests : WidgetTest
{
    private readonly WidgetPanel back;
    private readonly WidgetPanel front;

    /// <summary>
    /// xUnit builds a new instance for each case, so the panels start afresh. The higher depth puts
    /// front before back where they overlap.
    /// </summary>
    public PointerTests()
    {
        back = new SceneObject("Back", Root.transform).AddComponent<WidgetPanel>();
        back.depth = 1;
        front = new SceneObject("Front", Root.transform).AddComponent<WidgetPanel>();
        front.depth = 2;
    }

    public static TheoryData<string, float, float, string?> Hits => new()
    {
        // what is set up differently, the pointer (screen pixels from the bottom-left), what is hit
        { "", 640f, 360f, "front" },
        { "", 560f, 360f, "back high" },
        { "", 520f, 360f, "back high" },
        { "", 200f, 200f, null },
        { "front panel behind", 640f, 360f, "back high" },
        { "front hidden", 640f, 360f, "back high" },
        { "front collider off", 640f, 360f, "back high" },
        { "front inactive", 640f, 360f, "back high" },
        { "front clipped", 640f, 360f, "back high" },
        { "front clipped", 690f, 360f, "front" },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void The_front_most_visible_unclipped_collider_is_hit(string change, float x, float y, string? hit)
    {
        // Across the screen, back low covers pixels 540 to 740, back high 440 to 640 and front 590
        // to 690. So 560 lies on both back widgets and the higher depth wins, 520 lies on back
        // high alone, and 640 is the very edge of back high, which still counts as a hit.
        Target("back low", back.transform, 200, 100, depth: 0);
        Target("back high", back.transform, 200, 100, new Vector2(-100f, 0f), depth: 5);
        // The front widget gets a nested panel of its own. Its widget depth of 0 is lower than the
        // 5 of back high, yet it wins, because panel depth is compared before widget depth.
        var clipper = new SceneObject("Clipper", front.transform).AddComponent<WidgetPanel>();
        clipper.depth = 3;
        var top = Target("front", clipper.transform, 100, 100, depth: 0);
        switch (change)
        {
            case "front panel behind":
                // This is below the back panel's 1, so back high wins: the nested panel's own
                // depth decides, not the 2 of the panel around it.
                clipper.depth = 0;
                break;
            case "front hidden":
                top.alpha = 0f;
                break;
            case "front collider off":
                top.GetComponent<BoxCollider>()!.enabled = false;
                break;
            case "front inactive":
                top.sceneObject.SetActive(false);
                break;
            case "front clipped":
                clipper.clipping = PanelClipping.SoftClip;
                // Centre 50 and width 60 leave local x 20 to 80 visible, which is pixels 660 to
                // 720. The pointer at 640 therefore falls through to back high, while 690 still
                // hits front.
                clipper.baseClipRegion = new Vector4(50f, 0f, 60f, 100f);
                break;
        }

        Pointer(x, y, held: false);

        Assert.Equal(hit, WidgetCamera.lastHit.collider?.name);
        Assert.Equal(hit is not null, WidgetCamera.isOverUI);
        if (hit is not null)
        {
            // The hit point is the pointer's own pixel on the widget plane, wherever the centre of
            // the collider lies.
            Assert.Equal(new Vector3(x, y, WidgetRoot.PlaneZ), WidgetCamera.lastHit.point);
            Assert.Equal(hit, WidgetCamera.lastHit.transform!.name);
        }
    }

    public static TheoryData<string, bool, bool> BoxChanges => new()
    {
        // what changes between two pointer frames over a bare box, whether the box is hit before and after
        { "a panel added above it", false, true },
        { "the panel above it destroyed", true, false },
        { "moved under a panel", false, true },
        { "moved out of its panel", true, false },
        { "moved away from the pointer", true, false },
        { "the object of its widget switched off", true, true },
        { "its widget's object destroyed", true, true },
        { "a hidden widget added to it", true, false },
        { "another component added to it", true, true },
        { "another component added to it, then its widget's object switched off", true, true },
        { "its box destroyed", true, false },
    };

    /// <summary>What the pointer found on and around a box is looked up again after each change that can alter it.</summary>
    [Theory]
    [MemberData(nameof(BoxChanges))]
    public void A_box_is_hit_as_its_components_and_parents_stand_now(string change, bool before, bool after)
    {
        var holder = new SceneObject("Holder");
        var panel = new SceneObject("Panel").AddComponent<WidgetPanel>();
        // Agrees with the before column: a box is hit only with a panel above it, so the rows that
        // expect a first hit start under the panel and the other two under the bare holder.
        var inPanel = change is "the panel above it destroyed" or "moved out of its panel" or "moved away from the pointer"
            or "the object of its widget switched off" or "its widget's object destroyed" or "a hidden widget added to it"
            or "another component added to it" or "another component added to it, then its widget's object switched off" or "its box destroyed";
        var box = new SceneObject("Box", inPanel ? panel.transform : holder.transform);
        box.transform.position = new Vector3(640f, 360f, 0f);
        box.AddComponent<BoxCollider>().size = new Vector3(100f, 100f, 1f);
        // The widget sits on a child object, so switching off or destroying that object leaves the
        // box itself active and still hit.
        var widget = change is "the object of its widget switched off" or "its widget's object destroyed" or "another component added to it, then its widget's object switched off"
            ? new SceneObject("Label", box.transform).AddComponent<Sprite>()
            : null;

        Pointer(640f, 360f, held: false);
        // Kept as a name now, because the second Pointer call replaces lastHit and the collider
        // may be destroyed by then.
        var hitBefore = WidgetCamera.lastHit.collider?.name;
        switch (change)
        {
            case "a panel added above it":
                holder.AddComponent<WidgetPanel>();
                break;
            case "the panel above it destroyed":
                HelmObject.Destroy(panel);
                break;
            case "moved under a panel":
                box.transform.SetParent(panel.transform);
                break;
            case "moved out of its panel":
                box.transform.SetParent(holder.transform);
                break;
            case "moved away from the pointer":
                box.transform.position = new Vector3(200f, 200f, 0f);
                break;
            case "the object of its widget switched off":
                widget!.sceneObject.SetActive(false);
                break;
            case "its widget's object destroyed":
                HelmObject.Destroy(widget!.sceneObject);
                break;
            case "a hidden widget added to it":
                // A widget on the box's own object decides for the box: at alpha 0 the box is no
                // longer hit.
                box.AddComponent<Sprite>().alpha = 0f;
                break;
            case "another component added to it":
                box.AddComponent<DragRelay>();
                break;
            case "another component added to it, then its widget's object switched off":
                box.AddComponent<DragRelay>();
                // The frame keeps the two changes apart, so the second one meets whatever was
                // looked up after the first.
                Frames(1);
                widget!.sceneObject.SetActive(false);
                break;
            case "its box destroyed":
                HelmObject.Destroy(box.GetComponent<BoxCollider>());
                break;
        }

        Frames(1);
        Pointer(640f, 360f, held: false);

        Assert.Equal(before ? "Box" : null, hitBefore);
        Assert.Equal(after ? "Box" : null, WidgetCamera.lastHit.collider?.name);
    }

    [Fact]
    public void Press_and_release_on_the_same_widget_clicks_and_selects_it()
    {
        Target("ok", front.transform, 100, 50);
        Target("cancel", front.transform, 100, 50, new Vector2(0f, -100f));

        Pointer(640f, 360f, held: false);
        Pointer(640f, 360f, held: true);
        // One pixel each way is too little to start a drag, so the release still clicks.
        Pointer(641f, 361f, held: true);
        Pointer(641f, 361f, held: false);
        Pointer(640f, 260f, held: false);

        Assert.Equal(
            new[] { "ok:Hover(True)", "ok:Press(True)", "ok:Select(True)", "ok:Press(False)", "ok:Click", "ok:Hover(False)", "cancel:Hover(True)" },
            Journal);
        // Hovering over cancel does not move the selection, which stays with the widget last
        // pressed.
        Assert.Equal("ok", WidgetCamera.selectedObject?.name);
    }

    [Fact]
    public void Moving_past_the_threshold_drags_the_pressed_widget_and_no_click_follows()
    {
        Target("handle", front.transform, 100, 100);
        Target("other", front.transform, 100, 100, new Vector2(200f, 0f));

        // No hover frame comes first, so Hover(True) and Press(True) both arise from this one
        // call, in that order.
        Pointer(640f, 360f, held: true);
        Pointer(650f, 360f, held: true);
        // The first Drag carried all 10 pixels moved since the press; this one carries only the
        // step since the last frame, 840 - 650 = 190 and 365 - 360 = 5. The pointer is now on
        // other, which hears nothing until the drag has ended.
        Pointer(840f, 365f, held: true);
        Pointer(840f, 365f, held: false);

        Assert.Equal(
            new[] { "handle:Hover(True)", "handle:Press(True)", "handle:Select(True)", "handle:DragStart", "handle:Drag(10,0)", "handle:Drag(190,5)", "handle:Press(False)", "handle:DragEnd", "handle:Hover(False)", "other:Hover(True)" },
            Journal);
        Assert.False(WidgetCamera.isDragging);
    }

    [Fact]
    public void Releasing_over_another_widget_does_not_click_either()
    {
        Target("a", front.transform, 50, 50);
        Target("b", front.transform, 50, 50, new Vector2(0f, 200f));

        Pointer(640f, 360f, held: true);
        Journal.Clear();
        // Far more than the 200 pixels moved, so no drag can begin, and the click is withheld only
        // because the release lands on b.
        WidgetCamera.dragThreshold = 1000f;
        Pointer(640f, 560f, held: false);

        Assert.DoesNotContain(Journal, line => line.EndsWith(":Click", StringComparison.Ordinal));
        Assert.Contains("a:Press(False)", Journal);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_still_hear()
    {
        Log.Expect("click failed");
        var target = Target("t", front.transform, 50, 50);
        target.sceneObject.AddComponent<Thrower>();
        // Target already put one probe on the object, so the thrower stands between two. Both must
        // journal the click, hence the count of 2 below.
        var probe = target.sceneObject.AddComponent<PointerProbe>();

        Pointer(640f, 360f, held: true);
        Pointer(640f, 360f, held: false);

        Assert.Contains(Log.Lines, l => l.Type == LogType.Exception && l.Text == "click failed");
        Assert.Equal(2, Journal.Count(l => l == "t:Click"));
        Assert.NotNull(probe);
    }

    [Fact]
    public void Widget_colliders_lie_outside_the_game_world()
    {
        var backdrop = Target("backdrop", front.transform, 1280, 720);
        Frames(1);

        Assert.True(backdrop.GetComponent<BoxCollider>()!.bounds.max.Z < -1000f);
        // The ray starts at z -20 and runs away from the backdrop. Its x 5 and y 1 lie within the
        // backdrop's 1280 x 720 area, so a collider placed among the game's own depths would be
        // struck.
        Assert.False(Physics.Raycast(new Ray(new Vector3(5f, 1f, -20f), Vector3.UnitZ), out _, float.PositiveInfinity));
    }

    [Fact]
    public void Trigger_click_delivers_a_click_without_the_pointer()
    {
        var target = Target("menu", front.transform);
        // The whole Journal is compared, so a hover, press or selection sent along with the click
        // would fail the test.
        WidgetCamera.TriggerClick(target.sceneObject);
        Assert.Equal(new[] { "menu:Click" }, Journal);
    }

    /// <summary>
    /// Has a body for the click alone, so the hover and press that lead up to it pass without an
    /// exception.
    /// </summary>
    private sealed class Thrower : Behaviour, IWidgetEvents
    {
        public void OnClick() => throw new InvalidOperationException("click failed");
    }
}
