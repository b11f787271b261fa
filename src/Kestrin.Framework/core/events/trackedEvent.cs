using static Framework.TrackedEvents.trackedEventUtility;

namespace Framework.TrackedEvents;

/// <summary>
/// A named event without arguments: persistent listeners, then one-shot listeners, called at once in
/// registration order. Each list is an immutable snapshot replaced on every change, so a walk in progress is
/// unaffected by what its listeners register or remove.
/// </summary>
public sealed class trackedEvent
{
    private Action[] _action = [];
    private Action[] _action_once = [];

    public trackedEvent(string _sourceName, string _eventName)
    {
        sourceName = _sourceName;
        eventName = _eventName;
    }

    public bool wasInvoked { get; private set; }

    public string sourceName { get; }

    public string eventName { get; }

    public static trackedEvent operator +(trackedEvent s, Action? a)
    {
        Subscribe(ref s._action, a, s.sourceName, s.eventName);
        return s;
    }

    public static trackedEvent operator -(trackedEvent s, Action? a)
    {
        Unsubscribe(ref s._action, a, s.sourceName, s.eventName);
        return s;
    }

    /// <summary>Calls <paramref name="a"/> at the next invocation only; the same listener may be registered twice and then runs twice.</summary>
    public void RegisterOnce(Action? a)
    {
        if (a is not null)
        {
            AppendOnce(ref _action_once, a);
        }
    }

    /// <summary>Calls <paramref name="a"/> now when the event has been invoked before, else at the next invocation.</summary>
    public void WhenReady(Action? a)
    {
        if (a is null)
        {
            return;
        }

        if (wasInvoked)
        {
            a();
            return;
        }

        AppendOnce(ref _action_once, a);
    }

    public void InvokeEvent(LogLevel logLevel = LogLevel.DEFAULT)
    {
        wasInvoked = true;
        var persistent = _action;
        if (persistent.Length == 0 && _action_once.Length == 0)
        {
            return;
        }

        if (ShouldLogEvent(sourceName, eventName, logLevel))
        {
            Trace(sourceName, eventName, ".InvokeEvent(showDebug=true) - ", persistent, _action_once);
        }

        foreach (var listener in persistent)
        {
            listener();
        }

        // Taken after the persistent walk: a one-shot listener registered there still runs in this invocation.
        var once = Interlocked.Exchange(ref _action_once, []);
        foreach (var listener in once)
        {
            listener();
        }
    }

    internal static void AppendOnce<TListener>(ref TListener[] list, TListener listener)
        where TListener : Delegate
    {
        while (true)
        {
            var current = Volatile.Read(ref list);
            if (Interlocked.CompareExchange(ref list, [.. current, listener], current) == current)
            {
                return;
            }
        }
    }
}

/// <summary>A named event with one argument; it remembers the latest argument for <see cref="WhenReady"/> and <see cref="WaitUntil"/>.</summary>
public sealed class trackedEvent<T1>
{
    private Action<T1>[] _action = [];
    private Action<T1>[] _action_once = [];

    public trackedEvent(string _sourceName, string _eventName)
    {
        sourceName = _sourceName;
        eventName = _eventName;
    }

    public bool wasInvoked { get; private set; }

    /// <summary>The argument of the latest invocation.</summary>
    public T1? lastArg { get; private set; }

    public string sourceName { get; }

    public string eventName { get; }

    public static trackedEvent<T1> operator +(trackedEvent<T1> s, Action<T1>? a)
    {
        Subscribe(ref s._action, a, s.sourceName, s.eventName);
        return s;
    }

    public static trackedEvent<T1> operator -(trackedEvent<T1> s, Action<T1>? a)
    {
        Unsubscribe(ref s._action, a, s.sourceName, s.eventName);
        return s;
    }

    public void RegisterOnce(Action<T1>? a)
    {
        if (a is not null)
        {
            trackedEvent.AppendOnce(ref _action_once, a);
        }
    }

    /// <summary>Calls <paramref name="a"/> now with the latest argument when the event has been invoked before, else at the next invocation.</summary>
    public void WhenReady(Action<T1>? a)
    {
        if (a is null)
        {
            return;
        }

        if (wasInvoked)
        {
            a(lastArg!);
            return;
        }

        trackedEvent.AppendOnce(ref _action_once, a);
    }

