namespace Helm;

public enum StretchStyle
{
    None,
    Horizontal,
    Vertical,
    Both,

    /// <summary>Both sides follow the container's height (a square that keeps its proportion).</summary>
    BasedOnHeight,

    /// <summary>Covers the container, keeping the widget's first proportion: one side fits, the other overflows.</summary>
    FillKeepingRatio,

    /// <summary>Fits inside the container, keeping the widget's first proportion: one side fits, the other falls short.</summary>
    FitInternalKeepingRatio,
}

/// <summary>
/// Sizes the widget on its object (or, without one, its scale) to a share (<see cref="relativeSize"/>) of a
/// container widget, or of the screen in UI units when there is none, less <see cref="borderPadding"/>. It is
/// applied in the layout pass before anchors, so it follows a resize in the same frame.
/// </summary>
public sealed class Stretch : Behaviour
{
    public StretchStyle style { get; set; } = StretchStyle.Both;

    public Widget? container { get; set; }

    public Vector2 relativeSize { get; set; } = Vector2.One;

    public Vector2 borderPadding { get; set; }

    /// <summary>The proportion the ratio styles keep: the widget's size (or its object's scale) when they first apply, unless set.</summary>
    public Vector2 initialSize { get; set; }

    internal override void EngineEnable() => HelmWorld.Current.widgets.Add(this);

    internal override void EngineDisable() => HelmWorld.Current.widgets.Remove(this);

    internal void Apply()
    {
        if (style == StretchStyle.None)
        {
            return;
        }

        var size = ContainerSize();
        var width = (size.X * relativeSize.X) - borderPadding.X;
        var height = (size.Y * relativeSize.Y) - borderPadding.Y;
        var widget = GetComponent<Widget>();
        if (style == StretchStyle.BasedOnHeight)
        {
            width = height;
        }
        else if (style is StretchStyle.FillKeepingRatio or StretchStyle.FitInternalKeepingRatio)
        {
            (width, height) = KeepRatio(width, height, widget);
        }

        var horizontal = style is not StretchStyle.Vertical;
        var vertical = style is not StretchStyle.Horizontal;
        if (widget is not null)
        {
            if (horizontal)
            {
                widget.width = (int)MathF.Round(width);
            }

            if (vertical)
            {
                widget.height = (int)MathF.Round(height);
            }

            return;
        }

        var scale = transform.localScale;
        transform.localScale = new Vector3(horizontal ? width : scale.X, vertical ? height : scale.Y, scale.Z);
    }

    /// <summary>The size of the first proportion that covers (fill) or fits inside (fit) the given one.</summary>
    private (float Width, float Height) KeepRatio(float width, float height, Widget? widget)
    {
        if (initialSize.X <= 0f || initialSize.Y <= 0f)
        {
            initialSize = widget is null ? new Vector2(transform.localScale.X, transform.localScale.Y) : new Vector2(widget.width, widget.height);
            if (initialSize.X <= 0f || initialSize.Y <= 0f)
            {
                return (width, height);
            }
        }

        var ratio = initialSize.X / initialSize.Y;
        var wider = width > height * ratio;
        var fitWidth = style == StretchStyle.FillKeepingRatio ? wider : !wider;
        return fitWidth ? (width, width / ratio) : (height * ratio, height);
    }

    private Vector2 ContainerSize()
    {
        if (container is { } widget && !widget.IsDestroyed)
        {
            return new Vector2(widget.width, widget.height);
        }

        var root = GetComponentInParent<WidgetRoot>();
        return root is null ? new Vector2(Screen.width, Screen.height) : new Vector2(root.activeWidth, root.activeHeight);
    }
}
