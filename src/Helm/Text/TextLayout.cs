using System.Runtime.InteropServices;

namespace Helm;

/// <summary>One glyph placed by a <see cref="TextLayout"/>: its box's top-left corner (pixels, y down from the text's top) and its markup colour.</summary>
public struct PlacedGlyph
{
    public Glyph glyph;
    public float x;
    public float y;
    public int line;

    /// <summary>The index of the character in the source text.</summary>
    public int charIndex;

    /// <summary>True when colour markup coloured the glyph; it then takes <see cref="color"/> instead of the label's colour.</summary>
    public bool tinted;
    public Color32 color;
}

/// <summary>
/// Lays out text in one font, style and pixel size: colour markup ("[RRGGBB]" or "[RRGGBBAA]" begins a run,
/// "[-]" ends the innermost; an unclosed run lasts to the end; a "[-]" without a run is dropped), line breaks,
/// word wrapping at a width, a cap on lines, letter and line spacing. The results live in lists that keep
/// their storage, so laying out again allocates nothing. With <see cref="richText"/>, tags are read instead:
/// "&lt;color=orange&gt;" or "&lt;color=#RRGGBB(AA)&gt;" to "&lt;/color&gt;", "&lt;b&gt;", "&lt;i&gt;" and "&lt;size=N&gt;" to their
/// closing tags, nested; a tag that is none of these is shown as text. Larger runs share the line's baseline. The numbers come from the font file alone, the same
/// with and without a window.
/// </summary>
public sealed class TextLayout
{
    private const int MaxColourDepth = 16;

    private static readonly (string Name, Color32 Colour)[] NamedColours =
    [
        ("aqua", new Color32(0, 255, 255, 255)),
        ("black", new Color32(0, 0, 0, 255)),
        ("blue", new Color32(0, 0, 255, 255)),
        ("brown", new Color32(165, 42, 42, 255)),
        ("cyan", new Color32(0, 255, 255, 255)),
        ("darkblue", new Color32(0, 0, 160, 255)),
        ("fuchsia", new Color32(255, 0, 255, 255)),
        ("green", new Color32(0, 128, 0, 255)),
        ("grey", new Color32(128, 128, 128, 255)),
        ("lightblue", new Color32(173, 216, 230, 255)),
        ("lime", new Color32(0, 255, 0, 255)),
        ("magenta", new Color32(255, 0, 255, 255)),
        ("maroon", new Color32(128, 0, 0, 255)),
        ("navy", new Color32(0, 0, 128, 255)),
        ("olive", new Color32(128, 128, 0, 255)),
        ("orange", new Color32(255, 165, 0, 255)),
        ("purple", new Color32(128, 0, 128, 255)),
        ("red", new Color32(255, 0, 0, 255)),
        ("silver", new Color32(192, 192, 192, 255)),
        ("teal", new Color32(0, 128, 128, 255)),
        ("white", new Color32(255, 255, 255, 255)),
        ("yellow", new Color32(255, 255, 0, 255)),
    ];
    // The markup's open colour and size tags, made at the first such tag (most texts have none).
    private Color32[]? colourStack;
    private int[]? sizeStack;
    private readonly List<PlacedGlyph> placed = new();
    private readonly List<float> widths = new();

    // The kept run this layout reads its glyphs and line widths from (the lists above are then empty until asked for).
    private KeptRun? shared;
    private bool sharedCopied;
    private int colourDepth;
    private int sizeDepth;
    private int boldDepth;
    private int italicDepth;

    public Font? font { get; set; }

    public FontStyle fontStyle { get; set; }

    /// <summary>Pixels from the top of the ascent to the bottom of the descent.</summary>
    public int fontSize { get; set; } = 16;

    public float spacingX { get; set; }

    public float spacingY { get; set; }

    /// <summary>Lines wrap at this width; 0 or less: no wrapping.</summary>
    public float maxWidth { get; set; }

    /// <summary>At most this many lines; 0 or less: any number.</summary>
    public int maxLines { get; set; }

    /// <summary>Whether colour markup is read (otherwise it is shown as text).</summary>
    public bool markup { get; set; } = true;

    /// <summary>Whether rich-text tags are read (otherwise they are shown as text).</summary>
    public bool richText { get; set; }

    /// <summary>What the sizes of "&lt;size=N&gt;" tags are multiplied by (the text's pixels per unit).</summary>
    public float tagSizeScale { get; set; } = 1f;

    public IReadOnlyList<PlacedGlyph> glyphs
    {
        get
        {
            CopyShared();
            return placed;
        }
    }

    /// <summary>The width of each line, without spaces at its end.</summary>
    public IReadOnlyList<float> lineWidths
    {
        get
        {
            CopyShared();
            return widths;
        }
    }

