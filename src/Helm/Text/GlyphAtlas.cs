namespace Helm;

/// <summary>
/// The texture every label's glyphs are drawn from: white pixels whose alpha is the glyph's coverage (grey and
/// alpha, two bytes a pixel, half the bytes of RGBA to make, copy and upload when the atlas grows), packed
/// in rows (shelves). Glyphs are rasterised the first time a face draws them at a size. The atlas doubles
/// when full, up to <see cref="MaximumSize"/>; past that it starts empty again. Either way
/// <see cref="generation"/> rises, and text laid out before must take its glyphs again.
/// </summary>
public sealed class GlyphAtlas
{
    public const int InitialSize = 512;
    public const int MaximumSize = 4096;
    private const int Padding = 1;

    private readonly Dictionary<long, Glyph> glyphs = new();
    private byte[] coverage = new byte[64 * 64];
    private int shelfX;
    private int shelfY;
    private int shelfHeight;

    public GlyphAtlas()
    {
        texture = new Texture2D(InitialSize, InitialSize, TextureFormat.GrayAlpha) { name = "glyph atlas" };
    }

    public Texture2D texture { get; }

    /// <summary>Rises when the atlas grows or is emptied: positions of glyphs taken before are stale.</summary>
    public int generation { get; private set; }

    public int glyphCount => glyphs.Count;

    internal Glyph Get(FontFace face, int pixelSize, float scale, int codepoint)
    {
        var key = ((long)face.id << 40) | ((long)pixelSize << 24) | (uint)(codepoint & 0xFFFFFF);
        if (glyphs.TryGetValue(key, out var glyph))
        {
            return glyph;
        }

        glyph = Rasterise(face, scale, face.GlyphIndex(codepoint));
        glyphs[key] = glyph;
        return glyph;
    }

    private Glyph Rasterise(FontFace face, float scale, int index)
    {
        var advance = face.Advance(index, scale);
        face.Box(index, scale, out var x0, out var y0, out var x1, out var y1);
        var width = Math.Max(0, x1 - x0);
        var height = Math.Max(0, y1 - y0);
        if (width == 0 || height == 0)
        {
            return new Glyph(index, advance, x0, y0, 0, 0, 0, 0);
        }

        if (!Reserve(width, height, out var atX, out var atY))
        {
            return new Glyph(index, advance, x0, y0, 0, 0, 0, 0);
        }

        if (coverage.Length < width * height)
        {
            coverage = new byte[width * height];
        }

        Array.Clear(coverage, 0, width * height);
        face.Rasterise(index, scale, coverage, 0, width, height, width);
        var pixels = texture.pixels;
        var stride = texture.width * 2;
        for (var y = 0; y < height; y++)
        {
            var row = ((atY + y) * stride) + (atX * 2);
            for (var x = 0; x < width; x++)
            {
                var at = row + (x * 2);
                pixels[at] = 255;
                pixels[at + 1] = coverage[(y * width) + x];
            }
        }

        // Only the glyph's rows go up again, a grown atlas being megabytes a frame to upload for a few glyphs; with
        // the padding row under them, which filtering samples at the glyph's lower edge and no upload may have sent
        // yet since the atlas grew.
        texture.Apply(atY, height + Padding);
        return new Glyph(index, advance, x0, y0, width, height, atX, atY);
    }

    /// <summary>Finds room for a box, growing or emptying the atlas when it is full; false for a glyph larger than the largest atlas.</summary>
    private bool Reserve(int width, int height, out int x, out int y)
    {
        x = 0;
        y = 0;
        if (width + Padding > MaximumSize || height + Padding > MaximumSize)
        {
            return false;
        }

        while (true)
        {
            if (shelfX + width + Padding > texture.width)
            {
                shelfY += shelfHeight;
                shelfX = 0;
                shelfHeight = 0;
            }

            if (shelfY + height + Padding <= texture.height)
            {
                x = shelfX;
                y = shelfY;
                shelfX += width + Padding;
                shelfHeight = Math.Max(shelfHeight, height + Padding);
                return true;
            }

            if (texture.width < MaximumSize)
            {
                Grow();
            }
            else
            {
                Empty();
            }
        }
    }

    /// <summary>
    /// Grows the atlas now to at least <paramref name="size"/> pixels a side (at most <see cref="MaximumSize"/>) and
    /// its table of glyphs to hold <paramref name="glyphCount"/>, so the text of what follows finds room without
    /// growing either: a grown atlas is a new pixel array and upload of several megabytes, and a grown table a new
    /// block of tens of kilobytes, which a caller puts where a frame may take longer.
    /// </summary>
    public void Reserve(int size, int glyphCount)
    {
        while (texture.width < Math.Min(size, MaximumSize))
        {
            Grow();
        }

        glyphs.EnsureCapacity(glyphCount);
    }

    private void Grow()
    {
        // Only the rows shelves have reached hold glyphs: they alone are copied and go up again.
        texture.Grow(texture.width * 2, texture.height * 2, shelfY + shelfHeight);

        // Glyphs keep their pixel places, but their texture coordinates halve: text laid out before takes them again.
        generation++;
    }

    private void Empty()
    {
        glyphs.Clear();
        Array.Clear(texture.pixels);
        texture.Apply();
        shelfX = 0;
        shelfY = 0;
        shelfHeight = 0;
        generation++;
    }
}
