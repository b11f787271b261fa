namespace Helm;

/// <summary>
/// The cylinder of height 2 and diameter 1 about the y axis as a backend draws it: <see cref="Sides"/> flat sides,
/// each a face of its own, and each end a fan of triangles about its centre; and which of them a viewer sees, so
/// that those turned away (which back-face culling would drop after they cost their vertices) are not drawn at all.
/// </summary>
internal static class CylinderMesh
{
    public const int Sides = 16;

    /// <summary>The bit of <see cref="Facing"/> for the bottom end (y -1); bits 0 to <see cref="Sides"/> - 1 are the sides.</summary>
    public const int Bottom = 1 << Sides;

    /// <summary>The bit of <see cref="Facing"/> for the top end (y 1).</summary>
    public const int Top = Bottom << 1;

    /// <summary>Every side and both ends: for a viewer that cannot be placed.</summary>
    public const int All = Top | Bottom | (Bottom - 1);

    private const float Step = 2f * MathF.PI / Sides;

    /// <summary>
    /// The bottom rim's corners, round the y axis from +x towards -z; side i runs from corner i to corner i + 1 (the
    /// last corner is the first again, as the rim's angle works it out) and up to the corners above them at y 1.
    /// </summary>
    public static readonly Vector3[] Rim = BuildRim();

    /// <summary>Each side's outward direction through its middle, the normal it is lit by.</summary>
    public static readonly Vector3[] SideNormals = BuildSideNormals();

    /// <summary>Each side's plane through its corners, facing outwards: a point p is in front of side i when Dot(SidePlanes[i], (p, 1)) &gt; 0.</summary>
    private static readonly Vector4[] SidePlanes = BuildSidePlanes();

    private static readonly Vector4 BottomPlane = new(0f, -1f, 0f, -1f);
    private static readonly Vector4 TopPlane = new(0f, 1f, 0f, -1f);

    /// <summary>
    /// The sides and ends (bits as <see cref="Bottom"/> and <see cref="Top"/> say) turned towards the viewer at
    /// <paramref name="eye"/>, a homogeneous point in the cylinder's own space: the camera's position (w 1), or for an
    /// orthographic camera the point at infinity behind it (w 0). Any affine map keeps which side of a plane a point
    /// is on, so the answer holds however the cylinder is scaled, turned or mirrored.
    /// </summary>
    public static int Facing(Vector4 eye)
    {
        var faces = 0;
        for (var i = 0; i < Sides; i++)
        {
            if (Vector4.Dot(SidePlanes[i], eye) > 0f)
            {
                faces |= 1 << i;
            }
        }

        if (Vector4.Dot(BottomPlane, eye) > 0f)
        {
            faces |= Bottom;
        }

        if (Vector4.Dot(TopPlane, eye) > 0f)
        {
            faces |= Top;
        }

        return faces;
    }

    /// <summary>The triangles that draw <paramref name="faces"/>: two a side and one a side for each end.</summary>
    public static int Triangles(int faces) =>
        (2 * System.Numerics.BitOperations.PopCount((uint)(faces & (Bottom - 1)))) + ((faces & Bottom) != 0 ? Sides : 0) + ((faces & Top) != 0 ? Sides : 0);

    private static Vector3[] BuildRim()
    {
        var rim = new Vector3[Sides + 1];
        for (var i = 0; i <= Sides; i++)
        {
            var (sin, cos) = MathF.SinCos(i * Step);
            rim[i] = new Vector3(cos * 0.5f, -1f, -sin * 0.5f);
        }

        return rim;
    }

    private static Vector3[] BuildSideNormals()
    {
        var normals = new Vector3[Sides];
        for (var i = 0; i < Sides; i++)
        {
            var (sin, cos) = MathF.SinCos((i + 0.5f) * Step);
            normals[i] = new Vector3(cos, 0f, -sin);
        }

        return normals;
    }

    private static Vector4[] BuildSidePlanes()
    {
        var planes = new Vector4[Sides];
        for (var i = 0; i < Sides; i++)
        {
            var from = Rim[i];
            var normal = Vector3.Cross(Vector3.UnitY, Rim[i + 1] - from);
            if (Vector3.Dot(normal, from) < 0f)
            {
                normal = -normal;
            }

            planes[i] = new Vector4(normal, -Vector3.Dot(normal, from));
        }

        return planes;
    }
}
