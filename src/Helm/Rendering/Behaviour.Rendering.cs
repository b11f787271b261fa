namespace Helm;

/// <summary>
/// Camera callbacks, to the enabled behaviours on a camera's object while the drawing pass gathers the frame's
/// views (after <c>OnGUI</c>, before the 2D layer is built). <c>OnPreRender</c> comes just before the camera's view
/// is taken, so a target texture set there is drawn into this frame. Then, for a camera that draws into a texture,
/// <c>OnRenderImage</c> hands over that texture: the picture it holds once the frame is drawn. A camera drawing on
/// the screen has no picture to hand over. What the callback gives <see cref="Graphics.Blit"/> shows on the screen
/// under the 2D layer.
/// </summary>
public abstract partial class Behaviour
{
    protected virtual void OnPreRender()
    {
    }

    protected virtual void OnRenderImage(RenderTexture source)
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
