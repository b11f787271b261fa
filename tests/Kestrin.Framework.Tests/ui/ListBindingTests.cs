/*
 * Covers filling a container from a list of data: each datum opens a copy of a registered window,
 * named after the window plus its index, and the copies are laid out one after another. Tests
 * register the item window first, then open a host window, call a UIUtils method and check the
 * ids, data and positions of the children. Positions are centres measured from the container's
 * centre, with y growing upwards. Looking up the element that a scene object belongs to is tested
 * here as well.
 */
using Framework.UI;
using Framework.VelmWin;
using Helm;

namespace Kestrin.Framework.Tests.ui;

[Collection(StaticStateCollection.Name)]
public sealed class ListBindingTests : ToolkitTest
{
    /// <summary>
    /// Registers the 100 by 100 item window, then opens a window holding a scroll area 300 wide and
    /// 400 high with the given children already inside. The clip offsets expected below depend on
    /// these sizes.
    /// </summary>
    private VLWScrollArea Area(VLWScrollMovement movement, params VLWElementModel[] children)
    {
        Manager.RegisterWindow([new VLWContainerModel { Id = "Item", Children = [new VLWContainerModel { Id = "Card", Width = 100f, Height = 100f }] }], "UI/Items");
        var window = Open(new VLWContainerModel
        {
            Id = "List",
            Children = [new VLWScrollAreaModel { Id = "Area", Width = 300f, Height = 400f, ScrollMovement = movement, Children = [.. children] }],
        });
        return (VLWScrollArea)window.FindChild("Area", false)!;
    }

    public static TheoryData<VLWScrollMovement, bool, float[], float> Bindings => new()
    {
        // where each item is placed along the scroll axis (100 units long, 10 apart), and the clip offset that shows
        // the start on the scroll axis once the content has centred its 320 units of items
        { VLWScrollMovement.Vertical, false, [-55f, -165f, -275f], -40f },
        { VLWScrollMovement.Vertical, true, [55f, 165f, 275f], 40f },
        { VLWScrollMovement.Horizontal, false, [55f, 165f, 275f], -10f },
        { VLWScrollMovement.Horizontal, true, [-55f, -165f, -275f], 10f },
    };

    [Theory]
    [MemberData(nameof(Bindings))]
    public void Binding_three_data_stacks_items_an_offset_apart_and_scrolls_to_the_start(VLWScrollMovement movement, bool reversed, float[] placed, float clip)
    {
        // Old must be gone after the binding, which clears first; the exact list of ids below
        // would show it otherwise.
        var area = Area(movement, new VLWContainerModel { Id = "Old", Height = 100f });

        UIUtils.BindScrollArea(area, ["a", "b", "c"], "Item", true, reversed, 10f);

        var items = area.Children;
        Assert.Equal(["Item0", "Item1", "Item2"], items.Select(e => e.Id));
        Assert.Equal(["a", "b", "c"], items.Select(e => e.DataContext));

        // Scrolling to the start recentres the content on its items: the placements shifted by their middle.
        var middle = (placed[0] + placed[2]) / 2f;
        Assert.Equal(placed.Select(p => p - middle), items.Select(e => movement == VLWScrollMovement.Horizontal ? e.X : e.Y));
        Assert.Equal(clip, movement == VLWScrollMovement.Horizontal ? area.ClipOffset.X : area.ClipOffset.Y);
    }

    [Fact]
    public void Binding_without_clearing_continues_below_the_last_item()
    {
        var area = Area(VLWScrollMovement.Vertical, new VLWContainerModel { Id = "Old", Y = -250f, Width = 100f, Height = 100f });
        Host.Step(1);

        UIUtils.BindScrollArea(area, ["a", "b"], "Item", false, false, 10f);

        Assert.Equal(["Old", "Item0", "Item1"], area.Children.Select(e => e.Id));
        // Each new item 110 below the one before it, the first 55 below the old item's bottom edge.
        var old = area.Children[0].Y;
        // Old's centre is 50 above its bottom edge, so the first item is 50 + 55 = 105 below it
        // and the second another 110 lower. The expected values are relative to Old's position as
        // read after the binding.
        Assert.Equal([old - 105f, old - 215f], area.Children.Skip(1).Select(e => e.Y));
    }

