using System.Diagnostics;
using System.Reflection;
using Framework.Reflection;
using Helm;

namespace Framework.SaveManagement;

/// <summary>
/// The owner of every storage: one encrypted file storage per declared saved class plus its own configuration
/// storage "SaveConfig". It loads them all at start-up, writes the dirty ones on their timers each frame and all of
/// them on pause and quit, and holds back the changes made while local saving is off, replaying them when it is
/// switched on again.
/// </summary>
public sealed partial class SaveManager : ISystem
{
    static SaveManager() => FrameworkReset.Register(ResetInstance);

    public const string SaveFolder = "game_save";
    public const string ConfigStorageName = "SaveConfig";
    public const string ConfigFile = "SaveConfig.dat";
    public const int ErrorNotificationDelaySeconds = 300;

    public static readonly object Locker = new();

    private static SaveManager? _instance;
    private static DateTime? lastUnauthorizedAccessDate;
    private static DateTime? lastOutOfMemory;

    private readonly Dictionary<string, LocalStorage> _storagesMap = new(StringComparer.Ordinal);
    private readonly List<LocalStorage> _storagesOrder = [];
    private readonly SaveChangesDispatcher _changesDispatcher = new();
    private readonly List<SaveChangesInfo> _pendingChanges = [];
    private SaveConfiguration? _config;
    private bool _canSaveLocally;
    private AllowStorageAutoSaveDelegate? _allowStorageAutoSaveFn;

    private SaveManager()
    {
        CanSaveOnline = false;
        CanSaveLocally = true;
    }

    public delegate bool AllowStorageAutoSaveDelegate();

    public enum SaveConfigurationField
    {
        Id = 0,
    }

    public static SaveManager Instance
    {
        get
        {
            if (_instance is null)
            {
                lock (Locker)
                {
                    _instance ??= new SaveManager();
                }
            }

            return _instance;
        }
    }

    public static Action<UnauthorizedAccessException>? OnUnauthorizedException { get; set; }

    public static Action<OutOfMemoryException>? OnOutOfMemoryException { get; set; }

    /// <summary>When set, local saving is off whatever <see cref="CanSaveLocally"/> was given.</summary>
    public static bool blockSaving { get; set; }

    /// <summary>Full path of the save folder, set by the start-up.</summary>
    public string? SavePath { get; private set; }

    public bool CanSaveOnline { get; set; }

    /// <summary>Off, changes are held; switching it back on replays them into their storages, in arrival order.</summary>
    public bool CanSaveLocally
    {
        get => _canSaveLocally && !blockSaving;
        set
        {
            var was = CanSaveLocally;
            _canSaveLocally = value;
            if (!was && CanSaveLocally)
            {
                ReplayPendingChanges();
            }
        }
    }

    /// <summary>The installation id of the configuration record; null before the start-up made or read it.</summary>
    internal string? Id => _config?.id;

    internal IReadOnlyDictionary<string, LocalStorage> StoragesMap => _storagesMap;

    internal int PendingChangesCount => _pendingChanges.Count;

    /// <summary>Forgets the instance and the failure throttle, so the next <see cref="Instance"/> starts clean.</summary>
    public static void ResetInstance()
    {
        lock (Locker)
        {
            _instance = null;
        }

        lastUnauthorizedAccessDate = null;
        lastOutOfMemory = null;
        OnUnauthorizedException = null;
        OnOutOfMemoryException = null;
        blockSaving = false;
    }

    /// <summary>
    /// Notifies access-denied and out-of-memory failures, each kind at most once per 300 s of the local clock;
    /// other errors are ignored.
    /// </summary>
    public static void CheckException(Exception? error)
    {
        switch (error)
        {
            case UnauthorizedAccessException denied:
                if (Throttle(ref lastUnauthorizedAccessDate))
                {
                    OnUnauthorizedException?.Invoke(denied);
                }

                break;
            case OutOfMemoryException memory:
                if (Throttle(ref lastOutOfMemory))
                {
                    OnOutOfMemoryException?.Invoke(memory);
                }

                break;
        }
    }

    public void RegisterPendingChange(SaveChangesInfo info) => _pendingChanges.Add(info);

    public void ClearPendingChanges() => _pendingChanges.Clear();

    internal void NotifyChanges(IQueue<SaveChangesInfo> changes) => _changesDispatcher.DispatchChanges(changes);

    /// <summary>Whether a storage listens to changes of <paramref name="operation"/>, so a change's value is worth making.</summary>
    internal bool IsListenedTo(SaveOperationType operation) => _changesDispatcher.HasListeners(operation);

