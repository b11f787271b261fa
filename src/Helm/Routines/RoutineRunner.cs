using System.Runtime.CompilerServices;

namespace Helm;

/// <summary>
/// Resumes routines. A routine is never resumed in the frame in which it yielded: <c>null</c> (or any value it
/// does not know) waits for the next frame's routine pass, a wait for seconds or a custom wait is checked in
/// every later routine pass, <see cref="WaitForEndOfFrame"/> resumes in the end-of-frame pass,
/// <see cref="WaitForFixedUpdate"/> after the next fixed step's physics and contact callbacks. A yielded
/// iterator runs nested inside the same routine, its first step at once, and the outer one continues in the
/// same step once it ends; when a step throws, the iterators the routine was nested in are disposed, so their
/// <c>finally</c> blocks run. Routines that start waiting during a pass join the lists after it. A
/// <see cref="RoutineSteps"/> started again runs under the handle of its last run, which may still stand in a list
/// from that run: a routine stands in one list at a time, and an entry of a list it no longer stands in is dropped.
/// </summary>
internal sealed class RoutineRunner
{
    // Room for a busy scene's routines, so the first time many wait at once allocates nothing.
    private const int Reserved = 64;

    private readonly List<Routine> waiting = new(Reserved);
    private readonly List<Routine> waitingAdded = new(Reserved);
    private readonly List<Routine> endOfFrame = new(Reserved);
    private readonly List<Routine> endOfFrameAdded = new(Reserved);
    private readonly List<Routine> afterFixedStep = new(Reserved);
    private readonly List<Routine> afterFixedStepAdded = new(Reserved);

    // The shared waits are made with the runner, so the first routine to wait on one allocates nothing then.
    public RoutineRunner() => RuntimeHelpers.RunClassConstructor(typeof(Waits).TypeHandle);

    public int Count => waiting.Count + waitingAdded.Count + endOfFrame.Count + endOfFrameAdded.Count + afterFixedStep.Count + afterFixedStepAdded.Count;

    public Routine Start(Behaviour owner, IEnumerator enumerator)
    {
        ArgumentNullException.ThrowIfNull(enumerator);
        var routine = enumerator is RoutineSteps steps ? Rearm(owner, steps) : new Routine(owner, enumerator);
        if (!owner.isActiveAndEnabled)
        {
            HelmLog.Log(LogType.Error, "Cannot start a routine on " + owner.name + ": the behaviour is disabled or its object is inactive.");
            routine.Stop();
            return routine;
        }

        var owned = owner.routines ??= new List<Routine>();
        if (!owned.Contains(routine))
        {
            owned.Add(routine);
        }

        Step(routine);
        return routine;
    }

    /// <summary>The handle of a new run of <paramref name="steps"/>: the one of its last run on the same behaviour, rewound, or a new one.</summary>
    private static Routine Rearm(Behaviour owner, RoutineSteps steps)
    {
        if (steps.isRunning)
        {
            throw new InvalidOperationException("The routine " + steps.GetType().Name + " is still running: it cannot be started again before it ends or is stopped.");
        }

        steps.Rewind();
        if (steps.handle is { } kept && ReferenceEquals(kept.owner, owner))
        {
            kept.Rearm();
            return kept;
        }

        steps.handle = new Routine(owner, steps);
        return steps.handle;
    }

    /// <summary>The pass after <c>Update</c>: resumes every routine whose wait is over.</summary>
    public void RunWaiting()
    {
        waiting.AddRange(waitingAdded);
        waitingAdded.Clear();
        var kept = 0;
        for (var i = 0; i < waiting.Count; i++)
        {
            var routine = waiting[i];
            if (routine.listed != RoutineList.Waiting)
            {
                continue;
            }

            if (routine.isDone)
            {
                routine.listed = RoutineList.None;
                routine.owner.routines?.Remove(routine);
                continue;
            }

            if (IsReady(routine))
            {
                routine.listed = RoutineList.None;
                Step(routine);
                continue;
            }

            waiting[kept++] = routine;
        }

        waiting.RemoveRange(kept, waiting.Count - kept);
    }

    /// <summary>The pass after <c>LateUpdate</c>: resumes every routine waiting for the end of the frame.</summary>
    public void RunEndOfFrame() => RunAll(endOfFrame, endOfFrameAdded, RoutineList.EndOfFrame);

    /// <summary>The pass after each fixed step's contact callbacks: resumes every routine waiting for a fixed step.</summary>
    public void RunAfterFixedStep() => RunAll(afterFixedStep, afterFixedStepAdded, RoutineList.FixedStep);

