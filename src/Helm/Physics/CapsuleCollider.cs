namespace Helm;

/// <summary>
/// A capsule: a segment along the local axis <see cref="direction"/> (0 x, 1 y, 2 z) through <see cref="center"/>,
/// grown by <see cref="radius"/>; <see cref="height"/> is its whole length, caps included. The radius scales with
/// the largest of the two other axes of the object's scale, the height with the axis itself.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 centerValue;
    private float radiusValue = 0.5f;
    private float heightValue = 2f;
    private int directionValue = 1;
    private Vector3 keptStart;
    private Vector3 keptEnd;
    private float keptRadius;
    private Bounds keptBounds;

    public Vector3 center
    {
        get => centerValue;
        set => SetShape(ref centerValue, value);
    }

    public float radius
    {
        get => radiusValue;
        set => SetShape(ref radiusValue, value);
    }

    public float height
    {
        get => heightValue;
        set => SetShape(ref heightValue, value);
    }

    public int direction
    {
        get => directionValue;
        set => SetShape(ref directionValue, value);
    }

    public float worldRadius => Kept().keptRadius;

    public override Bounds bounds => Kept().keptBounds;

    internal override float CoreRadius => worldRadius;

    /// <summary>The two ends of the capsule's core segment in world space.</summary>
    public void GetSegment(out Vector3 start, out Vector3 end)
    {
        Kept();
        start = keptStart;
        end = keptEnd;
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

    /// <summary>Takes the world segment, radius and box anew when the object's pose or the capsule changed.</summary>
    private CapsuleCollider Kept()
    {
        if (RenewKept())
        {
            var scale = Vector3.Abs(transform.lossyScale);
            keptRadius = directionValue switch
            {
                0 => radiusValue * MathF.Max(scale.Y, scale.Z),
                2 => radiusValue * MathF.Max(scale.X, scale.Y),
                _ => radiusValue * MathF.Max(scale.X, scale.Z),
            };
            var axis = directionValue switch
            {
                0 => Vector3.UnitX,
                2 => Vector3.UnitZ,
                _ => Vector3.UnitY,
            };
            var half = MathF.Max(0f, (heightValue * 0.5f * Vector3.Dot(scale, axis)) - keptRadius);
            var middle = transform.TransformPoint(centerValue);
            var worldAxis = transform.TransformDirection(axis);
            keptStart = middle - (worldAxis * half);
            keptEnd = middle + (worldAxis * half);
            var grow = new Vector3(keptRadius);
            keptBounds = default;
            keptBounds.SetMinMax(Vector3.Min(keptStart, keptEnd) - grow, Vector3.Max(keptStart, keptEnd) + grow);
        }

        return this;
    }
}
