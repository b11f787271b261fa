namespace Helm;

/// <summary>
/// An endless flat surface through the object's position, facing the object's up axis. Everything below it
/// counts as inside: a body cannot tunnel through it however fast it moves. Ray casts meet it from above only.
/// </summary>
public sealed class PlaneCollider : Collider
{
    private const float Endless = 1e18f;

    private Vector3 keptNormal;
    private Vector3 keptPosition;

    public Vector3 normal => Kept().keptNormal;

    public override Bounds bounds => new(Kept().keptPosition, new Vector3(Endless));

    internal override float CoreRadius => 0f;

    /// <summary>The signed height of a point above the surface.</summary>
    public float GetDistanceToPoint(Vector3 point) => Height(point, normal);

    /// <summary>The signed height of a point above the surface, with the <see cref="normal"/> the caller has already taken.</summary>
    internal float Height(Vector3 point, Vector3 surfaceNormal) => Vector3.Dot(point - Kept().keptPosition, surfaceNormal);

    internal override Vector3 ClosestCorePoint(Vector3 point)
    {
        var surfaceNormal = normal;
        var height = Height(point, surfaceNormal);
        return height > 0f ? point - (surfaceNormal * height) : point;
    }

    internal override bool Raycast(Ray ray, out float distance)
    {
        distance = 0f;
        var surfaceNormal = normal;
        var height = Height(ray.origin, surfaceNormal);
        var approach = Vector3.Dot(ray.direction, surfaceNormal);
        if (height < 0f || approach >= 0f)
        {
            return false;
        }

        distance = height / -approach;
        return true;
    }

    /// <summary>Takes the surface's point and normal anew when the object's pose changed.</summary>
    private PlaneCollider Kept()
    {
        if (RenewKept())
        {
            keptNormal = Vector3.Normalize(transform.up);
            keptPosition = transform.position;
        }

        return this;
    }
}
