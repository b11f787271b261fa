namespace Helm;

/// <summary>
/// A running routine: a C# iterator resumed by the frame loop. Its handle can be stopped, yielded by another
/// routine (which then waits for it) and asked whether it is done.
/// </summary>
public sealed class Routine
{
    /// <summary>The nested iterators, innermost last: yielding an iterator runs it inside this routine.</summary>
    internal readonly List<IEnumerator> stack = new(1);
    internal readonly Behaviour owner;
    internal readonly IEnumerator root;
    internal RoutineWait wait;
    internal RoutineList listed;
    internal double resumeAt;
    internal int yieldFrame;
    internal object? waitingOn;

    internal Routine(Behaviour owner, IEnumerator root)
    {
        this.owner = owner;
        this.root = root;
        stack.Add(root);
    }

    /// <summary>True once the routine has run to its end, failed or been stopped.</summary>
    public bool isDone { get; private set; }

    /// <summary>Makes a finished routine run its root again from its first step, under this same handle.</summary>
    internal void Rearm()
    {
        isDone = false;
        stack.Clear();
        stack.Add(root);
        wait = RoutineWait.NextFrame;
        resumeAt = 0d;
        waitingOn = null;
    }

    internal void Stop()
    {
        if (isDone)
        {
            return;
        }

        isDone = true;
        stack.Clear();
        waitingOn = null;
    }
}

/// <summary>The runner's list a routine was last put in; an entry in another list is left over from an earlier run and is dropped.</summary>
internal enum RoutineList
{
    None,
    Waiting,
    EndOfFrame,
    FixedStep,
}

/// <summary>What a routine waits for before its next step.</summary>
internal enum RoutineWait
{
    NextFrame,
    EndOfFrame,
    FixedStep,
    ScaledSeconds,
    RealSeconds,
    Custom,
    Operation,
    Routine,
}
