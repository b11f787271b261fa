namespace Helm;

/// <summary>
/// The physics settings, and queries against the enabled 3D colliders of active objects, filtered by their
/// object's layer. The frame loop runs one physics step after each fixed-update pass.
/// </summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << LayerMask.IgnoreRaycastLayer);

    public const int AllLayers = -1;

    private static PhysicsState State => HelmWorld.Current.physics;

    /// <summary>The acceleration of bodies that use gravity, (0, -9.81, 0) by default.</summary>
    public static Vector3 gravity
    {
        get => State.gravity;
        set => State.gravity = value;
    }

    /// <summary>Sub-steps per fixed step (at least 1; 1 by default): each moves bodies by fixed step / this.</summary>
    public static int defaultSolverVelocityIterations
    {
        get => State.defaultSolverVelocityIterations;
        set => State.defaultSolverVelocityIterations = value;
    }

    /// <summary>A body hitting a surface slower than this (2 by default) stops against it instead of bouncing.</summary>
    public static float bounceThreshold
    {
        get => State.bounceThreshold;
        set => State.bounceThreshold = value;
    }

    /// <summary>
    /// The nearest collider the ray meets within <paramref name="maxDistance"/> on a layer of <paramref name="layerMask"/>;
    /// triggers count unless <paramref name="queryTriggerInteraction"/> says to ignore them.
    /// </summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.Collide)
    {
        hit = default;
        var found = false;
        var skipTriggers = queryTriggerInteraction == QueryTriggerInteraction.Ignore;
        var colliders = Collider.enabledColliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (Accepts(collider, layerMask) && !(skipTriggers && collider.isTrigger) && collider.Raycast(ray, out var distance) && distance <= maxDistance && (!found || distance < hit.distance))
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

    /// <summary>Every collider (triggers included) within <paramref name="radius"/> of <paramref name="position"/> on a layer of the mask.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers) => Overlaps(position, radius, layerMask).ToArray();

    /// <summary>
    /// The colliders <see cref="OverlapSphere"/> finds, in the same order, into <paramref name="results"/> without
    /// allocating; gives how many were written (at most its length, the first found).
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        var overlaps = Overlaps(position, radius, layerMask);
        var count = Math.Min(overlaps.Count, results.Length);
        overlaps.CopyTo(0, results, 0, count);
        return count;
    }

    private static List<Collider> Overlaps(Vector3 position, float radius, int layerMask)
    {
        var overlaps = State.overlaps;
        overlaps.Clear();
        var colliders = Collider.enabledColliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (!Accepts(collider, layerMask))
            {
                continue;
            }

            var nearest = collider.ClosestCorePoint(position);
            var reach = radius + collider.CoreRadius;
            if (Vector3.DistanceSquared(nearest, position) <= reach * reach)
            {
                overlaps.Add(collider);
            }
        }

        return overlaps;
    }
}
