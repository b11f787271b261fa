/*
 * Fixes the order and timing rules of SystemUpdater, which in one update runs the registered
 * systems, then the calls delayed by frames, then those delayed by time. The tests register work
 * through its static methods, advance frames with host.Step, and compare the names that
 * RecordingSystem and the callbacks append to the shared calls list. They also cover cancelling
 * and rescheduling by id, failures in callbacks, and the screen size, pause and quit
 * notifications, which are provoked by changing the host's window or player.
 */
using Framework;
using Helm;

namespace Kestrin.Framework.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class SystemUpdaterTests : IDisposable
{
    private readonly FrameworkHost host = new();
    private readonly List<string> calls = [];

    public void Dispose() => host.Dispose();

    [Fact]
    public void SystemsRunInRegistrationOrderThenFrameCallsThenTimeCalls()
    {
        var first = new RecordingSystem("first", calls);
        SystemUpdater.AddSystem(first);
        SystemUpdater.AddSystem(new RecordingSystem("second", calls));
        // Adding a system a second time has no effect: "first" appears once in the step's list,
        // and one removal is enough to stop it.
        SystemUpdater.AddSystem(first);
        // Scheduled before the frame call but run after it, because the kind of delay decides the
        // order, not the order of registration.
        SystemUpdater.CallDelayed(0.01f, () => calls.Add("time"));
        SystemUpdater.CallDelayedFrames(1, () => calls.Add("frame"));

        host.Step(1, 0.02f);

        Assert.Equal(["first", "second", "frame", "time"], calls);
        Assert.False(SystemUpdater.RemoveSystem(new RecordingSystem("stranger", calls)));
        Assert.True(SystemUpdater.RemoveSystem(first));
        calls.Clear();
        host.Step(1, 0.02f);
        Assert.Equal(["second"], calls);
    }

    /// <summary>
    /// Each list is walked from its newest entry to its oldest, so B runs before A, and the whole
    /// frame list still comes before the time list.
    /// </summary>
    [Fact]
    public void DueCallsOfOneListRunNewestFirst()
    {
        SystemUpdater.CallDelayedFrames(1, () => calls.Add("frame A"));
        SystemUpdater.CallDelayedFrames(1, () => calls.Add("frame B"));
        SystemUpdater.CallDelayed(0.01f, () => calls.Add("time A"));
        SystemUpdater.CallDelayed(0.01f, () => calls.Add("time B"));

        host.Step(1, 0.02f);

        Assert.Equal(["frame B", "frame A", "time B", "time A"], calls);
    }

    /// <summary>
    /// Zero, negative and NaN delays all count as no delay. NaN is the delicate one: every ordered
    /// comparison with it is false, so a plain "delay &lt;= 0" test would let it through to the
    /// pending list.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void ANonPositiveDelayRunsInsideTheCall(float delay)
    {
        var ran = 0;
        // long.MinValue is the id for "nothing is pending": the action has already run by the time
        // the call returns.
        Assert.Equal(long.MinValue, SystemUpdater.CallDelayed(delay, () => ran++));
        Assert.Equal(1, ran);
        Assert.Equal(long.MinValue, SystemUpdater.CallDelayedFrames(0, () => ran++));
        Assert.Equal(2, ran);
        Assert.Equal(0, host.Updater!.PendingTimeActions + host.Updater.PendingFrameActions);
    }

    [Fact]
    public void AMissingActionSchedulesNothingAndIdsAreSharedByBothLists()
    {
        Assert.Equal(long.MinValue, SystemUpdater.CallDelayed(1f, null));
        Assert.Equal(long.MinValue, SystemUpdater.CallDelayedFrames(1, null));

        // The first id is 0, so the two null actions above used none up. The sequence 0, 1, 2
        // across both kinds shows one shared counter, which lets a single id name a call in either
        // list.
        Assert.Equal(0, SystemUpdater.CallDelayed(1f, () => { }));
        Assert.Equal(1, SystemUpdater.CallDelayedFrames(3, () => { }));
        Assert.Equal(2, SystemUpdater.CallDelayed(2f, () => { }));
    }

    /// <summary>
    /// A frame delay is counted down when the frame list is walked. Systems run before that walk,
    /// so a one-frame call made by a system is counted in the same update, while one made during
    /// the walk has to wait for the next.
    /// </summary>
    [Fact]
    public void AOneFrameCallFromASystemRunsInTheSameUpdateAndFromADelayedCallInTheNext()
    {
        var system = new RecordingSystem("system", calls);
        system.OnUpdate = () =>
        {
            if (Time.frameCount == 1)
            {
                SystemUpdater.CallDelayedFrames(1, () => calls.Add("from system at " + Time.frameCount));
            }
        };
        SystemUpdater.AddSystem(system);
        // The outer call runs in the walk of frame 1, and the inner one it adds is left for frame
        // 2.
        SystemUpdater.CallDelayedFrames(1, () => SystemUpdater.CallDelayedFrames(1, () => calls.Add("from call at " + Time.frameCount)));
        SystemUpdater.CallDelayedFrames(2, () => calls.Add("two frames at " + Time.frameCount));

        host.Step(3, 0.02f);

        Assert.Contains("from system at 1", calls);
        Assert.Contains("from call at 2", calls);
        Assert.Contains("two frames at 2", calls);
    }

