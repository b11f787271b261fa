using Framework.SaveManagement;
using Helm;

namespace Framework.CloudSave;

/// <summary>
/// The facade through which the save system and the game reach the cloud copy of the saves. The game plugs in an
/// upload adapter, a fetch adapter and the provider of the local progress; with none plugged in, every operation
/// does nothing (the fetch side logs that it is missing). The facade also reads the local files for upload, turns
/// downloaded files into saved objects and applies them over the local save.
/// </summary>
public static class CloudSaveService
{
    static CloudSaveService() => FrameworkReset.Register(ResetStatics);

    public const string LogId = "CloudSaveService";

    /// <summary>The suffix of the preference that remembers a profile's successful upload.</summary>
    public const string UploadedSuffix = "_wasUploaded";

    /// <summary>The game's measure of the local save.</summary>
    public delegate SaveMetadata localSaveMetadataProviderDelegate();

    private static readonly WaitForSeconds waitTimer = new(1f);

    public static localSaveMetadataProviderDelegate? metaDataProvider;

    public static CloudSaveFetchAdapter? fetcherAdapter;

    public static CloudSaveUploadAdapter? uploadAdapter;

    /// <summary>The player's linked identities with their cloud progress; the user account when it exists.</summary>
    public static ILinkedSaves? linkedSaves;

    /// <summary>The local save against the cloud's progress; needs an upload adapter and a progress provider.</summary>
    public static CloudSaveStatus cloudSaveStatus
    {
        get
        {
            var online = Required(uploadAdapter, nameof(uploadAdapter)).OnlineProgress.Progress;
            var local = GetLocalSaveMetadata().Progress;
            if (online < 0)
            {
                return CloudSaveStatus.NotSync;
            }

            return online < local ? CloudSaveStatus.NeedsUpload : online == local ? CloudSaveStatus.Sync : CloudSaveStatus.NeedsDownload;
        }
    }

    public static bool FetchAvailable => FetchInitialized() && fetcherAdapter!.IsAvailable;

    public static bool isFetching => fetcherAdapter is { Started: true };

    public static float FetchingProgress => fetcherAdapter?.Progress ?? 0f;

    public static bool UploadAvailable => UploadInitialized() && uploadAdapter!.IsAvailable;

    public static IEnumerator StartFetch()
    {
        if (FetchInitialized())
        {
            yield return fetcherAdapter!.Start();
        }
    }

    public static void CancelFetch()
    {
        if (FetchInitialized())
        {
            fetcherAdapter!.Stop();
        }
    }

    /// <summary>The saved objects of the downloaded save once the fetch has finished; none before.</summary>
    public static List<SaveData>? GetFetchedSaveData() =>
        FetchInitialized() && fetcherAdapter!.IsFinnished ? fetcherAdapter.GetFetchedSaveData() : null;

    public static void OnUserApplyChoice(bool chooseToApply)
    {
        if (FetchInitialized())
        {
            fetcherAdapter!.OnUserChoice(chooseToApply);
        }
    }

    public static void OnSavedApplied(bool applied)
    {
        if (FetchInitialized())
        {
            fetcherAdapter!.OnSavedApplied(applied);
        }
    }

    public static void ScheduleUpload()
    {
        if (UploadInitialized())
        {
            uploadAdapter!.ScheduleUpload();
        }
    }

    public static void CancelUpload()
    {
        if (UploadInitialized())
        {
            uploadAdapter!.CancelUpload();
        }
    }

    public static SaveMetadata GetLocalSaveMetadata() => Required(metaDataProvider, nameof(metaDataProvider))();

    /// <summary>Each cloud-saved file's bytes as stored, once the save folder exists (waiting one second once when it does not).</summary>
    public static IEnumerator ReadSaveData(Dictionary<string, byte[]> output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (!Directory.Exists(FileStorageManager.saveFolderFullPath))
        {
            yield return waitTimer;
        }

        yield return FileStorageManager.GetAllSaveDataRaw(output);
    }

