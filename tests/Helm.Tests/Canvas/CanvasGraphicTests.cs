/*
 * Checks what Text and Image elements turn into after a frame: the quads in their own geometry,
 * and the commands and vertices in the draw list. Most tests place elements under the canvas, set
 * their properties, run frames and then read the result, since the quads are made during the
 * frame. Geometry is in units from the element's centre with y up, while drawn boxes are in screen
 * pixels with y down, where the canvas centre is (640, 360). Two tests load pictures from a
 * resource folder in the test's data directory, and two private helpers tell whether a quad covers
 * a point.
 */
namespace Helm.Tests;

public sealed class CanvasGraphicTests : CanvasTest
{
    /// <summary>A label growing from one character to a few (a score passing 9) keeps its quads in the room it has.</summary>
    [Theory]
    [InlineData("1", "11")]
    [InlineData("0", "100")]
    public void Text_growing_to_a_few_glyphs_allocates_nothing_once_those_glyphs_were_drawn(string first, string grown)
    {
        // This second label shows the grown text beforehand, so its glyphs are already prepared
        // and the measured frame pays only for the score's own change.
        Element<Text>("Seen", Canvas, new Vector2(200f, 60f), new Vector2(0f, 100f)).text = grown;
        var score = Element<Text>("Score", Canvas, new Vector2(200f, 60f));
        score.text = first;
        Frames(3);

        // The counter is per thread, and only the text change and one frame lie between the two
        // readings. Assertions stay outside that window because they may allocate themselves.
        var before = GC.GetAllocatedBytesForCurrentThread();
        score.text = grown;
        Frames(1);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(grown.Length, score.geometry.quadCount);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Rich_text_colours_its_run_and_prints_bold_and_sized_runs()
    {
        // The untagged label is the yardstick: the rich one must have as many quads, which shows
        // that its tags print nothing, and the big one must be drawn clearly taller.
        var plain = Element<Text>("Plain", Canvas, new Vector2(600f, 100f));
        plain.text = "Score 3";
        plain.fontSize = 30;
        var rich = Element<Text>("Rich", Canvas, new Vector2(600f, 100f), new Vector2(0f, -150f));
        rich.text = "Score <color=orange>3</color>";
        rich.fontSize = 30;
        var big = Element<Text>("Big", Canvas, new Vector2(600f, 100f), new Vector2(0f, 150f));
        big.text = "Score <b><size=60>3</size></b>";
        big.fontSize = 30;
        var shown = Element<Text>("Shown", Canvas, new Vector2(600f, 100f), new Vector2(0f, 250f));
        shown.text = "a <unknown> tag";
        Frames(1);

        var colours = rich.geometry.vertices.Select(v => v.color).Distinct().ToArray();
        // Distinct keeps the order of first appearance, so this also checks that the white run
        // comes before the orange one.
        Assert.Equal([new Color32(255, 255, 255, 255), new Color32(255, 165, 0, 255)], colours);
        Assert.Equal(plain.geometry.quadCount, rich.geometry.quadCount);
        Assert.True(DrawnBox(big).height > DrawnBox(plain).height + 15f);
        // An unknown tag is printed as it stands. Only spaces have no quad, so 1 + 9 + 3 gives 13
        // quads, angle brackets included.
        Assert.Equal("a <unknown> tag".Count(c => c != ' '), shown.geometry.quadCount);
    }

    public static TheoryData<TextAnchor, float, float> Alignments => new()
    {
        // alignment, where the printed line's box sits: 0 left/top, 0.5 centre, 1 right/bottom
        { TextAnchor.UpperLeft, 0f, 0f },
        { TextAnchor.MiddleCenter, 0.5f, 0.5f },
        { TextAnchor.LowerRight, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Alignments))]
    public void Text_lines_sit_where_the_alignment_puts_them(TextAnchor alignment, float across, float down)
    {
        var text = Element<Text>("Line", Canvas, new Vector2(600f, 300f));
        text.text = "Line";
        text.fontSize = 30;
        text.alignment = alignment;
        Frames(1);

        var box = DrawnBox(text);
        // The slack is the room left over beside the drawn box, and the alignment decides what
        // share of it lies before the text. A box 60 wide leaves 540, so centred text should start
        // about 270 from the left edge.
        var slackX = 600f - box.width;
        var slackY = 300f - box.height;
        // 340 and 210 are the left and top edges of the 600 by 300 element centred on (640, 360).
        // The margins of 6 and 12 pixels let the drawn box differ a little from the line's exact
        // place.
        Assert.InRange(box.x - 340f, (slackX * across) - 6f, (slackX * across) + 6f);
        Assert.InRange(box.y - 210f, (slackY * down) - 12f, (slackY * down) + 12f);
    }

