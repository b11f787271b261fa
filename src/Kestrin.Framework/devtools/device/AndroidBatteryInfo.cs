using Helm;

/// <summary>
/// Battery readings for the performance probes. No battery is read in this game: the temperature and the charge
/// are -1 (no reading), and the component does nothing when made, destroyed, paused or resumed.
/// </summary>
public sealed class AndroidBatteryInfo : Behaviour
{
    public const float NoReading = -1f;

    /// <summary>None in this game.</summary>
    public static AndroidBatteryInfo? Instance => null;

    /// <summary>The Android object the readings would come from; none in this game.</summary>
    public AndroidJavaClass? heatClass => null;

    public static void Init()
    {
    }

    public static float GetTemperature() => NoReading;

    public static float GetPercent() => NoReading;
}
