namespace Helm.Tests;

/// <summary>
/// The rows of a texture a backend must upload again: a band when only some rows were marked since it last took
/// them, the whole texture after any whole change (a new texture, a new size, a decoded image, a plain apply).
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class TextureChangedRowsTests : IDisposable
{
    private const int Side = 64;

    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    public static TheoryData<string, bool, int, int> Changes => new()
    {
        // the changes after the first take ("rows FIRST COUNT", "all", "resize", "take"), then what the next take gives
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
        { "rows 10 5; resize", false, 0, Side * 2 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Marked_rows_make_a_band_and_any_whole_change_the_whole_texture(string changes, bool band, int first, int count)
    {
        var texture = new Texture2D(Side, Side);
        Assert.False(texture.TakeChangedRows(out _, out var all), "a new texture goes up whole");
        Assert.Equal(Side, all);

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
                case "resize":
                    texture.Reinitialize(Side * 2, Side * 2);
                    break;
                case "take":
                    texture.TakeChangedRows(out _, out _);
                    continue;
            }

            Assert.True(texture.updateCount > before, change + " tells the backend the pixels changed");
        }

        Assert.Equal(band, texture.TakeChangedRows(out var firstRow, out var rowCount));
        Assert.Equal((first, count), (firstRow, rowCount));
    }

    [Fact]
    public void A_decoded_image_goes_up_whole()
    {
        var texture = new Texture2D(Side, Side);
        texture.TakeChangedRows(out _, out _);
        texture.Apply(3, 2);
        var png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg==");

        Assert.True(texture.LoadImage(png));
        Assert.False(texture.TakeChangedRows(out _, out var rows));
        Assert.Equal(1, rows);
    }
}
