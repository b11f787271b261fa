using System.Numerics;
using Helm;

namespace Framework;

/// <summary>
/// Named pools of clones of blueprints. <see cref="Clone(Blueprint, string, int, string)"/> hands out a parked
/// clone of the same blueprint or makes one; <see cref="Recycle"/> parks an object again. Parked objects wait,
/// inactive, under "Poolables Container" below the persistent "_PoolManager"; an entry is in use exactly when its
/// object is elsewhere. Least recently used parked clones beyond a pool's capacity are destroyed.
/// </summary>
public sealed class SceneObjectClonePoolManager : ComponentSingleton<SceneObjectClonePoolManager>
{
    public const string LogId = "SceneObjectClonePool";
    public const string ManagerObjectName = "_PoolManager";
    public const string ContainerObjectName = "Poolables Container";
    public const int DefaultCapacity = 20;
    private const int MinCapacity = 2;
    private const int MaxCapacity = 10000;

    public List<SceneObjectClonePool> pools = new();

    public Transform? poolablesContainer;

    [Button("ClearAllPools")]
    public bool clearAll;

    public string poolToClear = string.Empty;

    [Button("ClearSpecificPool")]
    public bool clearSpecificPool;

    private Transform Container => poolablesContainer!;

    /// <summary>A parked clone of the template from the pool, or a new one, left under the container for the caller to move out.</summary>
    public static SceneObject Clone(Blueprint template, string poolID, int capacity = DefaultCapacity, string customName = "")
    {
        ArgumentNullException.ThrowIfNull(template);
        capacity = Math.Clamp(capacity, MinCapacity, MaxCapacity);
        var manager = Manager();
        var pool = GetPool(poolID, capacity);
        var h = template.GetHashCode();
        SceneObject? result = null;
        for (var i = 0; i < pool.poolables.Count; i++)
        {
            var entry = pool.poolables[i];
            if (!entry.IsDead && manager.IsParked(entry) && entry.guid == h)
            {
                result = entry.target;
                pool.poolables.RemoveAt(i);
                pool.poolables.Insert(0, entry);
                break;
            }
        }

        if (result is null)
        {
            result = manager.NewClone(template, customName);
            pool.poolables.Insert(0, new SceneObjectPoolable(result, result.name, h));
        }

        manager.Trim(pool, result);
        return result;
    }

    /// <summary>The pooled clone, then moved under <paramref name="parent"/>, keeping its world placement or its local values.</summary>
    public static SceneObject Clone(Blueprint template, string poolID, Transform? parent, bool worldPositionStays, int capacity = DefaultCapacity, string customName = "")
    {
        var clone = Clone(template, poolID, capacity, customName);
        clone.transform.SetParent(parent, worldPositionStays);
        return clone;
    }

    /// <summary><paramref name="batchNbr"/> clones under the container: parked ones first found, new ones put in front; the capacity grows to fit, nothing is trimmed.</summary>
    public static List<SceneObject> CloneBatch(Blueprint template, string poolID, int batchNbr, int capacity = DefaultCapacity)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (batchNbr < 2)
        {
            return [Clone(template, poolID, capacity)];
        }

        capacity = Math.Clamp(capacity, MinCapacity, MaxCapacity);
        var manager = Manager();
        var pool = GetPool(poolID, capacity);
        var h = template.GetHashCode();
        var result = new List<SceneObject>(batchNbr);
        foreach (var entry in pool.poolables)
        {
            if (result.Count >= batchNbr)
            {
                break;
            }

            if (!entry.IsDead && manager.IsParked(entry) && entry.guid == h)
            {
                result.Insert(0, entry.target);
            }
        }

        for (var missing = batchNbr - result.Count; missing > 0; missing--)
        {
            var clone = manager.NewClone(template, string.Empty);
            pool.poolables.Insert(0, new SceneObjectPoolable(clone, clone.name, h));
            result.Insert(0, clone);
        }

