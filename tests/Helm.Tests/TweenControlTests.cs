/*
 * Checks how running tweens are ended, paused, resumed, delayed and recycled, either through the
 * tween itself or through calls on Tweens that select by id or target. Tests create tweens whose
 * callbacks write to counters and to a shared value, advance the engine with Frames, and then
 * compare what was called with what should have been. One default frame lasts 0.02 seconds, so a
 * linear tween from 0 to 1 over one second shows its elapsed time as its value.
 */
namespace Helm.Tests;

public class TweenControlTests : EngineTest
{
    private const string Id = "panel";
    /// <summary>
    /// Serves purely as an identity to select tweens by. The test class is created anew for each
    /// case, so this object and the counters below start fresh each time.
    /// </summary>
    private readonly object target = new();
    private int completions;
    private int kills;
    private float value;

    /// <summary>
    /// Names the ways of ending a tween that End carries out; those that complete must give the
    /// same outcome whichever route selects the tween, and so must those that only kill.
    /// </summary>
    public enum Ending
    {
        Kill,
        KillCompleting,
        Complete,
        KillById,
        KillByTargetCompleting,
        CompleteByTarget,
        KillAll,
    }

    /// <summary>
    /// Each row gives the way of ending, how often the completion must run, and the last value set:
    /// 0.02 when the tween stops after one frame, 1 when it is taken to its end.
    /// </summary>
    [Theory]
    [InlineData(Ending.Kill, 0, 0.02f)]
    [InlineData(Ending.KillCompleting, 1, 1f)]
    [InlineData(Ending.Complete, 1, 1f)]
    [InlineData(Ending.KillById, 0, 0.02f)]
    [InlineData(Ending.KillByTargetCompleting, 1, 1f)]
    [InlineData(Ending.CompleteByTarget, 1, 1f)]
    [InlineData(Ending.KillAll, 0, 0.02f)]
    public void KillingEndsWithoutTheCompletionAndCompletingRunsItOnce(Ending ending, int expectedCompletions, float expectedValue)
    {
        var tween = Tweens.Float(0f, 1f, 1f, v => value = v).SetEase(Ease.Linear).SetId(Id).SetTarget(target)
            .OnComplete(() => completions++).OnKill(() => kills++);
        Frames(1);
        // Ending an already ended tween must do nothing, so the second pass must not raise either
        // counter or set the value again.
        for (var twice = 0; twice < 2; twice++)
        {
            End(ending, tween);
        }

        // Sixty frames are 1.2 seconds, longer than the tween, so one that had survived would
        // reach 1 and complete by now.
        Frames(60);
        Assert.Equal(expectedCompletions, completions);
        // The kill callback runs once in either case, whether or not the completion ran before it.
        Assert.Equal(1, kills);
        Assert.Equal(expectedValue, value, 4);
        Assert.False(tween.IsActive());
        Assert.Equal(expectedCompletions == 1, tween.IsComplete());
        Assert.Equal(0, Tweens.activeCount);
    }

    [Theory]
    [InlineData(false, 0, "")]
    [InlineData(true, 1, "a1 cb b1")]
    public void EndingASequenceEndsWhatItHolds(bool complete, int expectedCompletions, string expectedLast)
    {
        var steps = new List<string>();
        var nestedCompletions = 0;
        var sequence = Tweens.Sequence()
            .Append(Tweens.Float(0f, 1f, 0.2f, v => steps.Add("a" + MathF.Round(v, 2))).SetEase(Ease.Linear).OnComplete(() => nestedCompletions++))
            .AppendCallback(() => steps.Add("cb"))
            .Append(Tweens.Float(0f, 1f, 0.2f, v => steps.Add("b" + MathF.Round(v, 2))).SetEase(Ease.Linear))
            .OnComplete(() => completions++);
        // Brings the first tween to 0.5. Clearing the list afterwards leaves just what Kill
        // causes.
        Frames(1, 0.1f);
        steps.Clear();
        // Completing plays the rest of the time line in order: the first tween jumps to 1, then
        // the callback, then the second tween goes straight to 1. Without completing, none of
        // these run, nor does the nested completion.
        sequence.Kill(complete);
        Frames(10, 0.1f);

        Assert.Equal(expectedCompletions, completions);
        Assert.Equal(expectedCompletions, nestedCompletions);
        Assert.Equal(expectedLast, string.Join(" ", steps));
    }

    [Fact]
    public void ATweenOnADestroyedTargetEndsQuietly()
    {
        var box = new SceneObject("box");
        var scale = Tweens.Scale(box.transform, 2f, 1f).OnComplete(() => completions++);
        // The setter never touches the box; naming it as target is enough to tie the tween's life
        // to it. Its completion must stay silent as well.
        var custom = Tweens.Float(0f, 1f, 1f, v => value = v).SetTarget(box).OnComplete(() => completions++);
        Frames(2);
        HelmObject.DestroyImmediate(box);
        Frames(60);

        Assert.Equal(0, completions);
        Assert.False(scale.IsActive() || custom.IsActive());
        Assert.DoesNotContain(Log.Lines, l => l.Type is LogType.Exception or LogType.Error);
        Assert.Equal(0, Tweens.activeCount);
    }

