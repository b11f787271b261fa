/*
 * Checks the sizes and positions that layout groups and size fitters give to elements. The tests
 * build a container centred on the 1280 by 720 screen, fill it mostly through Cell, and run a
 * frame or force a rebuild. They then compare drawn boxes, in pixels from the top-left, or the
 * container's own rectangle with sums worked out by hand.
 */
namespace Helm.Tests;

public sealed class LayoutGroupTests : CanvasTest
{
    /// <summary>
    /// The row is 430 wide; padding and two gaps leave 390 for children. Their preferred widths are
    /// 40, 50 and 60, so expanding shares out the other 240 as 80 each: 120, 130 and 140, with left
    /// edges at 10, 140 and 280. Without expanding they keep the preferred widths, and without
    /// control their own 30, 40 and 50.
    /// </summary>
    public static TheoryData<bool, bool, float[]> Rows => new()
    {
        // children control their width, force expand, expected x of each child's left edge in the row
        { true, true, [10f, 140f, 280f] },
        { true, false, [10f, 60f, 120f] },
        { false, false, [10f, 50f, 100f] },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_horizontal_group_places_its_children_in_a_row_inside_its_padding(bool control, bool expand, float[] lefts)
    {
        var row = Element<HorizontalLayoutGroup>("Row", Canvas, new Vector2(430f, 100f));
        row.padding = new RectOffset(10, 10, 5, 5);
        row.spacing = 10f;
        row.childControlWidth = control;
        row.childForceExpandWidth = expand;
        row.childControlHeight = true;
        row.childForceExpandHeight = true;
        var children = new[] { 30f, 40f, 50f }.Select((width, i) => Cell("Cell " + i, row, width)).ToArray();

        Frames(1);

        var left = (1280f - 430f) / 2f;
        for (var i = 0; i < 3; i++)
        {
            var box = DrawnBox(children[i]);
            Assert.Equal(left + lefts[i], box.x, 1);
            // The row's height of 100 less 5 of padding above and below.
            Assert.Equal(90f, box.height, 1);
        }
    }

    [Fact]
    public void A_size_fitter_on_a_vertical_group_grows_with_its_children_and_a_forced_rebuild_sizes_it_at_once()
    {
        var column = Element<VerticalLayoutGroup>("Column", Canvas, new Vector2(200f, 10f));
        column.childForceExpandHeight = false;
        column.spacing = 4f;
        column.padding = new RectOffset(0, 0, 8, 8);
        column.sceneObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        Cell("A", column, 50f);
        Cell("B", column, 50f);
        Frames(1);
        // Padding of 8 twice, two preferred heights of 40 and one gap of 4 make 100. The cells'
        // own height of 20 plays no part.
        Assert.Equal(16f + 40f + 4f + 40f, column.rectTransform.rect.height, 1);

        Cell("C", column, 50f);
        // No frame runs after the third cell is added, so the new height of 144 can come only from
        // this call.
        LayoutRebuilder.ForceRebuildLayoutImmediate(column.rectTransform);

        Assert.Equal(16f + (3 * 40f) + (2 * 4f), column.rectTransform.rect.height, 1);
    }

    [Fact]
    public void A_grid_fills_rows_of_as_many_cells_as_fit()
    {
        var grid = Element<GridLayoutGroup>("Grid", Canvas, new Vector2(350f, 400f));
        grid.cellSize = new Vector2(100f, 50f);
        grid.spacing = new Vector2(10f, 10f);
        // The cells ask for a width of 1, which the grid must override with its cell size. Three
        // cells and two gaps take 320 of the 350 available and a fourth would need 430, so cell 4
        // falls in the second row, second column.
        var cells = Enumerable.Range(0, 5).Select(i => Cell("Cell " + i, grid, 1f)).ToArray();

        Frames(1);

        var left = (1280f - 350f) / 2f;
        var top = (720f - 400f) / 2f;
        Assert.Equal(new Rect(left, top, 100f, 50f), DrawnBox(cells[0]), RectComparer.Pixel);
        Assert.Equal(new Rect(left + 220f, top, 100f, 50f), DrawnBox(cells[2]), RectComparer.Pixel);
        Assert.Equal(new Rect(left + 110f, top + 60f, 100f, 50f), DrawnBox(cells[4]), RectComparer.Pixel);
    }

    [Fact]
    public void A_text_sized_by_a_fitter_takes_its_printed_size_and_a_layout_element_overrides_it()
    {
        var caption = Element<Text>("Caption", Canvas, new Vector2(10f, 10f));
        caption.text = "Some words";
        caption.fontSize = 20;
        caption.horizontalOverflow = HorizontalWrapMode.Overflow;
        var fitter = caption.sceneObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = FitMode.PreferredSize;
        fitter.verticalFit = FitMode.PreferredSize;
        Frames(1);
        Assert.Equal(caption.preferredSize.X, caption.rectTransform.rect.width, 1);
        // The height of a single line at font size 20, since the text overflows sideways and does
        // not wrap.
        Assert.InRange(caption.rectTransform.rect.height, 20f, 30f);

        caption.sceneObject.AddComponent<LayoutElement>().preferredWidth = 300f;
        Frames(1);
        Assert.Equal(300f, caption.rectTransform.rect.width, 1);
    }

    /// <summary>
    /// Gives the cell a different number for its own width, minimum width and preferred width, and
    /// for its own and preferred height, so a test can tell which one a group used.
    /// </summary>
    private static Image Cell(string name, Component parent, float width)
    {
        var image = Element<Image>(name, parent, new Vector2(width, 20f));
        var element = image.sceneObject.AddComponent<LayoutElement>();
        element.minWidth = width;
        element.preferredWidth = width + 10f;
        element.preferredHeight = 40f;
        return image;
    }
}