    /// <summary>
    /// The start-up of the save system, all at once: the save folder, the configuration storage and one protected
    /// file storage per declared saved class, every file read (or recovered from its backups), local saving off,
    /// then every storage enabled. The start-up task calls it and then registers the manager for frame updates.
    /// </summary>
    public void StartSaveSystem(SaveSystemParameters? parameters, SaveSettings? settings = null)
    {
        FileStorageManager.Settings = settings ?? SaveSettings.Default;
        Initialize();
        Recovery.Initialize(parameters?.SaveRecovery);
        CanSaveLocally = false;
        CanSaveOnline = false;
        GetStorage(ConfigStorageName)?.LoadSync();
        InitializeStorages();
        foreach (var storage in _storagesOrder)
        {
            storage.LoadSync();
        }

        _ = SavedRecordContractResolver.Instance.PrepareAhead(WrittenTypes());
        if (parameters is not null)
        {
            foreach (var online in parameters.OnlineStorages ?? [])
            {
                AddOnlineStorage(online);
            }

            OnlineSupport = parameters.SupportProvider;
        }

        ActivateStorages();
    }

    /// <summary>The start-up task "Saves": the whole start-up of the save system, then the manager joins the per-frame updater.</summary>
    public static BaseTask GetInitializeTask(SaveSystemParameters? parameters) => new SaveManagerInitializer(parameters);

    public FileStorage<T> AddStorage<T>(string name, string file, bool protect, bool saveOnline, SaveFrequency? frequencyType = null, float frequency = 0f)
        where T : SaveData
    {
        if (string.IsNullOrEmpty(name))
        {
            throw new ArgumentNullException(nameof(name));
        }

        if (string.IsNullOrEmpty(file))
        {
            throw new ArgumentNullException(nameof(file));
        }

        var storage = new FileStorage<T>(name, file, protect);
        AddStorage(storage);
        if (frequencyType is { } type)
        {
            storage.Timer = CreateTimer(type, frequency);
        }

        return storage;
    }

    public LocalStorage? GetStorage(string? name) =>
        !string.IsNullOrEmpty(name) && _storagesMap.TryGetValue(name, out var storage) ? storage : null;

    public FileStorage<T>? GetStorage<T>(string? name)
        where T : SaveData => GetStorage(name) as FileStorage<T>;

    /// <summary>The first storage, in listing order, whose objects are exactly of <paramref name="type"/>.</summary>
    public LocalStorage? GetStorage(Type? type)
    {
        if (type is null)
        {
            return null;
        }

        foreach (var storage in _storagesOrder)
        {
            var storageType = storage.GetType();
            if (storageType.IsGenericType && storageType.GetGenericTypeDefinition() == typeof(FileStorage<>) && storageType.GetGenericArguments()[0] == type)
            {
                return storage;
            }
        }

        return null;
    }

    public LocalStorage? GetStorageByFilename(string? filename)
    {
        if (string.IsNullOrEmpty(filename))
        {
            return null;
        }

        foreach (var storage in _storagesOrder)
        {
            if (string.Equals(storage.Filename, filename, StringComparison.Ordinal))
            {
                return storage;
            }
        }

        return null;
    }

    public bool RemoveStorage(string name)
    {
        if (!_storagesMap.Remove(name, out var storage))
        {
            return false;
        }

        _storagesOrder.Remove(storage);
        return true;
    }

    /// <summary>The per-frame step: timer-driven saves unless vetoed, and the check for saves stuck for 5 s.</summary>
    public void Update()
    {
        var delta = Time.deltaTime;
        for (var i = 0; i < _storagesOrder.Count; i++)
        {
            _storagesOrder[i].UpdateWatchdog(delta);
        }

        if (!AllowStorageAutoSave())
        {
            return;
        }

        if (CanSaveLocally)
        {
            for (var i = 0; i < _storagesOrder.Count; i++)
            {
                _storagesOrder[i].Update();
            }
        }

        if (CanSaveOnline)
        {
            UpdateOnlineStorages();
        }
    }

    public void OnQuit() => SaveAll();

    /// <summary>Going to the background (true) writes every dirty storage at once; coming back writes nothing.</summary>
    public void OnPause(bool status)
    {
        if (status)
        {
            SaveAll();
        }
    }

    /// <summary>Writes every dirty storage synchronously; the veto, the timers and the core's flag are not consulted.</summary>
    public void SaveAll()
    {
        foreach (var storage in _storagesOrder)
        {
            if (storage.IsDirty && CanSaveLocally)
            {
                storage.Save(false);
            }
        }
    }

    public void SaveAllAndStop()
    {
        SaveAll();
        foreach (var storage in _storagesOrder)
        {
            storage.Disable();
        }
    }

    public void DeleteAll()
    {
        foreach (var storage in _storagesOrder)
        {
            storage.Delete();
        }
    }

    /// <summary>
    /// Deletes every save file, then leaves the per-frame updater so nothing is written any more (not on pause or
    /// quit either); with a debugger attached, breaks into it.
    /// </summary>
    public void DeleteAndQuit()
    {
        DeleteAll();
        SystemUpdater.Updater?.RemoveSystem(this);
        if (Debugger.IsAttached)
        {
            Debugger.Break();
        }
    }

