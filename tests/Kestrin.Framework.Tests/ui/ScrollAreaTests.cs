/*
 * Checks the resting and data-bound side of VLWScrollArea: scrolling to a child, stacking, paging,
 * row templates, item offsets, window reuse and the cost of long lists. Area opens a window that
 * holds one scroll area, and RegisterRow supplies the templates that bound data turns into rows.
 * Bound tests call BindData, then Update and a few host steps before they read the visible rows.
 * The drag tests go through scripted mouse input or call the scroll view's Press and Drag
 * directly.
 */
using System.Numerics;
using Framework.VelmWin;
using Helm;

namespace Kestrin.Framework.Tests.ui;

[Collection(StaticStateCollection.Name)]
public sealed partial class ScrollAreaTests : ToolkitTest
{
    /// <summary>A template window whose first child, a row of the given size, is the entry model.</summary>
    private void RegisterRow(string windowId, float width, float height, float xScale = 1f) =>
        Manager.RegisterWindow([new VLWContainerModel { Id = windowId, Children = [new VLWContainerModel { Id = windowId + "Row", Width = width, Height = height, XScale = xScale }] }], "UI/Rows");

    /// <summary>
    /// Children passed here end up in the area's Content, so their positions set the content size
    /// and with it the scroll range.
    /// </summary>
    private VLWScrollArea Area(VLWScrollMovement movement, float width, float height, params VLWElementModel[] children)
    {
        var window = Open(new VLWContainerModel
        {
            Id = "List",
            Children = [new VLWScrollAreaModel { Id = "Area", Width = width, Height = height, ScrollMovement = movement, Children = [.. children] }],
        });
        return (VLWScrollArea)window.FindChild("Area", false)!;
    }

    /// <summary>
    /// Content of 1000 in a view of 400 leaves offsets from 300 to -300, so targets at 400 and -400
    /// stop at those limits.
    /// </summary>
    public static TheoryData<float, float> ScrollTargets => new()
    {
        // the third child's Y: the clip offset's y after scrolling to it at once
        { -150f, -150f },
        { -400f, -300f },
        { 400f, 300f },
    };

    [Theory]
    [MemberData(nameof(ScrollTargets))]
    public void Scrolling_to_a_child_puts_the_clip_offset_on_it_within_the_content_range(float childY, float clipY)
    {
        var area = Area(VLWScrollMovement.Vertical, 300f, 400f,
            new VLWContainerModel { Id = "A", Y = 450f, Height = 100f },
            new VLWContainerModel { Id = "B", Y = 0f, Height = 100f },
            new VLWContainerModel { Id = "C", Y = childY, Height = 100f },
            new VLWContainerModel { Id = "D", Y = -450f, Height = 100f });
        // A and D fix the content's extent whatever C's place is. The limits expected below depend
        // on this height.
        Assert.Equal(1000f, area.Content.Height, 3);

        // An instant scroll has no tween to hand back. An index past the last child gives null as
        // well, so null alone doesn't tell success from a miss.
        Assert.Null(area.ScrollTo(2, 0f));

        Assert.Equal(clipY, area.ClipOffset.Y, 3);
        Assert.Null(area.ScrollTo(4, 0f));
    }

    [Fact]
    public void Scrolling_to_a_child_over_time_is_halfway_at_half_the_duration_and_a_new_scroll_replaces_it()
    {
        var area = Area(VLWScrollMovement.Vertical, 300f, 400f,
            new VLWContainerModel { Id = "A", Y = 450f, Height = 100f },
            new VLWContainerModel { Id = "B", Y = -150f, Height = 100f },
            new VLWContainerModel { Id = "C", Y = -450f, Height = 100f });
        var start = area.ClipOffset.Y;
        var tween = area.ScrollTo(1, 1f)!;
        tween.SetEase(Ease.Linear);

        // 25 frames of 0.02 seconds are half of the one second duration. The linear ease set above
        // makes that half of the distance too.
        Host.Step(25, 0.02f);
        Assert.Equal(start + ((-150f - start) * 0.5f), area.ClipOffset.Y, 0.5f);

        area.ScrollTo(0, 0f);
        // The instant scroll has to kill the running tween, or its next frame would overwrite the
        // new position.
        Assert.False(tween.IsActive());
    }

