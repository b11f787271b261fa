namespace Helm;

/// <summary>
/// A canvas graphic showing a whole texture, or the part of it in <see cref="uvRect"/> (0 to 1 from the texture's
/// bottom-left), in its colour: a picture loaded at run time, or what a camera draws into a
/// <see cref="RenderTexture"/> (a 3D figure in a menu). Without a texture it draws a flat rectangle in its colour.
/// </summary>
public sealed class RawImage : Graphic
{
    private Texture? textureValue;
    private Rect uvRectValue = new(0f, 0f, 1f, 1f);

    public Texture? texture
    {
        get => textureValue is { IsDestroyed: false } ? textureValue : null;
        set
        {
            if (!ReferenceEquals(textureValue, value))
            {
                textureValue = value;
                SetVerticesDirty();
            }
        }
    }

    public Rect uvRect
    {
        get => uvRectValue;
        set
        {
            if (uvRectValue != value)
            {
                uvRectValue = value;
                SetVerticesDirty();
            }
        }
    }

    public override Vector2 preferredSize => texture is { } shown ? new Vector2(shown.width * uvRectValue.width, shown.height * uvRectValue.height) : Vector2.Zero;

    internal override Texture? mainTexture => texture;

    internal override DrawKind2D drawKind => texture is null ? DrawKind2D.ColoredQuad : DrawKind2D.TexturedQuad;

    /// <summary>Sizes the rectangle to the pixels of the part of the texture shown.</summary>
    public void SetNativeSize()
    {
        if (texture is not null)
        {
            var rt = rectTransform;
            rt.anchorMax = rt.anchorMin;
            rt.sizeDelta = preferredSize;
        }
    }

    protected override void OnPopulateMesh(WidgetGeometry target, Rect rect) =>
        target.AddQuad(rect, new Rect(uvRectValue.x, 1f - uvRectValue.yMax, uvRectValue.width, uvRectValue.height), color);
}
