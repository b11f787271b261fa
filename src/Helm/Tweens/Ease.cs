namespace Helm;

/// <summary>
/// The curve a tween follows from its start (0) to its end (1). <see cref="Unset"/> takes <see cref="Tweens.defaultEase"/>.
/// The back curves overshoot by the tween's overshoot amount; the elastic one swings with its period.
/// </summary>
public enum Ease
{
    Unset,
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InBack,
    OutBack,
    OutElastic,
}

/// <summary>The formulas of the <see cref="Ease"/> curves.</summary>
public static class EaseCurve
{
    /// <summary>How far past the end (or before the start) the back curves swing by default.</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>The elastic curve's swing period, as a part of the tween's length.</summary>
    public const float DefaultPeriod = 0.3f;

    /// <summary>The eased progress at <paramref name="t"/> (0..1); <see cref="Ease.Unset"/> reads as <see cref="Tweens.defaultEase"/>.</summary>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot, float period = DefaultPeriod)
    {
        switch (ease)
        {
            case Ease.Unset:
                var fallback = Tweens.defaultEase;
                return Evaluate(fallback == Ease.Unset ? Ease.OutQuad : fallback, t, overshoot, period);
            case Ease.InSine:
                return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - (((2f - (2f * t)) * (2f - (2f * t))) / 2f);
            case Ease.InBack:
                return t * t * (((overshoot + 1f) * t) - overshoot);
            case Ease.OutBack:
                var u = t - 1f;
                return (u * u * (((overshoot + 1f) * u) + overshoot)) + 1f;
            case Ease.OutElastic:
                if (t <= 0f || t >= 1f)
                {
                    return t <= 0f ? 0f : 1f;
                }

                var p = period > 0f ? period : DefaultPeriod;
                return (MathF.Pow(2f, -10f * t) * MathF.Sin((t - (p / 4f)) * 2f * MathF.PI / p)) + 1f;
            default:
                return t;
        }
    }
}
