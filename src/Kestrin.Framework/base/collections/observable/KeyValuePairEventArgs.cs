namespace Framework;

/// <summary>The untyped view of a pair announced by an observable map.</summary>
public interface IKeyValuePairEventArgs
{
    object? Key { get; }

    object? Value { get; }
}

/// <summary>
/// A pair announced by <see cref="ObservableDictionary{K, V}"/>. The records are pooled: once the event is over
/// the record is reset and reused, so a subscriber copies what it wants to keep.
/// </summary>
public sealed class KeyValuePairEventArgs<K, V> : IKeyValuePairEventArgs
{
    private KeyValuePair<K, V> _pair;

    public K Key => _pair.Key;

    public V Value => _pair.Value;

    object? IKeyValuePairEventArgs.Key => _pair.Key;

    object? IKeyValuePairEventArgs.Value => _pair.Value;

    public KeyValuePair<K, V> Pair
    {
        get => _pair;
        internal set => _pair = value;
    }
}
