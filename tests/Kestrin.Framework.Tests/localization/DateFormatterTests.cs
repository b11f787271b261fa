/*
 * Checks the localized date helper: long and short unit texts, split durations, time left, time
 * ago and a few calendar operations. The constructor writes the English wording the helper looks
 * up and replaces the static clock with a fixed one, so results measured from now are exact.
 * Dispose puts the earlier clock back before it drops the localization data.
 */
using Framework.Data;
using Framework.Helpers;
using Helm;

namespace Kestrin.Framework.Tests.localization;

[Collection(StaticStateCollection.Name)]
public sealed class DateFormatterTests : IDisposable
{
    private static readonly DateTime Start = new(2026, 3, 10, 12, 0, 30, DateTimeKind.Utc);
    private readonly LocalizationWorld world = new();
    private readonly ManualClock clock = new(Start);
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the clock that was in
    /// place before the fixed one is set.
    /// </summary>
    private readonly IClock previousClock = Time.Clock;

    public DateFormatterTests()
    {
        // Long wording is given only for seconds and days; a long-form case in another unit needs
        // its strings added here.
        world.Strings("EN", "strings",
            ("Time.ShortSecond", "{0}s"), ("Time.ShortMinute", "{0}min"), ("Time.ShortHour", "{0}h"), ("Time.ShortDay", "{0}d"),
            ("Time.LongSecond", "{0} second"), ("Time.LongSeconds", "{0} seconds"), ("Time.LongDay", "{0} day"), ("Time.LongDays", "{0} days"),
            ("Time.Left", "{0} left"), ("Time.Ago", "{0} ago"), ("Time.JustNow", "just now"), ("Common.Ready", "Ready!"));
        Time.Clock = clock;
    }

    public void Dispose()
    {
        Time.Clock = previousClock;
        world.Dispose();
    }

    /// <summary>
    /// The singular covers 0 up to, but not including, 2, so 1.9 is singular; a negative length
    /// takes the plural.
    /// </summary>
    [Theory]
    [InlineData(0f, "0 second")]
    [InlineData(1f, "1 second")]
    [InlineData(1.9f, "1.9 second")]
    [InlineData(2f, "2 seconds")]
    [InlineData(-1f, "-1 seconds")]
    public void TheLongFormIsSingularForZeroAndOne(float length, string expected) =>
        Assert.Equal(expected, DateFormatterHelper.GetLongLocalized(length, TimeUnit.SECONDS));

    [Fact]
    public void TextLengthsAndUnitsOutsideTheTable()
    {
        // A text length is parsed to choose singular or plural: null gives an empty number with
        // the singular, and a word throws. Units outside the table give an empty string instead of
        // throwing.
        Assert.Equal("3 days", DateFormatterHelper.GetLongLocalized("3", TimeUnit.DAYS));
        Assert.Equal(" second", DateFormatterHelper.GetLongLocalized(null!, TimeUnit.SECONDS));
        Assert.Throws<FormatException>(() => DateFormatterHelper.GetLongLocalized("three", TimeUnit.DAYS));
        Assert.Equal(string.Empty, DateFormatterHelper.GetShortLocalized(4, (TimeUnit)6));
        Assert.Equal(string.Empty, DateFormatterHelper.GetLongLocalized(4, (TimeUnit)(-1)));
    }

