namespace Helm;

/// <summary>
/// A 3D collision shape on its object, in the object's local space (scaled and rotated with it). Enabled
/// colliders on active objects are what <see cref="Physics"/> ray casts and overlaps see; triggers are seen too.
/// For contacts, every shape is a core (a point, a segment, a box or a half-space) grown by a radius.
/// </summary>
public abstract class Collider : Behaviour, IListed
{
    internal static List<Collider> enabledColliders => HelmWorld.Current.colliders;

    public bool isTrigger { get; set; }

    /// <summary>How much of the speed into this surface a dynamic body keeps when it bounces off (0 to 1); the two shapes' values are averaged.</summary>
    public float bounciness { get; set; }

    /// <summary>The body this shape belongs to: the nearest active <see cref="Rigidbody"/> on its object or a parent, or null for a static shape.</summary>
    /// <remarks>
    /// The physics step asks this of every enabled shape each step, so it walks the parents itself with a plain
    /// type test rather than through the general search by <see cref="Type"/>.
    /// </remarks>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            for (var current = transform; current is not null; current = current.parent)
            {
                var owner = current.sceneObject;
                if (!owner.activeCache)
                {
                    continue;
                }

                var list = owner.components;
                for (var i = 0; i < list.Count; i++)
                {
                    if (list[i] is Rigidbody { IsDestroyed: false } body)
                    {
                        return body;
                    }
                }
            }

            return null;
        }
    }

    /// <summary>The world-space box around the shape.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>The distance along the ray to the shape's surface (0 when the origin is inside), or false when the ray misses it.</summary>
    internal abstract bool Raycast(Ray ray, out float distance);

    /// <summary>The world-space radius the core is grown by.</summary>
    internal abstract float CoreRadius { get; }

    /// <summary>The point of the shape's core nearest to <paramref name="point"/> (the point itself when it is inside the core).</summary>
    internal abstract Vector3 ClosestCorePoint(Vector3 point);

    int IListed.listIndex { get; set; } = -1;

    internal override void EngineEnable() => HelmWorld.Current.colliderList.Add(this);

    internal override void EngineDisable() => HelmWorld.Current.colliderList.Remove(this);
}

/// <summary>A box: <see cref="center"/> and <see cref="size"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center { get; set; }

    public Vector3 size { get; set; } = Vector3.One;

    public override Bounds bounds => Bounds.FromLocalBox(center, size, transform.localToWorldMatrix);

    internal override float CoreRadius => 0f;

    internal override Vector3 ClosestCorePoint(Vector3 point)
    {
        var half = size * 0.5f;
        var local = MatrixMath.TransformPoint(point, transform.worldToLocalMatrix);
        var clamped = Vector3.Clamp(local, center - half, center + half);
        return clamped == local ? point : MatrixMath.TransformPoint(clamped, transform.localToWorldMatrix);
    }

    internal override bool Raycast(Ray ray, out float distance)
    {
        distance = 0f;
        var toLocal = transform.worldToLocalMatrix;
        var localOrigin = MatrixMath.TransformPoint(ray.origin, toLocal);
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
        var worldPoint = MatrixMath.TransformPoint(localOrigin + (localDirection * enter), transform.localToWorldMatrix);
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

    internal override float CoreRadius => worldRadius;

    internal override Vector3 ClosestCorePoint(Vector3 point) => worldCenter;

    internal override bool Raycast(Ray ray, out float distance) => Geometry.RaySphere(ray, worldCenter, worldRadius, out distance);
}
