namespace Helm;

/// <summary>A callback run once after a delay (its duration), in scaled time unless set otherwise.</summary>
internal sealed class DelayedCall : Tween
{
    private TweenCallback? callback;

    public void Setup(float delay, TweenCallback callback)
    {
        duration = Math.Max(0f, delay);
        this.callback = callback;
    }

    internal override void Restore()
    {
        base.Restore();
        callback = null;
    }

    protected override void Apply(float position)
    {
    }

    protected override void OnFinished() => callback?.Invoke();
}
