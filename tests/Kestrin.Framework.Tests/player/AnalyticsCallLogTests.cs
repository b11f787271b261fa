/*
 * Tests AnalyticsCallLog as a bounded store of calls: reading back what was added, dropping the
 * oldest when the number of calls or of pairs reaches its limit, and recording without allocating.
 * The helpers Call and Numbers build their data from an index alone, so a test can rebuild the
 * expected call when it checks, without keeping a copy.
 */
using Framework.Helpers;
using Helm.Testing;

namespace Kestrin.Framework.Tests.Player;

/// <summary>The analytics service's memory of its last calls: what it hands back, what it lets go, and what it costs.</summary>
public sealed class AnalyticsCallLogTests
{
    private static readonly DateTime Start = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Call i: a session end every tenth call (no user properties), no properties every seventh; the user
    /// properties change every third call, so runs of events share them.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(1000)]
    [InlineData(1003)]
    [InlineData(2500)]
    public void KeptCallsReadBackAsHandedOverOldestFirstUpToTheCapacity(int count)
    {
        var log = new AnalyticsCallLog();
        for (var i = 0; i < count; i++)
        {
            var (kind, properties, user) = Call(i);
            log.Add(kind, Start.AddSeconds(i), "E" + i, properties, user);
        }

        var kept = Math.Min(count, AnalyticsRecorder.Capacity);
        Assert.Equal(kept, log.Count);
        // The count is taken twice, from the property and through LINQ, and both must give the
        // number of calls kept.
        Assert.Equal(kept, log.Count());
        for (var j = 0; j < kept; j++)
        {
            // Maps a place in the log to the number of the call: the first count - kept calls are
            // gone, so log[0] is call count - kept and the last entry is call count - 1.
            var i = count - kept + j;
            var (kind, properties, user) = Call(i);
            var call = log[j];
            Assert.Equal((kind, Start.AddSeconds(i), "E" + i), (call.Kind, call.Time, call.Name));
            // Lists are compared, so the order of the pairs counts too, and a call without
            // properties must read back as null, not as an empty set.
            Assert.Equal(properties?.ToList(), call.Properties?.ToList());
            Assert.Equal(user?.ToList(), call.UserProperties?.ToList());
        }

        Assert.Throws<ArgumentOutOfRangeException>(() => log[kept]);
    }

    [Fact]
    public void WithItsPairsAtTheMostTheOldestCallsGoTheKeptOnesStayWholeAndAnOversizedCallIsNotKept()
    {
        const int size = 3000;
        var log = new AnalyticsCallLog();
        var user = new Dictionary<string, object?> { ["Build"] = "7", ["Store"] = 1 };
        for (var i = 0; i < 30; i++)
        {
            log.Add(AnalyticsCallKind.Event, Start, "Big" + i, Numbers(size, i), user);
        }

        // One pair over the limit on its own. It must be refused without pushing others out, which
        // is why Big20 to Big29 are still expected.
        log.Add(AnalyticsCallKind.Event, Start, "Oversized", Numbers(AnalyticsCallLog.MaxPairs + 1, 0), user);

        // Ten calls of 3,000 pairs fit with their shared user properties; an eleventh would not.
        Assert.Equal(Enumerable.Range(20, 10).Select(i => "Big" + i), log.Select(c => c.Name));
        Assert.All(log, call =>
        {
            // The digits after "Big" give the offset the values were built with, so a call that
            // had been partly overwritten by a later one would show wrong numbers.
            var i = int.Parse(call.Name!.AsSpan(3), System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(Numbers(size, i).ToList(), call.Properties!.ToList());
            Assert.Equal(user.ToList(), call.UserProperties!.ToList());
        });
    }

    [Fact]
    public void RecordingOnceTheLogHasGrownAllocatesNothing()
    {
        var log = new AnalyticsCallLog();
        // Built beforehand, so the dictionaries made by Call do not count as allocations of the
        // log.
        var calls = Enumerable.Range(0, 60).Select(Call).ToArray();
        // Warm-up: lets the log reach its full size before anything is measured.
        for (var i = 0; i < 1200; i++)
        {
            var (kind, properties, user) = calls[i % calls.Length];
            log.Add(kind, Start, "E", properties, user);
        }

        var allocated = SteadyState.BytesAllocated(() =>
        {
            for (var i = 0; i < 300; i++)
            {
                var (kind, properties, user) = calls[i % calls.Length];
                log.Add(kind, Start, "E", properties, user);
            }
        });

        Assert.Equal(0, allocated);
        Assert.Equal(AnalyticsRecorder.Capacity, log.Count);
    }

    /// <summary>
    /// The rules can overlap: call 49 is both a session end and a multiple of seven, so it has
    /// neither properties nor user properties. Coins uses whole division, so calls 3, 4 and 5 share
    /// "1".
    /// </summary>
    private static (AnalyticsCallKind Kind, Dictionary<string, object?>? Properties, Dictionary<string, object?>? User) Call(int i)
    {
        var kind = i % 10 == 9 ? AnalyticsCallKind.SessionEnd : AnalyticsCallKind.Event;
        var properties = i % 7 == 0 ? null : new Dictionary<string, object?> { ["i"] = i, ["text"] = "t" + i, ["none"] = null };
        var user = kind == AnalyticsCallKind.Event ? new Dictionary<string, object?> { ["Coins"] = (i / 3).ToString(System.Globalization.CultureInfo.InvariantCulture), ["Store"] = 1 } : null;
        return (kind, properties, user);
    }

    /// <summary>
    /// The keys are the same for every call and only the values shift: Numbers(3, 20) gives k0=20,
    /// k1=21, k2=22.
    /// </summary>
    private static Dictionary<string, object?> Numbers(int count, int offset) =>
        Enumerable.Range(0, count).ToDictionary(k => "k" + k, k => (object?)(k + offset));
}
