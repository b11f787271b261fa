using System.Collections;
using System.Collections.Concurrent;
using VelmData;

namespace Framework.SaveManagement;

/// <summary>
/// The property map of a saved object. Every write raises <see cref="Changed"/>: for a reference value that differs
/// from the old one, ItemDeleted(old) and ItemAdded(new) first, then always ItemUpdated with the store as data.
/// Observable collections stored as values are watched, so their changes are announced too.
/// </summary>
public sealed class ObjectPropertiesStore : IPropertiesStore
{
    // What each value type seen holds of saved objects; null for a type that holds none, so it is looked at once.
    // Shared by the stores of every thread: the start-up reads records ahead on a worker while the load sets them.
    private static readonly ConcurrentDictionary<Type, SaveObjectContainerInfo?> PropertiesTypeInfos = new();

    // Held in place: a store makes no object of its own for its values (not readonly, so nothing copies it).
    private PropertyTable _properties;

    // The dictionary view of the values, made when first asked for.
    private PropertyMap? _view;

    // Whether a value other than nothing, a text or a number was ever set: only such a value can hold a saved object, so
    // the walk of a store holding none (most records read at start-up, each walked when its storage takes it) ends at once.
    private bool _holdsOtherValues;

    // The saved object whose state this is: told of every change before the other listeners, without a delegate of its own.
    private readonly SaveData? _owner;

    public ObjectPropertiesStore()
    {
    }

    internal ObjectPropertiesStore(SaveData owner) => _owner = owner;

    public event PropertyStoreChangedEventHandler? Changed;

    public IReadOnlyDictionary<string, object?> PropertyDictionary => _view ??= new PropertyMap(this);

    /// <summary>The number of values, for a walk of them that makes no enumerator (see <see cref="ValueAt"/>).</summary>
    internal int Count => _properties.Count;

    /// <summary>The values in place, for the view of them.</summary>
    internal ref PropertyTable Table => ref _properties;

    /// <summary>A saved object is a <see cref="SaveData"/>, or a <see cref="ProxyWrapper"/> whose bag may be one.</summary>
    public static bool IsSaveObject(Type type) => typeof(SaveData).IsAssignableFrom(type) || typeof(ProxyWrapper).IsAssignableFrom(type);

    public bool HasProperty(string key) => _properties.IndexOf(key) >= 0;

    /// <summary>Room for <paramref name="count"/> values, so adding keys up to that many grows nothing.</summary>
    public void Reserve(int count) => _properties.Reserve(count);

    public object? GetProperty(string key) => _properties.TryGetValue(key, out var value) ? value : null;

    /// <summary>The value at <paramref name="position"/> in the order of first setting.</summary>
    internal object? ValueAt(int position) => _properties.ValueAt(position);

    /// <summary>Null stays null (the default of a value type); any other value must be exactly a T, else an invalid cast.</summary>
    public T? GetProperty<T>(string key) => GetProperty(key) is { } value ? (T)value : default;

    public void SetProperty<T>(string key, T item)
    {
        if (!HoldsNoSaveObject(item))
        {
            _holdsOtherValues = true;
            EnsureProperties(item.GetType());
        }

        ref var slot = ref _properties.GetValueRefOrAdd(key, out var existed);
        var old = existed && slot is not null ? (T)slot : default;
        slot = item;

        if (!IsValue(item))
        {
            // A text replacing nothing or a text is no collection and was none: nothing to watch or stop watching.
            if (item is not string || old is not (null or string))
            {
                RegisterNotify(old, item);
            }

            if (!EqualityComparer<T>.Default.Equals(old!, item!))
            {
                if (old is not null)
                {
                    Raise(SaveOperationType.ItemDeleted, old);
                }

                if (item is not null)
                {
                    Raise(SaveOperationType.ItemAdded, item);
                }
            }
        }

        Raise(SaveOperationType.ItemUpdated, this);
    }

