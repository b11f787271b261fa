using System.Runtime.CompilerServices;
using Framework.Helpers;
using Framework.Localization;
using Framework.VelmWin;

namespace Framework.UI;

/// <summary>Timers shown on elements and the calls made when they end, bound once per target, timer and kind.</summary>
public static partial class UIUtils
{
    static UIUtils() => FrameworkReset.Register(static () =>
    {
        mappedInvoker.Clear();
        ResetShaders();
    });

    public const string DisplayBinding = "BindTimer";
    public const string CompletionBinding = "BindTimerComplete";

    // The live timer bindings, display and completion alike, by what they bind: the target, the timer and the kind.
    private static readonly HashSet<TimerBinding> mappedInvoker = new(TimerBindingComparer.Instance);
    private static readonly Invoker invoker = new("UIUtils");

    /// <summary>Shows the time left of the timer on the element, whole seconds rounded up, and keeps it current until the timer ends.</summary>
    public static void BindTimer(VLWElement elt, GameTimer timer) => BindTimer(elt, timer, null, false);

    public static void BindTimer(VLWElement elt, GameTimer timer, string? locaIndexedText, bool skipFinishUpdate)
    {
        var binding = new TimerBinding(elt, timer, DisplayBinding);
        if (mappedInvoker.Contains(binding) || elt.IsDestroyed)
        {
            return;
        }

        var finished = timer.IsFinished();
        if (finished && skipFinishUpdate)
        {
            return;
        }

        var left = timer.GetTimeLeft();
        DisplayTimer(elt, Math.Ceiling(left), locaIndexedText);
        if (finished)
        {
            return;
        }

        mappedInvoker.Add(binding);
        var fraction = left - Math.Truncate(left);
        invoker.Invoke((float)(fraction == 0 ? 1 : fraction), () =>
        {
            if (!mappedInvoker.Remove(binding))
            {
                return;
            }

            if (!elt.IsDestroyed && !timer.IsFinished())
            {
                BindTimer(elt, timer, locaIndexedText, skipFinishUpdate);
            }
        });
    }

    /// <summary>Calls the element script's function with (element, timer) when the timer completes; nothing when the script lacks it.</summary>
    public static void BindTimerComplete(VLWElement elt, GameTimer timer, string function)
    {
        if (elt.Script is not { } program || !EventMethodDispatcher.IsMethodDefined(function, program))
        {
            return;
        }

        var binding = new TimerBinding(program, timer, CompletionBinding);
        if (!mappedInvoker.Add(binding))
        {
            return;
        }

        timer.OnComplete = completed =>
        {
            if (mappedInvoker.Remove(binding) && !elt.IsDestroyed)
            {
                elt.CallFunction(function, [completed]);
            }
        };
    }

    /// <summary>The duration text of the seconds, inside the key's text in place of "{0}" when a key is given.</summary>
    public static void DisplayTimer(VLWElement elt, double timeLeft, string? locaIndexedText)
    {
        var text = DateFormatterHelper.FormatDurationInSeconds(timeLeft);
        if (!string.IsNullOrEmpty(locaIndexedText))
        {
            text = LocalizationManager.Instance.GetIndexed(locaIndexedText, text);
        }

        SetText(elt, text, null);
    }

    /// <summary>Whether a binding of that kind ties the target (an element or a script program) to the timer.</summary>
    public static bool IsTimerBound(object target, GameTimer timer, string kind) => mappedInvoker.Contains(new TimerBinding(target, timer, kind));

    /// <summary>Stops the display binding: its pending tick does nothing and the element keeps its last text.</summary>
    public static void RemoveTimerBinding(VLWElement elt, GameTimer timer) => mappedInvoker.Remove(new TimerBinding(elt, timer, DisplayBinding));

    /// <summary>Stops the completion binding: the timer's handler stays but calls nothing.</summary>
    public static void RemoveTimerCompleteBinding(VLWElement elt, GameTimer timer)
    {
        if (elt.Script is { } program)
        {
            mappedInvoker.Remove(new TimerBinding(program, timer, CompletionBinding));
        }
    }

    /// <summary>One timer binding; two are the same when they bind the same objects (by identity) for the same kind.</summary>
    private readonly record struct TimerBinding(object Target, GameTimer Timer, string Kind);

    private sealed class TimerBindingComparer : IEqualityComparer<TimerBinding>
    {
        public static readonly TimerBindingComparer Instance = new();

        public bool Equals(TimerBinding x, TimerBinding y) =>
            ReferenceEquals(x.Target, y.Target) && ReferenceEquals(x.Timer, y.Timer) && string.Equals(x.Kind, y.Kind, StringComparison.Ordinal);

        public int GetHashCode(TimerBinding binding) =>
            HashCode.Combine(RuntimeHelpers.GetHashCode(binding.Target), RuntimeHelpers.GetHashCode(binding.Timer), binding.Kind);
    }
}
