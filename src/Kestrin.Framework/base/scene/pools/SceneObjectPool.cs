using Helm;

namespace Framework;

/// <summary>
/// A pool of the scene objects one factory makes, kept on the pool's own object: unused ones wait there inactive,
/// used ones are handed out active. Events tell when an object is handed out and taken back.
/// </summary>
public sealed class SceneObjectPool : Component
{
    public delegate SceneObject CreateObjectImpl();

    private readonly List<SceneObject> unusedObjects = new();
    private readonly List<SceneObject> usedObjects = new();
    private string poolKey = string.Empty;
    private CreateObjectImpl? onObjectCreated;

    public event Action<SceneObject>? onObjectSpawned;

    public event Action<SceneObject>? onObjectUnspawned;

    public string PoolKey => poolKey;

    public int UnusedCount => unusedObjects.Count;

    public int UsedCount => usedObjects.Count;

    /// <summary>Sets the key and the factory, then makes <paramref name="count"/> objects.</summary>
    public void Init(string key, CreateObjectImpl? factory, int count)
    {
        poolKey = key;
        onObjectCreated = factory;
        for (var i = 0; i < count; i++)
        {
            CreateNewObject();
        }
    }

    /// <summary>The factory's object (a new empty one without a factory), parked unused.</summary>
    public SceneObject CreateNewObject()
    {
        var created = onObjectCreated?.Invoke();
        if (onObjectCreated is not null && HelmObject.IsNull(created))
        {
            Log.Error("The factory of pool {0} made no object; an empty one stands in", poolKey);
        }

        created = HelmObject.IsNull(created) ? new SceneObject(poolKey) : created!;
        Put(created);
        return created;
    }

    /// <summary>Parks an object unused and inactive under the pool's object, keeping its world placement.</summary>
    public void Put(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        if (!ReferenceEquals(sceneObject.transform.parent, transform))
        {
            sceneObject.transform.SetParent(transform, true);
        }

        unusedObjects.Add(sceneObject);
        sceneObject.SetActive(false);
    }

    /// <summary>The first unused live object (destroyed ones are dropped), or a new one; handed out active, still under the pool's object.</summary>
    public SceneObject Get()
    {
        SceneObject? found = null;
        while (unusedObjects.Count > 0 && found is null)
        {
            var first = unusedObjects[0];
            unusedObjects.RemoveAt(0);
            if (!HelmObject.IsNull(first))
            {
                found = first;
            }
        }

        if (found is null)
        {
            found = CreateNewObject();
            unusedObjects.RemoveAt(0);
        }

        usedObjects.Add(found);
        found.SetActive(true);
        onObjectSpawned?.Invoke(found);
        return found;
    }

    /// <summary>The first unused object, left where it is; an empty pool is a programming fault.</summary>
    public SceneObject GetSample() =>
        unusedObjects.Count > 0 ? unusedObjects[0] : throw new InvalidOperationException("The pool " + poolKey + " has no unused object.");

    public bool IsUsed(SceneObject sceneObject) => usedObjects.Contains(sceneObject);

    /// <summary>Takes back an object this pool handed out: parked inactive under the pool's object with its local values; false for any other object.</summary>
    public bool Dispose(SceneObject sceneObject)
    {
        if (!usedObjects.Contains(sceneObject))
        {
            return false;
        }

        if (!ReferenceEquals(sceneObject.transform.parent, transform))
        {
            sceneObject.transform.SetParent(transform, false);
        }

        sceneObject.SetActive(false);
        if (!unusedObjects.Contains(sceneObject))
        {
            unusedObjects.Add(sceneObject);
        }

        usedObjects.Remove(sceneObject);
        onObjectUnspawned?.Invoke(sceneObject);
        return true;
    }

    /// <summary>Takes back every used object, last handed out first.</summary>
    public void DisposeAll()
    {
        for (var i = usedObjects.Count - 1; i >= 0; i--)
        {
            Dispose(usedObjects[i]);
        }
    }
}
