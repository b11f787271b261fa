using Helm;

namespace Framework;

public delegate void Del<in T1>(T1 p1);

public delegate void Del<in T1, in T2>(T1 p1, T2 p2);

public delegate void Del<in T1, in T2, in T3>(T1 p1, T2 p2, T3 p3);

public delegate void Del<in T1, in T2, in T3, in T4>(T1 p1, T2 p2, T3 p3, T4 p4);

public delegate void Del<in T1, in T2, in T3, in T4, in T5>(T1 p1, T2 p2, T3 p3, T4 p4, T5 p5);

public delegate void Del<in T1, in T2, in T3, in T4, in T5, in T6>(T1 p1, T2 p2, T3 p3, T4 p4, T5 p5, T6 p6);

public delegate void Del<in T1, in T2, in T3, in T4, in T5, in T6, in T7>(T1 p1, T2 p2, T3 p3, T4 p4, T5 p5, T6 p6, T7 p7);

/// <summary>
/// A per-owner scheduler of delayed callbacks on the tween module's delayed calls (scaled game time). The owner
/// pauses, resumes, kills or completes them as a group; <see cref="GetInstances"/> lists the invokers with calls pending.
/// </summary>
public sealed class Invoker
{
    static Invoker() => FrameworkReset.Register(ResetStatics);

    public const string LogCategory = "Invoker";

    private static readonly HashSet<Invoker> instances = new();
    private static int _globalUID;

    private readonly int _UID;
    private readonly string? objectId;
    private readonly List<Tween> tweeners = new();
    private bool paused;

    public Invoker()
        : this(null)
    {
    }

    public Invoker(string? id)
    {
        objectId = id;

        // Invokers are made off the main thread too (the game timers of a save the start-up's read-ahead worker
        // reads), so each number is taken in one step and no two invokers share one.
        _UID = Interlocked.Increment(ref _globalUID) - 1;
    }

    public bool isPaused => paused;

    public static Invoker[] GetInstances()
    {
        var copy = new Invoker[instances.Count];
        instances.CopyTo(copy);
        return copy;
    }

    /// <summary>Kills every pending call of every invoker and empties the set.</summary>
    public static void Reset()
    {
        foreach (var invoker in GetInstances())
        {
            invoker.KillAll();
        }

        instances.Clear();
    }

    /// <summary>Puts the numbering back to 0 as well, so each test starts clean.</summary>
    internal static void ResetStatics()
    {
        Reset();
        Interlocked.Exchange(ref _globalUID, 0);
    }

    public Tween Invoke(float delay, Action del) => InvokeImpl(delay, del);

    public Tween Invoke<T1>(float delay, Del<T1> del, T1 p1) => InvokeImpl(delay, () => del(p1));

    public Tween Invoke<T1, T2>(float delay, Del<T1, T2> del, T1 p1, T2 p2) => InvokeImpl(delay, () => del(p1, p2));

    public Tween Invoke<T1, T2, T3>(float delay, Del<T1, T2, T3> del, T1 p1, T2 p2, T3 p3) => InvokeImpl(delay, () => del(p1, p2, p3));

    public Tween Invoke<T1, T2, T3, T4>(float delay, Del<T1, T2, T3, T4> del, T1 p1, T2 p2, T3 p3, T4 p4) =>
        InvokeImpl(delay, () => del(p1, p2, p3, p4));

    public Tween Invoke<T1, T2, T3, T4, T5>(float delay, Del<T1, T2, T3, T4, T5> del, T1 p1, T2 p2, T3 p3, T4 p4, T5 p5) =>
        InvokeImpl(delay, () => del(p1, p2, p3, p4, p5));

    public Tween Invoke<T1, T2, T3, T4, T5, T6>(float delay, Del<T1, T2, T3, T4, T5, T6> del, T1 p1, T2 p2, T3 p3, T4 p4, T5 p5, T6 p6) =>
        InvokeImpl(delay, () => del(p1, p2, p3, p4, p5, p6));

    public Tween Invoke<T1, T2, T3, T4, T5, T6, T7>(float delay, Del<T1, T2, T3, T4, T5, T6, T7> del, T1 p1, T2 p2, T3 p3, T4 p4, T5 p5, T6 p6, T7 p7) =>
        InvokeImpl(delay, () => del(p1, p2, p3, p4, p5, p6, p7));

    /// <summary>Drops every call not yet run; their callbacks never run.</summary>
    public void KillAll()
    {
        for (var i = 0; i < tweeners.Count; i++)
        {
            if (!tweeners[i].IsComplete())
            {
                tweeners[i].Kill();
            }
        }

        tweeners.Clear();
        instances.Remove(this);
    }

    public void ForceKillAll()
    {
        for (var i = 0; i < tweeners.Count; i++)
        {
            tweeners[i].Kill();
        }

        tweeners.Clear();
        instances.Remove(this);
    }

    /// <summary>
    /// Runs every pending callback now, once each, in scheduling order. Calls those callbacks schedule on this
    /// invoker (a timer checking itself again) stay pending rather than being dropped with the completed ones.
    /// </summary>
    public void CompleteAll()
    {
        var pending = tweeners.ToArray();
        for (var i = 0; i < pending.Length; i++)
        {
            if (!pending[i].IsComplete())
            {
                pending[i].Complete();
            }
        }

        for (var i = 0; i < pending.Length; i++)
        {
            tweeners.Remove(pending[i]);
        }

        if (tweeners.Count == 0)
        {
            instances.Remove(this);
        }
    }

    /// <summary>Pauses the pending calls and those scheduled later, until <see cref="Resume"/>.</summary>
    public void Pause()
    {
        paused = true;
        for (var i = 0; i < tweeners.Count; i++)
        {
            tweeners[i].Pause();
        }
    }

    public void Resume()
    {
        paused = false;
        for (var i = 0; i < tweeners.Count; i++)
        {
            if (!tweeners[i].IsComplete())
            {
                tweeners[i].Play();
            }
        }
    }

    public void ChangePauseStatus(bool pause)
    {
        if (pause)
        {
            Pause();
        }
        else
        {
            Resume();
        }
    }

    public string GetUID() => string.IsNullOrEmpty(objectId) ? "Invoker_" + _UID : "Invoker-" + objectId + "-" + _UID;

    public string GetActionPrettyPrint(Delegate? action) => string.Empty;

    public override string ToString() => objectId ?? string.Empty;

    private Tween InvokeImpl(float delay, Action del)
    {
        Tween? handle = null;
        handle = Tweens.DelayedCall(delay, () => OnCallCompleted(handle!, del));
        tweeners.Add(handle);
        instances.Add(this);
        if (paused)
        {
            handle.Pause();
        }

        return handle;
    }

    private void OnCallCompleted(Tween handle, Action del)
    {
        if (!tweeners.Remove(handle))
        {
            Log.WarningCategory(LogCategory, "Unexpected invoker behaviour: a call of {0} completed after its list was emptied; please report it", GetUID());
            return;
        }

        if (tweeners.Count == 0)
        {
            instances.Remove(this);
        }

        del();
    }
}
