namespace VelmData;

/// <summary>A bag of named values behind a record's typed properties.</summary>
public interface IProxyData
{
    void SetProperty(string key, object? value);

    object? GetProperty(string key);
}

/// <summary>The plain property bag: a map from key to value.</summary>
public class BasicProxy : IProxyData
{
    // Made on the first store: most records never use their bag, and tables hold thousands of them.
    private Dictionary<string, object?>? _properties;

    public virtual void SetProperty(string key, object? value) => (_properties ??= new Dictionary<string, object?>())[key] = value;

    public virtual object? GetProperty(string key) => _properties is not null && _properties.TryGetValue(key, out var value) ? value : null;
}

public enum ProxyDataType
{
    SaveObject = 0,
    ParseObject = 1,
}

/// <summary>Marks a class whose state lives in a property bag of the given kind.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ProxyDataAttribute(ProxyDataType type) : Attribute
{
    public ProxyDataType ProxyType { get; } = type;
}

/// <summary>Marks a class that is the property-bag template of the given kind.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ProxyDataTemplateAttribute(ProxyDataType type) : Attribute
{
    public ProxyDataType ProxyType { get; } = type;
}

/// <summary>
/// A typed view over a property bag. Every wrapper has a fresh, empty <see cref="BasicProxy"/> bag; it is made
/// on first use, since most records never touch their bag and a data table holds thousands of them.
/// </summary>
public class ProxyWrapper
{
    protected IProxyData? _proxyData;

    public ProxyWrapper()
    {
    }

    // The arguments are accepted for the callers that pass them and otherwise ignored.
    public ProxyWrapper(Type[]? ctorParametersType, object?[]? ctorParameters)
        : this()
    {
    }

    /// <summary>The stored value as <typeparamref name="T"/>; the default of T when nothing is stored.</summary>
    public T? GetProperty<T>(string key)
    {
        var value = _proxyData?.GetProperty(key);
        return value is null ? default : (T)value;
    }

    public void SetProperty<T>(string key, T value) => (_proxyData ??= new BasicProxy()).SetProperty(key, value);

    public IProxyData? GetProxy() => _proxyData ??= new BasicProxy();
}
