namespace Helm;

/// <summary>
/// Immediate-mode drawing on the screen: quads given corner by corner in pixels from the bottom-left (z is not
/// read), with texture coordinates from the bottom-left, drawn with the material last made current by
/// <see cref="Material.SetPass"/> (plain white before any). They draw in the order given, over the screen cameras'
/// views and under the 2D layer (widgets, canvases, GUI text), in the frame they were given only.
/// </summary>
public static class GL
{
    /// <summary>The one primitive mode: every four vertices make a quad.</summary>
    public const int QUADS = 7;

    private static ImmediateLayer Layer => HelmWorld.Current.immediate;

    /// <summary>Starts a run of quads with the current material; a run left open is closed first.</summary>
    public static void Begin(int mode)
    {
        if (mode != QUADS)
        {
            throw new ArgumentOutOfRangeException(nameof(mode), mode, "Only quads (GL.QUADS) can be drawn.");
        }

        Layer.Begin(null);
    }

    /// <summary>The colour of the vertices given next.</summary>
    public static void Color(Helm.Color color) => Layer.color = color;

    /// <summary>The texture coordinate of the vertices given next, from the bottom-left.</summary>
    public static void TexCoord2(float x, float y) => Layer.uv = new Vector2(x, y);

    public static void Vertex3(float x, float y, float z) => Layer.AddVertex(new Vector2(x, y));

    /// <summary>Ends the run; a last quad with fewer than four corners is dropped.</summary>
    public static void End() => Layer.End();
}

/// <summary>Pictures drawn over the whole screen.</summary>
public static class Graphics
{
    /// <summary>
    /// Draws <paramref name="source"/> over the whole screen, stretched to it, under the 2D layer as an immediate-mode
    /// quad (see <see cref="GL"/>). With a material, through its shader, the source becoming its main texture.
    /// </summary>
    public static void Blit(Texture source, Material? material = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (material is not null)
        {
            material.mainTexture = source;
        }

        var layer = HelmWorld.Current.immediate;
        var (width, height) = (Screen.width, Screen.height);
        layer.Begin(material ?? layer.plain, source);
        layer.color = Helm.Color.white;
        layer.AddCorner(new Vector2(0f, 0f), new Vector2(0f, 0f));
        layer.AddCorner(new Vector2(0f, height), new Vector2(0f, 1f));
        layer.AddCorner(new Vector2(width, height), new Vector2(1f, 1f));
        layer.AddCorner(new Vector2(width, 0f), new Vector2(1f, 0f));
        layer.End();
    }
}
