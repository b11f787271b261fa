namespace Helm;

/// <summary>
/// The unit cube's six faces and twelve edges, and which of them a viewer can see: a closed box shows at most
/// three faces, and only the edges of the faces it shows, so the others need not be drawn at all.
/// </summary>
internal static class CubeFaces
{
    /// <summary>Every face shown: for a viewer inside the cube, or where the view cannot be worked out.</summary>
    public const int All = 0b111111;

    /// <summary>The outward normal of each face: +x, -x, +y, -y, +z, -z.</summary>
    public static readonly Vector3[] Normals =
    [
        Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ,
    ];

    /// <summary>The eight corners of the cube of side 1 about the origin; corner i has x, y, z positive where bits 0, 1, 2 of i are set.</summary>
    public static readonly Vector3[] Corners = BuildCorners();

    /// <summary>Each face's four corners (indices into <see cref="Corners"/>), counter-clockwise seen from outside.</summary>
    public static readonly int[][] Quads =
    [
        [1, 3, 7, 5], [0, 4, 6, 2], [2, 6, 7, 3], [0, 1, 5, 4], [4, 5, 7, 6], [0, 2, 3, 1],
    ];

    /// <summary>Each edge's two corners and the bits of the two faces that meet there.</summary>
    public static readonly (int from, int to, int faces)[] Edges = BuildEdges();

    /// <summary>
    /// The faces (bit i for <see cref="Normals"/>[i]) a perspective viewer at <paramref name="eye"/> sees, in the
    /// cube's own space: those whose plane it stands in front of.
    /// </summary>
    public static int FacingPoint(Vector3 eye)
    {
        var faces = 0;
        for (var i = 0; i < Normals.Length; i++)
        {
            if (Vector3.Dot(Normals[i], eye) > 0.5f)
            {
                faces |= 1 << i;
            }
        }

        return faces == 0 ? All : faces;
    }

    /// <summary>The faces an orthographic viewer looking along <paramref name="direction"/> (in the cube's own space) sees.</summary>
    public static int FacingDirection(Vector3 direction)
    {
        var faces = 0;
        for (var i = 0; i < Normals.Length; i++)
        {
            if (Vector3.Dot(Normals[i], direction) < 0f)
            {
                faces |= 1 << i;
            }
        }

        return faces == 0 ? All : faces;
    }

    // A plain loop: a query over a value type would be compiled at run time, on the first frame that draws a box.
    private static Vector3[] BuildCorners()
    {
        var corners = new Vector3[8];
        for (var i = 0; i < corners.Length; i++)
        {
            corners[i] = new Vector3((i & 1) != 0 ? 0.5f : -0.5f, (i & 2) != 0 ? 0.5f : -0.5f, (i & 4) != 0 ? 0.5f : -0.5f);
        }

        return corners;
    }

    private static (int from, int to, int faces)[] BuildEdges()
    {
        var edges = new List<(int from, int to, int faces)>();
        for (var face = 0; face < Quads.Length; face++)
        {
            for (var k = 0; k < 4; k++)
            {
                var from = Math.Min(Quads[face][k], Quads[face][(k + 1) % 4]);
                var to = Math.Max(Quads[face][k], Quads[face][(k + 1) % 4]);
                var found = edges.FindIndex(e => e.from == from && e.to == to);
                if (found < 0)
                {
                    edges.Add((from, to, 1 << face));
                }
                else
                {
                    edges[found] = (from, to, edges[found].faces | (1 << face));
                }
            }
        }

        return edges.ToArray();
    }
}