    /// <summary>
    /// A task that completes with the latest argument once the event has been invoked: at once when it already was,
    /// else after the frame of the first invocation (the flag is looked at once a frame on the updater).
    /// </summary>
    public Task<T1> WaitUntil()
    {
        if (wasInvoked)
        {
            return Task.FromResult(lastArg!);
        }

        var completion = new TaskCompletionSource<T1>();
        SystemUpdater.StartCoroutine(WaitInvoked(completion));
        return completion.Task;
    }

    public void InvokeEvent(T1 arg, LogLevel logLevel = LogLevel.DEFAULT)
    {
        wasInvoked = true;
        lastArg = arg;
        var persistent = _action;
        if (persistent.Length == 0 && _action_once.Length == 0)
        {
            return;
        }

        if (ShouldLogEvent(sourceName, eventName, logLevel))
        {
            Trace(sourceName, eventName, ".InvokeEvent(" + Text(arg) + ", showDebug=true) - ", persistent, _action_once);
        }

        foreach (var listener in persistent)
        {
            listener(arg);
        }

        var once = Interlocked.Exchange(ref _action_once, []);
        foreach (var listener in once)
        {
            listener(arg);
        }
    }

    private System.Collections.IEnumerator WaitInvoked(TaskCompletionSource<T1> completion)
    {
        while (!wasInvoked)
        {
            yield return null;
        }

        completion.SetResult(lastArg!);
    }
}

/// <summary>A named event with two arguments; no flag, no last argument, no one-shot listeners.</summary>
public class trackedEvent<T1, T2>
{
    private Action<T1, T2>[] _action = [];

    public trackedEvent(string _sourceName, string _eventName)
    {
        sourceName = _sourceName;
        eventName = _eventName;
    }

    public string sourceName { get; }

    public string eventName { get; }

    public static trackedEvent<T1, T2> operator +(trackedEvent<T1, T2> s, Action<T1, T2>? a)
    {
        s.RegisterAction(a);
        return s;
    }

    public static trackedEvent<T1, T2> operator -(trackedEvent<T1, T2> s, Action<T1, T2>? a)
    {
        s.UnRegisterAction(a);
        return s;
    }

    public void InvokeEvent(T1 arg1, T2 arg2, LogLevel logLevel = LogLevel.DEFAULT)
    {
        var listeners = _action;
        if (listeners.Length == 0)
        {
            return;
        }

        if (ShouldLogEvent(sourceName, eventName, logLevel))
        {
            Trace(sourceName, eventName, ".InvokeEvent(" + Text(arg1) + ", " + Text(arg2) + ", showDebug=true) - ", listeners);
        }

        foreach (var listener in listeners)
        {
            listener(arg1, arg2);
        }
    }

    protected void RegisterAction(Action<T1, T2>? a) => Subscribe(ref _action, a, sourceName, eventName);

    protected void UnRegisterAction(Action<T1, T2>? a) => Unsubscribe(ref _action, a, sourceName, eventName);
}

/// <summary>A named event with three arguments; no flag, no last argument, no one-shot listeners.</summary>
public sealed class trackedEvent<T1, T2, T3>
{
    private Action<T1, T2, T3>[] _action = [];

    public trackedEvent(string _sourceName, string _eventName)
    {
        sourceName = _sourceName;
        eventName = _eventName;
    }

    public string sourceName { get; }

    public string eventName { get; }

    public static trackedEvent<T1, T2, T3> operator +(trackedEvent<T1, T2, T3> s, Action<T1, T2, T3>? a)
    {
        Subscribe(ref s._action, a, s.sourceName, s.eventName);
        return s;
    }

    public static trackedEvent<T1, T2, T3> operator -(trackedEvent<T1, T2, T3> s, Action<T1, T2, T3>? a)
    {
        Unsubscribe(ref s._action, a, s.sourceName, s.eventName);
        return s;
    }

    public void InvokeEvent(T1 arg1, T2 arg2, T3 arg3, LogLevel logLevel = LogLevel.DEFAULT)
    {
        var listeners = _action;
        if (listeners.Length == 0)
        {
            return;
        }

        if (ShouldLogEvent(sourceName, eventName, logLevel))
        {
            Trace(sourceName, eventName, ".InvokeEvent(" + Text(arg1) + ", " + Text(arg2) + ", " + Text(arg3) + ", showDebug=true) - ", listeners);
        }

        foreach (var listener in listeners)
        {
            listener(arg1, arg2, arg3);
        }
    }
}
