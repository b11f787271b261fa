/*
 * Pins down the small ScriptUtils helpers for blank tests, integer parsing, enumeration conversion
 * and type defaults. Each test calls the helpers directly and compares results; the inherited host
 * is used only to read the error that an unsupported conversion logs.
 */
using Framework;
using Helm;

namespace Kestrin.Framework.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class ScriptHelperTests : ScriptTestBase
{
    /// <summary>
    /// Delete counts as blank, but the no-break space U+00A0 does not, although char.IsWhiteSpace
    /// accepts it; replacing the helper with string.IsNullOrWhiteSpace would break both rows.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData(" \t\r\n", true)]
    [InlineData("\u007f\u007f", true)]
    [InlineData(" \u007f x", false)]
    [InlineData("\u00a0", false)]
    public void IsNullOrBlankTreatsControlsSpacesAndDeleteAsBlank(string? text, bool expected) =>
        Assert.Equal(expected, ScriptUtils.IsNullOrBlank(text));

    /// <summary>
    /// Outer spaces are ignored and inner ones refused. 2147483648 is one above int.MaxValue and
    /// gives null instead of wrapping or throwing.
    /// </summary>
    [Theory]
    [InlineData("42", 42)]
    [InlineData(" -7 ", -7)]
    [InlineData("4 2", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    [InlineData("2147483648", null)]
    public void ParseIntHoldsDecimalIntegersOnly(string? text, int? expected) =>
        Assert.Equal(expected, ScriptUtils.ParseInt(text)?.value);

    [Fact]
    public void ConvertMakesEnumerationValuesAndLogsAnyOtherTarget()
    {
        host.Log.Expect("Not implemented yet");
        Assert.Equal(LogType.Warning, ScriptUtils.Convert(2, typeof(LogType)));
        Assert.Equal(LogType.Warning, ScriptUtils.ToEnum<LogType>(2));
        Assert.Null(ScriptUtils.Convert(2, typeof(string)));
        Assert.Equal(["Convert 2 to System.String - Not implemented yet"], host.Log.Errors);
        // The pick is random, so only membership can be checked.
        Assert.Contains(ScriptUtils.PickRandom<LogType>(), Enum.GetValues<LogType>());
    }

    [Fact]
    public void SmallHelpersDoOneStep()
    {
        Assert.Equal(0, ScriptUtils.GetDefault(typeof(int)));
        Assert.Null(ScriptUtils.GetDefault(typeof(string)));
        Assert.Equal("System.String", ScriptUtils.GetTypeName("x"));
        Assert.Equal(["a", "b"], ScriptUtils.CreateArrayOfString("a", "b"));
        Assert.True(ScriptUtils.IsFirstDatePreviousSecond(new DateTime(2024, 1, 1), new DateTime(2024, 1, 2)));
        // Equal dates give false: the comparison is strict.
        Assert.False(ScriptUtils.IsFirstDatePreviousSecond(new DateTime(2024, 1, 2), new DateTime(2024, 1, 2)));
    }
}
