using System.Collections;
using System.Runtime.InteropServices;
using Framework.InAppPurchase;
using Framework.UserManagement;
using Helm;
using Newtonsoft.Json;
using Online.Tracking;

namespace Framework.Helpers;

/// <summary>
/// The one object through which the system reports what happens. Each event is copied to the own tracking backend
/// when that is in use, and handed to the analytics service unless its priority blocks it, with the user
/// properties rebuilt just before. Also keeps the analytics session, turns programming faults into "[BUG]"
/// events and pools timed measurements for the own backend. Main thread only, except <see cref="LogBug"/>.
/// </summary>
public sealed partial class TrackingManager : Singleton<TrackingManager>
{
    public const string LogId = "Tracking";
    public const string TrackingConfigPath = "system/tracking";

    private readonly ListNotReleased<Event> eventsPool = new(16);
    private readonly Dictionary<string, object?> clientProperties = new(StringComparer.Ordinal);
    private readonly AnalyticsRecorder analytics = new();
    private EventPriority defaultEventPriority = EventPriority.Lowest;
    private EventAttribution defaultEventAttribution = EventAttribution.All;
    private EventAttribution localEventAttribution = EventAttribution.Default;
    private object? store;
    private object? patchVersion;

    private static bool created;

    static TrackingManager() => FrameworkReset.Register(static () => created = false);

    private TrackingManager()
    {
        created = true;
        OnOnlineConfigUpdate();
        if (SystemCore.Instance is { } core)
        {
            core.onOnlineConfigUpdate -= OnOnlineConfigUpdate;
            core.onOnlineConfigUpdate += OnOnlineConfigUpdate;
        }

        InitAnalytics();
        InitVlmEvents();
    }

    public delegate void FillPropertiesDel(Dictionary<string, object?> properties);

    public enum EventPriority
    {
        Highest = 0,
        Lowest = 665,
        Forbidden = 666,
        Default = 667,
    }

    public enum EventAttribution
    {
        None = -2,
        Default = -1,
        Lowest = 0,
        All = 665,
    }

    /// <summary>The game's own user properties, added first before every analytics event.</summary>
    public event FillPropertiesDel? FillCustomProperties;

    /// <summary>Set by the game; read only by revenue reporting: true keeps a purchase from attribution and the social network.</summary>
    public Func<bool>? IsFraudulent { get; set; }

    /// <summary>False blocks every analytics event.</summary>
    public bool AuthorizeEvents { get; set; } = true;

    /// <summary>True also sends every logged event to the own tracking backend.</summary>
    public bool useTrackingService { get; set; }

    public Dictionary<string, int> eventPriorities { get; private set; } = new(StringComparer.Ordinal);

    /// <summary>The user properties of the last analytics event; the map is reused.</summary>
    public Dictionary<string, object?> UserProperties { get; } = new(StringComparer.Ordinal);

    /// <summary>The analytics service the events are handed to.</summary>
    public AnalyticsRecorder Analytics => analytics;

    /// <summary>The duration events waiting for the own backend.</summary>
    public IReadOnlyList<Event> PooledEvents => eventsPool.ToArray();

    /// <summary>The local level up to which events pass; <see cref="EventAttribution.Default"/> gives the configured one back.</summary>
    public EventAttribution LocalPriorityAttribution
    {
        get => localEventAttribution != EventAttribution.Default ? localEventAttribution : defaultEventAttribution;
        set => localEventAttribution = value;
    }

    /// <summary>True once the facade exists; reading it does not make it.</summary>
    public static bool Created => created;

    /// <summary>The device model as the desktop reports it.</summary>
    public static string DeviceModel { get; } = "Desktop " + RuntimeInformation.OSArchitecture;

    /// <summary>This machine's analytics id.</summary>
    public static string GetAnalyticsId() => Instance.analytics.DeviceId;

    public static string GetAnalyticsVersion() => "Not available";

    public static string GetAttributionVersion() => "Not available";

