namespace Helm;

/// <summary>
/// The tween module. Tweens advance once a frame, in the frame's animation phase after the routines, in scaled
/// time unless set to unscaled; one made during a frame starts advancing in the next. Callbacks are guarded: one
/// that throws is logged and the others go on. Group calls (<see cref="Kill(object, bool)"/>, <see cref="Complete(object)"/>,
/// <see cref="Pause(object)"/>, <see cref="Play(object)"/>) find tweens whose target or id is the given object,
/// among tweens that are not inside a sequence.
/// </summary>
public static partial class Tweens
{
    private static TweenRunner State => HelmWorld.Current.tweens;

    public static bool isInitialized => State.isInitialized;

    public static int tweenCapacity => State.tweenCapacity;

    public static int sequenceCapacity => State.sequenceCapacity;

    /// <summary>Whether ended tweens go back to a pool for the next ones (handles must then be dropped once their tween ends).</summary>
    public static bool recycle
    {
        get => State.recycle;
        set => State.recycle = value;
    }

    /// <summary>The ease of a tween that sets none (<see cref="Ease.Unset"/>).</summary>
    public static Ease defaultEase
    {
        get => State.defaultEase;
        set => State.defaultEase = value;
    }

    /// <summary>The tweens currently alive (playing or paused), not counting those inside sequences.</summary>
    public static int activeCount => State.CountLive();

    /// <summary>Makes the module ready with its current capacity; later calls do nothing.</summary>
    public static void Init() => State.Init();

    /// <summary>Makes the module ready and sets whether ended tweens are recycled.</summary>
    public static void Init(bool recycleTweens)
    {
        State.Init();
        State.recycle = recycleTweens;
    }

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

    /// <summary>Runs <paramref name="callback"/> once, after <paramref name="delay"/> seconds of scaled (or unscaled) time.</summary>
    public static Tween DelayedCall(float delay, TweenCallback callback, bool unscaledTime = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var call = State.Start<DelayedCall>();
        call.Setup(delay, callback);
        call.unscaled = unscaledTime;
        return call;
    }

    /// <summary>
    /// Runs <paramref name="callback"/> once after <paramref name="delay"/> seconds as the other overload does, in
    /// the call held in <paramref name="kept"/> when that one has ended, so a caller scheduling the same call again
    /// and again makes it once. A held call still pending is left to run and a new one is made (and held); with
    /// recycling on every call comes from the pool.
    /// </summary>
    public static Tween DelayedCall(ref Tween? kept, float delay, TweenCallback callback, bool unscaledTime = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var call = State.Restart(kept as DelayedCall);
        call.Setup(delay, callback);
        call.unscaled = unscaledTime;
        kept = call;
        return call;
    }

    /// <summary>
    /// Plays <paramref name="kept"/> again from its beginning with what it was set up with (its values, ease, delay,
    /// loops, callbacks and target; the start values are taken again at its first step), from the next frame, when
    /// it has ended or was killed, the runner no longer holds it, it is in no sequence and no pool may have taken it;
    /// otherwise false, and nothing changes. A caller playing the same tween again and again then makes it once.
    /// </summary>
    public static bool Replay(Tween kept)
    {
        ArgumentNullException.ThrowIfNull(kept);
        return State.Replay(kept);
    }

    /// <summary>An ended delayed call made ahead, to hold for <see cref="DelayedCall(ref Tween?, float, TweenCallback, bool)"/>: its first run then makes nothing.</summary>
    public static Tween PreparedDelayedCall()
    {
        var call = new DelayedCall();
        call.End();
        return call;
    }

