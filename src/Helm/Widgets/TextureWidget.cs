namespace Helm;

/// <summary>A widget drawing a whole texture, or the part of it in <see cref="uvRect"/> (0 to 1 from the texture's bottom-left).</summary>
public sealed class TextureWidget : Widget
{
    private Texture? texture;
    private Rect uv = new(0f, 0f, 1f, 1f);
    private Shader? shaderValue;
    private Material? materialValue;

    public Texture? mainTexture
    {
        get => texture;
        set
        {
            texture = value;
            geometryDirty = true;
        }
    }

    /// <summary>Without a texture of its own the widget draws its material's main texture.</summary>
    internal override Texture? drawTexture => texture ?? material?.mainTexture;

    public Rect uvRect
    {
        get => uv;
        set
        {
            uv = value;
            geometryDirty = true;
        }
    }

    /// <summary>The shader drawn with when the widget has no material; null for the plain one.</summary>
    public Shader? shader
    {
        get => shaderValue;
        set
        {
            shaderValue = value;
            ReportChange();
        }
    }

    /// <summary>The material drawn with: its shader wins over <see cref="shader"/>.</summary>
    public Material? material
    {
        get => materialValue;
        set
        {
            materialValue = value;
            ReportChange();
        }
    }

    internal override Shader? drawShader => material?.shader ?? shader;

    internal override DrawKind2D drawKind => drawTexture is null ? DrawKind2D.ColoredQuad : DrawKind2D.TexturedQuad;

    /// <summary>Takes the texture's size (of the part shown).</summary>
    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        if (texture is not null)
        {
            width = (int)MathF.Round(texture.width * uv.width);
            height = (int)MathF.Round(texture.height * uv.height);
        }
    }

    protected override void OnFill(WidgetGeometry target) =>
        target.AddQuad(localRect, new Rect(uv.x, 1f - uv.yMax, uv.width, uv.height), QuadColor);
}
