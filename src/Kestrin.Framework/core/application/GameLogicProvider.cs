using Framework.Reflection;

namespace Framework;

/// <summary>
/// The registry of the game's logic modules: every concrete <see cref="IGameLogic"/> class the current type
/// detector lists, each object taken from its save storage when the class names one and the storage holds it,
/// made otherwise, then initialised in registry order. Run as the start-up task "GameLogics".
/// </summary>
public sealed class GameLogicProvider
{
    static GameLogicProvider() => FrameworkReset.Register(static () =>
        {
            Reset();
            Storage = null;
        });

    private static readonly object Locker = new();
    private static volatile GameLogicProvider? _instance;

    // Insertion order is registry order: entries are only ever added.
    private readonly Dictionary<Type, GameLogicInfo> _gameLogicMaps = [];
    private readonly List<Type> order = [];

    private GameLogicProvider()
    {
    }

    public static GameLogicProvider Instance
    {
        get
        {
            if (_instance is null)
            {
                lock (Locker)
                {
                    _instance ??= new GameLogicProvider();
                }
            }

            return _instance;
        }
    }

    /// <summary>The save system's side, set by the start-up task "Saves"; while it is not set, every logic is made new.</summary>
    public static IGameLogicStorage? Storage { get; set; }

    /// <summary>Forgets the provider; the next <see cref="Instance"/> is a new, empty one.</summary>
    public static void Reset()
    {
        lock (Locker)
        {
            _instance = null;
        }
    }

    /// <summary>A task named "GameLogics" that initialises the provider current now.</summary>
    public static SimpleTask GetInitializeTask()
    {
        var provider = Instance;
        return new SimpleTask(provider.Initialize, "GameLogics");
    }

    public void Initialize()
    {
        SearchGameLogic();
        InitializeGameLogics();
    }

    /// <summary>The logic registered for exactly <typeparamref name="T"/>; null when none.</summary>
    public T? GetLogic<T>()
        where T : class
    {
        // The match asks for the same few classes many times a frame. A class's entry is never replaced once
        // registered (a replacing logic is written into it), so each class keeps the entry its provider gave.
        var kept = KeptEntry<T>.Entry;
        if (kept is null || !ReferenceEquals(kept.Provider, this))
        {
            if (!_gameLogicMaps.TryGetValue(typeof(T), out var info))
            {
                return null;
            }

            kept = new ProviderEntry(this, info);
            KeptEntry<T>.Entry = kept;
        }

        return kept.Info.GameLogic as T;
    }

    public GameLogicInfo? GetInfo(Type logicType) => _gameLogicMaps.GetValueOrDefault(logicType);

    /// <summary>
    /// Puts <paramref name="item"/> in place of the registered object of its class (a cloud save applied), then
    /// initialises it and tells it the data changed. An item whose class is not registered is ignored. When both are
    /// saved objects the item is marked as read from a save and takes the storage of the object it replaces.
    /// </summary>
    public void SetLogic(IGameLogic? item)
    {
        if (item is null || !_gameLogicMaps.TryGetValue(item.GetType(), out var info))
        {
            return;
        }

        var replaced = info.GameLogic;
        info.GameLogic = item;
        var storage = Storage;
        if (storage is not null && replaced is not null && storage.IsSaved(item) && storage.IsSaved(replaced))
        {
            storage.SetFromSave(item, true);
            if (storage.GetStorage(replaced) is { } storageName)
            {
                storage.SetStorage(item, storageName);
            }
        }

        item.Initialize();
        item.OnDataUpdated();
    }

    public void OnDataUpdated()
    {
        foreach (var type in order)
        {
            _gameLogicMaps[type].GameLogic?.OnDataUpdated();
        }
    }

    private void SearchGameLogic()
    {
        var storage = Storage;
        foreach (var type in TypeDetector.Current.GetTypeByParent<IGameLogic>(true))
        {
            if (_gameLogicMaps.ContainsKey(type))
            {
                continue;
            }

            var storageName = storage?.GetStorageName(type);
            var info = new GameLogicInfo(storageName is not null, storageName ?? string.Empty);
            info.GameLogic = storageName is null ? Create(type) : TakeFromSaveOrCreate(storage!, type, info);
            _gameLogicMaps.Add(type, info);
            order.Add(type);
        }
    }

    /// <summary>
    /// The object the class's storage holds, kept in that storage; a new object put into it when the storage is
    /// empty. A storage the save system does not list, or one whose first object is of another class, is logged and
    /// gives a new object left out of it: the start-up goes on and the stored objects stay as they are.
    /// </summary>
    private static IGameLogic TakeFromSaveOrCreate(IGameLogicStorage storage, Type type, GameLogicInfo info)
    {
        var storageName = info.SaveStorage;
        if (!storage.TryGetFirstObject(storageName, out var first))
        {
            Log.Error("Failed to find storage {0}; {1} starts new and is not saved", storageName, type.Name);
            info.IsFromSave = false;
            return Create(type);
        }

        if (first is not null && !type.IsInstanceOfType(first))
        {
            Log.Error("Storage {0} holds a {1}, not a {2}; {2} starts new and is not saved", storageName, first.GetType().Name, type.Name);
            info.IsFromSave = false;
            return Create(type);
        }

        var logic = first as IGameLogic;
        if (logic is null)
        {
            info.IsFromSave = false;
            logic = Create(type);
        }

        if (storage.IsSaved(logic))
        {
            storage.SetStorage(logic, storageName);
        }

        return logic;
    }

    private static IGameLogic Create(Type type) => (IGameLogic)Activator.CreateInstance(type, nonPublic: true)!;

    private sealed record ProviderEntry(GameLogicProvider Provider, GameLogicInfo Info);

    private static class KeptEntry<T>
    {
        public static ProviderEntry? Entry;
    }

    private void InitializeGameLogics()
    {
        foreach (var type in order)
        {
            _gameLogicMaps[type].GameLogic!.Initialize();
        }
    }
}
