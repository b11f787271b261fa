using Helm;

namespace Framework;

/// <summary>One named clone pool: entries most recently used first, kept to a capacity where it can be.</summary>
public sealed class SceneObjectClonePool
{
    public SceneObjectClonePool(string name, int capacity)
    {
        this.name = name;
        this.capacity = capacity;
    }

    public string name;

    [ReadOnly]
    public int capacity;

    public List<SceneObjectPoolable> poolables = new();

    public bool Contains(SceneObject sceneObject)
    {
        foreach (var poolable in poolables)
        {
            if (ReferenceEquals(poolable.target, sceneObject))
            {
                return true;
            }
        }

        return false;
    }
}
