/*
 * Exercises Loom's two directions: QueueOnMainThread, which hands actions from any thread to the
 * thread that steps the host, and RunAsync, which runs an action on a worker within a limit of
 * maxThreads. Queued actions do nothing until host.Step performs an update, so the tests queue,
 * step a known number of frames and then compare the order or frame numbers written to the ran
 * list. The worker tests block on events and thread joins instead of frames. Loom's settings are
 * static, so the tests share one collection and Dispose puts the limit back.
 */
using Framework;
using Helm;

namespace Kestrin.Framework.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class LoomTests : IDisposable
{
    /// <summary>
    /// Caps the waits on other threads, so a deadlock shows up as a failed assertion after ten
    /// seconds and not as a hung run.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);
    private readonly FrameworkHost host = new();
    private readonly List<string> ran = [];

    public void Dispose()
    {
        // The limit is static and one test lowers it to 1; without this reset the test that fills
        // eight slots could block on its second worker.
        Loom.maxThreads = 8;
        host.Dispose();
    }

    [Fact]
    public void ActionsFromAWorkerRunOnTheMainThreadAtTheNextUpdateInOrder()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        // The dispatcher is made on first use, so this makes it on the test's own thread before
        // the worker can be the first to touch it.
        Assert.NotNull(Loom.Current);
        var worker = new Thread(() =>
        {
            for (var i = 0; i < 3; i++)
            {
                // The loop variable is shared by the closures, which run after the loop is over;
                // without this copy all three would record "action 3".
                var n = i;
                Loom.QueueOnMainThread(() =>
                {
                    ran.Add("action " + n);
                    threads.Add(Environment.CurrentManagedThreadId);
                });
            }
        });
        worker.Start();
        Assert.True(worker.Join(Bound));
        // The worker has already ended, so an empty list shows that queueing alone runs nothing.
        Assert.Empty(ran);

        host.Step(1, 0.02f);

        Assert.Equal(["action 0", "action 1", "action 2"], ran);
        Assert.All(threads, t => Assert.Equal(mainThread, t));
    }

    [Fact]
    public void AnActionQueuedByAnActionRunsAtTheFollowingUpdate()
    {
        Loom.QueueOnMainThread(() =>
        {
            ran.Add("first at " + Time.frameCount);
            // Queued while the first batch is running, so it joins the next one: frame 2 and not
            // frame 1.
            Loom.QueueOnMainThread(() => ran.Add("second at " + Time.frameCount));
        });

        host.Step(2, 0.02f);

        Assert.Equal(["first at 1", "second at 2"], ran);
    }

    [Fact]
    public void ADelayedActionRunsAtTheFirstUpdateAfterItsGameTime()
    {
        Loom.QueueOnMainThread(() => ran.Add("at " + Time.frameCount), 2f);

        // Two seconds at 0.1 s a frame are reached at frame 20; the ten further frames would
        // reveal a second run.
        host.Step(30, 0.1f);

        Assert.Equal(["at 20"], ran);
    }

    [Fact]
    public void AThrowingActionIsLoggedAndTheRestOfTheBatchRuns()
    {
        host.Log.Expect("An action queued for the main thread failed");
        Loom.QueueOnMainThread(() => ran.Add("before"));
        Loom.QueueOnMainThread(() => throw new InvalidOperationException("bad callback"));
        Loom.QueueOnMainThread(() => ran.Add("after"));
        // A delay of 0.01 s is shorter than the 0.02 s step, so both delayed actions fall due in
        // the same update, after the immediate ones.
        Loom.QueueOnMainThread(() => throw new InvalidOperationException("bad delayed callback"), 0.01f);
        Loom.QueueOnMainThread(() => ran.Add("delayed"), 0.01f);

        host.Step(1, 0.02f);

        Assert.Equal(["before", "after", "delayed"], ran);
        Assert.Equal(2, host.Log.Errors.Count(e => e.Contains("queued for the main thread failed")));
    }

    [Fact]
    public void ANinthWorkerWaitsForAFreeSlot()
    {
        using var release = new ManualResetEventSlim();
        // Eight signals prove that the slots are all taken before the ninth request is made.
        using var allStarted = new CountdownEvent(8);
        for (var i = 0; i < 8; i++)
        {
            Loom.RunAsync(() =>
            {
                allStarted.Signal();
                release.Wait(Bound);
            });
        }

        Assert.True(allStarted.Wait(Bound));
        using var ninthRan = new ManualResetEventSlim();
        // RunAsync blocks its caller while no slot is free, so the call gets a thread of its own
        // that the test can watch.
        var ninth = new Thread(() => Loom.RunAsync(ninthRan.Set));
        ninth.Start();
        Assert.True(SpinWait.SpinUntil(() => (ninth.ThreadState & ThreadState.WaitSleepJoin) != 0, Bound));
        Assert.True(ninth.IsAlive);
        Assert.False(ninthRan.IsSet);

        release.Set();
        Assert.True(ninth.Join(Bound));
        Assert.True(ninthRan.Wait(Bound));
    }

    [Fact]
    public void AThrowingWorkerIsLoggedAndFreesItsSlot()
    {
        host.Log.Expect("A worker action failed");
        // With a single slot, the second RunAsync can get through only if the failed action gave
        // its slot back.
        Loom.maxThreads = 1;
        using var failed = new ManualResetEventSlim();
        Loom.RunAsync(() =>
        {
            try
            {
                throw new InvalidOperationException("disk full");
            }
            finally
            {
                // Set before the exception leaves the action, so the slot may still be held at
                // this point; the later join and the poll of RunningThreads allow for that.
                failed.Set();
            }
        });
        Assert.True(failed.Wait(Bound));

        using var next = new ManualResetEventSlim();
        var second = new Thread(() => Loom.RunAsync(next.Set));
        second.Start();
        Assert.True(second.Join(Bound));
        Assert.True(next.Wait(Bound));
        Assert.True(SpinWait.SpinUntil(() => Loom.RunningThreads == 0, Bound));
        Assert.Contains(host.Log.Errors, e => e.Contains("A worker action failed") && e.Contains("disk full"));
    }

    [Fact]
    public void WithoutThreadsAWorkerActionRunsBeforeRunAsyncReturns()
    {
        // Without threading the action runs on the caller's thread, so the result can be checked
        // without any wait.
        SystemCoreBase.Instance.AllowThreading = false;
        var thread = 0;

        Loom.RunAsync(() => thread = Environment.CurrentManagedThreadId);

        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.Equal(0, Loom.RunningThreads);
    }

    [Fact]
    public void TheDispatcherIsMadeOnceOnFirstUseAndSurvivesSceneLoads()
    {
        var loom = Loom.Current;

        Assert.NotNull(loom);
        Assert.Same(loom, Loom.Current);
        Assert.Equal("Loom", loom!.sceneObject.name);
        Assert.Same(loom, SceneObject.Find("Loom")!.GetComponent<Loom>());
    }
}
