using BenchmarkDotNet.Attributes;
using Framework;
using Game.Desktop;
using Helm;

namespace Kestrin.Bench;

/// <summary>
/// The executable's own headless road, run in-process as the command line starts it
/// (<c>--headless --autoplay --fixed-dt 1/60</c>, a fresh data folder each time): start-up, the computer playing
/// the tutorial's match through to its end panel, then the quit. The frames the run took, over 60, against the
/// measured time, is how many times faster than real time the road runs.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 3)]
public class DesktopRoadBenchmarks
{
    [Benchmark]
    public int HeadlessRoad()
    {
        var folder = Directory.CreateTempSubdirectory("kestrin-desktop-road-").FullName;
        var output = Console.Out;
        var errors = Console.Error;
        Console.SetOut(TextWriter.Null);
        Console.SetError(TextWriter.Null);
        try
        {
            FrameworkReset.ResetAll();
            var options = new DesktopOptions { Headless = true, Autoplay = true, FixedDeltaTime = 1f / 60f, DataDirectory = folder };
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
}
