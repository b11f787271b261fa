namespace Helm;

/// <summary>
/// Shared waits. A <see cref="WaitForSeconds"/> holds nothing but its length, so one instance per length serves
/// every routine, and a routine that waits again allocates nothing. Up to 256 lengths are kept; past that a wait
/// of its own is made each time. For the frame loop's thread.
/// </summary>
public static class Waits
{
    private const int MaxKept = 256;
    private static readonly Dictionary<float, WaitForSeconds> seconds = new();

    /// <summary>The wait for the end of the frame; it holds nothing, so one serves every routine.</summary>
    public static WaitForEndOfFrame EndOfFrame { get; } = new();

    /// <summary>The wait for the next fixed step; it holds nothing, so one serves every routine.</summary>
    public static WaitForFixedUpdate FixedUpdate { get; } = new();

    /// <summary>A wait of <paramref name="length"/> seconds of scaled time.</summary>
    public static WaitForSeconds Seconds(float length)
    {
        if (seconds.TryGetValue(length, out var wait))
        {
            return wait;
        }

        wait = new WaitForSeconds(length);
        if (seconds.Count < MaxKept)
        {
            seconds[length] = wait;
        }

        return wait;
    }
}
