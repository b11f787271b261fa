using static Framework.TrackedEvents.trackedEventUtility;

namespace Framework.TrackedEvents;

/// <summary>
/// A named yes/no question put to every listener, in order and without a short cut, the answers combined by
/// the collector's type. A value: a copy keeps its own listener list, so store back what <c>+</c> and <c>-</c> return.
/// </summary>
public struct trackedInputCollector
{
    private static readonly Func<bool, bool, bool> And = static (current, newVal) => current && newVal;
    private static readonly Func<bool, bool, bool> Or = static (current, newVal) => current || newVal;

    private Func<bool>[] _inputCallbacks;
    private readonly Func<bool, bool, bool> evalResult;

    public trackedInputCollector(string _sourceName, string _collectorName, InputCollectorType _inputType)
    {
        _inputCallbacks = [];
        sourceName = _sourceName;
        collectorName = _collectorName;
        evalResult = Combiner(_inputType);
    }

    public readonly string sourceName { get; }

    public readonly string collectorName { get; }

    public static trackedInputCollector operator +(trackedInputCollector s, Func<bool>? a)
    {
        s._inputCallbacks ??= [];
        Subscribe(ref s._inputCallbacks, a, s.sourceName, s.collectorName);
        return s;
    }

    public static trackedInputCollector operator -(trackedInputCollector s, Func<bool>? a)
    {
        s._inputCallbacks ??= [];
        Unsubscribe(ref s._inputCallbacks, a, s.sourceName, s.collectorName);
        return s;
    }

    /// <summary>The combined answer of every listener; false without listeners.</summary>
    public readonly bool Collect(LogLevel logLevel = LogLevel.DEFAULT)
    {
        var listeners = _inputCallbacks;
        if (listeners is null || listeners.Length == 0)
        {
            return false;
        }

        if (ShouldLogEvent(sourceName, collectorName, logLevel))
        {
            Trace(sourceName, collectorName, ".Collect(showDebug=true) - ", listeners);
        }

        // A collector left at its default value has no combiner and combines as Any does.
        var combine = evalResult ?? Or;
        var result = listeners[0]();
        for (var i = 1; i < listeners.Length; i++)
        {
            result = combine(result, listeners[i]());
        }

        return result;
    }

    /// <summary>Logical and for <see cref="InputCollectorType.EveryOne"/>; logical or for <see cref="InputCollectorType.Any"/> and any other value.</summary>
    internal static Func<bool, bool, bool> Combiner(InputCollectorType type) => type == InputCollectorType.EveryOne ? And : Or;
}

/// <summary>The input collector whose question takes one argument (not shown in its trace line).</summary>
public struct trackedInputCollector<T1>
{
    private Func<T1, bool>[] _inputCallbacks;
    private readonly Func<bool, bool, bool> evalResult;

    public trackedInputCollector(string _sourceName, string _collectorName, InputCollectorType _inputType)
    {
        _inputCallbacks = [];
        sourceName = _sourceName;
        collectorName = _collectorName;
        evalResult = trackedInputCollector.Combiner(_inputType);
    }

    public readonly string sourceName { get; }

    public readonly string collectorName { get; }

    public static trackedInputCollector<T1> operator +(trackedInputCollector<T1> s, Func<T1, bool>? a)
    {
        s._inputCallbacks ??= [];
        Subscribe(ref s._inputCallbacks, a, s.sourceName, s.collectorName);
        return s;
    }

    public static trackedInputCollector<T1> operator -(trackedInputCollector<T1> s, Func<T1, bool>? a)
    {
        s._inputCallbacks ??= [];
        Unsubscribe(ref s._inputCallbacks, a, s.sourceName, s.collectorName);
        return s;
    }

    public readonly bool Collect(T1 arg, LogLevel logLevel = LogLevel.DEFAULT)
    {
        var listeners = _inputCallbacks;
        if (listeners is null || listeners.Length == 0)
        {
            return false;
        }

        if (ShouldLogEvent(sourceName, collectorName, logLevel))
        {
            Trace(sourceName, collectorName, ".Collect(showDebug=true) - ", listeners);
        }

        var combine = evalResult ?? trackedInputCollector.Combiner(InputCollectorType.Any);
        var result = listeners[0](arg);
        for (var i = 1; i < listeners.Length; i++)
        {
            result = combine(result, listeners[i](arg));
        }

        return result;
    }
}
