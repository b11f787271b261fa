namespace Helm;

/// <summary>How a scene load treats the scenes already loaded.</summary>
public enum LoadSceneMode
{
    /// <summary>Unloads every loaded scene first (objects kept with DontDestroyOnLoad stay).</summary>
    Single = 0,

    /// <summary>Loads beside the scenes already loaded.</summary>
    Additive = 1,
}

/// <summary>The engine's record of one loaded scene.</summary>
internal sealed class SceneData
{
    private static int lastHandle;

    public SceneData(string name)
    {
        this.name = name;
    }

    public readonly string name;
    public readonly int handle = Interlocked.Increment(ref lastHandle);
    private readonly EnabledList<SceneObject> rootList = new();
    public bool loaded = true;

    /// <summary>The scene's root objects, in the order they became roots.</summary>
    public List<SceneObject> roots => rootList.Items;

    public void AddRoot(SceneObject root) => rootList.AddClosingHoles(root);

    public void RemoveRoot(SceneObject root) => rootList.Remove(root);
}

/// <summary>
/// A handle to a scene. It stays a value after the scene is unloaded; <see cref="IsValid"/> then answers false.
/// The default value is an invalid scene.
/// </summary>
public readonly struct Scene : IEquatable<Scene>
{
    private readonly SceneData? data;

    internal Scene(SceneData? data)
    {
        this.data = data;
    }

    public string name => data?.name ?? string.Empty;

    public int handle => data?.handle ?? 0;

    public bool isLoaded => data is { loaded: true };

    public int rootCount => data is { loaded: true } ? data.roots.Count : 0;

    internal SceneData? Data => data;

    /// <summary>True while the scene is loaded.</summary>
    public bool IsValid() => isLoaded;

    /// <summary>Adds the scene's root objects, in order, to <paramref name="results"/> after clearing it.</summary>
    public void GetRootObjects(List<SceneObject> results)
    {
        results.Clear();
        if (data is { loaded: true })
        {
            results.AddRange(data.roots);
        }
    }

    public SceneObject[] GetRootObjects() => data is { loaded: true } ? data.roots.ToArray() : [];

    public bool Equals(Scene other) => ReferenceEquals(data, other.data);

    public override bool Equals(object? obj) => obj is Scene other && Equals(other);

    public override int GetHashCode() => handle;

    public static bool operator ==(Scene left, Scene right) => left.Equals(right);

    public static bool operator !=(Scene left, Scene right) => !left.Equals(right);

    public override string ToString() => name;
}
