/*
 * Checks delayed calls and float tweens: when they fire, what pausing, killing and completing do,
 * how exceptions are contained, and which calls must not allocate. A default frame lasts 0.02
 * seconds, and the expected frame numbers and values follow from that. Several tests hold a call
 * in a variable passed by reference, which Tweens.DelayedCall either reuses or replaces.
 */
namespace Helm.Tests;

public class TweenTests : EngineTest
{
    private int calls;

    /// <summary>
    /// A call fires in the first frame whose end reaches the delay: 0.095 is not reached at 0.08,
    /// after four frames, but is at 0.1, after five. A delay of 0 still waits for the next frame.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.1f, 5)]
    [InlineData(0.095f, 5)]
    public void DelayedCallRunsOnceAfterItsDelayInScaledTime(float delay, int expectedFrame)
    {
        var firedAt = -1;
        var call = Tweens.DelayedCall(delay, () => { calls++; firedAt = Time.frameCount; });
        Frames(10);
        Assert.Equal(1, calls);
        Assert.Equal(expectedFrame, firedAt);
        Assert.True(call.IsComplete());
        Assert.False(call.IsActive());
    }

    /// <summary>How the held call stands when it is scheduled again: ended on its own, still pending, or killed this frame.</summary>
    public enum HeldCall
    {
        Ended,
        Pending,
        KilledThisFrame,
    }

    /// <summary>
    /// An ended call is reused, and its two runs make 2. A pending one must not be taken over, so a
    /// second call is created and both run, again 2. A killed one never runs, which leaves 1.
    /// </summary>
    [Theory]
    [InlineData(HeldCall.Ended, true, 2)]
    [InlineData(HeldCall.Pending, false, 2)]
    [InlineData(HeldCall.KilledThisFrame, false, 1)]
    public void HeldDelayedCallIsRunAgainOnlyOnceItHasEndedAndLeftTheRunner(HeldCall state, bool reused, int expectedCalls)
    {
        Tween? held = null;
        TweenCallback count = () => calls++;
        var first = Tweens.DelayedCall(ref held, 0.1f, count);
        // Ten frames let the 0.1 seconds pass and the runner drop the call; two frames leave it
        // pending at 0.04.
        Frames(state == HeldCall.Ended ? 10 : 2);
        if (state == HeldCall.KilledThisFrame)
        {
            first.Kill();
        }

        var second = Tweens.DelayedCall(ref held, 0.1f, count).SetTarget(this);
        Frames(10);

        Assert.Equal(reused, ReferenceEquals(first, second));
        // The variable must follow the latest call, whether that is the old object or a new one.
        Assert.Same(second, held);
        Assert.Equal(expectedCalls, calls);
        Assert.True(second.IsComplete());
        Assert.Equal(0, Tweens.activeCount);
    }

