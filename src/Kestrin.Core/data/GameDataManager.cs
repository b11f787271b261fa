/*
 * Holds one table twice over: a list that keeps file order and a dictionary that answers lookups
 * by id. UpdateData fills both from a deserialized list, and Get, the indexer and reference
 * resolution read the dictionary. A null list means nothing has been loaded, which is how
 * UpdateData tells a first load from a merge; ResetData returns to that state.
 */
using System.Reflection;

namespace VelmData;

/// <summary>
/// Keeps one table of records in file order and indexed by id. The first load adopts the loaded list itself;
/// later loads replace records of a known id in place and append the others.
/// </summary>
public abstract class GameDataManager<T> : IGameDataManager
    where T : GameData
{
    private readonly Dictionary<string, T> _gameDataIndex = new();
    private readonly GameDataManagerAttribute _managerAttribute;
    private List<T>? _gameData;

    protected GameDataManager()
    {
        // The attribute is not inherited, so each concrete manager class must carry its own or
        // construction fails here.
        _managerAttribute = GameDataManagerAttribute.Of(GetType())
            ?? throw new InvalidOperationException(GetType().Name + " has no GameDataManagerAttribute declaring its data files");
    }

    public T? this[string? key] => Get(key);

    public string Name => GetType().Name;

    public Type DataType => typeof(T);

    public Type SerializedDataType => typeof(List<T>);

    public T? Get(string? key) => key is not null && _gameDataIndex.TryGetValue(key, out var record) ? record : null;

    public virtual List<T>? GetData() => _gameData;

    public void UpdateData(object? data)
    {
        if (data is not List<T> records)
        {
            return;
        }

        if (_gameData is null)
        {
            _gameData = records;
            _gameDataIndex.Clear();
            foreach (var record in records)
            {
                if (record.ID is not null)
                {
                    // On a repeated id the last record wins the index, while the list keeps both;
                    // a record without an id stays only in the list.
                    _gameDataIndex[record.ID] = record;
                }
            }

            return;
        }

        foreach (var record in records)
        {
            if (record.ID is null)
            {
                continue;
            }

            if (_gameDataIndex.TryGetValue(record.ID, out var known))
            {
                // The index supplies the old instance and a linear search finds its slot, so a
                // replacement keeps its place: merging B' into A, B, C gives A, B', C.
                var position = _gameData.IndexOf(known);
                _gameData[position] = record;
            }
            else
            {
                _gameData.Add(record);
            }

            _gameDataIndex[record.ID] = record;
        }
    }

    public virtual void OnDataUpdated()
    {
    }

    public void ResetData()
    {
        _gameData = null;
        _gameDataIndex.Clear();
    }

    /// <summary>
    /// The cast selects the typed overload, so an override of that one serves both; data of another
    /// type raises InvalidCastException.
    /// </summary>
    public object? ResolveGameDataReference(string? refID, object? data) => ResolveGameDataReference(refID, (T?)data);

    public virtual T? ResolveGameDataReference(string? id, T? data) => data ?? this[id];

    /// <summary>
    /// False asks for ids without extensions, the form GameDataBroker strips a file name to before
    /// looking up its manager.
    /// </summary>
    public virtual List<string> GetDataFilesURI(string? assetsRoot) => _managerAttribute.ResolveDataPath(false, assetsRoot);
}
