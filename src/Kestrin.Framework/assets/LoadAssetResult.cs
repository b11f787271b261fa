namespace Framework.AssetManagement;

/// <summary>What a load callback receives: the batch's requested ids (valid only during the callback) and cache lookups.</summary>
public readonly struct LoadAssetResult
{
    private readonly IReadOnlyList<string> _assets;

    public LoadAssetResult(IReadOnlyList<string> assets) => _assets = assets;

    public IReadOnlyList<string> AssetsId => _assets ?? [];

    /// <summary>The cached data of <paramref name="id"/>, or null.</summary>
    public object? Get(string id) => AssetManager.Instance?.GetAssetInfo(id)?.Data;

    /// <summary>The cached data as a <typeparamref name="T"/>; null when absent; a cast error for another type.</summary>
    public T? Get<T>(string id)
        where T : class => Get(id) is { } data ? (T)data : null;
}

/// <summary>The completion callback of an asset load.</summary>
public interface IAssetHandler
{
    void InvokeLoadCallback(LoadAssetResult result);
}

/// <summary>A handler around a plain callback.</summary>
public sealed class AssetHandler : IAssetHandler
{
    public AssetHandler()
    {
    }

    public AssetHandler(Action<LoadAssetResult>? callback) => LoadCallback = callback;

    public Action<LoadAssetResult>? LoadCallback { get; set; }

    public void InvokeLoadCallback(LoadAssetResult result) => LoadCallback?.Invoke(result);
}

/// <summary>A handler that also hands back the object on whose behalf the load runs.</summary>
public class AssetHandler<T> : IAssetHandler
{
    private readonly T? _referencingObject;

    public AssetHandler(Action<LoadAssetResult, T?>? callback) => LoadCallback = callback;

    public AssetHandler(Action<LoadAssetResult, T?>? callback, T? referencingObject)
    {
        LoadCallback = callback;
        _referencingObject = referencingObject;
    }

    public Action<LoadAssetResult, T?>? LoadCallback { get; set; }

    public override string ToString() => _referencingObject?.ToString() ?? string.Empty;

    public virtual void InvokeLoadCallback(LoadAssetResult result) => LoadCallback?.Invoke(result, _referencingObject);
}

/// <summary>Calls each of its callbacks, in order, with the same result.</summary>
public sealed class MultiCastAssetHandler : IAssetHandler
{
    private readonly List<Action<LoadAssetResult>> _loadCallback;

    public MultiCastAssetHandler(IEnumerable<Action<LoadAssetResult>> callbacks) => _loadCallback = new List<Action<LoadAssetResult>>(callbacks);

    public void InvokeLoadCallback(LoadAssetResult result)
    {
        for (var i = 0; i < _loadCallback.Count; i++)
        {
            _loadCallback[i](result);
        }
    }
}
