namespace Framework.LocalNotifications;

/// <summary>The platform side of local notifications. The base holds none and does nothing.</summary>
public class LocalNotificationAdapter
{
    public const string LogId = "LocalNotif_Adapter";

    public virtual List<LocalNotificationEvent> GetSystemNotifications() => [];

    public virtual List<LocalNotificationEvent> GetSystemNotifications(LocalNotificationEvent.Status type) => [];

    public virtual void Schedule(LocalNotificationEvent notif, DateTime now)
    {
    }

    public virtual void OnAppPause(bool pause)
    {
    }

    public virtual void ClearBadges()
    {
    }

    public virtual void Cancel(string id)
    {
    }

    public virtual void CancelAll()
    {
    }

    /// <summary>
    /// The user opened the application through a notification: tracked as "LocalNotifClicked", and raised as an
    /// application-open event when it carries a link or data.
    /// </summary>
    public void TriggerClickedNotif(string id, string? url, IDictionary<object, object?>? additionalData)
    {
        Log.TraceCategory(LogId, "Trigger callback: {0} - {1} - {2}", id, url, JsonUtils.Serialize(additionalData));
        Helpers.TrackingManager.Instance.LogEvent("LocalNotifClicked", "id", id);
        if (additionalData is not null || !string.IsNullOrEmpty(url))
        {
            AppLaunch.TriggerNotifEvent(id, url, additionalData);
        }
    }
}
