using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Framework;
using Game.Desktop;
using Helm;

namespace Kestrin.Bench;

/// <summary>
/// The executable's own headless road, run in-process as the command line starts it
/// (<c>--headless --autoplay --fixed-dt 1/60</c>, a fresh data folder each time). <see cref="HeadlessRoad"/> runs
/// it from start-up to the quit: the computer playing the tutorial's matches through to the end panel.
/// <see cref="RoadStart"/> stops it after its first <see cref="StartFrames"/> frames (start-up, the tutorial's
/// first screens, the first lesson's kick-off) and <see cref="RoadStartAndMatch"/> after
/// <see cref="MatchFrames"/> more of the lesson's match; the difference of the two, per frame, is the warm match
/// frame on the road, shown with how many times faster than real time it runs.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5)]
[Config(typeof(RoadFrameConfig))]
public class DesktopRoadBenchmarks
{
    public const int StartFrames = 600;
    public const int MatchFrames = 6000;
    private const float FrameTime = 1f / 60f;

    [Benchmark]
    public int HeadlessRoad() => Road(null);

    [Benchmark]
    public int RoadStart() => Road(StartFrames);

    [Benchmark]
    public int RoadStartAndMatch() => Road(StartFrames + MatchFrames);

    private static int Road(int? frames)
    {
        var folder = Directory.CreateTempSubdirectory("kestrin-desktop-road-").FullName;
        var output = Console.Out;
        var errors = Console.Error;
        Console.SetOut(TextWriter.Null);
        Console.SetError(TextWriter.Null);
        try
        {
            FrameworkReset.ResetAll();
            var options = new DesktopOptions { Headless = true, Autoplay = true, FixedDeltaTime = FrameTime, Frames = frames, DataDirectory = folder };
            var code = new DesktopHost(options).Run();
            return code == 0 ? Time.frameCount : -1;
        }
        finally
        {
            Console.SetOut(output);
            Console.SetError(errors);
            FrameworkReset.ResetAll();
            Directory.Delete(folder, true);
        }
    }

    private sealed class RoadFrameConfig : ManualConfig
    {
        public RoadFrameConfig()
        {
            AddColumn(new MatchFrameColumn(realTime: false), new MatchFrameColumn(realTime: true));
        }
    }

    /// <summary>The match frame, or its real-time factor, from the means of the two stopped roads (shown on the longer one's row).</summary>
    private sealed class MatchFrameColumn(bool realTime) : IColumn
    {
        public string Id => nameof(MatchFrameColumn) + realTime;

        public string ColumnName => realTime ? "x real time" : "Match frame";

        public bool AlwaysShow => true;

        public ColumnCategory Category => ColumnCategory.Custom;

        public int PriorityInCategory => realTime ? 1 : 0;

        public bool IsNumeric => true;

        public UnitType UnitType => UnitType.Dimensionless;

        public string Legend => realTime
            ? "How many times faster than real time the road's match runs (1/60 s over the match frame)"
            : "The road's warm match frame: (RoadStartAndMatch - RoadStart) / " + MatchFrames;

        public bool IsAvailable(Summary summary) => true;

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, summary.Style);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            if (benchmarkCase.Descriptor.WorkloadMethod.Name != nameof(RoadStartAndMatch)
                || Mean(summary, nameof(RoadStart)) is not { } start
                || Mean(summary, nameof(RoadStartAndMatch)) is not { } whole)
            {
                return "-";
            }

            var frameNanoseconds = (whole - start) / MatchFrames;
            return realTime
                ? (FrameTime * 1e9 / frameNanoseconds).ToString("0.0", style.CultureInfo)
                : (frameNanoseconds / 1000).ToString("0.0", style.CultureInfo) + " us";
        }

        private static double? Mean(Summary summary, string method)
        {
            foreach (var report in summary.Reports)
            {
                if (report.BenchmarkCase.Descriptor.WorkloadMethod.Name == method && report.ResultStatistics is { } statistics)
                {
                    return statistics.Mean;
                }
            }

            return null;
        }
    }
}
