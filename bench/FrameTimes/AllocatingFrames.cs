using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Game.Match;

namespace FrameTimes;

/// <summary>
/// The match frames after the warm-up that allocated on the main thread: how many in each match state with their
/// bytes, and the largest few with their frame numbers, so a report tells a kick-off's bytes from a goal's or a
/// one-off block. The frames go into an array made up front, so keeping them allocates nothing during the match.
/// </summary>
public sealed class AllocatingFrames
{
    public const int Kept = 4096;
    public const int Largest = 5;

    private readonly int[] frames = new int[Kept];
    private readonly long[] bytes = new long[Kept];
    private readonly InGameState[] states = new InGameState[Kept];
    private int count;
    private int missed;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Add(int frame, long allocated, InGameState state)
    {
        if (allocated <= 0)
        {
            return;
        }

        if (count == Kept)
        {
            missed++;
            return;
        }

        frames[count] = frame;
        bytes[count] = allocated;
        states[count++] = state;
    }

    /// <summary>"; 12 frames allocated: PREPARE_TO_KICK_OFF 8 (2752 B), ...; largest: frame 4120 GOAL 1536 B, ..." or nothing when none did.</summary>
    public string Report()
    {
        if (count == 0)
        {
            return string.Empty;
        }

        var text = new StringBuilder().Append(CultureInfo.InvariantCulture, $"; {count + missed} frames allocated:");
        foreach (var group in Enumerable.Range(0, count).GroupBy(i => states[i]).OrderByDescending(g => g.Sum(i => bytes[i])))
        {
            text.Append(CultureInfo.InvariantCulture, $" {group.Key} {group.Count()} ({group.Sum(i => bytes[i])} B),");
        }

        text.Length--;
        text.Append("; largest:");
        foreach (var i in Enumerable.Range(0, count).OrderByDescending(i => bytes[i]).ThenBy(i => frames[i]).Take(Largest))
        {
            text.Append(CultureInfo.InvariantCulture, $" frame {frames[i]} {states[i]} {bytes[i]} B,");
        }

        text.Length--;
        return missed > 0 ? text.Append(CultureInfo.InvariantCulture, $" ({missed} not kept)").ToString() : text.ToString();
    }
}
