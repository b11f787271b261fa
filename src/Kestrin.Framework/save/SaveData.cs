using System.Collections;
using Newtonsoft.Json;
using VelmData;

namespace Framework.SaveManagement;

/// <summary>
/// The base of every persisted object. Its state lives in a string-keyed property store; each write is reported
/// to the storage that holds the object (its root storage), which marks itself dirty. Nested saved objects (held
/// directly, in lists or in maps) report to their owner's root storage and are written as part of its JSON.
/// Subclasses expose their state as public properties over <see cref="GetProperty{T}"/> and <see cref="SetProperty{T}"/>.
/// </summary>
public abstract class SaveData : IProxyData
{
    private string? _storage;
    private LocalStorage? _rootStorage;
    private readonly IPropertiesStore? _store;
    private bool _initialized;

    protected SaveData()
        : this(string.Empty)
    {
    }

    protected SaveData(string? storage)
        : this(storage, null)
    {
    }

    /// <summary>With <paramref name="createStore"/> the subclass supplies its store by overriding <see cref="Store"/>.</summary>
    protected SaveData(string? storage, Action<SaveData>? createStore)
    {
        if (createStore is not null)
        {
            createStore(this);
        }
        else
        {
            _store = new ObjectPropertiesStore(this);
        }

        // The object's own store reports to it directly; a store supplied by a subclass through its event.
        if (Store is { } store && !ReferenceEquals(store, _store))
        {
            store.Changed += OnStoreChanged;
        }

        // An object made without a storage joins none: nothing to look up (the objects a load reads, most of all).
        if (!string.IsNullOrEmpty(storage))
        {
            Storage = storage;
        }
    }

    [JsonIgnore]
    public string? Storage
    {
        get => _storage;
        set => MoveToStorage(value);
    }

    [JsonIgnore]
    public bool FromSave { get; set; }

    [JsonIgnore]
    public IReadOnlyDictionary<string, object?>? PropertyDictionary => (Store as ObjectPropertiesStore)?.PropertyDictionary;

    [JsonIgnore]
    internal LocalStorage? RootStorage
    {
        get => _rootStorage;
        set
        {
            _rootStorage = value;
            if (Store is ObjectPropertiesStore own)
            {
                own.ForEachSaveObject(static (nested, owner) => owner.DeepAssignStorage(nested), this);
            }
            else
            {
                Store?.ForEachSaveObject(DeepAssignStorage);
            }
        }
    }

    [JsonIgnore]
    protected virtual IPropertiesStore? Store => _store;

    /// <summary>A saved object is equal only to itself: the storages look their objects up by reference.</summary>
    public sealed override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public sealed override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public T? GetProperty<T>(string key) => GetPropertyImpl(key) is { } value ? (T)value : default;

    /// <summary>Sets a value; a small integer is stored in its kept box (<see cref="BoxedInts"/>), so writing it costs nothing.</summary>
    public void SetProperty<T>(string key, T value) => SetPropertyImpl(key, value is int number ? BoxedInts.Of(number) : value);

    /// <summary>
    /// Sets a value as <see cref="SetProperty{T}"/> does, for the readers made at build time of a member whose setter
    /// only calls it: while no storage holds the object and nothing listens to its store (an object being read), a
    /// text, number, flag or nothing goes straight into the store, with no one to tell of the change.
    /// </summary>
    [System.ComponentModel.EditorBrowsable(System.ComponentModel.EditorBrowsableState.Never)]
    public void SetReadProperty<T>(string key, T value)
    {
        var item = value is int number ? BoxedInts.Of(number) : (object?)value;
        if (_rootStorage is null && _store is ObjectPropertiesStore own && own.TrySetUnwatched(key, item))
        {
            return;
        }

        SetPropertyImpl(key, item);
    }

    public object? GetProperty(string key) => GetPropertyImpl(key);

    public void SetProperty(string key, object? value) => SetPropertyImpl(key, value);

    public bool HasProperty(string key) => Store is ObjectPropertiesStore store && store.HasProperty(key);

    /// <summary>
    /// Room for <paramref name="count"/> values in the object's own store, so a value set for the first time late in
    /// a run (a figure first reached at a match's end) grows nothing. Order and content are unchanged.
    /// </summary>
    protected void ReserveProperties(int count) => (_store as ObjectPropertiesStore)?.Reserve(count);

