/*
 * Pins down the arithmetic that turns anchors, margins, scale and aspect ratio into local
 * positions and sizes, and the depth numbers that decide drawing order. Most tests build bare
 * containers or models, add them to a parent and read the computed Local values; positions are
 * those of an element's centre, measured from its parent's centre. Computed values are cached, so
 * a changed input shows only after the element is marked or updated. The depth tests register
 * small blueprints with known widget depths, then call DoUpdate before they read the results.
 */
using Framework.VelmWin;
using Helm;

namespace Kestrin.Framework.Tests.ui;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because blueprints
/// are registered through static calls.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class LayoutTests : ToolkitTest
{
    /// <summary>
    /// The expected values follow from a parent 1000 wide. Margins 10 and 20 leave 970, centred at
    /// 500 - 20 - 485 = -5. Margins 600 and 400 leave nothing, so the width is held at 1 and the
    /// centre lies half a unit inside the right margin, at 99.5. Scale 2 halves the local width to
    /// 485 without moving the centre. One-sided anchors keep the width: -500 + 10 + 100 = -390.
    /// </summary>
    public static TheoryData<AnchorBitfield, float, float, float, float, float, float> Horizontal => new()
    {
        // anchor, left margin, right margin, width, scale: local x, local width
        { AnchorBitfield.Left | AnchorBitfield.Right, 10f, 20f, 200f, 1f, -5f, 970f },
        { AnchorBitfield.Left | AnchorBitfield.Right, 600f, 400f, 200f, 1f, 99.5f, 1f },
        { AnchorBitfield.Left | AnchorBitfield.Right, 10f, 20f, 200f, 2f, -5f, 485f },
        { AnchorBitfield.Left, 10f, 0f, 200f, 1f, -390f, 200f },
        { AnchorBitfield.Right, 0f, 10f, 200f, 1f, 390f, 200f },
        { AnchorBitfield.None, 10f, 10f, 200f, 1f, 33f, 200f },
    };

    [Theory]
    [MemberData(nameof(Horizontal))]
    public void Anchors_place_and_stretch_a_child_inside_its_parent(AnchorBitfield anchor, float left, float right, float width, float scale, float x, float localWidth)
    {
        var parent = Bare("P");
        // X = 33 is there to be overridden: it survives only in the row without an anchor, where
        // the margins are ignored as well.
        var child = new VLWContainer { Id = "C", X = 33f, Width = width, XScale = scale, Anchor = anchor, LeftMargin = left, RightMargin = right };
        parent.AddChild(child);

        Assert.Equal(x, child.LocalX, 3);
        Assert.Equal(localWidth, child.LocalWidth, 3);
    }

    [Fact]
    public void A_stretched_height_is_divided_by_the_scale_so_the_drawn_height_fills_the_parent()
    {
        var parent = Bare("P", 1000f, 500f);
        var child = new VLWContainer { YScale = 2f, Anchor = AnchorBitfield.Top | AnchorBitfield.Bottom, TopMargin = 50f, BottomMargin = 50f };
        parent.AddChild(child);

        // The margins leave 500 - 50 - 50 = 400 to fill, and at scale 2 that takes a local height
        // of 200.
        Assert.Equal(200f, child.LocalHeight, 3);
        Assert.Equal(400f, child.LocalHeight * child.LocalYScale, 3);
    }

    [Fact]
    public void An_anchored_element_without_a_parent_keeps_its_values_and_layout_waits_to_be_marked()
    {
        // With no parent there is no edge to measure from, so the margin of 99 has no effect
        // despite the anchor.
        var alone = new VLWContainer { X = 7f, Y = 8f, Width = 30f, Height = 40f, Anchor = AnchorBitfield.Left | AnchorBitfield.Top, LeftMargin = 99f };
        Assert.Equal((7f, 8f, 30f, 40f), (alone.LocalX, alone.LocalY, alone.LocalWidth, alone.LocalHeight));

        alone.X = 100f;
        // Setting X does not refresh the value already computed; LocalX stays at 7 until the
        // element is marked.
        Assert.Equal(7f, alone.LocalX);
        alone.MarkUpdatedNeeded();
        Assert.Equal(100f, alone.LocalX);
    }

    [Fact]
    public void Margins_follow_the_aspect_adapter_only_with_both_aspect_flags()
    {
        // Set before the window opens, since the layout size gives both the window's width and the
        // adapter. A square size reduces the adapter to 1 / LayoutAspectRatioReference.
        Manager.LayoutSize = new System.Numerics.Vector2(1000f, 1000f);
        var adapter = Manager.LayoutAspectAdapter;
        Assert.Equal(1000f / 1000f / Manager.LayoutAspectRatioReference, adapter, 5);
        var window = new VLWContainerModel
        {
            Id = "W",
            Children =
            [
                new VLWContainerModel { Id = "Both", Anchor = "Left", LeftMargin = 100f, AutoPositionWithAspectRatio = true, AutoScaleWithAspectRatio = true },
                new VLWContainerModel { Id = "PositionOnly", Anchor = "Left", LeftMargin = 100f, AutoPositionWithAspectRatio = true },
            ],
        };
        var root = Open(window);

        var both = root.FindChild("Both", false)!;
        var positionOnly = root.FindChild("PositionOnly", false)!;
        // With both flags the width of 200 and the margin of 100 are each multiplied by the
        // adapter, so x is -500 + 200 * adapter. With the position flag alone neither changes, and
        // x is -(400 - 100) = -300.
        Assert.Equal(-((1000f - (200f * adapter)) * 0.5f - (100f * adapter)), both.LocalX, 3);
        Assert.Equal(-((1000f - 200f) * 0.5f - 100f), positionOnly.LocalX, 3);
    }

    [Fact]
    public void Depths_follow_the_place_among_siblings_and_the_deepest_previous_subtree()
    {
        // A widget at depth 2 makes the parent take up three levels (0 to 2), so with the parent
        // at 10 its first child starts at 13 and the next at 14.
        Blueprints.Register("GUI/Prefabs/Test_Deep", static o => o.AddComponent<EmptyWidget>().depth = 2);
        var parent = (VLWContainer)VLWFactory.Create(new VLWContainerModel { Id = "P", Style = "Test_Deep" });
        parent.Depth = 10;
        var first = parent.AddChild(Bare("First"));
        var second = parent.AddChild(Bare("Second"));
        var nested = (VLWContainer)parent.AddChild(Bare("Nested"));
        var last = parent.AddChild(Bare("Last"));
        parent.DoUpdate();
        // Set by hand to stand for a deep subtree under Nested. Only Last is updated afterwards,
        // and it must land one above that value, at 21, instead of one above Nested's own depth.
        nested.MaxChildDepth = 20;
        last.DoUpdate();

        Assert.Equal(13, first.Depth);
        Assert.Equal(14, second.Depth);
        Assert.Equal(21, last.Depth);
        Assert.Equal(21, last.Widget!.depth);
    }

    [Theory]
    [InlineData(new[] { 2 })]
    [InlineData(new[] { 0, 3 })]
    [InlineData(new[] { 1, 0, 4 })]
    public void Every_widget_of_a_blueprint_keeps_its_depth_above_the_elements(int[] depths)
    {
        Blueprints.Register("GUI/Prefabs/Test_Layers", o =>
        {
            // The first depth goes on the blueprint's root and each later one on a child object of
            // its own. The comparison below relies on the widgets being returned in that same
            // order.
            o.AddComponent<EmptyWidget>().depth = depths[0];
            for (var i = 1; i < depths.Length; i++)
            {
                new SceneObject("Layer" + i, o.transform).AddComponent<EmptyWidget>().depth = depths[i];
            }
        });
        var element = VLWFactory.Create(new VLWContainerModel { Id = "E", Style = "Test_Layers" });
        var widgets = element.UISceneObject!.GetComponentsInChildren<Widget>(true);
        element.Depth = 10;
        element.DoUpdate();

        Assert.Equal(depths.Max() + 1, element.BlueprintDepthOffset);
        Assert.Equal(depths.Select(depth => 10 + depth), widgets.Select(widget => widget.depth));
        Assert.Equal(10 + depths.Max(), ((VLWContainer)element).MaxChildDepth);
    }

    [Fact]
    public void An_element_that_ignores_depth_keeps_its_widgets_and_raises_no_ancestor()
    {
        var parent = Bare("P");
        var child = Bare("C");
        // An ignored depth of 500 must neither reach the child's own widget, which stays at 0, nor
        // count towards the parent's deepest child.
        child.IgnoreDepth = true;
        child.Depth = 500;
        parent.AddChild(child);
        parent.DoUpdate();

        Assert.Equal(500, child.Depth);
        Assert.Equal(0, child.Widget!.depth);
        Assert.True(parent.MaxChildDepth < 500);
    }

    [Fact]
    public void A_destroyed_element_has_an_empty_layout_rectangle()
    {
        var element = Bare("Gone");
        element.Destroy();

        // Asking a destroyed element for its rectangle must give the default one and not throw.
        Assert.Equal(default, element.GetLayoutRect());
        Assert.True(element.IsDestroyed);
    }

    [Theory]
    [InlineData(AnchorBitfield.Left | AnchorBitfield.Top, AnchorBitfield.Left, true)]
    [InlineData(AnchorBitfield.Left, AnchorBitfield.Left | AnchorBitfield.Top, false)]
    [InlineData(AnchorBitfield.Right, AnchorBitfield.None, true)]
    public void Anchor_tests_need_every_flag(AnchorBitfield anchor, AnchorBitfield test, bool expected) =>
        Assert.Equal(expected, anchor.IsAnchored(test));

    [Theory]
    [InlineData(VLWAnchorPoint.TopLeft, true, false, true, false)]
    [InlineData(VLWAnchorPoint.Center, false, false, false, false)]
    [InlineData(VLWAnchorPoint.BottomRight, false, true, false, true)]
    [InlineData((VLWAnchorPoint)42, false, false, false, false)]
    public void Anchor_points_name_their_sides(VLWAnchorPoint point, bool left, bool right, bool top, bool bottom) =>
        Assert.Equal((left, right, top, bottom), (point.IsAnchoredLeft(), point.IsAnchoredRight(), point.IsAnchoredTop(), point.IsAnchoredBottom()));

    [Fact]
    public void A_window_is_laid_out_on_screen_where_its_anchors_put_it()
    {
        var window = new VLWContainerModel
        {
            Id = "Screen",
            Children = [new VLWContainerModel { Id = "Corner", Anchor = "top, RIGHT", TopMargin = 10f, RightMargin = 20f, Width = 100f, Height = 50f }],
        };
        var root = Open(window);
        Host.Step();

        var corner = root.FindChild("Corner", false)!;
        // On a 1280 by 720 screen the corner's centre is 640 - 20 - 50 = 570 across and 360 - 10 -
        // 25 = 325 up from the middle. The rectangle starts half a size before that, at (520,
        // 300), while the world position counts from the screen's corner: 640 + 570 = 1210 and 360
        // + 325 = 685.
        Assert.Equal(new Rect(520f, 300f, 100f, 50f), corner.GetLayoutRect());
        var world = corner.UISceneObject!.transform.position;
        Assert.Equal((1210f, 685f), (world.X, world.Y));
    }
}
