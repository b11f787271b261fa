namespace Helm;

/// <summary>
/// The quads of <see cref="GL"/> and <see cref="Graphics.Blit"/> given this frame, in pixels and texture
/// coordinates from the bottom-left, put at the bottom of the 2D draw list when it is built and cleared once the
/// frame is drawn. The lists keep their storage, so drawing the same quads every frame allocates nothing.
/// </summary>
internal sealed class ImmediateLayer
{
    /// <summary>Below every widget panel's depth.</summary>
    internal const int Depth = int.MinValue;

    internal readonly Material plain = new(Shader.defaultShader) { name = "Immediate" };

    private readonly List<Vertex2D> vertices = new();
    private readonly List<Run> runs = new();
    private int open = -1;

    public Material? material;
    public Color color = Color.white;
    public Vector2 uv;

    public int runCount => runs.Count;

    /// <summary>Opens a run with <paramref name="with"/> (the current material when null) and its main texture, or <paramref name="texture"/> when given.</summary>
    public void Begin(Material? with, Texture? texture = null)
    {
        End();
        var drawn = with ?? material ?? plain;
        runs.Add(new Run(drawn, texture ?? drawn.mainTexture ?? Texture2D.whiteTexture, vertices.Count));
        open = runs.Count - 1;
    }

    public void AddVertex(Vector2 position)
    {
        if (open < 0)
        {
            throw new InvalidOperationException("Call GL.Begin before giving vertices.");
        }

        vertices.Add(new Vertex2D(position, uv, color));
    }

    internal void AddCorner(Vector2 position, Vector2 corner)
    {
        uv = corner;
        AddVertex(position);
    }

    public void End()
    {
        if (open >= 0)
        {
            var run = runs[open];
            runs[open] = run with { count = vertices.Count - run.first };
            open = -1;
        }
    }

    /// <summary>Adds the runs to the draw list in the order given, turned to pixels and texture coordinates from the top-left.</summary>
    public void Draw(DrawList2D list, float screenHeight)
    {
        End();
        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var quads = run.count - (run.count % 4);
            if (quads == 0)
            {
                continue;
            }

            list.Begin(DrawKind2D.TexturedQuad, run.texture, Depth, 0, -1, run.material, run.material.shader, material: run.material);
            var target = list.AppendVertices(quads);
            for (var v = 0; v < quads; v++)
            {
                var vertex = vertices[run.first + v];
                vertex.position.Y = screenHeight - vertex.position.Y;
                vertex.uv.Y = 1f - vertex.uv.Y;
                target[v] = vertex;
            }
        }
    }

    public void Clear()
    {
        vertices.Clear();
        runs.Clear();
        open = -1;
    }

    private readonly record struct Run(Material material, Texture texture, int first, int count = 0);
}
