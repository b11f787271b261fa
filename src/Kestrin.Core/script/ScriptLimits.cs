using System.Globalization;
using System.Runtime.CompilerServices;
using Framework;

namespace VelmScript;

/// <summary>
/// Bounds on running script code, so that no script text can overflow the stack or hang the game: how deep script
/// functions may call each other (a recursion through a delegate), and how many steps (loop passes and function calls)
/// one call from native code may take. A call over either bound ends with a logged <see cref="RunTimeException"/>.
/// The counters are per thread: a script called from native code on a worker counts on its own.
/// </summary>
public static class ScriptLimits
{
    public const int DefaultMaxCallDepth = 200;

    public const long DefaultStepBudget = 10_000_000;

    static ScriptLimits() => FrameworkReset.Register(Reset);

    [ThreadStatic]
    private static int depth;

    [ThreadStatic]
    private static long stepsTaken;

    /// <summary>The deepest nesting of script function calls; a call one deeper fails.</summary>
    public static int MaxCallDepth { get; set; } = DefaultMaxCallDepth;

    /// <summary>The loop passes and function calls one call from native code may take.</summary>
    public static long StepBudget { get; set; } = DefaultStepBudget;

    /// <summary>Whether script code is running on this thread: native code called now was called by a script.</summary>
    public static bool IsRunningScript => depth > 0;

    /// <summary>Back to the default bounds.</summary>
    public static void Reset()
    {
        MaxCallDepth = DefaultMaxCallDepth;
        StepBudget = DefaultStepBudget;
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

    /// <summary>Takes one step of the budget (a loop pass); over the budget the running script is stopped.</summary>
    public static void Step()
    {
        if (++stepsTaken > StepBudget)
        {
            Overrun();
        }
    }

    // Every further step of the stopped call fails too, until its outermost function is left.
    private static void Overrun() =>
        throw Fail(string.Format(CultureInfo.InvariantCulture, "Script ran more than {0} steps: stopped", StepBudget));

    private static RunTimeException Fail(string message)
    {
        var error = new RunTimeException(message);
        CoreLog.Error("{0}", error.Message);
        return error;
    }
}
