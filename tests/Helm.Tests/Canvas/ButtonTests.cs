/*
 * Tests a Button on a 200 by 80 image at the centre of the canvas, which is where the pointer
 * helpers aim with (640, 360). The constructor runs before each test case, so the click count and
 * the button's state start afresh. One test counts listener calls under different setups, the
 * other follows the tint through the selection states.
 */
namespace Helm.Tests;

public sealed class ButtonTests : CanvasTest
{
    private readonly Image image;
    private readonly Button button;
    private int clicks;

    public ButtonTests()
    {
        image = Element<Image>("Button", Canvas, new Vector2(200f, 80f));
        button = image.sceneObject.AddComponent<Button>();
        button.onClick.AddListener(Count);
        var colours = ColorBlock.defaultColorBlock;
        colours.highlightedColor = new Color(0.9f, 0.9f, 0.5f);
        colours.pressedColor = new Color(0.5f, 0.5f, 0.5f);
        colours.disabledColor = new Color(0.2f, 0.2f, 0.2f);
        // The fade time sets the frame counts below: a frame of 0.05 seconds ends halfway through
        // a fade.
        colours.fadeDuration = 0.1f;
        button.colors = colours;
        Frames(1);
    }

    /// <summary>
    /// The empty setup matches no case in the switch and is the control: it shows that the click
    /// does reach the button when nothing is changed.
    /// </summary>
    public static TheoryData<string, bool> Clicks => new()
    {
        // what is set up, whether a click calls the listener
        { "", true },
        { "not interactable", false },
        { "group not interactable", false },
        { "group not interactable, button's own group ignores parents", true },
        { "listener removed", false },
        { "disabled", false },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void A_click_calls_the_listeners_only_while_the_button_is_interactable(string change, bool called)
    {
        switch (change)
        {
            case "not interactable":
                button.interactable = false;
                break;
            case "group not interactable":
                Canvas.sceneObject.AddComponent<CanvasGroup>().interactable = false;
                break;
            case "group not interactable, button's own group ignores parents":
                Canvas.sceneObject.AddComponent<CanvasGroup>().interactable = false;
                // The button's own group cuts it off from the canvas's group, so it stays
                // interactable under a parent that is not.
                button.sceneObject.AddComponent<CanvasGroup>().ignoreParentGroups = true;
                break;
            case "listener removed":
                // Count is turned into a new delegate here, yet it matches the one added because
                // delegates are equal when target and method are.
                button.onClick.RemoveListener(Count);
                break;
            case "disabled":
                button.enabled = false;
                break;
        }

        Frames(1);
        ClickAt(640f, 360f);

        Assert.Equal(called ? 1 : 0, clicks);
    }

    [Fact]
    public void The_tint_fades_to_each_state_and_is_drawn_without_making_the_quads_again()
    {
        // Read after the constructor's frame has built the quads, and compared at the end, after
        // three changes of state.
        var rebuilds = image.rebuildCount;
        Assert.Equal(Color.white, image.tint);

        Pointer(640f, 360f, held: false);
        Frames(10);
        Assert.Equal(SelectionState.Highlighted, button.currentState);
        Assert.Equal(new Color(0.9f, 0.9f, 0.5f), image.tint);

        Pointer(640f, 360f, held: true);
        Frames(1, 0.05f);
        Assert.Equal(SelectionState.Pressed, button.currentState);
        // Halfway between 0.9 and 0.5 the red must lie strictly between the two, so a tint that
        // jumps to its target or has not moved fails.
        Assert.InRange(image.tint.r, 0.51f, 0.89f);
        Frames(5);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), image.tint);
        var drawn = DrawList.vertices[CommandsOf(image).Single().firstVertex].color;
        // 0.5 of 255 is 127.5, which is cut down to 127 and not rounded up.
        Assert.Equal(new Color32(127, 127, 127, 255), drawn);

        button.interactable = false;
        Frames(10);
        Assert.Equal(SelectionState.Disabled, button.currentState);
        Assert.Equal(rebuilds, image.rebuildCount);
    }

    private void Count() => clicks++;
}
