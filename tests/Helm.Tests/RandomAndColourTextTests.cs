/*
 * Checks that random numbers keep to their ranges and repeat from a seed, and that HTML colour
 * text is either read exactly or refused with white.
 */
namespace Helm.Tests;

public class RandomAndColourTextTests : EngineTest
{
    [Fact]
    public void RandomValuesStayInTheirRangesAndRepeatFromASeed()
    {
        Random.InitState(7);
        var first = Enumerable.Range(0, 200).Select(_ => Random.Range(-2f, 3f)).ToArray();
        Random.InitState(7);
        var second = Enumerable.Range(0, 200).Select(_ => Random.Range(-2f, 3f)).ToArray();

        Assert.Equal(first, second);
        Assert.All(first, v => Assert.InRange(v, -2f, 3f));
        Assert.All(Enumerable.Range(0, 200).Select(_ => Random.value), v => Assert.InRange(v, 0f, 1f));
        // Whole numbers exclude the upper bound, so 2 to 5 gives 2, 3 or 4, and an empty or
        // reversed range answers its first argument.
        Assert.All(Enumerable.Range(0, 200).Select(_ => Random.Range(2, 5)), v => Assert.InRange(v, 2, 4));
        Assert.Equal(5, Random.Range(5, 5));
        Assert.Equal(5, Random.Range(5, 1));
    }

    /// <summary>
    /// Short forms double each digit: the 8 in "#f80" becomes 0x88, which is 136. Without alpha
    /// digits the colour is opaque.
    /// </summary>
    [Theory]
    [InlineData("#ff8000", 1f, 128f / 255f, 0f, 1f)]
    [InlineData("#FF800080", 1f, 128f / 255f, 0f, 128f / 255f)]
    [InlineData("#f80", 1f, 136f / 255f, 0f, 1f)]
    [InlineData("#f808", 1f, 136f / 255f, 0f, 136f / 255f)]
    public void HtmlColourTextIsRead(string text, float r, float g, float b, float a)
    {
        Assert.True(ColorUtility.TryParseHtmlString(text, out var color));
        Assert.Equal(new Color(r, g, b, a), color);
    }

    /// <summary>
    /// The leading # is required, five digits fit no form, and g is not a hexadecimal digit.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("ff0000")]
    [InlineData("#ff000")]
    [InlineData("#ff000g")]
    [InlineData("#")]
    public void UnreadableColourTextFailsWithWhite(string? text)
    {
        Assert.False(ColorUtility.TryParseHtmlString(text, out var color));
        Assert.Equal(Color.white, color);
    }
}
