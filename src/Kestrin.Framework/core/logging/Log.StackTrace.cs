using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Helm;

namespace Framework;

public static partial class Log
{
    private const int DefaultStackTraceCharLimit = 6000;

    private const string TooLongMarker = "[...] stacktrace too long\n";

    private const string TraceEnd = "`\n\n";

    private const int MaxCustomizersPerTrace = 5;

    private static readonly StringFast stRet = new(6100);

    private static readonly List<Type> excludedCallingTypes =
        [typeof(InternalLogHandler), typeof(HelmLogger), typeof(Log), typeof(CoreLog), typeof(CoreLogHandler), typeof(HelmLog)];

    // Reflective invocation leaves frames of these run-time classes; they say nothing about the caller.
    private static readonly string[] excludedCallingTypesString =
        ["System.Reflection.MethodBase", "System.Reflection.MethodInvoker", "System.Reflection.RuntimeMethodInfo", "System.RuntimeMethodHandle"];

    private static readonly Stack<StackFrameCustomizer> stackFrameCustomizerList = new();

    // The run time copies a method's parameter list on every request; frame lines ask for it on every message.
    private static readonly ConcurrentDictionary<MethodBase, ParameterInfo[]> parameterCache = new();

    private static int skipFrameAdd;

    private static volatile bool stackTraceFlushing;

    public static int stackTraceCharLimit { get; set; } = DefaultStackTraceCharLimit;

    /// <summary>Prefix cut from source file names in frame lines; empty keeps the full names.</summary>
    public static string appDataPath { get; set; } = string.Empty;

    public static bool useStackFrameCustomizers { get; set; } = true;

    /// <summary>The readable trace of the given traces, one line per frame, cut near <see cref="stackTraceCharLimit"/>; none given captures the caller's.</summary>
    public static string GetImprovedStackTrace_List(List<StackTrace>? traces)
    {
        lock (stRet)
        {
            try
            {
                return BuildStackTrace(traces);
            }
            catch (OutOfMemoryException)
            {
                var length = stRet.Length;
                helmDefaultLogHandler?.LogFormat(LogType.Error, null, "{0}", "Out of memory with a StringFast.Lenght=" + length + "\ncurrent limit is " + stackTraceCharLimit);
                return "[STACKTRACE]: Out of memory with a StringBuild.Lenght = " + length + "\ncurrent limit is " + stackTraceCharLimit;
            }
        }
    }

    public static string GetImprovedStackTrace(StackTrace? trace = null) => GetImprovedStackTrace_List(trace is null ? null : [trace]);

    /// <summary>The message and trace of each exception of the chain, innermost first, separated by a line of "=".</summary>
    public static string FormatInnerException(Exception exception)
    {
        var inner = exception.InnerException is null ? string.Empty : FormatInnerException(exception.InnerException) + new string('=', 71) + "\n";
        return inner + exception.Message + "\n\n" + GetImprovedStackTrace(new StackTrace(exception, true));
    }

    public static void ExcludeCallingTypeFromStacktraces(Type type) => excludedCallingTypes.Add(type);

    public static void SkipFramesOnNextStackTrace(int count) => skipFrameAdd = count;

    public static IStackFrame? PushStackFrameCustomizer(StackFrameCustomizer customizer, StackFrame? frame)
    {
        if (!stackTraceFlushing || !useStackFrameCustomizers)
        {
            return null;
        }

        customizer.frameMethod = (frame ?? new StackFrame(1, false)).GetMethod();
        stackFrameCustomizerList.Push(customizer);
        return customizer;
    }

    public static IStackFrame? PushCustomStackFrame(StackFrame? frame) =>
        PushStackFrameCustomizer(new StackFrameCustomizer(), frame ?? new StackFrame(1, false));

    /// <summary>Removes the top customizer and returns the new top, if any.</summary>
    public static IStackFrame? PopStackFrameCustomizer()
    {
        if (!stackTraceFlushing || !useStackFrameCustomizers)
        {
            return null;
        }

        stackFrameCustomizerList.Pop();
        return stackFrameCustomizerList.Count > 0 ? stackFrameCustomizerList.Peek() : null;
    }

    /// <summary>Runs on the updater for its whole life: customizers last at most until the end of the frame that pushed them.</summary>
    internal static IEnumerator StackFrameCustomizerRoutine()
    {
        var endOfFrame = new WaitForEndOfFrame();
        stackTraceFlushing = true;
        while (true)
        {
            yield return endOfFrame;
            stackFrameCustomizerList.Clear();
            stackTraceFlushing = true;
        }
    }

    private static void ResetStackTraces()
    {
        lock (stRet)
        {
            stackTraceCharLimit = DefaultStackTraceCharLimit;
            skipFrameAdd = 0;
            stackTraceFlushing = false;
            useStackFrameCustomizers = true;
            appDataPath = string.Empty;
            stackFrameCustomizerList.Clear();
            excludedCallingTypes.RemoveRange(6, excludedCallingTypes.Count - 6);
        }
    }

    private static string BuildStackTrace(List<StackTrace>? traces)
    {
        var skip = skipFrameAdd;
        skipFrameAdd = 0;

        // The customizer stack belongs to the main thread; traces built elsewhere do without it.
        var applyCustomizers = useStackFrameCustomizers && stackTraceFlushing && stackFrameCustomizerList.Count > 0 && Thread.CurrentThread == mainThread;
        var customizers = applyCustomizers ? stackFrameCustomizerList.ToArray() : [];
        var searchPosition = 0;

        stRet.Clear();
        if (traces is null || traces.Count == 0)
        {
            // Frames of the logging path lead the captured trace; the caller's frame comes after them.
            var own = new StackTrace(1, true);
            var first = 0;
            while (first < own.FrameCount && IsExcluded(own.GetFrame(first)!.GetMethod()))
            {
                first++;
            }

            AppendFrames(own, first + skip, customizers, ref searchPosition);
        }
        else
        {
            for (var i = 0; i < traces.Count; i++)
            {
                AppendFrames(traces[i], 0, customizers, ref searchPosition);
            }
        }

        if (stRet.Length > stackTraceCharLimit)
        {
            stRet.Add(TooLongMarker);
        }

        stRet.Add(TraceEnd);
        return stRet.ToString();
    }

