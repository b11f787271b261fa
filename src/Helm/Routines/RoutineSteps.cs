namespace Helm;

/// <summary>
/// The steps of a routine written as a class of their own, for a routine a behaviour runs again and again (a
/// tackle, a shot): one instance serves every run. <see cref="Behaviour.StartCoroutine(IEnumerator)"/> rewinds it
/// and runs it under the handle of its last run on that behaviour, so starting it again allocates nothing; it may
/// not be started while it still runs (<see cref="isRunning"/>). <see cref="MoveNext"/> runs, as an iterator
/// method's body does, from where the last step yielded to the next yield (<see cref="Yield"/>) or the end
/// (<see cref="End"/>); <see cref="step"/> tells where that is, 0 for the first step.
/// </summary>
public abstract class RoutineSteps : IEnumerator
{
    private readonly WaitForSeconds seconds = new(0f);
    internal Routine? handle;

    /// <summary>Where the next step resumes: 0 for the first; the steps set it as they yield.</summary>
    protected int step { get; private set; }

    public object? Current { get; private set; }

    /// <summary>Whether a run started on it has not ended or been stopped yet.</summary>
    public bool isRunning => handle is { isDone: false };

    public abstract bool MoveNext();

    public void Reset() => Rewind();

    internal void Rewind()
    {
        step = 0;
        Current = null;
    }

    /// <summary>Ends this step waiting for <paramref name="wait"/> (null: the next frame); the next resumes at <paramref name="next"/>.</summary>
    protected bool Yield(int next, object? wait = null)
    {
        step = next;
        Current = wait;
        return true;
    }

    /// <summary>Ends this step waiting <paramref name="length"/> seconds of scaled time, with a wait of its own that no length allocates.</summary>
    protected bool YieldSeconds(int next, float length)
    {
        seconds.seconds = length;
        return Yield(next, seconds);
    }

    /// <summary>Ends the routine.</summary>
    protected bool End()
    {
        Current = null;
        return false;
    }
}
