using Helm;

namespace Framework;

/// <summary>The crash-report service's face; this build carries no such service.</summary>
public class HockeyAppHelper
{
    public static string VersionCode => string.Empty;

    public static string SdkVersion => "Not available";

    public static string SdkName => "Not available";

    public static void Initialize(SceneObject? targetObj, string? serverURL)
    {
    }

    public static void ShowFeedBackInterface()
    {
    }
}