    /// <summary>Resumes every routine of <paramref name="pass"/>; those that wait again during it join the next pass.</summary>
    private void RunAll(List<Routine> pass, List<Routine> added, RoutineList kind)
    {
        pass.AddRange(added);
        added.Clear();
        for (var i = 0; i < pass.Count; i++)
        {
            var routine = pass[i];
            if (routine.listed != kind)
            {
                continue;
            }

            routine.listed = RoutineList.None;
            if (routine.isDone)
            {
                routine.owner.routines?.Remove(routine);
                continue;
            }

            Step(routine);
        }

        pass.Clear();
    }

    private bool IsReady(Routine routine)
    {
        if (routine.yieldFrame >= Time.frameCount)
        {
            return false;
        }

        switch (routine.wait)
        {
            case RoutineWait.ScaledSeconds:
                return Time.timeAsDouble + Time.WaitTolerance >= routine.resumeAt;
            case RoutineWait.RealSeconds:
                return Time.realtimeSinceStartupAsDouble + Time.WaitTolerance >= routine.resumeAt;
            case RoutineWait.Custom:
                try
                {
                    return !((CustomYieldInstruction)routine.waitingOn!).keepWaiting;
                }
                catch (Exception e)
                {
                    Fail(routine, e);
                    return false;
                }

            case RoutineWait.Operation:
                return ((AsyncOperation)routine.waitingOn!).isDone;
            case RoutineWait.Routine:
                return ((Routine)routine.waitingOn!).isDone;
            default:
                return true;
        }
    }

    /// <summary>Runs the routine until it yields something to wait for, ends, fails or is stopped.</summary>
    private void Step(Routine routine)
    {
        routine.waitingOn = null;
        while (!routine.isDone)
        {
            var top = routine.stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Fail(routine, e);
                return;
            }

            if (routine.isDone)
            {
                return;
            }

            if (!moved)
            {
                routine.stack.RemoveAt(routine.stack.Count - 1);
                if (routine.stack.Count == 0)
                {
                    Finish(routine);
                    return;
                }

                continue;
            }

            var yielded = top.Current;
            if (yielded is IEnumerator nested && yielded is not CustomYieldInstruction)
            {
                routine.stack.Add(nested);
                continue;
            }

            Wait(routine, yielded);
            return;
        }
    }

    private void Wait(Routine routine, object? yielded)
    {
        routine.yieldFrame = Time.frameCount;
        switch (yielded)
        {
            case WaitForEndOfFrame:
                routine.wait = RoutineWait.EndOfFrame;
                Join(routine, RoutineList.EndOfFrame, endOfFrameAdded);
                return;
            case WaitForFixedUpdate:
                routine.wait = RoutineWait.FixedStep;
                Join(routine, RoutineList.FixedStep, afterFixedStepAdded);
                return;
            case WaitForSeconds seconds:
                routine.wait = RoutineWait.ScaledSeconds;
                routine.resumeAt = Time.timeAsDouble + seconds.seconds;
                break;
            case WaitForSecondsRealtime seconds:
                routine.wait = RoutineWait.RealSeconds;
                routine.resumeAt = Time.realtimeSinceStartupAsDouble + seconds.seconds;
                break;
            case CustomYieldInstruction:
                routine.wait = RoutineWait.Custom;
                routine.waitingOn = yielded;
                break;
            case AsyncOperation:
                routine.wait = RoutineWait.Operation;
                routine.waitingOn = yielded;
                break;
            case Routine other when !ReferenceEquals(other, routine):
                routine.wait = RoutineWait.Routine;
                routine.waitingOn = other;
                break;
            default:
                routine.wait = RoutineWait.NextFrame;
                break;
        }

        Join(routine, RoutineList.Waiting, waitingAdded);
    }

    /// <summary>Puts the routine in a list, unless it stands there already from its last run.</summary>
    private static void Join(Routine routine, RoutineList kind, List<Routine> added)
    {
        if (routine.listed != kind)
        {
            routine.listed = kind;
            added.Add(routine);
        }
    }

    /// <summary>
    /// Ends a routine whose step threw: the error is reported, the routine is done, and then every iterator it ran
    /// nested in is disposed, innermost first, so their <c>finally</c> blocks run as they would around a plain call
    /// that threw. A routine stopped by a caller is not disposed: it just never resumes.
    /// </summary>
    private void Fail(Routine routine, Exception error)
    {
        MessageDispatcher.Report(error, routine.owner);
        var nested = routine.stack.ToArray();
        Finish(routine);
        for (var i = nested.Length - 1; i >= 0; i--)
        {
            if (nested[i] is not IDisposable disposable)
            {
                continue;
            }

            try
            {
                disposable.Dispose();
            }
            catch (Exception e)
            {
                MessageDispatcher.Report(e, routine.owner);
            }
        }
    }

    private void Finish(Routine routine)
    {
        routine.Stop();
        routine.owner.routines?.Remove(routine);
    }
}
