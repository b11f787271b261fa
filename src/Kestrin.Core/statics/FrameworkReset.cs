using Helm;

namespace Framework;

/// <summary>
/// The one reset of the process-wide state of the engine and the framework. Every class that keeps static state
/// registers its own reset on first use (from its static constructor), so state that was never touched needs no
/// reset and nothing that was touched can be forgotten. A class registers at the end of its static initialisation,
/// so the classes it used to set itself up are reset before it and it can set itself up again over them. Tests and
/// benchmarks start from <see cref="ResetAll"/>.
/// </summary>
public static class FrameworkReset
{
    private static readonly object Gate = new();

    private static readonly List<Action> Resets = [];

    /// <summary>Adds a reset, run by every later <see cref="ResetAll"/> in registration order.</summary>
    public static void Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (Gate)
        {
            Resets.Add(reset);
        }
    }

    /// <summary>
    /// <see cref="Register"/> for a static field's initialiser, which it gives true: a generic class registers its
    /// reset so, not from a static constructor, as the precompiled image carries no shared code of a generic class
    /// with a static constructor of its own, and the runtime compiles each of its methods at its first call.
    /// </summary>
    public static bool Registered(Action reset)
    {
        Register(reset);
        return true;
    }

    /// <summary>Makes a new engine state, then runs every registered reset.</summary>
    public static void ResetAll()
    {
        HelmWorld.Reset();
        Action[] resets;
        lock (Gate)
        {
            resets = [.. Resets];
        }

        foreach (var reset in resets)
        {
            reset();
        }
    }
}
