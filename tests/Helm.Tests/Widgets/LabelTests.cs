/*
 * Labels are added under the fixture's root, given text and settings, and run through whole
 * frames, because layout and drawing happen there. The results are then read back in two ways:
 * from the label's own figures (printed size, line count, final font size) and from the vertices
 * of its draw command. The counter measureCount shows whether a step measured the text again, so
 * tests compare it with a value taken earlier. A draw command is looked up after the frame it
 * belongs to, since each further frame draws anew.
 */
namespace Helm.Tests;

public sealed class LabelTests : WidgetTest
{
    /// <summary>
    /// At font size 20 this needs more than two lines in a width of 200: a height of 40 or a cap of
    /// two lines cuts it, a height of 400 holds it all.
    /// </summary>
    private const string Long = "the quick brown fox jumps over the lazy dog";

    /// <summary>
    /// A font size of -1 stands for "smaller than the 20 asked for". A width or height of -1 stands
    /// for "the printed size rounded up", so that side is expected to follow the text.
    /// </summary>
    public static TheoryData<LabelOverflow, int, int, int, int, int, int, bool> Overflows => new()
    {
        // overflow, width, height, line cap, then: printed font size, width and height after layout, all lines printed
        { LabelOverflow.ShrinkContent, 200, 40, 0, -1, 200, 40, true },
        { LabelOverflow.ClampContent, 200, 40, 0, 20, 200, 40, false },
        { LabelOverflow.ClampContent, 200, 400, 2, 20, 200, 400, false },
        { LabelOverflow.ClampContent, 200, 400, 0, 20, 200, 400, true },
        { LabelOverflow.ResizeFreely, 10, 10, 0, 20, -1, -1, true },
        { LabelOverflow.ResizeHeight, 200, 10, 0, 20, 200, -1, true },
    };

    [Theory]
    [MemberData(nameof(Overflows))]
    public void Overflow_shrinks_clamps_or_resizes(LabelOverflow overflow, int width, int height, int maxLines, int fontSize, int newWidth, int newHeight, bool fits)
    {
        var label = Add<Label>("text", width: width, height: height);
        label.fontSize = 20;
        label.maxLineCount = maxLines;
        label.overflowMethod = overflow;
        label.text = Long;
        Frames(1);

        var printed = label.printedSize;
        Assert.Equal(fits, label.fitsAll);
        // The shrunken size is not pinned to a number; it only has to be below 20 and make the
        // text fit the box.
        if (fontSize > 0)
        {
            Assert.Equal(fontSize, label.finalFontSize);
        }
        else
        {
            Assert.True(label.finalFontSize < 20);
            Assert.True(printed.X <= width && printed.Y <= height);
        }

        // A side that follows the text takes the next whole unit, so a printed width of 187.3
        // would give 188. ResizeFreely does this on both sides, ResizeHeight keeps the width of
        // 200.
        Assert.Equal(newWidth > 0 ? newWidth : (int)MathF.Ceiling(printed.X), label.width);
        Assert.Equal(newHeight > 0 ? newHeight : (int)MathF.Ceiling(printed.Y), label.height);
        if (overflow == LabelOverflow.ClampContent)
        {
            // The height of one line comes from a separate layout at the same font size. The lines
            // kept must fit the box within a small float tolerance, though a single line may stand
            // in a box too low for it.
            var lineHeight = new TextLayout { fontSize = 20 }.Measure("x").Y;
            Assert.True(label.lineCount * lineHeight <= height + 0.01f || label.lineCount == 1);
            // A cap of 0 means no cap, as the row with height 400 and all lines printed shows.
            Assert.True(maxLines == 0 || label.lineCount <= maxLines);
        }
    }

