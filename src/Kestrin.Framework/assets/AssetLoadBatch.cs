namespace Framework.AssetManagement;

/// <summary>
/// One request: the ids in request order (each once), a load info per id, and the entries actually loaded
/// (plain assets under their id, bundle children grouped under their bundle's id). Pooled: valid only until
/// its service ends.
/// </summary>
public sealed class AssetLoadBatch
{
    public const int DefaultLoadInfoPoolCapacity = 12;

    internal static readonly Pool<AssetLoadInfo> loadInfoPool = new(() => new AssetLoadInfo(), DefaultLoadInfoPoolCapacity)
    {
        onItemDispose = static info => info.Reset(),
    };

    private readonly List<string> assetsIds = new();
    private readonly Dictionary<string, AssetLoadInfo> loadedAssets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AssetLoadInfo> batchAssets = new(StringComparer.Ordinal);

    public IAssetHandler? Handler { get; private set; }

    public IReadOnlyList<string> AssetsId => assetsIds;

    /// <summary>One load info per requested id.</summary>
    public IReadOnlyDictionary<string, AssetLoadInfo> Assets => loadedAssets;

    /// <summary>The entries that are loaded: plain assets, and one entry per bundle holding its requested children.</summary>
    public IReadOnlyDictionary<string, AssetLoadInfo> AssetsBatch => batchAssets;

    internal Dictionary<string, AssetLoadInfo> LoadedAssets => loadedAssets;

    internal Dictionary<string, AssetLoadInfo> BatchAssets => batchAssets;

    internal List<string> AssetsIdList => assetsIds;

    public LoadPriority Priority { get; private set; } = LoadPriority.Normal;

    public bool IsFinished { get; set; }

    public int Count => assetsIds.Count;

    public bool Contains(string id) => loadedAssets.ContainsKey(id);

    internal void PrepareBatch(List<(string Id, AssetPath Path)> paths, IAssetHandler? handler, LoadPriority priority)
    {
        for (var i = 0; i < paths.Count; i++)
        {
            var (id, path) = paths[i];
            if (loadedAssets.ContainsKey(id))
            {
                continue;
            }

            assetsIds.Add(id);
            var info = loadInfoPool.Get()!;
            info.SetMainAsset(path);
            loadedAssets[id] = info;
            var entry = info;
            if (path.Origin == AssetOrigin.ContentBundle)
            {
                var bundle = path.Bundle ?? throw new InvalidOperationException("The bundle " + path.BundleName + " of " + id + " is not registered.");
                if (!batchAssets.TryGetValue(bundle.Id, out entry))
                {
                    entry = loadInfoPool.Get()!;
                    entry.SetMainAsset(bundle);
                }

                entry.children.Add(info);
            }

            batchAssets[entry.Id] = entry;
        }

        Priority = priority;
        Handler = handler;
    }

    internal void Reset()
    {
        foreach (var info in batchAssets.Values)
        {
            if (info.children.Count > 0)
            {
                loadInfoPool.Dispose(info);
            }
        }

        foreach (var info in loadedAssets.Values)
        {
            loadInfoPool.Dispose(info);
        }

        assetsIds.Clear();
        loadedAssets.Clear();
        batchAssets.Clear();
        Handler = null;
        Priority = LoadPriority.Normal;
        IsFinished = false;
    }
}
