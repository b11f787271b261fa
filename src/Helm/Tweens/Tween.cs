namespace Helm;

/// <summary>
/// A handle to a running tween: a value moving over a duration, a delayed call or a sequence of them. It plays at
/// once (from the next frame), follows its ease, waits its delay, repeats its loops (-1: for ever, each loop
/// starting again from the beginning) and then completes. Once complete or killed it is inactive and every call
/// on it does nothing; only the one who made it may play it again (a held delayed call, an animation's clip). With
/// recycling off (the default) handles are never handed to anyone else, so a kept handle never reaches someone
/// else's tween; with <see cref="Tweens.recycle"/> on, a handle must be dropped once its tween ends. Setters and callbacks are guarded: one that throws is logged and ends only its own tween.
/// A tween whose target is a destroyed engine object ends quietly, without its callbacks.
/// </summary>
public abstract class Tween
{
    private bool playing;
    private bool completed;
    private double delayElapsed;
    private int loopIndex;

    internal Tween() => Restore();

    /// <summary>The frame in which the tween was made; it advances from the next frame on.</summary>
    internal int createdFrame { get; private set; }

    internal bool killed { get; private set; }

    /// <summary>Whether the runner's lists hold the tween (from its start until the frame that drops it).</summary>
    internal bool listed { get; set; }

    /// <summary>The sequence the tween was put in; it then advances only with it.</summary>
    internal TweenSequence? owner { get; set; }

    /// <summary>Whether the start values are taken (at the first step after the delay).</summary>
    internal bool started { get; private set; }

    /// <summary>Whether a nested tween reached its end in its sequence's current loop.</summary>
    internal bool atEnd { get; set; }

    internal float delay { get; set; }

    internal TweenCallback? onComplete { get; set; }

    internal TweenCallback? onKill { get; set; }

    internal Ease ease { get; set; }

    internal float overshoot { get; set; }

    internal float period { get; set; }

    internal bool unscaled { get; set; }

    /// <summary>Seconds of one loop, without the delay.</summary>
    public float duration { get; internal set; }

    /// <summary>How many times it plays; -1 for ever.</summary>
    public int loops { get; internal set; }

    /// <summary>Any value that names the tween for <see cref="Tweens.Kill(object, bool)"/> and the other group calls.</summary>
    public object? id { get; internal set; }

    /// <summary>What the tween works on; the shortcuts set it to the object they animate.</summary>
    public object? target { get; internal set; }

    /// <summary>Seconds played since the delay ended, over every loop.</summary>
    public double elapsed { get; private set; }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive() => !killed;

    public bool IsComplete() => completed;

    public bool IsPlaying() => !killed && playing;

    public void Pause()
    {
        if (!killed)
        {
            playing = false;
        }
    }

    public void Play()
    {
        if (!killed)
        {
            playing = true;
        }
    }

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it completes first, otherwise its completion never runs.</summary>
    public void Kill(bool complete = false)
    {
        if (killed)
        {
            return;
        }

        if (complete)
        {
            Complete();
            return;
        }

        End();
        Guarded(onKill);
    }

    /// <summary>Jumps to the end now: values take their end, the completion runs once, in this call, and the tween ends.</summary>
    public void Complete()
    {
        if (killed || completed)
        {
            return;
        }

        if (!IsTargetGone() && Render(duration))
        {
            Finish();
        }
    }

    /// <summary>Puts the tween back to its first state for a new use (recycling).</summary>
    internal virtual void Restore()
    {
        ResetRun();
        owner = null;
        delay = 0f;
        duration = 0f;
        loops = 1;
        onComplete = null;
        onKill = null;
        ease = Ease.Unset;
        overshoot = EaseCurve.DefaultOvershoot;
        period = EaseCurve.DefaultPeriod;
        unscaled = false;
        id = null;
        target = null;
    }

    /// <summary>
    /// Puts the tween back to where it stood when it was made, keeping what it was set up with (values, ease, delay,
    /// loops, callbacks, target, its place in a sequence), so it plays again as it played the first time: the start
    /// values are taken again at its first step.
    /// </summary>
    internal virtual void Rearm() => ResetRun();

    /// <summary>The time it takes with its delay and loops; a tween looping for ever counts one loop.</summary>
    internal float FullLength() => delay + (duration * Math.Max(1, loops));

