namespace Helm.Tests;

/// <summary>
/// The default typeface's faces, read in place inside the engine's assembly, draw as faces read from copies of its
/// files do. With the engine's tests, one at a time: a world's reset destroys the default font, and a read of it
/// beside another test would make it anew under that test, whose text would then change faces mid-layout.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class DefaultFontTests
{
    public static TheoryData<FontStyle> Styles => new() { FontStyle.Normal, FontStyle.Bold, FontStyle.Italic, FontStyle.BoldAndItalic };

    [Theory]
    [MemberData(nameof(Styles))]
    public void AFaceReadInPlaceDrawsAsOneReadFromACopy(FontStyle style)
    {
        var font = Fonts.defaultFont.ForStyle(style);
        var inPlace = font.Face!;
        var copied = FontFace.Read([.. font.data])!;
        var scale = inPlace.Scale(23);

        Assert.NotEqual(copied.id, inPlace.id);
        Assert.Equal(copied.Scale(23), scale);
        Assert.Equal(copied.LineHeight(scale), inPlace.LineHeight(scale));
        Assert.Equal(copied.Ascent(scale), inPlace.Ascent(scale));
        var previous = 0;
        foreach (var character in "Kestrin 0:9 éàW!?")
        {
            var glyph = inPlace.GlyphIndex(character);
            Assert.Equal(copied.GlyphIndex(character), glyph);
            Assert.Equal(copied.Advance(glyph, scale), inPlace.Advance(glyph, scale));
            Assert.Equal(copied.Kerning(previous, glyph, scale), inPlace.Kerning(previous, glyph, scale));
            copied.Box(glyph, scale, out var x0, out var y0, out var x1, out var y1);
            inPlace.Box(glyph, scale, out var ix0, out var iy0, out var ix1, out var iy1);
            Assert.Equal((x0, y0, x1, y1), (ix0, iy0, ix1, iy1));
            var (width, height) = (Math.Max(1, x1 - x0), Math.Max(1, y1 - y0));
            var expected = new byte[width * height];
            var drawn = new byte[width * height];
            copied.Rasterise(glyph, scale, expected, 0, width, height, width);
            inPlace.Rasterise(glyph, scale, drawn, 0, width, height, width);
            Assert.Equal(expected, drawn);
            previous = glyph;
        }
    }

    [Fact]
    public void TheFilesBytesAreTheEmbeddedFontFiles()
    {
        var regular = Fonts.defaultFont;

        Assert.Equal(759720, regular.data.Length);
        Assert.Equal([0, 1, 0, 0], regular.data[..4]);
        Assert.Same(regular.data, regular.data);
        Assert.NotEqual(regular.data, regular.ForStyle(FontStyle.Bold).data);
    }
}
