/*
 * Checks ProfilerHelper's phase times, result table, log and metrics against a clock that the
 * tests move by hand. SteppedClock is passed to the profiler as its TimeProvider, so durations
 * come out exact and no test has to wait. Starting a phase also ends the one that is running, and
 * a stop ends it without starting another. Because numbers are formatted with the current culture,
 * the tests that compare a table set that culture first and put it back afterwards.
 */
using System.Globalization;
using Framework;
using Framework.Helpers;

namespace Kestrin.Framework.Tests.Devtools;

[Collection(StaticStateCollection.Name)]
public sealed class ProfilerHelperTests
{
    /// <summary>
    /// A null tag stands for a stop, and the seconds pass after the step. In the first row A runs 2
    /// s, B 1 s and A again 0.5 s: the last run replaces the first, so A has 0.5 of 1.5, or 33.3%.
    /// With a total of zero the phases share 100% equally. A phase that was never stopped counts as
    /// 0 s. A title takes the place of the "Profiling time" line.
    /// </summary>
    public static TheoryData<string?, (string? Tag, double Seconds)[], string> Results => new()
    {
        {
            null, [("A", 2), ("B", 1), ("A", 0.5), (null, 0)],
            "Profiling time: 1.50000\n0.50000 - 33.3% - A\n1.00000 - 66.7% - B\n1.50000 - TOTAL\n"
        },
        {
            null, [("A", 0), ("B", 0), (null, 0)],
            "Profiling time: 0.00000\n0.00000 - 50.0% - A\n0.00000 - 50.0% - B\n0.00000 - TOTAL\n"
        },
        { null, [], "Profiling time: 0.00000\n0.00000 - TOTAL\n" },
        { "Boot", [("Data", 0.25), ("Saves", 0.75), (null, 0)], "Boot\n0.25000 - 25.0% - Data\n0.75000 - 75.0% - Saves\n1.00000 - TOTAL\n" },
        { null, [("Running", 3)], "Profiling time: 0.00000\n0.00000 - 100.0% - Running\n0.00000 - TOTAL\n" },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void TheResultTableShowsEachPhasesLastRunItsShareAndTheTotal(string? title, (string? Tag, double Seconds)[] steps, string expected)
    {
        var culture = CultureInfo.CurrentCulture;
        // The expected tables use a decimal point. The finally block restores the culture even
        // when the check fails, so later tests on this thread are not affected.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            var clock = new SteppedClock();
            var profiler = new ProfilerHelper(title, clock);
            foreach (var (tag, seconds) in steps)
            {
                if (tag is null)
                {
                    profiler.StopProfiling();
                }
                else
                {
                    profiler.StartProfiling(tag);
                }

                // Time moves after the start or stop, so these seconds belong to the phase just
                // begun.
                clock.Advance(seconds);
            }

            Assert.Equal(expected, profiler.GetFormattedResult());
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void NumbersFollowTheCurrentCulture()
    {
        var culture = CultureInfo.CurrentCulture;
        // French writes a decimal comma, which must show in both the times and the percentages.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
        try
        {
            var clock = new SteppedClock();
            var profiler = new ProfilerHelper(null, clock);
            profiler.StartProfiling("A");
            clock.Advance(1.5);
            profiler.StopProfiling();

            Assert.Equal("Profiling time: 1,50000\n1,50000 - 100,0% - A\n1,50000 - TOTAL\n", profiler.GetFormattedResult());
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void AStopWithNothingRunningAndAResetOnlyMoveTheStartOfTheNextPhase()
    {
        var clock = new SteppedClock();
        var profiler = new ProfilerHelper(null, clock);
        profiler.StartProfiling("A");
        clock.Advance(4);
        // Drops A with its 4 s while it is still running. B starts 10 s later, and none of that
        // gap is added to it.
        profiler.Reset();
        clock.Advance(10);

        profiler.StartProfiling("B");
        clock.Advance(2);
        profiler.StopProfiling();
        clock.Advance(5);
        // Nothing is running here, so this adds no phase, and the 5 s before it count neither for
        // B nor for the total: 2 + 1 = 3.
        profiler.StopProfiling();
        profiler.StartProfiling("C");
        clock.Advance(1);
        profiler.StopProfiling();

        Assert.Equal(["B", "C"], profiler.Phases);
        Assert.Equal([2d, 1d], profiler.Seconds);
        Assert.Equal(3d, profiler.GetTotalTime());
    }

    [Fact]
    public void ATitledProfilerLogsItsTitleTwiceAndSendsEachPhaseAsADurationEvent()
    {
        // Log and SendMetrics write to the framework's log and tracking manager, so this test
        // needs a running host, which the others do without.
        using var host = new FrameworkHost();
        var clock = new SteppedClock();
        var profiler = new ProfilerHelper("Boot", clock);
        profiler.StartProfiling("Data");
        clock.Advance(1.5);
        profiler.StopProfiling();

        profiler.Log();
        profiler.SendMetrics();

        // The formatted result already begins with the title, and the log text has it once more in
        // front.
        Assert.Contains(host.Log.Texts, t => t.Contains("Boot\nBoot\n", StringComparison.Ordinal) && t.Contains("Data", StringComparison.Ordinal));
        var pooled = Assert.Single(TrackingManager.Instance.PooledEvents);
        Assert.Equal("Data", pooled.Kind);
        // The duration is written as a TimeSpan with seven decimals, so 1.5 s becomes
        // 00:00:01.5000000.
        Assert.Contains("\"duration\":\"00:00:01.5000000\"", pooled.Properties, StringComparison.Ordinal);
    }

    /// <summary>A monotonic clock that moves only when told.</summary>
    private sealed class SteppedClock : TimeProvider
    {
        private long ticks;

        /// <summary>
        /// One clock tick equals one TimeSpan tick of 100 ns, so elapsed times convert without
        /// rounding: 1.5 s is 15,000,000 ticks.
        /// </summary>
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => ticks;

        public void Advance(double seconds) => ticks += TimeSpan.FromSeconds(seconds).Ticks;
    }
}
