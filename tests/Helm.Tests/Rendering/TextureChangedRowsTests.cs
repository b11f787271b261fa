/*
 * Exercises how a texture tracks the rows changed since the backend last took them, and how its
 * bytes are laid out when it grows, is set pixel by pixel or loads an image. TakeChangedRows both
 * reports and clears the marks: true with a band, or false with the full height. A new texture
 * starts marked as a whole, so tests of later changes take once first.
 */
namespace Helm.Tests;

/// <summary>
/// The rows of a texture a backend must upload again: a band when only some rows were marked since it last took
/// them, the whole texture after any whole change (a new texture, a new size, a decoded image, a plain apply).
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class TextureChangedRowsTests : IDisposable
{
    private const int Side = 64;

    /// <summary>
    /// Created for each test, since xUnit builds a new instance every time, and torn down by
    /// Dispose.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Marks merge into one band that spans the gaps: rows 30 to 31 and 10 to 14 give 10 to 31, 22
    /// rows. Ranges are clipped to the texture, so -5 for 10 rows leaves 0 to 4. Growing marks the
    /// kept rows, so keeping 3 after marking 10 to 14 gives 0 to 14, 15 rows. A whole change
    /// absorbs later bands and takes the new height when the texture grows.
    /// </summary>
    public static TheoryData<string, bool, int, int> Changes => new()
    {
        // the changes after the first take ("rows FIRST COUNT", "all", "grow KEPT" to twice the side, "take"), then
        // what the next take gives
        { "", true, 0, 0 },
        { "rows 10 5", true, 10, 5 },
        { "rows 30 2; rows 10 5", true, 10, 22 },
        { "rows 10 5; rows 12 1", true, 10, 5 },
        { "rows -5 10", true, 0, 5 },
        { "rows 60 10", true, 60, 4 },
        { "rows 100 3; rows 5 0; rows 7 -2", true, 0, 0 },
        { "rows 10 5; take; rows 40 1", true, 40, 1 },
        { "rows 10 5; take", true, 0, 0 },
        { "rows 10 5; all", false, 0, Side },
        { "all; rows 10 5", false, 0, Side },
        { "grow 20", true, 0, 20 },
        { "rows 10 5; grow 3", true, 0, 15 },
        { "grow 200", true, 0, Side },
        { "grow 0", true, 0, 0 },
        { "all; grow 20", false, 0, Side * 2 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Marked_rows_make_a_band_and_any_whole_change_the_whole_texture(string changes, bool band, int first, int count)
    {
        var texture = new Texture2D(Side, Side);
        Assert.False(texture.TakeChangedRows(out _, out var all), "a new texture goes up whole");
        Assert.Equal(Side, all);

        // Empty entries are dropped, so the empty row makes no change and expects an empty band.
        foreach (var change in changes.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var words = change.Split(' ');
            var before = texture.updateCount;
            switch (words[0])
            {
                case "rows":
                    texture.Apply(int.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture), int.Parse(words[2], System.Globalization.CultureInfo.InvariantCulture));
                    break;
                case "all":
                    texture.Apply();
                    break;
                case "grow":
                    texture.Grow(Side * 2, Side * 2, int.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture));
                    break;
                case "take":
                    texture.TakeChangedRows(out _, out _);
                    // Skips the check below, because taking reads the marks and changes no pixels.
                    continue;
            }

            // Holds even when the rows are out of range or none are kept: the count rises although
            // the band stays empty.
            Assert.True(texture.updateCount > before, change + " tells the backend the pixels changed");
        }

        Assert.Equal(band, texture.TakeChangedRows(out var firstRow, out var rowCount));
        Assert.Equal((first, count), (firstRow, rowCount));
    }

    /// <summary>A grown texture keeps the rows asked for in its top-left corner; every other byte, of the old rows too, is 0.</summary>
    [Theory]
    [InlineData(TextureFormat.RGBA32, Side, Side * 2, Side * 2)]
    [InlineData(TextureFormat.RGBA32, 10, Side * 2, Side * 2)]
    [InlineData(TextureFormat.RGBA32, 0, Side * 2, Side)]
    [InlineData(TextureFormat.RGBA32, Side, Side, Side * 4)]
    [InlineData(TextureFormat.GrayAlpha, Side, Side * 2, Side * 2)]
    [InlineData(TextureFormat.GrayAlpha, 10, Side * 4, Side)]
    public void A_grown_texture_keeps_its_kept_rows_and_is_transparent_black_elsewhere(TextureFormat format, int kept, int newWidth, int newHeight)
    {
        var texture = new Texture2D(Side, Side, format);
        var pixelBytes = texture.bytesPerPixel;
        for (var i = 0; i < texture.pixels.Length; i++)
        {
            // Values run from 1 to 251 and are never 0, so a kept byte cannot be mistaken for a
            // cleared one.
            texture.pixels[i] = (byte)(1 + (i % 251));
        }

        // Copied before growing, so that the comparison does not depend on what Grow does with the
        // array.
        var old = texture.pixels.ToArray();
        texture.Grow(newWidth, newHeight, kept);

        Assert.Equal((newWidth, newHeight, newWidth * newHeight * pixelBytes), (texture.width, texture.height, texture.pixels.Length));
        var wrong = 0;
        for (var y = 0; y < newHeight; y++)
        {
            for (var x = 0; x < newWidth * pixelBytes; x++)
            {
                // The old stride is used to read and the new one to compare: with the width
                // doubled in RGBA, the start of row 1 moves from byte 256 to byte 512.
                var expected = y < kept && x < Side * pixelBytes ? old[(y * Side * pixelBytes) + x] : 0;
                // Mismatches are counted and asserted once, rather than asserting for each of many
                // thousands of bytes.
                wrong += texture.pixels[(y * newWidth * pixelBytes) + x] == expected ? 0 : 1;
            }
        }

        Assert.Equal(0, wrong);
    }

    /// <summary>A grey texture holds two bytes a pixel and reads a pixel back as its grey level in all three colours.</summary>
    [Theory]
    [InlineData(TextureFormat.RGBA32, 4, 10, 20, 30, 40, 10, 20, 30)]
    [InlineData(TextureFormat.GrayAlpha, 2, 10, 20, 30, 40, 10, 10, 10)]
    public void A_pixel_set_reads_back_in_the_textures_format(TextureFormat format, int pixelBytes, byte r, byte g, byte b, byte a, byte readR, byte readG, byte readB)
    {
        var texture = new Texture2D(3, 2, format);
        texture.SetPixel(2, 1, new Color32(r, g, b, a));

        Assert.Equal(3 * 2 * pixelBytes, texture.pixels.Length);
        Assert.Equal(new Color32(readR, readG, readB, a), texture.GetPixel(2, 1));
        Assert.Equal(new Color32(0, 0, 0, 0), texture.GetPixel(1, 1));
        // Pixel (2, 1) is number 1 x 3 + 2 = 5, so the first byte that is not 0 must be at 20 in
        // RGBA and at 10 in grey. The grey row also shows that the level comes from red: 10, not
        // the average of 20.
        Assert.Equal(5 * pixelBytes, Array.FindIndex(texture.pixels, p => p != 0));
    }

    /// <summary>
    /// Each row makes one side a single pixel smaller and leaves the other as it was, so either
    /// side alone must be enough to refuse, and the size must be unchanged afterwards.
    /// </summary>
    [Theory]
    [InlineData(Side - 1, Side)]
    [InlineData(Side, Side - 1)]
    public void A_texture_grows_and_never_shrinks(int newWidth, int newHeight)
    {
        var texture = new Texture2D(Side, Side);
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.Grow(newWidth, newHeight, Side));
        Assert.Equal((Side, Side), (texture.width, texture.height));
    }

    [Theory]
    [InlineData(TextureFormat.RGBA32)]
    [InlineData(TextureFormat.GrayAlpha)]
    public void A_decoded_image_goes_up_whole_in_RGBA(TextureFormat format)
    {
        var texture = new Texture2D(Side, Side, format);
        texture.TakeChangedRows(out _, out _);
        // Leaves a band pending after the first take, so the whole-texture answer below can only
        // come from loading the image.
        texture.Apply(3, 2);
        var png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg==");

        Assert.True(texture.LoadImage(png));
        Assert.False(texture.TakeChangedRows(out _, out var rows));
        Assert.Equal(1, rows);
        // The image's size and format replace the texture's own, whichever it started with: one
        // pixel in four bytes.
        Assert.Equal((TextureFormat.RGBA32, 4), (texture.format, texture.pixels.Length));
    }
}
