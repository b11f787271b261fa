using Helm;

namespace Framework.Data;

/// <summary>A calendar date, or a delay counted from now.</summary>
public class TimeData
{
    public enum TimeType
    {
        DURATION = 0,
        DATE = 1,
    }

    public TimeData()
    {
    }

    /// <summary>A delay of the span's days, hours, minutes and seconds; milliseconds are dropped.</summary>
    public TimeData(TimeSpan span)
    {
        Day = span.Days;
        Hour = span.Hours;
        Minute = span.Minutes;
        Second = span.Seconds;
    }

    public TimeType Config { get; set; }

    public int Year { get; set; }

    public int Month { get; set; }

    public int Day { get; set; }

    public int Hour { get; set; }

    public int Minute { get; set; }

    public int Second { get; set; }

    public bool convertToUTC { get; set; }

    /// <summary>Now plus the delay, or the date; now when either cannot be formed (the fault is logged).</summary>
    public DateTime GetTargetDate() => GetTargetDate(Time.Clock.Now);

    public DateTime GetTargetDate(DateTime now)
    {
        try
        {
            return Config switch
            {
                TimeType.DURATION => now + new TimeSpan(checked((Year * 365) + (Month * 30) + Day), Hour, Minute, Second),
                TimeType.DATE => new DateTime(Year, Month, Day, Hour, Minute, Second, DateTimeKind.Unspecified),
                _ => now,
            };
        }
        catch (Exception e) when (e is ArgumentException or OverflowException)
        {
            HelmLog.Exception(e);
            return now;
        }
    }
}
