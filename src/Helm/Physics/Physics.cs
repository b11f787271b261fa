namespace Helm;

/// <summary>Ray casts against the enabled 3D colliders of active objects, filtered by their object's layer.</summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << LayerMask.IgnoreRaycastLayer);

    /// <summary>The nearest collider the ray meets within <paramref name="maxDistance"/> on a layer of <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        var found = false;
        var colliders = Collider.enabledColliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (Accepts(collider, layerMask) && collider.Raycast(ray, out var distance) && distance <= maxDistance && (!found || distance < hit.distance))
            {
                hit = new RaycastHit(collider, distance, ray.GetPoint(distance));
                found = true;
            }
        }

        return found;
    }

    /// <summary>Every collider the ray meets within <paramref name="maxDistance"/> on a layer of the mask, in the engine's order (not sorted by distance).</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var hits = new List<RaycastHit>();
        var colliders = Collider.enabledColliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (Accepts(collider, layerMask) && collider.Raycast(ray, out var distance) && distance <= maxDistance)
            {
                hits.Add(new RaycastHit(collider, distance, ray.GetPoint(distance)));
            }
        }

        return hits.ToArray();
    }

    private static bool Accepts(Collider collider, int layerMask) => (layerMask & (1 << collider.sceneObject.layer)) != 0;
}
