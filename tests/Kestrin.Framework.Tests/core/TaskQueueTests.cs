/*
 * Specifies TaskQueue and the tasks it runs: SimpleTask, CoroutineTask and ParallelTaskList, along
 * with the WaitUntil and CoroutineTaskList helpers. A queue is filled with Enqueue, begun with
 * Start and then advanced by host.Step, and the tests note the frame at which tasks start and at
 * which Finished and onQueueEnd are raised. Tasks either complete when their action returns or
 * hold on until a finish callback is invoked, which lets a test decide when the queue may move on.
 */
using System.Collections;
using Framework;
using Helm;

namespace Kestrin.Framework.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class TaskQueueTests : IDisposable
{
    private readonly FrameworkHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// In the Coroutine and Async rows one task starts per frame, the first inside Start, and
    /// Finished follows two frames after the last start. The delayed type waits a frame before the
    /// first task and two between tasks, hence 1, 3, 5. Outside the Sync row, onQueueEnd comes one
    /// frame after Finished.
    /// </summary>
    public static TheoryData<TaskQueueType, int[], int, int> StepTables => new()
    {
        // Queue type, frames at whose end each of three instant tasks starts (0 = inside Start), Finished, onQueueEnd.
        { TaskQueueType.Coroutine, [0, 1, 2], 4, 5 },
        { TaskQueueType.Async, [0, 1, 2], 4, 5 },
        { TaskQueueType.DelayedCoroutine, [1, 3, 5], 7, 8 },
        { TaskQueueType.Sync, [0, 0, 0], 0, 0 },
    };

    [Theory]
    [MemberData(nameof(StepTables))]
    public void AQueueOfThreeInstantTasksKeepsItsStepTable(TaskQueueType type, int[] starts, int finished, int ended)
    {
        var startedAt = new List<int>();
        var queue = new TaskQueue(type, "steps");
        for (var i = 0; i < 3; i++)
        {
            queue.Enqueue(new SimpleTask(() => startedAt.Add(Time.frameCount)));
        }

        var finishedAt = new List<int>();
        var endedAt = new List<int>();
        queue.Finished += () => finishedAt.Add(Time.frameCount);
        queue.onQueueEnd += () => endedAt.Add(Time.frameCount);

        queue.Start();
        // Ten frames go past the latest expected event, at frame 8, so a repeated event would show
        // up as an extra entry.
        host.Step(10, 0.02f);

        Assert.Equal(starts, startedAt);
        Assert.Equal([finished], finishedAt);
        Assert.Equal([ended], endedAt);
        Assert.True(queue.IsFinished);
    }

    [Fact]
    public void ASyncQueueWaitsAFrameOnlyOnATaskThatDoesNotFinishAtOnce()
    {
        Action? finishSecond = null;
        var queue = new TaskQueue(TaskQueueType.Sync);
        queue.Enqueue(new SimpleTask(() => { }));
        // This form of SimpleTask receives a finish callback and stays unfinished until it is
        // invoked, so the queue is held here for as long as the test likes.
        queue.Enqueue(new SimpleTask(finish => finishSecond = finish));
        var third = new SimpleTask(() => { });
        queue.Enqueue(third);

        queue.Start();
        host.Step(3, 0.02f);
        Assert.False(third.IsFinished);

        finishSecond!();
        // The queue looks at the pending task again in its next frame, then runs the third task
        // and ends within that same step.
        host.Step(1, 0.02f);
        Assert.True(third.IsFinished);
        Assert.True(queue.IsFinished);
    }

    [Fact]
    public void StartingAnEmptyQueueEndsItAtOnceWithoutFinishing()
    {
        var queue = new TaskQueue(TaskQueueType.Coroutine);
        var ended = 0;
        var finished = 0;
        queue.onQueueEnd += () => ended++;
        queue.Finished += () => finished++;

        // With nothing to run, only onQueueEnd is raised; Finished is not, and the state remains
        // Waiting.
        queue.Start();
        host.Step(3, 0.02f);

        Assert.Equal(1, ended);
        Assert.Equal(0, finished);
        Assert.Equal(TaskQueueState.Waiting, queue.State);
    }