    [Fact]
    public void Best_fit_takes_the_largest_size_that_fits_and_truncation_keeps_the_lines_that_fit()
    {
        var fitted = Element<Text>("Fitted", Canvas, new Vector2(300f, 60f));
        fitted.text = "A longer sentence that must wrap to fit";
        fitted.resizeTextForBestFit = true;
        fitted.resizeTextMinSize = 6;
        fitted.resizeTextMaxSize = 80;
        var cut = Element<Text>("Cut", Canvas, new Vector2(300f, 40f), new Vector2(0f, 200f));
        cut.text = "one\ntwo\nthree\nfour";
        cut.fontSize = 16;
        Frames(1);

        // The accepted range stays well away from both limits, 6 and 80, so a search that merely
        // returns one of its limits fails.
        Assert.InRange(fitted.finalFontSize, 10, 30);
        Assert.True(DrawnBox(fitted).height <= 60.5f);
        // At size 16, two of the four lines fit into a height of 40 and the third does not, so it
        // is dropped whole.
        Assert.Equal(2, cut.lineCount);
    }

    /// <summary>
    /// The rows fix what an origin means for each method: horizontal fills start at the left for 0
    /// and the right for 1, vertical ones at the bottom for 0, radial ones at the bottom for 0 and
    /// the top for 2. A clockwise quarter from the top therefore covers the upper right, and a
    /// counter-clockwise one the upper left.
    /// </summary>
    public static TheoryData<FillMethod, int, bool, float, float, float, bool> Fills => new()
    {
        // method, origin, clockwise, amount, probe point (fractions of the image from its lower-left), whether it is covered
        { FillMethod.Horizontal, 0, true, 0.5f, 0.25f, 0.5f, true },
        { FillMethod.Horizontal, 0, true, 0.5f, 0.75f, 0.5f, false },
        { FillMethod.Horizontal, 1, true, 0.5f, 0.75f, 0.5f, true },
        { FillMethod.Vertical, 0, true, 0.3f, 0.5f, 0.1f, true },
        { FillMethod.Vertical, 0, true, 0.3f, 0.5f, 0.9f, false },
        { FillMethod.Radial360, 2, true, 0.25f, 0.75f, 0.75f, true },
        { FillMethod.Radial360, 2, true, 0.25f, 0.25f, 0.75f, false },
        { FillMethod.Radial360, 2, false, 0.25f, 0.25f, 0.75f, true },
        { FillMethod.Radial360, 0, true, 0.25f, 0.25f, 0.25f, true },
        { FillMethod.Radial360, 0, true, 0.25f, 0.75f, 0.25f, false },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void Filled_images_cover_the_part_their_method_origin_and_amount_give(FillMethod method, int origin, bool clockwise, float amount, float x, float y, bool covered)
    {
        var image = Element<Image>("Gauge", Canvas, new Vector2(200f, 200f));
        image.type = ImageType.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillClockwise = clockwise;
        image.fillAmount = amount;
        Frames(1);

        // Turns the fraction into the geometry's centred coordinates: 0.25 becomes -50 and 0.75
        // becomes 50 on an image 200 wide.
        var point = new Vector2(-100f + (200f * x), -100f + (200f * y));
        Assert.Equal(covered, Covers(image.geometry, point));
    }

    [Fact]
    public void A_preserved_aspect_fits_the_sprite_and_a_missing_sprite_draws_a_flat_stand_in()
    {
        var sprite = CanvasSprite.Create(new Texture2D(40, 20));
        var image = Element<Image>("Banner", Canvas, new Vector2(200f, 200f));
        image.sprite = sprite;
        image.preserveAspect = true;
        var missing = Element<Image>("Missing", Canvas, new Vector2(50f, 50f));
        missing.sprite = Resources.Load<CanvasSprite>("No/Such/Sprite");
        missing.color = Color.red;
        Frames(1);

        // The 40 by 20 sprite can grow five times before it meets the width of 200, giving 200 by
        // 100. Centred on (640, 360), that puts its corner at (540, 310).
        Assert.Equal(new Rect(540f, 310f, 200f, 100f), DrawnBox(image), RectComparer.Pixel);
        Assert.Same(sprite.texture, CommandsOf(image).Single().texture);
        // Nothing loads from that path, yet the image is still drawn, as an untextured quad in its
        // own colour.
        Assert.Equal(DrawKind2D.ColoredQuad, CommandsOf(missing).Single().kind);
        Assert.Equal(new Color32(255, 0, 0, 255), DrawList.vertices[CommandsOf(missing).Single().firstVertex].color);
    }

    [Fact]
    public void A_sprite_is_loaded_by_resource_path_from_a_picture_file()
    {
        // Points resource loading at this test's own folder. The load below names the picture
        // relative to it and without its extension.
        Resources.root = Host.Data.PathOf("resources");
        Directory.CreateDirectory(Path.Combine(Resources.root, "Icons"));
        File.WriteAllBytes(Path.Combine(Resources.root, "Icons", "Coin.png"), Convert.FromBase64String(
            "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg=="));

        var coin = Resources.Load<CanvasSprite>("Icons/Coin");

        Assert.NotNull(coin);
        Assert.Equal(new Vector2(1f, 1f), coin.size);
        Assert.Equal(new Color32(255, 0, 0, 255), coin.texture.GetPixel(0, 0));
        // A second load of the same path must hand back the same object, not a fresh copy of the
        // picture.
        Assert.Same(coin, Resources.Load<CanvasSprite>("Icons/Coin"));
    }

    /// <summary>
    /// The cases are an empty file, text that is no picture, and a PNG signature with no image
    /// after it. The last two faults end at an open bracket because the detail that follows is not
    /// checked.
    /// </summary>
    [Theory]
    [InlineData("", "it is empty")]
    [InlineData("not a picture", "it is no PNG or JPEG image that can be decoded (")]
    [InlineData("\u0089PNG\r\n\u001a\n cut short", "it is no PNG or JPEG image that can be decoded (")]
    public void A_damaged_picture_file_loads_as_nothing_and_is_logged_once_with_its_path_and_fault(string content, string fault)
    {
        Resources.root = Host.Data.PathOf("resources");
        Directory.CreateDirectory(Path.Combine(Resources.root, "Icons"));
        var file = Path.Combine(Resources.root, "Icons", "Coin.png");
        File.WriteAllBytes(file, System.Text.Encoding.Latin1.GetBytes(content));
        var report = "The picture " + file + " cannot be read: " + fault;
        Log.Expect(report);

        Assert.Null(Resources.Load<CanvasSprite>("Icons/Coin"));
        Assert.Null(Resources.Load<Texture2D>("Icons/Coin"));

        // The path is loaded above as a sprite and as a texture, and both give null, but only one
        // line may report it. Matching the start alone leaves the end of the message open.
        Assert.Single(Log.Texts, line => line.StartsWith(report, StringComparison.Ordinal));
    }

    [Fact]
    public void Canvas_groups_multiply_their_alpha_down_the_tree_unless_one_ignores_its_parents()
    {
        var outer = Element<CanvasGroup>("Outer", Canvas, new Vector2(300f, 300f));
        outer.alpha = 0.5f;
        var inner = Element<CanvasGroup>("Inner", outer, new Vector2(300f, 300f));
        inner.alpha = 0.5f;
        var faded = Element<Image>("Faded", inner, new Vector2(10f, 10f));
        var alone = Element<CanvasGroup>("Alone", outer, new Vector2(300f, 300f));
        alone.alpha = 0.8f;
        // Without this the group would also be multiplied by the outer 0.5, and its image would be
        // drawn at 102 instead of 204.
        alone.ignoreParentGroups = true;
        var kept = Element<Image>("Kept", alone, new Vector2(10f, 10f));
        var hidden = Element<CanvasGroup>("Hidden", outer, new Vector2(10f, 10f));
        hidden.alpha = 0f;
        var gone = Element<Image>("Gone", hidden, new Vector2(10f, 10f));
        Frames(1);

        // Two groups at 0.5 leave 0.25 of 255, which is 63.75 and is cut down to 63.
        Assert.Equal(63, DrawList.vertices[CommandsOf(faded).Single().firstVertex].color.a);
        Assert.Equal(204, DrawList.vertices[CommandsOf(kept).Single().firstVertex].color.a);
        // A group at zero alpha takes its graphics out of the draw list altogether; they are not
        // drawn as transparent quads.
        Assert.Empty(CommandsOf(gone));
    }

    /// <summary>
    /// Takes the vertices four at a time and splits each quad along its diagonal into the triangles
    /// 0-1-2 and 0-2-3. Geometry without quads covers nothing.
    /// </summary>
    private static bool Covers(WidgetGeometry geometry, Vector2 point)
    {
        for (var q = 0; q < geometry.quadCount; q++)
        {
            if (InTriangle(point, geometry[q * 4].position, geometry[(q * 4) + 1].position, geometry[(q * 4) + 2].position)
                || InTriangle(point, geometry[q * 4].position, geometry[(q * 4) + 2].position, geometry[(q * 4) + 3].position))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// A point is inside when it is not on opposite sides of two edges. Both winding orders work,
    /// and a point on an edge counts as inside because a zero is neither negative nor positive.
    /// </summary>
    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        // The cross product's sign tells on which side of the line through a and b the point lies.
        // For (1, 1) in the triangle (0, 0), (4, 0), (0, 4) the three values are 4, 8 and 4, all
        // positive, so it is inside.
        static float Side(Vector2 p, Vector2 a, Vector2 b) => ((p.X - b.X) * (a.Y - b.Y)) - ((a.X - b.X) * (p.Y - b.Y));
        var d1 = Side(p, a, b);
        var d2 = Side(p, b, c);
        var d3 = Side(p, c, a);
        var negative = d1 < 0 || d2 < 0 || d3 < 0;
        var positive = d1 > 0 || d2 > 0 || d3 > 0;
        return !(negative && positive);
    }

    /// <summary>
    /// Scale times position falls between pixels in each row: 27.5, 2.25, 4.375 and 1.25.
    /// </summary>
    public static TheoryData<float, float> FractionalScales => new()
    {
        // the canvas scale, then the text's position in units (off the pixel grid at that scale)
        { 0.5f, 55f },
        { 0.75f, 3f },
        { 0.625f, 7f },
        { 1.25f, 1f },
    };

    [Theory]
    [MemberData(nameof(FractionalScales))]
    public void A_lines_glyphs_share_one_baseline_on_the_pixel_grid_at_a_fractional_scale(float scale, float position)
    {
        const string line = "FREE CHEST Unlock all 70 MOVE W A S D";
        var scaler = Canvas.sceneObject.AddComponent<CanvasScaler>();
        scaler.scaleFactor = scale;
        var caption = Element<Text>("Caption", Canvas, new Vector2(900f, 31f), new Vector2(position, position));
        caption.alignment = TextAnchor.MiddleCenter;
        caption.fontSize = 22;
        caption.text = line;
        Frames(2);

        // The last argument is the font size in whole pixels at this scale. MathF.Round takes
        // halves to the even number, so 22 becomes 11, 16, 14 and 28 for the four scales. The
        // caption must also come out as exactly one draw command.
        var baselines = DrawnBaselines.Of(DrawList, Assert.Single(CommandsOf(caption)), line, (int)MathF.Round(22 * scale));

        // One distinct value means the glyphs share a baseline; an empty list of baselines would
        // fail here as well.
        Assert.Single(baselines.Distinct());
    }
}