    /// <summary>
    /// The total is one measure in each case. With nothing destroyed the layout pass makes it and
    /// reading printedSize adds none; with the object or the label queued, layout skips it and the
    /// read makes it.
    /// </summary>
    [Theory]
    [InlineData("none", 1)]
    [InlineData("object", 0)]
    [InlineData("label", 0)]
    public void The_layout_pass_leaves_a_label_going_this_frame_unmeasured_until_it_is_asked(string destroyed, int measuredByLayout)
    {
        var label = Add<Label>("closing");
        label.text = "Closing";
        // Taken after the text is set, so only measuring from here on is counted.
        var before = label.measureCount;
        HelmObject.Destroy(destroyed switch { "object" => label.sceneObject, "label" => label, _ => null });

        // The layout pass runs before the end of the frame destroys what was queued.
        HelmWorld.Current.widgets.Layout();
        Assert.Equal(before + measuredByLayout, label.measureCount);

        // This read must come before the count below, as it is what makes a skipped label measure
        // itself.
        Assert.True(label.printedSize.X > 0f);
        Assert.Equal(before + 1, label.measureCount);
    }

    [Fact]
    public void Unchanged_text_is_never_measured_again()
    {
        var label = Add<Label>("score");
        label.text = "0 - 0";
        Frames(3);
        // The baseline is taken once the frames have settled the first measuring.
        var measured = label.measureCount;

        // Assigning an equal string, a new colour or a new position changes nothing the measuring
        // depends on.
        label.text = "0 - 0";
        label.color = Color.red;
        label.transform.localPosition = new Vector3(5f, 5f, 0f);
        Frames(3);
        Assert.Equal(measured, label.measureCount);

        label.text = "1 - 0";
        // Two frames run but one measure is expected: the second frame reuses the first one's
        // result.
        Frames(2);
        Assert.Equal(measured + 1, label.measureCount);
    }

    [Fact]
    public void Text_is_measured_again_when_a_parent_is_scaled_and_not_while_nothing_above_moves()
    {
        var holder = new SceneObject("Holder", Root.transform).transform;
        var label = Add<Label>("scaled", holder);
        label.text = "Kestrin";
        Frames(2);
        var measured = label.measureCount;
        var command = Assert.Single(CommandsOf(label));
        // The first two vertices span the first glyph's width in the atlas, which grows when the
        // glyph is rasterised larger.
        var glyphWidth = DrawList.vertices[command.firstVertex + 1].uv.X - DrawList.vertices[command.firstVertex].uv.X;

        Frames(2);
        Assert.Equal(measured, label.measureCount);

        holder.localScale = new Vector3(2f, 2f, 1f);
        Frames(1);
        Assert.Equal(measured + 1, label.measureCount);
        command = Assert.Single(CommandsOf(label));
        // Doubling the scale should about double the glyph's width in the atlas; 1.5 leaves room
        // for rounding to whole pixels.
        Assert.True(DrawList.vertices[command.firstVertex + 1].uv.X - DrawList.vertices[command.firstVertex].uv.X > glyphWidth * 1.5f);
    }

    [Fact]
    public void Lines_align_left_centre_or_right_and_sit_by_the_pivot()
    {
        var label = Add<Label>("aligned", width: 300, height: 100);
        label.overflowMethod = LabelOverflow.ClampContent;
        label.text = "ab";
        var lefts = new Dictionary<TextAlignment, float>();
        foreach (var alignment in new[] { TextAlignment.Left, TextAlignment.Center, TextAlignment.Right })
        {
            label.alignment = alignment;
            Frames(1);
            lefts[alignment] = PositionsOf(label).Min(p => p.X);
        }

        var printed = label.printedSize.X;
        // The label is centred on a 1280 wide screen, so its left edge is at 640 - 150 = 490; the
        // rest allows for the space before the first glyph.
        Assert.InRange(lefts[TextAlignment.Left], 490f, 493f);
        // Centring moves the text by half the free width and right alignment by all of it: with 20
        // printed units, 140 and 280.
        Assert.InRange(lefts[TextAlignment.Center] - lefts[TextAlignment.Left], ((300f - printed) / 2f) - 1.5f, ((300f - printed) / 2f) + 1.5f);
        Assert.InRange(lefts[TextAlignment.Right] - lefts[TextAlignment.Left], 300f - printed - 1.5f, 300f - printed + 1.5f);

        label.pivot = Pivot.Top;
        Frames(1);
        var topOfText = PositionsOf(label).Min(p => p.Y);
        // Drawn y grows downwards, so the smallest is the top of the text. With the pivot at the
        // top, the box starts at the screen's middle, 360, instead of 310.
        Assert.InRange(topOfText, 360f, 368f);
    }

