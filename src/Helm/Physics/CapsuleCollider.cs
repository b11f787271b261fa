namespace Helm;

/// <summary>
/// A capsule: a segment along the local axis <see cref="direction"/> (0 x, 1 y, 2 z) through <see cref="center"/>,
/// grown by <see cref="radius"/>; <see cref="height"/> is its whole length, caps included. The radius scales with
/// the largest of the two other axes of the object's scale, the height with the axis itself.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 center { get; set; }

    public float radius { get; set; } = 0.5f;

    public float height { get; set; } = 2f;

    public int direction { get; set; } = 1;

    public float worldRadius
    {
        get
        {
            var scale = Vector3.Abs(transform.lossyScale);
            return direction switch
            {
                0 => radius * MathF.Max(scale.Y, scale.Z),
                2 => radius * MathF.Max(scale.X, scale.Y),
                _ => radius * MathF.Max(scale.X, scale.Z),
            };
        }
    }

    public override Bounds bounds
    {
        get
        {
            GetSegment(out var a, out var b);
            var grow = new Vector3(worldRadius);
            var box = default(Bounds);
            box.SetMinMax(Vector3.Min(a, b) - grow, Vector3.Max(a, b) + grow);
            return box;
        }
    }

    internal override float CoreRadius => worldRadius;

    /// <summary>The two ends of the capsule's core segment in world space.</summary>
    public void GetSegment(out Vector3 start, out Vector3 end)
    {
        var axis = direction switch
        {
            0 => Vector3.UnitX,
            2 => Vector3.UnitZ,
            _ => Vector3.UnitY,
        };
        var scale = Vector3.Abs(transform.lossyScale);
        var half = MathF.Max(0f, (height * 0.5f * Vector3.Dot(scale, axis)) - worldRadius);
        var middle = transform.TransformPoint(center);
        var worldAxis = transform.TransformDirection(axis);
        start = middle - (worldAxis * half);
        end = middle + (worldAxis * half);
    }

    internal override Vector3 ClosestCorePoint(Vector3 point)
    {
        GetSegment(out var a, out var b);
        return Geometry.ClosestOnSegment(a, b, point);
    }

    internal override bool Raycast(Ray ray, out float distance)
    {
        GetSegment(out var a, out var b);
        var r = worldRadius;
        if (Vector3.DistanceSquared(Geometry.ClosestOnSegment(a, b, ray.origin), ray.origin) <= r * r)
        {
            distance = 0f;
            return true;
        }

        var found = false;
        distance = float.PositiveInfinity;
        if (Geometry.RaySphere(ray, a, r, out var capA))
        {
            distance = capA;
            found = true;
        }

        if (Geometry.RaySphere(ray, b, r, out var capB) && capB < distance)
        {
            distance = capB;
            found = true;
        }

        // The side: the ray against the infinite cylinder, kept only between the two ends.
        var axis = b - a;
        var axisLength = axis.Length();
        if (axisLength > 1e-6f)
        {
            axis /= axisLength;
            var fromA = ray.origin - a;
            var across = ray.direction - (axis * Vector3.Dot(ray.direction, axis));
            var offset = fromA - (axis * Vector3.Dot(fromA, axis));
            var qa = across.LengthSquared();
            if (qa > 1e-12f)
            {
                var qb = Vector3.Dot(across, offset);
                var qc = offset.LengthSquared() - (r * r);
                var discriminant = (qb * qb) - (qa * qc);
                if (discriminant >= 0f)
                {
                    var t = (-qb - MathF.Sqrt(discriminant)) / qa;
                    var along = Vector3.Dot(ray.GetPoint(t) - a, axis);
                    if (t >= 0f && along >= 0f && along <= axisLength && t < distance)
                    {
                        distance = t;
                        found = true;
                    }
                }
            }
        }

        if (!found)
        {
            distance = 0f;
        }

        return found;
    }
}
