namespace Helm;

/// <summary>Where a ray met a collider: the collider, the distance along the ray and the point in world space.</summary>
public readonly record struct RaycastHit(Collider? collider, float distance, Vector3 point)
{
    /// <summary>The transform of the collider that was hit, or null.</summary>
    public Transform? transform => collider?.transform;
}