    /// <summary>
    /// Logs the fault at once as an error (category "Bug") and posts the event "[BUG]" with "type" and the named
    /// pairs to the main thread. Callable from any thread.
    /// </summary>
    public static void LogBug(string errorType, string? param1 = null, object? value1 = null, string? param2 = null, object? value2 = null, string? param3 = null, object? value3 = null)
    {
        var message = errorType;
        var properties = new Dictionary<string, object?>(StringComparer.Ordinal) { ["type"] = errorType };
        foreach (var (name, value) in (ReadOnlySpan<(string?, object?)>)[(param1, value1), (param2, value2), (param3, value3)])
        {
            if (!string.IsNullOrEmpty(name))
            {
                message += string.Format(System.Globalization.CultureInfo.InvariantCulture, "\n{0}: {1}", name, value);
                properties.Add(name, value);
            }
        }

        Log.ErrorCategory("Bug", "{0}", message);
        Loom.QueueOnMainThread(() => Instance.LogEvent("[BUG]", properties));
    }

    public void LogEvent(string eventToReport) => LogEventImpl(eventToReport, null);

    /// <summary>Logs the event with the pairs whose name is not empty, in order.</summary>
    public void LogEvent(
        string eventToReport,
        string? param1,
        object? value1,
        string? param2 = null,
        object? value2 = null,
        string? param3 = null,
        object? value3 = null,
        string? param4 = null,
        object? value4 = null,
        string? param5 = null,
        object? value5 = null)
    {
        var properties = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (name, value) in (ReadOnlySpan<(string?, object?)>)[(param1, value1), (param2, value2), (param3, value3), (param4, value4), (param5, value5)])
        {
            if (!string.IsNullOrEmpty(name))
            {
                properties.Add(name, value);
            }
        }

