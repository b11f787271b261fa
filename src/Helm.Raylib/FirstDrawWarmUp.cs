using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Helm.Raylib;

/// <summary>
/// A software renderer compiles the machine code of a draw's pipeline at the first draw that needs it, on the thread
/// that draws: some 7 ms on a quiet machine, 20-35 ms on a loaded one, each. The pipeline depends on the texture's
/// pixel layout and sampling, not only on the shader: the start-up screen's first frame draws its pictures (RGBA)
/// and its text (the glyph atlas, grey and alpha), both sampled bilinear, through the 2D draw list's state (the
/// default shader with alpha blending, no culling), and so needs two pipelines. One quad drawn with a one-pixel
/// texture of each layout as the window is made has both compiled then, and the first frame's own draws find them
/// ready. The quads cover one pixel and are fully transparent, so under the blending they change no pixel.
/// </summary>
internal static class FirstDrawWarmUp
{
    /// <summary>Draws the quads and sends them to the renderer; needs the window open.</summary>
    public static void Draw()
    {
        Rlgl.DisableBackfaceCulling();
        DrawSampling(PixelFormat.UncompressedR8G8B8A8);
        DrawSampling(PixelFormat.UncompressedGrayAlpha);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>One transparent quad sampling a one-pixel texture of <paramref name="format"/> as the draw list's textures are sampled.</summary>
    private static unsafe void DrawSampling(PixelFormat format)
    {
        var pixel = stackalloc byte[4];
        var texture = LoadTextureFromImage(new Raylib_cs.Image { Data = pixel, Width = 1, Height = 1, Mipmaps = 1, Format = format });
        SetTextureFilter(texture, TextureCache.ToNative(FilterMode.Bilinear));
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var corner = 0; corner < 4; corner++)
        {
            ImmediateVertices.Color4ub(0, 0, 0, 0);
            ImmediateVertices.TexCoord2f(0f, 0f);
            ImmediateVertices.Vertex2f(corner is 1 or 2 ? 1f : 0f, corner >= 2 ? 1f : 0f);
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        UnloadTexture(texture);
    }
}