        pool.capacity = Math.Max(pool.capacity, pool.poolables.Count);
        return result;
    }

    /// <summary>Makes clones under the container until the pool holds <paramref name="capacity"/> entries.</summary>
    public static void FillPool(Blueprint template, string poolID, int capacity = DefaultCapacity, string customName = "")
    {
        ArgumentNullException.ThrowIfNull(template);
        capacity = Math.Clamp(capacity, MinCapacity, MaxCapacity);
        var manager = Manager();
        var pool = GetPool(poolID, capacity);
        var h = template.GetHashCode();
        for (var k = Math.Clamp(capacity - pool.poolables.Count, 0, capacity); k > 0; k--)
        {
            var clone = manager.NewClone(template, customName);
            pool.poolables.Insert(0, new SceneObjectPoolable(clone, clone.name, h));
        }
    }

    /// <summary>
    /// Parks the object in the pool now, or after <paramref name="afterSeconds"/> of game time through the
    /// updater; an object destroyed by then is ignored. A full pool destroys the object instead.
    /// </summary>
    public static void Recycle(SceneObject? sceneObject, string poolID, float afterSeconds, int capacity = DefaultCapacity)
    {
        if (HelmObject.IsNull(sceneObject))
        {
            return;
        }

        var manager = Manager();
        if (afterSeconds > 0f)
        {
            ScriptUtils.CallDelayed(afterSeconds, () => Recycle(sceneObject, poolID, 0f, capacity));
            return;
        }

        // A pool first made by a recycle takes the default capacity, whatever was asked.
        var pool = GetPool(poolID, DefaultCapacity);
        if (pool.Contains(sceneObject!))
        {
            sceneObject!.transform.SetParent(manager.Container, true);
            return;
        }

        if (pool.poolables.Count >= pool.capacity)
        {
            HelmObject.Destroy(sceneObject);
            return;
        }

        pool.poolables.Insert(0, new SceneObjectPoolable(sceneObject!, sceneObject!.name, sceneObject.GetHashCode()));
        sceneObject.transform.SetParent(manager.Container, true);
    }

    /// <summary>The pool of that name, made with <paramref name="capacity"/> when missing; an existing pool keeps its own capacity.</summary>
    public static SceneObjectClonePool GetPool(string poolID, int capacity = DefaultCapacity)
    {
        var manager = Manager();
        foreach (var pool in manager.pools)
        {
            if (pool.name == poolID)
            {
                return pool;
            }
        }

        return manager.CreatePool(poolID, capacity);
    }

    /// <summary>Destroys every object of the named pool, in use or parked; the pool stays registered.</summary>
    public static void ClearPool(string poolID)
    {
        if (Instance is not { } manager)
        {
            CreateIfNull();
            return;
        }

        foreach (var pool in manager.pools)
        {
            if (pool.name == poolID && pool.poolables.Count > 0)
            {
                ClearPool(pool);
                return;
            }
        }
    }

    public static void ClearAllPools()
    {
        if (Instance is not { } manager)
        {
            CreateIfNull();
            return;
        }

        foreach (var pool in manager.pools)
        {
            ClearPool(pool);
        }
    }

    public static void CreateIfNull() => new SceneObject(ManagerObjectName).AddComponent<SceneObjectClonePoolManager>();

    protected override void Awake()
    {
        DontDestroyOnLoad(sceneObject);
        var container = new SceneObject(ContainerObjectName);
        container.transform.SetParent(transform, true);
        container.SetActive(false);
        poolablesContainer = container.transform;
    }

    private static SceneObjectClonePoolManager Manager()
    {
        if (Instance is { } manager)
        {
            return manager;
        }

        CreateIfNull();
        return Instance!;
    }

    private static void ClearPool(SceneObjectClonePool pool)
    {
        for (var i = pool.poolables.Count - 1; i >= 0; i--)
        {
            pool.poolables[i].Delete(pool, i);
        }

        pool.poolables.Clear();
    }

    private SceneObjectClonePool CreatePool(string poolID, int capacity)
    {
        var pool = new SceneObjectClonePool(poolID, capacity);
        pools.Add(pool);
        return pool;
    }

    private bool IsParked(SceneObjectPoolable entry) => ReferenceEquals(entry.target.transform.parent, poolablesContainer);

    private SceneObject NewClone(Blueprint template, string customName)
    {
        var clone = HelmHelper.InstantiateBlueprintClone(template, Container, Vector3.Zero, default)!;
        if (!string.IsNullOrEmpty(customName))
        {
            clone.name = customName;
        }

        return clone;
    }

    /// <summary>Deletes dead entries and least recently used parked ones beyond the capacity; what cannot go raises the capacity.</summary>
    private void Trim(SceneObjectClonePool pool, SceneObject keep)
    {
        var n = pool.poolables.Count - pool.capacity;
        if (n <= 0)
        {
            return;
        }

        for (var i = pool.poolables.Count - 1; i >= 0 && n > 0; i--)
        {
            var entry = pool.poolables[i];
            if (entry.IsDead || (IsParked(entry) && !ReferenceEquals(entry.target, keep)))
            {
                entry.Delete(pool, i);
                n--;
            }
        }

        if (n > 0)
        {
            pool.capacity += n;
        }
    }

    /// <summary>A component that hands its object back to a pool itself: destroying it calls <see cref="Recycle"/>.</summary>
    public abstract class PoolableBehaviour : Behaviour
    {
        public abstract void Recycle();

        protected override void OnDestroy() => Recycle();
    }
}
