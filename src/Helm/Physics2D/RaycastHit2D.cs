namespace Helm;

/// <summary>Where a 2D ray met a shape: the shape (null when nothing was hit), the point and the distance along the ray.</summary>
public readonly record struct RaycastHit2D(Collider2D? collider, Vector2 point, float distance)
{
    /// <summary>The transform of the shape that was hit, or null.</summary>
    public Transform? transform => collider?.transform;
}
