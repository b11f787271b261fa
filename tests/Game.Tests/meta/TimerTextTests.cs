/*
 * Pins the countdown texts of the free chest and the kick tokens, and the token stock's text, by
 * calling static methods with fixed numbers; no game world is needed.
 */
using Game.Meta;

namespace Game.Tests.meta;

public sealed class TimerTextTests
{
    /// <summary>
    /// The minutes shown are the full ones plus one: 3599 s has 59, shown as 60 (1h 00min), and
    /// 5400 s has 90, shown as 91 (1h 31min).
    /// </summary>
    [Theory]
    [InlineData(30, "0h 01min")]
    [InlineData(3599, "1h 00min")]
    [InlineData(5400, "1h 31min")]
    [InlineData(0, "0h 01min")]
    public void TheFreeChestCountsAStartedMinuteAsAWholeOne(double secondsLeft, string expected) =>
        Assert.Equal(expected, FreeChestTimer.Text(secondsLeft));

    /// <summary>
    /// 3725 s is 3600 + 2 * 60 + 5. Parts after the first shown take two digits, and a negative
    /// time gives null.
    /// </summary>
    [Theory]
    [InlineData(3725, "+20 tokens in 1h02min05s")]
    [InlineData(125, "+20 tokens in 2min05s")]
    [InlineData(9, "+20 tokens in 9s")]
    [InlineData(-5, null)]
    public void TheKickTokenTimerShowsOnlyTheLargerPartsAboveZero(double secondsLeft, string? expected) =>
        Assert.Equal(expected, KickTokenRefill.TimerText(secondsLeft));

    [Fact]
    public void TheStockReadsOutOfTwoHundred() => Assert.Equal("166/200", KickTokenRefill.StockText(166));
}
