/*
 * Times the player's frame loop with many behaviours writing to their transforms: Setup resets the
 * engine and fills the scene, and Frame then steps that same player on every call.
 */
using BenchmarkDotNet.Attributes;
using Helm;

namespace Kestrin.Bench;

/// <summary>One headless frame of 1,000 scene objects, each with one behaviour that moves its object in Update.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    private HelmPlayer player = null!;

    [Params(1000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        player = BenchHost.ResetEngine();
        for (var i = 0; i < Objects; i++)
        {
            new SceneObject("mover " + i).AddComponent<Mover>();
        }

        // Ten frames run before timing starts, so the first-update costs of the new objects stay
        // out of the result.
        for (var i = 0; i < 10; i++)
        {
            player.Step(1f / 60f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => HelmWorld.Reset();

    [Benchmark]
    public bool Frame() => player.Step(1f / 60f);

    private sealed class Mover : Behaviour
    {
        protected override void Update() => transform.localPosition += new Vector3(Time.deltaTime, 0f, 0f);
    }
}
