namespace Helm;

/// <summary>
/// The tween module. Tweens advance once a frame in scaled time, in the frame's animation phase after the routines; one made
/// during a frame starts advancing in the next. Callbacks are guarded: one that throws is logged and the
/// others go on.
/// </summary>
public static class Tweens
{
    private static TweenRunner State => HelmWorld.Current.tweens;

    public static bool isInitialized => State.isInitialized;

    public static int tweenCapacity => State.tweenCapacity;

    public static int sequenceCapacity => State.sequenceCapacity;

    /// <summary>The tweens currently alive (playing or paused).</summary>
    public static int activeCount => State.active.Count + State.added.Count;

    /// <summary>Makes the module ready with its current capacity; later calls do nothing.</summary>
    public static void Init() => State.Init();

    /// <summary>Sets how many tweens and sequences the module holds without growing; storage for them is made now.</summary>
    public static void SetCapacity(int tweens, int sequences)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(tweens);
        ArgumentOutOfRangeException.ThrowIfNegative(sequences);
        var state = State;
        state.tweenCapacity = tweens;
        state.sequenceCapacity = sequences;
        state.Reserve();
    }

    /// <summary>Runs <paramref name="callback"/> once, after <paramref name="delay"/> seconds of scaled time.</summary>
    public static Tween DelayedCall(float delay, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Init();
        var call = new DelayedCall(delay, callback);
        State.added.Add(call);
        return call;
    }

    /// <summary>
    /// Hands <paramref name="setter"/> a float going linearly from <paramref name="from"/> to <paramref name="to"/>
    /// over <paramref name="duration"/> seconds of scaled time, once a frame; the last step gives exactly <paramref name="to"/>.
    /// </summary>
    public static Tween Float(float from, float to, float duration, Action<float> setter)
    {
        ArgumentNullException.ThrowIfNull(setter);
        Init();
        var tween = new FloatTween(from, to, duration, setter);
        State.added.Add(tween);
        return tween;
    }
}
