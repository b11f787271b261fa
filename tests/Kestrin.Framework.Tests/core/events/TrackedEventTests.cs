/*
 * Exercises the tracked event family: plain events with up to three arguments, coroutine events
 * that run their listeners in turn or together, and input collectors that combine bool answers.
 * Tests create an event, register listeners that append to the shared calls list, invoke it, and
 * compare that list or the recorded console lines with exact expectations. Coroutine listeners
 * start inside InvokeEvent and move on through host.Step, so their tests count frames. The logging
 * switches are static, so the constructor and Dispose both turn them off.
 */
using System.Collections;
using Framework.TrackedEvents;
using Helm;
using Kestrin.Framework.Tests.Core.Logging;

namespace Kestrin.Framework.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another. The switches, the log handler and the
/// frame counter are static, so a test running alongside could change them midway.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class TrackedEventTests : IDisposable
{
    private readonly FrameworkHost host = new();
    private readonly RecordingConsole console = new();
    private readonly List<string> calls = [];

    public TrackedEventTests()
    {
        HelmLog.Handler = console;
        trackedEventUtility.logInvokeEventCalls = false;
        trackedEventUtility.logRegistrationErrors = false;
    }

    public void Dispose()
    {
        trackedEventUtility.logInvokeEventCalls = false;
        trackedEventUtility.logRegistrationErrors = false;
        host.Dispose();
    }

    private IEnumerable<string> Traces => console.Lines.Where(l => l.Type == LogType.Log).Select(l => l.Text);

    private IEnumerable<string> Errors => console.Lines.Where(l => l.Type == LogType.Error).Select(l => l.Text);

    private void Listen() => calls.Add("listen");

    private void Listen(int value) => calls.Add("listen " + value);

    private void Listen(int a, string b) => calls.Add("listen " + a + b);

    private void Listen(int a, string b, bool c) => calls.Add("listen " + a + b + c);

    private IEnumerator Routine()
    {
        calls.Add("routine");
        yield break;
    }

    private bool Answer()
    {
        calls.Add("answer");
        return true;
    }

    /// <summary>Per kind: register twice, remove twice, invoke; the count of calls the invocation made.</summary>
    public static TheoryData<string> Kinds => ["plain", "plain1", "plain2", "plain3", "async", "synchro", "collector"];

    /// <summary>
    /// Returns the length of calls, not a count of its own, so a caller must clear the list before
    /// a second use.
    /// </summary>
    private int RegisterTwiceRemoveTwiceAndCount(string kind, bool removeBeforeInvoking)
    {
        // The lambdas capture the local event variable because += and -= assign back to it.
        // Passing a value such as the collector as an argument would change only a copy.
        void Twice(Action register, Action remove)
        {
            register();
            register();
            if (removeBeforeInvoking)
            {
                remove();
                remove();
            }
        }

        var updater = host.Updater!;
        switch (kind)
        {
            case "plain":
                var e0 = new trackedEvent("Src", "Evt");
                Twice(() => e0 += Listen, () => e0 -= Listen);
                e0.InvokeEvent();
                break;
            case "plain1":
                var e1 = new trackedEvent<int>("Src", "Evt");
                Twice(() => e1 += Listen, () => e1 -= Listen);
                e1.InvokeEvent(1);
                break;
            case "plain2":
                var e2 = new trackedEvent<int, string>("Src", "Evt");
                Twice(() => e2 += Listen, () => e2 -= Listen);
                e2.InvokeEvent(1, "a");
                break;
            case "plain3":
                var e3 = new trackedEvent<int, string, bool>("Src", "Evt");
                Twice(() => e3 += Listen, () => e3 -= Listen);
                e3.InvokeEvent(1, "a", true);
                break;
            case "async":
                var ea = new trackedEventAsync("Src", "Evt");
                Twice(() => ea += Routine, () => ea -= Routine);
                // No host.Step follows, so the expected count of 1 holds only if InvokeEvent
                // itself advances the iterator to its first statement.
                ea.InvokeEvent(updater);
                break;
            case "synchro":
                var es = new trackedEventSynchro("Src", "Evt");
                Twice(() => es += Routine, () => es -= Routine);
                es.InvokeEvent(updater);
                break;
            default:
                var collector = new trackedInputCollector("Src", "Evt", InputCollectorType.Any);
                Twice(() => collector += Answer, () => collector -= Answer);
                collector.Collect();
                break;
        }

        return calls.Count;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ASecondRegistrationKeepsOneEntryAndReportsItOnlyWhenAsked(string kind)
    {
        Assert.Equal(1, RegisterTwiceRemoveTwiceAndCount(kind, removeBeforeInvoking: false));
        Assert.Empty(Errors);

        calls.Clear();
        trackedEventUtility.logRegistrationErrors = true;
        Assert.Equal(0, RegisterTwiceRemoveTwiceAndCount(kind, removeBeforeInvoking: true));

        var function = kind is "async" or "synchro" ? nameof(Routine) : kind == "collector" ? nameof(Answer) : nameof(Listen);
        // Two registrations and two removals give just two lines, because the first of each pair
        // succeeds quietly.
        Assert.Equal(
            [function + " is already subscribed from Src.Evt", function + " is already unsubscribed from Src.Evt"],
            Errors);
    }

    /// <summary>
    /// With no listener, the invocation still stores the flag and the argument, yet writes no trace
    /// even under FORCE_SHOW.
    /// </summary>
    [Fact]
    public void InvokingWithoutListenersStillMarksTheEventSoLaterReadersRunAtOnce()
    {
        var evt = new trackedEvent<int>("Src", "Evt");
        evt.InvokeEvent(7, LogLevel.FORCE_SHOW);

        Assert.True(evt.wasInvoked);
        Assert.Equal(7, evt.lastArg);
        Assert.Empty(console.Lines);

        // The event has already run, so WhenReady calls Listen immediately with the stored 7. It
        // queues nothing, so invoking with 8 adds no call.
        evt.WhenReady(Listen);
        Assert.Equal(["listen 7"], calls);
        evt.InvokeEvent(8);
        Assert.Single(calls);
    }

    /// <summary>
    /// One-shots skip the duplicate check that += applies. Two RegisterOnce calls plus a WhenReady
    /// on an event not yet invoked queue three entries; the first invocation uses them up and the
    /// second adds nothing. The null registration is accepted and adds no call.
    /// </summary>
    [Fact]
    public void OneShotListenersRunAtTheNextInvocationOnlyAndMayStandTwice()
    {
        var evt = new trackedEvent("Src", "Evt");
        evt.RegisterOnce(Listen);
        evt.RegisterOnce(Listen);
        evt.WhenReady(Listen);
        evt.RegisterOnce(null);

        evt.InvokeEvent();
        evt.InvokeEvent();

        Assert.Equal(3, calls.Count);
        evt.WhenReady(Listen);
        Assert.Equal(4, calls.Count);
    }

    /// <summary>
    /// Persistent listeners run before the one-shot queue is taken. In the first invocation the
    /// persistent one queues its entry behind "once", so both run, while the entry that "once" adds
    /// comes too late and waits. In the second, that waiting entry stands ahead of the one the
    /// persistent listener has just added.
    /// </summary>
    [Fact]
    public void AOneShotAddedByAPersistentListenerRunsNowOneAddedByAOneShotWaits()
    {
        var evt = new trackedEvent("Src", "Evt");
        evt += () => evt.RegisterOnce(() => calls.Add("added by persistent"));
        evt.RegisterOnce(() =>
        {
            calls.Add("once");
            evt.RegisterOnce(() => calls.Add("added by once"));
        });

        evt.InvokeEvent();
        Assert.Equal(["once", "added by persistent"], calls);

        calls.Clear();
        evt.InvokeEvent();
        Assert.Equal(["added by once", "added by persistent"], calls);
    }

    /// <summary>
    /// Changes made by a listener count from the next invocation. The first walk still calls
    /// second, although it was removed, and skips Listen, although it was added. In the second
    /// walk, repeating the removal and the registration changes nothing.
    /// </summary>
    [Fact]
    public void AWalkUsesTheListAsItStoodWhenItBegan()
    {
        var evt = new trackedEvent<int>("Src", "Evt");
        Action<int> second = v => calls.Add("second");
        evt += v =>
        {
            calls.Add("first");
            evt -= second;
            evt += Listen;
        };
        evt += second;

        evt.InvokeEvent(1);
        Assert.Equal(["first", "second"], calls);

        calls.Clear();
        evt.InvokeEvent(2);
        Assert.Equal(["first", "listen 2"], calls);
    }

    /// <summary>
    /// The exception leaves InvokeEvent, so neither Listen, which stands after the thrower, nor the
    /// one-shot is reached. The one-shot stays queued and runs after the persistent listeners next
    /// time.
    /// </summary>
    [Fact]
    public void AThrowingPersistentListenerStopsTheWalkAndKeepsTheOneShotsForNextTime()
    {
        var evt = new trackedEvent("Src", "Evt");
        var fail = true;
        evt += () =>
        {
            if (fail)
            {
                throw new InvalidOperationException("boom");
            }
        };
        evt += Listen;
        evt.RegisterOnce(() => calls.Add("once"));

        Assert.Throws<InvalidOperationException>(() => evt.InvokeEvent());
        Assert.Empty(calls);

        fail = false;
        evt.InvokeEvent();
        Assert.Equal(["listen", "once"], calls);
    }

    /// <summary>
    /// FORCE_SHOW and FORCE_HIDE override the switch, while DEFAULT follows it. The undefined level
    /// 9 writes nothing even with the switch on. The listener runs once in every case.
    /// </summary>
    [Theory]
    [InlineData(false, LogLevel.DEFAULT, false)]
    [InlineData(false, LogLevel.FORCE_SHOW, true)]
    [InlineData(false, LogLevel.FORCE_HIDE, false)]
    [InlineData(true, LogLevel.DEFAULT, true)]
    [InlineData(true, LogLevel.FORCE_HIDE, false)]
    [InlineData(true, (LogLevel)9, false)]
    public void TheLevelAndTheSwitchDecideWhetherATraceIsWritten(bool logCalls, LogLevel level, bool written)
    {
        trackedEventUtility.logInvokeEventCalls = logCalls;
        var evt = new trackedEvent("Src", "Evt");
        evt += Listen;

        evt.InvokeEvent(level);

        Assert.Equal(written, Traces.Any());
        Assert.Equal(written, trackedEventUtility.ShouldLogEvent("other", "names", level));
        Assert.Single(calls);
    }

    /// <summary>
    /// The total adds persistent listeners and waiting one-shots, 2 + 1 = 3, before the one-shots
    /// are used up; the second invocation counts 2. An owner is listed once per listener, hence
    /// OwnerA twice.
    /// </summary>
    [Fact]
    public void TheTraceCountsAndNamesPersistentThenOneShotOwners()
    {
        var evt = new trackedEvent("Player", "Scored");
        var a = new OwnerA(calls);
        evt += a.First;
        evt += a.Second;
        evt.RegisterOnce(new OwnerB(calls).Only);

        evt.InvokeEvent(LogLevel.FORCE_SHOW);
        evt.InvokeEvent(LogLevel.FORCE_SHOW);

        Assert.Equal(
            [
                "[TrackerEvent]: Player.Scored.InvokeEvent(showDebug=true) - 3 subscribed(OwnerA, OwnerA, OwnerB)",
                "[TrackerEvent]: Player.Scored.InvokeEvent(showDebug=true) - 2 subscribed(OwnerA, OwnerA)",
            ],
            Traces);
    }

    /// <summary>
    /// Pins the exact trace text for each event shape. A null argument prints as nothing, a bool as
    /// "True", and the collector's line leaves out its argument 5.
    /// </summary>
    [Fact]
    public void TraceLinesShowTheArgumentsAndALambdaByTheClassItWasWrittenIn()
    {
        trackedEventUtility.logInvokeEventCalls = true;
        var one = new trackedEvent<string?>("S", "One");
        var two = new trackedEvent<int, string>("S", "Two");
        var three = new trackedEvent<int, string?, bool>("S", "Three");
        var asyncEvent = new trackedEventAsync<int, string>("S", "Async");
        var synchro = new trackedEventSynchro<int>("S", "Synchro");
        var collector = new trackedInputCollector<int>("S", "Ask", InputCollectorType.EveryOne);
        one += v => { };
        two += (a, b) => { };
        three += (a, b, c) => { };
        asyncEvent += (a, b) => Routine();
        synchro += a => Routine();
        collector += a => true;

        one.InvokeEvent(null);
        two.InvokeEvent(1, "x");
        three.InvokeEvent(2, null, true);
        asyncEvent.InvokeEvent(host.Updater!, 3, "y");
        synchro.InvokeEvent(host.Updater!, 4);
        collector.Collect(5);

        Assert.Equal(
            [
                "[TrackerEvent]: S.One.InvokeEvent(, showDebug=true) - 1 subscribed(TrackedEventTests)",
                "[TrackerEvent]: S.Two.InvokeEvent(1, x, showDebug=true) - 1 subscribed(TrackedEventTests)",
                "[TrackerEvent]: S.Three.InvokeEvent(2, , True, showDebug=true) - 1 subscribed(TrackedEventTests)",
                "[TrackerEvent]: S.Async.InvokeEventAsync(3, y, showDebug=true) - 1 subscribed(TrackedEventTests)",
                "[TrackerEvent]: S.Synchro.InvokeEventTrackedSynchro(4, showDebug=true) - 1 subscribed(TrackedEventTests)",
                "[TrackerEvent]: S.Ask.Collect(showDebug=true) - 1 subscribed(TrackedEventTests)",
            ],
            Traces);
    }

    /// <summary>
    /// On an event that has run, the task is already complete with the stored argument. On a fresh
    /// one, passing frames do not complete it; it takes an invocation, checked here one frame
    /// later.
    /// </summary>
    [Fact]
    public async Task WaitUntilCompletesWithTheArgumentAtOnceOrAfterTheFirstInvocation()
    {
        var done = new trackedEvent<int>("Src", "Evt");
        done.InvokeEvent(5);
        var ready = done.WaitUntil();
        Assert.True(ready.IsCompletedSuccessfully);
        Assert.Equal(5, await ready);

        var fresh = new trackedEvent<int>("Src", "Evt");
        var waiting = fresh.WaitUntil();
        host.Step(3, 0.02f);
        Assert.False(waiting.IsCompleted);

        fresh.InvokeEvent(9);
        host.Step(1, 0.02f);
        Assert.True(waiting.IsCompletedSuccessfully);
        Assert.Equal(9, await waiting);
    }

    /// <summary>
    /// One frame passes per yield, so a routine started in frame f with 3 ends in f + 3. With 0,
    /// start and end fall in the same frame.
    /// </summary>
    private IEnumerator Frames(string name, int frames)
    {
        calls.Add(name + " start " + Time.frameCount);
        for (var i = 0; i < frames; i++)
        {
            yield return null;
        }

        calls.Add(name + " end " + Time.frameCount);
    }

    /// <summary>
    /// Each following stage starts one frame after the previous one ends. Counted from the invoking
    /// frame, L1 takes 0 to 3, L2 takes 4 to 7 and the end callback comes at 8, within the ten
    /// steps.
    /// </summary>
    [Fact]
    public void AnAsynchronousEventRunsItsListenersOneAfterAnother()
    {
        var evt = new trackedEventAsync("Src", "Evt");
        evt += () => Frames("L1", 3);
        evt += () => Frames("L2", 3);

        var frame = Time.frameCount;
        evt.InvokeEvent(host.Updater!, () => calls.Add("end " + Time.frameCount));
        host.Step(10, 0.02f);

        Assert.Equal(
            [
                "L1 start " + frame, "L1 end " + (frame + 3), "L2 start " + (frame + 4), "L2 end " + (frame + 7),
                "end " + (frame + 8),
            ],
            calls);
    }

    [Fact]
    public void AnAsynchronousEventCallsItsEndAtOnceWithoutListenersAndNeverOnADestroyedHost()
    {
        var evt = new trackedEventAsync<int>("Src", "Evt");
        evt.InvokeEvent(host.Updater!, 1, () => calls.Add("end"));
        Assert.Equal(["end"], calls);

        evt += v => Frames("L" + v, 1);
        var other = new SceneObject("host").AddComponent<RoutineHost>();
        // On a destroyed host the invocation logs one error and calls neither the listener nor the
        // end callback, so calls keeps its single earlier "end". A null host throws instead.
        HelmObject.DestroyImmediate(other.sceneObject);
        evt.InvokeEvent(other, 2, () => calls.Add("end"));
        host.Step(3, 0.02f);

        Assert.Equal(["end"], calls);
        Assert.Single(Errors);
        Assert.Throws<ArgumentNullException>(() => evt.InvokeEvent(null!, 3));
    }

    /// <summary>
    /// Unlike the plain event's walk, this one sees changes to the list, so a listener added while
    /// it runs is still reached before the end callback.
    /// </summary>
    [Fact]
    public void AListenerAddedDuringAnAsynchronousWalkRunsInTheSameInvocation()
    {
        var evt = new trackedEventAsync("Src", "Evt");
        evt += () =>
        {
            evt += () => Frames("late", 0);
            return Frames("first", 1);
        };

        evt.InvokeEvent(host.Updater!, () => calls.Add("end"));
        host.Step(5, 0.02f);

        Assert.Equal(["first start", "first end", "late start", "late end", "end"], calls.Select(c => string.Join(' ', c.Split(' ').Take(2))));
    }

    /// <summary>
    /// Both listeners start in the invoking frame, and the end comes one frame after the slower
    /// one: 4 + 1 = 5. The second invocation begins a frame later, while the first is still
    /// running, so it ends at 6.
    /// </summary>
    [Fact]
    public void ASynchronisedEventStartsEveryListenerTogetherAndEndsWhenTheLastIsDone()
    {
        var evt = new trackedEventSynchro("Src", "Evt");
        evt += () => Frames("L1", 2);
        evt += () => Frames("L2", 4);

        var frame = Time.frameCount;
        evt.InvokeEvent(host.Updater!, () => calls.Add("end A " + Time.frameCount));
        host.Step(1, 0.02f);
        evt.InvokeEvent(host.Updater!, () => calls.Add("end B " + Time.frameCount));
        host.Step(8, 0.02f);

        Assert.Equal(["L1 start " + frame, "L2 start " + frame], calls.Take(2));
        Assert.Contains("end A " + (frame + 5), calls);
        Assert.Contains("end B " + (frame + 6), calls);
        // Each invocation counts down its own entry, so overlapping runs do not end each other.
        // Finished entries stay in the dictionary at 0.
        Assert.Equal(new Dictionary<int, int> { [0] = 0, [1] = 0 }, evt.leftForID);

        var empty = new trackedEventSynchro<int>("Src", "Empty");
        empty.InvokeEvent(host.Updater!, 1, () => calls.Add("empty end"));
        Assert.Equal("empty end", calls[^1]);
    }

    /// <summary>
    /// EveryOne needs all answers to be true and Any needs one, but without listeners both give
    /// false. The undefined type 5 gives the same result as Any for false, true.
    /// </summary>
    [Theory]
    [InlineData(InputCollectorType.Any, new bool[0], false)]
    [InlineData(InputCollectorType.EveryOne, new bool[0], false)]
    [InlineData(InputCollectorType.EveryOne, new[] { true, true }, true)]
    [InlineData(InputCollectorType.EveryOne, new[] { true, false }, false)]
    [InlineData(InputCollectorType.EveryOne, new[] { false, true }, false)]
    [InlineData(InputCollectorType.Any, new[] { false, true }, true)]
    [InlineData(InputCollectorType.Any, new[] { true, false }, true)]
    [InlineData(InputCollectorType.Any, new[] { false, false }, false)]
    [InlineData((InputCollectorType)5, new[] { false, true }, true)]
    public void ACollectorAsksEveryListenerAndCombinesByItsType(InputCollectorType type, bool[] answers, bool expected)
    {
        var collector = new trackedInputCollector<string>("Src", "Ask", type);
        var asked = new List<string>();
        foreach (var answer in answers)
        {
            // Each pass creates a delegate with its own captured answer, so two listeners that
            // both return true are not dropped as duplicates.
            collector += q =>
            {
                asked.Add(q);
                return answer;
            };
        }

        Assert.Equal(expected, collector.Collect("q"));
        // Every listener is asked even when the first answer already settles the result, as with
        // Any and true, false.
        Assert.Equal(answers.Length, asked.Count);
    }

    /// <summary>
    /// Assignment copies the collector, and += on the copy leaves the original without listeners.
    /// The original therefore returns false without calling Answer, and the one recorded call comes
    /// from the copy.
    /// </summary>
    [Fact]
    public void ACollectorIsAValueSoACopyKeepsItsOwnListeners()
    {
        var original = new trackedInputCollector("Src", "Ask", InputCollectorType.Any);
        var copy = original;
        copy += Answer;

        Assert.False(original.Collect());
        Assert.True(copy.Collect());
        Assert.Single(calls);

        copy -= Answer;
        Assert.False(copy.Collect());
    }

    [Fact]
    public void APlainInvocationWithoutATraceAllocatesNothing()
    {
        var evt = new trackedEvent<int>("Src", "Evt");
        var total = 0;
        evt += v => total += v;
        // Runs once before measuring, so one-time costs of the first call are not counted.
        evt.InvokeEvent(1);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            evt.InvokeEvent(1);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(101, total);
    }

    /// <summary>
    /// Each use of first.First makes a new delegate, so a match rests on equal method and equal
    /// target, not on the same object. Changing either the instance or the method breaks the match.
    /// </summary>
    [Fact]
    public void IsRegisteredComparesFunctionAndTarget()
    {
        var first = new OwnerA(calls);
        var second = new OwnerA(calls);
        Action[] list = [first.First];

        Assert.True(trackedEventUtility.IsRegistered(list, first.First));
        Assert.False(trackedEventUtility.IsRegistered(list, second.First));
        Assert.False(trackedEventUtility.IsRegistered(list, first.Second));
        Assert.False(trackedEventUtility.IsRegistered(Array.Empty<Func<bool>>(), Answer));
    }

    private sealed class OwnerA(List<string> calls)
    {
        public void First() => calls.Add("A.First");

        public void Second() => calls.Add("A.Second");
    }

    private sealed class OwnerB(List<string> calls)
    {
        public void Only() => calls.Add("B.Only");
    }

    private sealed class RoutineHost : Behaviour
    {
    }
}