    [Fact]
    public void Shadow_and_outline_add_copies_behind_the_text_in_the_effect_colour()
    {
        var label = Add<Label>("fx");
        label.overflowMethod = LabelOverflow.ResizeFreely;
        label.text = "ab";
        Frames(1);
        var plain = DrawQuads(label);

        label.effectStyle = LabelEffect.Shadow;
        label.effectColor = Color.black;
        Frames(1);
        Assert.Equal(plain * 2, DrawQuads(label));
        // The copies come first in the command, so its first vertex has the effect colour and its
        // last one the text's own.
        var command = Assert.Single(CommandsOf(label));
        Assert.Equal(new Color32(0, 0, 0, 255), DrawList.vertices[command.firstVertex].color);
        Assert.Equal(new Color32(255, 255, 255, 255), DrawList.vertices[command.firstVertex + command.vertexCount - 1].color);

        label.effectStyle = LabelEffect.Outline;
        Frames(1);
        // An outline draws four copies and the text, a shadow one copy and the text.
        Assert.Equal(plain * 5, DrawQuads(label));
    }

    [Fact]
    public void Gradient_colours_the_top_and_bottom_of_each_glyph()
    {
        var label = Add<Label>("gradient");
        label.text = "A";
        label.applyGradient = true;
        label.gradientTop = Color.white;
        label.gradientBottom = new Color(0f, 0f, 1f);
        Frames(1);
        var command = Assert.Single(CommandsOf(label));
        // One glyph is one quad of four vertices; vertex 0 lies on its top edge and vertex 3 on
        // its bottom edge.
        var vertices = DrawList.vertices.Slice(command.firstVertex, 4).ToArray();

        Assert.Equal(new Color32(255, 255, 255, 255), vertices[0].color);
        Assert.Equal(new Color32(0, 0, 255, 255), vertices[3].color);
    }

    [Fact]
    public void Shadow_and_gradient_colours_stay_with_the_label_they_are_set_on_and_go_with_its_copy()
    {
        var plain = Add<Label>("plain");
        var shaded = Add<Label>("shaded");
        shaded.effectColor = Color.red;
        shaded.effectDistance = new Vector2(3f, 4f);
        shaded.gradientTop = new Color(0f, 1f, 0f);
        shaded.gradientBottom = Color.clear;

        // The copy is made before the original turns black, so it must keep red. The untouched
        // label shows the defaults were not altered by either.
        var copy = HelmObject.Instantiate(shaded.sceneObject).GetComponent<Label>()!;
        shaded.effectColor = Color.black;

        Assert.Equal((Color.red, new Vector2(3f, 4f), new Color(0f, 1f, 0f), Color.clear), (copy.effectColor, copy.effectDistance, copy.gradientTop, copy.gradientBottom));
        Assert.Equal(Color.black, shaded.effectColor);
        Assert.Equal((Color.black, Vector2.One, Color.white, new Color(0.7f, 0.7f, 0.7f)), (plain.effectColor, plain.effectDistance, plain.gradientTop, plain.gradientBottom));
    }

    [Fact]
    public void Markup_colours_replace_the_label_colour_and_keep_its_alpha()
    {
        var label = Add<Label>("markup");
        label.color = new Color(1f, 1f, 1f, 0.5f);
        label.text = "[00FF00]a[-]b";
        Frames(1);
        var command = Assert.Single(CommandsOf(label));
        var vertices = DrawList.vertices;

        // Half of 255 is 127.5, which ends as 127 on the marked letter and as 128 on the plain
        // one.
        Assert.Equal(new Color32(0, 255, 0, 127), vertices[command.firstVertex].color);
        // The tags draw nothing, so the second glyph, b, starts four vertices on; [-] has ended
        // the markup colour.
        Assert.Equal(new Color32(255, 255, 255, 128), vertices[command.firstVertex + 4].color);
    }

