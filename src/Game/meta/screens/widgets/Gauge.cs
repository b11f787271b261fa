/*
 * Holds the fill as a right-edge offset in the background's units: SetGaugeFillAmount turns an
 * amount into that offset and GetGaugeFillAmount turns it back.
 */
using System.Numerics;
using Helm;

namespace Game.Meta;

/// <summary>A plain fill gauge: the fill's right edge moves left from the background's width as the amount falls.</summary>
public sealed class Gauge : Behaviour
{
    public RectTransform? bgGauge { get; set; }

    public RectTransform? gauge { get; set; }

    public float gaugeFillAmount { get; private set; }

    public float maxSize { get; private set; }

    public float currentGaugeRightOffset { get; private set; }

    public float GetGaugeFillAmount()
    {
        // With no width yet, the stored amount is kept rather than dividing by zero.
        gaugeFillAmount = maxSize > 0f ? 1f - (currentGaugeRightOffset / maxSize) : gaugeFillAmount;
        return gaugeFillAmount;
    }

    public void SetGaugeFillAmount(float value)
    {
        // A call before Start measures the width itself.
        if (maxSize == 0f)
        {
            maxSize = bgGauge?.rect.width ?? 0f;
        }

        gaugeFillAmount = value;
        // Width 200 and value 0.25 give 150, so offsetMax.x becomes -150; value is not clamped.
        currentGaugeRightOffset = (1f - value) * maxSize;
        if (gauge is not null)
        {
            gauge.offsetMax = new Vector2(-currentGaugeRightOffset, 0f);
        }
    }

    protected override void Start() => maxSize = bgGauge?.rect.width ?? 0f;
}
