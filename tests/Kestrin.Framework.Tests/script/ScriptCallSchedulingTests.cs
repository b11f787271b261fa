/*
 * Covers script calls that run later: after seconds or frames, on a worker thread, or repeatedly
 * through a tween. A request either runs at once, is refused with InvalidCall, or is kept as a
 * pending call until host.Step reaches its time, CompleteCall runs it early, or a cancel withdraws
 * it. Scripts record into the shared Calls list, and PendingScriptCalls shows what the scheduler
 * still holds. Nothing deferred by time or frame runs until the test steps the host, so the order
 * of requests and steps decides each expected list.
 */
using Framework;
using Helm;
using VelmScript;

namespace Kestrin.Framework.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class ScriptCallSchedulingTests : ScriptTestBase
{
    private const string Source = "void f(int a) { ScriptProbe.Keep(\"f\", a); } void g(int a) { ScriptProbe.Keep(\"g\", a); }";

    /// <summary>
    /// Element calls put the element first, so f needs an extra parameter here that the program
    /// version lacks.
    /// </summary>
    private const string ElementSource = "void f(object e, int a) { ScriptProbe.Keep(\"f\", a); }";

    /// <summary>
    /// Each read returns the same cached program because the text is equal; CancelCall and
    /// CompleteCall rely on that to find the calls made for an earlier read.
    /// </summary>
    private VelmScriptBaseProgram Program => ScriptUtils.GetProgramForScript(Source)!;

    [Fact]
    public void ProgramCallsAreCheckedAtTheRequest()
    {
        host.Log.Expect("CallDelayed: script is null");
        host.Log.Expect("CallDelayed: could not find script function missing");
        Assert.Equal(ScriptUtils.InvalidCall, ScriptUtils.CallDelayed(1f, (VelmScriptBaseProgram?)null, "f"));
        Assert.Equal(ScriptUtils.InvalidCall, ScriptUtils.CallDelayed(1f, Program, "missing"));
        Assert.Equal(["CallDelayed: script is null", "CallDelayed: could not find script function missing"], host.Log.Errors);

        // These three refusals return InvalidCall without a log entry, so the error count stays at
        // the two logged by CallDelayed for a program.
        Assert.Equal(ScriptUtils.InvalidCall, ScriptUtils.CallDelayedFrames(2, Program, "missing"));
        Assert.Equal(ScriptUtils.InvalidCall, ScriptUtils.CallNextFrame((VelmScriptBaseProgram?)null, "f"));
        Assert.Equal(ScriptUtils.InvalidCall, ScriptUtils.CallDelayed(1f, (IScriptElement?)null, "f"));
        Assert.Equal(2, host.Log.Errors.Count());
        Assert.Equal(0, ScriptUtils.PendingScriptCalls);
    }

    [Fact]
    public void DelaysOfZeroRunInsideTheRequest()
    {
        // Zero and negative delays run before the request returns, leaving nothing to cancel.
        // InvalidCall is therefore also the result of a call that ran, not only of one that was
        // refused.
        Assert.Equal(ScriptUtils.InvalidCall, ScriptUtils.CallDelayed(0f, Program, "f", 1));
        Assert.Equal(ScriptUtils.InvalidCall, ScriptUtils.CallDelayedFrames(0, Program, "g", 2));
        Assert.Equal(ScriptUtils.InvalidCall, ScriptUtils.CallDelayed(-1f, new StubElement(ElementSource), "f", 3));

        Assert.Equal([["f", 1], ["g", 2], ["f", 3]], Calls);
        Assert.Equal(0, ScriptUtils.PendingScriptCalls);
    }

    [Fact]
    public void DeferredCallsRunOnceWhenTheirDelayEnds()
    {
        ScriptUtils.CallDelayed(0.1f, Program, "f", 1);
        ScriptUtils.CallNextFrame(Program, "g", 2);
        Assert.Equal(2, ScriptUtils.PendingScriptCalls);

        // One frame is enough for the next-frame call but covers only 0.02 of the 0.1 seconds f
        // waits for. The ten further frames add 0.2 seconds and pass that delay.
        host.Step(1, 0.02f);
        Assert.Equal([["g", 2]], Calls);
        host.Step(10, 0.02f);
        Assert.Equal([["g", 2], ["f", 1]], Calls);
        Assert.Equal(0, ScriptUtils.PendingScriptCalls);

        // Calls that already ran are no longer pending, so completing the program's calls must not
        // run them a second time.
        ScriptUtils.CompleteCall(Program, null);
        Assert.Equal(2, Calls.Count);
    }

