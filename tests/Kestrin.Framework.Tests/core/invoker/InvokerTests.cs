/*
 * Exercises Invoker, which runs callbacks after a delay in game time, and InvokerComponent, which
 * keeps one pending call per scene object. Tests schedule callbacks that append to calls, move the
 * clock with Step and compare what ran. Invoker.GetInstances lists the invokers that still have
 * pending calls, so it shows when one is finished, killed or scheduled again. That list and the
 * numbering are static, and the expected numbers need the count to start at zero in each test.
 */
using Framework;
using Helm;
using Kestrin.Framework.Tests.Core.Startup;

namespace Kestrin.Framework.Tests.Core.Invokers;

[Collection(StaticStateCollection.Name)]
public sealed class InvokerTests : CoreTestBase
{
    private readonly List<string> calls = [];

    /// <summary>
    /// The loop takes numbers 0 to 6, so the next invoker gets 7 and the one after it 8, whether
    /// named or not. A null or empty owner gives the short form, and ToString turns null into an
    /// empty string.
    /// </summary>
    [Theory]
    [InlineData(null, "Invoker_7")]
    [InlineData("", "Invoker_7")]
    [InlineData("TimerModel_FreeChest", "Invoker-TimerModel_FreeChest-7")]
    public void InvokersAreNumberedInTurnAndNamedAfterTheirOwner(string? owner, string uid)
    {
        for (var i = 0; i < 7; i++)
        {
            _ = new Invoker();
        }

        var invoker = new Invoker(owner);

        Assert.Equal(uid, invoker.GetUID());
        Assert.Equal(owner ?? string.Empty, invoker.ToString());
        Assert.Equal("Invoker_8", new Invoker().GetUID());
    }

