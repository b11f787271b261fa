using BenchmarkDotNet.Attributes;
using Helm;

namespace Kestrin.Bench;

/// <summary>
/// The tween module with recycling on: 200 tweens of mixed kinds running in 40 looping sequences, advanced one
/// frame; and a tween plus a sequence started, killed and handed back to the pool over one frame.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private readonly Action<float> setter = static _ => { };
    private HelmPlayer player = null!;
    private Transform spare = null!;

    [GlobalSetup]
    public void Setup()
    {
        player = BenchHost.ResetEngine();
        Tweens.Init(recycleTweens: true);
        for (var i = 0; i < 40; i++)
        {
            var item = new SceneObject("item " + i).transform;
            Tweens.Sequence()
                .Append(Tweens.Float(0f, 1f, 0.5f, setter))
                .Insert(0f, Tweens.Scale(item, 1.2f, 0.3f).SetEase(Ease.OutBack))
                .Append(Tweens.LocalMoveX(item, 10f, 0.4f).SetEase(Ease.InOutSine))
                .Insert(0.2f, Tweens.LocalRotate(item, new Vector3(0f, 0f, -180f), 1f))
                .Append(Tweens.ShakeScale(item, 0.5f, new Vector3(0.05f), 10, 90f))
                .SetLoops(-1);
        }

        spare = new SceneObject("spare").transform;
        for (var i = 0; i < 10; i++)
        {
            player.Step(1f / 60f);
            StartAndKill();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => HelmWorld.Reset();

    [Benchmark]
    public bool AdvanceOneFrame() => player.Step(1f / 60f);

    [Benchmark]
    public bool StartAndKill()
    {
        var tween = Tweens.Float(0f, 1f, 1f, setter);
        var sequence = Tweens.Sequence().Append(Tweens.Scale(spare, 2f, 1f));
        tween.Kill();
        sequence.Kill();
        return player.Step(1f / 60f);
    }
}