    private static void AppendFrames(StackTrace trace, int first, StackFrameCustomizer[] customizers, ref int searchPosition)
    {
        for (var i = first; i < trace.FrameCount; i++)
        {
            if (stRet.Length >= stackTraceCharLimit)
            {
                return;
            }

            var frame = trace.GetFrame(i);
            var method = frame?.GetMethod();
            StackFrameCustomizer? customizer = null;
            if (method is not null && customizers.Length > 0)
            {
                customizer = FindCustomizer(method, customizers, ref searchPosition);
                if (customizer is not null && (!string.IsNullOrEmpty(customizer.signature) || !string.IsNullOrEmpty(customizer.origin)))
                {
                    stRet.Add(customizer.GetStackFrameString()).Add("\n");
                }
            }

            if (method is not null && !IsExcluded(method))
            {
                AppendFrameLine(frame!, method, customizer);
            }
        }
    }

    private static StackFrameCustomizer? FindCustomizer(MethodBase method, StackFrameCustomizer[] customizers, ref int searchPosition)
    {
        var end = Math.Min(customizers.Length, MaxCustomizersPerTrace);
        for (var i = searchPosition; i < end; i++)
        {
            if (customizers[i].frameMethod == method)
            {
                searchPosition = i + 1;
                return customizers[i];
            }
        }

        return null;
    }

    private static void AppendFrameLine(StackFrame frame, MethodBase method, StackFrameCustomizer? customizer)
    {
        var type = method.DeclaringType;
        if (type is not null)
        {
            if (!string.IsNullOrEmpty(type.Namespace))
            {
                stRet.Add(type.Namespace).Add(".");
            }

            stRet.Add(type.Name).Add(":");
        }

        stRet.Add(method.Name);
        if (method.IsGenericMethod)
        {
            var arguments = method.GetGenericArguments();
            stRet.Add("<");
            for (var i = 0; i < arguments.Length; i++)
            {
                stRet.Add(i == 0 ? string.Empty : ", ").Add(arguments[i].Name);
            }

            stRet.Add(">");
        }

        var parameters = parameterCache.GetOrAdd(method, static m => m.GetParameters());
        if (parameters.Length > 0)
        {
            stRet.Add("(");
            for (var i = 0; i < parameters.Length; i++)
            {
                stRet.Add(i == 0 ? string.Empty : ", ").Add(parameters[i].ParameterType.Name);
                if (customizer is not null && customizer.argName == parameters[i].Name)
                {
                    stRet.Add(" ").Add(customizer.argName).Add(" = ").Add(customizer.argValue);
                }
            }

            if (customizer is not null && !string.IsNullOrEmpty(customizer.argName))
            {
                stRet.Add(" | ").Add(customizer.argValue);
            }

            stRet.Add(")");
        }
        else if (customizer is not null && customizer.argName.Length == 0)
        {
            stRet.Add("(").Add(customizer.argValue).Add(")");
        }
        else
        {
            stRet.Add("()");
        }

        var file = frame.GetFileName();
        if (file is not null)
        {
            stRet.Add(" (at ");
            if (appDataPath.Length > 0 && file.StartsWith(appDataPath, StringComparison.Ordinal))
            {
                stRet.Add(file.AsSpan(appDataPath.Length));
            }
            else
            {
                stRet.Add(file);
            }

            stRet.Add(":").Add(frame.GetFileLineNumber()).Add(")");
        }

        stRet.Add("\n");
    }

    private static bool IsExcluded(MethodBase? method)
    {
        for (var type = method?.DeclaringType; type is not null; type = type.DeclaringType)
        {
            if (excludedCallingTypes.Contains(type))
            {
                return true;
            }

            var name = type.FullName;
            if (name is not null)
            {
                foreach (var prefix in excludedCallingTypesString)
                {
                    if (name.StartsWith(prefix, StringComparison.Ordinal))
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }

    /// <summary>Annotates the frames of one method with a script's signature, origin and argument.</summary>
    public sealed class StackFrameCustomizer : IStackFrame
    {
        public static readonly string color = "white";

        public StackFrameCustomizer()
            : this(string.Empty, string.Empty)
        {
        }

        public StackFrameCustomizer(string argName, string argValue)
        {
            this.argName = argName;
            this.argValue = argValue;
        }

        public MethodBase? frameMethod { get; internal set; }

        public string argName { get; }

        public string argValue { get; }

        public string signature { get; private set; } = string.Empty;

        public string origin { get; private set; } = string.Empty;

        public int line { get; private set; }

        public IStackFrame SetFrameMethodSignature(string signature)
        {
            this.signature = signature;
            return this;
        }

        public IStackFrame SetFrameOrigin(string origin)
        {
            this.origin = origin;
            return this;
        }

        public IStackFrame SetFrameOriginLine(int line)
        {
            this.line = line;
            return this;
        }

        public string GetStackFrameString() => string.Format(CultureInfo.InvariantCulture, "{0} (at <color={3}>{1}:{2}</color>)", signature, origin, line, color);

        public override string ToString() => frameMethod?.DeclaringType?.FullName + ":" + frameMethod?.Name + " (" + argName + " = " + argValue + ")";
    }
}
