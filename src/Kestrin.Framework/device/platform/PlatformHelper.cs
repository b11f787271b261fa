using Helm;

namespace Framework.Device;

/// <summary>Facts of the platform the game runs on. On the desktop there is no touch screen: the mouse stands in for a finger.</summary>
public static class PlatformHelper
{
    static PlatformHelper() => FrameworkReset.Register(static () => IsTouchDevice = DetectTouchDevice());

    /// <summary>True on phones (Android, iOS), read from the platform when the class is first used; tests set it to take the touch paths.</summary>
    public static bool IsTouchDevice { get; internal set; } = DetectTouchDevice();

    /// <summary>The UI layout width for a layout height of 768: screen width x 768 / screen height, cut; 0 for a zero height.</summary>
    public static int WidgetWidth => Screen.height == 0 ? 0 : Screen.width * 768 / Screen.height;

    /// <summary>"Windows", "iOS", "Android", or "Helm" for any other platform.</summary>
    public static string GetPlatform(string platform) => platform switch
    {
        "Windows" or "WindowsPlayer" => "Windows",
        "iOS" or "IPhonePlayer" => "iOS",
        "Android" => "Android",
        _ => "Helm",
    };

    public static string GetCurrentPlaform() => GetPlatform(Application.platform);

    private static bool DetectTouchDevice() => GetCurrentPlaform() is "Android" or "iOS";

    /// <summary>The device's name; on Android a name containing "unknown" gives the model instead.</summary>
    public static string GetDeviceName()
    {
        var name = Environment.MachineName;
        return GetCurrentPlaform() == "Android" && name.Contains("unknown", StringComparison.Ordinal) ? SystemInfo.deviceModel : name;
    }
}