    /// <summary>
    /// The expected frame is the first at which the summed steps reach the delay. For 0.15 at 0.1 a
    /// step, frame 1 gives 0.1, too little, and frame 2 gives 0.2. In rows such as 0.3 at 0.1 the
    /// sum meets the delay exactly, so float rounding must not push the call to the next frame.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.02f, 5)]
    [InlineData(1f, 0.1f, 10)]
    [InlineData(0.5f, 1f / 60f, 30)]
    [InlineData(0.05f, 0.1f, 1)]
    [InlineData(0.15f, 0.1f, 2)]
    [InlineData(0.3f, 0.1f, 3)]
    public void ATimeDelayedCallRunsInTheFirstUpdateThatReachesItsDelay(float delay, float deltaTime, int expectedFrame)
    {
        // Stays at -1 if the call never runs, which no frame number can equal.
        var ranAt = -1;
        SystemUpdater.CallDelayed(delay, () => ranAt = Time.frameCount);

        // Two frames beyond the expected one let a late call record its actual frame and a
        // repeated call overwrite the right one.
        host.Step(expectedFrame + 2, deltaTime);

        Assert.Equal(expectedFrame, ranAt);
    }

    [Fact]
    public void AThrowingCallbackIsLoggedUnderItsCategoryAndTheOthersStillRun()
    {
        host.Log.Expect("system broke");
        host.Log.Expect("call broke");
        var failing = new RecordingSystem("failing", calls) { OnUpdate = () => throw new InvalidOperationException("system broke") };
        SystemUpdater.AddSystem(failing);
        SystemUpdater.AddSystem(new RecordingSystem("healthy", calls));
        // Older than the throwing call below, so in the newest-first walk it comes after the
        // failure and proves that the walk goes on.
        SystemUpdater.CallDelayed(0.01f, () => calls.Add("time before"));
        SystemUpdater.CallDelayed(0.01f, () => throw new InvalidOperationException("call broke"));
        SystemUpdater.CallDelayedFrames(1, () => throw new InvalidOperationException("frame call broke"));

        host.Step(2, 0.02f);

        Assert.Equal(["failing", "healthy", "time before", "failing", "healthy"], calls);
        // The system fails in both frames; each delayed call fails once and is gone.
        var errors = host.Log.Errors.ToList();
        Assert.Contains(errors, e => e.Contains("[SystemUpdater]") && e.Contains(": ISystem.Update\n") && e.Contains("system broke"));
        // The line break after CallDelayed matters: without it the text would also match the
        // CallDelayedFrames entry, whose message contains "call broke" too.
        Assert.Contains(errors, e => e.Contains("[SystemUpdater]") && e.Contains(": CallDelayed\n") && e.Contains("call broke"));
        Assert.Contains(errors, e => e.Contains("[SystemUpdater]") && e.Contains(": CallDelayedFrames\n") && e.Contains("frame call broke"));
        // Two failures of the system, one in each frame, plus one for each of the two delayed
        // calls.
        Assert.Equal(4, errors.Count);
    }

    /// <summary>
    /// The walk goes from newest to oldest, so the order of scheduling decides whether the
    /// cancelling call meets the victim before or after the walk has passed it. Both orders must
    /// drop the victim.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACallCancelledDuringTheWalkNeverRunsAndLeavesBothLists(bool alreadyVisited)
    {
        long victim = 0;
        var cancelResult = false;
        // The closure reads victim when it runs, so the id may be assigned after this call has
        // been scheduled.
        Action cancel = () => cancelResult = SystemUpdater.CancelDelayedAction(victim);
        if (alreadyVisited)
        {
            // Newest first: the two-frame victim has been counted down when the cancelling call runs.
            SystemUpdater.CallDelayedFrames(1, cancel);
            victim = SystemUpdater.CallDelayedFrames(2, () => calls.Add("victim"));
        }
        else
        {
            victim = SystemUpdater.CallDelayedFrames(1, () => calls.Add("victim"));
            // Newer than the victim, so it runs first; the victim is due in the same walk and has
            // to be skipped when its turn comes.
            SystemUpdater.CallDelayedFrames(1, cancel);
        }

        // Sits in the time list and is not due within the four steps of 0.02 s, so its count of 1
        // shows that the cancellation left the other list alone.
        SystemUpdater.CallDelayed(5f, () => calls.Add("other list"));

        host.Step(1, 0.02f);
        Assert.True(cancelResult);
        Assert.Equal(0, host.Updater!.PendingFrameActions);
        Assert.Equal(1, host.Updater.PendingTimeActions);
        // The entry has left the list, so its id no longer matches anything.
        Assert.False(SystemUpdater.CancelDelayedAction(victim));

        host.Step(3, 0.02f);
        Assert.Empty(calls);
    }

