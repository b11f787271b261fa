namespace Helm;

/// <summary>
/// The phone's vibration motor, which gives one short pulse per call. The desktop has none: pulses are counted, so
/// tests and the developer tools can see what the game asked for.
/// </summary>
public static class Haptics
{
    /// <summary>Pulses asked for since the world was made.</summary>
    public static int pulseCount => HelmWorld.Current.hapticPulses;

    public static void Pulse() => HelmWorld.Current.hapticPulses++;
}
