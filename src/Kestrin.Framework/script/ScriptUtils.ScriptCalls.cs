using Helm;
using VelmScript;

namespace Framework;

public static partial class ScriptUtils
{
    // Deferred script calls in the order they were scheduled; each leaves when it runs, or when cancelled or completed.
    private static readonly List<CallAction> delayedCalls = new(16);

    private static readonly List<CallAction> delayedCandidates = new(16);

    /// <summary>The deferred script calls not yet run, cancelled or completed.</summary>
    public static int PendingScriptCalls => delayedCalls.Count;

    /// <summary>
    /// Calls the program's function with <paramref name="parameters"/> after a delay in scaled seconds, at once for 0
    /// or less. A null program or a function it lacks is logged and gives <see cref="InvalidCall"/>.
    /// </summary>
    public static long CallDelayed(float delay, VelmScriptBaseProgram? program, string function, params object?[]? parameters)
    {
        if (program is null)
        {
            Log.Error("CallDelayed: script is null");
            return InvalidCall;
        }

        if (!program.IsMethodDefined(function))
        {
            Log.Error("CallDelayed: could not find script function {0}", function);
            return InvalidCall;
        }

        if (!(delay > 0f))
        {
            program.CallMethod(function, parameters);
            return InvalidCall;
        }

        return Defer(new CallAction(program, function, parameters), delay, 0);
    }

    /// <summary>Calls the element's function with (element, parameters...) after a delay, unless the element is destroyed by then.</summary>
    public static long CallDelayed(float delay, IScriptElement? elt, string function, params object?[]? parameters)
    {
        if (elt is null)
        {
            return InvalidCall;
        }

        if (!(delay > 0f))
        {
            elt.CallFunction(function, parameters);
            return InvalidCall;
        }

        return Defer(new CallAction(elt, function, parameters), delay, 0);
    }

    /// <summary>Calls the program's function in the <paramref name="frames"/>-th frame-delayed walk; a null program or a missing function gives <see cref="InvalidCall"/> silently.</summary>
    public static long CallDelayedFrames(int frames, VelmScriptBaseProgram? program, string function, params object?[]? parameters) =>
        program is not null && program.IsMethodDefined(function) ? Defer(new CallAction(program, function, parameters), 0f, frames) : InvalidCall;

    public static long CallDelayedFrames(int frames, IScriptElement? elt, string function, params object?[]? parameters) =>
        elt is null ? InvalidCall : Defer(new CallAction(elt, function, parameters), 0f, frames);

    public static long CallNextFrame(VelmScriptBaseProgram? program, string function, params object?[]? parameters) =>
        CallDelayedFrames(1, program, function, parameters);

    public static long CallNextFrame(IScriptElement? elt, string function, params object?[]? parameters) =>
        CallDelayedFrames(1, elt, function, parameters);

    /// <summary>Withdraws the pending deferred calls of the target, of every function for a null or empty name; they never run.</summary>
    public static void CancelCall(object? target, string? function) => EndCall(target, function, false);

    /// <summary>Runs the pending deferred calls of the target now, in the order they were scheduled; they do not run again.</summary>
    public static void CompleteCall(object? target, string? function) => EndCall(target, function, true);

    /// <summary>
    /// Runs the program's function on a worker thread. The run holds the program's lock, so two worker runs of one
    /// program never overlap, and a failure is logged rather than lost with the thread.
    /// </summary>
    public static void CallAsync(VelmScriptBaseProgram? program, string function, params object?[]? parameters)
    {
        if (program is null)
        {
            Log.Error("CallAsync: script is null");
            return;
        }

        if (!program.IsMethodDefined(function))
        {
            Log.Error("Could not find script function {0}", function);
            return;
        }

        Loom.RunAsync(() =>
        {
            try
            {
                lock (program)
                {
                    program.CallMethod(function, parameters);
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, "CallAsync: script function {0} failed", function);
            }
        });
    }

    /// <summary>Calls the element's function on a worker thread unless the element is destroyed when it starts; a failure is logged.</summary>
    public static void CallAsync(IScriptElement? elt, string function, params object?[]? parameters)
    {
        if (elt is null)
        {
            return;
        }

        Loom.RunAsync(() =>
        {
            try
            {
                if (!elt.IsDestroyed)
                {
                    elt.CallFunction(function, parameters);
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, "CallAsync: script function {0} failed", function);
            }
        });
    }