    /// <summary>
    /// Seconds are dropped from 10 hours up: 93784 s is 26 h 3 min 4 s and shows 26h 3min. 1501
    /// minutes is 1440 + 61, so 1d 1h 1min. Time left adds one second after the split, so 59 s
    /// reads 60s and not 1min, and 30 s at scale 2 reads 1min 1s.
    /// </summary>
    public static TheoryData<string, Func<string>, string> Durations => new()
    {
        { "9 h keeps the seconds", () => DateFormatterHelper.FormatDuration(0, 9, 0, 30), "9h 30s" },
        { "10 h drops them", () => DateFormatterHelper.FormatDuration(0, 10, 0, 30), "10h" },
        { "days keep the minutes", () => DateFormatterHelper.FormatDuration(1, 0, 5, 30), "1d 5min" },
        { "no part is empty", () => DateFormatterHelper.FormatDuration(0L), string.Empty },
        { "a negative total is empty", () => DateFormatterHelper.FormatDuration(-5L), string.Empty },
        { "minutes split into days, hours, minutes", () => DateFormatterHelper.FormatDuration(1501L), "1d 1h 1min" },
        { "93784 s folds the day into 26 h", () => DateFormatterHelper.FormatDurationInSeconds(93784), "26h 3min" },
        { "3725 s", () => DateFormatterHelper.FormatDurationInSeconds(3725), "1h 2min 5s" },
        { "59 s left shows 60 s", () => DateFormatterHelper.GetFormatedTimeLeft(TimeSpan.FromSeconds(59)), "60s" },
        { "0 s left shows 1 s", () => DateFormatterHelper.GetFormatedTimeLeft(TimeSpan.Zero), "1s" },
        { "the past is ready", () => DateFormatterHelper.GetFormatedTimeLeft(TimeSpan.FromSeconds(-5)), "Ready!" },
        { "a day or more: days and hours in the wording", () => DateFormatterHelper.GetFormatedTimeLeft(new TimeSpan(2, 3, 4, 0)), "2d 3h left" },
        { "under a day: bare", () => DateFormatterHelper.GetFormatedTimeLeft(new TimeSpan(0, 1, 2, 3)), "1h 2min 4s" },
        { "a time scale multiplies the span", () => DateFormatterHelper.GetFormatedTimeLeft(Start.AddSeconds(30), Start, 2f), "1min 1s" },
        { "from the device clock", () => DateFormatterHelper.GetFormatedTimeLeft(Start.AddSeconds(10)), "11s" },
    };

    /// <summary>
    /// The cases hold functions, so the helper runs only inside the test, once the constructor has
    /// set the strings and the clock. The first text names the case on failure.
    /// </summary>
    [Theory]
    [MemberData(nameof(Durations))]
    public void DurationsAndTimeLeft(string because, Func<string> format, string expected) => Assert.True(expected == format(), because + ": " + format());

    /// <summary>
    /// The clock stands at 12:00:30, so -20 s is still within the same minute, while -31 s is
    /// 11:59:59 and reads 1min. From a day up only the days are shown: -90000 s is 25 hours and
    /// reads 1d. A time in the future reads as just now.
    /// </summary>
    [Theory]
    [InlineData(-20, "just now")]
    [InlineData(-31, "1min ago")]
    [InlineData(-7200, "2h  ago")]
    [InlineData(-7260, "2h 1min ago")]
    [InlineData(-90000, "1d ago")]
    [InlineData(600, "just now")]
    public void TimeAgoCountsWholeMinutesOnTheDeviceClock(int offsetSeconds, string expected) =>
        Assert.Equal(expected, DateFormatterHelper.FormatTimeAgo(Start.AddSeconds(offsetSeconds)));

    [Fact]
    public void CalendarOperations()
    {
        // The Fridays of March 2026 are the 6th, 13th, 20th and 27th; the result is the last one
        // at midnight, without the 14:00 of the input.
        Assert.Equal(new DateTime(2026, 3, 27), DateFormatterHelper.GetLastDayOfTheMonth(new DateTime(2026, 3, 5, 14, 0, 0), DayOfWeek.Friday));
        var moved = DateFormatterHelper.AddDays(Start, 2);
        // DateTime equality ignores the kind, so ticks and kind are compared separately: the UTC
        // input comes back as Unspecified.
        Assert.Equal((Start.Ticks + 2 * TimeSpan.TicksPerDay, DateTimeKind.Unspecified), (moved.Ticks, moved.Kind));
        Assert.Equal(1.5, DateFormatterHelper.ToUnixTimeSeconds(DateTime.UnixEpoch.AddSeconds(1.5)));
    }
}
