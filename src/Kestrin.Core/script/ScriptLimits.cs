using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using Framework;

namespace VelmScript;

/// <summary>
/// Bounds on running script code, so that no script text can overflow the stack, hang the game or take its memory:
/// how deep script functions may call each other (a recursion through a delegate); how many steps (loop passes and
/// function calls), how much time and how many allocated bytes one call from native code may take; and how large
/// one array, text or collection a script asks for may be. A call over a bound ends with a logged
/// <see cref="RunTimeException"/>. The counters are per thread: a script called from native code on a worker counts
/// on its own.
/// </summary>
public static class ScriptLimits
{
    public const int DefaultMaxCallDepth = 200;

    public const long DefaultStepBudget = 10_000_000;

    /// <summary>The time one call from native code may run, native work it calls included.</summary>
    public static readonly TimeSpan DefaultTimeBudget = TimeSpan.FromSeconds(0.5);

    /// <summary>The bytes one call from native code may allocate on its thread, native work it calls included.</summary>
    public const long DefaultAllocationBudget = 256L << 20;

    /// <summary>The largest array a script may make, in bytes of its elements.</summary>
    public const long MaxArrayBytes = 64L << 20;

    /// <summary>The longest text a script may make or get from a native call, in characters.</summary>
    public const int MaxTextLength = 8 << 20;

    /// <summary>The largest size (a capacity, a count, a length) a script may hand to a native method.</summary>
    public const long MaxSize = 8 << 20;

    // The clock is read every few steps: reading it on every loop pass would cost more than the pass, and a few
    // passes of the slowest native call a script can make still end well inside the time budget.
    private const long TimeCheckInterval = 8;

    /// <summary>
    /// The clock is read every this many steps in a compiled loop whose passes call nothing (see
    /// <see cref="LoopCompiler"/>): between two of its steps runs only straight-line arithmetic (a nested loop takes
    /// steps of its own), so the steps between two reads take well under a millisecond for a body of ordinary size.
    /// </summary>
    internal const long PlainTimeCheckInterval = 1024;

    // Parameter names by which native methods take the size of what they make.
    private static readonly HashSet<string> sizeParameterNames = new(StringComparer.Ordinal)
    {
        "capacity", "count", "length", "totalWidth", "repeatCount", "newSize", "size", "minimumLength", "minimumCapacity",
    };

    static ScriptLimits() => FrameworkReset.Register(Reset);

    [ThreadStatic]
    private static int depth;

    [ThreadStatic]
    private static long stepsTaken;

    // When the outermost call started (a stopwatch timestamp) and the thread's allocated bytes then.
    [ThreadStatic]
    private static long callStarted;

    [ThreadStatic]
    private static long allocatedAtStart;

    /// <summary>The deepest nesting of script function calls; a call one deeper fails.</summary>
    public static int MaxCallDepth { get; set; } = DefaultMaxCallDepth;

    /// <summary>The loop passes and function calls one call from native code may take.</summary>
    public static long StepBudget { get; set; } = DefaultStepBudget;

    /// <summary>The time one call from native code may take.</summary>
    public static TimeSpan TimeBudget { get; set; } = DefaultTimeBudget;

    /// <summary>The bytes one call from native code may allocate.</summary>
    public static long AllocationBudget { get; set; } = DefaultAllocationBudget;

    /// <summary>Whether script code is running on this thread: native code called now was called by a script.</summary>
    public static bool IsRunningScript => depth > 0;

    /// <summary>Back to the default bounds.</summary>
    public static void Reset()
    {
        MaxCallDepth = DefaultMaxCallDepth;
        StepBudget = DefaultStepBudget;
        TimeBudget = DefaultTimeBudget;
        AllocationBudget = DefaultAllocationBudget;
        depth = 0;
        stepsTaken = 0;
    }

    /// <summary>
    /// Enters one script function call, which takes a step. Each <see cref="Enter"/> that returns is paired with one
    /// <see cref="Leave"/>.
    /// </summary>
    public static void Enter()
    {
        if (depth >= MaxCallDepth)
        {
            throw Fail(string.Format(CultureInfo.InvariantCulture, "Script calls nested deeper than {0}: stopped", MaxCallDepth));
        }

        // Native frames between script calls differ in size: the thread's stack is checked too.
        if (!RuntimeHelpers.TryEnsureSufficientExecutionStack())
        {
            throw Fail(string.Format(CultureInfo.InvariantCulture, "Script calls nested {0} deep ran out of stack: stopped", depth));
        }

        if (depth == 0)
        {
            callStarted = Stopwatch.GetTimestamp();
            allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        }

        depth++;
        Step();
    }

    /// <summary>Leaves a script function call; leaving the outermost one gives the thread a fresh step budget.</summary>
    public static void Leave()
    {
        if (--depth == 0)
        {
            stepsTaken = 0;
        }
    }

