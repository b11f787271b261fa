using Framework;

namespace VelmData;

/// <summary>
/// The registry of game-data managers: one per record type, found by manager class, record type, name or data file.
/// </summary>
public sealed class GameDataBroker
{
    static GameDataBroker() => FrameworkReset.Register(static () => Instance.OnQuit());

    private readonly List<IGameDataManager> _managers = new();
    private readonly Dictionary<Type, int> _dataManagerMap = new();
    private readonly Dictionary<Type, int> _managersByDataTypeMap = new();
    private readonly Dictionary<string, int> _managersByName = new();
    private readonly Dictionary<string, int> _managersByFile = new();

    private GameDataBroker()
    {
    }

    public static GameDataBroker Instance { get; } = new();

    /// <summary>A new array of the registered managers in registration order.</summary>
    public IGameDataManager[] Managers => _managers.ToArray();

    public T? GetManager<T>()
        where T : class => _dataManagerMap.TryGetValue(typeof(T), out var index) ? (T)_managers[index] : null;

    public bool HasManager(Type managerType) => _dataManagerMap.ContainsKey(managerType);

    public IGameDataManager? GetManagerByDataType(Type dataType) =>
        _managersByDataTypeMap.TryGetValue(dataType, out var index) ? _managers[index] : null;

    /// <summary>The owner of a data file, named with or without its extension.</summary>
    public IGameDataManager? GetManagerByFile(string? file)
    {
        if (file is null)
        {
            return null;
        }

        return _managersByFile.TryGetValue(GameDataManagerAttribute.RemoveExtension(file), out var index) ? _managers[index] : null;
    }

    public Type? GetSerializedTypeByFile(string? file) => GetManagerByFile(file)?.SerializedDataType;

    /// <summary>
    /// Adds a manager unless one of its class is held. A record type, name or file already registered
    /// by another manager is a programming fault and raises the map's duplicate-key error.
    /// </summary>
    public void RegisterManager(IGameDataManager manager, string? streamingAssetsDir)
    {
        var managerType = manager.GetType();
        if (_dataManagerMap.ContainsKey(managerType))
        {
            return;
        }

        var index = _managers.Count;
        _managers.Add(manager);
        _dataManagerMap.Add(managerType, index);
        _managersByDataTypeMap.Add(manager.DataType, index);
        _managersByName.Add(manager.Name, index);

        var files = manager.GetDataFilesURI(streamingAssetsDir);
        if (files is null)
        {
            return;
        }

        foreach (var file in files)
        {
            _managersByFile.Add(file, index);
        }
    }

    public void Update()
    {
    }

    /// <summary>Forgets every manager; also how tests start from an empty broker.</summary>
    public void OnQuit()
    {
        _dataManagerMap.Clear();
        _managersByDataTypeMap.Clear();
        _managersByName.Clear();
        _managersByFile.Clear();
        _managers.Clear();
    }

    public void OnPause(bool pauseState)
    {
    }
}
