/*
 * Compares the same frame with and without an open profiler session. Each benchmark has its own
 * global setup, and both setups go through Open, which builds and warms an identical scene; only
 * SetupMeasured then starts a session. The two benchmark bodies are the same call, so the session
 * alone makes the difference.
 */
using BenchmarkDotNet.Attributes;
using Framework.Profiling;
using Framework.Profiling.FrameMeasurement;
using Helm;

namespace Kestrin.Bench;

/// <summary>
/// A headless frame of 100 moving objects with one fixed step and a main camera, unmeasured, and measured by the
/// frame measurer with a profiler session averaging every frame.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class FrameMeasurementBenchmarks
{
    private HelmPlayer player = null!;
    private VlmProfiler.ProfilerSession? session;

    [GlobalSetup(Target = nameof(UnmeasuredFrame))]
    public void SetupUnmeasured() => Open();

    [GlobalSetup(Target = nameof(MeasuredFrame))]
    public void SetupMeasured()
    {
        Open();
        session = VlmProfiler.Start(updateAvgEachFrame: true);
        // Open has already warmed the scene, but without a session; this second run covers the
        // first measured frames.
        Warm();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The session stays null when only SetupUnmeasured has run.
        session?.Dispose();
        HelmWorld.Reset();
    }

    [Benchmark(Baseline = true)]
    public bool UnmeasuredFrame() => player.Step(0.02f);

    [Benchmark]
    public bool MeasuredFrame() => player.Step(0.02f);

    private void Open()
    {
        player = BenchHost.ResetEngine();
        // Equal to the step passed to the player, so that each frame holds one fixed step.
        Time.fixedDeltaTime = 0.02f;
        new SceneObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        for (var i = 0; i < 100; i++)
        {
            new SceneObject("mover " + i).AddComponent<Mover>();
        }

        Warm();
    }

    private void Warm()
    {
        for (var i = 0; i < 10; i++)
        {
            player.Step(0.02f);
        }
    }

    private sealed class Mover : Behaviour
    {
        protected override void Update() => transform.localPosition += new Vector3(Time.deltaTime, 0f, 0f);
    }
}