    /// <summary>
    /// Takes one step of the budget (a loop pass); over the step, time or allocation budget the running script is
    /// stopped.
    /// </summary>
    public static void Step()
    {
        if (++stepsTaken > StepBudget)
        {
            Overrun();
        }

        if (GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart > AllocationBudget)
        {
            throw Fail(string.Format(CultureInfo.InvariantCulture, "Script allocated more than {0} bytes: stopped", AllocationBudget));
        }

        if (stepsTaken % TimeCheckInterval == 0)
        {
            CheckTime();
        }
    }

    /// <summary>
    /// The steps the running call from native code has taken. A compiled loop whose passes call nothing counts its
    /// steps itself and writes them back when it ends, however it ends.
    /// </summary>
    internal static long StepsTaken
    {
        get => stepsTaken;
        set => stepsTaken = value;
    }

    /// <summary>Stops the running script once it is over its time budget.</summary>
    internal static void CheckTime()
    {
        if (Stopwatch.GetElapsedTime(callStarted) > TimeBudget)
        {
            throw Fail(string.Format(CultureInfo.InvariantCulture, "Script ran longer than {0} s: stopped", TimeBudget.TotalSeconds));
        }
    }

    /// <summary>Refuses an array of these lengths and element size when it would be over <see cref="MaxArrayBytes"/>.</summary>
    public static void CheckArray(Expression node, long elementSize, long[] lengths)
    {
        long elements = 1;
        foreach (var length in lengths)
        {
            if (length < 0)
            {
                throw Fail(node, string.Format(CultureInfo.InvariantCulture, "Array length {0} is negative", length));
            }

            elements *= length;
            if (elements > MaxArrayBytes)
            {
                break;
            }
        }

        if (elements * elementSize > MaxArrayBytes)
        {
            throw Fail(node, string.Format(CultureInfo.InvariantCulture, "An array of {0} elements is over the bound of {1} bytes: stopped", elements, MaxArrayBytes));
        }
    }

    /// <summary>Refuses a text, or an array, that a script made or got over its bound.</summary>
    public static void CheckValue(Expression node, object? value)
    {
        if (value is string { Length: > MaxTextLength } text)
        {
            throw Fail(node, string.Format(CultureInfo.InvariantCulture, "A text of {0} characters is over the bound of {1}: stopped", text.Length, MaxTextLength));
        }

        // No element is larger than a few hundred bytes in practice: only long arrays are measured.
        if (value is Array { LongLength: > MaxArrayBytes / 256 } array && array.LongLength * ElementSize(array.GetType().GetElementType()!) > MaxArrayBytes)
        {
            throw Fail(node, string.Format(CultureInfo.InvariantCulture, "An array of {0} elements is over the bound of {1} bytes: stopped", array.LongLength, MaxArrayBytes));
        }
    }

    /// <summary>The positions of the parameters through which a native method takes the size of what it makes, or none.</summary>
    public static int[]? SizeParameters(ParameterInfo[] parameters)
    {
        List<int>? found = null;
        for (var i = 0; i < parameters.Length; i++)
        {
            var type = parameters[i].ParameterType;
            if ((type == typeof(int) || type == typeof(long)) && parameters[i].Name is { } name && sizeParameterNames.Contains(name))
            {
                (found ??= []).Add(i);
            }
        }

        return found?.ToArray();
    }

    /// <summary>Refuses the call when a size argument at one of the positions is over <see cref="MaxSize"/>.</summary>
    public static void CheckSizes(Expression node, int[] positions, object?[] arguments)
    {
        foreach (var position in positions)
        {
            if (position < arguments.Length && arguments[position] is int or long && Convert.ToInt64(arguments[position], CultureInfo.InvariantCulture) > MaxSize)
            {
                throw Fail(node, string.Format(CultureInfo.InvariantCulture, "A size of {0} is over the bound of {1}: stopped", arguments[position], MaxSize));
            }
        }
    }

    /// <summary>Bytes per array element: a reference is a pointer, a value type its own size.</summary>
    public static long ElementSize(Type elementType) =>
        elementType.IsValueType ? (int)SizeOfMethod.MakeGenericMethod(elementType).Invoke(null, null)! : IntPtr.Size;

    private static readonly MethodInfo SizeOfMethod = typeof(Unsafe).GetMethod(nameof(Unsafe.SizeOf))!;

    // Every further step of the stopped call fails too, until its outermost function is left.
    internal static void Overrun() =>
        throw Fail(string.Format(CultureInfo.InvariantCulture, "Script ran more than {0} steps: stopped", StepBudget));

    private static RunTimeException Fail(Expression node, string message)
    {
        var error = new RunTimeException(node, message);
        CoreLog.Error("{0}", error.Message);
        return error;
    }

    private static RunTimeException Fail(string message)
    {
        var error = new RunTimeException(message);
        CoreLog.Error("{0}", error.Message);
        return error;
    }
}