    [Fact]
    public void PauseAndPlayByIdOrTargetAndTheListsShowWhich()
    {
        var first = Tweens.Float(0f, 1f, 1f, v => value = v).SetId(Id);
        var second = Tweens.DelayedCall(5f, () => { }).SetTarget(target);
        var other = Tweens.DelayedCall(5f, () => { });

        // Pause returns how many tweens it affected. The first is found by its id, the second by
        // its target, and the third has neither and keeps playing.
        Assert.Equal(1, Tweens.Pause(Id));
        Assert.Equal(1, Tweens.Pause(target));
        Assert.Equal([first, second], Tweens.PausedTweens());
        Assert.Equal([other], Tweens.PlayingTweens());
        Frames(10);
        Assert.Equal(0f, value);
        Assert.True(Tweens.IsTweening(Id));
        // A paused tween still counts as tweening unless only playing ones are asked for.
        Assert.False(Tweens.IsTweening(Id, playingOnly: true));

        Assert.Equal(1, Tweens.Play(Id));
        Frames(1);
        Assert.True(value > 0f);
        // The resumed tween is listed first again, so the list follows the order of creation, not
        // of resuming. The second stays paused.
        Assert.Equal([first, other], Tweens.PlayingTweens());
        Assert.Equal(0, Tweens.Kill("nothing by this id"));
    }

    [Fact]
    public void UnscaledTweensRunThroughATimeScaleOfZero()
    {
        var scaled = 0f;
        Tweens.Float(0f, 1f, 0.1f, v => scaled = v);
        var unscaled = Tweens.Float(0f, 1f, 0.1f, v => value = v).SetUnscaled();
        // Five frames are exactly the 0.1 seconds the unscaled tween needs, while scaled time
        // stands still.
        Time.timeScale = 0f;
        Frames(5);
        Assert.Equal(0f, scaled);
        Assert.Equal(1f, value);
        Assert.True(unscaled.IsComplete());
    }

    [Fact]
    public void ADelayedTweenReadsItsStartWhenTheDelayIsOver()
    {
        value = 5f;
        Tweens.To(() => value, v => value = v, 10f, 0.1f).SetDelay(0.1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        // The delay of 0.1 seconds takes five frames. The value changes to 6 after three of them,
        // so a start of 5 remembered from creation would be the wrong one.
        Frames(3);
        value = 6f;
        Frames(2);
        Assert.Equal(6f, value);
        // Five more frames cover the 0.1 seconds of the tween itself, now from 6 to 10.
        Frames(5);
        Assert.Equal(10f, value);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void ThrowingCompletionIsLoggedAndTheSequenceGoesOn()
    {
        Log.Expect("callback failed");
        Tweens.Sequence()
            .AppendCallback(() => throw new InvalidOperationException("callback failed"))
            .AppendInterval(0.02f)
            .OnComplete(() => completions++);
        // The exception must not reach this call or stop the time line: the interval still passes
        // and the completion still runs.
        Frames(3);
        Assert.Equal(1, completions);
        Assert.Single(Log.Lines, l => l == (LogType.Exception, "callback failed"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RecyclingHandsEndedTweensToNewOnes(bool recycle)
    {
        Tweens.Init(recycle);
        var first = Tweens.Float(0f, 1f, 1f, v => value = v).SetId(Id).OnComplete(() => completions++);
        Frames(1);
        first.Kill();
        // The killed tween needs a frame to leave the runner before it can be handed out again.
        Frames(1);
        var second = Tweens.Float(0f, 1f, 1f, v => value = v);

        Assert.Equal(recycle, ReferenceEquals(first, second));
        // A reused tween must carry nothing over: the old id is gone, and the old completion must
        // not run when the second tween finishes within the 60 frames. With recycling on, the
        // first variable now refers to the new tween.
        Assert.Null(second.id);
        Assert.True(second.IsActive());
        Frames(60);
        Assert.Equal(0, completions);
    }

    /// <summary>
    /// Carries out one ending. The calls by id and by target go through Tweens, the others through
    /// the tween itself, apart from KillAll, which takes the default branch.
    /// </summary>
    private void End(Ending ending, Tween tween)
    {
        switch (ending)
        {
            case Ending.Kill:
                tween.Kill();
                break;
            case Ending.KillCompleting:
                tween.Kill(complete: true);
                break;
            case Ending.Complete:
                tween.Complete();
                break;
            case Ending.KillById:
                Tweens.Kill(Id);
                break;
            case Ending.KillByTargetCompleting:
                Tweens.Kill(target, complete: true);
                break;
            case Ending.CompleteByTarget:
                Tweens.Complete(target);
                break;
            default:
                Tweens.KillAll();
                break;
        }
    }
}
