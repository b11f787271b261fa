namespace Helm.Tests;

public class TweenSequenceTests : EngineTest
{
    private readonly List<string> steps = new();

    [Fact]
    public void InsertsAppendsIntervalsAndCallbacksKeepTheirTimesOverEachLoop()
    {
        var sequence = Tweens.Sequence();
        sequence.Insert(0f, Value("a", 0.2f));
        sequence.Append(Value("b", 0.2f));
        sequence.AppendInterval(0.1f);
        sequence.AppendCallback(() => steps.Add("cb"));
        sequence.Insert(0.1f, Value("c", 0.1f));
        sequence.SetLoops(2).OnComplete(() => steps.Add("done"));
        Assert.Equal(0.5f, sequence.duration, 5);

        var frames = new List<string>();
        for (var i = 0; i < 11; i++)
        {
            Frames(1, 0.1f);
            frames.Add(string.Join(" ", steps));
            steps.Clear();
        }

        Assert.Equal(
            [
                "a0.5 c0", "a1 b0 c1", "b0.5", "b1", "cb c0 b0 a0 a0",
                "a0.5 c0", "a1 b0 c1", "b0.5", "b1", "cb done", string.Empty,
            ],
            frames);
        Assert.True(sequence.IsComplete());
    }

    [Fact]
    public void NestedTweenWaitsItsDelayAndReadsItsStartWhenReached()
    {
        var value = 1f;
        var sequence = Tweens.Sequence();
        sequence.AppendInterval(0.2f);
        sequence.Append(Tweens.To(() => value, v => value = v, 3f, 0.2f).SetEase(Ease.Linear).SetDelay(0.1f));
        Assert.Equal(0.5f, sequence.duration, 5);

        Frames(2, 0.1f);
        value = 2f;
        Frames(1, 0.1f);
        Assert.Equal(2f, value);
        Frames(1, 0.1f);
        Assert.Equal(2.5f, value, 4);
        Frames(1, 0.1f);
        Assert.Equal(3f, value);
    }

    [Fact]
    public void ForeverLoopsRestartFromTheStartValues()
    {
        var spinner = new SceneObject("spinner").transform;
        var sequence = Tweens.Sequence().Append(Tweens.LocalMoveX(spinner, 4f, 1f).SetEase(Ease.Linear)).SetLoops(-1);
        var seen = new List<float>();
        for (var i = 0; i < 10; i++)
        {
            Frames(1, 0.5f);
            seen.Add(spinner.localPosition.X);
        }

        Assert.Equal([2f, 0f, 2f, 0f, 2f, 0f, 2f, 0f, 2f, 0f], seen.Select(x => MathF.Round(x, 3)));
        Assert.True(sequence.IsPlaying());
        Assert.False(sequence.IsComplete());
    }

    [Fact]
    public void NestedTweensPlayOnlyWithTheirSequence()
    {
        var inner = Value("a", 0.2f);
        var sequence = Tweens.Sequence().Append(inner);
        sequence.Pause();
        Frames(5, 0.1f);
        Assert.Empty(steps);
        Assert.Equal(1, Tweens.activeCount);
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(inner));
    }

    [Fact]
    public void AStartedSequenceRefusesChanges()
    {
        var sequence = Tweens.Sequence().AppendInterval(1f);
        Frames(1);
        sequence.AppendInterval(1f);
        Assert.Equal(1f, sequence.duration);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Text.Contains("cannot change", StringComparison.Ordinal));
    }

    private Tween Value(string name, float duration) =>
        Tweens.Float(0f, 1f, duration, v => steps.Add(name + MathF.Round(v, 2).ToString(System.Globalization.CultureInfo.InvariantCulture))).SetEase(Ease.Linear);
}