    [Fact]
    public void Reorganize_stacks_children_with_the_spacing_and_sizes_the_content_to_them()
    {
        var area = Area(VLWScrollMovement.Vertical, 300f, 200f,
            new VLWContainerModel { Id = "A", Y = 7f, Height = 100f },
            new VLWContainerModel { Id = "B", Y = -30f, Height = 100f },
            new VLWContainerModel { Id = "C", Y = 90f, Height = 100f });
        area.ContentOffsetY = 5f;

        area.Reorganize(new Vector2(0f, 10f));

        var bottom = -area.Content.Height * 0.5f;
        // Children are placed in list order and their earlier Y values are ignored. From the edge,
        // 5 of offset and half a child give 55, and each following centre is 100 + 10 further on.
        Assert.Equal([55f, 165f, 275f], area.Children.Select(c => MathF.Round(c.Y - bottom, 3)));
        // Three children, two gaps and the offset at both ends: 300 + 20 + 10.
        Assert.Equal(330f, area.Content.Height, 3);
    }

    [Fact]
    public void Model_children_go_to_the_content_and_only_direct_children_stay_fixed()
    {
        var area = Area(VLWScrollMovement.Vertical, 300f, 200f, new VLWContainerModel { Id = "A" });
        var fixedChild = new VLWContainer { Id = "Fixed" };

        area.AddDirectChild(fixedChild);

        // Children lists what the content holds, so the fixed child doesn't appear in it although
        // the area is its parent.
        Assert.Equal(["A"], area.Children.Select(c => c.Id));
        Assert.Same(area.Content, area.Children[0].Parent);
        Assert.Same(area, fixedChild.Parent);
        Assert.Equal("ScrollContent", area.Content.Id);
    }

    /// <summary>
    /// The size along the scroll axis is the one that counts. Paging takes 0.8 of it, 300 x 0.8 =
    /// 240, and infinite scroll drops the fraction, 99.9 to 99.
    /// </summary>
    public static TheoryData<VLWScrollMovement, bool, float, float, float> KitSettings => new()
    {
        // movement, paging (else infinite scroll), first child's width and height: the kit's threshold or item size
        { VLWScrollMovement.Horizontal, true, 300f, 50f, 240f },
        { VLWScrollMovement.Vertical, true, 50f, 300f, 240f },
        { VLWScrollMovement.Vertical, false, 50f, 99.9f, 99f },
    };

    [Theory]
    [MemberData(nameof(KitSettings))]
    public void Paging_and_infinite_scroll_follow_the_first_child(VLWScrollMovement movement, bool paging, float width, float height, float expected)
    {
        var area = Area(movement, 400f, 400f, new VLWContainerModel { Id = "A", Width = width, Height = height }, new VLWContainerModel { Id = "B" });
        if (paging)
        {
            area.PagingEnabled = true;
        }
        else
        {
            area.InfiniteScroll = true;
        }

        // The components are read after an update, which carries the area's settings over to them.
        area.Update();

        var content = area.Content.UISceneObject!;
        Assert.Equal(expected, paging ? content.GetComponent<CenterOnChild>()!.nextPageThreshold : content.GetComponent<WrapContent>()!.itemSize, 3);
    }

    /// <summary>
    /// The scale applies to the model's width but not to the spacing: 200 x 0.5 + 10 = 110.
    /// </summary>
    [Theory]
    [InlineData(200f, 0.5f, 10f, 110f)]
    [InlineData(100f, 1f, 0f, 100f)]
    public void A_template_footprint_is_the_scaled_model_plus_the_spacing(float width, float xScale, float space, float footprint)
    {
        var info = new ScrollElementInfo { BetweenSpace = new Vector2(space, 0f) };

        var template = new ScrollElementTemplate(new VLWContainerModel { Width = width, XScale = xScale }, info);

        Assert.Equal(footprint, template.Width, 3);
    }

    [Fact]
    public void The_template_manager_keeps_the_largest_footprint_and_prefers_the_type_entry()
    {
        RegisterRow("Wide", 100f, 50f);
        RegisterRow("Tall", 80f, 70f);
        var info = new ScrollElementInfo(_ => "Wide", null);
        info.AddTemplate(typeof(string), "Wide");
        info.AddTemplate(typeof(int), "Tall");
        Assert.Equal((Vector2.One, 1f, Vector2.Zero), (new ScrollElementInfo().Scale, new ScrollElementInfo().DetectZoneScale, new ScrollElementInfo().BetweenSpace));

        var area = Area(VLWScrollMovement.Vertical, 300f, 400f);
        area.BindData(new List<object?> { "text", 3, 2.5 }, info);

        // The largest value is kept for each axis on its own: 100 comes from Wide and 70 from
        // Tall, so no single template has this size.
        Assert.Equal((100f, 70f), (area.Template!.Width, area.Template.Height));
        // 2.5 is a double, which has no type entry, so the selector function decides and returns
        // Wide.
        Assert.Equal(["Wide", "Tall", "Wide"], area.Content.Items.Select(i => i.Window));
        Assert.True(area.UseOptimisation);
    }

