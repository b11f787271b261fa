using System.Collections;

namespace Framework.Helpers;

/// <summary>
/// The last calls handed to the analytics service, at most <see cref="AnalyticsRecorder.Capacity"/>, oldest first.
/// A call's properties and user properties are copied, pair by pair, into one ring of pairs; an event whose user
/// properties are those of the event before it (same keys in the same order, equal values) shares that event's
/// pairs. The ring and the calls' records grow by doubling up to their most (<see cref="MaxPairs"/> pairs) and
/// are reused after that: once they have met the largest calls of a run, recording allocates nothing. When the
/// ring is at its most and full, the oldest calls go first; a call with more pairs than the whole ring is not kept.
/// Each read builds the calls anew, with dictionaries of their own, from what is kept.
/// </summary>
internal sealed class AnalyticsCallLog : IReadOnlyList<AnalyticsCall>
{
    public const int MaxPairs = 32768;

    private const int StartPairs = 1024;
    private const int StartCalls = 64;

    private Slot[] slots = new Slot[StartCalls];
    private KeyValuePair<string, object?>[] pairs = new KeyValuePair<string, object?>[StartPairs];
    private long firstCall;
    private long nextCall;
    private long nextPair;

    public int Count => (int)(nextCall - firstCall);

    public AnalyticsCall this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfNegative(index);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Count);
            ref var slot = ref slots[(firstCall + index) & (slots.Length - 1)];
            return new AnalyticsCall(slot.Kind, slot.Time, slot.Name, Build(slot.Properties), Build(slot.UserProperties));
        }
    }

    /// <summary>Keeps one call; <paramref name="userProperties"/> is left out (null) for anything but an event.</summary>
    public void Add(AnalyticsCallKind kind, DateTime time, string? name, IReadOnlyDictionary<string, object?>? properties, Dictionary<string, object?>? userProperties)
    {
        var sharesUser = userProperties is not null && SameAsLastUserProperties(userProperties);
        var needed = (properties?.Count ?? 0) + (sharesUser ? 0 : userProperties?.Count ?? 0);
        if (needed > MaxPairs)
        {
            return;
        }

        if (Count == AnalyticsRecorder.Capacity)
        {
            firstCall++;
        }

        while (nextPair + needed - OldestPair() > pairs.Length)
        {
            if (pairs.Length < MaxPairs)
            {
                GrowPairs();
                continue;
            }

            if (sharesUser && Count == 1)
            {
                // The call whose user properties were to be shared goes: this one takes its own copy.
                sharesUser = false;
                needed += userProperties!.Count;
            }

            if (Count == 0)
            {
                return;
            }

            firstCall++;
        }

        if (Count == slots.Length)
        {
            GrowSlots();
        }

        var user = sharesUser ? slots[(nextCall - 1) & (slots.Length - 1)].UserProperties : Copy(userProperties);
        var copied = Copy(properties);
        slots[nextCall & (slots.Length - 1)] = new Slot(kind, time, name, copied, user, Math.Min(user.Start, copied.Start));
        nextCall++;
    }

    public IEnumerator<AnalyticsCall> GetEnumerator()
    {
        for (var i = 0; i < Count; i++)
        {
            yield return this[i];
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Whether the last call kept is an event whose user properties equal these, key for key in order.</summary>
    private bool SameAsLastUserProperties(Dictionary<string, object?> userProperties)
    {
        if (Count == 0)
        {
            return false;
        }

        var last = slots[(nextCall - 1) & (slots.Length - 1)].UserProperties;
        if (last.Count != userProperties.Count)
        {
            return false;
        }

        var position = last.Start;
        foreach (var pair in userProperties)
        {
            ref var kept = ref pairs[position++ & (pairs.Length - 1)];
            if (!string.Equals(kept.Key, pair.Key, StringComparison.Ordinal) || !Equals(kept.Value, pair.Value))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The first pair any kept call still uses (calls keep theirs in order, a shared range being the one before).</summary>
    private long OldestPair() => Count == 0 ? nextPair : slots[firstCall & (slots.Length - 1)].FirstPair;

    private Range Copy(IReadOnlyDictionary<string, object?>? map)
    {
        if (map is null)
        {
            return new Range(nextPair, -1);
        }

        var start = nextPair;
        if (map is Dictionary<string, object?> dictionary)
        {
            // Walked as the dictionary it is, its enumerator is not boxed.
            foreach (var pair in dictionary)
            {
                pairs[nextPair++ & (pairs.Length - 1)] = pair;
            }
        }
        else
        {
            foreach (var pair in map)
            {
                pairs[nextPair++ & (pairs.Length - 1)] = pair;
            }
        }

        return new Range(start, (int)(nextPair - start));
    }

    private Dictionary<string, object?>? Build(Range range)
    {
        if (range.Count < 0)
        {
            return null;
        }

        var map = new Dictionary<string, object?>(range.Count, StringComparer.Ordinal);
        for (var i = 0; i < range.Count; i++)
        {
            var pair = pairs[(range.Start + i) & (pairs.Length - 1)];
            map[pair.Key] = pair.Value;
        }

        return map;
    }

    private void GrowPairs()
    {
        var grown = new KeyValuePair<string, object?>[pairs.Length * 2];
        for (var position = OldestPair(); position < nextPair; position++)
        {
            grown[position & (grown.Length - 1)] = pairs[position & (pairs.Length - 1)];
        }

        pairs = grown;
    }

    private void GrowSlots()
    {
        var grown = new Slot[slots.Length * 2];
        for (var call = firstCall; call < nextCall; call++)
        {
            grown[call & (grown.Length - 1)] = slots[call & (slots.Length - 1)];
        }

        slots = grown;
    }

    /// <summary>Pairs from <see cref="Start"/> on, in the ring; a count of -1 stands for no map at all.</summary>
    private readonly record struct Range(long Start, int Count);

    private readonly record struct Slot(AnalyticsCallKind Kind, DateTime Time, string? Name, Range Properties, Range UserProperties, long FirstPair);
}
