namespace Helm;

/// <summary>Which value of a transform a shake or punch moves around its start.</summary>
internal enum OffsetProperty
{
    LocalPosition,
    LocalScale,
}

/// <summary>A transform's local position or scale moved around where it started by an offset that returns to zero at the end.</summary>
internal abstract class OffsetTween : TransformTween
{
    private OffsetProperty property;
    private Vector3 origin;

    protected void Setup(Transform transform, OffsetProperty property, float duration)
    {
        SetTransform(transform, duration);
        this.property = property;
    }

    protected override void OnStart()
    {
        origin = property == OffsetProperty.LocalScale ? transform!.localScale : transform!.localPosition;
        OnOriginTaken();
    }

    protected override void Apply(float position)
    {
        var t = position >= duration ? 1f : Eased(position);
        var value = origin + (t >= 1f ? Vector3.Zero : Offset(t));
        if (property == OffsetProperty.LocalScale)
        {
            transform!.localScale = value;
        }
        else
        {
            transform!.localPosition = value;
        }
    }

    /// <summary>Called once the start value is read; the shake picks its path here.</summary>
    protected virtual void OnOriginTaken()
    {
    }

    /// <summary>The offset from the start at progress <paramref name="t"/> (0..1).</summary>
    protected abstract Vector3 Offset(float t);
}

/// <summary>
/// A shake: the value jumps between points around its start, about <c>vibrato</c> points a second, each one
/// turned from the opposite of the last by up to <c>randomness</c> degrees, within <c>strength</c> on each axis,
/// shrinking towards the end when fading out; it ends where it started. Points come from the engine's random source.
/// </summary>
internal sealed class ShakeTween : OffsetTween
{
    private Vector3[] points = [];
    private int pointCount;
    private Vector3 strength;
    private int vibrato;
    private float randomness;
    private bool fadeOut;

    public void Setup(Transform transform, OffsetProperty property, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        Setup(transform, property, duration);
        this.strength = strength;
        this.vibrato = Math.Max(1, vibrato);
        this.randomness = Math.Clamp(randomness, 0f, 180f);
        this.fadeOut = fadeOut;
        ease = Ease.Linear;
    }

    protected override void OnOriginTaken()
    {
        pointCount = Math.Max(2, (int)MathF.Round(vibrato * duration));
        if (points.Length < pointCount)
        {
            points = new Vector3[pointCount];
        }

        var angle = Random.Range(0f, 360f);
        for (var i = 0; i < pointCount - 1; i++)
        {
            var fade = fadeOut ? 1f - (i / (float)pointCount) : 1f;
            var radians = angle * HelmMath.Deg2Rad;
            var depth = (Random.value * 2f) - 1f;
            points[i] = new Vector3(MathF.Cos(radians), MathF.Sin(radians), depth) * strength * fade;
            angle += 180f + Random.Range(-randomness, randomness);
        }

        points[pointCount - 1] = Vector3.Zero;
    }

    protected override Vector3 Offset(float t)
    {
        // Point i is reached at (i + 1) / count of the way; the path starts from the origin.
        var along = Math.Clamp(t, 0f, 1f) * pointCount;
        var index = Math.Min((int)along, pointCount - 1);
        var previous = index == 0 ? Vector3.Zero : points[index - 1];
        return Vector3.Lerp(previous, points[index], along - index);
    }
}

/// <summary>
/// A punch: the value swings out by <c>punch</c> and back <c>vibrato</c> half-swings, each smaller, ending
/// where it started; <c>elasticity</c> (0..1) is how far the swings past the start go compared with the outward ones.
/// </summary>
internal sealed class PunchTween : OffsetTween
{
    private Vector3 punch;
    private int vibrato;
    private float elasticity;

    public void Setup(Transform transform, OffsetProperty property, float duration, Vector3 punch, int vibrato, float elasticity)
    {
        Setup(transform, property, duration);
        this.punch = punch;
        this.vibrato = Math.Max(1, vibrato);
        this.elasticity = Math.Clamp(elasticity, 0f, 1f);
        ease = Ease.Linear;
    }

    protected override Vector3 Offset(float t)
    {
        var swing = MathF.Sin(MathF.PI * vibrato * t);
        if (swing < 0f)
        {
            swing *= elasticity;
        }

        return punch * (swing * (1f - t));
    }
}
