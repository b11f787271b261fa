/*
 * Passes app links and notification taps through one coroutine on the SystemCore updater, which
 * filters, stores and delivers them. Links are read from the launch intent by Initialize, by Reset
 * and on each return from pause; the two public Trigger methods enter the same path from outside.
 * The state is static: the last raised link, the last accepted event and the updater whose pause
 * event is watched. Initialize needs the updater to exist, since without one no pause is watched
 * and a new event is logged and dropped.
 */
using System.Collections;

namespace Framework;

/// <summary>
/// Turns each opening of the application by a link or a tapped notification into one <see cref="AppLaunchEvent"/>,
/// drops empty ones and repeats, holds them until the framework is initialised and then hands them to the
/// subscribers of <see cref="onOpenEvent"/>. The last event stays pending until consumed.
/// </summary>
public static class AppLaunch
{
    static AppLaunch() => FrameworkReset.Register(Clear);

    public const string LogCategory = "AppLaunch";
    private const int LinkSettleFrames = 3;

    private static Action<AppLaunchEvent>? openEvent;
    private static AppLaunchEvent? lastLaunchEvent;
    private static string? lastUrlTrigger;
    private static SystemUpdaterComponent? subscribedHost;

    /// <summary>Subscribing a handler twice keeps one subscription.</summary>
    public static event Action<AppLaunchEvent> onOpenEvent
    {
        add
        {
            openEvent -= value;
            openEvent += value;
        }

        remove => openEvent -= value;
    }

    /// <summary>Looks at the launch link and again every time the application comes back.</summary>
    public static void Initialize()
    {
        CheckIntentUri();
        var host = SystemCore.Updater;
        // A repeated call with the same updater adds no second OnPause.
        if (host is not null && !ReferenceEquals(host, subscribedHost))
        {
            host.OnPauseEvent += OnPause;
            subscribedHost = host;
        }
    }

    /// <summary>Forgets the last link and event, then looks at the launch link again.</summary>
    public static void Reset()
    {
        lastUrlTrigger = null;
        lastLaunchEvent = null;
        CheckIntentUri();
    }

    /// <summary>Puts every static member back to its first state, subscribers included.</summary>
    internal static void Clear()
    {
        if (subscribedHost is not null)
        {
            subscribedHost.OnPauseEvent -= OnPause;
            subscribedHost = null;
        }

        openEvent = null;
        lastLaunchEvent = null;
        lastUrlTrigger = null;
    }

    public static void TriggerCommandLineEvent(string? url) => TriggerOpenEvent(new AppLaunchEvent(url));

    public static void TriggerNotifEvent(string? id, string? url, IDictionary<object, object?>? additionalData) =>
        TriggerOpenEvent(new AppLaunchEvent(id, string.IsNullOrEmpty(url) ? LaunchArgumentHelper.DefaultAppLinkUrl : url, additionalData));

    public static AppLaunchEvent? GetPendingUnconsumedEvent() => lastLaunchEvent is { isConsumed: false } ? lastLaunchEvent : null;

    public static int GetStoredEventsCount() => 1;

    public static int GetUnconsumedEventsCount() => GetPendingUnconsumedEvent() is null ? 0 : 1;

    /// <summary>
    /// Marks the object it is given; GetPendingUnconsumedEvent changes only when that object is the
    /// stored, latest event.
    /// </summary>
    public static void ConsumeEvent(AppLaunchEvent launchEvent)
    {
        Log.TraceCategory(LogCategory, "Consuming event: {0}", launchEvent);
        launchEvent.isConsumed = true;
    }

    private static void OnPause(bool paused)
    {
        if (!paused)
        {
            CheckIntentUri();
        }
    }

    private static void CheckIntentUri()
    {
        var uri = LaunchArgumentHelper.GetAppLinkUrl();
        if (string.IsNullOrEmpty(uri) || uri == lastUrlTrigger)
        {
            return;
        }

        // Remembered until Reset or Clear, so coming back with the same link raises nothing.
        lastUrlTrigger = uri;
        TriggerCommandLineEvent(uri);
    }

    private static void TriggerOpenEvent(AppLaunchEvent launchEvent)
    {
        var host = SystemCore.Updater;
        if (host is null)
        {
            Log.WarningCategory(LogCategory, "No updater to handle the event: {0}", launchEvent);
            return;
        }

        host.StartCoroutine(HandleOpenEvent(launchEvent));
    }

    private static IEnumerator HandleOpenEvent(AppLaunchEvent launchEvent)
    {
        var parameters = launchEvent.GetParameters();
        if (!string.IsNullOrEmpty(launchEvent.url) &&
            launchEvent.url.Contains(LaunchArgumentHelper.PackageIdentifier, StringComparison.Ordinal) &&
            !launchEvent.HasParameters())
        {
            Log.TraceCategory(LogCategory, "Discarding non-important event:{0}", launchEvent);
            yield break;
        }

        // The frames waited let a notification event raised at about the same time be stored
        // first, so a link that repeats it is recognised. Notification events skip both the wait
        // and the check.
        if (launchEvent.source == LaunchSource.AppResume)
        {
            for (var i = 0; i < LinkSettleFrames; i++)
            {
                yield return null;
            }

            if (lastLaunchEvent is not null && IsDuplicate(lastLaunchEvent, launchEvent, parameters))
            {
                Log.TraceCategory(LogCategory, "Preventing duplicate trigger - FROM {0} TO {1}", lastLaunchEvent, launchEvent);
                yield break;
            }
        }

        // Stored before the wait below, so GetPendingUnconsumedEvent can return it while the
        // framework is still starting.
        lastLaunchEvent = launchEvent;
        if (SystemCore.Instance?.IsInitialized == true)
        {
            Log.TraceCategory(LogCategory, "New event handled: {0}", launchEvent);
            openEvent?.Invoke(launchEvent);
            yield break;
        }

        Log.TraceCategory(LogCategory, "New event: {0}", launchEvent);
        while (SystemCore.Instance?.IsInitialized != true)
        {
            yield return null;
        }

        Log.TraceCategory(LogCategory, "Notif can be handled");
        // The subscribers are read only now, so handlers added during the wait are called too.
        openEvent?.Invoke(launchEvent);
    }

    /// <summary>
    /// Compares one way: each parameter of the new event must be in the last one with the same
    /// value, while the last may hold more. After a=1 and b=2, a link with a=1 is a repeat and one
    /// with a=2 is not. The parts before the query are compared only when both events have a link.
    /// </summary>
    private static bool IsDuplicate(AppLaunchEvent last, AppLaunchEvent next, Dictionary<string, string> nextParameters)
    {
        if (!string.IsNullOrEmpty(last.url) && !string.IsNullOrEmpty(next.url) && BeforeQuery(last.url) != BeforeQuery(next.url))
        {
            return false;
        }

        var lastParameters = last.GetParameters();
        foreach (var pair in nextParameters)
        {
            if (!lastParameters.TryGetValue(pair.Key, out var value) || value != pair.Value)
            {
                return false;
            }
        }

        return true;
    }

    private static string BeforeQuery(string url)
    {
        var at = url.IndexOf('?', StringComparison.Ordinal);
        return at < 0 ? url : url[..at];
    }
}
