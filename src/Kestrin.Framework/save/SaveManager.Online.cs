/*
 * Keeps the online storages in a map and hands support requests to one provider object.
 * StartSaveSystem fills the map through AddOnlineStorage once the local storages are loaded, then
 * sets OnlineSupport and enables everything through ActivateStorages. From then on Update drives
 * the online storages each frame while saving online is allowed. The request methods share one
 * pattern: with no provider they answer the callback at once, on the calling thread, with null or
 * false.
 */
namespace Framework.SaveManagement;

/// <summary>The online storages and the support forwarding of the save manager; the start-up configures none.</summary>
public sealed partial class SaveManager
{
    private readonly Dictionary<int, OnlineStorage> _onlineStoragesMap = new();
    private readonly SaveRecovery _recovery = new();

    public SaveRecovery Recovery => _recovery;

    /// <summary>
    /// Stays null when StartSaveSystem gets no parameters or parameters without a provider;
    /// requests made before it is set get the empty answer too.
    /// </summary>
    internal IOnlineSupportProvider? OnlineSupport { get; set; }

    /// <summary>
    /// Goes straight to each storage: neither CanSaveOnline nor the auto-save veto is checked here,
    /// unlike in Update.
    /// </summary>
    public void ForceOnlineSave(bool asyncSave)
    {
        foreach (var storage in _onlineStoragesMap.Values)
        {
            storage.Save(asyncSave);
        }
    }

    public void ListFiles(string userId, RequestFilesCallback? callback)
    {
        if (OnlineSupport is null)
        {
            callback?.Invoke(null);
            return;
        }

        OnlineSupport.ListFiles(userId, callback);
    }

    public void GetUserSave(string userId, RequestFilesCallback? callback, string? bucket)
    {
        if (OnlineSupport is null)
        {
            callback?.Invoke(null);
            return;
        }

        OnlineSupport.GetUserSave(userId, callback, bucket);
    }

    public void GetUserFile(string userId, string file, RequestFilesCallback? callback)
    {
        if (OnlineSupport is null)
        {
            callback?.Invoke(null);
            return;
        }

        OnlineSupport.GetUserFile(userId, file, callback, null);
    }

    public void GetUserFile(string userId, IEnumerable<string> files, RequestFilesCallback? callback)
    {
        if (OnlineSupport is null)
        {
            callback?.Invoke(null);
            return;
        }

        OnlineSupport.GetUserFile(userId, files, callback, null);
    }

    public void HasOnlineSave(string userId, Action<bool>? handler)
    {
        if (OnlineSupport is null)
        {
            handler?.Invoke(false);
            return;
        }

        OnlineSupport.HasOnlineSave(userId, handler);
    }

    public void HasSupportSaveAsync(string userId, Action<bool>? handler)
    {
        if (OnlineSupport is null)
        {
            handler?.Invoke(false);
            return;
        }

        OnlineSupport.HasSupportSaveAsync(userId, handler);
    }

    public void GetSupportSaveAsync(string userId, RequestFilesCallback? callback)
    {
        if (OnlineSupport is null)
        {
            callback?.Invoke(null);
            return;
        }

        OnlineSupport.GetSupportSaveAsync(userId, callback);
    }

    public void DeleteSupportSaveAsync(string userId, Action? handler)
    {
        if (OnlineSupport is null)
        {
            // The handler also runs when there is no provider, so its call alone does not prove
            // that anything was deleted.
            handler?.Invoke();
            return;
        }

        OnlineSupport.DeleteSupportSaveAsync(userId, handler);
    }

    private void AddOnlineStorage(OnlineStorageParameters parameters)
    {
        // Checked before the factory runs, so the first enabled entry for a provider wins and a
        // later duplicate creates no storage and no second listener.
        if (!parameters.Enable || _onlineStoragesMap.ContainsKey((int)parameters.OnlineProvider))
        {
            return;
        }

        var storage = OnlineStorageFactory.CreateProvider(parameters.OnlineProvider);
        if (storage is null)
        {
            return;
        }

        storage.SetParameters((parameters.Parameters?.ToArray()).ToDictionary());
        // Only Seconds and Frame give a timer, any other frequency gives null; Frame drops the
        // fraction, so 2.9 becomes 2 frames.
        storage.Timer = CreateTimer(parameters.SaveFrequency, parameters.FrequencyValue);
        _onlineStoragesMap[(int)parameters.OnlineProvider] = storage;
        _changesDispatcher.AddListener(storage, storage.ListeningOperations);
    }

    /// <summary>
    /// StartSaveSystem turns CanSaveOnline off, so Update does not get here until it is switched
    /// on.
    /// </summary>
    private void UpdateOnlineStorages()
    {
        foreach (var storage in _onlineStoragesMap.Values)
        {
            storage.Update();
        }
    }

    /// <summary>
    /// Also runs on the throwaway manager of PrepareStart, where the map is empty and the loop does
    /// nothing.
    /// </summary>
    private void EnableOnlineStorages()
    {
        foreach (var storage in _onlineStoragesMap.Values)
        {
            storage.Enable();
        }
    }
}
