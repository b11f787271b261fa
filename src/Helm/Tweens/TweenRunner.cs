namespace Helm;

/// <summary>The world's tweens and the module's settings; <see cref="Tweens"/> is the way in.</summary>
internal sealed class TweenRunner
{
    public const int DefaultTweenCapacity = 200;
    public const int DefaultSequenceCapacity = 50;
    public readonly List<Tween> active = new();
    public readonly List<Tween> added = new();
    public bool isInitialized;
    public int tweenCapacity = DefaultTweenCapacity;
    public int sequenceCapacity = DefaultSequenceCapacity;
    /// <summary>Makes the module ready: storage for its capacity.</summary>
    public void Init()
    {
        if (isInitialized)
        {
            return;
        }

        isInitialized = true;
        Reserve();
    }

    public void Reserve()
    {
        active.Capacity = Math.Max(active.Capacity, tweenCapacity);
        added.Capacity = Math.Max(added.Capacity, tweenCapacity);
    }

    /// <summary>Advances every tween made before this frame by the frame's scaled time; drops the finished ones.</summary>
    public void Update()
    {
        if (added.Count > 0)
        {
            active.AddRange(added);
            added.Clear();
        }

        var deltaTime = Time.deltaTime;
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
}
