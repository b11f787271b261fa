namespace Helm;

public enum StretchStyle
{
    None,
    Horizontal,
    Vertical,
    Both,

    /// <summary>Both sides follow the container's height (a square that keeps its proportion).</summary>
    BasedOnHeight,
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

    internal override void EngineEnable() => WidgetSystem.Add(this);

    internal override void EngineDisable() => WidgetSystem.Remove(this);

    internal void Apply()
    {
        if (style == StretchStyle.None)
        {
            return;
        }

        var size = ContainerSize();
        var width = (size.X * relativeSize.X) - borderPadding.X;
        var height = (size.Y * relativeSize.Y) - borderPadding.Y;
        if (style == StretchStyle.BasedOnHeight)
        {
            width = height;
        }

        var horizontal = style is StretchStyle.Horizontal or StretchStyle.Both or StretchStyle.BasedOnHeight;
        var vertical = style is StretchStyle.Vertical or StretchStyle.Both or StretchStyle.BasedOnHeight;
        if (GetComponent<Widget>() is { } widget)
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
