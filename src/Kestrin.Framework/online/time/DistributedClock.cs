using Helm;

namespace Online;

/// <summary>
/// The last server time fetched and the real time it was set at: the expected server time now is that time plus
/// the real time elapsed since, paused game or not. A time set in the first second of the run gives no expected
/// time until the next one.
/// </summary>
public sealed class DistributedClock
{
    public static readonly DateTime Epoch = DateTime.UnixEpoch;

    private float _lastFetchSeconds;
    private DateTime? _lastServerTime;

    public DateTime? LastServerTime => _lastServerTime;

    /// <summary>Real time since the last server time was set; none before, or when it was set in the first second.</summary>
    public TimeSpan? TimeSinceLastFetch => _lastFetchSeconds < 1f ? null : TimeSpan.FromSeconds(Time.realtimeSinceStartup - _lastFetchSeconds);

    public DateTime? CurrentExpectedServerTime => _lastServerTime is { } server && TimeSinceLastFetch is { } since ? server + since : null;

    public void SetCurrentServerTime(DateTime serverTime)
    {
        _lastFetchSeconds = Time.realtimeSinceStartup;
        _lastServerTime = serverTime.ToUniversalTime();
    }
}
