/*
 * Checks sequences, which place tweens, pauses and callbacks on one time line, and the replaying
 * of a sequence that has ended. Most tests use frames of 0.1 or 0.5 seconds so that frame ends
 * fall on the time line's own boundaries, where order matters most. Nested tweens record their
 * progress as labelled steps or write to a local value, and the tests compare these frame by
 * frame.
 */
namespace Helm.Tests;

public class TweenSequenceTests : EngineTest
{
    /// <summary>
    /// Holds one entry per setter or callback run, in the order they ran, so it shows the order
    /// within a frame too.
    /// </summary>
    private readonly List<string> steps = new();

    [Fact]
    public void InsertsAppendsIntervalsAndCallbacksKeepTheirTimesOverEachLoop()
    {
        var sequence = Tweens.Sequence();
        // The time line becomes a from 0 to 0.2, b from 0.2 to 0.4, a pause until 0.5 and then the
        // callback. Inserting c at 0.1 ends at 0.2 and so does not lengthen the 0.5 seconds.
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

        // In the fifth frame the first loop ends: the callback runs, the tweens are put back to 0
        // in the reverse of the order they were added, and a then starts the next loop at 0. The
        // last loop ends with no such rewind, and the eleventh frame must stay empty.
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
        // The delay counts towards the length: 0.2 of interval, 0.1 of delay and 0.2 of tween make
        // 0.5.
        sequence.Append(Tweens.To(() => value, v => value = v, 3f, 0.2f).SetEase(Ease.Linear).SetDelay(0.1f));
        Assert.Equal(0.5f, sequence.duration, 5);

        Frames(2, 0.1f);
        // Set when the tween is reached but still in its delay. The start is read as 2 at 0.3
        // seconds, so the next frame is halfway to 3 at 2.5; a start of 1 would give 2.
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

        // At each full second the value is 0, the start of the next loop, and not 4. Reading the
        // start again at that moment would find 4 and leave the object standing there.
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
        // The nested tween is not counted on its own, and with its sequence paused it takes no
        // steps.
        Assert.Equal(1, Tweens.activeCount);
        // A tween belongs to one sequence; adding it to a second one throws.
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(inner));
    }

    [Fact]
    public void AStartedSequenceRefusesChanges()
    {
        var sequence = Tweens.Sequence().AppendInterval(1f);
        Frames(1);
        // One frame has started the sequence, so this call is ignored with a warning and the
        // length stays 1 second.
        sequence.AppendInterval(1f);
        Assert.Equal(1f, sequence.duration);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Text.Contains("cannot change", StringComparison.Ordinal));
    }

    /// <summary>How a sequence stands when it is asked to play again.</summary>
    public enum Replayed
    {
        Ended,
        Pending,
        /// <summary>
        /// Killed, but with no frame since in which the runner could drop it.
        /// </summary>
        KilledThisFrame,
        EndedWhileRecycling,
    }

    [Theory]
    [InlineData(Replayed.Ended, true)]
    [InlineData(Replayed.Pending, false)]
    [InlineData(Replayed.KilledThisFrame, false)]
    [InlineData(Replayed.EndedWhileRecycling, false)]
    public void AnEndedSequencePlaysItsWholeTimeLineAgainOnlyOnceTheRunnerDroppedItAndNoPoolMayHoldIt(Replayed state, bool replayed)
    {
        // Set before the sequence is created, and in each row, so the recycling mode never depends
        // on an earlier case.
        Tweens.recycle = state == Replayed.EndedWhileRecycling;
        var level = 1f;
        var calls = 0;
        var completions = 0;
        var sequence = Tweens.Sequence()
            .Append(Tweens.To(() => level, v => level = v, 3f, 0.2f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .OnComplete(() => completions++);
        // The time line lasts 0.2 seconds: one frame leaves it halfway, while three finish it and
        // give the runner a frame more to drop it.
        Frames(state is Replayed.Pending or Replayed.KilledThisFrame ? 1 : 3, 0.1f);
        if (state == Replayed.KilledThisFrame)
        {
            sequence.Kill();
        }

        var activeBefore = sequence.IsActive();
        // Makes a replay tell its start: from 2 the first frame gives 2.5, while the old start of
        // 1 would give 2.
        level = 2f;
        var levels = new List<float>();
        var played = HelmWorld.Current.tweens.Replay(sequence);
        var activeAfter = sequence.IsActive();
        for (var i = 0; i < 3; i++)
        {
            Frames(1, 0.1f);
            levels.Add(level);
        }

        Assert.Equal(replayed, played);
        if (replayed)
        {
            // The start is read again and the callback and completion run again, once each.
            Assert.Equal([2.5f, 3f, 3f], levels);
            Assert.Equal((2, 2), (calls, completions));
            Assert.True(sequence.IsComplete());
        }
        else
        {
            // A refused replay must leave the sequence as it was, still active if pending and
            // still ended otherwise.
            Assert.Equal(activeBefore, activeAfter);
        }
    }

    /// <summary>
    /// Makes a linear tween that logs its name and value; rounding and the invariant culture keep
    /// labels such as "a0.5" the same on any machine.
    /// </summary>
    private Tween Value(string name, float duration) =>
        Tweens.Float(0f, 1f, duration, v => steps.Add(name + MathF.Round(v, 2).ToString(System.Globalization.CultureInfo.InvariantCulture))).SetEase(Ease.Linear);
}