    [Fact]
    public void ProgressAveragesTheTasks()
    {
        var queue = new TaskQueue(TaskQueueType.Coroutine);
        queue.Enqueue(new SimpleTask(() => { }));
        // Never calls its finish callback, so the queue stays at this task and the two after it do
        // not start.
        queue.Enqueue(new SimpleTask(_ => { }));
        queue.Enqueue(new SimpleTask(() => { }));
        queue.Enqueue(new SimpleTask(() => { }));
        Assert.Equal(0f, queue.Progress);

        queue.Start();
        host.Step(1, 0.02f);

        // One finished task counts 1, the running one 0.5 and the two waiting ones 0, so the
        // average is 1.5 / 4 = 0.375.
        Assert.Equal(0.375f, queue.Progress);
        Assert.Same(queue.CurrentTask, queue.CurrentTask);
        Assert.Equal(0.5f, queue.CurrentTask!.Progress);
    }

    [Fact]
    public void ATaskThatThrowsIsLoggedWithItsNameAndTheQueueStopsThere()
    {
        host.Log.Expect("Task 'Saves' failed to start");
        var queue = new TaskQueue(TaskQueueType.DelayedCoroutine, "start-up");
        queue.Enqueue(new SimpleTask(() => throw new InvalidOperationException("no storage"), "Saves"));
        var after = new SimpleTask(() => { }, "GameLogics");
        queue.Enqueue(after);
        var ended = 0;
        queue.onQueueEnd += () => ended++;

        queue.Start();
        // The second task would start at frame 3, so six frames are enough to show that the queue
        // has stopped.
        host.Step(6, 0.02f);

        var error = Assert.Single(host.Log.Errors);
        Assert.Contains("Task 'Saves' failed to start; queue 'start-up' stops here", error);
        Assert.Contains("no storage", error);
        Assert.False(after.IsFinished);
        // A queue halted by a failed task does not report its end, so code waiting on onQueueEnd
        // is not told to continue.
        Assert.Equal(0, ended);
    }

    [Fact]
    public void CancellingTheQueueCancelsTheCurrentTaskAndEndsTheRoutine()
    {
        var queue = new TaskQueue(TaskQueueType.Coroutine);
        // Ignores its finish callback, so only the cancellation can bring it to the finished
        // state.
        var pending = new SimpleTask(_ => { });
        queue.Enqueue(pending);
        queue.Enqueue(new SimpleTask(() => { }));
        var ended = 0;
        queue.onQueueEnd += () => ended++;
        queue.Start();

        queue.Cancel();
        host.Step(3, 0.02f);

        Assert.True(pending.IsFinished);
        Assert.Equal(1, ended);
        Assert.Null(queue.CurrentTask);
    }

    [Fact]
    public void ACoroutineTaskFinishesWhenItsRoutineEnds()
    {
        var finished = 0;
        var task = new CoroutineTask(owner => Steps(owner, 3), "load");
        task.Finished += () => finished++;

        task.Start();
        // Steps adds 0.25 for each frame passed, which makes 0.5 after two.
        host.Step(2, 0.02f);
        Assert.Equal(0.5f, task.Progress, 3);
        Assert.Equal(0, finished);

        host.Step(2, 0.02f);
        Assert.Equal(1, finished);
        // The routine itself adds up to only 0.75, so the 1 comes from the task having finished.
        Assert.Equal(1f, task.Progress);
    }

    [Fact]
    public void ACoroutineTaskWhoseRoutineThrowsIsLoggedWithItsName()
    {
        host.Log.Expect("Task 'broken' failed");
        // Failing throws after its first yield, so the error arises while the routine is being
        // stepped and not inside Start.
        var task = new CoroutineTask(Failing, "broken");

        task.Start();
        host.Step(2, 0.02f);

        Assert.Contains(host.Log.Errors, e => e.Contains("Task 'broken' failed") && e.Contains("routine broke"));
        Assert.False(task.IsFinished);
    }

