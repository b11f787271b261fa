namespace Helm;

/// <summary>
/// The tween module. Tweens advance once a frame in scaled time, in the frame loop's routine pass; one made
/// during a frame starts advancing in the next. Callbacks are guarded: one that throws is logged and the
/// others go on.
/// </summary>
public static class Tweens
{
    private const int DefaultTweenCapacity = 200;
    private const int DefaultSequenceCapacity = 50;
    private static readonly List<Tween> active = new();
    private static readonly List<Tween> added = new();

    public static bool isInitialized { get; private set; }

    public static int tweenCapacity { get; private set; } = DefaultTweenCapacity;

    public static int sequenceCapacity { get; private set; } = DefaultSequenceCapacity;

    /// <summary>The tweens currently alive (playing or paused).</summary>
    public static int activeCount => active.Count + added.Count;

    /// <summary>Makes the module ready with its current capacity; later calls do nothing.</summary>
    public static void Init()
    {
        if (isInitialized)
        {
            return;
        }

        isInitialized = true;
        Reserve();
    }

    /// <summary>Sets how many tweens and sequences the module holds without growing; storage for them is made now.</summary>
    public static void SetCapacity(int tweens, int sequences)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(tweens);
        ArgumentOutOfRangeException.ThrowIfNegative(sequences);
        tweenCapacity = tweens;
        sequenceCapacity = sequences;
        Reserve();
    }

    /// <summary>Runs <paramref name="callback"/> once, after <paramref name="delay"/> seconds of scaled time.</summary>
    public static Tween DelayedCall(float delay, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Init();
        var call = new DelayedCall(delay, callback);
        added.Add(call);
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
        added.Add(tween);
        return tween;
    }

    internal static void Update(float deltaTime)
    {
        if (added.Count > 0)
        {
            active.AddRange(added);
            added.Clear();
        }

        var frame = Time.frameCount;
        var kept = 0;
        for (var i = 0; i < active.Count; i++)
        {
            var tween = active[i];
            if (!tween.killed && tween.createdFrame < frame)
            {
                tween.Tick(deltaTime);
            }

            if (!tween.killed)
            {
                active[kept++] = tween;
            }
        }

        active.RemoveRange(kept, active.Count - kept);
    }

    internal static void Reset()
    {
        active.Clear();
        added.Clear();
        isInitialized = false;
        tweenCapacity = DefaultTweenCapacity;
        sequenceCapacity = DefaultSequenceCapacity;
    }

    private static void Reserve()
    {
        active.Capacity = Math.Max(active.Capacity, tweenCapacity);
        added.Capacity = Math.Max(added.Capacity, tweenCapacity);
    }
}
