using BenchmarkDotNet.Attributes;
using Framework;
using Helm;

namespace Kestrin.Bench;

/// <summary>One headless frame with the framework's updater: 20 systems and 1,000 pending delayed calls (half by frames, half by seconds).</summary>
[MemoryDiagnoser]
public class UpdaterBenchmarks
{
    private HelmPlayer player = null!;
    private Action reschedule = null!;

    [Params(1000)]
    public int PendingCalls { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        player = BenchHost.ResetFramework();
        SystemUpdater.Initialize();
        for (var i = 0; i < 20; i++)
        {
            SystemUpdater.AddSystem(new CountingSystem());
        }

        Action never = static () => { };
        for (var i = 0; i < PendingCalls / 2; i++)
        {
            SystemUpdater.CallDelayedFrames(int.MaxValue, never);
            SystemUpdater.CallDelayed(1e9f, never);
        }

        // Ten calls that come due every frame and schedule themselves again: the walks remove and append each frame.
        reschedule = () => SystemUpdater.CallDelayedFrames(1, reschedule);
        for (var i = 0; i < 10; i++)
        {
            SystemUpdater.CallDelayedFrames(1, reschedule);
        }

        for (var i = 0; i < 10; i++)
        {
            player.Step(1f / 60f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => FrameworkReset.ResetAll();

    [Benchmark]
    public bool Frame() => player.Step(1f / 60f);

    private sealed class CountingSystem : ISystem
    {
        private int frames;

        public void Update() => frames++;

        public void OnQuit()
        {
        }

        public void OnPause(bool status)
        {
        }
    }
}