        LogEvent(eventToReport, properties);
    }

    public void LogEvent(string eventToReport, Dictionary<string, object?> properties) => LogEventImpl(eventToReport, properties);

    /// <summary>True when the event's priority lies above the level in force, or events are not authorised.</summary>
    public bool IsEventBlocked(string eventToReport)
    {
        if (!AuthorizeEvents)
        {
            return true;
        }

        var priority = eventPriorities.TryGetValue(eventToReport, out var stored) && stored != (int)EventPriority.Default
            ? stored
            : (int)defaultEventPriority;
        return (int)LocalPriorityAttribution < priority;
    }

    public void StartSession() => analytics.StartSession();

    public void EndSession() => analytics.EndSession();

    /// <summary>Pools one duration event for the own backend: the client's description and the duration to the millisecond.</summary>
    public void TrackDuration(string eventName, double duration)
    {
        var properties = new Dictionary<string, object?>(clientProperties.Count + 1, StringComparer.Ordinal);
        foreach (var pair in clientProperties)
        {
            properties.Add(pair.Key, pair.Value);
        }

        properties["duration"] = TimeSpan.FromSeconds((int)duration) + TimeSpan.FromMilliseconds((int)(duration * 1000 % 1000));
        eventsPool.Add(new Event
        {
            Kind = eventName,
            CreationTime = ExpectedServerTime() ?? UnbiasedTime.Instance.Now,
            Properties = JsonConvert.SerializeObject(properties, JsonUtils.jsonSettings),
        });
    }

    /// <summary>Removes every handler of <see cref="FillCustomProperties"/>.</summary>
    public void Reset() => FillCustomProperties = null;

    /// <summary>The server's time when the server-time service knows it; none otherwise.</summary>
    internal static DateTime? ExpectedServerTime() =>
        UnbiasedTime.NetworkTime is { Available: true } service ? service.CurrentExpectedServerTime : null;

    private void LogEventImpl(string name, Dictionary<string, object?>? properties)
    {
        if (useTrackingService && TrackingService.Instance is { } service)
        {
            service.QueueEvent(new Event { Kind = name, Properties = properties is null ? null : JsonConvert.SerializeObject(properties, JsonUtils.jsonSettings) });
        }

        if (!IsEventBlocked(name))
        {
            LogAnalyticsEvent(name, properties);
        }
    }

    private void LogAnalyticsEvent(string name, Dictionary<string, object?>? properties)
    {
        UpdateUserProperties();
        analytics.LogEvent(name, properties);
    }

    private void UpdateUserProperties()
    {
        UserProperties.Clear();
        try
        {
            FillCustomProperties?.Invoke(UserProperties);
        }
        catch (Exception e)
        {
            Log.ExceptionCategory(LogId, e, "A tracking property callback failed");
        }

        UserProperties["BuildNumber"] = AppVersion.VersionBuild;
        UserProperties["BuildName"] = AppVersion.VersionName;
        UserProperties["Store"] = Boxed(ref store, InAppPurchaser.Instance.GetStore());
        if (SystemCore.Instance?.PatchManager is { } patch)
        {
            UserProperties["PatchVersion"] = Boxed(ref patchVersion, patch.Version);
        }

        if (VLUserData.Instance is { } user)
        {
            UserProperties["GameLanguage"] = user.Language;
            StoreIfValid("Advertising ID", user.AdvertisingId);
            if (user.Install is { } install)
            {
                UserProperties["Network"] = install.Network;
                UserProperties["Campaign"] = install.Campaign;
                UserProperties["AdGroup"] = install.AdGroup;
                UserProperties["Creative"] = install.Creative;
                UserProperties["Reattribution Network"] = install.ReattributionNetwork;
                UserProperties["Reattribution Campaign"] = install.ReattributionCampaign;
                UserProperties["Reattribution AdGroup"] = install.ReattributionAdGroup;
                UserProperties["Reattribution Creative"] = install.ReattributionCreative;
            }
        }

        UserProperties["DeviceModel"] = DeviceModel;
        analytics.SetUserProperties(UserProperties);
    }

    /// <summary>A number as a property value, boxed again only when it differs from the one held.</summary>
    private static object Boxed(ref object? held, int value)
    {
        if (held is not int kept || kept != value)
        {
            held = value;
        }

        return held;
    }

    /// <summary>The store as a property value, boxed again only when it differs from the one held.</summary>
    private static object Boxed(ref object? held, StoreId value)
    {
        if (held is not StoreId kept || kept != value)
        {
            held = value;
        }

        return held;
    }

    private void StoreIfValid(string key, string? text)
    {
        if (!string.IsNullOrEmpty(text))
        {
            UserProperties[key] = text;
        }
    }

    private void OnOnlineConfigUpdate()
    {
        if (SystemCore.onlineConfig is not { } tree || ContainerHelper.GetFriendlyPathValue<Dictionary<string, object?>?>(tree, TrackingConfigPath, null) is not { } tracking)
        {
            return;
        }

        if (ContainerHelper.GetFriendlyPathDictionary<int>(tracking, "eventPriorities") is { } priorities)
        {
            eventPriorities = new Dictionary<string, int>(priorities, StringComparer.Ordinal);
        }

        var priority = (int)defaultEventPriority;
        if (ContainerHelper.TryGetFriendlyPathValue(tracking, "defaultEventPriority", ref priority))
        {
            defaultEventPriority = (EventPriority)priority;
        }

        var level = (int)defaultEventAttribution;
        if (ContainerHelper.TryGetFriendlyPathValue(tracking, "defaultPlayerPriority", ref level))
        {
            defaultEventAttribution = (EventAttribution)level;
        }
    }

    private void InitAnalytics()
    {
        analytics.AutomaticSessionEvents = true;
        analytics.LoggingEnabled = false;
        if (SystemCore.config is not { } config)
        {
            return;
        }

        if (string.IsNullOrEmpty(config.amplitudeId))
        {
            Log.ErrorCategory(LogId, "The analytics service cannot be started without a proper application id");
            return;
        }

        Log.TraceCategory(LogId, "Initializing the analytics service");
        analytics.Init(config.amplitudeId);
        Log.AddContextProp("AnalyticsID", analytics.DeviceId);
    }

    private void InitVlmEvents()
    {
        clientProperties["cli_version"] = AppVersion.VersionName;
        clientProperties["cli_device"] = DeviceModel;
        clientProperties["os_family"] = Application.platform;
        clientProperties["os_version"] = RuntimeInformation.OSDescription;
        if (useTrackingService && TrackingService.Available && SystemUpdater.Updater is { } updater)
        {
            updater.StartCoroutine(FlushVlmEvents());
        }
    }

    private IEnumerator FlushVlmEvents()
    {
        if (!useTrackingService)
        {
            yield break;
        }

        while (true)
        {
            yield return new WaitForSeconds(10f);
            if (eventsPool.size > 0 && TrackingService.Instance is { } service)
            {
                service.PushEvents([.. eventsPool]);
                eventsPool.Clear();
            }
        }
    }
}
