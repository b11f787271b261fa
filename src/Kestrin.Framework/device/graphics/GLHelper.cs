using Helm;

namespace Framework.Device;

/// <summary>Immediate-mode drawing helpers.</summary>
public static class GLHelper
{
    /// <summary>
    /// Draws a quad of one colour over <paramref name="rect"/> (screen pixels from the bottom-left), corners from
    /// its minimum along the left side, across the top and down the right. It draws with the current immediate-mode
    /// material: <paramref name="mat"/> is not made current (call its <see cref="Material.SetPass"/> first to draw with it).
    /// </summary>
    public static void DrawQuad(Rect rect, Material? mat, Color color)
    {
        GL.Begin(GL.QUADS);
        GL.Color(color);
        GL.Vertex3(rect.x, rect.y, 0f);
        GL.Vertex3(rect.x, rect.yMax, 0f);
        GL.Vertex3(rect.xMax, rect.yMax, 0f);
        GL.Vertex3(rect.xMax, rect.y, 0f);
        GL.End();
    }
}
