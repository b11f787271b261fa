/*
 * Tests behaviours that are attached to element models by type name: TabList, Carousel,
 * SwipeBehaviour, HelmEventsBehaviour, TweenPauseWhenHidden and GiveNewUIPanel. A test opens a
 * window, finds the element or its behaviour, and drives it by taps, drags, direct calls or plain
 * frames. Most results are read from ScrollJournal, where the probe scripts write a line for each
 * event they hear, so the order of lines matters as much as their text. The journal is static: the
 * constructor empties it, and some tests empty it again after their setup to leave out lines
 * written on the way.
 */
using System.Numerics;
using Behaviors;
using Framework.VelmWin;
using Helm;

namespace Kestrin.Framework.Tests.ui;

/// <summary>The tab list, the carousel and the small relaying behaviours on windows of a 1280 x 720 screen.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class NavigationBehaviourTests : ToolkitTest
{
    /// <summary>
    /// The "@" prefix followed by a full type name binds a compiled script class instead of script
    /// source.
    /// </summary>
    private static readonly string Probe = "@" + typeof(NavigationProbeScript).FullName;

    public NavigationBehaviourTests() => ScrollJournal.Lines.Clear();

    /// <summary>A full-screen window of the given children.</summary>
    private VLWContainer Screenful(string id, params VLWElementModel[] children) =>
        Open(new VLWContainerModel { Id = id, Width = 1280f, Height = 720f, Children = [.. children] });

    /// <summary>
    /// With the window centred on the screen, A at x -200 lies around screen x 440 and B at x 200
    /// around 840; the taps aim at these points. A is registered first and has index 0, B has index
    /// 1. Neither tab is open yet.
    /// </summary>
    private (TabList Tabs, VLWButton A, VLWButton B) TabWindow()
    {
        var window = Open(new VLWContainerModel
        {
            Id = "TabWindow",
            Width = 1280f,
            Height = 720f,
            Script = Probe,
            VLWBehaviors = [new VLWBehaviorModel { Type = nameof(TabList) }],
            Children =
            [
                new VLWButtonModel { Id = "A", X = -200f, Width = 150f, Height = 60f, Text = "A" },
                new VLWButtonModel { Id = "B", X = 200f, Width = 150f, Height = 60f, Text = "B" },
            ],
        });
        var tabs = window.VLWBehaviors.OfType<TabList>().Single();
        tabs.ID = "Main";
        var a = (VLWButton)window.FindChild("A", false)!;
        var b = (VLWButton)window.FindChild("B", false)!;
        // Registered without a name, this tab is later reported under the name "A"; the next one
        // gets a name that differs from its button's text.
        tabs.RegisterTab(a, bindClickEvent: true);
        tabs.RegisterTab("Second", b, bindClickEvent: true);
        return (tabs, a, b);
    }

    [Fact]
    public void A_tab_button_tapped_by_the_user_opens_its_tab_once()
    {
        var (tabs, _, _) = TabWindow();

        Tap(840f, 360f);
        Tap(440f, 360f);

        // Each line holds the index opened and then the index open before it, with -1 for none.
        // One line per tap shows that a click opens its tab a single time.
        Assert.Equal(["Tab 1 -1", "Tab 0 1"], ScrollJournal.Lines);
        Assert.Equal(("A", 0), (tabs.CurrentTabName, tabs.currentTabIndex));
        // Find looks a list up by the ID assigned in TabWindow and returns null for an ID that no
        // list has.
        Assert.Same(tabs, TabList.Find("Main"));
        Assert.Null(TabList.Find("Other"));
    }

    [Fact]
    public void The_open_tab_opens_again_only_when_allowed_or_refreshed_and_unknown_tabs_are_ignored()
    {
        var (tabs, _, b) = TabWindow();
        tabs.Open("Second");
        tabs.allowClickOnSameTab = false;

        // Tab 1 is already open, so with the flag off this does nothing. The flag therefore
        // governs calls from code too, not just clicks.
        tabs.Open(1);
        tabs.Open("Nothing");
        tabs.Open(7);
        Assert.Equal(["Tab 1 -1"], ScrollJournal.Lines);

        // Refresh passes over the flag and opens the current tab again, which is why the previous
        // index in the new line is also 1.
        tabs.Refresh();
        Assert.Equal(["Tab 1 -1", "Tab 1 1"], ScrollJournal.Lines);
        Assert.Same(b, tabs.CurrentTab!.Button);
        Assert.Null(tabs.GetTab(5));
        Assert.Equal(-1, tabs.GetTabIndex("Nothing"));

        tabs.Clear();
        Assert.Null(tabs.CurrentTab);
        Assert.Equal(-1, tabs.currentTabIndex);
    }

    /// <summary>A horizontal 200 x 200 carousel of children 200 wide at x -300, 0 and 300 (gap midpoints -150 and 150).</summary>
    private (VLWScrollArea Area, Carousel Carousel) CarouselWindow(int children = 3)
    {
        // The first child is placed at x -300 whatever the count, so a carousel of one child has
        // it off the area's centre until it is snapped to.
        var models = Enumerable.Range(0, children).Select(i => (VLWElementModel)new VLWContainerModel { Id = "P" + i, X = -300f + (300f * i), Width = 200f, Height = 200f }).ToArray();
        var window = Open(new VLWContainerModel
        {
            Id = "CarouselWindow",
            Width = 1280f,
            Height = 720f,
            Children =
            [
                new VLWScrollAreaModel
                {
                    Id = "Area", Width = 200f, Height = 200f, ScrollMovement = VLWScrollMovement.Horizontal, Script = Probe,
                    VLWBehaviors = [new VLWBehaviorModel { Type = nameof(Carousel) }], Children = [.. models],
                },
            ],
        });
        var area = (VLWScrollArea)window.FindChild("Area", false)!;
        Host.Step(2);
        return (area, area.VLWBehaviors.OfType<Carousel>().Single());
    }

    /// <summary>
    /// Drives the scroll view directly, without pointer input. The press has to come before the
    /// drag, and the release after it is what sets off the snap.
    /// </summary>
    private void DragContent(VLWScrollArea area, float x)
    {
        var view = area.ScrollView!;
        view.Press(true);
        view.Drag(new Vector2(x, 0f));
        Host.Step();
        view.Press(false);
        Host.Step();
    }

    /// <summary>
    /// Dragging the content moves the clip the other way, so from child 0 the clip offset becomes
    /// -300 - x. A drag of -100 gives -200, still below the midpoint -150, so child 0; -200 gives
    /// -100, past it, so child 1; -500 gives 200, past 150, so child 2. Offsets beyond either end,
    /// such as 600 for -900 or -600 for 300, stay with the last or the first child.
    /// </summary>
    public static TheoryData<float, int> Snaps => new()
    {
        // content dragged by x from the first child: the child it snaps to
        { 0f, 0 },
        { -100f, 0 },
        { -200f, 1 },
        { -400f, 1 },
        { -500f, 2 },
        { -900f, 2 },
        { 300f, 0 },
    };

    [Theory]
    [MemberData(nameof(Snaps))]
    public void A_released_drag_snaps_to_the_child_whose_gap_midpoints_bracket_the_clip_offset(float drag, int index)
    {
        var (area, carousel) = CarouselWindow();
        // Selecting with a duration of 0 puts the clip on the first child at once, giving every
        // case the same starting point. It writes Start and End lines of its own, so the journal
        // is cleared before the drag.
        carousel.SelectItem(0, 0f);
        Host.Step(2);
        ScrollJournal.Lines.Clear();

        DragContent(area, drag);
        Host.StepSeconds(0.5);

        Assert.Equal(index, carousel.SelectedIndex);
        Assert.Equal(-300f + (300f * index), area.ClipOffset.X, 1f);
        Assert.Equal([$"Start {index} 0", $"End {index} 0"], ScrollJournal.Lines);
    }

    [Fact]
    public void A_single_child_is_snapped_to_after_every_drag_and_selecting_it_again_while_snapping_does_nothing()
    {
        var (area, carousel) = CarouselWindow(children: 1);

        DragContent(area, -150f);
        // The snap from the release is still under way and already heads for child 0. A selection
        // that restarted it would add a second Start line.
        carousel.SelectItem(0, -1f);
        Host.StepSeconds(0.5);

        Assert.Equal(["Start 0 0", "End 0 0"], ScrollJournal.Lines);
        // With the snap finished, the same child can be selected again. At duration 0 both Start
        // and End are written before the call returns, so no frame is stepped before the check.
        carousel.SelectItem(area.Children[0], 0f);
        Assert.Equal(["Start 0 0", "End 0 0", "Start 0 0", "End 0 0"], ScrollJournal.Lines);
    }

    [Fact]
    public void A_carousel_on_an_element_that_is_no_scroll_area_logs_once_and_does_nothing()
    {
        // Declared before the window opens, so that the expectation is in place whenever the
        // carousel logs its error.
        Host.Log.Expect(Carousel.NotAScrollAreaError);
        var window = Open(new VLWContainerModel { Id = "Plain", Width = 200f, Height = 200f, VLWBehaviors = [new VLWBehaviorModel { Type = nameof(Carousel) }] });

        // Neither a selection nor the frames after it may throw or log the error again, even
        // though the element has no children.
        window.VLWBehaviors.OfType<Carousel>().Single().SelectItem(1, 0f);
        Host.Step(3);

        Assert.Single(Host.Log.Texts, t => t.Contains(Carousel.NotAScrollAreaError, StringComparison.Ordinal));
        Assert.Empty(ScrollJournal.Lines);
    }

    [Fact]
    public void Hiding_an_element_pauses_its_tweens_and_tells_its_script_and_showing_it_resumes_them()
    {
        var window = Screenful("Relay",
            new VLWContainerModel
            {
                Id = "Panel", Width = 200f, Height = 200f, Script = Probe,
                VLWBehaviors = [new VLWBehaviorModel { Type = nameof(TweenPauseWhenHidden) }, new VLWBehaviorModel { Type = nameof(HelmEventsBehaviour) }],
            });
        var panel = window.FindChild("Panel", false)!;
        var value = 0f;
        // The tween belongs to the panel only through its target, the panel's own transform.
        // Linear easing over one second takes the value to about 0.25 before the panel is hidden.
        Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).SetTarget(panel.UISceneObject!.transform);
        Host.StepSeconds(0.25);
        ScrollJournal.Lines.Clear();

        panel.Visible = false;
        var hiddenAt = value;
        // Half a second would have moved a running tween by 0.5, so an unchanged value proves the
        // pause.
        Host.StepSeconds(0.5);
        Assert.Equal(hiddenAt, value);

        panel.Visible = true;
        // About 0.75 s of the tween is left, so one second is enough to finish it from where it
        // stopped.
        Host.StepSeconds(1);
        Assert.Equal(1f, value);
        Assert.Equal(["Enable False", "Enable True"], ScrollJournal.Lines);
    }

    [Fact]
    public void The_element_script_hears_when_a_camera_starts_and_stops_seeing_its_object()
    {
        var window = Screenful("Seen",
            new VLWContainerModel
            {
                Id = "Model", Width = 100f, Height = 100f, Script = Probe,
                VLWBehaviors = [new VLWBehaviorModel { Type = nameof(HelmEventsBehaviour) }],
            });
        var model = window.FindChild("Model", false)!.UISceneObject!;
        var camera = new SceneObject("Model camera").AddComponent<Camera>();
        // Puts the model 5 units in front of the camera along z. Adding 20 later leaves it 15
        // units behind the camera, and taking 20 away again restores the view.
        camera.transform.position = model.transform.position - new Vector3(0f, 0f, 5f);
        var body = model.AddComponent<MeshRenderer>();
        Host.Step(2);

        camera.transform.position += new Vector3(0f, 0f, 20f);
        Host.Step(2);
        // The renderer is switched off before the camera comes back and on again afterwards.
        // Together these two changes must give one Visible True, not one each.
        body.enabled = false;
        camera.transform.position -= new Vector3(0f, 0f, 20f);
        Host.Step(2);
        body.enabled = true;
        Host.Step(1);

        Assert.Equal(["Visible True", "Visible False", "Visible True"], ScrollJournal.Lines);
    }

    /// <summary>
    /// 512 / 1280 = 0.4 springs back and 768 / 1280 = 0.6 goes through, so the threshold lies
    /// between the two. Only the completed swipe has a Transition line, between release and end. A
    /// swipe of zero pixels is reported as Left, so Left does not prove that the card moved.
    /// </summary>
    public static TheoryData<float, string[]> Swipes => new()
    {
        // pixels dragged right from inside the card (ratio = pixels / 1280): what its script hears after the release
        { 512f, ["Released Right False", "End Right False"] },
        { 768f, ["Released Right True", "Transition Right", "End Right True"] },
        { 0f, ["Released Left False", "End Left False"] },
    };

    [Theory]
    [MemberData(nameof(Swipes))]
    public void A_released_swipe_springs_back_below_the_threshold_and_goes_out_and_in_above_it(float pixels, string[] heard)
    {
        var card = Screenful("Deck",
            new VLWContainerModel
            {
                Id = "Card", Width = 400f, Height = 300f, Script = "@" + typeof(SwipeProbeScript).FullName,
                VLWBehaviors = [new VLWBehaviorModel { Type = nameof(SwipeBehaviour) }],
            }).FindChild("Card", false)!;
        var swipe = card.VLWBehaviors.OfType<SwipeBehaviour>().Single();
        var rest = card.UISceneObject!.transform.localPosition;
        // Ten pixels inside the card's left edge at x 440, which leaves room for the longest drag:
        // 450 + 768 = 1218 is still on the screen.
        var from = new Vector2(450f, 360f);

        Host.Player.InputSource = new ScriptedInput().Mouse(0, from).Drag(1, from, from + new Vector2(pixels, 0f), 4).MouseButton(6, 0, false);
        // Runs script frames 0 to 5, stopping before the release in frame 6, so ratio and offset
        // are read while the button is held. The card follows by its own width times the ratio:
        // 512 pixels shift it by 400 x 0.4 = 160.
        Host.Step(6);
        Assert.Equal(pixels / 1280f, swipe.CurrentSwipeRatio.X, 3);
        Assert.Equal(rest.X + (400f * pixels / 1280f), card.UISceneObject.transform.localPosition.X, 1f);
        // These steps include the release in frame 6. The second that follows gives the card time
        // to return, so all cases must end with a ratio of zero at the resting position.
        Host.Step(2);
        Host.Player.InputSource = null;
        Host.StepSeconds(1);

        Assert.Equal(heard, ScrollJournal.Lines);
        Assert.Equal(Vector2.Zero, swipe.CurrentSwipeRatio);
        Assert.Equal(rest.X, card.UISceneObject.transform.localPosition.X, 0.01f);
    }

    [Fact]
    public void An_element_without_a_panel_gets_one_of_its_own_five_queues_up_and_one_with_a_panel_keeps_it()
    {
        var window = Screenful("Panels",
            new VLWContainerModel { Id = "Plain", Width = 100f, Height = 100f, VLWBehaviors = [new VLWBehaviorModel { Type = nameof(GiveNewUIPanel) }] },
            new VLWScrollAreaModel { Id = "Area", Width = 100f, Height = 100f, VLWBehaviors = [new VLWBehaviorModel { Type = nameof(GiveNewUIPanel) }] });

        var panel = window.FindChild("Plain", false)!.UISceneObjectPanel!;
        var kept = window.FindChild("Area", false)!.UISceneObjectPanel!;

        // The plain element gets a panel with a fixed starting queue. The scroll area already has
        // a panel, whose automatic queue must be left as it was.
        Assert.Equal((PanelRenderQueue.StartAt, 3005), (panel.renderQueue, panel.startingRenderQueue));
        Assert.Equal(PanelRenderQueue.Automatic, kept.renderQueue);
    }
}
