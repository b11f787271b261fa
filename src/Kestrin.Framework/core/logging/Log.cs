using System.Globalization;
using System.Reflection;

namespace Framework;

/// <summary>
/// The logging facade. Each call formats its message once and hands it, in installation order, to every
/// installed <see cref="Logger"/> (each applies its own acceptance rule), then to the registered callback.
/// The engine's console logging and the core library's <see cref="CoreLog"/> enter through relays installed
/// on first use. Any thread may log: the sink list and the category map are replaced whole, never changed in
/// place, so a delivery on a worker thread reads a consistent copy while the main thread sets them up. A message
/// logged before any sink exists goes to the engine's console, so nothing of an early failure is lost.
/// </summary>
public static partial class Log
{
    private const string DefaultCategoryFormat = "<color={0}>[{1}]</color>: {2}";

    private const int ContextCapacity = 32;

    private static readonly object sinkLock = new();

    private static readonly object contextLock = new();

    private static readonly StringFast historyText = new(256);

    private static DictionaryNotReleased<string, object?> contextProperties = new(ContextCapacity);

    private static DictionaryNotReleased<string, List<string>> propertyHistory = new(ContextCapacity);

    private static LogCallback? _callback;

    private static volatile Logger[] loggers = [];

    private static volatile Dictionary<string, Category> categoryMap = [];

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
        return string.IsNullOrEmpty(category) ? text : SafeFormat(categoryFormat, [color, category, text]);
    }

    /// <summary>
    /// The composite format applied to the arguments. A malformed format (a placeholder beyond the arguments, a stray
    /// brace) or an argument whose text throws does not fail the caller: the format is kept as it is, followed by the
    /// arguments' texts, so the message still says what it had to say.
    /// </summary>
    internal static string SafeFormat(string format, object?[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            return Unformatted(format, args);
        }
    }

    /// <summary>Moves the main thread taken by <see cref="Initialize"/> to the calling thread; nothing before it.</summary>
    internal static void TakeMainThread()
    {
        if (mainThread is not null)
        {
            mainThread = Thread.CurrentThread;
        }
    }

    /// <summary>Installs the sinks and the categories; starts the stack-frame customizer routine on the updater when one is given.</summary>

    public static void Initialize(Helm.Behaviour? updater, IEnumerable<Logger> loggers, IEnumerable<LogParameters>? parameters)
    {
        mainThread = Thread.CurrentThread;
        ArgumentNullException.ThrowIfNull(loggers);
        Logger[] copy = [.. loggers];
        lock (sinkLock)
        {
            buildStackTrace = false;
            Log.loggers = copy;
        }

        updater?.StartCoroutine(StackFrameCustomizerRoutine());
        foreach (var logger in copy)
        {
            buildStackTrace |= logger.showStacktrace;
        }

        if (parameters is not null)
        {
            lock (sinkLock)
            {
                var categories = new Dictionary<string, Category>(categoryMap);
                foreach (var parameter in parameters)
                {
                    categories[parameter.Id] = new Category(parameter.Color, parameter.Name, parameter.Enabled);
                }

                categoryMap = categories;
            }
        }
    }

    public static void AddLogger(Logger logger)
    {
        lock (sinkLock)
        {
            loggers = [.. loggers, logger];
            buildStackTrace |= logger.showStacktrace;
        }
    }

    public static void RemoveLogger(Logger logger)
    {
        lock (sinkLock)
        {
            var index = Array.IndexOf(loggers, logger);
            if (index >= 0)
            {
                loggers = [.. loggers.AsSpan(0, index), .. loggers.AsSpan(index + 1)];
            }
        }
    }

    /// <summary>Combines the callback into the registered one; safe from any thread.</summary>
    public static void RegisterLogCallback(LogCallback callback) => SwapCallback(callback, add: true);

    public static void UnregisterLogCallback(LogCallback callback) => SwapCallback(callback, add: false);

    public static void AddContextProp(string key, object? value)
    {
        lock (contextLock)
        {
            foreach (var logger in loggers)
            {
                logger.AddContextProperty(key, value);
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
        lock (sinkLock)
        {
            loggers = [];
            categoryMap = [];
        }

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
        DeliverToSinks(type, message, context, stacktrace);
        _callback?.Invoke(message, stacktrace, type);
    }

    // The list is read again before each sink, so a sink added by an earlier one is served too.
    private static void DeliverToSinks(LogMessageType type, string message, object? context, string? stacktrace)
    {
        if (loggers.Length == 0)
        {
            var failure = type is LogMessageType.Error or LogMessageType.Exception;
            helmDefaultLogHandler?.LogFormat((Helm.LogType)type, context, "{0}", HelmLogger.ConsoleText(message, failure, failure ? stacktrace : null));
        }

        for (var i = 0; ; i++)
        {
            var current = loggers;
            if (i >= current.Length)
            {
                break;
            }

            current[i].Log(type, message, context, stacktrace);
        }

        Observer?.Log(type, message, context, stacktrace);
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
        DeliverToSinks(LogMessageType.Error, text, null, GetImprovedStackTrace_List(traces));
    }

    private static string TextOf(object? message) => message?.ToString() ?? string.Empty;

    private static string Format(string? message, object?[]? args) =>
        args is { Length: > 0 } ? SafeFormat(message ?? string.Empty, args) : message ?? string.Empty;

    private static string Unformatted(string format, object?[] args)
    {
        var text = new System.Text.StringBuilder(format).Append(" [");
        for (var i = 0; i < args.Length; i++)
        {
            text.Append(i == 0 ? string.Empty : ", ").Append(TextOfArgument(args[i]));
        }

        return text.Append(']').ToString();
    }

    private static string TextOfArgument(object? argument)
    {
        try
        {
            return Convert.ToString(argument, CultureInfo.InvariantCulture) ?? string.Empty;
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            return "<" + argument!.GetType().Name + ": " + exception.GetType().Name + ">";
        }
    }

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
