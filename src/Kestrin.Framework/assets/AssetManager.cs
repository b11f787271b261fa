using Helm;
using VelmData;

namespace Framework.AssetManagement;

/// <summary>
/// The one entry point for content. An asset is named by its id (its path under the content root, extension
/// included; "&lt;bundle&gt;.helm3d#&lt;inner path&gt;" inside a bundle), found through its <see cref="AssetPath"/>
/// (registered, or worked out: per-user directory, then streaming assets, then packaged resources), loaded by the
/// <see cref="AssetLoader"/> through the processor of its extension, and cached with a reference count.
/// <para>
/// Reference counts: a synchronous load that creates the cache entry counts its caller (1), so the caller's
/// release destroys it; one over frames leaves it at 0; preparing any batch that finds the id
/// cached with an unchanged path adds 1; a batch served over frames that meets an entry already loaded adds 1 more;
/// reloading a changed entry keeps the count; lookups (<see cref="TryGetAsset(string, bool)"/>, <see cref="IsLoaded"/>,
/// <see cref="LoadAssetResult.Get"/>) change nothing; <see cref="Release(string)"/> subtracts 1 and destroys the
/// asset only when the count was exactly 1.
/// </para>
/// Batches are served at once on the caller's stack, or over frames one at a time in arrival order. Main thread only.
/// </summary>
public sealed partial class AssetManager : IGameDataAssets
{
    public const int DefaultPoolCapacity = 2;

    private static readonly WaitForEndOfFrame endOfFrame = new();

    private readonly Pool<AssetLoadBatch> _loadBatchPool;
    private readonly Pool<string[]> _assetsListPool;
    private readonly Pool<List<(string Id, AssetPath Path)>> _pathListPool;
    private readonly Queue<AssetLoadBatch> _batchQueue = new(DefaultPoolCapacity);
    private readonly AssetLoader _loader;
    private readonly Dictionary<string, AssetPath> _assetsPathMap = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AssetInfo> _loadedAssets = new(StringComparer.Ordinal);
    private AssetLoadBatch? _currentBatch;
    private string[]? _streamingAssetContent;

    private AssetManager(IAssetProcessor[] processors)
    {
        _loadBatchPool = new Pool<AssetLoadBatch>(() => new AssetLoadBatch(), DefaultPoolCapacity) { onItemDispose = static b => b.Reset() };
        _assetsListPool = new Pool<string[]>(() => new string[1], DefaultPoolCapacity) { onItemDispose = static a => a[0] = null! };
        _pathListPool = new Pool<List<(string, AssetPath)>>(() => new List<(string, AssetPath)>(), DefaultPoolCapacity) { onItemDispose = static l => l.Clear() };
        _loader = new AssetLoader(processors);
        ResetAssetPath();
    }

    static AssetManager() => FrameworkReset.Register(static () => Instance = null);

    public static AssetManager? Instance { get; private set; }

    public bool EscapeUrl
    {
        get => _loader.EscapeUrl;
        set => _loader.EscapeUrl = value;
    }

    /// <summary>Makes the manager with its processors (an extension declared twice is an error) and keeps it as the singleton.</summary>
    public static AssetManager Instantiate(IAssetProcessor[] processors) => Instance = new AssetManager(processors);

    public void AddExtension(string extensionName, Type deserializedType, IAssetProcessor processor) =>
        _loader.AddExtension(extensionName, deserializedType, processor);

    public void LoadAssets(IList<string?> assets, bool processAssets)
    {
        var batch = PrepareBatch(assets, null, LoadPriority.Normal);
        foreach (var entry in batch.BatchAssets.Values)
        {
            entry.processData = processAssets;
        }

        LoadIntoCache(batch);
        GiveBackList(assets);
    }

    public void GetAsset(IList<string?> assets, bool processAssets) => LoadAssets(assets, processAssets);

    /// <summary>The game-data broker's batch: every file loaded and processed at once, then each one's cached data or null.</summary>
    object?[] IGameDataAssets.LoadAssets(IList<string> files)
    {
        LoadAssets((IList<string?>)files, true);
        var assets = new object?[files.Count];
        for (var i = 0; i < files.Count; i++)
        {
            assets[i] = GetAssetInfo(files[i])?.Data;
        }

        return assets;
    }

    public object? GetAsset(string asset, bool processAsset = true)
    {
        LoadAssets(SingleId(asset), processAsset);
        return GetAssetInfo(asset)?.Data;
    }

    public T? GetAsset<T>(string asset, bool processAsset = true)
        where T : class => GetAsset(asset, processAsset) as T;

