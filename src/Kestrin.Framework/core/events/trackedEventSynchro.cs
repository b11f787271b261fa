/*
 * Runs an event's listeners side by side as coroutines on one host, where the asynchronous events
 * run them in turn. InvokeEvent hands a walk to AsyncWalk.Start; the walk opens a counter in
 * leftForID, starts one WrappedCall per listener, then checks that counter once a frame.
 * WrappedCall lowers it when its listener's routine has ended, which lets the walk reach the end
 * callback. The form with one argument follows the same steps and passes that argument to every
 * listener.
 */
using System.Collections;
using Helm;
using static Framework.TrackedEvents.trackedEventUtility;

namespace Framework.TrackedEvents;

/// <summary>
/// A named event whose listeners' routines all start in the same step; the end callback runs in the first
/// frame in which none of them is still running. Each invocation counts its running routines under its own id,
/// 0, 1, 2... in invocation order.
/// </summary>
public sealed class trackedEventSynchro
{
    private readonly List<Func<IEnumerator>> _synchroAction = new();

    public trackedEventSynchro(string _sourceName, string _eventName)
    {
        sourceName = _sourceName;
        eventName = _eventName;
    }

    public string sourceName { get; }

    public string eventName { get; }

    /// <summary>Per invocation id, the number of its listener routines still running; entries stay for the life of the event.</summary>
    public Dictionary<int, int> leftForID { get; } = new();

    /// <summary>
    /// Changes the event in place and returns the same object, so += keeps the instance and its
    /// counters. Null is ignored, and a listener already in the list is not added again.
    /// </summary>
    public static trackedEventSynchro operator +(trackedEventSynchro s, Func<IEnumerator>? a)
    {
        Subscribe(s._synchroAction, a, s.sourceName, s.eventName);
        return s;
    }

    public static trackedEventSynchro operator -(trackedEventSynchro s, Func<IEnumerator>? a)
    {
        Unsubscribe(s._synchroAction, a, s.sourceName, s.eventName);
        return s;
    }

    /// <summary>
    /// A null caller throws before the walk has run, so no id is used up.
    /// </summary>
    public Routine InvokeEvent(Behaviour caller, Action? endCallback = null, LogLevel logLevel = LogLevel.DEFAULT) =>
        AsyncWalk.Start(caller, InvokeEventMultiThread_internal(caller, endCallback, logLevel));

    private IEnumerator InvokeEventMultiThread_internal(Behaviour caller, Action? endCallback, LogLevel logLevel)
    {
        if (_synchroAction.Count > 0 && ShouldLogEvent(sourceName, eventName, logLevel))
        {
            Trace(sourceName, eventName, ".InvokeEventTrackedSynchro(showDebug=true) - ", _synchroAction);
        }

        // The number of entries serves as the next id: with entries 0, 1 and 2 it gives 3. If
        // entry 0 were removed, it would give 2 again and Add would throw.
        var id = leftForID.Count;
        leftForID.Add(id, 0);
        for (var i = 0; i < _synchroAction.Count; i++)
        {
            // Raised before the start, so the count already covers whatever part of the routine
            // runs inside StartCoroutine.
            leftForID[id]++;
            caller.StartCoroutine(WrappedCall(caller, _synchroAction[i], id));
        }

        // Without listeners the count is still 0, so the end callback runs without waiting a
        // frame.
        while (leftForID[id] > 0)
        {
            yield return null;
        }

        endCallback?.Invoke();
    }

    private IEnumerator WrappedCall(Behaviour caller, Func<IEnumerator> listener, int id)
    {
        // A listener that returns null leaves Await nothing to wait for, and the count is still
        // lowered afterwards.
        yield return AsyncWalk.Await(caller, listener());
        leftForID[id]--;
    }
}

/// <summary>The synchronised event with one argument.</summary>
public sealed class trackedEventSynchro<T1>
{
    private readonly List<Func<T1, IEnumerator>> _synchroAction = new();

    public trackedEventSynchro(string _sourceName, string _eventName)
    {
        sourceName = _sourceName;
        eventName = _eventName;
    }

    public string sourceName { get; }

    public string eventName { get; }

    public Dictionary<int, int> leftForID { get; } = new();

    public static trackedEventSynchro<T1> operator +(trackedEventSynchro<T1> s, Func<T1, IEnumerator>? a)
    {
        Subscribe(s._synchroAction, a, s.sourceName, s.eventName);
        return s;
    }

    public static trackedEventSynchro<T1> operator -(trackedEventSynchro<T1> s, Func<T1, IEnumerator>? a)
    {
        Unsubscribe(s._synchroAction, a, s.sourceName, s.eventName);
        return s;
    }

    public Routine InvokeEvent(Behaviour caller, T1 arg, Action? endCallback = null, LogLevel logLevel = LogLevel.DEFAULT) =>
        AsyncWalk.Start(caller, InvokeEventMultiThread_internal(caller, arg, endCallback, logLevel));

    private IEnumerator InvokeEventMultiThread_internal(Behaviour caller, T1 arg, Action? endCallback, LogLevel logLevel)
    {
        if (_synchroAction.Count > 0 && ShouldLogEvent(sourceName, eventName, logLevel))
        {
            Trace(sourceName, eventName, ".InvokeEventTrackedSynchro(" + Text(arg) + ", showDebug=true) - ", _synchroAction);
        }

        var id = leftForID.Count;
        leftForID.Add(id, 0);
        // Count is read on each pass, so a listener added while the others are being started is
        // started too.
        for (var i = 0; i < _synchroAction.Count; i++)
        {
            leftForID[id]++;
            caller.StartCoroutine(WrappedCall(caller, _synchroAction[i], arg, id));
        }

        while (leftForID[id] > 0)
        {
            yield return null;
        }

        endCallback?.Invoke();
    }

    /// <summary>
    /// The id travels with the call, so overlapping invocations each lower their own count.
    /// </summary>
    private IEnumerator WrappedCall(Behaviour caller, Func<T1, IEnumerator> listener, T1 arg, int id)
    {
        yield return AsyncWalk.Await(caller, listener(arg));
        leftForID[id]--;
    }
}
