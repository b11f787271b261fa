using System.Numerics;
using System.Text;
using Helm;

namespace Framework;

public static partial class HelmHelper
{
    /// <summary>The names from the root down to the object, joined by "/".</summary>
    public static string GetFullPath(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        var transform = sceneObject.transform;
        if (transform.parent is null)
        {
            return sceneObject.name;
        }

        var names = new List<string>();
        for (var current = transform; current is not null; current = current.parent)
        {
            names.Add(current.sceneObject.name);
        }

        var path = new StringBuilder();
        for (var i = names.Count - 1; i >= 0; i--)
        {
            path.Append(names[i]);
            if (i > 0)
            {
                path.Append('/');
            }
        }

        return path.ToString();
    }

    /// <summary>The first scene object held in memory, active or not, with exactly this name; null when none.</summary>
    public static SceneObject? FindSceneObject(string name)
    {
        var all = new List<SceneObject>();
        SceneObject.FindAllObjects(all);
        foreach (var candidate in all)
        {
            if (candidate.name == name)
            {
                return candidate;
            }
        }

        return null;
    }

    public static List<SceneObject> FindSceneObjects(string name)
    {
        var all = new List<SceneObject>();
        SceneObject.FindAllObjects(all);
        return all.FindAll(candidate => candidate.name == name);
    }

    /// <summary>The first direct child whose name contains <paramref name="name"/>, ignoring case.</summary>
    public static Transform? FindChildContaining(Transform transform, string name)
    {
        ArgumentNullException.ThrowIfNull(transform);
        for (var i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            if (NameContains(child, name))
            {
                return child;
            }
        }

        return null;
    }

    public static List<Transform> FindChildren(Transform transform, string name)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var found = new List<Transform>();
        for (var i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            if (child.sceneObject.name == name)
            {
                found.Add(child);
            }
        }

        return found;
    }

    public static List<Transform> FindChildrenContaining(Transform transform, string name)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var found = new List<Transform>();
        for (var i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            if (NameContains(child, name))
            {
                found.Add(child);
            }
        }

        return found;
    }

    /// <summary>
    /// The descendant at <paramref name="name"/> (a child's name or a "/" path) below the transform; otherwise the
    /// same search from each child in order, depth first. Null when nothing is found.
    /// </summary>
    public static Transform? FindChildRecursively(Transform transform, string name)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var direct = transform.Find(name);
        if (direct is not null)
        {
            return direct;
        }

        for (var i = 0; i < transform.childCount; i++)
        {
            var found = FindChildRecursively(transform.GetChild(i), name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>For each root of the scene in order: the root itself when named <paramref name="path"/>, else the search below it.</summary>
    public static Transform? FindChildRecursively(Scene scene, string path)
    {
        foreach (var root in scene.GetRootObjects())
        {
            if (root.name == path)
            {
                return root.transform;
            }

            var found = FindChildRecursively(root.transform, path);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every transform of the tree (the transform included) named exactly <paramref name="name"/>, in tree order.</summary>
    public static List<Transform> FindChildrenRecursively(Transform transform, string name)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var found = new List<Transform>();
        CollectTree(transform, t => t.sceneObject.name == name, found);
        return found;
    }

    public static List<Transform> FindChildrenRecursively(Scene scene, string path)
    {
        var found = new List<Transform>();
        foreach (var root in scene.GetRootObjects())
        {
            found.AddRange(FindChildrenRecursively(root.transform, path));
        }

        return found;
    }

    public static List<Transform> FindChildrenRecursivelyContaining(Transform transform, string name)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var found = new List<Transform>();
        CollectTree(transform, t => NameContains(t, name), found);
        return found;
    }

    /// <summary>Every transform of the tree whose name contains any of the names, ignoring case. The caller's array is lower-cased in place.</summary>
    public static List<Transform> FindChildrenRecursivelyContaining(Transform transform, string[] names)
    {
        ArgumentNullException.ThrowIfNull(transform);
        ArgumentNullException.ThrowIfNull(names);
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = names[i].ToLowerInvariant();
        }

        var found = new List<Transform>();
        CollectTree(
            transform,
            t =>
            {
                var lowered = t.sceneObject.name.ToLowerInvariant();
                return Array.Exists(names, n => lowered.Contains(n, StringComparison.Ordinal));
            },
            found);
        return found;
    }

    /// <summary>The transform nearest to the position; the earliest on equal distances; null for none.</summary>
    public static Transform? FindClosest(IList<Transform> transforms, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(transforms);
        Transform? closest = null;
        var best = float.PositiveInfinity;
        for (var i = 0; i < transforms.Count; i++)
        {
            var distance = Vector3.DistanceSquared(transforms[i].position, position);
            if (distance < best)
            {
                best = distance;
                closest = transforms[i];
            }
        }

        return closest;
    }

    public static bool IsSceneLoaded(string sceneName)
    {
        for (var i = 0; i < SceneManager.sceneCount; i++)
        {
            if (SceneManager.GetSceneAt(i).name == sceneName)
            {
                return true;
            }
        }

        return false;
    }

    private static bool NameContains(Transform transform, string name) =>
        transform.sceneObject.name.ToLowerInvariant().Contains(name.ToLowerInvariant(), StringComparison.Ordinal);

    private static void CollectTree(Transform transform, Predicate<Transform> match, List<Transform> found)
    {
        if (match(transform))
        {
            found.Add(transform);
        }

        for (var i = 0; i < transform.childCount; i++)
        {
            CollectTree(transform.GetChild(i), match, found);
        }
    }
}
