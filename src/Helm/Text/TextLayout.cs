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
        var runFace = face;
        var runSize = size;
        var runScale = scale;
        lineHeight = face.LineHeight(scale);
        var ascent = MathF.Round(face.Ascent(scale));
        text ??= string.Empty;
        var runs = HelmWorld.Current.glyphRuns;
        var key = new RunKey(text, font, fontStyle, size, spacingX, spacingY, maxWidth, maxLines, markup, richText, tagSizeScale);
        if (runs.Take(key, atlas.generation) is { } run)
        {
            shared = run;
            sharedCopied = false;
            var kept = run.metrics;
            lineHeight = kept.lineHeight;
            printedWidth = kept.printedWidth;
            printedHeight = kept.printedHeight;
            fits = kept.fits;
            atlasGeneration = atlas.generation;
            return;
        }

        // One glyph a character at most: the list grows at once to the power of two that holds the text, which is
        // where doubling up to it would have ended, without the steps between.
        placed.EnsureCapacity((int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(4, text.Length)));
        var x = 0f;
        var lineEnd = 0f;
        var line = 0;
        var lineStart = 0;
        var breakGlyph = -1;
        var breakX = 0f;
        var breakLineEnd = 0f;
        var previous = 0;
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
                var style = fontStyle | (boldDepth > 0 ? FontStyle.Bold : 0) | (italicDepth > 0 ? FontStyle.Italic : 0);
                runFace = Fonts.FaceFor(font, style);
                runSize = sizeDepth > 0 ? sizeStack![sizeDepth - 1] : size;
                runScale = runFace.Scale(runSize);
                previous = 0;
                continue;
            }

            if (c == '\n')
            {
                widths.Add(lineEnd);
                if (!NextLine(ref line))
                {
                    break;
                }

                x = lineEnd = 0f;
                lineStart = placed.Count;
                breakGlyph = -1;
                previous = 0;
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

            var glyph = atlas.Get(runFace, runSize, runScale, codepoint);
            x += runFace.Kerning(previous, glyph.index, runScale);
            previous = glyph.index;
            if (c == ' ' || c == '\t')
            {
                breakGlyph = placed.Count;
                breakLineEnd = lineEnd;
                x += glyph.advance + spacingX;
                breakX = x;
                continue;
            }

            if (maxWidth > 0f && x + glyph.advance > maxWidth + 0.01f && placed.Count > lineStart)
            {
                var shift = 0f;
                if (breakGlyph > lineStart)
                {
                    widths.Add(breakLineEnd);
                    shift = breakX;
                }
                else
                {
                    widths.Add(lineEnd);
                    shift = x;
                    breakGlyph = placed.Count;
                }

                if (!NextLine(ref line))
                {
                    placed.RemoveRange(breakGlyph, placed.Count - breakGlyph);
                    break;
                }

                var lineTop = line * (lineHeight + spacingY);
                for (var g = breakGlyph; g < placed.Count; g++)
                {
                    var moved = placed[g];
                    moved.x -= shift;
                    moved.y = lineTop + ascent + moved.glyph.offsetY;
                    moved.line = line;
                    placed[g] = moved;
                }

                x -= shift;
                lineEnd = placed.Count > breakGlyph ? lineEnd - shift : 0f;
                lineStart = breakGlyph;
                breakGlyph = -1;
            }

            var top = line * (lineHeight + spacingY);
            var tinted = colourDepth > 0;
            placed.Add(new PlacedGlyph
            {
                glyph = glyph,
                x = MathF.Round(x) + glyph.offsetX,
                y = top + ascent + glyph.offsetY,
                line = line,
                charIndex = start,
                tinted = tinted,
                color = tinted ? colourStack![colourDepth - 1] : default,
            });
            x += glyph.advance;
            lineEnd = x;
            x += spacingX;
        }

        if (fits)
        {
            widths.Add(lineEnd);
        }

        var widest = 0f;
        foreach (var width in widths)
        {
            widest = MathF.Max(widest, width);
        }

        printedWidth = widest;
        printedHeight = widths.Count == 0 ? 0f : (widths.Count * lineHeight) + ((widths.Count - 1) * spacingY);
        atlasGeneration = atlas.generation;
        runs.Keep(key, atlasGeneration, placed, widths, new RunMetrics(lineHeight, printedWidth, printedHeight, fits));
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
}