    [Fact]
    public void A_multi_line_list_fills_each_line_to_the_zone_width_before_starting_the_next()
    {
        RegisterRow("Tile", 100f, 100f);
        var area = Area(VLWScrollMovement.Vertical, 300f, 400f);

        area.BindData(new List<object?> { 0, 1, 2, 3, 4 }, new ScrollElementInfo(_ => "Tile", null) { IsMultiLine = true });

        var items = area.Content.Items;
        // The zone is 300 wide and takes three tiles of 100. Items 3 and 4 start a second line,
        // which makes the content 2 x 100 high.
        Assert.Equal([0, 0, 0, 1, 1], items.Select(i => i.Line));
        Assert.Equal((100f, 0f), (items[1].OffsetX, items[1].OffsetY));
        Assert.Equal((0f, 100f), (items[3].OffsetX, items[3].OffsetY));
        Assert.Equal(200f, area.Content.Height, 3);
    }

    [Fact]
    public void Single_line_offsets_add_up_the_heights_and_an_insertion_shifts_what_follows()
    {
        RegisterRow("Small", 300f, 50f);
        RegisterRow("Big", 300f, 80f);
        var area = Area(VLWScrollMovement.Vertical, 300f, 400f);
        var info = new ScrollElementInfo(d => d is "big" ? "Big" : "Small", null);
        area.BindData(new List<object?> { "a", "big", "c" }, info);
        // An offset is the sum of the heights before it: 0, then 50, then 50 + 80 = 130. The last
        // 50 brings the content to 180.
        Assert.Equal([0f, 50f, 130f], area.Content.Items.Select(i => i.OffsetY));
        Assert.Equal((180f, 130f), (area.Content.Height, area.Content.GetItemOffset(2)));

        area.InsertItem(0, "first");

        // The selector gives "first" the small row, so the items behind it move down by 50 and
        // their indexes go up by one.
        Assert.Equal([0f, 50f, 100f, 180f], area.Content.Items.Select(i => i.OffsetY));
        Assert.Equal([0, 1, 2, 3], area.Content.Items.Select(i => i.Index));
        Assert.True(area.RemoveItem("first"));
        Assert.False(area.RemoveItem("never bound"));
        Assert.Equal(-1, area.GetItemIndex("first"));
    }

    [Fact]
    public void Only_items_in_the_zone_get_windows_and_scrolling_through_reuses_them()
    {
        RegisterRow("Line", 300f, 100f);
        var area = Area(VLWScrollMovement.Vertical, 300f, 400f);
        var data = Enumerable.Range(0, 100).Select(i => (object?)i).ToList();
        area.BindData(data, new ScrollElementInfo(_ => "Line", null));
        area.Update();
        Host.Step(10);
        var firstShown = area.Content.VisibleItems.Select(i => (int)i.Data!).ToList();
        Assert.Equal([0, 1, 2, 3], firstShown);
        // Taken once the first rows are shown, as the baseline for the reuse check after the
        // jumps.
        var built = area.Content.BuiltWindows;

        for (var i = 0; i < 100; i += 7)
        {
            area.ScrollTo(i, 0f);
        }

        area.ScrollTo(0, 0f);

        // The jumps of seven rows replace all four visible rows each time, yet at most one more
        // window may be built. The rest has to come from reuse.
        Assert.InRange(area.Content.BuiltWindows, built, built + 1);
        Assert.All(area.Content.VisibleItems, item => Assert.Equal("Line", item.Element!.UISceneObject!.name));
        // A reused window must be bound again to the data of the row it now shows, not keep that
        // of its last row.
        Assert.Equal(data[0], area.Content.VisibleItems[0].Element!.DataContext);
    }

    /// <summary>A vertical 300 x 400 area at the screen's centre, its children stacked from the top and the view on the first.</summary>
    private VLWScrollArea StackedArea(int count, float childHeight)
    {
        var children = Enumerable.Range(0, count).Select(i => (VLWElementModel)new VLWContainerModel { Id = "C" + i, Width = 300f, Height = childHeight }).ToArray();
        var area = Area(VLWScrollMovement.Vertical, 300f, 400f, children);
        // The children are created without a Y, so they lie on top of each other until this call
        // stacks them. The scroll to the top needs the content size that results.
        area.Reorganize(Vector2.Zero);
        area.ScrollToTop(false);
        Host.Step(2);
        return area;
    }

    private void Drag(float fromY, float toY, int frames)
    {
        // The button is released at frame frames + 2, and frames + 3 steps run so that the release
        // is handled too: for 5 frames, frame 7 is the eighth step. The input source is then
        // cleared so that later steps run without the script.
        Host.Player.InputSource = new ScriptedInput().Mouse(0, new Vector2(640f, fromY)).Drag(1, new Vector2(640f, fromY), new Vector2(640f, toY), frames).MouseButton(frames + 2, 0, false);
        Host.Step(frames + 3);
        Host.Player.InputSource = null;
    }

