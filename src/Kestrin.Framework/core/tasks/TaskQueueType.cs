namespace Framework;

public enum TaskQueueType
{
    /// <summary>Runs every task that finishes inside its start at once; waits a frame only on one that does not.</summary>
    Sync = 0,
    Async = 1,
    Coroutine = 2,

    /// <summary>As <see cref="Coroutine"/>, with one end-of-frame step before each task starts.</summary>
    DelayedCoroutine = 3,
}
