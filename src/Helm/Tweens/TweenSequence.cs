namespace Helm;

/// <summary>
/// Tweens and callbacks laid out on one time line and played as one tween: <see cref="Append"/> puts a tween
/// after everything so far, <see cref="Insert"/> at a time, <see cref="AppendInterval"/> adds a pause,
/// <see cref="AppendCallback"/> a call at the current end. A tween put in a sequence stops playing on its own and
/// follows the sequence (its delay and loops included); it takes its start values when the sequence reaches it.
/// On each new loop the sequence puts what it holds back to the start, in reverse order, and plays it again.
/// Killing the sequence ends what it holds without their callbacks; completing it brings everything to its end first.
/// </summary>
public sealed class TweenSequence : Tween
{
    private readonly List<Entry> entries = new();
    private double last = -1d;

    /// <summary>Puts <paramref name="tween"/> after everything the sequence holds so far.</summary>
    public TweenSequence Append(Tween tween) => Insert(duration, tween);

    /// <summary>Puts <paramref name="tween"/> at <paramref name="atTime"/> seconds; it may run alongside others.</summary>
    public TweenSequence Insert(float atTime, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!CanChange())
        {
            return this;
        }

        if (ReferenceEquals(tween, this) || tween.owner is not null || !tween.IsActive())
        {
            throw new ArgumentException("A tween goes into one sequence, while it is active, and not into itself.", nameof(tween));
        }

        tween.owner = this;
        atTime = Math.Max(0f, atTime);
        entries.Add(new Entry(atTime, tween, null));
        duration = MathF.Max(duration, atTime + tween.FullLength());
        return this;
    }

    /// <summary>Adds a pause of <paramref name="interval"/> seconds at the end.</summary>
    public TweenSequence AppendInterval(float interval)
    {
        if (CanChange())
        {
            duration += Math.Max(0f, interval);
        }

        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the sequence reaches its current end (once per loop).</summary>
    public TweenSequence AppendCallback(TweenCallback callback) => InsertCallback(duration, callback);

    /// <summary>Calls <paramref name="callback"/> when the sequence reaches <paramref name="atTime"/> (once per loop).</summary>
    public TweenSequence InsertCallback(float atTime, TweenCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (CanChange())
        {
            atTime = Math.Max(0f, atTime);
            entries.Add(new Entry(atTime, null, callback));
            duration = MathF.Max(duration, atTime);
        }

        return this;
    }

    internal override void Restore()
    {
        base.Restore();
        entries?.Clear();
        last = -1d;
    }

    /// <summary>Rearms what it holds too, so the whole time line plays again from its start, callbacks included.</summary>
    internal override void Rearm()
    {
        base.Rearm();
        last = -1d;
        foreach (var entry in entries)
        {
            entry.tween?.Rearm();
        }
    }

    /// <summary>The tweens it holds, for the pool once the sequence ends.</summary>
    internal void CollectNested(List<Tween> into)
    {
        foreach (var entry in entries)
        {
            if (entry.tween is { } tween)
            {
                into.Add(tween);
                if (tween is TweenSequence nested)
                {
                    nested.CollectNested(into);
                }
            }
        }
    }

    protected override void Apply(float position)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (entry.callback is not null)
            {
                if (entry.at > last && entry.at <= position + Time.WaitTolerance)
                {
                    Guarded(entry.callback);
                }

                continue;
            }

            var tween = entry.tween!;
            var local = position - entry.at - tween.delay;
            if (tween.atEnd || !tween.IsActive() || local < -Time.WaitTolerance)
            {
                continue;
            }

            if (tween.MoveTo(local))
            {
                tween.atEnd = true;
                tween.OnReachedEndInSequence();
            }
        }

        last = position;
    }

    protected override void Rewind()
    {
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            entries[i].tween?.RewindToStart();
        }

        last = -1d;
    }

    protected override void OnEnded()
    {
        foreach (var entry in entries)
        {
            entry.tween?.End();
        }
    }

    /// <summary>A sequence is built before it first plays; later changes are refused.</summary>
    private bool CanChange()
    {
        if (started || !IsActive())
        {
            HelmLog.Log(LogType.Warning, "A sequence cannot change once it has started playing or has ended.");
            return false;
        }

        return true;
    }

    private readonly record struct Entry(float at, Tween? tween, TweenCallback? callback);
}
