/*
 * Checks ColorHelper's conversions between hex text, colour records and engine colours. Expected
 * channels are written as n / 255f, so they can be compared exactly with the results. Each test
 * gets its own FrameworkHost, and the shared xunit collection keeps these tests from running
 * alongside others that touch static state.
 */
using Framework;
using Framework.Data;
using Helm;

namespace Kestrin.Framework.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class ColorHelperTests : IDisposable
{
    private readonly FrameworkHost host = new(withUpdater: false);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Short forms double each digit: 0x123 reads as 11, 22, 33 in hex, that is 17, 34, 51, and the
    /// last 8 of #0f08 gives alpha 136. Seven digits or a second # make the text unreadable, hence
    /// white.
    /// </summary>
    [Theory]
    [InlineData("ff0000", 1f, 0f, 0f, 1f)]
    [InlineData("#ff0000", 1f, 0f, 0f, 1f)]
    [InlineData("0xff0000", 1f, 0f, 0f, 1f)]
    [InlineData("0xFF000080", 1f, 0f, 0f, 128f / 255f)]
    [InlineData("#00ff0040", 0f, 1f, 0f, 64f / 255f)]
    [InlineData("00f", 0f, 0f, 1f, 1f)]
    [InlineData("#0f08", 0f, 1f, 0f, 136f / 255f)]
    [InlineData("0x123", 17f / 255f, 34f / 255f, 51f / 255f, 1f)]
    [InlineData("", 1f, 1f, 1f, 1f)]
    [InlineData(null, 1f, 1f, 1f, 1f)]
    [InlineData("not a colour", 1f, 1f, 1f, 1f)]
    [InlineData("#ff00000", 1f, 1f, 1f, 1f)]
    [InlineData("##ff0000", 1f, 1f, 1f, 1f)]
    public void ColourTextIsReadInEveryHexFormAndUnreadableTextIsOpaqueWhite(string? text, float r, float g, float b, float a)
    {
        Assert.Equal(new Color(r, g, b, a), ColorHelper.ToColor(text));
        // The repeat must match the first answer, so a result may not depend on whether the same
        // text was read before.
        Assert.Equal(new Color(r, g, b, a), ColorHelper.ToColor(text));
    }

    /// <summary>
    /// Components are not cut to a byte: 256 takes three digits, and -1 prints as its full 32-bit
    /// pattern, ffffffff.
    /// </summary>
    [Theory]
    [InlineData(255, 128, 0, "ff8000")]
    [InlineData(256, 0, 0, "1000000")]
    [InlineData(0, 0, -1, "0000ffffffff")]
    public void ThreeComponentsToHexadecimal(int r, int g, int b, string expected) => Assert.Equal(expected, ColorHelper.IntToHexa(r, g, b));

    [Fact]
    public void FourComponentsToHexadecimal() => Assert.Equal("0a0b0c0d", ColorHelper.IntToHexa(10, 11, 12, 13));

    [Fact]
    public void GameDataRecordsToTextAndColourWithWhiteForMissingOnes()
    {
        Assert.Equal("010203", ColorHelper.ToHexa3(new Color4Data(1, 2, 3, 4)));
        Assert.Equal("01020304", ColorHelper.ToHexa(new Color4Data(1, 2, 3, 4)));
        Assert.Equal("ff8000", ColorHelper.ToHexa(new Color3Data(255, 128, 0)));
        // The cast picks the overload, which decides whether a missing colour yields six or eight
        // digits.
        Assert.Equal("ffffff", ColorHelper.ToHexa((Color3Data?)null));
        Assert.Equal("ffffffff", ColorHelper.ToHexa((Color4Data?)null));
        Assert.Equal("ffffff", ColorHelper.ToHexa3(null));
        Assert.Equal(new Color(1f, 0f, 0f, 1f), ColorHelper.ToColor(new Color3Data(255, 0, 0)));
        Assert.Equal(new Color(0f, 1f, 0f, 51f / 255f), ColorHelper.ToColor(new Color4Data(0, 255, 0, 51)));
        Assert.Equal(Color.white, ColorHelper.ToColor((Color3Data?)null));
        Assert.Equal(Color.white, ColorHelper.ToColor((Color4Data?)null));
    }

    [Fact]
    public void OpacityIsReplacedNotMultiplied()
    {
        var color = ColorHelper.SetOpacity(new Color(0.2f, 0.4f, 0.6f, 0.5f), 0.1f);

        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.1f), color);
        Assert.Equal(1.5f, ColorHelper.SetOpacity(Color.red, 1.5f).a);
        // The byte alpha wraps instead of saturating: 300 - 256 = 44. The float overload above
        // keeps 1.5 as given.
        Assert.Equal(new Color32(1, 2, 3, 44), ColorHelper.SetOpacity(new Color32(1, 2, 3, 4), 300));
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), ColorHelper.To50PercentOpacity(new Color(0.2f, 0.4f, 0.6f, 1f)));
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    public void MultipleLerpOfColours(float time, float grey) =>
        Assert.Equal(new Color(grey, grey, grey, 1f), ColorHelper.MultipleLerp([Color.black, Color.white], time));

    [Fact]
    public void MultipleLerpOfNoColoursIsOpaqueBlack() => Assert.Equal(new Color(0f, 0f, 0f, 1f), ColorHelper.MultipleLerp([], 0.5f));
}
