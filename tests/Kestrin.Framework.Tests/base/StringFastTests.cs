/*
 * Checks the text that StringFast builds in its own character buffer, along with the buffer's
 * growth, its cached string and its allocations. Calls chain: Set and Clear start a new text, Add,
 * Sep and Replace change it, and ToString produces a string that is reused until the next change.
 * Many cases start with a tiny capacity so that growth happens along the way. Results must depend
 * only on the current text, not on characters an earlier one left in the buffer.
 */
using Framework;

namespace Kestrin.Framework.Tests.Base;

public class StringFastTests
{
    /// <summary>
    /// A decimals value of -1 keeps about seven significant digits, so 123456.789 becomes 123456.8.
    /// Trailing zeros are dropped, as 99.999 at two places gives 100. Exact ties go to the even
    /// digit: 0.125 gives 0.12, 0.375 gives 0.38, 2.5 gives 2. The float 0.05 is stored slightly
    /// above 0.05, so it is no tie and rounds up to 0.1. A negative value rounded to nothing keeps
    /// its sign, "-0", but negative zero itself prints "0".
    /// </summary>
    [Theory]
    [InlineData(1.5f, -1, "1.5")]
    [InlineData(2f, -1, "2")]
    [InlineData(0.5f, -1, "0.5")]
    [InlineData(100f, -1, "100")]
    [InlineData(10.5f, -1, "10.5")]
    [InlineData(0.1f, -1, "0.1")]
    [InlineData(3.1415927f, -1, "3.141593")]
    [InlineData(3.1415927f, 3, "3.142")]
    [InlineData(123.456f, 2, "123.46")]
    [InlineData(99.999f, 2, "100")]
    [InlineData(0.125f, 2, "0.12")]
    [InlineData(0.375f, 2, "0.38")]
    [InlineData(2.5f, 0, "2")]
    [InlineData(3.5f, 0, "4")]
    [InlineData(-12.5f, 0, "-12")]
    [InlineData(1000000.5f, -1, "1000000")]
    [InlineData(123456.789f, -1, "123456.8")]
    [InlineData(0.001f, 2, "0")]
    [InlineData(-0.001f, 2, "-0")]
    [InlineData(0.00001f, -1, "0.00001")]
    [InlineData(0.05f, 1, "0.1")]
    [InlineData(0f, 3, "0")]
    [InlineData(-0f, -1, "0")]
    public void FloatsFollowTheirOwnFormatting(float value, int decimals, string expected) =>
        Assert.Equal(expected, new StringFast(8).Add(value, decimals).ToString());

    /// <summary>
    /// int.MinValue has no positive counterpart in int, so negating it before taking digits would
    /// fail. Its 11 characters also force growth from a capacity of 2.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(-7, "-7")]
    [InlineData(1234, "1234")]
    [InlineData(int.MaxValue, "2147483647")]
    [InlineData(int.MinValue, "-2147483648")]
    public void IntegersInDecimal(int value, string expected) => Assert.Equal(expected, new StringFast(2).Set(value).ToString());

