using System.Collections;
using Helm;
using static Framework.TrackedEvents.trackedEventUtility;

namespace Framework.TrackedEvents;

/// <summary>
/// The shared walk of the asynchronous events: each listener's routine is started on the host and awaited before
/// the next listener is called. The list is read again at every step, so a listener added during the walk runs
/// in the same invocation. Every routine of an invocation lives on the host: a destroyed or disabled host refuses
/// the walk (the engine logs it) and ends the routines it carries, so no listener and no end callback runs after it.
/// </summary>
internal static class AsyncWalk
{
    public static Routine Start(Behaviour caller, IEnumerator walk)
    {
        ArgumentNullException.ThrowIfNull(caller);
        return caller.StartCoroutine(walk);
    }

    public static IEnumerator Await(Behaviour caller, IEnumerator? routine)
    {
        if (routine is not null)
        {
            yield return caller.StartCoroutine(routine);
        }
    }
}

/// <summary>A named event whose listeners each return a routine; an invocation runs them one after another on a host.</summary>
public sealed class trackedEventAsync
{
    private readonly List<Func<IEnumerator>> _asyncAction = new();

    public trackedEventAsync(string _sourceName, string _eventName)
    {
        sourceName = _sourceName;
        eventName = _eventName;
    }

    public string sourceName { get; }

    public string eventName { get; }

    public static trackedEventAsync operator +(trackedEventAsync s, Func<IEnumerator>? a)
    {
        Subscribe(s._asyncAction, a, s.sourceName, s.eventName);
        return s;
    }

    public static trackedEventAsync operator -(trackedEventAsync s, Func<IEnumerator>? a)
    {
        Unsubscribe(s._asyncAction, a, s.sourceName, s.eventName);
        return s;
    }

    /// <summary>Starts the invocation on <paramref name="caller"/>; <paramref name="endCallback"/> runs after the last listener's routine.</summary>
    public Routine InvokeEvent(Behaviour caller, Action? endCallback = null, LogLevel logLevel = LogLevel.DEFAULT) =>
        AsyncWalk.Start(caller, InvokeEvent_internal(caller, endCallback, logLevel));

    private IEnumerator InvokeEvent_internal(Behaviour caller, Action? endCallback, LogLevel logLevel)
    {
        if (_asyncAction.Count > 0 && ShouldLogEvent(sourceName, eventName, logLevel))
        {
            Trace(sourceName, eventName, ".InvokeEventAsync(showDebug=true) - ", _asyncAction);
        }

        for (var i = 0; _asyncAction.Count > 0 && i < _asyncAction.Count; i++)
        {
            yield return AsyncWalk.Await(caller, _asyncAction[i]());
        }

        endCallback?.Invoke();
    }
}

/// <summary>The asynchronous event with one argument.</summary>
public sealed class trackedEventAsync<T1>
{
    private readonly List<Func<T1, IEnumerator>> _asyncAction = new();

    public trackedEventAsync(string _sourceName, string _eventName)
    {
        sourceName = _sourceName;
        eventName = _eventName;
    }

    public string sourceName { get; }

    public string eventName { get; }

    public static trackedEventAsync<T1> operator +(trackedEventAsync<T1> s, Func<T1, IEnumerator>? a)
    {
        Subscribe(s._asyncAction, a, s.sourceName, s.eventName);
        return s;
    }

    public static trackedEventAsync<T1> operator -(trackedEventAsync<T1> s, Func<T1, IEnumerator>? a)
    {
        Unsubscribe(s._asyncAction, a, s.sourceName, s.eventName);
        return s;
    }

    public Routine InvokeEvent(Behaviour caller, T1 arg, Action? endCallback = null, LogLevel logLevel = LogLevel.DEFAULT) =>
        AsyncWalk.Start(caller, InvokeEvent_internal(caller, arg, endCallback, logLevel));

    private IEnumerator InvokeEvent_internal(Behaviour caller, T1 arg, Action? endCallback, LogLevel logLevel)
    {
        if (_asyncAction.Count > 0 && ShouldLogEvent(sourceName, eventName, logLevel))
        {
            Trace(sourceName, eventName, ".InvokeEventAsync(" + Text(arg) + ", showDebug=true) - ", _asyncAction);
        }

        for (var i = 0; _asyncAction.Count > 0 && i < _asyncAction.Count; i++)
        {
            yield return AsyncWalk.Await(caller, _asyncAction[i](arg));
        }

        endCallback?.Invoke();
    }
}

/// <summary>The asynchronous event with two arguments.</summary>
public sealed class trackedEventAsync<T1, T2>
{
    private readonly List<Func<T1, T2, IEnumerator>> _asyncAction = new();

    public trackedEventAsync(string _sourceName, string _eventName)
    {
        sourceName = _sourceName;
        eventName = _eventName;
    }

    public string sourceName { get; }

    public string eventName { get; }

    public static trackedEventAsync<T1, T2> operator +(trackedEventAsync<T1, T2> s, Func<T1, T2, IEnumerator>? a)
    {
        Subscribe(s._asyncAction, a, s.sourceName, s.eventName);
        return s;
    }

    public static trackedEventAsync<T1, T2> operator -(trackedEventAsync<T1, T2> s, Func<T1, T2, IEnumerator>? a)
    {
        Unsubscribe(s._asyncAction, a, s.sourceName, s.eventName);
        return s;
    }

    public Routine InvokeEvent(Behaviour caller, T1 arg1, T2 arg2, Action? endCallback = null, LogLevel logLevel = LogLevel.DEFAULT) =>
        AsyncWalk.Start(caller, InvokeEvent_internal(caller, arg1, arg2, endCallback, logLevel));

    private IEnumerator InvokeEvent_internal(Behaviour caller, T1 arg1, T2 arg2, Action? endCallback, LogLevel logLevel)
    {
        if (_asyncAction.Count > 0 && ShouldLogEvent(sourceName, eventName, logLevel))
        {
            Trace(sourceName, eventName, ".InvokeEventAsync(" + Text(arg1) + ", " + Text(arg2) + ", showDebug=true) - ", _asyncAction);
        }

        for (var i = 0; _asyncAction.Count > 0 && i < _asyncAction.Count; i++)
        {
            yield return AsyncWalk.Await(caller, _asyncAction[i](arg1, arg2));
        }

        endCallback?.Invoke();
    }
}
