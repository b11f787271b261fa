using System.Globalization;
using Framework.AssetManagement;

namespace Framework.SceneManagement;

/// <summary>
/// A level scene's assets in batches by priority, each with the scene's callback for that priority. The batches
/// load once; <see cref="AssetLoaded"/> is raised when the last of them has loaded (at once when there are none).
/// </summary>
public sealed class SceneStorage
{
    private static readonly Type[] CallbackParameters = [typeof(LoadAssetResult)];

    private readonly List<AssetBatchInfo> _batchsMap = new();
    private readonly string sceneName;
    private int _processedBatch;

    /// <summary>Binds every method of the scene marked <see cref="AssetLoadCallbackAttribute"/>; a later method of one priority replaces an earlier one.</summary>
    public SceneStorage(BaseScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        sceneName = scene.GetType().Name;
        foreach (var (method, attribute) in TypeHelper.GetMethodByAtttribute<AssetLoadCallbackAttribute>(scene.GetType(), CallbackParameters))
        {
            var callback = (Action<LoadAssetResult>?)Delegate.CreateDelegate(typeof(Action<LoadAssetResult>), scene, method, false)
                ?? throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Failed to cast {0} to {1}", method, typeof(Action<LoadAssetResult>)));
            Batch(attribute.Priority).Callback = callback;
        }
    }

    public event Action? AssetLoaded;

    public void AddAsset(string assetId, LoadPriority priority) => Batch(priority)._assets.Add(assetId);

    /// <summary>Asks the asset manager for every batch, in the order the batches were made.</summary>
    public void LoadAsset()
    {
        if (_batchsMap.Count == 0)
        {
            AssetLoaded?.Invoke();
            return;
        }

        if (AssetManager.Instance is not { } manager)
        {
            Log.ErrorCategory("Scene", "No asset manager to load the assets of scene {0}", sceneName);
            return;
        }

        foreach (var batch in _batchsMap)
        {
            var callbacks = new List<Action<LoadAssetResult>>(2);
            if (batch.Callback is { } callback)
            {
                callbacks.Add(callback);
            }

            callbacks.Add(OnBatchLoaded);
            manager.GetAssetAsync(batch._assets!, new MultiCastAssetHandler(callbacks), batch._priority);
        }
    }

    private void OnBatchLoaded(LoadAssetResult result)
    {
        _processedBatch++;
        if (_processedBatch == _batchsMap.Count)
        {
            AssetLoaded?.Invoke();
        }
    }

    private AssetBatchInfo Batch(LoadPriority priority)
    {
        foreach (var batch in _batchsMap)
        {
            if (batch._priority == priority)
            {
                return batch;
            }
        }

        var created = new AssetBatchInfo(priority);
        _batchsMap.Add(created);
        return created;
    }

    /// <summary>The asset ids of one priority and the scene's callback for them.</summary>
    public sealed class AssetBatchInfo
    {
        internal readonly LoadPriority _priority;
        internal readonly List<string> _assets = new();

        internal AssetBatchInfo(LoadPriority priority)
        {
            _priority = priority;
        }

        public Action<LoadAssetResult>? Callback { get; set; }
    }
}
