using Framework.Reflection;

namespace Framework;

/// <summary>
/// The registry of the game's logic modules: every concrete <see cref="IGameLogic"/> class the current type
/// detector lists, each object taken from its save storage when the class names one and the storage holds it,
/// made otherwise, then initialised in registry order. Run as the start-up task "GameLogics".
/// </summary>
public sealed class GameLogicProvider
{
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

    /// <summary>The save system's side; while it is not set, every logic is made new.</summary>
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
        where T : class => _gameLogicMaps.TryGetValue(typeof(T), out var info) ? info.GameLogic as T : null;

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
            object? logic = null;
            if (info.IsFromSave)
            {
                logic = GetLogicFromSave(storage!, info.SaveStorage);
                if (logic is not null && storage!.IsSaved(logic))
                {
                    storage.SetStorage(logic, info.SaveStorage);
                }
            }

            if (logic is null)
            {
                logic = Activator.CreateInstance(type, nonPublic: true)!;
                info.IsFromSave = false;
                if (storageName is not null && storage!.IsSaved(logic))
                {
                    storage.SetStorage(logic, storageName);
                }
            }

            info.GameLogic = (IGameLogic)logic;
            _gameLogicMaps.Add(type, info);
            order.Add(type);
        }
    }

    private static object? GetLogicFromSave(IGameLogicStorage storage, string storageName)
    {
        var first = storage.GetFirstObject(storageName);
        return first is null ? null : (IGameLogic)first;
    }

    private void InitializeGameLogics()
    {
        foreach (var type in order)
        {
            _gameLogicMaps[type].GameLogic!.Initialize();
        }
    }
}