    /// <summary>
    /// Hands <paramref name="setter"/> a float going from <paramref name="from"/> to <paramref name="to"/> over
    /// <paramref name="duration"/> seconds, once a frame; the last step gives exactly <paramref name="to"/>.
    /// </summary>
    public static Tween Float(float from, float to, float duration, Action<float> setter)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var tween = State.Start<ValueTween>();
        tween.Setup(setter, Accessors.WriteFloat, new Vector4(from, 0f, 0f, 0f), new Vector4(to, 0f, 0f, 0f), duration);
        return tween;
    }

    /// <summary>A float from what <paramref name="getter"/> gives when the tween starts to <paramref name="end"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var tween = State.Start<ValueTween>();
        tween.Setup(getter, Accessors.ReadFloat, setter, Accessors.WriteFloat, new Vector4(end, 0f, 0f, 0f), duration);
        return tween;
    }

    /// <summary>A 2D vector from what <paramref name="getter"/> gives when the tween starts to <paramref name="end"/>.</summary>
    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var tween = State.Start<ValueTween>();
        tween.Setup(getter, Accessors.ReadVector2, setter, Accessors.WriteVector2, new Vector4(end, 0f, 0f), duration);
        return tween;
    }

    /// <summary>A 3D vector from what <paramref name="getter"/> gives when the tween starts to <paramref name="end"/>.</summary>
    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var tween = State.Start<ValueTween>();
        tween.Setup(getter, Accessors.ReadVector3, setter, Accessors.WriteVector3, new Vector4(end, 0f), duration);
        return tween;
    }

    /// <summary>A colour from what <paramref name="getter"/> gives when the tween starts to <paramref name="end"/>.</summary>
    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var tween = State.Start<ValueTween>();
        tween.Setup(getter, Accessors.ReadColor, setter, Accessors.WriteColor, Accessors.Pack(end), duration);
        return tween;
    }

    /// <summary>An empty sequence, playing from the next frame; fill it in this frame.</summary>
    public static TweenSequence Sequence() => State.Start<TweenSequence>();

    /// <summary>Kills the tweens whose target or id is <paramref name="targetOrId"/>; with <paramref name="complete"/> they complete first. Gives how many.</summary>
    public static int Kill(object targetOrId, bool complete = false) => ForEach(targetOrId, complete ? GroupCall.Complete : GroupCall.Kill);

    /// <summary>Completes the tweens whose target or id is <paramref name="targetOrId"/>: their callbacks run once, now.</summary>
    public static int Complete(object targetOrId) => ForEach(targetOrId, GroupCall.Complete);

    public static int Pause(object targetOrId) => ForEach(targetOrId, GroupCall.Pause);

    public static int Play(object targetOrId) => ForEach(targetOrId, GroupCall.Play);

    /// <summary>Kills every tween; with <paramref name="complete"/> they complete first.</summary>
    public static int KillAll(bool complete = false) => ForEach(null, complete ? GroupCall.Complete : GroupCall.Kill);

    /// <summary>Whether a live tween has <paramref name="targetOrId"/> as target or id (with <paramref name="playingOnly"/>: and is playing).</summary>
    public static bool IsTweening(object targetOrId, bool playingOnly = false)
    {
        var state = State;
        foreach (var list in (ReadOnlySpan<List<Tween>>)[state.active, state.added])
        {
            foreach (var tween in list)
            {
                if (tween.owner is null && tween.IsActive() && Matches(tween, targetOrId) && (!playingOnly || tween.IsPlaying()))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>The live tweens that are playing, into <paramref name="results"/> (cleared first; a new list when none is given).</summary>
    public static List<Tween> PlayingTweens(List<Tween>? results = null) => Collect(results, playing: true);

    /// <summary>The live tweens that are paused, into <paramref name="results"/> (cleared first; a new list when none is given).</summary>
    public static List<Tween> PausedTweens(List<Tween>? results = null) => Collect(results, playing: false);

    private static List<Tween> Collect(List<Tween>? results, bool playing)
    {
        results ??= new List<Tween>();
        results.Clear();
        var state = State;
        foreach (var list in (ReadOnlySpan<List<Tween>>)[state.active, state.added])
        {
            foreach (var tween in list)
            {
                if (tween.owner is null && tween.IsActive() && tween.IsPlaying() == playing)
                {
                    results.Add(tween);
                }
            }
        }

        return results;
    }

    private static int ForEach(object? targetOrId, GroupCall call)
    {
        // Callbacks run by completing may start or kill tweens: only the tweens there when the call began are visited.
        var state = State;
        var count = 0;
        foreach (var list in (ReadOnlySpan<List<Tween>>)[state.active, state.added])
        {
            var length = list.Count;
            for (var i = 0; i < length && i < list.Count; i++)
            {
                var tween = list[i];
                if (tween.owner is not null || !tween.IsActive() || (targetOrId is not null && !Matches(tween, targetOrId)))
                {
                    continue;
                }

                count++;
                switch (call)
                {
                    case GroupCall.Kill:
                        tween.Kill();
                        break;
                    case GroupCall.Complete:
                        tween.Complete();
                        break;
                    case GroupCall.Pause:
                        tween.Pause();
                        break;
                    default:
                        tween.Play();
                        break;
                }
            }
        }

        return count;
    }

    private static bool Matches(Tween tween, object targetOrId) =>
        ReferenceEquals(tween.target, targetOrId) || (tween.id is not null && tween.id.Equals(targetOrId));

    private enum GroupCall
    {
        Kill,
        Complete,
        Pause,
        Play,
    }
}