    /// <summary>
    /// Calls the program's function with (value, parameters...) at each step of a float going from
    /// <paramref name="from"/> to <paramref name="to"/> over <paramref name="duration"/> seconds; null when the program
    /// is null or lacks the function.
    /// </summary>
    public static Tween? CallTween(VelmScriptBaseProgram? program, string function, float from, float to, float duration, params object?[]? parameters)
    {
        if (program is null || !program.IsMethodDefined(function))
        {
            return null;
        }

        var args = ValueFirst(parameters);
        return Tweens.Float(from, to, duration, value =>
        {
            args[0] = value;
            program.CallMethod(function, args);
        });
    }

    /// <summary>As the program form, for the element's function, which receives (element, value, parameters...) until the element is destroyed.</summary>
    public static Tween? CallTween(IScriptElement? elt, string function, float from, float to, float duration, params object?[]? parameters)
    {
        if (elt is null)
        {
            return null;
        }

        var args = ValueFirst(parameters);
        return Tweens.Float(from, to, duration, value =>
        {
            if (!elt.IsDestroyed)
            {
                args[0] = value;
                elt.CallFunction(function, args);
            }
        });
    }

    /// <summary>Calls the program's function with <paramref name="parameters"/> once a frame for <paramref name="duration"/> seconds.</summary>
    public static Tween? CallUpdate(VelmScriptBaseProgram? program, string function, float duration, params object?[]? parameters)
    {
        if (program is null || !program.IsMethodDefined(function))
        {
            return null;
        }

        return Tweens.Float(0f, 1f, duration, _ => program.CallMethod(function, parameters));
    }

    public static Tween? CallUpdate(IScriptElement? elt, string function, float duration, params object?[]? parameters)
    {
        if (elt is null)
        {
            return null;
        }

        return Tweens.Float(0f, 1f, duration, _ =>
        {
            if (!elt.IsDestroyed)
            {
                elt.CallFunction(function, parameters);
            }
        });
    }

    private static object?[] ValueFirst(object?[]? parameters)
    {
        parameters ??= [];
        var args = new object?[parameters.Length + 1];
        Array.Copy(parameters, 0, args, 1, parameters.Length);
        return args;
    }

    private static long Defer(CallAction call, float delay, int frames)
    {
        delayedCalls.Add(call);
        var action = call.action;
        var id = frames != 0 || !(delay > 0f) ? SystemUpdater.CallDelayedFrames(frames, action) : SystemUpdater.CallDelayed(delay, action);
        call.id = id;
        return id;
    }

    private static void EndCall(object? target, string? function, bool forceComplete)
    {
        if (target is null)
        {
            return;
        }

        var anyFunction = string.IsNullOrEmpty(function);
        for (var i = 0; i < delayedCalls.Count; i++)
        {
            var call = delayedCalls[i];
            if (ReferenceEquals(call.target, target) && (anyFunction || string.Equals(call.function, function, StringComparison.Ordinal)))
            {
                delayedCandidates.Add(call);
            }
        }

        try
        {
            for (var i = 0; i < delayedCandidates.Count; i++)
            {
                var call = delayedCandidates[i];

                // The updater's entry would find no record and do nothing; it is dropped so it does not wait for its delay.
                SystemUpdater.CancelDelayedAction(call.id);
                if (forceComplete)
                {
                    call.Run();
                }
                else
                {
                    delayedCalls.Remove(call);
                }
            }
        }
        finally
        {
            delayedCandidates.Clear();
        }
    }

    /// <summary>A deferred script call: the action handed to the updater, its target, function and arguments.</summary>
    private sealed class CallAction
    {
        public readonly Action action;
        public readonly object target;
        public readonly string function;
        public readonly object?[]? args;
        public long id = InvalidCall;

        public CallAction(object target, string function, object?[]? args)
        {
            this.target = target;
            this.function = function;
            this.args = args;
            action = Run;
        }

        /// <summary>Makes the call unless it already left the pending list (cancelled, completed or run).</summary>
        public void Run()
        {
            if (!delayedCalls.Remove(this))
            {
                return;
            }

            switch (target)
            {
                case VelmScriptBaseProgram program:
                    program.CallMethod(function, args);
                    break;
                case IScriptElement elt when !elt.IsDestroyed:
                    elt.CallFunction(function, args);
                    break;
            }
        }
    }
}
