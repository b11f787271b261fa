namespace Helm.Tests;

[Collection(EngineCollection.Name)]
public sealed class TextLayoutTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    public static TheoryData<string, string, string> Markup => new()
    {
        // text, the characters printed, the colour of each ('-' untinted, 'r' red, 'g' green)
        { "[FF0000]ab[-]c", "abc", "rr-" },
        { "a[FF0000]b", "ab", "-r" },
        { "a[-]b", "ab", "--" },
        { "[FF0000]a[00FF00]b[-]c[-]d", "abcd", "rgr-" },
        { "[zz0000]a", "[zz0000]a", "---------" },
        { "[FF0000", "[FF0000", "-------" },
        { "[FF000080]a", "a", "r" },
    };

    [Theory]
    [MemberData(nameof(Markup))]
    public void Colour_markup_tints_runs_and_leaves_other_brackets_as_text(string text, string printed, string colours)
    {
        var layout = new TextLayout { fontSize = 20 };
        layout.Layout(text);

        var glyphs = layout.glyphs;
        Assert.Equal(printed, string.Concat(glyphs.Select(g => text[g.charIndex])));
        var seen = string.Concat(glyphs.Select(g => !g.tinted ? '-' : g.color.r == 255 ? 'r' : g.color.g == 255 ? 'g' : '?'));
        Assert.Equal(colours, seen);
    }

    [Fact]
    public void A_colour_with_alpha_keeps_its_alpha()
    {
        var layout = new TextLayout();
        layout.Layout("[FF000080]a");
        Assert.Equal(new Color32(255, 0, 0, 128), layout.glyphs[0].color);
    }

    [Fact]
    public void Markup_off_prints_the_tags()
    {
        var layout = new TextLayout { markup = false };
        layout.Layout("[FF0000]a[-]");
        Assert.Equal(12, layout.glyphs.Count);
    }

    public static TheoryData<string, int, int, int, bool> Wrapping => new()
    {
        // text, wrap width, line cap, lines printed, everything fits
        { "one two three four", 0, 0, 1, true },
        { "one two three four", 60, 0, 4, true },
        { "one two three four", 60, 2, 2, false },
        { "one two three four", 80, 0, 3, true },
        { "one two\nthree", 0, 0, 2, true },
        { "one two\nthree", 0, 1, 1, false },
        { "abcdefghijklmnopqrstuvwxyz", 60, 0, 5, true },
        { "", 80, 0, 1, true },
    };

    [Theory]
    [MemberData(nameof(Wrapping))]
    public void Lines_wrap_at_the_width_and_stop_at_the_cap(string text, int width, int maxLines, int lines, bool fits)
    {
        var layout = new TextLayout { fontSize = 20, maxWidth = width, maxLines = maxLines };
        layout.Layout(text);

        Assert.Equal(lines, layout.lineCount);
        Assert.Equal(fits, layout.fits);
        if (width > 0)
        {
            Assert.All(layout.lineWidths, w => Assert.True(w <= width, "line of " + w + " is wider than " + width));
        }

        Assert.All(layout.glyphs, g => Assert.True(g.line < lines));
        Assert.Equal((lines * layout.lineHeight) + 0f, layout.printedHeight, 3);
    }

    [Fact]
    public void A_wrapped_word_starts_its_line_at_the_left()
    {
        var layout = new TextLayout { fontSize = 20, maxWidth = 60 };
        layout.Layout("one two three");

        var firstOfLine = layout.glyphs.GroupBy(g => g.line).Select(line => line.First());
        Assert.All(firstOfLine, g => Assert.InRange(g.x, -2f, 3f));
        Assert.Equal(new[] { 'o', 't', 't' }, firstOfLine.Select(g => "one two three"[g.charIndex]));
    }

    [Fact]
    public void Sizes_grow_with_the_font_size_and_bold_is_wider()
    {
        var small = new TextLayout { fontSize = 16 }.Measure("Kestrin 0 - 0");
        var large = new TextLayout { fontSize = 32 }.Measure("Kestrin 0 - 0");
        var bold = new TextLayout { fontSize = 16, fontStyle = FontStyle.Bold }.Measure("Kestrin 0 - 0");

        Assert.InRange(large.X / small.X, 1.9f, 2.1f);
        Assert.InRange(large.Y / small.Y, 1.9f, 2.1f);
        Assert.True(bold.X > small.X);
        Assert.True(small.X > 50f && small.Y >= 16f);
    }

    [Fact]
    public void Every_character_of_the_score_and_common_text_has_a_glyph()
    {
        var layout = new TextLayout { fontSize = 24 };
        const string text = "0123456789 - ABCXYZ abcxyz éàüß ,.:;!?()%+";
        layout.Layout(text);

        Assert.All(layout.glyphs, g => Assert.NotEqual(0, g.glyph.index));
        Assert.All(layout.glyphs, g => Assert.True(g.glyph.width > 0 && g.glyph.height > 0));
    }

    [Fact]
    public void An_unreadable_font_logs_once_and_falls_back_to_the_default()
    {
        var log = host.Log;
        log.Expect("broken");
        var broken = new Font(new byte[64]) { name = "broken" };
        var withBroken = new TextLayout { font = broken, fontSize = 20 }.Measure("abc");
        var withDefault = new TextLayout { fontSize = 20 }.Measure("abc");
        new TextLayout { font = broken, fontSize = 20 }.Measure("abc");

        Assert.Equal(withDefault, withBroken);
        Assert.Single(log.Lines, l => l.Type == LogType.Error && l.Text.Contains("broken"));
    }

    [Fact]
    public void The_builtin_font_answers_to_its_name()
    {
        Assert.Same(Fonts.defaultFont, Fonts.GetBuiltinFont("Arial.ttf"));
        Assert.Null(Fonts.GetBuiltinFont("Missing.ttf"));
        Assert.NotSame(Fonts.defaultFont, Fonts.defaultFont.ForStyle(FontStyle.Bold));
        Assert.NotSame(Fonts.defaultFont.ForStyle(FontStyle.Italic), Fonts.defaultFont.ForStyle(FontStyle.BoldAndItalic));
    }

    // The default typeface is read at its first use, or with its faces on a worker beforehand: text measures alike.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_default_font_measures_alike_whether_preloaded_or_read_at_first_use(bool preloaded)
    {
        var regular = new TextLayout { fontSize = 20 }.Measure("Kick-off 90'");
        var bold = new TextLayout { fontSize = 20, fontStyle = FontStyle.Bold }.Measure("Kick-off 90'");
        HelmObject.DestroyImmediate(Fonts.defaultFont);
        if (preloaded)
        {
            Fonts.PreloadDefault();
        }

        Assert.Equal(regular, new TextLayout { fontSize = 20 }.Measure("Kick-off 90'"));
        Assert.Equal(bold, new TextLayout { fontSize = 20, fontStyle = FontStyle.Bold }.Measure("Kick-off 90'"));
        Assert.True(Fonts.defaultFont.isReadable);
        Assert.DoesNotContain(host.Log.Lines, l => l.Type == LogType.Error);
    }

    [Fact]
    public void The_atlas_grows_when_full_and_laid_out_text_sees_the_new_generation()
    {
        var atlas = Fonts.atlas;
        var layout = new TextLayout { fontSize = 20 };
        layout.Layout("score");
        Assert.Equal(atlas.generation, layout.atlasGeneration);
        var grown = new TextLayout { fontSize = 200 };
        grown.Layout("abcdefghijklmnopqrstuvwxyz0123456789");

        Assert.True(atlas.texture.width > GlyphAtlas.InitialSize);
        Assert.NotEqual(atlas.generation, layout.atlasGeneration);
        Assert.True(Coverage(atlas.texture, grown.glyphs[^1].glyph) > 0.2f, "the glyph's coverage is in the atlas");
        Assert.True(Coverage(atlas.texture, layout.glyphs[0].glyph) > 0.2f, "glyphs made before the growth keep their pixels");
    }

    /// <summary>
    /// A new glyph marks only its own rows of the atlas for upload, with the padding row under them; a growth marks
    /// only the rows its shelves have reached, the rest of the grown atlas being transparent black.
    /// </summary>
    [Fact]
    public void A_new_glyph_marks_only_its_rows_for_upload_and_a_growth_the_rows_in_use()
    {
        var atlas = Fonts.atlas;
        new TextLayout { fontSize = 20 }.Layout("score");
        atlas.texture.TakeChangedRows(out _, out _);

        var layout = new TextLayout { fontSize = 31 };
        layout.Layout("Q");
        var glyph = layout.glyphs[0].glyph;

        Assert.True(atlas.texture.TakeChangedRows(out var firstRow, out var rowCount), "only some rows changed");
        Assert.Equal((glyph.atlasY, glyph.height + 1), (firstRow, rowCount));

        var side = atlas.texture.width;
        atlas.Reserve(side * 2, 0);
        Assert.Equal((side * 2, side * 2), (atlas.texture.width, atlas.texture.height));
        Assert.True(atlas.texture.TakeChangedRows(out var grownFirst, out var inUse), "a grown atlas sends the rows in use");
        Assert.Equal(0, grownFirst);
        Assert.InRange(inUse, glyph.atlasY + glyph.height + 1, side);
        Assert.True(Coverage(atlas.texture, glyph) > 0.2f, "the glyph's pixels are kept");
    }

    /// <summary>An atlas grown ahead keeps the glyphs it holds, and then takes text that would have grown it without growing.</summary>
    [Theory]
    [InlineData(2048, 2048)]
    [InlineData(1000, 1024)]
    [InlineData(1 << 20, GlyphAtlas.MaximumSize)]
    public void An_atlas_grown_ahead_keeps_its_glyphs_and_then_takes_large_text_without_growing(int asked, int side)
    {
        var atlas = Fonts.atlas;
        var layout = new TextLayout { fontSize = 20 };
        layout.Layout("score");

        atlas.Reserve(asked, 0);
        var generation = atlas.generation;
        new TextLayout { fontSize = 200 }.Layout("abcdefghijklmnopqrstuvwxyz0123456789");

        Assert.Equal(side, atlas.texture.width);
        Assert.Equal(side, atlas.texture.height);
        Assert.Equal(generation, atlas.generation);
        Assert.True(Coverage(atlas.texture, layout.glyphs[0].glyph) > 0.2f, "glyphs made before the growth keep their pixels");
    }

    /// <summary>An atlas whose table was reserved for more glyphs than it holds takes them, at sizes it never drew, without allocating.</summary>
    [Fact]
    public void An_atlas_reserved_for_a_number_of_glyphs_takes_that_many_new_ones_without_allocating()
    {
        const string Letters = "abcdefghijklmnopqrstuvwxyz";
        var atlas = Fonts.atlas;
        atlas.Reserve(2048, atlas.glyphCount + 700);
        var layout = new TextLayout();

        // The largest glyphs first: the rasteriser's buffer and the layout's lists are then as large as they get.
        for (var size = 60; size < 64; size++)
        {
            layout.fontSize = size;
            layout.Layout(Letters);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var size = 20; size < 44; size++)
        {
            layout.fontSize = size;
            layout.Layout(Letters);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(atlas.glyphCount >= 24 * Letters.Length, atlas.glyphCount + " glyphs");
        Assert.Equal(0, allocated);
    }

    // The base run is laid out first and kept; the second layout differs in one setting, so it must not be given the
    // kept run. Base: "ab" red, "cd" on the first line, "<b>ef</b>" (tags shown, rich text being off) on the second.
    [Theory]
    [InlineData("width")]
    [InlineData("size")]
    [InlineData("spacingX")]
    [InlineData("spacingY")]
    [InlineData("markup")]
    [InlineData("richText")]
    [InlineData("lines")]
    [InlineData("style")]
    public void A_kept_run_is_given_back_only_for_the_same_text_and_settings(string setting)
    {
        const string text = "[FF0000]ab[-] cd\n<b>ef</b>";
        var first = new TextLayout { fontSize = 20 };
        first.Layout(text);
        var changed = new TextLayout { fontSize = 20 };
        switch (setting)
        {
            case "width": changed.maxWidth = first.glyphs[1].x + first.glyphs[1].glyph.width + 2f; break;
            case "size": changed.fontSize = 40; break;
            case "spacingX": changed.spacingX = 6f; break;
            case "spacingY": changed.spacingY = 9f; break;
            case "markup": changed.markup = false; break;
            case "richText": changed.richText = true; break;
            case "lines": changed.maxLines = 1; break;
            default: changed.fontStyle = FontStyle.Bold; break;
        }

        changed.Layout(text);

        Assert.Equal(13, first.glyphs.Count);
        Assert.Equal(2, first.lineCount);
        switch (setting)
        {
            case "width": Assert.True(changed.lineCount > first.lineCount); break;
            case "size": Assert.True(changed.printedHeight > first.printedHeight * 1.5f); break;
            case "spacingX": Assert.True(changed.printedWidth > first.printedWidth + 30f); break;
            case "spacingY": Assert.Equal(first.printedHeight + 9f, changed.printedHeight, 3); break;
            case "markup": Assert.Equal(13 + 11, changed.glyphs.Count); break;
            case "richText": Assert.Equal(6, changed.glyphs.Count); break;
            case "lines": Assert.Equal((1, false), (changed.lineCount, changed.fits)); break;
            default: Assert.True(changed.printedWidth > first.printedWidth); break;
        }
    }

    [Fact]
    public void Text_laid_out_again_gives_the_same_glyphs_whether_its_run_was_kept_or_not_and_a_warm_cache_allocates_nothing()
    {
        var texts = Enumerable.Range(0, GlyphRuns.Capacity + 40).Select(i => "Score " + i + " - " + (i * 7 % 100)).ToArray();
        var first = texts.Select(t => Glyphs(t, 18)).ToArray();

        // From the end back: the latest runs are kept, the earliest were put out by them and are laid out anew.
        for (var i = texts.Length - 1; i >= 0; i--)
        {
            var again = Glyphs(texts[i], 18);
            Assert.Equal(first[i].glyphs, again.glyphs);
            Assert.Equal(first[i].size, again.size);
        }

        var layout = new TextLayout { fontSize = 18 };
        foreach (var text in texts)
        {
            layout.Layout(text);
        }

        var allocated = SteadyState.BytesAllocated(() =>
        {
            foreach (var text in texts)
            {
                layout.Layout(text);
            }
        });
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_layout_reading_a_kept_run_keeps_its_glyphs_while_newer_runs_cycle_past_it_and_a_warm_round_allocates_nothing()
    {
        var texts = Enumerable.Range(0, GlyphRuns.Capacity * 2).Select(i => "Run " + i).ToArray();
        var expected = Glyphs("Held 12 - 87", 18).glyphs;
        var writer = new TextLayout { fontSize = 18 };
        var reader = new TextLayout { fontSize = 18 };
        var cycling = new TextLayout { fontSize = 18 };

        // The writer keeps the run, the reader reads it, and every text after takes a place among the kept runs.
        void Round()
        {
            writer.Layout("Held 12 - 87");
            reader.Layout("Held 12 - 87");
            foreach (var text in texts)
            {
                cycling.Layout(text);
            }
        }

        Round();
        Assert.Equal(expected, reader.glyphSpan.ToArray());
        Assert.Equal(expected, reader.glyphs);
        Assert.Equal(1, reader.lineCount);

        Round();
        Assert.Equal(0, SteadyState.BytesAllocated(Round));
        Assert.Equal(expected, reader.glyphs);
    }

    /// <summary>
    /// Labels each showing a kept run of their own while newer texts cycle through every place: the runs they read
    /// stay theirs, and more labels reading at once than ever before still allocate nothing, for a run is never
    /// written while read and a new one takes a place nobody reads.
    /// </summary>
    [Fact]
    public void More_layouts_reading_kept_runs_than_before_while_newer_runs_cycle_allocate_nothing_and_keep_their_glyphs()
    {
        var cycling = Enumerable.Range(0, GlyphRuns.Capacity * 2).Select(i => "Run " + i).ToArray();
        var held = Enumerable.Range(10, 16).Select(i => "Held " + i).ToArray();
        var expected = held.Select(t => Glyphs(t, 18).glyphs).ToArray();
        var writer = new TextLayout { fontSize = 18 };
        var readers = held.Select(_ => new TextLayout { fontSize = 18 }).ToArray();
        var cycler = new TextLayout { fontSize = 18 };

        // The writer lays out the first texts and keeps their runs, a reader each reads one; then every cycling text takes a place.
        void Round(int reading)
        {
            for (var i = 0; i < reading; i++)
            {
                writer.Layout(held[i]);
                readers[i].Layout(held[i]);
            }

            foreach (var text in cycling)
            {
                cycler.Layout(text);
            }
        }

        // Every reader has read a run before, all of them the same one, and the writer has placed a text of that length itself.
        foreach (var reader in readers)
        {
            reader.Layout(cycling[0]);
        }

        writer.Layout("Warm 99");

        Round(1);
        Round(1);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Round(held.Length);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        for (var i = 0; i < held.Length; i++)
        {
            Assert.Equal(expected[i], readers[i].glyphs);
        }
    }

    private static (PlacedGlyph[] glyphs, Vector2 size) Glyphs(string text, int fontSize)
    {
        var layout = new TextLayout { fontSize = fontSize };
        layout.Layout(text);
        return (layout.glyphs.ToArray(), new Vector2(layout.printedWidth, layout.printedHeight));
    }

    /// <summary>The share of a glyph's box that is at least half covered.</summary>
    private static float Coverage(Texture2D texture, Glyph glyph)
    {
        var covered = 0;
        for (var y = 0; y < glyph.height; y++)
        {
            for (var x = 0; x < glyph.width; x++)
            {
                covered += texture.GetPixel(glyph.atlasX + x, glyph.atlasY + y).a >= 128 ? 1 : 0;
            }
        }

        return covered / (float)(glyph.width * glyph.height);
    }
}
