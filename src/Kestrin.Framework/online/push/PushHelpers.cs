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

/// <summary>
/// The entry point of the push-audience service. Its software is not part of the desktop build: initialising only
/// marks it ready, and the player id stays empty until the service reports one.
/// </summary>
public static class PushAudienceHelper
{
    public const string LogId = "PushAudience";

    private static bool isInitialized;
    private static string playerId = string.Empty;

    static PushAudienceHelper() => FrameworkReset.Register(static () =>
    {
        isInitialized = false;
        playerId = string.Empty;
    });

    public static bool IsInitialized => isInitialized;

    /// <summary>The player id the service reported; empty until then.</summary>
    public static string PlayerId => playerId;

    public static void Initialize(SceneObject root) => isInitialized = true;

    public static void UpdatePlayerId()
    {
    }

    public static void SetTags(IDictionary<string, object?> tags)
    {
    }

    public static void ClearTags(string[] tags)
    {
    }

    /// <summary>The service's answer to a player-id request; the push token is not kept.</summary>
    internal static void OnPlayerIdReceived(string playerID, string pushToken)
    {
        Log.TraceCategory(LogId, "PlayerId: {0}", playerID);
        playerId = playerID;
    }
}

/// <summary>The entry point of the push-messaging service, which this build does not include.</summary>
public static class PushMessagingHelper
{
    public const string LogId = "PushMessaging";

    public static void Initialize(SceneObject root) =>
        Log.ErrorCategory(LogId, "The build symbol PUSH_MESSAGING that enables the push-messaging service is not defined: push messaging stays off");
}
