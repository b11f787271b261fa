namespace Framework;

/// <summary>Starts each task on a worker thread through the dispatcher; the end is raised on the main thread.</summary>
public sealed class AsyncTaskQueue : BaseTaskQueue
{
    public AsyncTaskQueue(TaskQueueMode mode, bool preserveTasks)
        : base(mode, preserveTasks)
    {
    }

    public override void Load()
    {
        lock (_lock)
        {
            if (TakeNext(out var next, out var finished))
            {
                Loom.RunAsync(next!.Start);
            }
            else if (finished)
            {
                Loom.QueueOnMainThread(OnFinished);
            }
        }
    }
}
