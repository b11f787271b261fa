using System.Collections;
using Helm;

namespace Framework;

/// <summary>
/// The game clock: the device's local time (read through the engine's clock, so tests step it) corrected by a
/// whole-second offset, the server's when an online check succeeded, else the time plug-in's plus the user
/// record's correction. It stands still while a check runs and while the application is in the background.
/// Online checks are throttled: one per <see cref="HttpRequestDelay"/> seconds, 1.3 times longer after each failure.
/// </summary>
public sealed class UnbiasedTime : Behaviour
{
    static UnbiasedTime() => FrameworkReset.Register(ResetStatics);

    public const string ObjectName = "UnbiasedTimeSingleton";
    public const float InitialHttpRequestDelay = 6f;
    public const float FailureBackOff = 1.3f;

    private static UnbiasedTime? instance;

    public bool DebugOnlineDisabled;

    private long localTimeOffset;
    private long? onlineTimeOffset = 0;
    private float _httpRequestDelay = InitialHttpRequestDelay;
    private float _httpCounter;
    private bool _httpRequestAvailable = true;
    private bool recursiveNowLock;
    private DateTime? lastValidNow;
    private bool sessionStarted;
    private bool onlineCheckFinished;
    private bool woken;

    /// <summary>The server-time service; none while online is off, and then every check fails at once.</summary>
    public static INetworkTimeService? NetworkTime { get; set; }

    public static ITimePlugin TimePlugin { get; set; } = new DesktopTimePlugin();

    /// <summary>The user record holding the saved correction; none before the game logics exist.</summary>
    public static ILocalOffsetRecord? UserRecord { get; set; }

    /// <summary>The clock, made on a new persistent "UnbiasedTimeSingleton" object on first use.</summary>
    public static UnbiasedTime Instance => instance is not null && !IsNull(instance) ? instance : Instantiate(null);

    public DateTime Now => ComputeNow(false);

    /// <summary>
    /// <see cref="Now"/> less the device clock's own zone offset (whole minutes), so an injected clock in any
    /// zone gives the same answer as the machine's.
    /// </summary>
    public DateTime NowUtc
    {
        get
        {
            var zone = Time.Clock.Now - Time.Clock.UtcNow;
            return DateTime.SpecifyKind(Now - TimeSpan.FromMinutes(Math.Round(zone.TotalMinutes)), DateTimeKind.Utc);
        }
    }

    public bool IsSessionRunning => sessionStarted && onlineCheckFinished;

    public bool IsUsingInternetClock => onlineTimeOffset.HasValue;

    /// <summary>Seconds the server's time is behind the device's, from the last online check; none without one.</summary>
    public long? OnlineTimeOffset => onlineTimeOffset;

    /// <summary>Seconds the time plug-in's time is behind the device's.</summary>
    public long LocalTimeOffset => localTimeOffset;

    public float HttpRequestDelay
    {
        get => _httpRequestDelay;
        set => _httpRequestDelay = Math.Max(0f, value);
    }

    /// <summary>When no clock exists, puts one on <paramref name="host"/> (or a new object) and keeps that object across scene loads.</summary>
    public static new UnbiasedTime Instantiate(SceneObject? host)
    {
        if (instance is not null && !IsNull(instance))
        {
            return instance;
        }

        host ??= new SceneObject(ObjectName);
        DontDestroyOnLoad(host);
        instance = host.AddComponent<UnbiasedTime>();
        return instance;
    }

    /// <summary>Forgets the clock and its services, so each test starts clean.</summary>
    public static void ResetStatics()
    {
        instance = null;
        NetworkTime = null;
        TimePlugin = new DesktopTimePlugin();
        UserRecord = null;
    }

    public void StartNetworkCheck()
    {
        if (_httpRequestAvailable)
        {
            _httpRequestAvailable = false;
            StartCoroutine(OnlineCheck());
        }
        else
        {
            onlineTimeOffset = null;
        }
    }

    public void UpdateLocalOffsetFix()
    {
        if (UserRecord is { } record && onlineTimeOffset is { } online)
        {
            record.UnbiasedTimeLocalOffset = online - localTimeOffset;
        }
    }

    public void HttpFail()
    {
        onlineCheckFinished = true;
        onlineTimeOffset = null;
        _httpRequestDelay *= FailureBackOff;
    }

    public void SessionStart()
    {
        TimePlugin.SessionStart();
        localTimeOffset = TimePlugin.GetTimestampOffset();
        StartNetworkCheck();
        sessionStarted = true;
    }

    public void SessionEnd()
    {
        sessionStarted = false;
        TimePlugin.SessionEnd();
    }

    // The first session starts as soon as the clock is enabled: routines cannot start while it is still waking.
    protected override void OnEnable()
    {
        if (woken)
        {
            return;
        }

        woken = true;
        SessionStart();
        _httpCounter = _httpRequestDelay;
    }

    protected override void Update()
    {
        if (_httpRequestAvailable)
        {
            return;
        }

        _httpCounter -= Time.deltaTime;
        if (_httpCounter <= 0f)
        {
            _httpRequestAvailable = true;
            _httpCounter = _httpRequestDelay;
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            SessionEnd();
        }
        else
        {
            SessionStart();
        }
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused)
        {
            SessionStart();
        }
        else
        {
            SessionEnd();
        }
    }

    protected override void OnApplicationQuit() => SessionEnd();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    private DateTime ComputeNow(bool force)
    {
        var now = Time.Clock.Now;
        if (DebugOnlineDisabled)
        {
            return now;
        }

        if (recursiveNowLock)
        {
            // Asked while computing and before any value exists: the device's time is the best answer there is.
            return lastValidNow ?? now;
        }

        recursiveNowLock = true;
        try
        {
            if (force || lastValidNow is null || (sessionStarted && onlineCheckFinished))
            {
                var offset = onlineTimeOffset ?? localTimeOffset + (UserRecord?.UnbiasedTimeLocalOffset ?? 0);
                lastValidNow = now.AddSeconds(-offset);
            }

            return lastValidNow.Value;
        }
        finally
        {
            recursiveNowLock = false;
        }
    }

    private IEnumerator OnlineCheck()
    {
        onlineCheckFinished = false;
        onlineTimeOffset = null;
        var service = NetworkTime;
        while (service is not null && !service.Available && !DebugOnlineDisabled)
        {
            yield return null;
        }

        if (DebugOnlineDisabled || service is null || !service.Available)
        {
            HttpFail();
            yield break;
        }

        var serverTime = service.CurrentExpectedServerTime;
        if (serverTime is null)
        {
            yield return service.SyncClock(fetched => serverTime = fetched);
        }

        if (serverTime is not { } server)
        {
            HttpFail();
            yield break;
        }

        onlineTimeOffset = (long)(Time.Clock.UtcNow - server.ToUniversalTime()).TotalSeconds;
        UpdateLocalOffsetFix();
        onlineCheckFinished = true;
    }
}
