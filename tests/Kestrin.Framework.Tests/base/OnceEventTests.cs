/*
 * Describes how OnceEvent queues callbacks and when it runs them at once. WhenReady takes a ready
 * callback and an optional cancel callback; TriggerEvent and CancelEvent each run their own queue
 * and drop the other, and set isDone or isCanceled. Those flags decide whether a later subscriber
 * runs immediately or waits, until ResetEvent clears flags and queues alike. The tests log every
 * call so that order and repetition both show.
 */
using Framework;

namespace Kestrin.Framework.Tests.Base;

public class OnceEventTests
{
    [Fact]
    public void LateSubscriberOfAFiredEventRunsAtOnce()
    {
        var once = new OnceEvent();
        var log = new List<string>();
        once.WhenReady(() => log.Add("first"));
        once.WhenReady(() => log.Add("second"));

        once.TriggerEvent();
        once.WhenReady(() => log.Add("late"));
        Assert.Equal(["first", "second", "late"], log);

        // A second trigger finds the queue empty, so nobody is called twice.
        once.TriggerEvent();
        Assert.Equal(3, log.Count);
        Assert.True(once.isDone);
    }

    [Fact]
    public void CancelCallbacksQueuedBeforeTheTriggerNeverRun()
    {
        var once = new OnceEvent();
        var cancelled = 0;
        once.WhenReady(null, () => cancelled++);
        once.TriggerEvent();
        // The earlier trigger discarded the cancel callback, so this only sets the flag; both
        // flags can be true together.
        once.CancelEvent();

        Assert.Equal(0, cancelled);
        Assert.True(once.isDone && once.isCanceled);
    }

    [Fact]
    public void AfterACancelReadyCallbacksQueueAndCancelCallbacksRunAtOnce()
    {
        var once = new OnceEvent();
        var log = new List<string>();
        once.WhenReady(() => log.Add("dropped"), () => log.Add("cancel"));

        once.CancelEvent();
        // Cancelling does not make the event done: the ready callback waits for the trigger, but
        // the cancel callback runs immediately.
        once.WhenReady(() => log.Add("queued"), () => log.Add("late cancel"));
        Assert.Equal(["cancel", "late cancel"], log);

        once.TriggerEvent();
        Assert.Equal(["cancel", "late cancel", "queued"], log);
    }

    [Fact]
    public void ResetDropsWaitingCallbacksAndMakesTheEventNew()
    {
        var once = new OnceEvent();
        var ran = 0;
        once.WhenReady(() => ran++, () => ran++);
        once.CancelEvent();

        once.ResetEvent();
        // If the next reset kept this callback, the trigger would bring ran to 11 instead of
        // leaving it at 1.
        once.WhenReady(() => ran += 10);
        Assert.False(once.isDone || once.isCanceled);
        Assert.Equal(1, ran);

        once.ResetEvent();
        once.TriggerEvent();
        Assert.Equal(1, ran);
    }

    [Fact]
    public void TypedEventGivesLateSubscribersTheLastArgumentButStoresItLast()
    {
        var once = new OnceEvent<string>();
        var log = new List<string?>();
        once.WhenReady(arg =>
        {
            log.Add(arg);
            // While callbacks run, the event already counts as done but its argument is not stored
            // yet, so a nested subscriber runs at once with default.
            once.WhenReady(inner => log.Add("inner:" + (inner ?? "default")));
        });

        once.TriggerEvent("settings");
        once.WhenReady(log.Add);
        // No queued callback is left to run, yet the stored argument changes, and the next late
        // subscriber receives "again".
        once.TriggerEvent("again");
        once.WhenReady(log.Add);

        Assert.Equal(["settings", "inner:default", "settings", "again"], log);
    }
}
