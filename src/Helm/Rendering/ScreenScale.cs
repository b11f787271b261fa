namespace Helm;

/// <summary>How large the world shows through a camera's view, in pixels, so a backend can draw small things with less geometry.</summary>
internal static class ScreenScale
{
    /// <summary>
    /// The pixels one world unit spans at <paramref name="point"/>, seen through <paramref name="view"/> on a view
    /// <paramref name="viewHeight"/> pixels tall. A point at or behind the camera's plane counts as infinitely
    /// large, so whatever asks draws it in full.
    /// </summary>
    public static float PixelsPerUnit(in CameraView view, Vector3 point, float viewHeight)
    {
        if (view.orthographic)
        {
            return view.orthographicSize > 0f ? viewHeight / (2f * view.orthographicSize) : float.PositiveInfinity;
        }

        var depth = Vector3.Dot(point - view.position, Vector3.Normalize(view.forward));
        var halfHeight = depth * MathF.Tan(view.fieldOfView * HelmMath.Deg2Rad / 2f);
        return halfHeight > 0f ? viewHeight / (2f * halfHeight) : float.PositiveInfinity;
    }

    /// <summary>The lengths of the unit primitive's three axes once <paramref name="localToWorld"/> has scaled it.</summary>
    public static Vector3 AxisLengths(in Matrix4x4 localToWorld) => new(
        new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13).Length(),
        new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23).Length(),
        new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33).Length());
}
