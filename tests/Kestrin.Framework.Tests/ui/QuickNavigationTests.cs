/*
 * Checks how QuickNavigation.HandlePath resolves a slash-separated path, either by clicking
 * elements on the open screens or by passing the segments to a handler's script. The constructor
 * registers two button screens and a Guide window that carries the behaviour; tests open them on
 * different layers and then walk a path. Clicks are collected per test, while the journal and
 * openedHandlers are static and have to be emptied first.
 */
using Behaviors;
using Framework.UI;
using Framework.VelmWin;
using static Framework.UI.UIManager;

namespace Kestrin.Framework.Tests.ui;

/// <summary>Navigation paths walked through the screen stack, by clicks or by the handlers' scripts.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class QuickNavigationTests : ToolkitTest
{
    private readonly List<string> clicks = [];

    public QuickNavigationTests()
    {
        ScrollJournal.Lines.Clear();
        QuickNavigation.openedHandlers.Clear();
        // Set before a test opens a screen, so that windows are built under this test's root.
        Manager.UIRoot = Root.sceneObject;
        Manager.RegisterWindow(
        [
            Screen("Lower", "Shop"),
            Screen("Upper", "Shop", "Buy"),
            new VLWContainerModel
            {
                Id = "Guide", Width = 1280f, Height = 720f, Script = "@" + typeof(QuickNavigationProbeScript).FullName,
                VLWBehaviors = [new VLWBehaviorModel { Type = nameof(QuickNavigation) }],
            },
        ], "UI/QuickNavigation.protovlw");
    }

    private static VLWContainerModel Screen(string id, params string[] buttons) => new()
    {
        Id = id, Width = 1280f, Height = 720f,
        Children = [.. buttons.Select(name => (VLWElementModel)new VLWButtonModel { Id = name, Width = 100f, Height = 50f, Text = name })],
    };

    /// <summary>
    /// Records clicks as "Screen.Element", which tells apart buttons of the same name on different
    /// screens. A name missing from the screen fails here.
    /// </summary>
    private void Watch(VLWContainer screen, params string[] buttons)
    {
        foreach (var name in buttons)
        {
            screen.FindChild(name, true)!.BindClickEvent(element => clicks.Add(screen.Id + "." + element.Id));
        }
    }

    [Fact]
    public void Without_a_reached_handler_each_segment_clicks_its_element_in_the_lowest_visible_screen_holding_it()
    {
        Watch(UIManager.Instance.OpenScreen("Lower")!, "Shop");
        Watch(UIManager.Instance.OpenScreen("Upper", UILayer.Popup)!, "Shop", "Buy");
        var guide = UIManager.Instance.OpenScreen("Guide", UILayer.Overlay)!;
        // A hidden handler stays in openedHandlers but is not reached, so the path falls back to
        // clicks.
        guide.Visible = false;
        Host.Step(2);

        // Shop is on both screens and the lower one wins; Buy is only on the upper one. Missing
        // matches nothing and is passed over without an exception.
        QuickNavigation.HandlePath("Shop/Buy/Missing");

        Assert.Equal(["Lower.Shop", "Upper.Buy"], clicks);
        Assert.Empty(ScrollJournal.Lines);
        Assert.Single(QuickNavigation.openedHandlers);
    }

    [Fact]
    public void A_shown_handler_hears_every_segment_and_no_element_is_clicked()
    {
        Watch(UIManager.Instance.OpenScreen("Lower")!, "Shop");
        var guide = UIManager.Instance.OpenScreen("Guide", UILayer.Overlay)!;
        Host.Step(2);

        // No button named Buy is open here, yet the handler still receives that segment: with a
        // handler shown, segments need not match an element.
        QuickNavigation.HandlePath("Shop/Buy");

        Assert.Equal(["Guide Shop", "Guide Buy"], ScrollJournal.Lines);
        Assert.Empty(clicks);

        // Closing the layer destroys the window, and its handler has to leave the static list with
        // it, or later paths would find a dead one.
        UIManager.Instance.CloseAll(UILayer.Overlay);
        Host.Step(2);
        Assert.True(guide.IsDestroyed);
        Assert.Empty(QuickNavigation.openedHandlers);
    }
}
