using System.Globalization;
using System.Reflection;

namespace Framework;

/// <summary>
/// The logging facade. Each call formats its message once and hands it, in installation order, to every
/// installed <see cref="Logger"/> (each applies its own acceptance rule), then to the registered callback.
/// The engine's console logging and the core library's <see cref="CoreLog"/> enter through relays installed
/// on first use. Any thread may log.
/// </summary>
public static partial class Log
{
    private const string DefaultCategoryFormat = "<color={0}>[{1}]</color>: {2}";

    private const int ContextCapacity = 32;

    private static readonly List<Logger> loggers = [];

    private static readonly Dictionary<string, Category> categoryMap = [];

    private static readonly object contextLock = new();

    private static readonly StringFast historyText = new(256);

    private static DictionaryNotReleased<string, object?> contextProperties = new(ContextCapacity);

    private static DictionaryNotReleased<string, List<string>> propertyHistory = new(ContextCapacity);

    private static LogCallback? _callback;

    private static volatile bool buildStackTrace;

    static Log()
    {
        InstallRelays();
        FrameworkReset.Register(static () => Reset());
    }

    public delegate void LogCallback(string message, string? stacktrace, LogMessageType type);

    public static bool DebugLogEnabled { get; set; } = true;

    /// <summary>Composite format of a categorised line: {0} the category's colour, {1} the key as given, {2} the message.</summary>
    public static string categoryFormat { get; set; } = DefaultCategoryFormat;

    public static Category DefaultCategory { get; } = new("white", "Misc", true);

    public static IReadOnlyDictionary<string, Category> CategoryMap => categoryMap;

    public static Thread? mainThread { get; private set; }

    /// <summary>
    /// A sink outside the configured list, served after it with every message: <see cref="Initialize"/> does not
    /// replace it. The headless test host records through it.
    /// </summary>
    internal static Logger? Observer { get; set; }

    public static void Trace(object? message) => Deliver(LogMessageType.Log, TextOf(message), null);

    public static void Trace(string? message, params object?[]? args) => Deliver(LogMessageType.Log, Format(message, args), null);

    public static void TraceCategory(string? category, string? message, params object?[]? args) => Deliver(LogMessageType.Log, FormatMessage(category, message, args), null);

    public static void Debug(object? message)
    {
        if (DebugLogEnabled)
        {
            Trace(message);
        }
    }

    public static void Debug(string? message, params object?[]? args)
    {
        if (DebugLogEnabled)
        {
            Trace(message, args);
        }
    }

    public static void DebugCategory(string? category, string? message, params object?[]? args)
    {
        if (DebugLogEnabled)
        {
            TraceCategory(category, message, args);
        }
    }

    public static void Warning(object? message) => Deliver(LogMessageType.Warning, TextOf(message), null);

    public static void Warning(string? message, params object?[]? args) => Deliver(LogMessageType.Warning, Format(message, args), null);

    public static void WarningCategory(string? category, string? message, params object?[]? args) => Deliver(LogMessageType.Warning, FormatMessage(category, message, args), null);

    public static void Error(object? message) => Deliver(LogMessageType.Error, TextOf(message), null);

    public static void Error(string? message, params object?[]? args) => Deliver(LogMessageType.Error, Format(message, args), null);

    public static void ErrorCategory(string? category, string? message, params object?[]? args) => Deliver(LogMessageType.Error, FormatMessage(category, message, args), null);

    /// <summary>Each exception of the inner-exception chain is its own <see cref="LogMessageType.Error"/> message, innermost first.</summary>
    public static void Exception(Exception exception) => SendException(exception, string.Empty, []);

    public static void Exception(Exception exception, string? intro, params object?[]? args) => ExceptionCategory(null, exception, intro, args);

    public static void ExceptionCategory(string? category, Exception exception, string? intro, params object?[]? args)
    {
        var head = string.IsNullOrEmpty(intro) ? string.Empty : FormatMessage(category, intro, args) + "\n";
        SendException(exception, head, []);
    }

    /// <summary>The categorised line of a message, or null when the category is switched off.</summary>
    public static string? FormatMessage(string? category, string? message, params object?[]? args)
    {
        // The category is looked at before formatting, so a switched-off category costs nothing.
        var color = DefaultCategory.Color;
        if (!string.IsNullOrEmpty(category) && categoryMap.TryGetValue(category, out var configured))
        {
            if (!configured.Enabled)
            {
                return null;
            }

            color = configured.Color;
        }

        var text = Format(message, args);
        return string.IsNullOrEmpty(category) ? text : string.Format(CultureInfo.InvariantCulture, categoryFormat, color, category, text);
    }

    /// <summary>Installs the sinks and the categories; starts the stack-frame customizer routine on the updater when one is given.</summary>
    public static void Initialize(Helm.Behaviour? updater, IEnumerable<Logger> loggers, IEnumerable<LogParameters>? parameters)
    {
        mainThread = Thread.CurrentThread;
        ArgumentNullException.ThrowIfNull(loggers);
        var copy = new List<Logger>(loggers);
        Log.loggers.Clear();
        buildStackTrace = false;
        Log.loggers.AddRange(copy);
        updater?.StartCoroutine(StackFrameCustomizerRoutine());
        foreach (var logger in copy)
        {
            buildStackTrace |= logger.showStacktrace;
        }

        if (parameters is not null)
        {
            foreach (var parameter in parameters)
            {
                categoryMap[parameter.Id] = new Category(parameter.Color, parameter.Name, parameter.Enabled);
            }
        }
    }

