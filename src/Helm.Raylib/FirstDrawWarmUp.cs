using Raylib_cs;

namespace Helm.Raylib;

/// <summary>
/// A software renderer compiles the machine code of a draw's pipeline at the first draw that needs it, on the thread
/// that draws: some 7 ms on a quiet machine, 20-35 ms on a loaded one, on the first frame's path. One quad drawn as
/// the window is made, in the state the 2D draw list draws in (the default shader with alpha blending, no culling),
/// has it compiled then; a host that makes the window while a start-up thread still works does it within that wait,
/// and the first frame's own draws find the pipeline ready. The quad covers one pixel and is fully transparent, so
/// under the blending it changes no pixel.
/// </summary>
internal static class FirstDrawWarmUp
{
    /// <summary>Draws the quad and sends the batch to the renderer; needs the window open.</summary>
    public static void Draw()
    {
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        for (var corner = 0; corner < 4; corner++)
        {
            ImmediateVertices.Color4ub(0, 0, 0, 0);
            ImmediateVertices.TexCoord2f(0f, 0f);
            ImmediateVertices.Vertex2f(corner is 1 or 2 ? 1f : 0f, corner >= 2 ? 1f : 0f);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }
}