    /// <summary>The cached data at once (no reference counted, even when its path changed); else a load. Errors are logged, null returned.</summary>
    public object? TryGetAsset(string asset, bool processAsset = true)
    {
        try
        {
            if (asset is not null && _loadedAssets.TryGetValue(asset, out var cached))
            {
                return cached.Data;
            }

            GetAsset(asset!, processAsset);
            return asset is null ? null : GetAssetInfo(asset)?.Data;
        }
        catch (Exception e)
        {
            Log.Exception(e, "An error occurred while loading {0}", asset);
            return null;
        }
    }

    /// <summary>As <see cref="TryGetAsset(string, bool)"/>; data of another type than <typeparamref name="T"/> raises a cast error.</summary>
    public T? TryGetAsset<T>(string asset)
        where T : class
    {
        var data = TryGetAsset(asset, true);
        if (data is null || data is T)
        {
            return (T?)data;
        }

        throw new InvalidCastException("Could not convert " + data.GetType().FullName + " to " + typeof(T).FullName + ".");
    }

    internal AssetInfo? GetAssetInfo(string asset) => asset is null ? null : _loadedAssets.GetValueOrDefault(asset);

    public bool IsLoaded(string asset) => asset is not null && _loadedAssets.ContainsKey(asset);

    public void GetAssetAsync(IList<string?> assets, IAssetHandler? handler, LoadPriority priority)
    {
        var batch = PrepareBatch(assets, handler, priority);
        _batchQueue.Enqueue(batch);
        GiveBackList(assets);
        StartLoadIntoCacheAsync();
    }

    public void GetAssetAsync(string asset, IAssetHandler? handler) => GetAssetAsync(SingleId(asset), handler, LoadPriority.Normal);

    public void GetAssetAsync(string asset, IAssetHandler? handler, LoadPriority priority) => GetAssetAsync(SingleId(asset), handler, priority);

    public void GetAssetAsync(IList<string?> assets, IAssetHandler? handler) => GetAssetAsync(assets, handler, LoadPriority.Normal);

    public void GetAssetAsync(string asset, Action<object?> callback) => AssetRoutines.Start(TryGetAssetAsync(asset, callback));

    public IEnumerator TryGetAssetAsync(string asset, Action<object?> onFetchEnd)
    {
        var finished = false;
        object? result = null;
        GetAssetAsync(asset, new AssetHandler(r =>
        {
            finished = true;
            result = r.Get(asset);
        }));
        while (!finished)
        {
            yield return endOfFrame;
        }

        onFetchEnd(result);
    }

    public IEnumerator TryGetAssetAsync<T>(string asset, Action<T?> onFetchEnd)
        where T : class
    {
        var finished = false;
        T? result = null;
        GetAssetAsync(asset, new AssetHandler(r =>
        {
            finished = true;
            result = r.Get<T>(asset);
        }));
        while (!finished)
        {
            yield return endOfFrame;
        }

        onFetchEnd(result);
    }

    /// <summary>Loads at once (threads may block on the desktop), then calls the handler with the requested ids.</summary>
    public void GetAssetWithCallback(IList<string?> assets, IAssetHandler handler, LoadPriority priority)
    {
        var batch = PrepareBatch(assets, null, LoadPriority.Normal);
        var ids = new List<string>(batch.AssetsIdList);
        LoadIntoCache(batch);
        GiveBackList(assets);
        ArgumentNullException.ThrowIfNull(handler);
        handler.InvokeLoadCallback(new LoadAssetResult(ids));
    }

    public void GetAssetWithCallback(string asset, IAssetHandler handler) => GetAssetWithCallback(SingleId(asset), handler, LoadPriority.Normal);

    public void GetAssetWithCallback(string asset, IAssetHandler handler, LoadPriority priority) => GetAssetWithCallback(SingleId(asset), handler, priority);

    public void GetAssetWithCallback(IList<string?> assets, IAssetHandler handler) => GetAssetWithCallback(assets, handler, LoadPriority.Normal);

    public void GetAssetWithCallback(string asset, Action callback) =>
        GetAssetWithCallback(SingleId(asset), new AssetHandler<string>((_, _) => callback(), asset), LoadPriority.Normal);

    public void GetAssetWithCallback(IList<string?> assets, Action callback) =>
        GetAssetWithCallback(assets, new AssetHandler<IList<string?>>((_, _) => callback(), assets), LoadPriority.Normal);

    private string?[] SingleId(string asset)
    {
        var list = _assetsListPool.Get()!;
        list[0] = asset;
        return list;
    }

    private void GiveBackList(IList<string?> assets)
    {
        if (assets is string[] array && _assetsListPool.Items.Contains(array))
        {
            _assetsListPool.Dispose(array);
        }
    }