    /// <summary>
    /// The barrier releases the threads together so that they compete for numbers. 8 * 20,000 gives
    /// 160,000 distinct ids, and the next being Invoker_160000 shows that none was skipped.
    /// </summary>
    [Fact]
    public void InvokersMadeOnSeveralThreadsAtOnceGetDistinctNumbers()
    {
        const int threads = 8;
        const int perThread = 20_000;
        var uids = new string[threads][];
        using var start = new Barrier(threads);
        var makers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            var mine = new string[perThread];
            start.SignalAndWait();
            for (var i = 0; i < perThread; i++)
            {
                mine[i] = new Invoker().GetUID();
            }

            // Each thread fills only its own slot, and the slots are read after Join, so the array
            // needs no lock.
            uids[t] = mine;
        })).ToArray();

        foreach (var maker in makers)
        {
            maker.Start();
        }

        foreach (var maker in makers)
        {
            maker.Join();
        }

        Assert.Equal(threads * perThread, uids.SelectMany(u => u).Distinct().Count());
        Assert.Equal("Invoker_" + (threads * perThread), new Invoker().GetUID());
    }

    /// <summary>
    /// The text is passed as an argument and fixed at scheduling, so "first" is printed although
    /// label changes before the call runs.
    /// </summary>
    [Fact]
    public void CallsRunAfterTheirDelayInGameTimeWithTheArgumentsTakenWhenScheduled()
    {
        var invoker = new Invoker("owner");
        var label = "first";
        invoker.Invoke(2f, (string text, int n, bool flag) => calls.Add(text + n + flag), label, 3, true);
        invoker.Invoke(0.5f, () => calls.Add("early"));
        label = "changed";

        Step(1, 0.25f);
        Assert.Empty(calls);
        Assert.Equal([invoker], Invoker.GetInstances());

        Step(1, 0.25f);
        Assert.Equal(["early"], calls);

        // At half scale a one-second step adds 0.5 of game time. From 0.5, two steps reach 1.5,
        // short of the delay of 2, and the third reaches it.
        SetTimeScale(0.5f);
        Step(2, 1f);
        Assert.Equal(["early"], calls);

        Step(1, 1f);
        Assert.Equal(["early", "first3True"], calls);
        Assert.Empty(Invoker.GetInstances());
        Assert.Equal("changed", label);
    }

    /// <summary>
    /// The five paused seconds count for neither call, so both still need their full second after
    /// the resume.
    /// </summary>
    [Fact]
    public void ACallScheduledWhilePausedWaitsForResume()
    {
        var invoker = new Invoker();
        invoker.Invoke(1f, () => calls.Add("before"));
        invoker.Pause();
        invoker.Invoke(1f, () => calls.Add("while paused"));

        Step(5, 1f);
        Assert.Empty(calls);
        Assert.True(invoker.isPaused);

        invoker.ChangePauseStatus(false);
        Step(1, 1f);

        Assert.False(invoker.isPaused);
        Assert.Equal(["before", "while paused"], calls);
    }

    [Fact]
    public void KillAllDropsEveryCallAndALaterInvokeListsTheInvokerAgain()
    {
        var invoker = new Invoker();
        invoker.Invoke(1f, () => calls.Add("a"));
        invoker.Invoke(2f, () => calls.Add("b"));

        invoker.KillAll();
        Step(3, 1f);

        Assert.Empty(calls);
        Assert.Empty(Invoker.GetInstances());

        invoker.Invoke(1f, () => calls.Add("c"));
        Assert.Equal([invoker], Invoker.GetInstances());
        Step(1, 1f);
        Assert.Equal(["c"], calls);
    }

    /// <summary>
    /// Completion follows the order of scheduling, not of delay: a (3), b (1), c (2). The later
    /// five seconds pass the longest delay and show that nothing runs twice.
    /// </summary>
    [Fact]
    public void CompleteAllRunsEachPendingCallOnceInOrderBeforeReturning()
    {
        var invoker = new Invoker();
        invoker.Invoke(3f, () => calls.Add("a"));
        invoker.Invoke(1f, () => calls.Add("b"));
        invoker.Invoke(2f, () => calls.Add("c"));

        invoker.CompleteAll();

        Assert.Equal(["a", "b", "c"], calls);
        Assert.Empty(Invoker.GetInstances());
        Step(5, 1f);
        Assert.Equal(3, calls.Count);
        Assert.DoesNotContain(Texts, t => t.Contains("invoker", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// The call added during CompleteAll is neither completed with the others nor dropped; it waits
    /// out its own second.
    /// </summary>
    [Fact]
    public void ACallScheduledByACompletedCallbackSurvivesCompleteAll()
    {
        var invoker = new Invoker();
        invoker.Invoke(5f, () => invoker.Invoke(1f, () => calls.Add("rescheduled")));

        invoker.CompleteAll();
        Assert.Equal([invoker], Invoker.GetInstances());
        Step(1, 1f);

        Assert.Equal(["rescheduled"], calls);
        Assert.DoesNotContain(Texts, t => t.Contains("Unexpected invoker", StringComparison.Ordinal));
    }

    [Fact]
    public void ResetKillsTheCallsOfEveryInvoker()
    {
        new Invoker("a").Invoke(1f, () => calls.Add("a"));
        new Invoker("b").Invoke(1f, () => calls.Add("b"));

        Assert.Equal(2, Invoker.GetInstances().Length);
        Invoker.Reset();
        Step(2, 1f);

        Assert.Empty(calls);
        Assert.Empty(Invoker.GetInstances());
    }

    /// <summary>
    /// The second call replaces the first at 0.5, before it was due at 1, and runs at 1.5. The same
    /// component is reused.
    /// </summary>
    [Fact]
    public void TheComponentKeepsOnlyTheLastCallOfItsObject()
    {
        var target = new SceneObject("Label");

        var first = InvokerComponent.Invoke(target, 1f, () => calls.Add("first"));
        Step(1, 0.5f);
        var second = InvokerComponent.Invoke(target, 1f, () => calls.Add("second"));
        Step(3, 0.5f);

        Assert.Same(first, second);
        Assert.Equal(["second"], calls);
    }

    [Fact]
    public void TheComponentPassesItsParametersAndCancelAllDropsThePendingCall()
    {
        var target = new SceneObject("Label");
        InvokerComponent.Invoke(target, 1f, p => calls.Add(string.Join(",", p!)), [1, "two"]);
        Step(2, 1f);
        Assert.Equal(["1,two"], calls);

        InvokerComponent.Invoke(target, 1f, () => calls.Add("cancelled"));
        InvokerComponent.CancelAll(target);
        InvokerComponent.CancelAll(null);
        Step(2, 1f);

        Assert.Equal(["1,two"], calls);
    }

    /// <summary>
    /// An inactive object gets no component at all, so activating it later cannot release a call,
    /// even with a delay of 0.
    /// </summary>
    [Fact]
    public void AnInactiveOrMissingObjectGetsNoCall()
    {
        var inactive = new SceneObject("Hidden");
        inactive.SetActive(false);

        Assert.Null(InvokerComponent.Invoke(inactive, 0f, () => calls.Add("inactive")));
        Assert.Null(InvokerComponent.Invoke(null, 0f, () => calls.Add("missing")));
        InvokerComponent.Invoke(inactive, 0f, _ => calls.Add("with parameters"), null);
        inactive.SetActive(true);
        Step(3, 1f);

        Assert.Empty(calls);
        Assert.Null(inactive.GetComponent<InvokerComponent>());
    }

    private static void SetTimeScale(float scale) => Helm.Time.timeScale = scale;
}
