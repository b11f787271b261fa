namespace Framework;

/// <summary>
/// The saved-object base as the game timer uses it until the save system's <c>SaveData</c> takes its place: a
/// string-keyed property store read and written through typed accessors, and the initialisation hook.
/// </summary>
public abstract class SaveDataStandIn
{
    private readonly Dictionary<string, object?> properties = new(StringComparer.Ordinal);

    /// <summary>The saved keys and values, as the save system writes them.</summary>
    public IReadOnlyDictionary<string, object?> Properties => properties;

    public bool FromSave { get; set; }

    /// <summary>The value under the key; the type's default when the key is missing.</summary>
    public T? GetProperty<T>(string key) => properties.TryGetValue(key, out var value) ? (T?)value : default;

    public void SetProperty<T>(string key, T value) => properties[key] = value;

    public virtual void Initialize() => OnInitialized(FromSave);

    public virtual void OnInitialized(bool fromSave)
    {
    }
}
