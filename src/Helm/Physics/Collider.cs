namespace Helm;

/// <summary>
/// A 3D collision shape on its object, in the object's local space (scaled and rotated with it). Enabled
/// colliders on active objects are what <see cref="Physics"/> ray casts see; triggers are seen too.
/// </summary>
public abstract class Collider : Behaviour
{
    internal static List<Collider> enabledColliders => HelmWorld.Current.colliders;

    public bool isTrigger { get; set; }

    /// <summary>The world-space box around the shape.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>The distance along the ray to the shape's surface (0 when the origin is inside), or false when the ray misses it.</summary>
    internal abstract bool Raycast(Ray ray, out float distance);

    internal override void EngineEnable() => enabledColliders.Add(this);

    internal override void EngineDisable() => enabledColliders.Remove(this);
}

/// <summary>A box: <see cref="center"/> and <see cref="size"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center { get; set; }

    public Vector3 size { get; set; } = Vector3.One;

    public override Bounds bounds => Bounds.FromLocalBox(center, size, transform.localToWorldMatrix);

    internal override bool Raycast(Ray ray, out float distance)
    {
        distance = 0f;
        var toLocal = transform.worldToLocalMatrix;
        var localOrigin = Vector3.Transform(ray.origin, toLocal);
        var localDirection = Vector3.TransformNormal(ray.direction, toLocal);
        var low = center - (size * 0.5f);
        var high = center + (size * 0.5f);
        var enter = 0f;
        var exit = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var origin = localOrigin[axis];
            var direction = localDirection[axis];
            if (MathF.Abs(direction) < 1e-12f)
            {
                if (origin < low[axis] || origin > high[axis])
                {
                    return false;
                }

                continue;
            }

            var near = (low[axis] - origin) / direction;
            var far = (high[axis] - origin) / direction;
            if (near > far)
            {
                (near, far) = (far, near);
            }

            enter = MathF.Max(enter, near);
            exit = MathF.Min(exit, far);
            if (enter > exit)
            {
                return false;
            }
        }

        // The local parameter is not a world distance under scale: measure the hit point in world space.
        var worldPoint = Vector3.Transform(localOrigin + (localDirection * enter), transform.localToWorldMatrix);
        distance = Vector3.Distance(ray.origin, worldPoint);
        return true;
    }
}

/// <summary>A sphere: <see cref="center"/> in local space and <see cref="radius"/> scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center { get; set; }

    public float radius { get; set; } = 0.5f;

    public Vector3 worldCenter => transform.TransformPoint(center);

    public float worldRadius
    {
        get
        {
            var scale = Vector3.Abs(transform.lossyScale);
            return radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        }
    }

    public override Bounds bounds => new(worldCenter, new Vector3(worldRadius * 2f));

    internal override bool Raycast(Ray ray, out float distance)
    {
        distance = 0f;
        var toCenter = worldCenter - ray.origin;
        var r = worldRadius;
        var along = Vector3.Dot(toCenter, ray.direction);
        var squaredGap = toCenter.LengthSquared() - (along * along);
        if (squaredGap > r * r)
        {
            return false;
        }

        var half = MathF.Sqrt((r * r) - squaredGap);
        var near = along - half;
        var far = along + half;
        if (far < 0f)
        {
            return false;
        }

        distance = MathF.Max(near, 0f);
        return true;
    }
}