    [Fact]
    public void TinyFloatsFitWithoutOverrunningTheBuffer()
    {
        // The smallest float, about 1.4E-45, is written without an exponent, so over 50 characters
        // must fit into a buffer that starts at 4.
        var text = new StringFast(4).Add(-float.Epsilon, -1).ToString();
        Assert.StartsWith("-0.0000", text, StringComparison.Ordinal);
        Assert.EndsWith("1401298", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The new capacity is the larger of twice the old one and the old one plus the added length: 4
    /// and 5 give max(8, 9) = 9, 10 and 1 give max(20, 11) = 20, 0 and 5 give 5.
    /// </summary>
    [Theory]
    [InlineData(4, "abc", "defgh", 9)]
    [InlineData(10, "0123456789", "x", 20)]
    [InlineData(0, "", "hello", 5)]
    public void BufferGrowsToTheLargerOfNeedAndDouble(int capacity, string first, string second, int expectedCapacity)
    {
        var text = new StringFast(capacity).Add(first).Add(second);
        Assert.Equal(first + second, text.ToString());
        Assert.Equal(expectedCapacity, CapacityOf(text));
    }

    [Fact]
    public void CachedTextIsReturnedUntilTheNextChange()
    {
        var text = new StringFast(16);
        Assert.True(text.IsEmpty);
        text.Add("ab");
        var first = text.ToString();
        Assert.Same(first, text.ToString());
        text.Add("c");
        Assert.Equal("abc", text.ToString());

        // Built at run time so that it is a distinct instance; Same then proves that Set keeps the
        // given string as the cached text.
        var given = new string('z', 3);
        Assert.Same(given, text.Set(given).ToString());
        Assert.True(text.Set(string.Empty).IsEmpty);
        Assert.False(text.Clear().Add("a").IsEmpty);
    }

    /// <summary>
    /// After a match the scan goes on behind it: in "aaa" the first two letters become "b" and the
    /// last stays, giving "ba". A null replacement deletes the match, and "longlong" outgrows the
    /// starting capacity of 4.
    /// </summary>
    [Theory]
    [InlineData("aabab", "ab", "x", "axx")]
    [InlineData("aabab", "ab", null, "a")]
    [InlineData("abab", "ab", "long", "longlong")]
    [InlineData("aaa", "aa", "b", "ba")]
    public void ReplaceLeftToRightWithoutOverlap(string start, string oldStr, string? newStr, string expected) =>
        Assert.Equal(expected, new StringFast(4).Add(start).Replace(oldStr, newStr).ToString());

    [Fact]
    public void ReplaceDoesNotMatchPastTheTextIntoStaleBuffer()
    {
        var text = new StringFast(16).Add("abc");
        // The buffer still holds "c" from the earlier text, so a search not bounded by the current
        // length of 2 would find "abc".
        text.Clear().Add("ab");
        Assert.Equal("ab", text.Replace("abc", "x").ToString());
    }

    [Fact]
    public void SetsAndSeparator()
    {
        var text = new StringFast(4);
        Assert.Equal("a | b", text.Set("a").Sep().Add("b").ToString());
        Assert.Equal("1x2.5", text.Set(new object[] { 1, "x", 2.5f }).ToString());
        Assert.Equal("ab", text.Set("a", "b").ToString());
        Assert.Equal("0.25", text.Set(0.25f).ToString());
        Assert.Equal("xyz", text.Set((object)"xyz").Append("").ToString());
    }

    [Fact]
    public void IsModifiedRemembersTheLastControlValue()
    {
        var text = new StringFast(1);
        Assert.True(text.IsModified(3));
        Assert.False(text.IsModified(3));
        Assert.True(text.IsModified(4));
        // A new builder starts with int.MinValue as its remembered number, so that value counts as
        // unchanged on the first call.
        Assert.False(new StringFast(1).IsModified(int.MinValue));
        // The remembered string is separate from the remembered number, so the first "a" is a
        // change.
        Assert.True(text.IsModified("a"));
        Assert.False(text.IsModified("a"));
        Assert.True(text.IsModified("b"));
    }

    [Fact]
    public void AppendingNumbersToARoomyBuilderAllocatesNothing()
    {
        var text = new StringFast(256);
        // A warm-up with the same input, so that buffer growth and first-use costs fall outside
        // the measured run.
        Fill(text, 100);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Fill(text, 100);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static void Fill(StringFast text, int rounds)
    {
        for (var i = 0; i < rounds; i++)
        {
            // ToString is left out because it would allocate the string itself.
            text.Clear().Add(i).Sep().Add(i * 0.37f, -1).Add(123.456f, 2).Add("abc").Replace("ab", "z");
        }
    }

    /// <summary>
    /// Reads a private field by its name; renaming that field breaks this at run time, not at
    /// compile time.
    /// </summary>
    private static int CapacityOf(StringFast text) =>
        (int)typeof(StringFast).GetField("m_charsCapacity", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(text)!;
}