    public static void AddLogger(Logger logger)
    {
        loggers.Add(logger);
        buildStackTrace |= logger.showStacktrace;
    }

    public static void RemoveLogger(Logger logger) => loggers.Remove(logger);

    /// <summary>Combines the callback into the registered one; safe from any thread.</summary>
    public static void RegisterLogCallback(LogCallback callback) => SwapCallback(callback, add: true);

    public static void UnregisterLogCallback(LogCallback callback) => SwapCallback(callback, add: false);

    public static void AddContextProp(string key, object? value)
    {
        lock (contextLock)
        {
            for (var i = 0; i < loggers.Count; i++)
            {
                loggers[i].AddContextProperty(key, value);
            }

            contextProperties[key] = value;
        }
    }

    /// <summary>Sets the property and keeps its last values under key + "-history", newest first: "C &lt; B &lt; ".</summary>
    public static void AddContextProp(string key, string text, int keepLastsCount)
    {
        string history;
        lock (contextLock)
        {
            if (!propertyHistory.TryGetValue(key, out var list))
            {
                list = [];
                propertyHistory[key] = list;
            }

            list.Add(text);
            if (list.Count > keepLastsCount)
            {
                list.RemoveAt(0);
            }

            historyText.Clear();
            for (var i = list.Count - 1; i >= 0; i--)
            {
                historyText.Add(list[i]).Add(" < ");
            }

            history = historyText.ToString();
            AddContextProp(key, text);
            AddContextProp(key + "-history", history);
        }
    }

    public static void AddContextProp(DictionaryNotReleased<string, object?> properties)
    {
        foreach (var pair in properties)
        {
            AddContextProp(pair.Key, pair.Value);
        }
    }

    /// <summary>The current context properties themselves (read by the developer tools' log overlay).</summary>
    public static DictionaryNotReleased<string, object?> GetCurrentProperties() => contextProperties;

    /// <summary>Puts the facade back as it is on first use: no sink, no category, no callback, relays installed.</summary>
    internal static void Reset(Helm.ILogHandler? console = null)
    {
        loggers.Clear();
        categoryMap.Clear();
        lock (contextLock)
        {
            contextProperties = new DictionaryNotReleased<string, object?>(ContextCapacity);
            propertyHistory = new DictionaryNotReleased<string, List<string>>(ContextCapacity);
        }

        _callback = null;
        Observer = null;
        buildStackTrace = false;
        DebugLogEnabled = true;
        categoryFormat = DefaultCategoryFormat;
        mainThread = null;
        isMasterBuild = true;
        ResetStackTraces();
        ResetRelays(console);
    }

    /// <summary>Hands a message to every sink, then to the callback: the entry of the engine relay too.</summary>
    internal static void Deliver(LogMessageType type, string? message, object? context)
    {
        if (message is null)
        {
            return;
        }

        var stacktrace = buildStackTrace ? GetImprovedStackTrace_List(null) : null;
        for (var i = 0; i < loggers.Count; i++)
        {
            loggers[i].Log(type, message, context, stacktrace);
        }

        Observer?.Log(type, message, context, stacktrace);
        _callback?.Invoke(message, stacktrace, type);
    }

    private static void InstallRelays()
    {
        InitHelmLogger();
        CoreLog.Init(new CoreLogHandler());
    }

    private static void SendException(Exception exception, string intro, List<System.Diagnostics.StackTrace> traces)
    {
        traces.Insert(0, new System.Diagnostics.StackTrace(exception, true));
        if (exception.InnerException is { } inner)
        {
            // A reflection call wrapper says nothing of its own: its inner exception carries both traces.
            if (exception.GetType() == typeof(TargetInvocationException))
            {
                SendException(inner, intro, traces);
                return;
            }

            SendException(inner, intro, []);
        }

        var text = string.Format(CultureInfo.InvariantCulture, "{0} {1}: {2}", intro, exception.GetType().Name, exception.Message);
        var stacktrace = GetImprovedStackTrace_List(traces);
        for (var i = 0; i < loggers.Count; i++)
        {
            loggers[i].Log(LogMessageType.Error, text, null, stacktrace);
        }

        Observer?.Log(LogMessageType.Error, text, null, stacktrace);
    }

    private static string TextOf(object? message) => message?.ToString() ?? string.Empty;

    private static string Format(string? message, object?[]? args) =>
        args is { Length: > 0 } ? string.Format(CultureInfo.InvariantCulture, message ?? string.Empty, args) : message ?? string.Empty;

    private static void SwapCallback(LogCallback callback, bool add)
    {
        LogCallback? current;
        do
        {
            current = _callback;
        }
        while (Interlocked.CompareExchange(ref _callback, add ? current + callback : current - callback, current) != current);
    }

    /// <summary>A configured category: the colour used in the category format, its name and whether it is shown.</summary>
    public sealed class Category(string color, string name, bool enabled)
    {
        public string Color { get; } = color;

        public string Name { get; } = name;

        public bool Enabled { get; } = enabled;
    }
}
