namespace Helm;

/// <summary>A tween over one transform, which is also its target.</summary>
internal abstract class TransformTween : Tween
{
    protected Transform? transform { get; private set; }

    internal override void Restore()
    {
        base.Restore();
        transform = null;
    }

    protected void SetTransform(Transform transform, float duration)
    {
        this.transform = transform;
        this.duration = Math.Max(0f, duration);
        target = transform;
    }
}
