/*
 * Forwards each start-up call to the singleton or static helper that does the work, keeping no
 * state of its own; advertising calls tolerate a missing manager, tracking calls do not.
 */
using Framework.Advertisement;
using Framework.Helpers;
using Framework.LocalNotifications;
using Framework.PushNotification;
using Helm;

namespace Framework;

/// <summary>The start-up's way into the player services: tracking, attribution, notifications, push and advertising.</summary>
internal sealed class PlayerServices : IPlayerServices
{
    public bool UseTrackingService
    {
        set => TrackingManager.Instance.useTrackingService = value;
    }

    public bool AdapterExists => AdvertisementManager.Instance?.AdapterExists ?? false;

    /// <summary>
    /// Adds to the handlers already attached, so a second call with the same delegate makes it run
    /// twice per raise.
    /// </summary>
    public void AttachTrackingProperties(Action<Dictionary<string, object?>> fill) => TrackingManager.Instance.FillCustomProperties += new TrackingManager.FillPropertiesDel(fill);

    public void StartSession() => TrackingManager.Instance.StartSession();

    public void EndSession()
    {
        // Without a created manager there is no session to end, so Instance is left untouched.
        if (TrackingManager.Created)
        {
            TrackingManager.Instance.EndSession();
        }
    }

    public void InitAdjust(SceneObject root) => TrackingManager.Instance.InitAttribution(root);

    public void InitializeLocalNotifications() => LocalNotificationManager.Initialize();

    public void InitializePushNotifications(SceneObject root) => PushNotifHelper.Initialize(root);

    /// <summary>
    /// An object of another type becomes null through "as" and is passed on as null, without an
    /// exception.
    /// </summary>
    public void SetAdapter(object? adapter) => AdvertisementManager.Instance?.SetAdapter(adapter as IAdvertisementAdapter);
}
