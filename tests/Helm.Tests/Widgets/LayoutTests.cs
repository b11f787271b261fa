/*
 * Widgets are placed under a root that maps its units to screen pixels, and the tests check the
 * sizes, corners, parents and panels that result. World positions are in pixels with y upwards,
 * and the root sits in the middle of the screen, at (640, 360) for 1280 x 720. Changes to anchors,
 * sizes or the tree are followed by a resize or a frame before the result is read, because layout
 * and panel lookup catch up there.
 */
namespace Helm.Tests;

public sealed class LayoutTests : WidgetTest
{
    /// <summary>
    /// Flexible scaling keeps one pixel per unit at ordinary heights; at the extremes 240 pixels
    /// show 320 units (0.75) and 1600 show 1536. Constrained scaling divides by the manual height:
    /// 1080 / 720 = 1.5.
    /// </summary>
    public static TheoryData<int, int, RootScaling, float> Roots => new()
    {
        // screen width, height, scaling, pixels per unit
        { 1280, 720, RootScaling.Flexible, 1f },
        { 640, 240, RootScaling.Flexible, 0.75f },
        { 2560, 1600, RootScaling.Flexible, 1600f / 1536f },
        { 1280, 720, RootScaling.Constrained, 1f },
        { 1920, 1080, RootScaling.Constrained, 1.5f },
        { 800, 360, RootScaling.Constrained, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Roots))]
    public void The_root_scales_its_units_to_the_screen_height(int width, int height, RootScaling scaling, float scale)
    {
        Root.scalingStyle = scaling;
        // Set for both styles, but only the constrained rows depend on it: 240 / 720 would give
        // 0.33, not the 0.75 expected of the flexible row.
        Root.manualHeight = 720;
        Resize(width, height);

        Assert.Equal(scale, Root.pixelScale, 4);
        Assert.Equal(new Vector3(width / 2f, height / 2f, WidgetRoot.PlaneZ), Root.transform.position);
        Assert.Equal(scale, Root.transform.localScale.X, 4);
        Assert.Equal(height, Root.activeHeight * Root.pixelScale, 2);
    }

    /// <summary>
    /// The widget's box is the same for each pivot and only the point reported moves. At 1280 x 720
    /// the top left is (10, 710), so the centre is (10 + 50, 710 - 20) = (60, 690).
    /// </summary>
    public static TheoryData<int, int, Pivot, float, float> Anchored => new()
    {
        // screen, pivot, expected world x and y of the pivot of a 100 x 40 widget anchored 10 in from the top-left
        { 1280, 720, Pivot.TopLeft, 10f, 710f },
        { 1280, 720, Pivot.Center, 60f, 690f },
        { 800, 600, Pivot.TopLeft, 10f, 590f },
        { 800, 600, Pivot.BottomRight, 110f, 550f },
        { 1920, 1080, Pivot.TopLeft, 10f, 1070f },
        { 1920, 1080, Pivot.Center, 60f, 1050f },
    };

    [Theory]
    [MemberData(nameof(Anchored))]
    public void Anchors_to_the_screen_corner_follow_every_screen_size(int width, int height, Pivot pivot, float x, float y)
    {
        var widget = Add<Sprite>("corner", width: 100, height: 40);
        widget.pivot = pivot;
        // An anchor takes a target, a fraction along it and an offset in units: 0 and 10 mean 10
        // in from the left edge, 1 and -10 mean 10 down from the top. With one side anchored per
        // axis the widget moves and keeps its size.
        widget.leftAnchor.Set(Root.transform, 0f, 10);
        widget.topAnchor.Set(Root.transform, 1f, -10);
        Resize(width, height);

        var at = widget.transform.position;
        Assert.Equal(x, at.X, 2);
        Assert.Equal(y, at.Y, 2);
        // Corner 0 is the bottom left whatever the pivot: 10 from the left, and 10 + 40 below the
        // top.
        Assert.Equal(new Vector3(10f, height - 50f, WidgetRoot.PlaneZ), widget.worldCorners[0]);
    }

    [Theory]
    [InlineData("", false, false)]
    [InlineData("l", true, false)]
    [InlineData("r", true, false)]
    [InlineData("t", false, true)]
    [InlineData("b", false, true)]
    [InlineData("lt", true, true)]
    [InlineData("l-", false, false)]
    [InlineData("rb-", false, false)]
    public void Each_axis_is_anchored_while_one_of_its_sides_follows_a_target(string sides, bool horizontally, bool vertically)
    {
        // A letter sets that side's anchor to the root; "-" then clears every side set.
        var widget = Add<Sprite>("sides", width: 40, height: 30);
        // Read before any side is set, to show that an anchor can be asked for without counting as
        // set.
        var unchanged = (widget.leftAnchor.isSet, widget.bottomAnchor.isSet);
        // Kept as a list because the same anchors are walked twice, once to set and once to clear.
        // An empty string gives an empty list and leaves the widget unanchored.
        var set = sides.TrimEnd('-').Select(side => side switch
        {
            'l' => widget.leftAnchor,
            'r' => widget.rightAnchor,
            't' => widget.topAnchor,
            _ => widget.bottomAnchor,
        }).ToList();
        set.ForEach(anchor => anchor.Set(Root.transform, 0.5f, 0));
        if (sides.EndsWith('-'))
        {
            set.ForEach(anchor => anchor.Set(null, 0f, 0));
        }

        Assert.Equal((false, false), unchanged);
        Assert.Equal(horizontally, widget.isAnchoredHorizontally);
        Assert.Equal(vertically, widget.isAnchoredVertically);
        Assert.Equal(horizontally || vertically, widget.isAnchored);
    }

    [Fact]
    public void A_widget_stretched_over_its_parent_reflows_on_a_resize_and_the_resize_is_announced()
    {
        var sizes = new List<(int, int)>();
        Screen.sizeChanged += (w, h) => sizes.Add((w, h));
        var frame = Add<Sprite>("frame", width: 300, height: 200);
        var inner = Add<Sprite>("inner", frame.transform, 10, 10);
        // Inset by 5 on each side, so 300 x 200 leaves 290 x 190.
        inner.SetAnchor(frame.transform, 5, 5, -5, -5);
        var bar = Add<Sprite>("bar", width: 10, height: 30);
        bar.pivot = Pivot.Bottom;
        bar.SetAnchor(Root.transform, 0, 0, 0, 0);
        // Clearing the top leaves the height free: the bar stretches between left and right, stays
        // on the bottom edge and keeps its height of 30.
        bar.topAnchor.Set(null, 0f, 0);
        Frames(1);

        Assert.Equal((290, 190), (inner.width, inner.height));
        Assert.Equal((1280, 30), (bar.width, bar.height));
        Resize(1600, 720);
        // The parent changes in width only, so the inner widget goes to 500 - 10 = 490 wide and
        // stays 190 high.
        frame.width = 500;
        Frames(1);

        Assert.Equal((490, 190), (inner.width, inner.height));
        Assert.Equal(1600, bar.width);
        Assert.Equal(new Vector3(0f, 0f, WidgetRoot.PlaneZ), bar.worldCorners[0]);
        // One entry proves that the frames run before and after the resize announce nothing.
        Assert.Equal((1600, 720), Assert.Single(sizes));
    }

    [Fact]
    public void World_corners_follow_pivot_and_size()
    {
        var widget = Add<Sprite>("w", width: 40, height: 20, position: new Vector2(100f, 50f));
        widget.pivot = Pivot.BottomLeft;
        Frames(1);
        var corners = widget.worldCorners;

        // The pivot is the bottom left, so corner 0 is the widget's own position: the screen's
        // middle plus (100, 50). The corners then run top left, top right, bottom right.
        Assert.Equal(new Vector3(740f, 410f, WidgetRoot.PlaneZ), corners[0]);
        Assert.Equal(new Vector3(740f, 430f, WidgetRoot.PlaneZ), corners[1]);
        Assert.Equal(new Vector3(780f, 430f, WidgetRoot.PlaneZ), corners[2]);
        Assert.Equal(new Vector3(780f, 410f, WidgetRoot.PlaneZ), corners[3]);

        // The local corners are kept in an array of their own: reading them leaves the world corners as they were.
        var local = widget.localCorners;
        Assert.Equal(Vector3.Zero, local[0]);
        Assert.Equal(new Vector3(40f, 20f, 0f), local[2]);
        // Checked on the array fetched earlier, which would show it if the local corners had been
        // written into it.
        Assert.Equal(new Vector3(780f, 430f, WidgetRoot.PlaneZ), corners[2]);
    }

    /// <summary>
    /// The search passes over the plain holder to reach the frame, but stops at a panel even though
    /// the same frame lies above it.
    /// </summary>
    [Fact]
    public void The_parent_widget_is_the_nearest_widget_above_unless_a_panel_comes_first()
    {
        var frame = Add<Sprite>("frame");
        var holder = new SceneObject("holder", frame.transform);
        var inner = Add<Sprite>("inner", holder.transform);
        var panel = new SceneObject("panel", frame.transform).AddComponent<WidgetPanel>();
        var clipped = Add<Sprite>("clipped", panel.transform);

        Assert.Same(frame, inner.parentWidget);
        Assert.Null(clipped.parentWidget);
        Assert.Null(frame.parentWidget);
    }

    [Fact]
    public void A_widget_without_a_panel_above_it_gets_one_at_the_top_of_its_tree()
    {
        // Created outside the root, so no panel is above it; being the top of its own tree, it
        // receives the panel itself.
        var loose = new SceneObject("loose").AddComponent<Sprite>();
        Frames(1);

        Assert.NotNull(loose.panel);
        Assert.Same(loose.sceneObject, loose.panel!.sceneObject);
        Assert.Single(CommandsOf(loose));
    }

    /// <summary>
    /// Each text is also a key of the switch in the test below. One that matches no case runs the
    /// default, the move to the root, so a new change needs a case of its own.
    /// </summary>
    public static TheoryData<string> PanelChanges => new() { "moved under the other panel", "its panel disabled", "a panel added between", "moved out to the root" };

    [Theory]
    [MemberData(nameof(PanelChanges))]
    public void A_widget_is_drawn_in_the_panel_above_it_after_any_change_of_the_tree(string change)
    {
        var first = new SceneObject("first", Root.transform).AddComponent<WidgetPanel>();
        var second = new SceneObject("second", Root.transform).AddComponent<WidgetPanel>();
        // The holder carries a widget too, so the widget below it can take the holder's panel from it.
        var holding = Add<Sprite>("holding", first.transform);
        var holder = holding.sceneObject;
        var widget = Add<Sprite>("widget", holder.transform);
        Frames(2);
        // Confirms the starting panel, so that the result below can only come from the change.
        Assert.Same(first, widget.panel);

        WidgetPanel expected;
        switch (change)
        {
            case "moved under the other panel":
                holder.transform.SetParent(second.transform, false);
                expected = second;
                break;
            case "its panel disabled":
                // A disabled panel is passed over, and the search goes on up to the root's panel.
                first.enabled = false;
                expected = Root.GetComponent<WidgetPanel>()!;
                break;
            case "a panel added between":
                // The new panel shares its object with the holding sprite, so it takes that sprite
                // as well as the one below.
                expected = holder.AddComponent<WidgetPanel>();
                break;
            default:
                holder.transform.SetParent(Root.transform, false);
                expected = Root.GetComponent<WidgetPanel>()!;
                break;
        }

        // One frame is enough for both widgets to be given their new panel.
        Frames(1);
        Assert.Same(expected, widget.panel);
        Assert.Same(expected, holding.panel);
    }
}