    [Fact]
    public void A_flick_keeps_the_list_moving_after_the_release_and_the_momentum_dies_down_within_the_content()
    {
        var area = StackedArea(10, 100f);
        var start = area.ClipOffset.Y;

        Drag(200f, 350f, 5);
        var released = area.ClipOffset.Y;
        Assert.True(area.Momentum > 0f);
        Host.Step(10);
        var coasted = area.ClipOffset.Y;

        // Comparing signs keeps the check independent of which way the drag moves the offset: the
        // coasting must continue in the direction of the drag.
        Assert.True(Math.Sign(released - start) == Math.Sign(coasted - released) && coasted != released, $"start {start}, released {released}, coasted {coasted}");
        Host.StepSeconds(3);
        Assert.Equal(0f, area.Momentum);
        var rest = area.ClipOffset.Y;
        Host.Step(5);
        Assert.Equal(rest, area.ClipOffset.Y);
        // Ten rows of 100 in a 400 view leave 600 to scroll, the furthest the list may come to
        // rest from its start.
        Assert.InRange(MathF.Abs(rest - start), 0f, 600f);
    }

    /// <summary>
    /// Half a page is 200. A drag of 180 falls back to its page, 240 goes on to the next, and 340
    /// still turns one page.
    /// </summary>
    public static TheoryData<float, int> PageDrags => new()
    {
        // drag in pixels on 400-unit pages: pages turned once settled on the page nearest the centre
        { 100f, 0 },
        { 180f, 0 },
        { 240f, 1 },
        { 340f, 1 },
    };

    [Theory]
    [MemberData(nameof(PageDrags))]
    public void With_paging_a_drag_and_its_glide_settle_on_the_nearest_whole_page(float drag, int pages)
    {
        var area = StackedArea(4, 400f);
        area.PagingEnabled = true;
        // Applies the paging setting to the scroll components before the drag starts.
        area.Update();
        var start = area.ClipOffset.Y;

        Drag(180f, 180f + drag, 6);
        Host.StepSeconds(2);

        // The distance is compared without its sign, and the tolerance of 1 allows for a settling
        // that stops just short of the page.
        Assert.Equal(pages * 400f, MathF.Abs(area.ClipOffset.Y - start), 1f);
    }

    [Fact]
    public void Scrolling_a_list_of_5000_rows_costs_what_one_of_500_does_and_a_list_at_rest_allocates_nothing()
    {
        RegisterRow("Line", 300f, 100f);
        var area = Area(VLWScrollMovement.Vertical, 300f, 400f);
        var view = area.ScrollView!;
        var frame = 0;
        void Sweep(int frames)
        {
            for (var i = 0; i < frames; i++, frame++)
            {
                // Moves 40 frames one way and 40 back, so 80 frames make a full cycle that ends
                // where it began.
                view.Drag(new Vector2(0f, frame % 80 < 40 ? 50f : -50f));
                Host.Step();
            }
        }

        (long Scrolling, long Resting, int Built) Measure(int rows)
        {
            area.BindData(Enumerable.Range(0, rows).Select(i => (object?)i).ToList(), new ScrollElementInfo(_ => "Line", null));
            area.Update();
            Host.Step(5);
            view.Press(true);
            // Restarting the cycle gives both list sizes the same movement, without which their
            // byte counts couldn't be compared.
            frame = 0;
            // Warms up before measuring: 40 frames forward and 20 back leave 20 x 50 = 1000, hence
            // rows 10 to 13. The measured cycle then stays within rows already visited.
            Sweep(60);
            Assert.Equal([10, 11, 12, 13], area.Content.VisibleItems.Select(i => (int)i.Data!).Order());
            var scrolling = Helm.Testing.SteadyState.BytesAllocated(() => Sweep(80));
            view.Press(false);
            // Waits for the momentum to die down, since a list that is still gliding is not at
            // rest and would spoil the zero expected below.
            Host.StepSeconds(3);
            return (scrolling, Helm.Testing.SteadyState.BytesAllocated(() => Host.Step(20)), area.Content.BuiltWindows);
        }

        var small = Measure(500);
        var large = Measure(5000);

        // Equal byte counts for ten times the rows show that the work of a frame depends on what
        // is visible, not on the length of the list.
        Assert.Equal(small.Scrolling, large.Scrolling);
        Assert.Equal((0L, 0L), (small.Resting, large.Resting));
        Assert.Equal(small.Built, large.Built);
    }
}
