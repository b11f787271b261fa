/*
 * Covers the older queue types: SyncTaskQueue used directly, and TaskQueueOld, a facade that picks
 * a runner from a TaskQueueType and reports the end through a callback. Tasks made by Instant
 * write their names to the ran list, which gives the order of execution. Sync queues are checked
 * straight after the call, while the coroutine queue needs host.Step to advance.
 */
using Framework;

namespace Kestrin.Framework.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class OldTaskQueueTests : IDisposable
{
    private readonly FrameworkHost host = new();
    private readonly List<string> ran = [];

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The task's work is done once its action returns, so a name in ran marks the moment the queue
    /// started that task.
    /// </summary>
    private SimpleTask Instant(string name) => new(() => ran.Add(name), name);

    [Fact]
    public void AFiniteSyncQueueRunsItsTasksInOrderThenEndsAndRefusesMore()
    {
        var finished = 0;
        // With preserveTasks the queue keeps its completed tasks in ProcessedTasks; the continuous
        // queue below passes false and that list stays empty.
        var queue = new SyncTaskQueue(TaskQueueMode.Finite, preserveTasks: true);
        queue.Finished += (_, _) => finished++;
        foreach (var name in new[] { "a", "b", "c" })
        {
            queue.Queue(Instant(name));
        }

        queue.Start();

        Assert.Equal(["a", "b", "c"], ran);
        Assert.Equal(1, finished);
        Assert.Equal(TaskQueueState.Finished, queue.State);
        Assert.Equal(["a", "b", "c"], queue.ProcessedTasks.Select(t => t.Name));
        // A finite queue takes tasks only before Start, even when it has already run dry.
        var refused = Assert.Throws<InvalidOperationException>(() => queue.Queue(Instant("d")));
        Assert.Equal("Failed to add task when queue use Finite mode and has been started", refused.Message);
        Assert.Throws<ArgumentNullException>(() => queue.Queue(null!));
    }

    [Fact]
    public void AContinuousSyncQueueRunsEachTaskAsItIsQueued()
    {
        // A continuous queue needs no Start: Queue runs the task before it returns, and the state
        // goes back to Waiting for the next one.
        var queue = new SyncTaskQueue(TaskQueueMode.Continuous, preserveTasks: false);

        queue.Queue(Instant("a"));
        Assert.Equal(["a"], ran);
        Assert.Equal(TaskQueueState.Waiting, queue.State);
        queue.Queue(Instant("b"));

        Assert.Equal(["a", "b"], ran);
        Assert.Empty(queue.ProcessedTasks);
    }

    [Fact]
    public void ACoroutineQueueStartsOneTaskPerFrameInOrder()
    {
        Loom.Initialize();
        var facade = new TaskQueueOld(TaskQueueMode.Finite, TaskQueueType.Coroutine, "data", false);
        object? received = null;
        var calls = 0;
        facade.SetCallback(d => { received = d; calls++; });
        facade.Enqueue(Instant("a")).Enqueue(Instant("b")).Enqueue(Instant("c"));

        facade.Start();
        // Stops at the callback and gives up after 20 frames, so the test does not depend on the
        // exact frame at which the queue ends.
        for (var frame = 0; frame < 20 && calls == 0; frame++)
        {
            host.Step(1, 0.02f);
        }

        Assert.Equal(["a", "b", "c"], ran);
        Assert.Equal("data", received);
        // Three more frames give a repeated callback the chance to show itself.
        host.Step(3, 0.02f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void TheFacadePicksItsRunnerAndRefusesTheDelayedType()
    {
        Assert.IsType<SyncTaskQueue>(new TaskQueueOld().Queue);
        Assert.IsType<AsyncTaskQueue>(new TaskQueueOld(TaskQueueMode.Finite, TaskQueueType.Async).Queue);
        var refused = Assert.Throws<InvalidOperationException>(() => new TaskQueueOld(TaskQueueMode.Finite, TaskQueueType.DelayedCoroutine));
        Assert.Equal("Invalid type provided", refused.Message);

        var calls = 0;
        var facade = new TaskQueueOld(TaskQueueMode.Finite);
        facade.SetCallback(() => calls++);
        // No queue type is given, and the callback has fired by the time Start returns, so the
        // default runner is synchronous.
        facade.Enqueue(Instant("a")).Start();
        Assert.Equal(1, calls);
    }
}
