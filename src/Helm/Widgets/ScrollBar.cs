namespace Helm;

/// <summary>
/// A scroll bar: the foreground is a thumb <see cref="barSize"/> of the bar long, placed along the bar by the
/// value (0 at the start of the fill direction, 1 at its end). A scroll view sets both as its content moves and
/// follows the value when the bar is dragged.
/// </summary>
public sealed class ScrollBar : ProgressBar
{
    private float size = 1f;

    /// <summary>The thumb's length as a share of the bar, 0 to 1.</summary>
    public float barSize
    {
        get => size;
        set
        {
            var clamped = Math.Clamp(value, 0f, 1f);
            if (clamped != size)
            {
                size = clamped;
                ForceUpdate();
            }
        }
    }

    public override void ForceUpdate()
    {
        var thumb = foregroundWidget;
        var bar = Background();
        if (thumb is null || bar is null)
        {
            return;
        }

        var reversed = fillDirection is BarDirection.RightToLeft or BarDirection.TopToBottom;
        var position = reversed ? 1f - value : value;
        var rect = bar.localRect;
        if (Horizontal)
        {
            thumb.width = (int)MathF.Round(bar.width * size);
            var free = bar.width - thumb.width;
            thumb.transform.localPosition = new Vector3(rect.x + (free * position) + (thumb.pivotOffset.X * thumb.width), thumb.transform.localPosition.Y, 0f);
        }
        else
        {
            thumb.height = (int)MathF.Round(bar.height * size);
            var free = bar.height - thumb.height;
            thumb.transform.localPosition = new Vector3(thumb.transform.localPosition.X, rect.y + (free * position) + (thumb.pivotOffset.Y * thumb.height), 0f);
        }
    }

    /// <summary>The pointer sets where the thumb's centre is.</summary>
    protected override float ValueAt(float along) => size >= 1f ? 0f : Math.Clamp((along - (size / 2f)) / (1f - size), 0f, 1f);
}