    public void SetAllowStorageAutoSaveDelegate(AllowStorageAutoSaveDelegate? allow) => _allowStorageAutoSaveFn = allow;

    public bool AllowStorageAutoSave() => _allowStorageAutoSaveFn?.Invoke() ?? true;

    public List<LocalStorageStatistics> GetLocalStorageStatistics()
    {
        var result = new List<LocalStorageStatistics>(_storagesOrder.Count);
        foreach (var storage in _storagesOrder)
        {
            result.Add(new LocalStorageStatistics(storage.Name, storage.SaveCount()));
        }

        return result;
    }

    /// <summary>The latest write time of the files directly in the save folder, backups included.</summary>
    public DateTime GetLastLocalSaveDate()
    {
        var latest = DateTime.MinValue;
        if (SavePath is null || !Directory.Exists(SavePath))
        {
            return latest;
        }

        foreach (var entry in Directory.EnumerateFileSystemEntries(SavePath))
        {
            var time = File.GetLastWriteTime(entry);
            if (time > latest)
            {
                latest = time;
            }
        }

        return latest;
    }

    /// <summary>For each name (with or without ".dat"), the JSON content of that storage's file now.</summary>
    public Dictionary<string, string?> GetSaveFilesContent(IEnumerable<string> filenames)
    {
        var result = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var name in filenames)
        {
            var file = name.EndsWith(".dat", StringComparison.Ordinal) ? name : name + ".dat";
            if (GetStorageByFilename(file) is { } storage)
            {
                result[name] = storage.GetSave();
            }
        }

        return result;
    }

    private static bool Throttle(ref DateTime? last)
    {
        var now = Time.Now;
        if (last is { } previous && (now - previous).TotalSeconds < ErrorNotificationDelaySeconds)
        {
            return false;
        }

        last = now;
        return true;
    }

    private static IStorageTimer? CreateTimer(SaveFrequency type, float value) => type switch
    {
        SaveFrequency.Seconds => new ClockTimer(value),
        SaveFrequency.Frame => new FrameTimer((int)value),
        _ => null,
    };

    private void ReplayPendingChanges()
    {
        foreach (var change in _pendingChanges)
        {
            change.Storage?.NotifyChanges(change);
        }

        _pendingChanges.Clear();
    }

    private void Initialize()
    {
        SavePath = FileStorageManager.saveFolderFullPath;
        Directory.CreateDirectory(SavePath);
        if (GetStorage(ConfigStorageName) is null)
        {
            AddStorage<SaveConfiguration>(ConfigStorageName, ConfigFile, true, false).Initialize();
        }

        FindStorages();
    }

    private void InitializeStorages()
    {
        var configStorage = GetStorage<SaveConfiguration>(ConfigStorageName);
        if (configStorage is { Data.Count: > 0 })
        {
            _config = configStorage.Data[0];
        }
        else
        {
            _config = new SaveConfiguration { id = Guid.NewGuid().ToString("D") };
            _config.Storage = ConfigStorageName;
        }

        foreach (var storage in _storagesOrder)
        {
            storage.Initialize();
        }
    }

    /// <summary>The types the storages' saves write, each once.</summary>
    private List<Type> WrittenTypes()
    {
        var types = new List<Type>(_storagesOrder.Count);
        foreach (var storage in _storagesOrder)
        {
            if (storage.WrittenType is { } type && !types.Contains(type))
            {
                types.Add(type);
            }
        }

        return types;
    }

    private void ActivateStorages()
    {
        foreach (var storage in _storagesOrder)
        {
            storage.Enable();
        }

        EnableOnlineStorages();
    }

    private void FindStorages()
    {
        foreach (var type in TypeDetector.Current.GetTypeByParent<SaveData>(true))
        {
            foreach (var attribute in AttributesOf(type))
            {
                var storage = CreateStorage(attribute.Name, attribute.File, type, true);
                storage.Timer = CreateTimer(attribute.SaveFrequency, attribute.Frequency);
            }
        }
    }

    private LocalStorage CreateStorage(string name, string file, Type type, bool protect)
    {
        var storage = FactoryOf(type)(name, file, protect);
        AddStorage(storage);
        return storage;
    }

    private void AddStorage(LocalStorage storage)
    {
        storage.Parent = this;
        if (_storagesMap.TryAdd(storage.Name, storage))
        {
            _storagesOrder.Add(storage);
        }
    }

    /// <summary>A local storage's name and the number of saves it started since it was made.</summary>
    public readonly record struct LocalStorageStatistics(string name, int nSavesSinceGameStarted);

    /// <summary>The configuration record: the installation id.</summary>
    public sealed class SaveConfiguration : SaveObject
    {
        public string? id;
        public bool localId;
    }
}
