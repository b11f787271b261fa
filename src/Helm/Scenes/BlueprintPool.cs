namespace Helm;

/// <summary>
/// A component of a pooled copy that keeps state across its lives: told when the copy is taken again from
/// <see cref="BlueprintPool"/>, before it is placed and activated, it puts back what its last life changed, so the
/// reused copy looks and acts as a new one would.
/// </summary>
public interface IReusable
{
    void OnReuse();
}

/// <summary>
/// Copies of blueprints kept for reuse, so that effects made and removed during play allocate nothing once the
/// pool holds enough of them. <see cref="Spawn(Blueprint, Transform?)"/> takes an idle copy of the blueprint (or
/// builds one), gives it back the name and local pose the blueprint built it with, tells its <see cref="IReusable"/>
/// components, places it as <c>Instantiate</c> would and activates it; its behaviours run <c>Start</c> again in the
/// next start pass, as a new copy's would. <see cref="Release"/> takes a copy out of play at the end of the frame,
/// as <c>Destroy</c> would, and parks it inactive (a child under an inactive holder, so its last parent no longer
/// counts it); an object that is no pool's copy is destroyed. A copy destroyed with its scene or its parent is dropped. For the frame loop's thread.
/// </summary>
public static class BlueprintPool
{
    /// <summary>A copy of <paramref name="blueprint"/> under <paramref name="parent"/>, in the pose the blueprint builds as local.</summary>
    public static SceneObject Spawn(Blueprint blueprint, Transform? parent) => Pools.Spawn(blueprint, parent, false, default, Quaternion.Identity);

    /// <summary>A copy of <paramref name="blueprint"/> at a world position and rotation.</summary>
    public static SceneObject Spawn(Blueprint blueprint, Vector3 position, Quaternion rotation) => Pools.Spawn(blueprint, null, true, position, rotation);

    /// <summary>Takes <paramref name="copy"/> out of play at the end of this frame; destroys it when it is no pool's copy. Null, destroyed or already released: nothing.</summary>
    public static void Release(SceneObject? copy) => Pools.Release(copy);

    /// <summary>Builds copies of <paramref name="blueprint"/> (awake, then parked) until <paramref name="count"/> of them are idle, so play neither builds nor wakes them.</summary>
    public static void Prewarm(Blueprint blueprint, int count) => Pools.Prewarm(blueprint, count);

    /// <summary>How many copies of <paramref name="blueprint"/> wait idle.</summary>
    public static int IdleCount(Blueprint blueprint) => Pools.IdleCount(blueprint);

    private static PoolState Pools => HelmWorld.Current.pools;
}

/// <summary>The local pose a blueprint's build gave its root, before the root was placed.</summary>
internal readonly record struct LocalPose(Vector3 position, Quaternion rotation, Vector3 scale);

/// <summary>Marks the root of a pooled copy: its blueprint, how it was built and where it is in its life.</summary>
internal sealed class PooledCopy : Component
{
    internal readonly List<IReusable> reusables = new();
    internal readonly List<Behaviour> behaviours = new();
    internal Blueprint? blueprint;
    internal Vector3 builtPosition;
    internal Quaternion builtRotation;
    internal Vector3 builtScale;
    internal bool inPlay;
    internal bool releasing;
}

/// <summary>The idle copies of one world, by blueprint, and the copies released this frame.</summary>
internal sealed class PoolState
{
    private readonly Dictionary<Blueprint, List<SceneObject>> idle = new();
    private readonly List<PooledCopy> releasing = new(64);
    private SceneObject? holder;

    public SceneObject Spawn(Blueprint blueprint, Transform? parent, bool place, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(blueprint);
        var copy = TakeIdle(blueprint);
        if (copy is null)
        {
            copy = blueprint.Instantiate(parent, place, position, rotation, out var built);
            Mark(copy, blueprint, built).inPlay = true;
            return copy;
        }

        var mark = copy.GetComponent<PooledCopy>()!;
        for (var i = 0; i < mark.reusables.Count; i++)
        {
            mark.reusables[i].OnReuse();
        }

        for (var i = 0; i < mark.behaviours.Count; i++)
        {
            mark.behaviours[i].started = false;
        }

        copy.name = blueprint.name;
        var transform = copy.transform;
        transform.localPosition = mark.builtPosition;
        transform.localRotation = mark.builtRotation;
        transform.localScale = mark.builtScale;
        if (parent is not null || transform.parent is not null)
        {
            transform.SetParent(parent, false);
        }
        else if (copy.rootScene != SceneManager.CreationScene())
        {
            SceneManager.RemoveRoot(copy);
            SceneManager.AddRoot(copy, SceneManager.CreationScene());
        }

        if (place)
        {
            transform.SetPositionAndRotation(position, rotation);
        }

        mark.inPlay = true;
        copy.SetActive(true);
        return copy;
    }

