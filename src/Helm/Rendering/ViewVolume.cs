namespace Helm;

/// <summary>
/// A camera's view volume as six planes facing inwards, from its world-to-clip matrix (row vectors, depth -1 to 1),
/// or only its four sides, widened by a margin: what a backend draws through them covers no pixel when it lies
/// wholly outside.
/// </summary>
internal readonly struct ViewVolume
{
    /// <summary>A plane every point is inside: the near and far planes of a volume of sides alone.</summary>
    private static readonly Vector4 Open = new(0f, 0f, 0f, 1f);

    private readonly Vector4 left;
    private readonly Vector4 right;
    private readonly Vector4 bottom;
    private readonly Vector4 top;
    private readonly Vector4 near;
    private readonly Vector4 far;

    public ViewVolume(in Matrix4x4 worldToClip, int cullingMask)
        : this(worldToClip, cullingMask, 0f, 0f, sidesOnly: false)
    {
    }

    private ViewVolume(in Matrix4x4 worldToClip, int cullingMask, float marginX, float marginY, bool sidesOnly)
    {
        this.cullingMask = cullingMask;
        var x = new Vector4(worldToClip.M11, worldToClip.M21, worldToClip.M31, worldToClip.M41);
        var y = new Vector4(worldToClip.M12, worldToClip.M22, worldToClip.M32, worldToClip.M42);
        var z = new Vector4(worldToClip.M13, worldToClip.M23, worldToClip.M33, worldToClip.M43);
        var w = new Vector4(worldToClip.M14, worldToClip.M24, worldToClip.M34, worldToClip.M44);
        var wideX = w * (1f + marginX);
        var wideY = w * (1f + marginY);
        left = wideX + x;
        right = wideX - x;
        bottom = wideY + y;
        top = wideY - y;
        near = sidesOnly ? Open : w + z;
        far = sidesOnly ? Open : w - z;
    }

    public int cullingMask { get; }

    /// <summary>
    /// The four sides of the view through <paramref name="worldToClip"/>, pushed out by <paramref name="marginX"/> and
    /// <paramref name="marginY"/> of the half-width and half-height (2 / width is a pixel's); nothing is cut off in depth.
    /// </summary>
    public static ViewVolume Sides(in Matrix4x4 worldToClip, float marginX, float marginY) =>
        new(worldToClip, 0, marginX, marginY, sidesOnly: true);

    /// <summary>False only when the box lies wholly outside one of the planes.</summary>
    public bool Meets(in Bounds bounds) =>
        Inside(left, bounds) && Inside(right, bounds) && Inside(bottom, bounds) && Inside(top, bounds) && Inside(near, bounds) && Inside(far, bounds);

    /// <summary>
    /// False only when the box of half-size <paramref name="halfSize"/> about the origin, placed by
    /// <paramref name="localToWorld"/> (row vectors; turned, stretched or skewed), lies wholly outside one of the planes.
    /// </summary>
    public bool Meets(in Matrix4x4 localToWorld, Vector3 halfSize)
    {
        var center = localToWorld.Translation;
        var axisX = new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13) * halfSize.X;
        var axisY = new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23) * halfSize.Y;
        var axisZ = new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33) * halfSize.Z;
        return Inside(left, center, axisX, axisY, axisZ) && Inside(right, center, axisX, axisY, axisZ)
            && Inside(bottom, center, axisX, axisY, axisZ) && Inside(top, center, axisX, axisY, axisZ)
            && Inside(near, center, axisX, axisY, axisZ) && Inside(far, center, axisX, axisY, axisZ);
    }

    private static bool Inside(Vector4 plane, in Bounds bounds)
    {
        var normal = new Vector3(plane.X, plane.Y, plane.Z);
        var reach = Vector3.Dot(bounds.extents, Vector3.Abs(normal));
        return Vector3.Dot(normal, bounds.center) + plane.W + reach >= 0f;
    }

    private static bool Inside(Vector4 plane, Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ)
    {
        var normal = new Vector3(plane.X, plane.Y, plane.Z);
        var reach = MathF.Abs(Vector3.Dot(normal, axisX)) + MathF.Abs(Vector3.Dot(normal, axisY)) + MathF.Abs(Vector3.Dot(normal, axisZ));
        return Vector3.Dot(normal, center) + plane.W + reach >= 0f;
    }
}
