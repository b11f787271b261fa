using BenchmarkDotNet.Attributes;
using Framework;
using Game.Match;
using Helm;

namespace Kestrin.Bench;

/// <summary>
/// A headless game with a match under way, for the benchmarks that play it: the game started in a temporary data
/// folder, ten simulated seconds of play (600 frames) as a benchmark, and the clean-up. Each benchmark sets the
/// match up its own way.
/// </summary>
public abstract class HeadlessMatchBenchmark
{
    protected const float FrameTime = 1f / 60f;

    protected string folder = null!;
    protected HelmPlayer player = null!;
    protected InGame match = null!;

    [GlobalCleanup]
    public void Cleanup()
    {
        player.Quit();
        FrameworkReset.ResetAll();
        Directory.Delete(folder, true);
    }

    [Benchmark]
    public InGameState PlayTenSeconds()
    {
        for (var i = 0; i < 600; i++)
        {
            player.Step(FrameTime);
        }

        return match.state;
    }
}
