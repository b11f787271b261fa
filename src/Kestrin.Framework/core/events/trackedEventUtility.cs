using System.Runtime.CompilerServices;
using System.Text;
using Helm;

namespace Framework.TrackedEvents;

/// <summary>
/// The typed events' two logging switches and the registration work they share. Lines go to the engine's console:
/// traces at information level, registration faults at error level.
/// </summary>
public static class trackedEventUtility
{
    public const string trackedLogPrefix = "[TrackerEvent]: ";

    private static bool m_logInvokeEventCalls;
    private static bool m_logRegistrationErrors;

    static trackedEventUtility() => FrameworkReset.Register(static () => (m_logInvokeEventCalls, m_logRegistrationErrors) = (false, false));

    /// <summary>Whether invocations at <see cref="LogLevel.DEFAULT"/> write their trace line.</summary>
    public static bool logInvokeEventCalls
    {
        get => m_logInvokeEventCalls;
        set => m_logInvokeEventCalls = value;
    }

    /// <summary>Whether a duplicate registration or the removal of an absent listener writes an error line.</summary>
    public static bool logRegistrationErrors
    {
        get => m_logRegistrationErrors;
        set => m_logRegistrationErrors = value;
    }

    /// <summary>True for <see cref="LogLevel.FORCE_SHOW"/>, the switch for <see cref="LogLevel.DEFAULT"/>, false otherwise; the names do not count.</summary>
    public static bool ShouldLogEvent(string sourceName, string eventName, LogLevel logLevel) => logLevel switch
    {
        LogLevel.FORCE_SHOW => true,
        LogLevel.DEFAULT => m_logInvokeEventCalls,
        _ => false,
    };

    /// <summary>True when <paramref name="evnt"/> holds a listener that binds the same function to the same target as <paramref name="method"/>.</summary>
    public static bool IsRegistered<TListener>(IReadOnlyList<TListener>? evnt, TListener? method)
        where TListener : Delegate
    {
        if (evnt is null || method is null)
        {
            return false;
        }

        for (var i = 0; i < evnt.Count; i++)
        {
            if (evnt[i].Equals(method))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The function name of a listener, as its log lines show it.</summary>
    public static string FunctionName(Delegate listener) => listener.Method.Name;

    /// <summary>The short name of the class that declares a listener's function; for a lambda, the class it was written in.</summary>
    public static string OwnerName(Delegate listener)
    {
        var type = listener.Method.DeclaringType;
        while (type is { DeclaringType: not null } && type.IsDefined(typeof(CompilerGeneratedAttribute), false))
        {
            type = type.DeclaringType;
        }

        return type?.Name ?? string.Empty;
    }

    /// <summary>
    /// Appends a listener to an immutable snapshot, swapped in by compare-and-swap so that a concurrent registration
    /// is never lost; an equal listener already there is reported and left alone.
    /// </summary>
    internal static void Subscribe<TListener>(ref TListener[] list, TListener? listener, string sourceName, string eventName)
        where TListener : Delegate
    {
        if (listener is null)
        {
            return;
        }

        while (true)
        {
            var current = Volatile.Read(ref list);
            if (IsRegistered(current, listener))
            {
                ReportSubscribed(listener, sourceName, eventName);
                return;
            }

            if (Interlocked.CompareExchange(ref list, [.. current, listener], current) == current)
            {
                return;
            }
        }
    }

    /// <summary>Removes the last listener equal to <paramref name="listener"/> from an immutable snapshot; an absent one is reported.</summary>
    internal static void Unsubscribe<TListener>(ref TListener[] list, TListener? listener, string sourceName, string eventName)
        where TListener : Delegate
    {
        if (listener is null)
        {
            return;
        }

        while (true)
        {
            var current = Volatile.Read(ref list);
            var index = Array.LastIndexOf(current, listener);
            if (index < 0)
            {
                ReportUnsubscribed(listener, sourceName, eventName);
                return;
            }

            var changed = new TListener[current.Length - 1];
            Array.Copy(current, 0, changed, 0, index);
            Array.Copy(current, index + 1, changed, index, current.Length - index - 1);
            if (Interlocked.CompareExchange(ref list, changed, current) == current)
            {
                return;
            }
        }
    }

    /// <summary>Appends to a list that is read again at every step of an invocation.</summary>
    internal static void Subscribe<TListener>(List<TListener> list, TListener? listener, string sourceName, string eventName)
        where TListener : Delegate
    {
        if (listener is null)
        {
            return;
        }

        if (IsRegistered(list, listener))
        {
            ReportSubscribed(listener, sourceName, eventName);
            return;
        }

        list.Add(listener);
    }

    internal static void Unsubscribe<TListener>(List<TListener> list, TListener? listener, string sourceName, string eventName)
        where TListener : Delegate
    {
        if (listener is null)
        {
            return;
        }

        var index = list.LastIndexOf(listener);
        if (index < 0)
        {
            ReportUnsubscribed(listener, sourceName, eventName);
            return;
        }

        list.RemoveAt(index);
    }

    /// <summary>The text form of an argument in a trace line; an empty argument shows as nothing.</summary>
    internal static string Text<T>(T value) => value?.ToString() ?? string.Empty;

    /// <summary>Writes the trace line of an invocation: names, call text, listener count and the listeners' owners.</summary>
    internal static void Trace<TListener>(string sourceName, string eventName, string callText, IReadOnlyList<TListener> first, IReadOnlyList<TListener>? second = null)
        where TListener : Delegate
    {
        var line = new StringBuilder(trackedLogPrefix)
            .Append(sourceName).Append('.').Append(eventName).Append(callText)
            .Append(first.Count + (second?.Count ?? 0)).Append(" subscribed(");
        var separator = string.Empty;
        AppendOwners(line, first, ref separator);
        if (second is not null)
        {
            AppendOwners(line, second, ref separator);
        }

        HelmLog.Log(LogType.Log, line.Append(')').ToString());
    }

    private static void AppendOwners<TListener>(StringBuilder line, IReadOnlyList<TListener> listeners, ref string separator)
        where TListener : Delegate
    {
        for (var i = 0; i < listeners.Count; i++)
        {
            line.Append(separator).Append(OwnerName(listeners[i]));
            separator = ", ";
        }
    }

    private static void ReportSubscribed(Delegate listener, string sourceName, string eventName)
    {
        if (m_logRegistrationErrors)
        {
            HelmLog.Log(LogType.Error, FunctionName(listener) + " is already subscribed from " + sourceName + "." + eventName);
        }
    }

    private static void ReportUnsubscribed(Delegate listener, string sourceName, string eventName)
    {
        if (m_logRegistrationErrors)
        {
            HelmLog.Log(LogType.Error, FunctionName(listener) + " is already unsubscribed from " + sourceName + "." + eventName);
        }
    }
}