    [Fact]
    public void TimeCallsCancelledDuringTheTimeWalkAreRemovedAfterIt()
    {
        // Far from due, and older than the cancelling call, so it is cancelled before the walk
        // reaches it; the pending count of 0 shows the entry itself is gone once the update ends.
        var late = SystemUpdater.CallDelayed(10f, () => calls.Add("late"));
        SystemUpdater.CallDelayed(0.01f, () => calls.Add("cancelled " + SystemUpdater.CancelDelayedAction(late)));

        host.Step(1, 0.02f);

        Assert.Equal(["cancelled True"], calls);
        Assert.Equal(0, host.Updater!.PendingTimeActions);
    }

    [Fact]
    public void CancellingAndRefreshingWorkByIdOnlyOnPendingCalls()
    {
        var ran = new List<string>();
        var frames = SystemUpdater.CallDelayedFrames(5, () => ran.Add("frames"));
        var seconds = SystemUpdater.CallDelayed(5f, () => ran.Add("seconds"));
        // Assigned beforehand because the closure captures the variable before CallDelayedFrames
        // has returned the id.
        long self = 0;
        self = SystemUpdater.CallDelayedFrames(1, () => ran.Add("self cancel " + SystemUpdater.CancelDelayedAction(self)));

        // The overload decides which list is searched: an int reschedules a frame call, a float a
        // time call. The crossed uses below return false even though both ids are pending.
        Assert.True(SystemUpdater.RefreshDelayedAction(frames, 1));
        Assert.True(SystemUpdater.RefreshDelayedAction(seconds, 0.01f));
        Assert.False(SystemUpdater.RefreshDelayedAction(seconds, 1));
        Assert.False(SystemUpdater.RefreshDelayedAction(frames, 1f));
        Assert.False(SystemUpdater.RefreshDelayedAction(long.MinValue, 1f));
        Assert.False(SystemUpdater.CancelDelayedAction(long.MinValue));

        host.Step(1, 0.02f);

        // A call counts as no longer pending while it runs, so cancelling itself fails. It is the
        // newest frame call and runs first, then the older one brought forward from 5 frames to 1,
        // then the time call.
        Assert.Equal(["self cancel False", "frames", "seconds"], ran);
        Assert.False(SystemUpdater.CancelDelayedAction(frames));
        Assert.False(SystemUpdater.RefreshDelayedAction(seconds, 1f));
    }

    [Fact]
    public void TheFirstUpdateAndEachResizeRaiseTheScreenSizeEvent()
    {
        var raised = 0;
        SystemUpdater.OnScreenSizeChanged += () => raised++;

        // The first update raises the event without any resize, and the second, with the size
        // unchanged, does not.
        host.Step(2, 0.02f);
        Assert.Equal(1, raised);

        host.Backend.Window.width = 800;
        host.Step(2, 0.02f);
        Assert.Equal(2, raised);
    }

    [Fact]
    public void PauseReachesSystemsThenListenersWhileFocusReachesOnlyListeners()
    {
        var system = new RecordingSystem("system", calls);
        SystemUpdater.AddSystem(system);
        OnPauseHandler listener = pause => calls.Add("listener " + pause);
        SystemUpdater.OnPauseEvent += listener;
        // Subscribing the same handler twice still gives one call per change, as the expected
        // lists show.
        SystemUpdater.OnPauseEvent += listener;
        host.Step(1, 0.02f);
        calls.Clear();

        host.Backend.Window.focused = false;
        host.Step(1, 0.02f);
        host.Backend.Window.focused = true;
        host.Step(1, 0.02f);
        // Focus changes reach the listener before that frame's system update, and the system's
        // OnPause is not called.
        Assert.Equal(["listener True", "system", "listener False", "system"], calls);

        calls.Clear();
        host.Backend.Window.minimized = true;
        host.Step(1, 0.02f);
        host.Backend.Window.minimized = false;
        host.Step(1, 0.02f);
        // No plain "system" entry follows the minimising step, so systems are not updated while
        // the window is minimised; they resume in the step that restores it.
        Assert.Equal(["system pause True", "listener True", "system pause False", "listener False", "system"], calls);
    }

    [Fact]
    public void QuitReachesSystemsThenQuitListeners()
    {
        SystemUpdater.AddSystem(new RecordingSystem("system", calls));
        SystemUpdater.OnQuitEvent += () => calls.Add("listener quit");
        host.Step(1, 0.02f);
        calls.Clear();

        host.Player.Quit();

        Assert.Equal(["system quit", "listener quit"], calls);
    }

    private sealed class RecordingSystem(string name, List<string> calls) : ISystem
    {
        public Action? OnUpdate { get; set; }

        public void Update()
        {
            // Recorded before OnUpdate is invoked, so an update that throws still leaves its name
            // in the list.
            calls.Add(name);
            OnUpdate?.Invoke();
        }

        public void OnQuit() => calls.Add(name + " quit");

        public void OnPause(bool status) => calls.Add(name + " pause " + status);
    }
}
