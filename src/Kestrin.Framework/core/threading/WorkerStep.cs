using Helm;

namespace Framework;

/// <summary>
/// Work done off the main thread and awaited by a routine: the work starts on a worker (on this thread, at once, where
/// the platform has no threads), the routine yields the step until it is done, and then takes the value on the main
/// thread with <see cref="Take"/>, which throws there whatever the work threw. The work must touch nothing but what
/// it was given: every result, callback and change of state stays with the routine.
/// </summary>
public sealed class WorkerStep<T> : CustomYieldInstruction
{
    private readonly Task<T> task;

    private WorkerStep(Task<T> task) => this.task = task;

    public bool IsDone => task.IsCompleted;

    public override bool keepWaiting => !task.IsCompleted;

    public static WorkerStep<T> Start(Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        return new WorkerStep<T>(SystemCoreBase.Instance.AllowThreading ? Task.Run(work) : RunHere(work));
    }

    /// <summary>The step of work small enough to do at once on this thread: done when made.</summary>
    public static WorkerStep<T> RunNow(Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        return new WorkerStep<T>(RunHere(work));
    }

    /// <summary>The work's value once done; what the work threw is thrown here, as it was.</summary>
    public T Take()
    {
        if (!task.IsCompleted)
        {
            throw new InvalidOperationException("The work is not done: yield the step until it is.");
        }

        return task.GetAwaiter().GetResult();
    }

    private static Task<T> RunHere(Func<T> work)
    {
        try
        {
            return Task.FromResult(work());
        }
        catch (Exception e)
        {
            return Task.FromException<T>(e);
        }
    }
}
