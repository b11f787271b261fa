using System.Globalization;
using System.Text;
using Framework;
using Helm;
using Newtonsoft.Json;

namespace Online.Tracking;

/// <summary>
/// The own tracking backend's client: a service component on the online scene object that buffers events and
/// pushes them as JSON to the cloud function "events", every <see cref="AutoFlushDelay"/> seconds, sooner when more
/// than 50 wait or a flush is asked for, under the install's anonymous tracking id, which it obtains once from the
/// identity service beside it (trying again every 30 s) and keeps in the preferences. Without a tracking id the
/// buffer is kept; a push is tried once and a failed one is lost; while online is off nothing is sent.
/// </summary>
public sealed class TrackingService : ServiceComponent<TrackingService>
{
    public const int FlushCount = 50;
    public const float DefaultAutoFlushDelay = 30f;

    /// <summary>Seconds of game time between two tries to obtain a tracking id.</summary>
    public const float TrackingIdRetryDelay = 30f;

    public const string EventsFunction = "events";

    private static readonly JsonSerializerSettings PushSettings = new()
    {
        Formatting = Formatting.None,
        NullValueHandling = NullValueHandling.Include,
        Converters = { new MillisecondsDateConverter() },
    };

    private static string? trackingIdKey;

    private List<Event> _bufferedEvents = new(15);
    private bool _forceFlush;
    private float nextFlush;

    static TrackingService() => FrameworkReset.Register(static () => trackingIdKey = null);

    /// <summary>The preference key of the tracking id, named by the environment when first used: "prod-TrackingId" by default.</summary>
    public static string TrackingIdKey => trackingIdKey ??= string.Format(CultureInfo.InvariantCulture, "{0}-TrackingId", OnlineCore.Env);

    /// <summary>False drops every batch instead of sending it; set on the component.</summary>
    public bool canPushEvent { get; set; } = true;

    public float AutoFlushDelay { get; set; } = DefaultAutoFlushDelay;

    public IReadOnlyList<Event> BufferedEvents => _bufferedEvents;

    /// <summary>The JSON body of one push: the application id, the tracking id and the events in queue order, dates in milliseconds since 1970.</summary>
    public static string BuildPushBody(string? appId, string? userId, IReadOnlyList<Event> events) =>
        JsonConvert.SerializeObject(new EventsPush { AppId = appId, UserId = userId, Events = events }, PushSettings);

    /// <summary>The time an event gets: the expected server time when the server-time service knows it, else the device's UTC time.</summary>
    public static DateTime StampTime() => Framework.Helpers.TrackingManager.ExpectedServerTime() ?? Time.UtcNow;

    public void QueueEvent(Event ev)
    {
        ArgumentNullException.ThrowIfNull(ev);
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

    /// <summary>Stamps the events that have no time and sends them at once; the list belongs to the push from then on.</summary>
    public void PushEvents(List<Event> events)
    {
        ArgumentNullException.ThrowIfNull(events);
        foreach (var ev in events)
        {
            ValidateEvent(ev);
        }

        StartCoroutine(DoPushEvents(events));
    }

    protected override void Start()
    {
        AutoFlushDelay = DefaultAutoFlushDelay;
        base.Start();
        var stored = Preferences.HasKey(TrackingIdKey) ? Preferences.GetString(TrackingIdKey) : string.Empty;
        if (string.IsNullOrEmpty(stored))
        {
            StartCoroutine(GenerateTrackingId());
        }
        else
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

    private static void ValidateEvent(Event ev) => ev.CreationTime ??= StampTime();

    private IEnumerator DoPushEvents(List<Event> events)
    {
        if (!canPushEvent)
        {
            yield break;
        }

        var body = Encoding.UTF8.GetBytes(BuildPushBody(OnlineCore.ApplicationId, OnlineCore.TrackingId, events));
        yield return RunRequest(new RequestParams { Url = MakeFunctionUrl(EventsFunction), Method = HttpMethods.Post, ContentType = CloudFunction.ContentJson, Body = body });
    }

    private IEnumerator GenerateTrackingId()
    {
        var result = new OperationResult<UuidGenerationResponse>();
        if (GetComponent<IdentityService>() is { } identity)
        {
            yield return identity.GenerateUuid(result);
        }

        if (!result.Successful || string.IsNullOrEmpty(result.Data?.GeneratedUuid))
        {
            yield return new WaitForSeconds(TrackingIdRetryDelay);
            StartCoroutine(GenerateTrackingId());
            yield break;
        }

        OnlineCore.TrackingId = result.Data.GeneratedUuid;
        Preferences.SetString(TrackingIdKey, result.Data.GeneratedUuid);
        Preferences.Save();
    }

    private sealed class EventsPush
    {
        [JsonProperty("appId")]
        public string? AppId { get; set; }

        [JsonProperty("userId")]
        public string? UserId { get; set; }

        [JsonProperty("events")]
        public IReadOnlyList<Event>? Events { get; set; }
    }

    /// <summary>
    /// Dates, also optional ones, as whole milliseconds since 1970-01-01, the clock reading taken as UTC, truncated;
    /// none as null.
    /// </summary>
    private sealed class MillisecondsDateConverter : JsonConverter
    {
        public override bool CanConvert(Type objectType) => objectType == typeof(DateTime) || objectType == typeof(DateTime?);

        public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
        {
            if (value is DateTime date)
            {
                writer.WriteValue((long)(DateTime.SpecifyKind(date, DateTimeKind.Utc) - DateTime.UnixEpoch).TotalMilliseconds);
            }
            else
            {
                writer.WriteNull();
            }
        }

        public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer) =>
            reader.Value is null ? null : DateTime.UnixEpoch.AddMilliseconds(Convert.ToInt64(reader.Value, CultureInfo.InvariantCulture));
    }
}

/// <summary>The backend's answer to a push; the client does not read it.</summary>
[MessagePack.MessagePackObject]
public sealed class EventsPushResponse
{
    [MessagePack.Key("ingestedCount")]
    public long IngestedCount { get; set; }

    [MessagePack.Key("failedCount")]
    public long FailedCount { get; set; }
}
