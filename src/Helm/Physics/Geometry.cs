namespace Helm;

/// <summary>Small geometric helpers the shapes share.</summary>
internal static class Geometry
{
    /// <summary>The point of segment <paramref name="a"/>-<paramref name="b"/> nearest to <paramref name="point"/>.</summary>
    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 point)
    {
        var along = b - a;
        var squaredLength = along.LengthSquared();
        if (squaredLength < 1e-12f)
        {
            return a;
        }

        var t = Math.Clamp(Vector3.Dot(point - a, along) / squaredLength, 0f, 1f);
        return a + (along * t);
    }

    /// <summary>The distance along the ray to a ball's surface (0 when the origin is inside), or false when the ray misses it.</summary>
    public static bool RaySphere(Ray ray, Vector3 center, float radius, out float distance)
    {
        distance = 0f;
        var toCenter = center - ray.origin;
        var along = Vector3.Dot(toCenter, ray.direction);
        var squaredGap = toCenter.LengthSquared() - (along * along);
        if (squaredGap > radius * radius)
        {
            return false;
        }

        var half = MathF.Sqrt((radius * radius) - squaredGap);
        var far = along + half;
        if (far < 0f)
        {
            return false;
        }

        distance = MathF.Max(along - half, 0f);
        return true;
    }
}
