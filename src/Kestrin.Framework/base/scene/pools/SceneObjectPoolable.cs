using Helm;

namespace Framework;

/// <summary>One entry of a clone pool: the object, its name when recorded, and the hash code of its template.</summary>
public sealed class SceneObjectPoolable
{
    public SceneObjectPoolable(SceneObject target, string name, int guid)
    {
        this.target = target;
        this.name = name;
        this.guid = guid;
    }

    public SceneObject target;

    public string name;

    /// <summary>The template's hash code (the object's own for an object recorded by a recycle).</summary>
    [ReadOnly]
    public int guid;

    public bool IsDead => HelmObject.IsNull(target);

    /// <summary>Destroys the object when alive and removes the entry at <paramref name="index"/> from the pool.</summary>
    public void Delete(SceneObjectClonePool? pool, int index)
    {
        HelmHelper.DestroySafely(target);
        if (pool is not null && pool.poolables.Count > 0)
        {
            pool.poolables.RemoveAt(index);
        }
    }
}
