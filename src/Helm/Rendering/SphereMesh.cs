namespace Helm;

/// <summary>
/// The unit-diameter sphere as a list of flat four-cornered faces between two rings and two meridians (wound
/// counter-clockwise seen from outside; a face at a pole repeats its pole corner, so it is a triangle), at a few
/// levels of detail: a sphere a few pixels wide on screen is drawn with a few dozen faces, one that fills a portrait
/// with a couple of hundred. A face's corners are drawn as the triangles (0, 1, 2) and (0, 2, 3).
/// </summary>
internal sealed class SphereMesh
{
    private static readonly SphereMesh[] Levels = [new(6, 4), new(8, 5), new(12, 8), new(16, 12)];

    /// <summary>The widest a sphere may show on screen, in pixels, to be drawn at each level but the last.</summary>
    private static readonly float[] MaxPixels = [10f, 16f, 40f];

    private SphereMesh(int slices, int bands)
    {
        Slices = slices;
        Bands = bands;
        var corners = new List<Vector3>();
        for (var band = 0; band < bands; band++)
        {
            for (var slice = 0; slice < slices; slice++)
            {
                // At the first band a and d are the north pole, at the last b and c the south pole.
                corners.AddRange([Point(band, slice), Point(band + 1, slice), Point(band + 1, slice + 1), Point(band, slice + 1)]);
            }
        }

        Corners = corners.ToArray();
        Planes = new Vector4[Corners.Length / 4];
        for (var i = 0; i < Planes.Length; i++)
        {
            // The diagonals' cross product is the face's normal, also where two corners meet at a pole.
            var a = Corners[4 * i];
            var normal = Vector3.Cross(Corners[(4 * i) + 2] - a, Corners[(4 * i) + 3] - Corners[(4 * i) + 1]);
            Planes[i] = new Vector4(normal, -Vector3.Dot(normal, a));
        }
    }

    public int Slices { get; }

    public int Bands { get; }

    /// <summary>Every face's four corners in turn, on the sphere of radius 0.5 about the origin.</summary>
    public Vector3[] Corners { get; }

    /// <summary>Each face's plane, its normal pointing outwards: a point p is in front of face i when Dot(Planes[i], (p, 1)) &gt; 0.</summary>
    public Vector4[] Planes { get; }

    /// <summary>The most faces any level has: room enough for <see cref="FacingFaces"/> at every level.</summary>
    public static int MostFaces => Levels[^1].Planes.Length;

    /// <summary>
    /// Writes into <paramref name="into"/> the numbers of the faces (face i has corners 4i to 4i + 3) turned towards the viewer at
    /// <paramref name="eye"/>, a homogeneous point in the sphere's own space: the camera's position (w 1), or for an
    /// orthographic camera the point at infinity behind it (its view direction negated, w 0). These are the
    /// faces that back-face culling keeps; any affine map keeps which side of a plane a point is on, so the
    /// test holds however the sphere is scaled, turned or mirrored. Returns how many faces were written.
    /// </summary>
    public int FacingFaces(Vector4 eye, int[] into)
    {
        var count = 0;
        for (var i = 0; i < Planes.Length; i++)
        {
            if (Vector4.Dot(Planes[i], eye) > 0f)
            {
                into[count++] = i;
            }
        }

        return count;
    }

    /// <summary>Writes into <paramref name="into"/> the numbers of all the faces, for a viewer that cannot be placed; returns how many.</summary>
    public int AllFaces(int[] into)
    {
        for (var i = 0; i < Planes.Length; i++)
        {
            into[i] = i;
        }

        return Planes.Length;
    }

    /// <summary>The level to draw a sphere <paramref name="pixels"/> wide on screen with.</summary>
    public static SphereMesh For(float pixels)
    {
        for (var i = 0; i < MaxPixels.Length; i++)
        {
            if (pixels <= MaxPixels[i])
            {
                return Levels[i];
            }
        }

        return Levels[^1];
    }

    /// <summary>A corner from the north pole (band 0) to the south pole (band <see cref="Bands"/>), turning west to east with the slices.</summary>
    private Vector3 Point(int band, int slice)
    {
        if (band == 0 || band == Bands)
        {
            // Exactly on the axis, so every slice's pole is one point.
            return new Vector3(0f, band == 0 ? 0.5f : -0.5f, 0f);
        }

        var polar = MathF.PI * band / Bands;
        var around = 2f * MathF.PI * (slice % Slices) / Slices;
        var ring = 0.5f * MathF.Sin(polar);
        return new Vector3(ring * MathF.Sin(around), 0.5f * MathF.Cos(polar), ring * MathF.Cos(around));
    }
}
