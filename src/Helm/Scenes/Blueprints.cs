namespace Helm;

/// <summary>The registry of blueprints by resource path. Paths are compared exactly (case and slashes).</summary>
public static class Blueprints
{
    private static Dictionary<string, Blueprint> registered => HelmWorld.Current.blueprints;

    /// <summary>Registers the build function of a blueprint; a path registered twice is a programming fault.</summary>
    public static Blueprint Register(string path, Action<SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(build);
        var blueprint = new Blueprint(path, build);
        if (!registered.TryAdd(path, blueprint))
        {
            throw new ArgumentException("A blueprint is already registered at " + path + ".", nameof(path));
        }

        return blueprint;
    }

    /// <summary>
    /// Registers an atlas blueprint: an object that builds nothing and carries <paramref name="atlas"/>, so an
    /// atlas is loaded by its path like any other blueprint asset.
    /// </summary>
    public static Blueprint RegisterAtlas(string path, SpriteAtlas atlas)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        var blueprint = Register(path, static _ => { });
        blueprint.atlas = atlas;
        return blueprint;
    }

    public static bool Exists(string path) => registered.ContainsKey(path);

    /// <summary>The blueprint at the path, or null when none is registered there.</summary>
    public static Blueprint? Load(string path) => registered.GetValueOrDefault(path);

    /// <summary>Forgets every registered blueprint.</summary>
    public static void Reset() => registered.Clear();
}
