/*
 * Checks the arithmetic behind the frame profiler: a ranged average, a ranged and smoothed median,
 * and the totals and text of one frame's details. The two statistics are fed from tables of cases,
 * and the frame is filled by hand so that its sums can be followed.
 */
using System.Globalization;
using Framework.Profiling.FrameMeasurement;
using Framework.Profiling.Utils;

namespace Kestrin.Framework.Tests.Devtools.Profiling;

[Collection(StaticStateCollection.Name)]
public sealed class RunningStatisticsTests
{
    /// <summary>
    /// Range 30 fed 1 to 31 drops the 1 and averages 2 to 31, giving 16.5; range -1 keeps all 31
    /// and gives 16. Range 3 keeps 3, 4 and 5. Without auto update the average stays 0 until
    /// ProcessAverage runs, then gives 10 / 4 = 2.5.
    /// </summary>
    public static TheoryData<int, bool, int, bool, float> Averages => new()
    {
        // range, auto update, values 1..n fed, average processed after, expected
        { 30, true, 31, false, 16.5f },
        { -1, true, 31, false, 16f },
        { 3, true, 5, false, 4f },
        { -1, false, 4, false, 0f },
        { -1, false, 4, true, 2.5f },
    };

    [Theory]
    [MemberData(nameof(Averages))]
    public void An_average_covers_its_range_and_follows_the_feed_only_when_told(int range, bool autoUpdate, int count, bool process, float expected)
    {
        var average = new AverageOf(range, autoUpdate);
        for (var v = 1; v <= count; v++)
        {
            average.Feed(v);
        }

        if (process)
        {
            average.ProcessAverage();
        }

        Assert.Equal(expected, average.Average);
    }

    /// <summary>
    /// With 1, 2, 3, 5 held, the value at index 2 is averaged with its neighbours: (2 + 3 + 5) / 3
    /// = 10 / 3. Range 2 fed 1, 2, 3 drops the 1 because it is the smallest.
    /// </summary>
    public static TheoryData<int, float[], float[], float> Medians => new()
    {
        // range, fed, held, median
        { -1, [5, 1, 3], [1, 3, 5], 5f },
        { -1, [5, 1, 3, 2], [1, 2, 3, 5], 10f / 3f },
        { -1, [4], [4], 4f },
        { -1, [2, 2, 1, 2, 3], [1, 2, 2, 2, 3], 2f },
        { 2, [1, 2, 3], [2, 3], 3f },
    };

    [Theory]
    [MemberData(nameof(Medians))]
    public void A_median_keeps_its_values_ascending_drops_the_smallest_beyond_its_range_and_smooths_the_middle(int range, float[] fed, float[] held, float median)
    {
        var of = new MedianOf(range);
        foreach (var v in fed)
        {
            of.Feed(v);
        }

        Assert.Equal(held, of.History);
        Assert.Equal(median, of.Median, 5);
    }

    [Fact]
    public void A_frame_reads_as_its_total_rate_and_breakdown_in_milliseconds()
    {
        var frame = new FrameDetails
        {
            overheadDuration = 6667,
            physicsPassesCount = 2,
            physicsDuration = 40000,
            fixedUpdateDuration = 10000,
            internalPhysicsDuration = 25000,
            waitForFixedUpdateDuration = 5000,
            gameLogicDuration = 80000,
            updateDuration = 50000,
            internalAnimationDuration = 20000,
            lateUpdateDuration = 10000,
            renderingDuration = 30000,
            endOfFrameDuration = 10000,
        };

        // The total adds only the top-level phases: 6667 + 40000 + 80000 + 30000 + 10000. The
        // finer durations are already inside physics and game logic. At 10,000 ticks a millisecond
        // this is 16.7 ms, or 60 frames a second.
        Assert.Equal(166667, frame.totalFrameTime);
        Assert.Equal(60f, frame.frameFps, 2);
        var culture = CultureInfo.CurrentCulture;
        // ToString follows the current culture, which could print a decimal comma; the finally
        // block puts the old culture back even if the assertion fails.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal(
                "Frame details:\nduration: 16.7 ms\nPhysics update count: 2\n > Overhead: 0.7 ms\n > Physics: 4.0 ms\n"
                + "   > FixedUpdate: 1.0 ms\n   > InternalPhysics: 2.5 ms\n   > WaitForFixedUpdate: 0.5 ms\n > GameLogc: 8.0 ms\n"
                + "   > UpdateDuration: 5.0 ms\n   > InternalAnimation: 2.0 ms\n   > LateUpdate: 1.0 ms\n > Rendering: 3.0 ms\n > EndOfFrame: 1.0 ms\n",
                frame.ToString());
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }
}
