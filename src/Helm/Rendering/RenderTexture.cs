namespace Helm;

/// <summary>
/// A texture a camera draws into (<see cref="Camera.targetTexture"/>) and the 2D layer can show. Its pixels live
/// with the backend: made when it is created (by <see cref="Create"/>, or by the first frame drawn into it) and
/// given back by <see cref="Release"/> or by destroying it. A released texture can be drawn into again.
/// </summary>
public sealed class RenderTexture : Texture
{
    private bool created;

    /// <param name="width">Pixels across.</param>
    /// <param name="height">Pixels down.</param>
    /// <param name="depth">Bits of the depth buffer: 0, 16 or 24.</param>
    public RenderTexture(int width, int height, int depth = 24)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        this.width = width;
        this.height = height;
        this.depth = depth;
    }

    /// <summary>Bits of the depth buffer.</summary>
    public int depth { get; }

    /// <summary>Whether the backend holds its pixels.</summary>
    public bool IsCreated() => created && !IsDestroyed;

    /// <summary>Asks the backend for its pixels (cleared to transparent); false once destroyed.</summary>
    public bool Create()
    {
        if (IsDestroyed)
        {
            return false;
        }

        created = true;
        return true;
    }

    /// <summary>Gives its pixels back to the backend; the texture object stays and can be created again.</summary>
    public void Release() => created = false;

    /// <summary>
    /// Copies what this frame draws into the texture into <paramref name="destination"/> (a picture the 2D layer
    /// and the widgets can keep showing after the render texture is released), blurred when a blur is given. The
    /// copy is made when the frame is drawn; <see cref="PixelReadback.done"/> says when.
    /// </summary>
    public PixelReadback ReadPixelsInto(Texture2D destination, ImageBlur? blur = null)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var readback = new PixelReadback(this, destination, blur);
        HelmWorld.Current.readbacks.Add(readback);
        return readback;
    }

    /// <summary>A texture of that size and depth from the pool of temporary ones, or a new one when none is free.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depth = 0) =>
        HelmWorld.Current.temporaryTextures.Get(width, height, depth);

    /// <summary>Gives a texture from <see cref="GetTemporary"/> back to the pool; null is ignored.</summary>
    public static void ReleaseTemporary(RenderTexture? texture)
    {
        if (texture is not null)
        {
            HelmWorld.Current.temporaryTextures.Return(texture);
        }
    }

    protected override void OnDestroyed() => created = false;
}
