namespace Helm;

/// <summary>
/// Drawing callbacks. In the drawing pass each camera's object hears <c>OnPreRender</c> just before its view is
/// taken (settings changed there, such as <see cref="RenderSettings.ambientSkyColor"/>, are what the view is drawn
/// with) and <c>OnPostRender</c> just after. Before the views, a renderer whose bounds come into the view of an
/// enabled camera that draws its layer, having been out of every such view, tells the behaviours of its object
/// <c>OnBecameVisible</c>; one that leaves the last such view, or is disabled, tells them <c>OnBecameInvisible</c>.
/// </summary>
public abstract partial class Behaviour
{
    protected virtual void OnPreRender()
    {
    }

    protected virtual void OnPostRender()
    {
    }

    protected virtual void OnBecameVisible()
    {
    }

    protected virtual void OnBecameInvisible()
    {
    }
}