    [Theory]
    [InlineData(360, 2f)]
    [InlineData(720, 1f)]
    [InlineData(1440, 0.5f)]
    public void Glyphs_are_rasterised_at_their_size_on_screen_and_sizes_stay_in_units(int manualHeight, float pixelsPerUnit)
    {
        var label = Add<Label>("scaled");
        label.overflowMethod = LabelOverflow.ResizeFreely;
        label.fontSize = 20;
        label.text = "Kestrin";
        Frames(1);
        // Measured while one unit is one pixel, as the reference for the scaled sizes.
        var unscaled = label.printedSize;

        Root.scalingStyle = RootScaling.Constrained;
        Root.manualHeight = manualHeight;
        Frames(1);
        var command = Assert.Single(CommandsOf(label));
        var first = DrawList.vertices[command.firstVertex];
        var third = DrawList.vertices[command.firstVertex + 2];
        var atlas = Fonts.atlas.texture;

        // One atlas texel covers one screen pixel: the quad's size in pixels equals its texture
        // span times the atlas size.
        Assert.Equal(third.position.X - first.position.X, (third.uv.X - first.uv.X) * atlas.width, 2);
        Assert.Equal(third.position.Y - first.position.Y, (third.uv.Y - first.uv.Y) * atlas.height, 2);
        Assert.Equal(first.position.X, MathF.Round(first.position.X), 3);
        // Rounding glyphs to pixels may shift the width by two pixels, which is 1 unit at scale 2
        // but 4 units at scale 0.5.
        Assert.InRange(label.printedSize.X, unscaled.X - (2f / pixelsPerUnit), unscaled.X + (2f / pixelsPerUnit));
        Assert.Equal(20, label.finalFontSize);
        // The small subtraction keeps a float error from adding a unit: 57.0004 must give 57, not
        // 58.
        Assert.Equal((int)MathF.Ceiling(label.printedSize.X - 0.001f), label.width);
    }

    /// <summary>
    /// On a 720 high screen the scales are 0.5, 0.75, 0.625 and 1.25, so a position of 7 at 0.625
    /// falls on pixel 4.375.
    /// </summary>
    public static TheoryData<int, float> FractionalScales => new()
    {
        // the root's height in units, then the label's position in units (off the pixel grid at that scale)
        { 1440, 3f },
        { 960, 1f },
        { 1152, 7f },
        { 576, 1f },
    };

    [Theory]
    [MemberData(nameof(FractionalScales))]
    public void A_lines_glyphs_share_one_baseline_on_the_pixel_grid_at_a_fractional_scale(int manualHeight, float position)
    {
        const string line = "FREE CHEST Unlock all 70 MOVE W A S D";
        Root.scalingStyle = RootScaling.Constrained;
        Root.manualHeight = manualHeight;
        var label = Add<Label>("caption", width: 900, height: 60, position: new Vector2(position, position));
        label.overflowMethod = LabelOverflow.ResizeFreely;
        label.fontSize = 22;
        label.text = line;
        Frames(2);
        var pixelsPerUnit = 720f / manualHeight;

        // The glyphs are looked up at their pixel size, rounded to a whole number: 22 * 0.625 =
        // 13.75 gives 14.
        var baselines = DrawnBaselines.Of(DrawList, Assert.Single(CommandsOf(label)), line, (int)MathF.Round(22 * pixelsPerUnit));

        Assert.Single(baselines.Distinct());
    }

    /// <summary>
    /// Sums over all the label's commands, so the count holds even if its quads are split between
    /// several.
    /// </summary>
    private int DrawQuads(Label label) => CommandsOf(label).Sum(c => c.quadCount);
}
