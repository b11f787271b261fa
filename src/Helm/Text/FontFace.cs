using StbTrueTypeSharp;

namespace Helm;

/// <summary>
/// One TrueType typeface read from a font file: metrics, kerning and glyph outlines rasterised at a pixel
/// height. Everything here runs without a window, so text measured headless equals text drawn in one.
/// </summary>
internal sealed class FontFace
{
    private static int nextId;
    private readonly StbTrueType.stbtt_fontinfo info;
    // Room for the characters and pairs of a game's texts, so a pair first met late in play (a clock's last
    // seconds, a score's second digit) does not grow the tables.
    private readonly Dictionary<int, int> glyphIndices = new(512);
    private readonly Dictionary<long, int> kerning = new(2048);
    private readonly int ascent;
    private readonly int descent;
    private readonly int lineGap;

    private unsafe FontFace(StbTrueType.stbtt_fontinfo info)
    {
        this.info = info;
        int a, d, g;
        StbTrueType.stbtt_GetFontVMetrics(info, &a, &d, &g);
        ascent = a;
        descent = d;
        lineGap = g;
        id = Interlocked.Increment(ref nextId);
    }

    /// <summary>A number unique to this face, part of the atlas keys of its glyphs.</summary>
    public int id { get; }

    /// <summary>The face in a TrueType or OpenType file, or null when the bytes are not one.</summary>
    /// <summary>
    /// The face in the <paramref name="length"/> bytes at <paramref name="data"/>, read in place (not copied, as a read
    /// of an array is), or null when they are not one; the bytes must stay where they are as long as the face is used.
    /// </summary>
    public static unsafe FontFace? Read(byte* data, int length)
    {
        if (length < 12)
        {
            return null;
        }

        try
        {
            var info = new StbTrueType.stbtt_fontinfo();
            return StbTrueType.stbtt_InitFont(info, data, 0) == 0 ? null : new FontFace(info);
        }
        catch (Exception)
        {
            return null;
        }
    }

    public static FontFace? Read(byte[] data)
    {
        if (data.Length < 12)
        {
            return null;
        }

        try
        {
            var info = StbTrueType.CreateFont(data, 0);
            return info is null ? null : new FontFace(info);
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>Font units to pixels for a line of <paramref name="pixelSize"/> pixels from the top of the ascent to the bottom of the descent.</summary>
    public float Scale(int pixelSize) => StbTrueType.stbtt_ScaleForPixelHeight(info, pixelSize);

    public float Ascent(float scale) => ascent * scale;

    /// <summary>The distance from one baseline to the next.</summary>
    public float LineHeight(float scale) => (ascent - descent + lineGap) * scale;

    /// <summary>The glyph drawn for a character, 0 (the missing-glyph box) when the face has none.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (!glyphIndices.TryGetValue(codepoint, out var glyph))
        {
            glyph = StbTrueType.stbtt_FindGlyphIndex(info, codepoint);
            glyphIndices[codepoint] = glyph;
        }

        return glyph;
    }

    public unsafe float Advance(int glyph, float scale)
    {
        int advance, bearing;
        StbTrueType.stbtt_GetGlyphHMetrics(info, glyph, &advance, &bearing);
        return advance * scale;
    }

    /// <summary>The pen's adjustment between two glyphs; pairs are looked up in the font's tables once and kept.</summary>
    public float Kerning(int left, int right, float scale)
    {
        if (left == 0 || right == 0)
        {
            return 0f;
        }

        var pair = ((long)left << 32) | (uint)right;
        if (!kerning.TryGetValue(pair, out var units))
        {
            units = StbTrueType.stbtt_GetGlyphKernAdvance(info, left, right);
            kerning[pair] = units;
        }

        return units * scale;
    }

    /// <summary>The glyph's pixel box relative to the pen on the baseline (y down).</summary>
    public unsafe void Box(int glyph, float scale, out int x0, out int y0, out int x1, out int y1)
    {
        int a, b, c, d;
        StbTrueType.stbtt_GetGlyphBitmapBox(info, glyph, scale, scale, &a, &b, &c, &d);
        x0 = a;
        y0 = b;
        x1 = c;
        y1 = d;
    }

    /// <summary>Rasterises the glyph's coverage (one byte a pixel) into <paramref name="target"/> at the given offset and stride.</summary>
    public unsafe void Rasterise(int glyph, float scale, byte[] target, int offset, int width, int height, int stride)
    {
        fixed (byte* pixels = target)
        {
            StbTrueType.stbtt_MakeGlyphBitmap(info, pixels + offset, width, height, stride, scale, scale, glyph);
        }
    }
}
