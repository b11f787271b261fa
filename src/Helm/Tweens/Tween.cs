namespace Helm;

/// <summary>
/// A handle to a running tween. Once complete or killed it is inactive for good, and every call on it does
/// nothing (handles are not recycled, so a kept handle never reaches someone else's tween).
/// </summary>
public abstract class Tween
{
    private bool playing = true;

    internal Tween()
    {
        createdFrame = Time.frameCount;
    }

    /// <summary>The frame in which the tween was made; it advances from the next frame on.</summary>
    internal int createdFrame { get; }

    internal bool killed { get; private set; }

    private bool completed;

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

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it completes first.</summary>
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

        killed = true;
    }

    /// <summary>Jumps to the end now: the completion runs once, in this call, and the tween ends.</summary>
    public void Complete()
    {
        if (killed || completed)
        {
            return;
        }

        completed = true;
        killed = true;
        try
        {
            OnCompleted();
        }
        catch (Exception e)
        {
            MessageDispatcher.Report(e, null);
        }
    }

    internal void Tick(float deltaTime)
    {
        if (playing && !killed)
        {
            Advance(deltaTime);
        }
    }

    internal abstract void Advance(float deltaTime);

    internal abstract void OnCompleted();
}

/// <summary>A callback run once after a delay in scaled time.</summary>
internal sealed class DelayedCall : Tween
{
    private readonly float delay;
    private readonly Action callback;
    private double elapsed;

    public DelayedCall(float delay, Action callback)
    {
        this.delay = delay;
        this.callback = callback;
    }

    internal override void Advance(float deltaTime)
    {
        elapsed += deltaTime;
        if (elapsed + Time.WaitTolerance >= delay)
        {
            Complete();
        }
    }

    internal override void OnCompleted() => callback();
}

/// <summary>A float going linearly from one value to another over a duration in scaled time, handed to a setter at each step.</summary>
internal sealed class FloatTween : Tween
{
    private readonly float from;
    private readonly float to;
    private readonly float duration;
    private readonly Action<float> setter;
    private double elapsed;

    public FloatTween(float from, float to, float duration, Action<float> setter)
    {
        this.from = from;
        this.to = to;
        this.duration = duration;
        this.setter = setter;
    }

    internal override void Advance(float deltaTime)
    {
        elapsed += deltaTime;
        if (elapsed + Time.WaitTolerance >= duration)
        {
            Complete();
            return;
        }

        // A setter that throws is reported once and ends the tween, rather than failing at every frame.
        try
        {
            setter(from + ((to - from) * (float)(elapsed / duration)));
        }
        catch (Exception e)
        {
            Kill();
            MessageDispatcher.Report(e, null);
        }
    }

    internal override void OnCompleted() => setter(to);
}