    [Fact]
    public void A_datum_whose_window_is_missing_is_skipped_and_a_plain_container_is_left_alone()
    {
        var area = Area(VLWScrollMovement.Vertical);

        // The expected log entry has to be announced before the call that causes it.
        Host.Log.Expect("Missing");
        UIUtils.BindScrollArea(area, ["a"], "Missing", true, false, 10f);
        // The parent is not a scroll area, so nothing is added and, although clearing was asked
        // for, its one child stays.
        UIUtils.BindScrollArea(area.Parent, ["a"], "Item", true, false, 10f);

        Assert.Empty(area.Children);
        Assert.Single(area.Parent!.Children);
    }

    [Fact]
    public void An_object_under_the_UI_root_gives_its_open_window_or_the_element_it_belongs_to()
    {
        // The lookup works from the UI root, so the root is set before the shop is opened. The
        // loose object has no place under it and gives null.
        Manager.UIRoot = Root.sceneObject;
        Manager.RegisterWindow([new VLWContainerModel { Id = "Shop", Children = [new VLWContainerModel { Id = "Panel", Children = [new VLWLabelModel { Id = "Price" }] }] }], "UI/Shop");
        var shop = Manager.OpenWindow("Shop");
        var price = shop.FindChild("Price", true)!;

        Assert.Same(shop, UIUtils.GetVLWElement(shop.UISceneObject));
        Assert.Same(price, UIUtils.GetVLWElement(price.UISceneObject));
        Assert.Null(UIUtils.GetVLWElement(new SceneObject("Loose")));
        Assert.Null(UIUtils.GetVLWElement(null));
    }

    [Fact]
    public void A_column_from_the_top_left_puts_the_first_in_the_corner_and_the_next_ones_below_it_centred()
    {
        Manager.RegisterWindow([new VLWContainerModel { Id = "Row", Children = [new VLWContainerModel { Id = "RowBox", Width = 100f, Height = 40f }] }], "UI/Rows");
        var window = Open(new VLWContainerModel { Id = "W", Children = [new VLWContainerModel { Id = "Box", Width = 400f, Height = 300f }] });
        var box = window.FindChild("Box", false)!;

        UIUtils.BindChildrenList(box, ["a", "b", "c"], "Row", VLWScrollMovement.Vertical, VLWAnchorPoint.TopLeft, true, 0f);

        var rows = ((VLWContainer)box).Children;
        Assert.Equal(["Row0", "Row1", "Row2"], rows.Select(e => e.Id));
        // In a 400 by 300 box the first 100 by 40 row touches the top left corner at x = -200 + 50
        // and y = 150 - 20. The following rows are each 40 lower, with no offset between them, and
        // go back to x = 0.
        Assert.Equal([(-150f, 130f), (0f, 90f), (0f, 50f)], rows.Select(e => (e.X, e.Y)));
    }

    [Fact]
    public void Appending_to_the_right_lands_an_offset_beyond_the_children_and_an_empty_container_counts_as_its_size()
    {
        Manager.RegisterWindow([new VLWContainerModel { Id = "Row", Children = [new VLWContainerModel { Id = "RowBox", Width = 100f, Height = 40f }] }], "UI/Rows");
        var window = Open(new VLWContainerModel { Id = "W", Children = [new VLWContainerModel { Id = "Box", Width = 400f, Height = 300f }] });
        var box = window.FindChild("Box", false)!;

        var first = UIUtils.AppendNewElementWithOffset(box, "Row", 0, VLWAnchorPoint.Right, 10f)!;
        var second = UIUtils.AppendNewElementWithOffset(box, "Row", 1, VLWAnchorPoint.Right, 10f)!;

        // The empty box counts as its own right edge at 200, so the first centre is 200 + 10 + 50
        // = 260. The second is measured from the first row's right edge: 310 + 10 + 50 = 370.
        Assert.Equal(("Row0", 260f), (first.Id, first.X));
        Assert.Equal(("Row1", 370f), (second.Id, second.X));
        // A null container gives null instead of an exception.
        Assert.Null(UIUtils.AppendNewElement(null, "Row", 2, VLWAnchorPoint.Left));
    }
}
