namespace Helm;

/// <summary>A widget that draws nothing: a rectangle with a depth that holds others and sizes a collider.</summary>
public sealed class EmptyWidget : Widget
{
    internal override Texture? drawTexture => null;

    protected override void OnFill(WidgetGeometry target)
    {
    }
}
