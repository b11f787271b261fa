using System.Globalization;
using System.Text;
using Framework;
using Helm;
using Newtonsoft.Json;

namespace Online;

/// <summary>
/// Fetches the server's clock from the game API's "time" service into <see cref="Clock"/>, and, with
/// <see cref="AutoSynchronize"/> on, fetches again every <see cref="SynchronizationDelayInSeconds"/> (10 s at
/// least), counted from the start of the previous fetch. Once registered it is the server time the game clock and
/// the tracking events read. A failed fetch keeps the previous time, which goes on advancing in real time.
/// </summary>
public class ServerTimeFetcher : ServiceComponent<ServerTimeFetcher>, INetworkTimeService
{
    public const int DefaultSynchronizationDelay = 300;
    public const int MinSynchronizationDelay = 10;

    private DateTime _lastFetchTime = DistributedClock.Epoch;

    /// <summary>Raised with each server time received.</summary>
    public event Action<DateTime>? TimeReceived;

    public DistributedClock Clock { get; } = new();

    /// <summary>Whether the fetcher fetches again by itself; set on the component.</summary>
    public bool AutoSynchronize { get; set; }

    public int SynchronizationDelayInSeconds { get; set; } = DefaultSynchronizationDelay;

    /// <summary>Device time since the last fetch was started.</summary>
    public TimeSpan TimeSinceLastFetchStarted => Time.UtcNow - _lastFetchTime;

    bool INetworkTimeService.Available => Available;

    DateTime? INetworkTimeService.CurrentExpectedServerTime => Clock.CurrentExpectedServerTime;

    public override void InitComponent(ServerTimeFetcher instance)
    {
        base.InitComponent(instance);
        UnbiasedTime.NetworkTime = instance;
    }

    /// <summary>
    /// One fetch. Without a result of the caller's, five tries with waits of 6, 7, 8 and 9 s. While online is
    /// unavailable nothing is sent and the result is not finished.
    /// </summary>
    public IEnumerator SyncClock(OperationResult<ServerTimeInfo>? result)
    {
        if (result is null)
        {
            result = new OperationResult<ServerTimeInfo>();
            result.ApplyRetryOptions(new RetryOptions { MaxRetries = 5, BaseRetryDelay = 5f, Incrementer = RetryOptions.SlowIncrementer });
        }

        _lastFetchTime = Time.UtcNow;
        if (!OnlineCore.Available)
        {
            yield break;
        }

        yield return RunRequest(new RequestParams { Url = MakeGameApiUrl("time", ""), Method = HttpMethods.Get }, result, null, typeof(TimeFunctionResponse), true);
        if (result.Successful)
        {
            Read(result);
        }
        else
        {
            Log.Warning("[Online] Time fetch failed: {0}", result.Code);
        }

        result.Finish();
    }

    /// <summary>Starts a fetch now.</summary>
    public void TriggerUpdate()
    {
        _lastFetchTime = Time.UtcNow;
        StartCoroutine(SyncClock(null));
    }

    public virtual void OnTimeReceived(DateTime servertime) => TimeReceived?.Invoke(servertime);

    /// <summary>A diagnostic fetch that tries for ever, one second more apart each time, and logs the time it got or the device's.</summary>
    public void Test()
    {
        var result = new OperationResult<ServerTimeInfo>(r =>
        {
            if (r.Successful && r.Data?.ServerTime is { } server)
            {
                Log.Trace("Server Time: {0:o}", server);
            }
            else
            {
                Log.Trace("Local Time: {0:o}", Time.UtcNow);
            }
        });
        result.ApplyRetryOptions(new RetryOptions { MaxRetries = 10000, BaseRetryDelay = 1f, Incrementer = RetryOptions.SlowIncrementer });
        StartCoroutine(SyncClock(result));
    }

    IEnumerator INetworkTimeService.SyncClock(Action<DateTime?> onServerTime)
    {
        var result = new OperationResult<ServerTimeInfo>();
        yield return SyncClock(result);
        onServerTime(result.Successful && result.Data?.ServerTime is { } server ? server : Clock.CurrentExpectedServerTime);
    }

    protected override void Update()
    {
        if (!AutoSynchronize)
        {
            return;
        }

        if (SynchronizationDelayInSeconds < MinSynchronizationDelay)
        {
            SynchronizationDelayInSeconds = MinSynchronizationDelay;
        }

        if (TimeSinceLastFetchStarted.TotalSeconds > SynchronizationDelayInSeconds)
        {
            TriggerUpdate();
        }
    }

    // A 200 answer read as the JSON time record; one that is not JSON, or whose time does not parse, fails the fetch.
    private void Read(OperationResult<ServerTimeInfo> result)
    {
        TimeFunctionResponse? answer;
        DateTime serverTime;
        try
        {
            answer = JsonConvert.DeserializeObject<TimeFunctionResponse>(Encoding.UTF8.GetString(result.ResponseData ?? []));
            if (answer is null || !answer.HasValue)
            {
                Log.Warning("[Online] Time fetch failed: no value");
                return;
            }

            serverTime = answer.ReadDateTime();
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            result.Code = OperationCodes.MalformedAnswer;
            Log.Warning("[Online] Time fetch failed: {0}", result.Code);
            return;
        }

        result.Data = new ServerTimeInfo { ServerTime = serverTime };
        Clock.SetCurrentServerTime(serverTime);
        OnTimeReceived(serverTime);
    }
}

/// <summary>The JSON answer of the "time" service.</summary>
public sealed class TimeFunctionResponse
{
    [JsonProperty("serverTimeMillis")]
    public long ServerTimeMillis { get; set; }

    [JsonProperty("serverTime")]
    public string? ServerTime { get; set; }

    public bool HasValue => !string.IsNullOrEmpty(ServerTime);

    /// <summary>The time text as UTC; a text without a zone is taken as UTC.</summary>
    public DateTime ReadDateTime() => DateTime.Parse(ServerTime!, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);
}

/// <summary>The data of a time fetch.</summary>
public sealed class ServerTimeInfo
{
    public DateTime? ServerTime { get; set; }
}
