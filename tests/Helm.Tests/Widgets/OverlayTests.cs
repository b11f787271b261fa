namespace Helm.Tests;

/// <summary>
/// A window of widgets, a canvas screen and a touch button over the same spot of the screen: where the window's
/// panel is in the overlay it must be drawn above the other two and take the pointer before them; elsewhere the
/// order between the kits stays what it was.
/// </summary>
public sealed class OverlayTests : WidgetTest
{
    private readonly WidgetPanel window;
    private readonly Sprite button;
    private readonly TouchButton pass;

    public OverlayTests()
    {
        window = new SceneObject("Window", Root.transform).AddComponent<WidgetPanel>();

        // The button sits in a panel of its own inside the window, as the lists of a window do.
        var inner = new SceneObject("Inner", window.transform).AddComponent<WidgetPanel>();
        inner.depth = 5;
        button = Target("button", inner.transform, 200, 200);

        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.sortingOrder = 10;
        var owner = new SceneObject("screen", canvas.transform);
        owner.AddComponent<RectTransform>().sizeDelta = new Vector2(800f, 600f);
        owner.AddComponent<Image>();
        owner.AddComponent<CanvasProbe>();

        pass = new SceneObject("pass").AddComponent<TouchButton>();
        pass.anchor = new Vector2(0.5f, 0.5f);
        pass.key = KeyCode.M;
        new SceneObject("Gui").AddComponent<GuiText>();
    }

    [Theory]
    [InlineData(false, new[] { "button", "screen", "pass", "gui" })]
    [InlineData(true, new[] { "screen", "pass", "button", "gui" })]
    public void An_overlay_window_draws_above_the_canvases_and_touch_controls_and_below_the_gui(bool overlay, string[] backToFront)
    {
        window.overlay = overlay;
        Frames(1);

        var drawn = DrawList.commands.Select(c => c.source switch
        {
            Sprite => "button",
            Image => "screen",
            TouchButton => "pass",
            null when c.kind == DrawKind2D.TextRun => "gui",
            _ => "other",
        });
        Assert.Equal(backToFront, drawn.Distinct());
    }

    public static TheoryData<bool, float, string[], bool> Presses => new()
    {
        // overlay, pointer x (y at the screen's middle), the pointer events seen, whether the touch button is held
        { false, 640f, ["button:Hover(True)", "screen:Enter", "button:Press(True)", "button:Select(True)", "screen:Down"], true },
        { true, 640f, ["button:Hover(True)", "button:Press(True)", "button:Select(True)"], false },
        { true, 900f, ["screen:Enter", "screen:Down"], false },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void An_overlay_window_takes_a_press_before_the_canvas_and_touch_button_under_it(bool overlay, float x, string[] events, bool passHeld)
    {
        window.overlay = overlay;
        Frames(1);

        Pointer(x, 360f, held: false);
        Pointer(x, 360f, held: true);

        Assert.Equal(events, Journal);
        Assert.Equal(passHeld, pass.isPressed);
        Assert.Equal(passHeld, TouchControls.GetKey(KeyCode.M));
        Assert.Equal(overlay && x == 640f, WidgetCamera.isOverOverlay);
    }

    [Fact]
    public void A_canvas_under_an_overlay_window_takes_the_pointer_again_once_the_window_is_gone()
    {
        window.overlay = true;
        Pointer(640f, 360f, held: false);
        button.sceneObject.SetActive(false);

        Pointer(640f, 360f, held: true);

        Assert.Equal(["button:Hover(True)", "screen:Enter", "screen:Down"], Journal);
        Assert.True(pass.isPressed);
    }

    /// <summary>One immediate-mode label, to show that the GUI stays in front of everything.</summary>
    private sealed class GuiText : Behaviour
    {
        protected override void OnGUI() => Gui.Label(new Rect(600f, 340f, 80f, 40f), "gui");
    }
}