    /// <summary>Marks the object initialised, initialises the saved objects it holds (map values, not keys), then <see cref="OnInitialized"/>.</summary>
    public virtual void Initialize()
    {
        _initialized = true;

        // The values walked in place, by position: a value set meanwhile is walked too, as an enumeration of them would.
        if (Store is ObjectPropertiesStore properties)
        {
            for (var position = 0; position < properties.Count; position++)
            {
                switch (properties.ValueAt(position))
                {
                    case SaveData saved:
                        saved.Initialize();
                        break;
                    case IList list:
                        foreach (var element in list)
                        {
                            (element as SaveData)?.Initialize();
                        }

                        break;
                    case IDictionary dictionary:
                        foreach (var element in dictionary.Values)
                        {
                            (element as SaveData)?.Initialize();
                        }

                        break;
                }
            }
        }

        OnInitialized(FromSave);
    }

    public virtual void OnInitialized(bool fromSave)
    {
    }

    public virtual bool IsInitialized() => _initialized;

    public void NotifyChange(bool immediate)
    {
    }

    /// <summary>Replaces the content of the save manager's storage of that name with this object and saves it.</summary>
    public void SaveLocally<T>(bool saveAsync, string storageName)
        where T : SaveData
    {
        if (SaveManager.Instance.GetStorage<T>(storageName) is { } storage)
        {
            storage.Clear();
            storage.Push(this);
            storage.Save(saveAsync);
        }
    }

    public static IReadOnlyList<T>? LoadLocally<T>(bool forceLoad, string storageName)
        where T : SaveData
    {
        var storage = SaveManager.Instance.GetStorage<T>(storageName);
        if (storage is null)
        {
            return null;
        }

        if (forceLoad)
        {
            storage.LoadSync();
        }

        return storage.Data;
    }

    public static T? LoadSingleInstanceLocally<T>(bool forceLoad, string storageName)
        where T : SaveData
    {
        var data = LoadLocally<T>(forceLoad, storageName);
        return data is { Count: > 0 } ? data[0] : null;
    }

    public static T? LoadObjectWithId<T>(string objectId, string storageName)
        where T : SaveData
    {
        if (SaveManager.Instance.GetStorage<T>(storageName) is not { } storage)
        {
            return null;
        }

        foreach (var data in storage.Data)
        {
            if (data is SaveObject saved && string.Equals(saved.ObjectId, objectId, StringComparison.Ordinal))
            {
                return data;
            }
        }

        return null;
    }

    protected virtual void SetPropertyImpl(string key, object? value)
    {
        // The object's own kind of store is called directly: through the interface the generic call is looked up each time.
        if (Store is ObjectPropertiesStore store)
        {
            store.SetProperty(key, value);
        }
        else
        {
            Store?.SetProperty(key, value);
        }
    }

    protected virtual object? GetPropertyImpl(string key) => Store is ObjectPropertiesStore store ? store.GetProperty(key) : Store?.GetProperty<object>(key);

    /// <summary>A change of the object's state, told to its root storage; an object held by none (one being read) has no one to tell.</summary>
    internal void OnStoreChanged(SaveOperationType operation, object? data)
    {
        if (_rootStorage is { } root)
        {
            Announce(root, operation, data);
        }
    }

    private void Announce(LocalStorage root, SaveOperationType operation, object? data)
    {
        if (data is SaveData nested && !ReferenceEquals(nested, this))
        {
            if (operation == SaveOperationType.ItemDeleted)
            {
                nested.RootStorage = null;
            }
            else if (operation == SaveOperationType.ItemAdded)
            {
                nested.RootStorage = root;
            }
        }

        if (!ReferenceEquals(data, Store))
        {
            root.NotifyChanges(operation, data);
        }

        root.NotifyChanges(SaveOperationType.ItemUpdated, this);
    }

    private void DeepAssignStorage(SaveData? nested)
    {
        if (nested is null)
        {
            return;
        }

        nested.FromSave = FromSave;
        nested.RootStorage = _rootStorage;
    }

    private void MoveToStorage(string? value)
    {
        if (string.Equals(value, _storage, StringComparison.Ordinal))
        {
            return;
        }

        if (_storage is not null)
        {
            var root = _rootStorage;
            if (root is not null && root.RemoveData(this))
            {
                root.NotifyChanges(SaveOperationType.ItemDeleted, this);
            }

            RootStorage = null;
            _storage = null;
        }

        if (string.IsNullOrEmpty(value))
        {
            return;
        }

        _storage = value;
        var storage = SaveManager.Instance.GetStorage(value);
        RootStorage = storage;
        if (storage is not null)
        {
            storage.PushData(this);
            storage.NotifyChanges(SaveOperationType.ItemAdded, this);
        }
    }
}