    private AssetLoadBatch PrepareBatch(IList<string?> ids, IAssetHandler? handler, LoadPriority priority)
    {
        var paths = _pathListPool.Get()!;
        for (var i = 0; i < ids.Count; i++)
        {
            var id = ids[i];
            if (!string.IsNullOrEmpty(id))
            {
                paths.Add((id, GetPathInfo(id)!));
            }
        }

        var batch = _loadBatchPool.Get()!;
        batch.PrepareBatch(paths, handler, priority);
        foreach (var info in batch.LoadedAssets.Values)
        {
            if (_loadedAssets.TryGetValue(info.Id, out var cached) && !cached.PathRecord.HasChanged)
            {
                info.Data = cached.Data;
                cached.RefCount++;
            }
        }

        _pathListPool.Dispose(paths);
        return batch;
    }

    private void LoadIntoCache(AssetLoadBatch batch)
    {
        foreach (var entry in batch.BatchAssets.Values)
        {
            if (IsUsable(entry))
            {
                continue;
            }

            _loader.Load(entry);
            SaveInCache(entry, 1);
        }

        _loadBatchPool.Dispose(batch);
    }

    private static bool IsUsable(AssetLoadInfo entry)
    {
        if (entry.IsLoadedFlag)
        {
            return IsLive(entry.Data);
        }

        if (entry.children.Count == 0)
        {
            return false;
        }

        for (var i = 0; i < entry.children.Count; i++)
        {
            var child = entry.children[i];
            if (!child.IsLoadedFlag || !IsLive(child.Data))
            {
                return false;
            }
        }

        return true;
    }

    private static bool IsLive(object? data) => data is not null && (data is not HelmObject engineObject || !engineObject.IsDestroyed);

    private void StartLoadIntoCacheAsync()
    {
        if (_currentBatch is not null || _batchQueue.Count == 0)
        {
            return;
        }

        _currentBatch = _batchQueue.Dequeue();
        AssetRoutines.Start(LoadIntoCacheAsync(_currentBatch));
    }

    private IEnumerator LoadIntoCacheAsync(AssetLoadBatch batch)
    {
        foreach (var entry in batch.BatchAssets.Values)
        {
            if (entry.IsLoaded)
            {
                if (_loadedAssets.TryGetValue(entry.Id, out var cached))
                {
                    cached.RefCount++;
                }

                continue;
            }

            yield return new GuardedLoad(_loader.LoadAsync(entry), entry.Id);
            SaveInCache(entry, 0);
        }

        foreach (var info in batch.LoadedAssets.Values)
        {
            NotifyAssetProcessed(info);
        }

        try
        {
            batch.Handler?.InvokeLoadCallback(new LoadAssetResult(batch.AssetsIdList));
        }
        catch (Exception e)
        {
            Log.Exception(e, "An error occurred while loading {0}", string.Join(", ", batch.AssetsIdList));
        }

        _loadBatchPool.Dispose(batch);
        _currentBatch = null;
        StartLoadIntoCacheAsync();
    }

    // Hands what was just loaded to every queued batch that asked for the same id, so none loads it twice.
    private void NotifyAssetProcessed(AssetLoadInfo info)
    {
        foreach (var queued in _batchQueue)
        {
            if (queued.LoadedAssets.TryGetValue(info.Id, out var other))
            {
                other.Data = info.Data;
            }
        }
    }

    // A new cache entry starts with the references given; one already there keeps its count.
    private void SaveInCache(AssetLoadInfo info, int firstReferences)
    {
        if (info.children.Count > 0)
        {
            for (var i = 0; i < info.children.Count; i++)
            {
                SaveInCache(info.children[i], firstReferences);
            }

            return;
        }

        if (info.Data is null)
        {
            return;
        }

        var path = info.mainAsset!;
        if (!_loadedAssets.TryGetValue(path.Id, out var cached))
        {
            cached = new AssetInfo(path) { RefCount = firstReferences };
            _loadedAssets[path.Id] = cached;
        }

        cached.Data = info.Data;
        _assetsPathMap[path.Id] = path;
        cached.PathRecord.HasChanged = false;
    }

    /// <summary>
    /// One entry's load over frames with its errors caught: a failing entry is logged and left unloaded, and the
    /// batch still completes, so later batches are not held up behind it.
    /// </summary>
    private sealed class GuardedLoad : IEnumerator
    {
        private readonly IEnumerator inner;
        private readonly string id;

        public GuardedLoad(IEnumerator inner, string id)
        {
            this.inner = inner;
            this.id = id;
        }

        public object? Current => inner.Current;

        public bool MoveNext()
        {
            try
            {
                return inner.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, "An error occurred while loading {0}", id);
                return false;
            }
        }

        public void Reset() => inner.Reset();
    }
}
