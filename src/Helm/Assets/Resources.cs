namespace Helm;

/// <summary>
/// The resources packaged with the application: the folder <see cref="root"/> ("Resources" next to the executable),
/// read by path without extension and by type, plus the blueprints registered in code under their path. A path
/// loaded twice as the same type gives the same object until it is unloaded. A path is relative to the folder and
/// stays in it: a rooted path or one with a ".." part loads nothing, so no caller reads a file from elsewhere.
/// </summary>
public static class Resources
{
    public static string root
    {
        get => HelmWorld.Current.resourcesRoot;
        set => HelmWorld.Current.resourcesRoot = value;
    }

    private static Dictionary<(string Path, Type Type), HelmAsset> loaded => HelmWorld.Current.resources;

    public static T? Load<T>(string path)
        where T : HelmObject => Load(path, typeof(T)) as T;

    /// <summary>The object at <paramref name="path"/> (no extension) of <paramref name="type"/>, or null.</summary>
    public static HelmObject? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(type);
        if (type.IsAssignableFrom(typeof(Blueprint)) && Blueprints.Load(path) is { } blueprint)
        {
            return blueprint;
        }

        if (!RelativePaths.StaysInside(path))
        {
            HelmLog.Log(LogType.Error, "Resource path '" + path + "' leaves the resources folder: nothing was loaded");
            return null;
        }

        if (loaded.TryGetValue((path, type), out var cached) && !cached.IsDestroyed)
        {
            return cached;
        }

        foreach (var extension in AssetDecoding.ExtensionsFor(type))
        {
            var file = Path.Combine(root, path + extension);
            if (!File.Exists(file))
            {
                continue;
            }

            var asset = AssetDecoding.Decode(File.ReadAllBytes(file), extension, type, Path.GetFileName(path), file);
            if (asset is not null)
            {
                loaded[(path, type)] = asset;
                return asset;
            }
        }

        return null;
    }

    /// <summary>The same lookup as an operation a routine can wait on; it is done by the next frame.</summary>
    public static ResourceRequest LoadAsync(string path, Type type)
    {
        var request = new ResourceRequest(Load(path, type));
        request.Complete();
        return request;
    }

    /// <summary>Frees a loaded asset (never a blueprint): it becomes inert and the next load reads it again.</summary>
    public static void UnloadAsset(HelmObject? asset)
    {
        if (asset is not HelmAsset helmAsset)
        {
            return;
        }

        foreach (var pair in loaded)
        {
            if (ReferenceEquals(pair.Value, helmAsset))
            {
                loaded.Remove(pair.Key);
                break;
            }
        }

        helmAsset.DestroyAsset();
    }

    internal static string DefaultRoot() => Path.Combine(AppContext.BaseDirectory, "Resources");
}

/// <summary>An asynchronous resource load; <see cref="asset"/> is the object once it is done (null when missing).</summary>
public sealed class ResourceRequest : AsyncOperation
{
    internal ResourceRequest(HelmObject? asset) => this.asset = asset;

    public HelmObject? asset { get; }

    internal void Complete() => Finish();
}