    /// <summary>One frame of a tween that is not in a sequence.</summary>
    internal void Tick(float scaledDeltaTime, float unscaledDeltaTime)
    {
        if (!playing || killed)
        {
            return;
        }

        if (IsTargetGone())
        {
            End();
            return;
        }

        double step = unscaled ? unscaledDeltaTime : scaledDeltaTime;
        if (delayElapsed < delay)
        {
            delayElapsed += step;
            if (delayElapsed + Time.WaitTolerance < delay)
            {
                return;
            }

            step = Math.Max(0d, delayElapsed - delay);
        }

        if (MoveTo(elapsed + step))
        {
            Finish();
        }
    }

    /// <summary>
    /// Puts the tween at <paramref name="time"/> seconds after its delay (inside a sequence, time runs from where the
    /// sequence put it). True when that is its end. A setter that throws is logged and kills the tween.
    /// </summary>
    internal bool MoveTo(double time)
    {
        if (killed)
        {
            return false;
        }

        time = Math.Max(0d, time);
        var end = loops > 0 && time + Time.WaitTolerance >= (double)duration * loops;
        if (duration <= 0f || end)
        {
            elapsed = loops > 0 ? (double)duration * loops : time;
            return Render(duration);
        }

        var loop = (int)Math.Min(int.MaxValue, Math.Floor((time + Time.WaitTolerance) / duration));
        if (loop > loopIndex)
        {
            if (!Render(duration))
            {
                return false;
            }

            loopIndex = loop;
            Rewind();
        }

        elapsed = time;
        Render((float)Math.Max(0d, time - ((double)loop * duration)));
        return false;
    }

    /// <summary>Goes back to the start of the first loop (a sequence restarting its own loop rewinds what it holds).</summary>
    internal void RewindToStart()
    {
        if (!started || killed)
        {
            return;
        }

        if (Render(0f))
        {
            Rewind();
        }

        loopIndex = 0;
        elapsed = 0d;
        delayElapsed = 0d;
        atEnd = false;
    }

    /// <summary>Ends the tween without its callbacks (a nested tween ending with its sequence).</summary>
    internal void End()
    {
        if (!killed)
        {
            killed = true;
            OnEnded();
        }
    }

    /// <summary>Runs the completion of a tween inside a sequence when the sequence brings it to its end.</summary>
    internal void OnReachedEndInSequence() => Guarded(onComplete);

    /// <summary>The eased progress at <paramref name="position"/> seconds into a loop.</summary>
    protected float Eased(float position) =>
        duration <= 0f ? 1f : EaseCurve.Evaluate(ease, Math.Clamp(position / duration, 0f, 1f), overshoot, period);

    /// <summary>Takes the values the tween starts from (read when it first plays, after its delay).</summary>
    protected virtual void OnStart()
    {
    }

    /// <summary>Shows the tween at <paramref name="position"/> seconds into its current loop (0..<see cref="duration"/>).</summary>
    protected abstract void Apply(float position);

    /// <summary>Called when a loop starts again from its beginning.</summary>
    protected virtual void Rewind()
    {
    }

    /// <summary>The completion of this kind of tween, before the callback given with <c>OnComplete</c>.</summary>
    protected virtual void OnFinished()
    {
    }

    /// <summary>Called once when the tween ends, however it ends.</summary>
    protected virtual void OnEnded()
    {
    }

    /// <summary>Whether the target is an engine object that was destroyed.</summary>
    protected virtual bool IsTargetGone() => target is HelmObject { IsDestroyed: true };

    /// <summary>Runs a callback; one that throws is logged and the tween goes on.</summary>
    protected static void Guarded(TweenCallback? callback)
    {
        if (callback is null)
        {
            return;
        }

        try
        {
            callback();
        }
        catch (Exception e)
        {
            MessageDispatcher.Report(e, null);
        }
    }

    private void ResetRun()
    {
        playing = true;
        completed = false;
        killed = false;
        started = false;
        atEnd = false;
        delayElapsed = 0d;
        elapsed = 0d;
        loopIndex = 0;
        createdFrame = Time.frameCount;
    }

    private bool Render(float position)
    {
        try
        {
            if (!started)
            {
                started = true;
                OnStart();
            }

            Apply(position);
            return true;
        }
        catch (Exception e)
        {
            // Reported once; the tween ends rather than failing at every frame.
            End();
            MessageDispatcher.Report(e, null);
            return false;
        }
    }

    private void Finish()
    {
        if (killed || completed)
        {
            return;
        }

        completed = true;
        End();
        try
        {
            OnFinished();
        }
        catch (Exception e)
        {
            MessageDispatcher.Report(e, null);
        }

        Guarded(onComplete);
        Guarded(onKill);
    }
}
