using Helm;

namespace Framework.PushNotification;

/// <summary>The framework's entry point for remote push notifications. No push service stands behind it here.</summary>
public static class PushNotifHelper
{
    public const string LogId = "PushNotif";

    public static void Initialize(SceneObject root)
    {
    }

    public static void SetTags(IDictionary<string, object?> tags)
    {
    }

    public static void ClearTags(string[] tags)
    {
    }
}