    [Fact]
    public void CoroutineTaskProgressAndCancel()
    {
        var task = new CoroutineTask(Failing);
        // Progress added before Start is ignored, which is why two additions of 0.7 still read 0.
        task.AddProgress(0.7f);
        task.AddProgress(0.7f);
        Assert.Equal(0f, task.Progress);
        task.Cancel();
        Assert.Equal(TaskQueueState.Finished, task.State);

        // With no routine to wait for, the task finishes inside Start.
        var other = new CoroutineTask((Process?)null);
        other.SetProgress(2f);
        other.Start();
        Assert.True(other.IsFinished);

        var running = new CoroutineTask(owner => Steps(owner, 100));
        running.Start();
        running.AddProgress(0.7f);
        running.AddProgress(0.7f);
        // AddProgress stops at 1, although 0.7 + 0.7 is 1.4, whereas SetProgress below stores 2 as
        // given.
        Assert.Equal(1f, running.Progress);
        running.SetProgress(2f);
        Assert.Equal(2f, running.Progress);
    }

    [Fact]
    public void AParallelListStartsItsTasksAndFinishesWithTheLast()
    {
        var empty = new ParallelTaskList();
        var emptyFinished = 0;
        empty.Finished += () => emptyFinished++;
        // Nothing is left to wait for, so Finished is raised before Start returns.
        empty.Start();
        Assert.Equal(1, emptyFinished);

        Action? finishFirst = null;
        var list = new ParallelTaskList("both");
        var finished = 0;
        list.Finished += () => finished++;
        list.AddTask(new SimpleTask(finish => finishFirst = finish));
        Assert.Null(finishFirst);
        list.Start();
        Assert.NotNull(finishFirst);

        Action? finishLate = null;
        // The list is already running, so the added task starts at once; the first one, added
        // before Start, had to wait for it.
        list.AddTask(new SimpleTask(finish => finishLate = finish));
        Assert.NotNull(finishLate);
        // Both tasks are running and count 0.5 each.
        Assert.Equal(0.5f, list.Progress);

        finishFirst!();
        finishLate!();
        host.Step(1, 0.02f);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void WaitUntilTestsItsPredicateOncePerInterval()
    {
        var tests = new List<float>();
        var done = false;
        // The interval of 0.5 s takes up 0.6 s at 0.1 s a frame, so the tests fall at 0.1, 0.7,
        // 1.3, 1.9 and 2.5. The condition holds from 2.0 on but is not noticed until 2.5.
        host.Updater!.StartCoroutine(Wait(new WaitUntil(() =>
        {
            tests.Add(Time.time);
            return Time.time >= 2f;
        }, 0.5f), () => done = true));

        host.Step(60, 0.1f);

        Assert.True(done);
        // Rounded because the time is a sum of float steps.
        Assert.Equal([0.1f, 0.7f, 1.3f, 1.9f, 2.5f], tests.Select(t => MathF.Round(t, 3)));
    }

    [Fact]
    public void ACoroutineTaskListWaitsForAllItsRoutines()
    {
        var list = new CoroutineTaskList();
        var ended = false;
        host.Updater!.StartCoroutine(Wait(list.WaitEnd(), () => ended = true));
        // An empty list has nothing to wait for, so the wait is over inside StartCoroutine,
        // without a frame.
        Assert.True(ended);

        ended = false;
        list.AddTask(Frames(1));
        list.AddTask(Frames(3));
        host.Updater.StartCoroutine(Wait(list.WaitEnd(), () => ended = true));
        Assert.Equal(2, list.Count);

        // After two frames the one-frame routine has ended and left the count, while the
        // three-frame one keeps the list waiting.
        host.Step(2, 0.02f);
        Assert.Equal(1, list.Count);
        Assert.False(ended);

        host.Step(2, 0.02f);
        Assert.Equal(0, list.Count);
        Assert.True(ended);
    }

    private static IEnumerator Steps(CoroutineTask owner, int count)
    {
        for (var i = 0; i < count; i++)
        {
            // Yields before adding, so no progress is reported in the frame that starts the
            // routine.
            yield return null;
            owner.AddProgress(0.25f);
        }
    }

    private static IEnumerator Failing()
    {
        yield return null;
        throw new InvalidOperationException("routine broke");
    }

    private static IEnumerator Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            yield return null;
        }
    }

    /// <summary>
    /// Turns the end of any yieldable object into a callback, which a test can record in a flag.
    /// </summary>
    private static IEnumerator Wait(object wait, Action then)
    {
        yield return wait;
        then();
    }
}