    /// <summary>
    /// Sets a text, number, flag or nothing over nothing or another such value when nobody listens but the owner, which
    /// no storage holds: the whole of <see cref="SetProperty{T}"/> then. False, with nothing set, otherwise.
    /// </summary>
    internal bool TrySetUnwatched(string key, object? item)
    {
        if (Changed is not null || !HoldsNoSaveObject(item))
        {
            return false;
        }

        // One look-up: a key held with a value that may be a saved object is left as it is, and a new key is set at once.
        ref var slot = ref _properties.GetValueRefOrAdd(key, out var existed);
        if (existed && !HoldsNoSaveObject(slot))
        {
            return false;
        }

        slot = item;
        return true;
    }

    /// <summary>Every saved object held by a value (directly, in a list, or as a map key or value), nulls included.</summary>
    public void ForEachSaveObject(Action<SaveData?> action) => ForEachSaveObject(static (saved, action) => action(saved), action);

    /// <summary>The same walk with a state for the action, so a caller needs no delegate of its own per call.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal void ForEachSaveObject<TState>(Action<SaveData?, TState> action, TState state)
    {
        // Most stores hold none (each object a load reads is walked as its storage takes it): the answer comes in place.
        if (_holdsOtherValues)
        {
            WalkSaveObjects(action, state);
        }
    }

    private void WalkSaveObjects<TState>(Action<SaveData?, TState> action, TState state)
    {
        for (var position = 0; position < _properties.Count; position++)
        {
            var value = _properties.ValueAt(position);
            if (HoldsNoSaveObject(value) || !PropertiesTypeInfos.TryGetValue(value.GetType(), out var info) || info is null)
            {
                continue;
            }

            if (info.IsDictionary)
            {
                var dictionary = (IDictionary)value;
                if (info.IsFirstArgsSaveObject)
                {
                    foreach (var key in dictionary.Keys)
                    {
                        action(GetSaveObject(key), state);
                    }
                }

                if (info.IsSecondArgsSaveObject)
                {
                    foreach (var entry in dictionary.Values)
                    {
                        action(GetSaveObject(entry), state);
                    }
                }
            }
            else if (info.IsList)
            {
                var list = (IList)value;
                for (var i = 0; i < list.Count; i++)
                {
                    action(GetSaveObject(list[i]), state);
                }
            }
            else
            {
                action(GetSaveObject(value), state);
            }
        }
    }

    /// <summary>Whether the value (or for null, its declared type) is of a value type; texts and numbers known without asking the type.</summary>
    private static bool IsValue<T>(T item) => item switch
    {
        null => typeof(T).IsValueType,
        string => false,
        int or bool or float or double or long => true,
        _ => item.GetType().IsValueType,
    };