    public static IEnumerator DeserializeSaveData(IReadOnlyDictionary<string, byte[]> files, List<SaveData> output) =>
        FileStorageManager.DecompressSaveData(files, output);

    /// <summary>
    /// Puts a downloaded save in place of the local one, at once: every storage but the configuration (which keeps
    /// the installation id) is emptied, each object goes into the storage of exactly its class and is handed to the
    /// game-logic registry, and each storage is written once, so every file goes straight from the old save to the
    /// new one. A list that is empty, names a class without a storage, or holds two objects for one storage is
    /// refused with an error and nothing changes. True when applied.
    /// </summary>
    public static bool ApplySaveData(IReadOnlyList<SaveData>? saveData)
    {
        Log.TraceCategory(LogId, "ApplySaveData");
        var manager = SaveManager.Instance;
        if (!TryMatchStorages(manager, saveData, out var targets))
        {
            return false;
        }

        manager.CanSaveLocally = true;
        var storages = new List<LocalStorage>(manager.StoragesMap.Values);
        foreach (var storage in storages)
        {
            if (!IsConfiguration(storage))
            {
                storage.ClearData();
            }
        }

        for (var i = 0; i < saveData!.Count; i++)
        {
            targets[i].Push(saveData[i]);
            saveData[i].RootStorage = targets[i];
        }

        foreach (var storage in storages)
        {
            if (!IsConfiguration(storage))
            {
                storage.Save(false);
            }
        }

        foreach (var data in saveData)
        {
            GameLogicProvider.Instance.SetLogic(data as IGameLogic);
        }

        GameLogicProvider.Reset();
        return true;
    }

    public static bool HasUploadedSaveForProfile(string? profileId) => Preferences.HasKey(profileId + UploadedSuffix);

    public static void RememberUploadForProfile(string? profileId)
    {
        Preferences.SetInt(profileId + UploadedSuffix, 0);
        Preferences.Save();
    }

    public static void ResetStatics()
    {
        uploadAdapter = null;
        fetcherAdapter = null;
        metaDataProvider = null;
        linkedSaves = null;
    }

    private static bool TryMatchStorages(SaveManager manager, IReadOnlyList<SaveData>? saveData, out LocalStorage[] targets)
    {
        targets = [];
        if (saveData is null || saveData.Count == 0)
        {
            Log.ErrorCategory(LogId, "ApplySaveData refused: the downloaded save holds no saved object; the local save is kept");
            return false;
        }

        var found = new LocalStorage[saveData.Count];
        for (var i = 0; i < saveData.Count; i++)
        {
            var storage = saveData[i] is { } data ? manager.GetStorage(data.GetType()) : null;
            if (storage is null || IsConfiguration(storage))
            {
                Log.ErrorCategory(LogId, "ApplySaveData refused: no storage holds {0}; the local save is kept", saveData[i]?.GetType().Name ?? "an empty entry");
                return false;
            }

            if (Array.IndexOf(found, storage, 0, i) >= 0)
            {
                Log.ErrorCategory(LogId, "ApplySaveData refused: two objects for the storage {0}; the local save is kept", storage.Name);
                return false;
            }

            found[i] = storage;
        }

        targets = found;
        return true;
    }

    private static bool IsConfiguration(LocalStorage storage) => storage.Name == SaveManager.ConfigStorageName;

    private static bool FetchInitialized()
    {
        if (fetcherAdapter is null)
        {
            Log.WarningCategory(LogId, "No fetcherAdapter, save fetching cannot be handled => END\nPlease setup CloudSaveService.fetcherAdapter in your initialization loop");
            return false;
        }

        return fetcherAdapter.CheckInit();
    }

    private static bool UploadInitialized() => uploadAdapter is not null && uploadAdapter.CheckInit();

    private static T Required<T>(T? value, string name)
        where T : class => value ?? throw new InvalidOperationException("CloudSaveService." + name + " is not set");
}
