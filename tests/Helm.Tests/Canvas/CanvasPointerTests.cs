/*
 * Checks how mouse input reaches canvas objects, by laying out overlapping images and comparing
 * the events that CanvasProbe writes to the shared Journal. The base class supplies a 1280 by 720
 * screen and a root canvas, and its Pointer method sets the mouse and runs a frame, so a gesture
 * is a series of Pointer calls. A frame is run after the scene is built and before the first
 * pointer step.
 */
namespace Helm.Tests;

public sealed class CanvasPointerTests : CanvasTest
{
    public static TheoryData<string, string?> Routes => new()
    {
        // what is set up differently, the object whose probe takes the press at the screen's centre
        { "", "front" },
        { "front canvas lower", "back" },
        { "front canvas disabled", "back" },
        { "front group lets the pointer through", "back" },
        { "front group faded but blocking", "front" },
        { "front image not a raycast target", "back" },
        { "front inactive", "back" },
        { "back canvas only, front graphic on the back canvas behind", "front" },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void A_press_goes_to_the_topmost_canvas_that_takes_the_pointer(string change, string? expected)
    {
        Canvas.sortingOrder = 0;
        var frontCanvas = new SceneObject("Front Canvas").AddComponent<Canvas>();
        frontCanvas.sortingOrder = 5;
        // Everything is centred on the screen, so the press at (640, 360) lies over both images:
        // "back" spans x 490 to 790 and "front" x 590 to 690. Only the change under test decides
        // which of them takes it.
        var back = Element<Image>("back", Canvas, new Vector2(300f, 300f));
        back.sceneObject.AddComponent<CanvasProbe>();
        var group = Element<CanvasGroup>("Group", frontCanvas, new Vector2(300f, 300f));
        var front = Element<Image>("front", group, new Vector2(100f, 100f));
        front.sceneObject.AddComponent<CanvasProbe>();
        switch (change)
        {
            case "front canvas lower":
                frontCanvas.sortingOrder = -1;
                break;
            case "front canvas disabled":
                frontCanvas.enabled = false;
                break;
            case "front group lets the pointer through":
                group.blocksRaycasts = false;
                break;
            case "front group faded but blocking":
                group.alpha = 0f;
                break;
            case "front image not a raycast target":
                front.raycastTarget = false;
                break;
            case "front inactive":
                front.sceneObject.SetActive(false);
                break;
            // With its own canvas disabled, "front" is moved under "back" on the root canvas. A
            // child lies above its parent there, so it still gets the press.
            case "back canvas only, front graphic on the back canvas behind":
                frontCanvas.enabled = false;
                front.transform.SetParent(back.transform, false);
                break;
        }

        Frames(1);
        Pointer(640f, 360f, held: true);

        // Other events, such as Enter, are also in the journal, so just the presses are compared.
        Assert.Equal(expected is null ? [] : new[] { expected + ":Down" }, Journal.Where(e => e.EndsWith(":Down", StringComparison.Ordinal)));
    }

    [Fact]
    public void Enter_exit_click_and_drag_reach_the_handlers_above_the_hit_graphic()
    {
        var card = Element<Image>("card", Canvas, new Vector2(200f, 200f));
        card.sceneObject.AddComponent<CanvasProbe>();
        // The icon covers the card's middle but has no probe, so events that hit it must climb to
        // the card.
        var icon = Element<Image>("icon", card, new Vector2(50f, 50f));
        Frames(1);

        Pointer(100f, 100f, held: false);
        Pointer(640f, 360f, held: false);
        ClickAt(640f, 360f);
        Pointer(640f, 360f, held: true);
        Pointer(660f, 360f, held: true);
        // x 670 is past the icon's edge at 665 but still on the card, so no Exit or second Enter
        // may appear.
        Pointer(670f, 365f, held: true);
        Pointer(670f, 365f, held: false);
        Pointer(100f, 100f, held: false);

        Assert.Equal(
            ["card:Enter", "card:Down", "card:Up", "card:Click", "card:Down", "card:BeginDrag", "card:Drag(20,0)", "card:Drag(10,5)", "card:Up", "card:EndDrag", "card:Exit"],
            Journal);
        Assert.NotNull(icon);
    }

    [Fact]
    public void A_release_over_another_object_is_no_click()
    {
        Element<Image>("left", Canvas, new Vector2(100f, 100f), new Vector2(-200f, 0f)).sceneObject.AddComponent<CanvasProbe>();
        Element<Image>("right", Canvas, new Vector2(100f, 100f), new Vector2(200f, 0f)).sceneObject.AddComponent<CanvasProbe>();
        // The pointer travels 400 pixels below. A threshold above that keeps the move from
        // becoming a drag, which would suppress the click by itself.
        EventSystem.pixelDragThreshold = 1000f;
        Frames(1);

        Pointer(440f, 360f, held: true);
        Pointer(840f, 360f, held: true);
        Pointer(840f, 360f, held: false);

        Assert.DoesNotContain(Journal, e => e.EndsWith(":Click", StringComparison.Ordinal));
        // The release goes to the object that was pressed, although the pointer is over "right" by
        // then.
        Assert.Contains("left:Up", Journal);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_pointer_goes_on()
    {
        var image = Element<Image>("thrower", Canvas, new Vector2(100f, 100f));
        var button = image.sceneObject.AddComponent<Button>();
        var clicks = 0;
        button.onClick.AddListener(() => throw new InvalidOperationException("listener failed"));
        button.onClick.AddListener(() => clicks++);
        Log.Expect("listener failed");
        Frames(1);

        ClickAt(640f, 360f);
        ClickAt(640f, 360f);

        // Two counts from two clicks show that the second listener runs after the first has
        // thrown, and that a later click still arrives.
        Assert.Equal(2, clicks);
    }
}