    /// <summary>
    /// Null and the empty string both withdraw everything scheduled for the program; a name
    /// withdraws only that function's calls. In the last row g survives and runs at frame 2, ahead
    /// of the other program's call at 0.1 seconds, which gives g, other.
    /// </summary>
    [Theory]
    [InlineData(null, new[] { "other" })]
    [InlineData("", new[] { "other" })]
    [InlineData("f", new[] { "g", "other" })]
    public void CancelCallWithdrawsTheTargetsCallsOfThatFunction(string? function, string[] expected)
    {
        // This program has a function f too, so its call shows that cancelling matches the target
        // as well as the name.
        var other = ScriptUtils.GetProgramForScript("void f(int a) { ScriptProbe.Keep(\"other\"); }")!;
        ScriptUtils.CallDelayed(0.1f, Program, "f", 1);
        ScriptUtils.CallDelayedFrames(2, Program, "g", 2);
        ScriptUtils.CallDelayed(0.1f, Program, "f", 3);
        ScriptUtils.CallDelayed(0.1f, other, "f", 4);

        ScriptUtils.CancelCall(Program, function);
        host.Step(10, 0.02f);

        Assert.Equal(expected, Calls.Select(c => (string)c[0]!));
        Assert.Equal(0, ScriptUtils.PendingScriptCalls);
        // The updater's own time and frame queues must also be empty; clearing only the script
        // bookkeeping would leave timers behind.
        Assert.Equal(0, host.Updater!.PendingTimeActions + host.Updater.PendingFrameActions);
    }

    [Fact]
    public void CompleteCallRunsThePendingCallsNowInTheOrderScheduled()
    {
        ScriptUtils.CallDelayed(1f, Program, "f", 1);
        ScriptUtils.CallDelayedFrames(3, Program, "g", 2);
        ScriptUtils.CallDelayed(0.5f, Program, "f", 3);

        // Completion follows the order of the requests, not the due times: by due time, g at three
        // frames would come first and f with 3 would precede f with 1.
        ScriptUtils.CompleteCall(Program, "");
        Assert.Equal([["f", 1], ["g", 2], ["f", 3]], Calls);

        // Sixty frames of 0.02 are 1.2 seconds, past the longest delay of 1 second, so a timer
        // left alive by CompleteCall would show up as a fourth call.
        host.Step(60, 0.02f);
        Assert.Equal(3, Calls.Count);
        Assert.Equal(0, ScriptUtils.PendingScriptCalls);
    }

    [Fact]
    public void ACallCancelledByIdIsNotCompletedLater()
    {
        var id = ScriptUtils.CallDelayed(1f, Program, "f", 1);
        ScriptUtils.CallDelayed(1f, Program, "g", 2);

        // Cancelling by id goes through the general delayed-action call, and the script
        // bookkeeping must follow it, or CompleteCall would still run f.
        Assert.True(ScriptUtils.CancelDelayedAction(id));
        ScriptUtils.CompleteCall(Program, null);

        Assert.Equal([["g", 2]], Calls);
    }

    [Fact]
    public void ACompletedCallThatFailsLeavesTheRestPending()
    {
        var failing = ScriptUtils.GetProgramForScript("void bad() { ScriptProbe.Fail(\"bad call\"); } void f(int a) { ScriptProbe.Keep(\"f\", a); }")!;
        ScriptUtils.CallDelayed(1f, failing, "bad");
        ScriptUtils.CallDelayed(1f, failing, "f", 1);

        // The failing call leaves the pending set even though it throws, taking the count from 2
        // to 1. That lets a second CompleteCall get past it to f.
        Assert.Throws<InvalidOperationException>(() => ScriptUtils.CompleteCall(failing, null));
        Assert.Equal(1, ScriptUtils.PendingScriptCalls);

        ScriptUtils.CompleteCall(failing, null);
        Assert.Equal([["f", 1]], Calls);
    }

    [Fact]
    public void AnElementDestroyedBeforeItsDelayEndsIsNotCalled()
    {
        var element = new StubElement(ElementSource);
        var kept = new StubElement(ElementSource);
        ScriptUtils.CallDelayed(0.1f, element, "f", 1);
        ScriptUtils.CallNextFrame(kept, "f", 2);

        // Only the element's state changes; its call is not cancelled. When the delay ends the
        // call is dropped without running, and it still has to leave the pending count.
        element.IsDestroyed = true;
        host.Step(10, 0.02f);

        Assert.Equal([["f", 2]], Calls);
        Assert.Equal(0, ScriptUtils.PendingScriptCalls);
    }

