namespace Helm;

/// <summary>
/// Where one side of a widget follows its target: the point <see cref="relative"/> of the way across the
/// target's rectangle (0 its left or bottom side, 1 its right or top side), moved by <see cref="absolute"/>
/// units. The target is a widget (its rectangle), a panel (its clip region, or the screen when it does not
/// clip) or any other object (the screen).
/// </summary>
public sealed class WidgetAnchor
{
    public Transform? target { get; set; }

    public float relative { get; set; }

    public int absolute { get; set; }

    public bool isSet => target is not null && !target.IsDestroyed;

    public void Set(Transform? anchorTarget, float anchorRelative, int anchorAbsolute)
    {
        target = anchorTarget;
        relative = anchorRelative;
        absolute = anchorAbsolute;
    }
}
