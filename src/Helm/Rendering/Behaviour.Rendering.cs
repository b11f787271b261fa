namespace Helm;

/// <summary>
/// Drawing callbacks. In the drawing pass each camera's object hears <c>OnPreRender</c> just before its view is
/// taken (settings changed there, such as <see cref="RenderSettings.ambientSkyColor"/>, are what the view is drawn
/// with; a target texture set there is drawn into this frame) and <c>OnPostRender</c> just after. A camera that
/// draws into a texture then hands that texture to <c>OnRenderImage</c>: the picture it holds once the frame is
/// drawn (a camera drawing on the screen has no picture to hand over). What the callback gives
/// <see cref="Graphics.Blit"/> shows on the screen under the 2D layer. Before the views, a renderer whose bounds
/// come into the view of an enabled camera that draws its layer, having been out of every such view, tells the
/// behaviours of its object <c>OnBecameVisible</c>; one that leaves the last such view, or is disabled, tells them
/// <c>OnBecameInvisible</c>.
/// </summary>
public abstract partial class Behaviour
{
    /// <summary>On a camera's object, just before that camera's view is taken.</summary>
    protected virtual void OnPreRender()
    {
    }

    /// <summary>On a camera's object, just after that camera's view is taken.</summary>
    protected virtual void OnPostRender()
    {
    }

    /// <summary>On the object of a camera that draws into a texture: the picture <paramref name="source"/> it drew this frame.</summary>
    protected virtual void OnRenderImage(RenderTexture source)
    {
    }

    /// <summary>A renderer of this object came into the view of a camera that draws it, having been out of all of them.</summary>
    protected virtual void OnBecameVisible()
    {
    }

    /// <summary>A renderer of this object left the last view that drew it, or was disabled.</summary>
    protected virtual void OnBecameInvisible()
    {
    }

    internal void Receive(Message message, RenderTexture source)
    {
        if (message != Message.OnRenderImage)
        {
            throw new ArgumentOutOfRangeException(nameof(message), message, "Not a picture message.");
        }

        OnRenderImage(source);
    }
}