    [Fact]
    public void PreparedDelayedCallIsEndedUntilItsFirstRunTakesIt()
    {
        // A prepared call is neither active nor counted, however many frames pass, so it can be
        // made in advance.
        var prepared = Tweens.PreparedDelayedCall();
        Frames(3);
        Assert.False(prepared.IsActive());
        Assert.Equal(0, Tweens.activeCount);

        Tween? held = prepared;
        Tweens.DelayedCall(ref held, 0f, () => calls++);
        Frames(2);

        // The first scheduling takes the prepared object instead of creating another.
        Assert.Same(prepared, held);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void HeldDelayedCallRunAgainStartsFromItsFirstStateAndAllocatesNothing()
    {
        Tween? held = null;
        var firedAt = -1;
        // Created once, outside the measured part, because a new delegate there would count as an
        // allocation.
        TweenCallback mark = () => { calls++; firedAt = Time.frameCount; };
        // Leaves a target and a pause behind on purpose; a second run that kept either would fail
        // the checks below.
        Tweens.DelayedCall(ref held, 0.05f, mark).SetTarget(this).Pause();
        held!.Kill();
        // Without frames after the kill the runner would still hold the call, and scheduling would
        // create a new one.
        Frames(2);

        var allocated = SteadyState.BytesAllocated(() =>
        {
            Tweens.DelayedCall(ref held, 0.05f, mark);
            // Five frames are enough for the call to fire and leave the runner, so it can be
            // reused the next time.
            Frames(5);
        });

        var startedAt = Time.frameCount;
        Tweens.DelayedCall(ref held, 0.05f, mark);
        Frames(5);
        Assert.Equal(0, allocated);
        Assert.Null(held!.target);
        // 0.05 seconds are reached in the third frame, at 0.06. A call that was still paused would
        // not fire.
        Assert.Equal(startedAt + 3, firedAt);
    }

    [Fact]
    public void KilledCallNeverRuns()
    {
        var call = Tweens.DelayedCall(0.05f, () => calls++);
        Frames(1);
        call.Kill();
        Frames(10);
        Assert.Equal(0, calls);
        Assert.False(call.IsComplete());
        Assert.Equal(0, Tweens.activeCount);
    }

    [Fact]
    public void CompleteRunsTheCallbackNowAndOnlyOnce()
    {
        var call = Tweens.DelayedCall(1f, () => calls++);
        // The callback runs inside Complete, before any frame passes. Completing or killing an
        // ended call must not run it again, nor may the original delay, which the 100 frames
        // exceed.
        call.Complete();
        Assert.Equal(1, calls);
        call.Complete();
        call.Kill(complete: true);
        Frames(100);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void PausedCallWaitsAndPlayResumesWhereItWas()
    {
        var call = Tweens.DelayedCall(0.1f, () => calls++);
        // Uses up 0.06 of the 0.1 seconds. The paused frames must not count, so 0.04 remain and
        // the call fires in the second frame after Play.
        Frames(3);
        call.Pause();
        Assert.False(call.IsPlaying());
        Frames(20);
        Assert.Equal(0, calls);
        call.Play();
        Frames(1);
        Assert.Equal(0, calls);
        Frames(1);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void TimeScaleZeroHoldsDelayedCalls()
    {
        Time.timeScale = 0f;
        Tweens.DelayedCall(0.01f, () => calls++);
        Frames(10);
        Assert.Equal(0, calls);
        Time.timeScale = 1f;
        // One frame at normal speed passes the 0.01 seconds. The call was held, not dropped, by
        // the ten frames without scaled time.
        Frames(1);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void ThrowingCallbackIsLoggedAndTheOthersRun()
    {
        Log.Expect("call failed");
        // The throwing call is created first and is due in the same frame as the next one, so an
        // exception that escaped would keep the other from running.
        Tweens.DelayedCall(0f, () => throw new InvalidOperationException("call failed"));
        Tweens.DelayedCall(0f, () => calls++);
        Frames(1);
        Assert.Equal(1, calls);
        Assert.Contains((LogType.Exception, "call failed"), Log.Lines);
    }

    [Fact]
    public void CapacityIsKept()
    {
        Tweens.Init();
        Tweens.SetCapacity(100, 30);
        Assert.True(Tweens.isInitialized);
        Assert.Equal((100, 30), (Tweens.tweenCapacity, Tweens.sequenceCapacity));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.SetCapacity(-1, 0));
    }

    /// <summary>
    /// Each frame covers 0.02 seconds. From 1 to 0 over 0.05 that is 0.4 a frame: 0.6, 0.2, then
    /// exactly 0 and not -0.2. A duration of 0 sets the target once. The lists are complete, so no
    /// value may be set after the end.
    /// </summary>
    [Theory]
    [InlineData(2f, 4f, 0.1f, new[] { 2.4f, 2.8f, 3.2f, 3.6f, 4f })]
    [InlineData(1f, 0f, 0.05f, new[] { 0.6f, 0.2f, 0f })]
    [InlineData(5f, 7f, 0f, new[] { 7f })]
    public void FloatTweenStepsLinearlyAndEndsOnTheTarget(float from, float to, float duration, float[] expected)
    {
        var values = new List<float>();
        var tween = Tweens.Float(from, to, duration, values.Add).SetEase(Ease.Linear);
        Frames(10);

        Assert.Equal(expected, values.Select(v => MathF.Round(v, 4)));
        Assert.True(tween.IsComplete());
        Assert.Equal(0, Tweens.activeCount);
    }

    [Fact]
    public void FloatTweenKilledWithCompletionSetsTheTargetOnce()
    {
        var values = new List<float>();
        var tween = Tweens.Float(0f, 1f, 1f, values.Add).SetEase(Ease.Linear);
        Frames(3);
        // Jumps from 0.06 straight to 1, and the frames that follow must not set it a second time.
        tween.Kill(complete: true);
        Frames(3);
        Assert.Equal([0.02f, 0.04f, 0.06f, 1f], values.Select(v => MathF.Round(v, 4)));
    }

    [Fact]
    public void ThrowingSetterIsLoggedOnceAndEndsTheTween()
    {
        Log.Expect("setter failed");
        var steps = 0;
        var tween = Tweens.Float(0f, 1f, 1f, _ =>
        {
            steps++;
            throw new InvalidOperationException("setter failed");
        });
        // The tween is dropped after its first failure; otherwise the setter would throw, and be
        // logged, in each of the five frames.
        Frames(5);
        Assert.Equal(1, steps);
        Assert.False(tween.IsActive());
        Assert.Single(Log.Lines, l => l == (LogType.Exception, "setter failed"));
    }

    [Fact]
    public void FloatTweenStepsAllocateNothing()
    {
        var sum = 0f;
        Action<float> setter = v => sum += v;
        // Lasts 100 seconds so that it is still in mid-course while measured. The three frames
        // before that keep the cost of starting out of the result, and the sum proves that the
        // setter really ran.
        Tweens.Float(0f, 1f, 100f, setter);
        Frames(3);

        var allocated = SteadyState.BytesAllocated(() => Frames(50));

        Assert.True(sum > 0f);
        Assert.Equal(0, allocated);
    }
}
