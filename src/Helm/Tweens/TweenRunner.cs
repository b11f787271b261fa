using System.Diagnostics.CodeAnalysis;

namespace Helm;

/// <summary>The world's tweens, their pools and the module's settings; <see cref="Tweens"/> is the way in.</summary>
internal sealed class TweenRunner
{
    public const int DefaultTweenCapacity = 200;
    public const int DefaultSequenceCapacity = 50;
    public readonly List<Tween> active = new();
    public readonly List<Tween> added = new();
    private readonly Dictionary<Type, Stack<Tween>> pools = new();
    private readonly List<Tween> released = new();
    public bool isInitialized;
    public bool recycle;
    public Ease defaultEase = Ease.OutQuad;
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
        active.Capacity = Math.Max(active.Capacity, tweenCapacity + sequenceCapacity);
        added.Capacity = Math.Max(added.Capacity, tweenCapacity + sequenceCapacity);
    }

    /// <summary>A tween of kind <typeparamref name="T"/> in its first state, from the pool when recycling; it plays from the next frame.</summary>
    public T Start<T>()
        where T : Tween, new()
    {
        Init();
        T tween;
        if (recycle && pools.TryGetValue(typeof(T), out var pool) && pool.Count > 0)
        {
            tween = (T)pool.Pop();
            tween.Restore();
        }
        else
        {
            tween = new T();
        }

        tween.listed = true;
        added.Add(tween);
        return tween;
    }

    /// <summary>
    /// <paramref name="kept"/> in its first state again, playing from the next frame as a new tween would, when it
    /// ended on its own (not in a sequence), the runner no longer holds it and no pool took it; otherwise a new
    /// tween of its kind, as <see cref="Start{T}"/> gives.
    /// </summary>
    public T Restart<T>(T? kept)
        where T : Tween, new()
    {
        if (!CanReuse(kept))
        {
            return Start<T>();
        }

        kept.Restore();
        Relist(kept);
        return kept;
    }

    /// <summary>
    /// Plays <paramref name="kept"/> again from its beginning with what it was set up with (see
    /// <see cref="Tween.Rearm"/>), from the next frame, when it has ended, is not inside a sequence, the runner no
    /// longer holds it and no pool may have taken it; otherwise false, and nothing changes.
    /// </summary>
    public bool Replay(Tween kept)
    {
        if (!CanReuse(kept))
        {
            return false;
        }

        kept.Rearm();
        Relist(kept);
        return true;
    }

    /// <summary>Advances every tween made before this frame by the frame's time; drops the finished ones.</summary>
    public void Update()
    {
        if (added.Count > 0)
        {
            active.AddRange(added);
            added.Clear();
        }

        var scaled = Time.deltaTime;
        var unscaled = Time.unscaledDeltaTime;
        var frame = Time.frameCount;
        var kept = 0;
        for (var i = 0; i < active.Count; i++)
        {
            var tween = active[i];
            if (tween.owner is not null)
            {
                // Put in a sequence: it plays from there now.
                tween.listed = false;
                continue;
            }

            if (!tween.killed && tween.createdFrame < frame)
            {
                tween.Tick(scaled, unscaled);
            }

            if (tween.killed)
            {
                tween.listed = false;
                Release(tween);
            }
            else
            {
                active[kept++] = tween;
            }
        }

        active.RemoveRange(kept, active.Count - kept);
    }

    /// <summary>Every tween that is not inside a sequence and has not ended, new ones included.</summary>
    public int CountLive()
    {
        var count = 0;
        foreach (var list in (ReadOnlySpan<List<Tween>>)[active, added])
        {
            foreach (var tween in list)
            {
                if (tween.owner is null && !tween.killed)
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>Whether the tween ended (not inside a sequence), the runner no longer holds it and no pool may have taken it.</summary>
    private bool CanReuse([NotNullWhen(true)] Tween? kept) => kept is not null && !recycle && kept.killed && !kept.listed && kept.owner is null;

    private void Relist(Tween kept)
    {
        Init();
        kept.listed = true;
        added.Add(kept);
    }

    private void Release(Tween tween)
    {
        if (!recycle)
        {
            return;
        }

        released.Clear();
        released.Add(tween);
        if (tween is TweenSequence sequence)
        {
            sequence.CollectNested(released);
        }

        foreach (var done in released)
        {
            if (!pools.TryGetValue(done.GetType(), out var pool))
            {
                pool = new Stack<Tween>();
                pools.Add(done.GetType(), pool);
            }

            pool.Push(done);
        }

        released.Clear();
    }
}
