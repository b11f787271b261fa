using VelmData;

namespace Framework.Data;

public enum TimeUnit
{
    SECONDS = 0,
    MINUTES = 1,
    HOURS = 2,
    DAYS = 3,
    WEEKS = 4,
    MONTH = 5,
}

/// <summary>A length of time in a unit, both kept in the record's property bag under "Unit" and "Length".</summary>
[ProxyData(ProxyDataType.SaveObject)]
public class TimeLength : ProxyWrapper
{
    public TimeUnit unit
    {
        get => GetProperty<TimeUnit>("Unit");
        set => SetProperty("Unit", value);
    }

    public float length
    {
        get => GetProperty<float>("Length");
        set => SetProperty("Length", value);
    }

    /// <summary>Seconds in 32-bit floats; a month counts 30 days; an unknown unit gives 0.</summary>
    public float GetTimeInSeconds() => unit switch
    {
        TimeUnit.SECONDS => length,
        TimeUnit.MINUTES => length * 60f,
        TimeUnit.HOURS => length * 60f * 60f,
        TimeUnit.DAYS => length * 60f * 60f * 24f,
        TimeUnit.WEEKS => length * 60f * 60f * 24f * 7f,
        TimeUnit.MONTH => length * 60f * 60f * 24f * 30f,
        _ => 0f,
    };

    public TimeSpan ToTimeSpan() => TimeSpan.FromMilliseconds(Math.Round((double)GetTimeInSeconds() * 1000d, MidpointRounding.AwayFromZero));
}