    public void Release(SceneObject? copy)
    {
        if (copy is null || copy.IsDestroyed)
        {
            return;
        }

        if (copy.GetComponent<PooledCopy>() is not { } mark)
        {
            HelmObject.Destroy(copy);
            return;
        }

        if (!mark.inPlay || mark.releasing)
        {
            return;
        }

        mark.releasing = true;
        releasing.Add(mark);
    }

    /// <summary>The end of the frame: parks the copies released during it.</summary>
    public void ParkReleased()
    {
        for (var i = 0; i < releasing.Count; i++)
        {
            var mark = releasing[i];
            mark.releasing = false;
            var copy = mark.sceneObject;
            if (copy.IsDestroyed || !mark.inPlay)
            {
                continue;
            }

            Park(copy, mark);
        }

        releasing.Clear();
    }

    public void Prewarm(Blueprint blueprint, int count)
    {
        ArgumentNullException.ThrowIfNull(blueprint);
        var list = IdleList(blueprint);
        DropDestroyed(list);
        if (list.Count >= count)
        {
            return;
        }

        // Each copy is built and woken as a new one is, then parked: its first spawn wakes nothing.
        Holder().ReserveChildren(count - list.Count);
        while (list.Count < count)
        {
            var copy = blueprint.Instantiate(null, false, default, Quaternion.Identity, out var built);
            Park(copy, Mark(copy, blueprint, built));
        }
    }

    public int IdleCount(Blueprint blueprint)
    {
        if (!idle.TryGetValue(blueprint, out var list))
        {
            return 0;
        }

        DropDestroyed(list);
        return list.Count;
    }

    private SceneObject? TakeIdle(Blueprint blueprint)
    {
        if (!idle.TryGetValue(blueprint, out var list))
        {
            return null;
        }

        while (list.Count > 0)
        {
            var copy = list[^1];
            list.RemoveAt(list.Count - 1);
            if (!copy.IsDestroyed)
            {
                return copy;
            }
        }

        return null;
    }

    /// <summary>
    /// Deactivates a copy and keeps it for the next spawn: a root stays a root, a child moves under the pool's
    /// holder, so its last parent no longer counts it and the scene's roots do not change.
    /// </summary>
    private void Park(SceneObject copy, PooledCopy mark)
    {
        mark.inPlay = false;
        copy.SetActive(false);
        if (copy.transform.parent is not null)
        {
            copy.transform.SetParent(Holder(), false);
        }

        IdleList(mark.blueprint!).Add(copy);
    }

    /// <summary>The inactive root that parked children wait under, made again in the active scene once its scene is gone.</summary>
    private Transform Holder()
    {
        if (holder is null || holder.IsDestroyed)
        {
            holder = new SceneObject("BlueprintPool");
            holder.SetActive(false);
        }

        return holder.transform;
    }

    private static PooledCopy Mark(SceneObject copy, Blueprint blueprint, LocalPose built)
    {
        var mark = copy.AddComponent<PooledCopy>();
        mark.blueprint = blueprint;
        mark.builtPosition = built.position;
        mark.builtRotation = built.rotation;
        mark.builtScale = built.scale;
        copy.GetComponentsInChildren(true, mark.reusables);
        copy.GetComponentsInChildren(true, mark.behaviours);
        return mark;
    }

    private List<SceneObject> IdleList(Blueprint blueprint)
    {
        if (!idle.TryGetValue(blueprint, out var list))
        {
            list = new List<SceneObject>();
            idle[blueprint] = list;
        }

        return list;
    }

    private static void DropDestroyed(List<SceneObject> list) => list.RemoveAll(static copy => copy.IsDestroyed);
}
