/*
 * Checks that Log.FormatMessage puts the category in brackets before the message, and leaves the
 * message bare when the category is null or empty.
 */
using Framework;

namespace Kestrin.Framework.Tests;

public class LogFormatTests
{
    [Theory]
    [InlineData("Sound", "Loaded", "[Sound]: Loaded")]
    [InlineData("", "alone", "alone")]
    [InlineData(null, "alone", "alone")]
    public void CategoryLinesNameTheKey(string? category, string message, string expected) =>
        Assert.Equal(expected, Log.FormatMessage(category, message));
}