    /// <summary>The glyphs and line widths in place, for a walk over every glyph without a call for each.</summary>
    internal ReadOnlySpan<PlacedGlyph> glyphSpan => shared is { } run ? run.glyphSpan : CollectionsMarshal.AsSpan(placed);

    internal ReadOnlySpan<float> lineWidthSpan => shared is { } run ? run.widthSpan : CollectionsMarshal.AsSpan(widths);

    public int lineCount => shared?.lineCount ?? widths.Count;

    /// <summary>The distance between two baselines, without <see cref="spacingY"/>.</summary>
    public float lineHeight { get; private set; }

    /// <summary>The widest line.</summary>
    public float printedWidth { get; private set; }

    /// <summary>All lines with the spacing between them.</summary>
    public float printedHeight { get; private set; }

    /// <summary>False when lines had to be dropped to keep to <see cref="maxLines"/>.</summary>
    public bool fits { get; private set; }

    /// <summary>The glyph atlas generation the glyphs were taken in; text is laid out again when the atlas changed since.</summary>
    public int atlasGeneration { get; private set; }

    /// <summary>
    /// Lays the text out in three phases: breaks it into lines, measures them, and places the glyphs on them. A text
    /// laid out before with the same settings and glyph atlas takes the kept run instead.
    /// </summary>
    public void Layout(string? text)
    {
        if (shared is not null)
        {
            shared.Release();
            shared = null;
        }

        placed.Clear();
        widths.Clear();
        colourDepth = sizeDepth = boldDepth = italicDepth = 0;
        fits = true;
        var size = Math.Max(1, fontSize);
        var face = Fonts.FaceFor(font, fontStyle);
        var atlas = Fonts.atlas;
        var scale = face.Scale(size);
        lineHeight = face.LineHeight(scale);
        text ??= string.Empty;
        var runs = HelmWorld.Current.glyphRuns;
        var key = new RunKey(text, font, fontStyle, size, spacingX, spacingY, maxWidth, maxLines, markup, richText, tagSizeScale);
        if (TakeKept(runs, key, atlas.generation))
        {
            return;
        }

        BreakLines(text, atlas, face, size, scale);
        MeasureLines();
        PlaceLines(MathF.Round(face.Ascent(scale)));
        atlasGeneration = atlas.generation;
        runs.Keep(key, atlasGeneration, placed, widths, new RunMetrics(lineHeight, printedWidth, printedHeight, fits));
    }

    /// <summary>Reads the glyphs, line widths and sizes from the run kept for these settings, if there is one.</summary>
    private bool TakeKept(GlyphRuns runs, in RunKey key, int generation)
    {
        if (runs.Take(key, generation) is not { } run)
        {
            return false;
        }

        shared = run;
        sharedCopied = false;
        var kept = run.metrics;
        lineHeight = kept.lineHeight;
        printedWidth = kept.printedWidth;
        printedHeight = kept.printedHeight;
        fits = kept.fits;
        atlasGeneration = generation;
        return true;
    }

    /// <summary>
    /// The first phase: walks the text, reading colour markup and rich-text tags, takes each character's glyph and
    /// gives it its x on its line and its line, and ends a line at a line feed or, past <see cref="maxWidth"/>, at the
    /// last space (before the glyph when the line has none), until <see cref="maxLines"/> lines are full. The line
    /// widths are the lines' ends without trailing spaces.
    /// </summary>
    private void BreakLines(string text, GlyphAtlas atlas, FontFace face, int size, float scale)
    {
        // One glyph a character at most: the list grows at once to the power of two that holds the text, which is
        // where doubling up to it would have ended, without the steps between.
        placed.EnsureCapacity((int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(4, text.Length)));
        var pen = new Pen { face = face, size = size, scale = scale, breakGlyph = -1 };
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '[' && markup && ReadMarkup(text, i, out var length))
            {
                i += length - 1;
                continue;
            }

            if (c == '<' && richText && ReadTag(text, i, out var tagLength))
            {
                i += tagLength - 1;
                TakeRunStyle(ref pen, size);
                continue;
            }

            if (c == '\n')
            {
                widths.Add(pen.lineEnd);
                if (!NextLine(ref pen.line))
                {
                    break;
                }

                pen.x = pen.lineEnd = 0f;
                pen.lineStart = placed.Count;
                pen.breakGlyph = -1;
                pen.previous = 0;
                continue;
            }

            if (c == '\r')
            {
                continue;
            }