    [Fact]
    public void AWorkerRunThatFailsIsLogged()
    {
        host.Log.Expect("CallAsync: script function runScript failed");
        var program = ScriptUtils.GetProgramForScript("void runScript() { ScriptProbe.Fail(\"worker failed\"); } void ok(int a) { ScriptProbe.Keep(\"ok\", a); }")!;

        ScriptUtils.CallAsync(program, ScriptUtils.EntryFunction);
        ScriptUtils.CallAsync(program, "ok", 1);
        ScriptUtils.CallAsync(new StubElement("void runScript(object e) { ScriptProbe.Fail(\"element failed\"); }"), ScriptUtils.EntryFunction);

        // Workers finish at their own pace, so the test polls until no thread runs and both errors
        // have arrived, for at most Bound. Calls is read only after that, and the error checks
        // below do not depend on which worker logged first.
        Assert.True(SpinWait.SpinUntil(() => Loom.RunningThreads == 0 && host.Log.Errors.Count() == 2, Bound));
        Assert.Contains(host.Log.Errors, e => e.StartsWith("CallAsync: script function runScript failed", StringComparison.Ordinal) && e.Contains("worker failed"));
        Assert.Contains(host.Log.Errors, e => e.Contains("element failed"));
        Assert.Equal([["ok", 1]], Calls);
    }

    [Fact]
    public void CallAsyncChecksItsProgramAtTheRequest()
    {
        host.Log.Expect("CallAsync: script is null");
        host.Log.Expect("Could not find script function missing");
        // Both problems are found on the calling thread, so the log can be checked straight away
        // without waiting for a worker.
        ScriptUtils.CallAsync((VelmScriptBaseProgram?)null, "f");
        ScriptUtils.CallAsync(Program, "missing");

        Assert.Equal(["CallAsync: script is null", "Could not find script function missing"], host.Log.Errors);
    }

    [Fact]
    public void TweenCallsPassTheValueBeforeTheArguments()
    {
        var element = new StubElement("void step(object e, float v, string s) { ScriptProbe.Keep(e, v, s); }");
        var program = ScriptUtils.GetProgramForScript("void step(float v, string s) { ScriptProbe.Keep(v, s); }");

        Assert.NotNull(ScriptUtils.CallTween(program, "step", 0f, 1f, 0.04f, "p"));
        Assert.NotNull(ScriptUtils.CallTween(element, "step", 2f, 4f, 0.04f, "e"));
        Assert.Null(ScriptUtils.CallTween(program, "missing", 0f, 1f, 1f));
        Assert.Null(ScriptUtils.CallTween((IScriptElement?)null, "step", 0f, 1f, 1f));
        // The first 0.02 step is half of the 0.04 duration, where the default easing gives 0.75
        // and not 0.5: 0 to 1 yields 0.75, and 2 to 4 yields 2 + 2 * 0.75 = 3.5. The second step
        // records the end values, and the remaining three add nothing.
        host.Step(5, 0.02f);

        Assert.Equal([[0.75f, "p"], [element, 3.5f, "e"], [1f, "p"], [element, 4f, "e"]], Calls.Select(c => c.Select(Rounded).ToArray()));
    }

    [Fact]
    public void UpdateCallsRunEachFrameUntilTheElementIsDestroyed()
    {
        var element = new StubElement("void tick(object e, int n) { ScriptProbe.Keep(\"element\", n); }");
        var program = ScriptUtils.GetProgramForScript("void tick(int n) { ScriptProbe.Keep(\"program\", n); }");

        var tween = ScriptUtils.CallUpdate(program, "tick", 0.1f, 1)!;
        ScriptUtils.CallUpdate(element, "tick", 1f, 2);
        host.Step(2, 0.02f);
        element.IsDestroyed = true;
        host.Step(10, 0.02f);

        // The program ticks for 0.1 seconds at 0.02 a frame, which is five calls; the element adds
        // two before it is destroyed, making seven.
        Assert.Equal(7, Calls.Count);
        Assert.Equal(2, Calls.Count(c => (string)c[0]! == "element"));
        Assert.True(tween.IsComplete());
    }

    [Fact]
    public void ConvertedActionsServeAsTweenCallbacks()
    {
        var runs = new List<string>();
        Assert.Null(ScriptUtils.ConvertTweenCallback(null));
        Tweens.Sequence()
            .AppendInterval(0.04f)
            .AppendCallback(ScriptUtils.ConvertTweenCallback(() => runs.Add("sequence"))!)
            .OnComplete(ScriptUtils.ConvertTweenCallback(() => runs.Add("complete")));
        // Due at 0.02 seconds, this callback comes before the sequence's at 0.04 although it is
        // created last; the sequence completes only after its own callback.
        Tweens.DelayedCall(0.02f, ScriptUtils.ConvertTweenCallback(() => runs.Add("delayed"))!);
        host.Step(10, 0.02f);

        Assert.Equal(["delayed", "sequence", "complete"], runs);
    }

    /// <summary>
    /// Interpolated floats can be off in the last digits, so they are rounded to four places before
    /// the exact comparison; other values pass through unchanged.
    /// </summary>
    private static object? Rounded(object? value) => value is float f ? MathF.Round(f, 4) : value;
}
