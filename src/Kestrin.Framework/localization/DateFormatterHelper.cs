using System.Globalization;
using Framework.Data;
using Framework.Localization;
using Helm;

namespace Framework.Helpers;

/// <summary>
/// Lengths of time as localised texts: one quantity with its unit (short, or long singular and plural), durations
/// of several units, the time left until a date and the time since one. The wording comes from the "Time.*" keys;
/// the device clock is Helm's clock. Main thread only: the time-left form reuses one token list.
/// </summary>
public static class DateFormatterHelper
{
    private const long TicksPerMinute = 600000000;

    private static readonly string[] ShortKeys =
        ["Time.ShortSecond", "Time.ShortMinute", "Time.ShortHour", "Time.ShortDay", "Time.ShortWeek", "Time.ShortMonth"];

    private static readonly string[] LongKeys =
        ["Time.LongSecond", "Time.LongMinute", "Time.LongHour", "Time.LongDay", "Time.LongWeek", "Time.LongMonth"];

    private static readonly string[] LongPluralKeys =
        ["Time.LongSeconds", "Time.LongMinutes", "Time.LongHours", "Time.LongDays", "Time.LongWeeks", "Time.LongMonths"];

    private static readonly ListNotReleased<string> tokens = new();

    private static LocalizationManager Texts => LocalizationManager.Instance;

    public static string GetShortLocalized(TimeLength time) => GetShortLocalized(time.length, time.unit);

    public static string GetShortLocalized(float length, TimeUnit unit) => IsUnit(unit) ? Texts.GetIndexed(ShortKeys[(int)unit], length) : string.Empty;

    public static string GetShortLocalized(int length, TimeUnit unit) => IsUnit(unit) ? Texts.GetIndexed(ShortKeys[(int)unit], length) : string.Empty;

    public static string GetShortLocalized(long length, TimeUnit unit) => IsUnit(unit) ? Texts.GetIndexed(ShortKeys[(int)unit], length) : string.Empty;

    public static string GetShortLocalized(string length, TimeUnit unit) => IsUnit(unit) ? Texts.GetIndexed(ShortKeys[(int)unit], length ?? string.Empty) : string.Empty;

    public static string GetLongLocalized(TimeLength time) => GetLongLocalized(time.length, time.unit);

    public static string GetLongLocalized(float length, TimeUnit unit) => Long(length, length, unit);

    public static string GetLongLocalized(int length, TimeUnit unit) => Long(length, length, unit);

    /// <summary>A text length is read as a number (a text that is not one raises the format error); null counts as 0.</summary>
    public static string GetLongLocalized(string length, TimeUnit unit) =>
        Long(length is null ? 0 : double.Parse(length, CultureInfo.InvariantCulture), length ?? string.Empty, unit);

    /// <summary>The short texts of the days, hours and minutes that are above 0, and of the seconds only below ten hours and one day.</summary>
    public static string FormatDuration(long days, long hours, long minutes, long seconds)
    {
        tokens.Clear();
        if (days > 0)
        {
            tokens.Add(GetShortLocalized(days, TimeUnit.DAYS));
        }

        if (hours > 0)
        {
            tokens.Add(GetShortLocalized(hours, TimeUnit.HOURS));
        }

        if (minutes > 0)
        {
            tokens.Add(GetShortLocalized(minutes, TimeUnit.MINUTES));
        }

        if (hours <= 9 && days == 0 && seconds > 0)
        {
            tokens.Add(GetShortLocalized(seconds, TimeUnit.SECONDS));
        }

        return Joined();
    }

    public static string FormatDuration(long totalInMinutes) =>
        totalInMinutes < 0 ? string.Empty : FormatDuration(totalInMinutes / 1440, totalInMinutes % 1440 / 60, totalInMinutes % 60, 0);

    /// <summary>Days are folded into the hours: 93784 s reads as 26 hours and 3 minutes.</summary>
    public static string FormatDurationInSeconds(double totalInSeconds)
    {
        var rest = totalInSeconds % 86400;
        var days = (totalInSeconds - rest) / 86400;
        return FormatDuration(0, (long)(rest / 3600 + 24 * days), (long)(rest / 60 % 60), (long)(rest % 60));
    }