    /// <summary>Nothing, a text or a number: the values saved objects hold most, known without a look-up of their type.</summary>
    private static bool HoldsNoSaveObject<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(false)] T value) =>
        value is null or string or int or bool or float or double or long;

    // The same of a value held as an object, in code of its own: the shared code of the generic form is not inlined, and
    // this one is (the set of a value read and the walk of a store ask it of each value).
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool HoldsNoSaveObject([System.Diagnostics.CodeAnalysis.NotNullWhen(false)] object? value) =>
        value is null or string or int or bool or float or double or long;

    /// <summary>A wrapper stands for its bag when that bag is a saved one, else for nothing; anything else is a saved object.</summary>
    private static SaveData? GetSaveObject(object? value) => value switch
    {
        null => null,
        ProxyWrapper wrapper => wrapper.GetProxy() as SaveObjectProxy,
        _ => (SaveData)value,
    };

    private static void EnsureProperties(Type type)
    {
        if (!PropertiesTypeInfos.ContainsKey(type))
        {
            PropertiesTypeInfos.TryAdd(type, ComputeInfo(type));
        }
    }

    private static SaveObjectContainerInfo? ComputeInfo(Type type)
    {
        if (IsSaveObject(type))
        {
            return new SaveObjectContainerInfo(type, null);
        }

        if (!type.IsGenericType)
        {
            return null;
        }

        // A generic type has the interfaces of its definition: asking the type itself spares the walk of every interface
        // it implements, which the runtime makes on first use, for each value type a saved object holds.
        var arguments = type.GetGenericArguments();
        if (typeof(IList).IsAssignableFrom(type))
        {
            return arguments.Length >= 1 && IsSaveObject(arguments[0]) ? new SaveObjectContainerInfo(type, [true]) : null;
        }

        if (typeof(IDictionary).IsAssignableFrom(type) && arguments.Length >= 2)
        {
            var keyIsSaved = IsSaveObject(arguments[0]);
            var valueIsSaved = IsSaveObject(arguments[1]);
            return keyIsSaved || valueIsSaved ? new SaveObjectContainerInfo(type, [keyIsSaved, valueIsSaved]) : null;
        }

        return null;
    }

    private void RegisterNotify(object? old, object? item)
    {
        if (old is INotifyCollectionChanged oldCollection)
        {
            oldCollection.CollectionChanged -= OnCollectionChanged;
        }

        if (item is INotifyCollectionChanged newCollection)
        {
            newCollection.CollectionChanged += OnCollectionChanged;
        }
    }

    private void OnCollectionChanged(object sender, NotifyCollectionChangedEventArgs e)
    {
        if (PropertiesTypeInfos.TryGetValue(sender.GetType(), out var info) && info is { IsSaveObjectContainer: true })
        {
            var newItem = e.NewItems is { Count: > 0 } ? e.NewItems[0] : null;
            var oldItem = e.OldItems is { Count: > 0 } ? e.OldItems[0] : null;
            switch (e.Action)
            {
                case NotifyCollectionChangedAction.Add:
                    Announce(info, SaveOperationType.ItemAdded, newItem);
                    break;
                case NotifyCollectionChangedAction.Remove:
                    Announce(info, SaveOperationType.ItemDeleted, oldItem);
                    break;
                case NotifyCollectionChangedAction.Replace:
                    Announce(info, SaveOperationType.ItemAdded, newItem);
                    if (!info.IsDictionary || oldItem is IKeyValuePairEventArgs)
                    {
                        Announce(info, SaveOperationType.ItemDeleted, oldItem);
                    }

                    break;
            }
        }

        Raise(SaveOperationType.ItemUpdated, this);
    }

    private void Announce(SaveObjectContainerInfo info, SaveOperationType operation, object? item)
    {
        if (!info.IsDictionary)
        {
            Raise(operation, item);
            return;
        }

        var pair = (IKeyValuePairEventArgs)item!;
        if (info.IsFirstArgsSaveObject)
        {
            Raise(operation, pair.Key);
        }

        if (info.IsSecondArgsSaveObject)
        {
            Raise(operation, pair.Value);
        }
    }

    private void Raise(SaveOperationType operation, object? data)
    {
        _owner?.OnStoreChanged(operation, data);
        Changed?.Invoke(operation, data);
    }

    /// <summary>What a runtime type holds of saved objects: itself (no flags), list elements (one flag), map keys and values (two).</summary>
    public sealed class SaveObjectContainerInfo(Type type, bool[]? saveObjectArguments)
    {
        private readonly bool[]? saveObjectArguments = saveObjectArguments;

        public Type Type { get; } = type;

        public bool IsProperty => saveObjectArguments is null;

        public bool IsList => saveObjectArguments is { Length: 1 };

        public bool IsDictionary => saveObjectArguments is { Length: 2 };

        public bool IsFirstArgsSaveObject => saveObjectArguments is { Length: > 0 } && saveObjectArguments[0];

        public bool IsSecondArgsSaveObject => saveObjectArguments is { Length: 2 } && saveObjectArguments[1];

        public bool IsSaveObjectContainer => IsFirstArgsSaveObject || IsSecondArgsSaveObject;
    }
}
