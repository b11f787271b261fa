using System.Collections;
using Helm;
using Newtonsoft.Json;

namespace Online.Tracking;

/// <summary>Sends one batch of events, as the JSON body of the backend's "events" function; none until the online layer provides one.</summary>
public interface IEventsSender
{
    IEnumerator Send(string body);
}

/// <summary>
/// The own tracking backend's client: a component that buffers events and pushes them in batches, every
/// <see cref="AutoFlushDelay"/> seconds, sooner when more than 50 wait or a flush is asked for, under the
/// install's anonymous tracking id kept in the preferences. While online is off it is unavailable and nothing is
/// sent; without a tracking id the buffer is kept; a failed push is lost.
/// </summary>
public sealed class TrackingService : Behaviour
{
    public const int FlushCount = 50;
    public const float DefaultAutoFlushDelay = 30f;

    private static TrackingService? instance;

    private List<Event> _bufferedEvents = new(15);
    private bool _forceFlush;
    private float nextFlush;

    static TrackingService() => Framework.FrameworkReset.Register(static () =>
    {
        instance = null;
        Sender = null;
    });

    /// <summary>The preference key of the tracking id, named by the environment: "prod-TrackingId" by default.</summary>
    public static string TrackingIdKey => OnlineCore.Env + "-TrackingId";

    /// <summary>The registered service; none until the online layer adds it.</summary>
    public static TrackingService? Instance => instance is not null && !IsNull(instance) ? instance : null;

    /// <summary>True when online is on and the service is registered.</summary>
    public static bool Available => OnlineCore.OnlineEnabled && Instance is not null;

    /// <summary>The transport of the batches; none until the online layer provides it, and then batches are dropped.</summary>
    public static IEventsSender? Sender { get; set; }

    /// <summary>False drops every batch instead of sending it.</summary>
    public bool canPushEvent { get; set; } = true;

    public float AutoFlushDelay { get; set; } = DefaultAutoFlushDelay;

    public IReadOnlyList<Event> BufferedEvents => _bufferedEvents;

    /// <summary>The JSON body of one push: the application id, the tracking id and the events in queue order.</summary>
    public static string BuildPushBody(string? appId, string? userId, IReadOnlyList<Event> events) =>
        JsonConvert.SerializeObject(new EventsPush { AppId = appId, UserId = userId, Events = events }, PushSettings);

    public void QueueEvent(Event ev)
    {
        ValidateEvent(ev);
        _bufferedEvents.Add(ev);
    }

    public void ForceFlushEvents() => _forceFlush = true;

    /// <summary>Pushes the buffer when it holds events and a tracking id is known; otherwise keeps it.</summary>
    public void FlushEvents()
    {
        _forceFlush = false;
        if (_bufferedEvents.Count == 0 || string.IsNullOrEmpty(OnlineCore.TrackingId))
        {
            return;
        }

        var batch = _bufferedEvents;
        _bufferedEvents = new List<Event>(10);
        PushEvents(batch);
    }

    /// <summary>Stamps the events that have no time and sends them at once.</summary>
    public void PushEvents(List<Event> events)
    {
        foreach (var ev in events)
        {
            ValidateEvent(ev);
        }

        StartCoroutine(DoPushEvents(events));
    }

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        AutoFlushDelay = DefaultAutoFlushDelay;
        var stored = Preferences.HasKey(TrackingIdKey) ? Preferences.GetString(TrackingIdKey) : string.Empty;
        if (!string.IsNullOrEmpty(stored))
        {
            OnlineCore.TrackingId = stored;
        }

        nextFlush = Time.time + AutoFlushDelay;
    }

    protected override void Update()
    {
        if (_forceFlush || _bufferedEvents.Count > FlushCount)
        {
            FlushEvents();
        }

        if (Time.time >= nextFlush)
        {
            nextFlush += AutoFlushDelay;
            FlushEvents();
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    /// <summary>The time an event gets: the expected server time when the server-time service knows it, else the device's UTC time.</summary>
    public static DateTime StampTime() => Framework.Helpers.TrackingManager.ExpectedServerTime() ?? Time.UtcNow;

    private static void ValidateEvent(Event ev) => ev.CreationTime ??= StampTime();

    private IEnumerator DoPushEvents(List<Event> events)
    {
        if (!canPushEvent || !OnlineCore.OnlineEnabled || Sender is not { } sender)
        {
            yield break;
        }

        yield return sender.Send(BuildPushBody(OnlineCore.ApplicationId, OnlineCore.TrackingId, events));
    }

    private static readonly JsonSerializerSettings PushSettings = new()
    {
        Formatting = Formatting.None,
        NullValueHandling = NullValueHandling.Include,
        Converters = { new MillisecondsDateConverter() },
    };

    private sealed class EventsPush
    {
        [JsonProperty("appId")]
        public string? AppId { get; set; }

        [JsonProperty("userId")]
        public string? UserId { get; set; }

        [JsonProperty("events")]
        public IReadOnlyList<Event>? Events { get; set; }
    }

    /// <summary>Dates as whole milliseconds since 1970-01-01, the clock reading taken as UTC.</summary>
    private sealed class MillisecondsDateConverter : JsonConverter<DateTime>
    {
        public override void WriteJson(JsonWriter writer, DateTime value, JsonSerializer serializer) =>
            writer.WriteValue((long)(DateTime.SpecifyKind(value, DateTimeKind.Utc) - DateTime.UnixEpoch).TotalMilliseconds);

        public override DateTime ReadJson(JsonReader reader, Type objectType, DateTime existingValue, bool hasExistingValue, JsonSerializer serializer) =>
            DateTime.UnixEpoch.AddMilliseconds(Convert.ToInt64(reader.Value, System.Globalization.CultureInfo.InvariantCulture));
    }
}
