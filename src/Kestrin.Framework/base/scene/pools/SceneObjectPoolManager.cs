using Helm;

namespace Framework;

/// <summary>The component pools by key, each on its own persistent object named key + "(Pool)".</summary>
public static class SceneObjectPoolManager
{
    static SceneObjectPoolManager() => FrameworkReset.Register(Reset);

    private static readonly Dictionary<string, SceneObjectPool> allPools = new(StringComparer.Ordinal);

    /// <summary>
    /// The pool on the object key + "(Pool)", found by name or made to survive scene loads. A new pool takes the key
    /// and factory and makes <paramref name="objectCounts"/> objects; an existing one is used unchanged.
    /// </summary>
    public static SceneObjectPool Create(string key, SceneObjectPool.CreateObjectImpl? creationFn, int objectCounts = 0)
    {
        var name = key + "(Pool)";
        var owner = SceneObject.Find(name);
        if (owner is null)
        {
            owner = new SceneObject(name);
            HelmObject.DontDestroyOnLoad(owner);
        }

        var pool = owner.GetComponent<SceneObjectPool>();
        if (pool is null)
        {
            pool = ScriptUtils.GetOrAddComponent<SceneObjectPool>(owner);
            pool.Init(key, creationFn, objectCounts);
        }

        allPools[key] = pool;
        return pool;
    }

    public static SceneObjectPool? Get(string key) => allPools.GetValueOrDefault(key);

    /// <summary>Hands the object back to the first pool, in the order the keys were first stored, that handed it out.</summary>
    public static void Dispose(SceneObject sceneObject)
    {
        foreach (var pool in allPools.Values)
        {
            if (!HelmObject.IsNull(pool) && pool.IsUsed(sceneObject))
            {
                pool.Dispose(sceneObject);
                return;
            }
        }
    }

    /// <summary>Takes back every used object of every pool; a pool whose object was destroyed keeps its entry and is passed over.</summary>
    public static void DisposeAll()
    {
        foreach (var pool in allPools.Values)
        {
            if (!HelmObject.IsNull(pool))
            {
                pool.DisposeAll();
            }
        }
    }

    /// <summary>Forgets every pool, so each test starts clean.</summary>
    public static void Reset() => allPools.Clear();
}