    /// <summary>
    /// A day or more: days and hours inside the "Time.Left" wording; less: hours, minutes and seconds plus one,
    /// bare; a span in the past: the "Common.Ready" text.
    /// </summary>
    public static string GetFormatedTimeLeft(TimeSpan timeLeft)
    {
        tokens.Clear();
        if (timeLeft.Days > 0)
        {
            tokens.Add(GetShortLocalized(timeLeft.Days, TimeUnit.DAYS));
        }

        if (timeLeft.Hours > 0)
        {
            tokens.Add(GetShortLocalized(timeLeft.Hours, TimeUnit.HOURS));
        }

        if (timeLeft.Minutes > 0 && timeLeft.Days == 0)
        {
            tokens.Add(GetShortLocalized(timeLeft.Minutes, TimeUnit.MINUTES));
        }

        if (timeLeft.Seconds >= 0 && timeLeft.Days == 0)
        {
            tokens.Add(GetShortLocalized(timeLeft.Seconds + 1, TimeUnit.SECONDS));
        }

        if (timeLeft.Days > 0)
        {
            return Texts.GetIndexed("Time.Left", Joined());
        }

        return tokens.Count > 0 ? Joined() : Texts.Get("Common.Ready");
    }

    public static string GetFormatedTimeLeft(DateTime endDate, DateTime startDate) => GetFormatedTimeLeft(endDate, startDate, 1f);

    /// <summary>A scale other than 1 multiplies the span, kept within a signed 32-bit count of milliseconds.</summary>
    public static string GetFormatedTimeLeft(DateTime endDate, DateTime startDate, float timeScale)
    {
        var span = endDate - startDate;
        if (timeScale != 1f)
        {
            var milliseconds = Math.Clamp(Math.Truncate(span.TotalMilliseconds * timeScale), int.MinValue, int.MaxValue);
            span = TimeSpan.FromMilliseconds((int)milliseconds);
        }

        return GetFormatedTimeLeft(span);
    }

    /// <summary>Measured from the device clock's now, in the end date's kind (UTC for a UTC date, local otherwise).</summary>
    public static string GetFormatedTimeLeft(DateTime endDate) => GetFormatedTimeLeft(endDate, 1f);

    public static string GetFormatedTimeLeft(DateTime endDate, float timeScale) =>
        GetFormatedTimeLeft(endDate, endDate.Kind == DateTimeKind.Utc ? Time.Clock.UtcNow : Time.Clock.Now, timeScale);

    /// <summary>Whole minutes since <paramref name="time"/> (taken as UTC) on the device clock; a future time is "just now".</summary>
    public static string FormatTimeAgo(DateTime time)
    {
        var now = Time.Clock.UtcNow.Ticks / TicksPerMinute * TicksPerMinute;
        var then = time.Ticks / TicksPerMinute * TicksPerMinute;
        var elapsed = new TimeSpan(now - then);
        string text;
        if (elapsed.Days > 0)
        {
            text = GetShortLocalized(elapsed.Days, TimeUnit.DAYS);
        }
        else
        {
            text = elapsed.Hours > 0 ? GetShortLocalized(elapsed.Hours, TimeUnit.HOURS) + " " : string.Empty;
            if (elapsed.Minutes > 0)
            {
                text += GetShortLocalized(elapsed.Minutes, TimeUnit.MINUTES);
            }
        }

        return text.Length == 0 ? Texts.Get("Time.JustNow") : Texts.GetIndexed("Time.Ago", text);
    }

    public static DateTime GetLastDayOfTheMonth(DateTime date, DayOfWeek dayType)
    {
        var day = new DateTime(date.Year, date.Month, DateTime.DaysInMonth(date.Year, date.Month), 0, 0, 0, date.Kind);
        while (day.DayOfWeek != dayType)
        {
            day = day.AddDays(-1);
        }

        return day;
    }

    public static DateTime AddDays(DateTime date, int daysToAdd) => new(date.Ticks + daysToAdd * TimeSpan.TicksPerDay, DateTimeKind.Unspecified);

    /// <summary>Seconds since 1970-01-01 UTC with the fraction; a local or unspecified date is in the device clock's zone.</summary>
    public static double ToUnixTimeSeconds(DateTime dateTime)
    {
        var utc = dateTime.Kind == DateTimeKind.Utc ? dateTime : new DateTime(dateTime.Ticks, DateTimeKind.Utc) - (Time.Clock.Now - Time.Clock.UtcNow);
        return (utc - DateTime.UnixEpoch).TotalSeconds;
    }

    private static bool IsUnit(TimeUnit unit) => (uint)unit <= (uint)TimeUnit.MONTH;

    private static string Long<T>(double value, T length, TimeUnit unit)
    {
        if (!IsUnit(unit))
        {
            return string.Empty;
        }

        var whole = (int)Math.Truncate(value);
        var key = whole is 0 or 1 ? LongKeys[(int)unit] : LongPluralKeys[(int)unit];
        return Texts.GetIndexed(key, length);
    }

    private static string Joined()
    {
        if (tokens.Count == 0)
        {
            return string.Empty;
        }

        return tokens.Count == 1 ? tokens[0] : string.Join(' ', tokens);
    }
}
