namespace Helm;

/// <summary>
/// The unit-diameter sphere as a list of triangles (three corners each, wound counter-clockwise seen from outside),
/// at a few levels of detail: a sphere a few pixels wide on screen is drawn with a few dozen triangles, one that
/// fills a portrait with a few hundred.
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
                var a = Point(band, slice);
                var b = Point(band + 1, slice);
                var c = Point(band + 1, slice + 1);
                var d = Point(band, slice + 1);

                // The first band's top corners and the last band's bottom corners are the poles: one triangle there.
                if (band > 0)
                {
                    corners.AddRange([a, b, d]);
                }

                if (band < bands - 1)
                {
                    corners.AddRange([b, c, d]);
                }
            }
        }

        Corners = corners.ToArray();
    }

    public int Slices { get; }

    public int Bands { get; }

    /// <summary>Every triangle's three corners in turn, on the sphere of radius 0.5 about the origin.</summary>
    public Vector3[] Corners { get; }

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
