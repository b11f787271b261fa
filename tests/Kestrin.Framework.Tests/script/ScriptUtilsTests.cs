/*
 * Exercises the ScriptUtils helpers against a live FrameworkHost: delayed calls, main-thread
 * dispatch, timed waits, type lookup by name and component access by type name. Callbacks append
 * to the shared calls list, so its contents show both whether something ran and in what order.
 * Tests queue work first, then advance frames with host.Step(frames, deltaTime), and compare the
 * list before and after to tell immediate calls from deferred ones. xUnit builds a new instance
 * for each test, so host, clock and list start afresh, and Dispose ends the host.
 */
using Framework;
using Helm;

namespace Kestrin.Framework.Tests;

/// <summary>
/// The tests work on static framework state, and xUnit does not run the tests of one collection in
/// parallel, so they cannot disturb each other's host.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class ScriptUtilsTests : IDisposable
{
    /// <summary>
    /// Limits how long a test waits for a helper thread: a stuck thread makes Join return false and
    /// fails the assertion instead of hanging the run.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);
    private readonly FrameworkHost host = new();
    private readonly List<string> calls = [];

    public void Dispose() => host.Dispose();

    [Fact]
    public void PlainCallsGoThroughTheUpdater()
    {
        // A delay of zero runs the action inside the call, so there is nothing left to refresh or
        // cancel and the handle is InvalidCall. A null action gives the same handle.
        Assert.Equal(ScriptUtils.InvalidCall, ScriptUtils.CallDelayed(0f, () => calls.Add("now")));
        Assert.Equal(["now"], calls);
        Assert.Equal(ScriptUtils.InvalidCall, ScriptUtils.CallNextFrame(null));

        var frame = ScriptUtils.CallNextFrame(() => calls.Add("next frame"));
        var seconds = ScriptUtils.CallDelayed(1f, () => calls.Add("seconds"));
        // Only the timed call can be rescheduled; a next-frame call has no delay to change.
        // Shortening the 1 s delay to 0.01 s lets the single 0.02 s frame below run it.
        Assert.False(ScriptUtils.RefreshDelayedAction(frame, 0.5f));
        Assert.True(ScriptUtils.RefreshDelayedAction(seconds, 0.01f));
        Assert.False(ScriptUtils.CancelDelayedAction(ScriptUtils.InvalidCall));
        Assert.False(ScriptUtils.RefreshDelayedAction(ScriptUtils.InvalidCall, 1f));

        host.Step(1, 0.02f);
        Assert.Equal(["now", "next frame", "seconds"], calls);
    }

    [Fact]
    public void CallMainThreadRunsAtOnceOnTheMainThreadAndLaterFromAWorker()
    {
        ScriptUtils.CallMainThread(() => calls.Add("main"));
        Assert.Equal(["main"], calls);
        Assert.NotNull(Loom.Current);

        var worker = new Thread(() => ScriptUtils.CallMainThread(() => calls.Add("from worker")));
        worker.Start();
        // Joining before the check proves the worker has already made its call, so the list still
        // holding only "main" means the action was queued, not merely late.
        Assert.True(worker.Join(Bound));
        Assert.Equal(["main"], calls);

        host.Step(1, 0.02f);
        Assert.Equal(["main", "from worker"], calls);
    }

    [Fact]
    public void TheMainThreadHandedOverByTheStartUpsThreadRunsCallsAtOnce()
    {
        // The start-up built on another thread, which took the class first; the frames' thread takes it over after.
        var builder = new Thread(() =>
        {
            // Makes the builder thread the main thread for ScriptUtils, so its own call runs at
            // once while the test thread's next call is queued.
            ScriptUtils.TakeMainThread();
            ScriptUtils.CallMainThread(() => calls.Add("while building"));
        });
        builder.Start();
        Assert.True(builder.Join(Bound));
        ScriptUtils.CallMainThread(() => calls.Add("queued"));
        Assert.Equal(["while building"], calls);

        // The handover changes how later calls run but does not flush the queue: "at once"
        // overtakes "queued", which waits for the next frame.
        SystemCore.TakeMainThread();
        ScriptUtils.CallMainThread(() => calls.Add("at once"));
        Assert.Equal(["while building", "at once"], calls);

        host.Step(1, 0.02f);
        Assert.Equal(["while building", "at once", "queued"], calls);
    }

    /// <summary>
    /// Reaching the timeout is enough, it need not be passed: 1 s at 0.1 s a frame gives up on
    /// frame 10. A timeout of 0 gives up on frame 0, inside the call itself.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.1f, 10)]
    [InlineData(0.5f, 1f / 60f, 30)]
    [InlineData(0f, 0.1f, 0)]
    public void WaitWithTimeoutGivesUpOnceTheFrameTimesReachTheTimeout(float timeout, float deltaTime, int expectedFrame)
    {
        var checks = 0;
        var timedOutAt = -1;

        ScriptUtils.WaitWithTimeout(timeout, () => { checks++; return false; }, () => calls.Add("success"), () => timedOutAt = Time.frameCount);
        // Three frames beyond the expected one would expose a wait that goes on checking after it
        // has timed out.
        host.Step(expectedFrame + 3, deltaTime);

        Assert.Equal(expectedFrame, timedOutAt);
        // One check happens inside the call and one on each frame up to the timeout, so 10 frames
        // make 11 checks.
        Assert.Equal(expectedFrame + 1, checks);
        Assert.Empty(calls);
    }

    [Fact]
    public void WaitWithTimeoutSucceedsInsideTheCallWhenAlreadyReady()
    {
        ScriptUtils.WaitWithTimeout(1f, () => true, () => calls.Add("success"), () => calls.Add("timed out"));

        Assert.Equal(["success"], calls);
        // No frame action may stay behind when the condition holds on the first check, or the wait
        // would go on after its success.
        Assert.Equal(0, host.Updater!.PendingFrameActions);
    }

    [Fact]
    public void WaitWithTimeoutAtAnIntervalChecksAtEachInterval()
    {
        var checkTimes = new List<float>();
        var timedOut = 0;

        ScriptUtils.WaitWithTimeout(0.5f, 2f, () => { checkTimes.Add(Time.time); return false; }, () => calls.Add("success"), () => timedOut++);
        // Forty frames of 0.1 s cover 4 s, twice the timeout, so a check after 2 s or a second
        // timeout would show up.
        host.Step(40, 0.1f);

        // Frame times add up in floating point, so they are rounded before comparing. The last
        // check falls on the timeout itself.
        Assert.Equal([0f, 0.5f, 1f, 1.5f, 2f], checkTimes.Select(t => MathF.Round(t, 3)));
        Assert.Equal(1, timedOut);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void AnIntervalOfZeroOrLessChecksOncePerFrame(float interval)
    {
        var checks = 0;
        var ready = false;

        // The timeout callback may be null. One check runs in the call and three in the next three
        // frames, which makes four.
        ScriptUtils.WaitWithTimeout(interval, 1f, () => { checks++; return ready; }, () => calls.Add("success at " + Time.frameCount), null);
        Assert.Equal(1, checks);
        host.Step(3, 0.1f);
        Assert.Equal(4, checks);

        ready = true;
        host.Step(2, 0.1f);
        // Two frames are run after the condition turns true, but success is reported once, on the
        // first of them.
        Assert.Equal(["success at 4"], calls);
    }

    /// <summary>
    /// Names match with or without their namespace and regardless of case. Unreachable, unknown,
    /// assembly-qualified and empty names give null rather than an exception.
    /// </summary>
    [Theory]
    [InlineData("Framework.SystemUpdater", typeof(SystemUpdater))]
    [InlineData("systemupdater", typeof(SystemUpdater))]
    [InlineData("System.String", typeof(string))]
    [InlineData("Helm.SceneObject", typeof(SceneObject))]
    [InlineData("System.IO.File", null)]
    [InlineData("Process", null)]
    [InlineData("Nowhere.Thing", null)]
    [InlineData("Framework.SystemUpdater, Kestrin-Framework", null)]
    [InlineData("", null)]
    public void GetTypeFindsReachableTypesOfLoadedModulesOnly(string name, Type? expected) =>
        Assert.Equal(expected, ScriptUtils.GetType(name));

    [Fact]
    public void GetOrAddComponentAddsOnlyWhenMissing()
    {
        host.Log.Expect("is not a component type");
        var holder = new SceneObject("holder");

        var added = ScriptUtils.GetOrAddComponent(holder, "Camera");
        Assert.IsType<Camera>(added);
        // The lookup accepts an object or its transform, and a short or full type name, and all
        // must reach the one camera added above.
        Assert.Same(added, ScriptUtils.GetOrAddComponent(holder.transform, "Helm.Camera"));
        Assert.Same(added, ScriptUtils.GetOrAddComponent<Camera>(holder));
        Assert.Null(ScriptUtils.GetOrAddComponent(holder, "NoSuchComponent"));
        Assert.Null(ScriptUtils.GetOrAddComponent(holder, "SystemUpdater"));
        Assert.Single(holder.GetComponents<Camera>());
    }

    /// <summary>The lookups by type name reach the object, its children or its parents as the engine's own do.</summary>
    [Fact]
    public void ComponentLookupsByTypeNameWalkTheHierarchy()
    {
        host.Log.Expect("is not a component type");
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.transform.SetParent(parent.transform);
        var top = ScriptUtils.AddComponent(parent.transform, "Camera")!;
        var low = ScriptUtils.AddComponent(child, "Helm.Camera")!;

        Assert.Same(low, ScriptUtils.GetComponent(child, "Camera"));
        Assert.Same(top, ScriptUtils.GetComponent(parent.transform, "camera"));
        Assert.Same(top, ScriptUtils.GetComponentInChildren(parent, "Camera"));
        // Searching downwards lists the starting object's own component before those of its
        // children; searching upwards, below, lists the nearest first.
        Assert.Equal([top, low], ScriptUtils.GetComponentsInChildren(parent, "Camera"));
        Assert.Same(low, ScriptUtils.GetComponentInParent(child, "Camera"));
        Assert.Equal([low, top], ScriptUtils.GetComponentsInParent(low, "Camera"));
        Assert.Single(ScriptUtils.GetComponents(child, "Camera"));

        Assert.Null(ScriptUtils.GetComponent(child, "NoSuchComponent"));
        // When the type is unknown, the plural lookups return an empty sequence while the singular
        // ones return null.
        Assert.Empty(ScriptUtils.GetComponentsInParent(child, "NoSuchComponent"));
        Assert.Null(ScriptUtils.AddComponent(child, "SystemUpdater"));
        // The cast selects the SceneObject overload, since AddComponent also accepts a transform.
        Assert.Null(ScriptUtils.AddComponent((SceneObject?)null, "Camera"));
        Assert.Single(child.GetComponents<Camera>());
    }
}