            var codepoint = (int)c;
            var start = i;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                codepoint = char.ConvertToUtf32(c, text[i + 1]);
                i++;
            }

            var glyph = atlas.Get(pen.face, pen.size, pen.scale, codepoint);
            pen.x += pen.face.Kerning(pen.previous, glyph.index, pen.scale);
            pen.previous = glyph.index;
            if (c == ' ' || c == '\t')
            {
                pen.breakGlyph = placed.Count;
                pen.breakLineEnd = pen.lineEnd;
                pen.x += glyph.advance + spacingX;
                pen.breakX = pen.x;
                continue;
            }

            if (maxWidth > 0f && pen.x + glyph.advance > maxWidth + 0.01f && placed.Count > pen.lineStart && !Wrap(ref pen))
            {
                break;
            }

            var tinted = colourDepth > 0;
            placed.Add(new PlacedGlyph
            {
                glyph = glyph,
                x = MathF.Round(pen.x) + glyph.offsetX,
                line = pen.line,
                charIndex = start,
                tinted = tinted,
                color = tinted ? colourStack![colourDepth - 1] : default,
            });
            pen.x += glyph.advance;
            pen.lineEnd = pen.x;
            pen.x += spacingX;
        }

        if (fits)
        {
            widths.Add(pen.lineEnd);
        }
    }

    /// <summary>After a rich-text tag: the face, size and scale of the glyphs that follow, with no kerning across the tag.</summary>
    private void TakeRunStyle(ref Pen pen, int size)
    {
        var style = fontStyle | (boldDepth > 0 ? FontStyle.Bold : 0) | (italicDepth > 0 ? FontStyle.Italic : 0);
        pen.face = Fonts.FaceFor(font, style);
        pen.size = sizeDepth > 0 ? sizeStack![sizeDepth - 1] : size;
        pen.scale = pen.face.Scale(pen.size);
        pen.previous = 0;
    }

    /// <summary>
    /// Ends the line before a glyph that would pass <see cref="maxWidth"/>: at the last space, moving the glyphs after
    /// it to the start of the next line, or before the glyph when the line has no space. False, with the glyphs past
    /// the break dropped, when no line is left.
    /// </summary>
    private bool Wrap(ref Pen pen)
    {
        float shift;
        if (pen.breakGlyph > pen.lineStart)
        {
            widths.Add(pen.breakLineEnd);
            shift = pen.breakX;
        }
        else
        {
            widths.Add(pen.lineEnd);
            shift = pen.x;
            pen.breakGlyph = placed.Count;
        }

        if (!NextLine(ref pen.line))
        {
            placed.RemoveRange(pen.breakGlyph, placed.Count - pen.breakGlyph);
            return false;
        }

        // Glyphs move by whole pixels, so they stay on the pixel grid their line starts on.
        var glyphShift = MathF.Round(shift);
        var moved = CollectionsMarshal.AsSpan(placed)[pen.breakGlyph..];
        for (var g = 0; g < moved.Length; g++)
        {
            moved[g].x -= glyphShift;
            moved[g].line = pen.line;
        }

        pen.x -= shift;
        pen.lineEnd = placed.Count > pen.breakGlyph ? pen.lineEnd - shift : 0f;
        pen.lineStart = pen.breakGlyph;
        pen.breakGlyph = -1;
        return true;
    }

    /// <summary>The second phase: the widest line, and the height of all lines with the spacing between them.</summary>
    private void MeasureLines()
    {
        var widest = 0f;
        foreach (var width in widths)
        {
            widest = MathF.Max(widest, width);
        }

        printedWidth = widest;
        printedHeight = widths.Count == 0 ? 0f : (widths.Count * lineHeight) + ((widths.Count - 1) * spacingY);
    }

    /// <summary>
    /// The last phase: sets each glyph's top on its line. A line's baseline (its top plus the ascent) is rounded to a
    /// whole pixel once, and each glyph's own offset is added after: every glyph of a line sits on one baseline, and
    /// every glyph top is a whole number of pixels from the text's top.
    /// </summary>
    private void PlaceLines(float ascent)
    {
        var glyphsPlaced = CollectionsMarshal.AsSpan(placed);
        for (var g = 0; g < glyphsPlaced.Length; g++)
        {
            ref var glyph = ref glyphsPlaced[g];
            var baseline = MathF.Round((glyph.line * (lineHeight + spacingY)) + ascent);
            glyph.y = baseline + glyph.glyph.offsetY;
        }
    }

    /// <summary>Fills the lists from the kept run read, for callers that take them as lists (once a layout).</summary>
    private void CopyShared()
    {
        if (shared is { } run && !sharedCopied)
        {
            placed.AddRange(run.glyphSpan);
            widths.AddRange(run.widthSpan);
            sharedCopied = true;
        }
    }

    /// <summary>
    /// Screen pixels per unit where text under <paramref name="transform"/> is drawn, in steps of 1/64 so that small
    /// drifts lay nothing out again; texts rasterise their glyphs at their size times this, so they stay sharp.
    /// </summary>
    internal static float PixelsPerUnit(Transform transform)
    {
        var scale = MathF.Abs(transform.lossyScale.Y);
        return scale is > 0.01f and < 100f ? MathF.Max(1f / 64f, MathF.Round(scale * 64f) / 64f) : 1f;
    }

    /// <summary>The width and height text would print at with these settings (lays it out into this instance).</summary>
    public Vector2 Measure(string? text)
    {
        Layout(text);
        return new Vector2(printedWidth, printedHeight);
    }

    private bool NextLine(ref int line)
    {
        if (maxLines > 0 && line + 1 >= maxLines)
        {
            fits = false;
            return false;
        }

        line++;
        return true;
    }

    /// <summary>Reads a markup tag at <paramref name="at"/>: a colour run's start or end. False (and the bracket is shown) when it is none.</summary>
    private bool ReadMarkup(string text, int at, out int length)
    {
        length = 0;
        if (at + 2 < text.Length && text[at + 1] == '-' && text[at + 2] == ']')
        {
            length = 3;
            if (colourDepth > 0)
            {
                colourDepth--;
            }

            return true;
        }

        foreach (var digits in (ReadOnlySpan<int>)[6, 8])
        {
            if (at + digits + 1 < text.Length && text[at + digits + 1] == ']' && TryHex(text.AsSpan(at + 1, digits), out var colour))
            {
                length = digits + 2;
                if (colourDepth < MaxColourDepth)
                {
                    (colourStack ??= new Color32[MaxColourDepth])[colourDepth++] = colour;
                }

                return true;
            }
        }

        return false;
    }

    /// <summary>Reads a rich-text tag at <paramref name="at"/>. False (and the bracket is shown) when it is none the layout knows.</summary>
    private bool ReadTag(string text, int at, out int length)
    {
        length = 0;
        var close = text.IndexOf('>', at + 1);
        if (close < 0)
        {
            return false;
        }

        var tag = text.AsSpan(at + 1, close - at - 1);
        length = close - at + 1;
        switch (tag)
        {
            case "b":
                boldDepth++;
                return true;
            case "/b":
                return Pop(ref boldDepth);
            case "i":
                italicDepth++;
                return true;
            case "/i":
                return Pop(ref italicDepth);
            case "/color":
                return Pop(ref colourDepth);
            case "/size":
                return Pop(ref sizeDepth);
        }

        if (tag.StartsWith("color=", StringComparison.Ordinal) && TryColour(tag[6..], out var colour))
        {
            if (colourDepth < MaxColourDepth)
            {
                (colourStack ??= new Color32[MaxColourDepth])[colourDepth++] = colour;
            }

            return true;
        }

        if (tag.StartsWith("size=", StringComparison.Ordinal)
            && int.TryParse(tag[5..].Trim('"'), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var pixels)
            && pixels > 0)
        {
            if (sizeDepth < MaxColourDepth)
            {
                (sizeStack ??= new int[MaxColourDepth])[sizeDepth++] = Math.Max(1, (int)MathF.Round(pixels * tagSizeScale));
            }

            return true;
        }

        return false;
    }

    private static bool Pop(ref int depth)
    {
        if (depth > 0)
        {
            depth--;
        }

        return true;
    }

    private static bool TryColour(ReadOnlySpan<char> value, out Color32 colour)
    {
        value = value.Trim('"');
        if (value.Length > 0 && value[0] == '#')
        {
            colour = default;
            return value.Length is 7 or 9 && TryHex(value[1..], out colour);
        }

        for (var i = 0; i < NamedColours.Length; i++)
        {
            if (value.Equals(NamedColours[i].Name, StringComparison.OrdinalIgnoreCase))
            {
                colour = NamedColours[i].Colour;
                return true;
            }
        }

        colour = default;
        return false;
    }

    private static bool TryHex(ReadOnlySpan<char> digits, out Color32 colour)
    {
        colour = default;
        var value = 0u;
        foreach (var d in digits)
        {
            var nibble = char.IsAsciiDigit(d) ? d - '0' : d is >= 'a' and <= 'f' ? d - 'a' + 10 : d is >= 'A' and <= 'F' ? d - 'A' + 10 : -1;
            if (nibble < 0)
            {
                return false;
            }

            value = (value << 4) | (uint)nibble;
        }

        colour = digits.Length == 6
            ? new Color32((byte)(value >> 16), (byte)(value >> 8), (byte)value, 255)
            : new Color32((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        return true;
    }

    /// <summary>
    /// Where the line breaking stands: the pen's x and the end of the line's last glyph, the line and its first glyph,
    /// the last space's glyph (-1: none on this line) with the pen's x after it and the line's end before it, the glyph
    /// before (for kerning), and the face, size and scale of the current run.
    /// </summary>
    private struct Pen
    {
        public float x;
        public float lineEnd;
        public int line;
        public int lineStart;
        public int breakGlyph;
        public float breakX;
        public float breakLineEnd;
        public int previous;
        public FontFace face;
        public int size;
        public float scale;
    }
}
