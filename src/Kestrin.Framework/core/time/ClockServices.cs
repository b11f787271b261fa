using System.Collections;

namespace Framework;

/// <summary>The backend's server-time service as the game clock reads it.</summary>
public interface INetworkTimeService
{
    /// <summary>Whether the service is registered and online services are on.</summary>
    bool Available { get; }

    /// <summary>The last fetched server time plus the real time since; none before the first fetch.</summary>
    DateTime? CurrentExpectedServerTime { get; }

    /// <summary>A routine that fetches the server time and hands it over (none when the fetch failed).</summary>
    IEnumerator SyncClock(Action<DateTime?> onServerTime);
}

/// <summary>The native time plug-in: a session start, the timestamp offset in seconds, a session end.</summary>
public interface ITimePlugin
{
    void SessionStart();

    long GetTimestampOffset();

    void SessionEnd();
}

/// <summary>The user record's saved correction of the game clock, in seconds.</summary>
public interface ILocalOffsetRecord
{
    long UnbiasedTimeLocalOffset { get; set; }
}

/// <summary>The desktop's time plug-in: the device clock is trusted, so the offset is a setting, 0 by default.</summary>
public sealed class DesktopTimePlugin : ITimePlugin
{
    public long Offset { get; set; }

    public void SessionStart()
    {
    }

    public long GetTimestampOffset() => Offset;

    public void SessionEnd()
    {
    }
}
