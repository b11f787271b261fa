/*
 * Gives the base for storages that mirror saves to a remote store, the contract for reading a
 * player's files for support, and a factory. The factory reflects over an assembly for a concrete
 * storage whose attribute names the wanted provider, constructs it and copies the attribute's
 * listening operations onto it. A new storage is therefore found by its attribute alone, with no
 * list to extend in the factory.
 */
namespace Framework.SaveManagement;

/// <summary>A storage that mirrors the changes of the local storages to a remote store.</summary>
public abstract class OnlineStorage : BaseStorage
{
    /// <summary>
    /// The factory sets this after construction, so a subclass constructor still sees the default
    /// value.
    /// </summary>
    public SaveOperationType ListeningOperations { get; set; }

    public override void SaveSync()
    {
    }

    public override void SaveAsync()
    {
    }

    public virtual void SetParameters(Dictionary<string, string?> parameters)
    {
    }
}

/// <summary>Placed on a concrete online storage: its provider and the kinds of change it receives.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class OnlineStorageAttribute(OnlineStorageProvider provider) : Attribute
{
    public OnlineStorageProvider Provider { get; } = provider;

    public SaveOperationType ListeningOperations { get; set; }
}

/// <summary>A file as a support provider returns it.</summary>
public sealed class OnlineFile(string name, byte[] content, DateTime lastAccess)
{
    public string Name { get; } = name;

    public byte[] Content { get; } = content;

    public DateTime LastAccess { get; } = lastAccess;
}

public delegate void RequestFilesCallback(List<OnlineFile>? files);

/// <summary>Lists and fetches a player's files on the backend for support.</summary>
public interface IOnlineSupportProvider
{
    void ListFiles(string userId, RequestFilesCallback? callback);

    void GetUserSave(string userId, RequestFilesCallback? callback, string? bucket);

    void GetUserFile(string userId, string file, RequestFilesCallback? callback, string? bucket);

    void GetUserFile(string userId, IEnumerable<string> files, RequestFilesCallback? callback, string? bucket);

    void HasOnlineSave(string userId, Action<bool>? handler);

    void HasSupportSaveAsync(string userId, Action<bool>? handler);

    void GetSupportSaveAsync(string userId, RequestFilesCallback? callback);

    void DeleteSupportSaveAsync(string userId, Action? handler);
}

/// <summary>Finds the storage class of a provider among the framework's own classes.</summary>
public static class OnlineStorageFactory
{
    /// <summary>
    /// The two ways of finding no storage differ: None gives null, while another value without a
    /// matching class throws.
    /// </summary>
    public static OnlineStorage? CreateProvider(OnlineStorageProvider provider)
    {
        if (provider == OnlineStorageProvider.None)
        {
            return null;
        }

        var (type, attribute) = FindProviderStorage(provider);
        if (type is null || attribute is null)
        {
            throw new ArgumentException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Failed to find a storage for online provider {0}", provider));
        }

        // The class needs a public parameterless constructor, or this call throws.
        var storage = (OnlineStorage)Activator.CreateInstance(type)!;
        storage.ListeningOperations = attribute.ListeningOperations;
        return storage;
    }

    private static (Type? Type, OnlineStorageAttribute? Attribute) FindProviderStorage(OnlineStorageProvider provider)
    {
        // Only the assembly that defines SaveManager is searched; a storage declared elsewhere is
        // not found.
        var assembly = typeof(SaveManager).Assembly ?? throw new InvalidOperationException("Failed to find assembly");
        foreach (var type in assembly.GetTypes())
        {
            // Skips abstract types, OnlineStorage itself among them, because they cannot be
            // instantiated.
            if (!typeof(OnlineStorage).IsAssignableFrom(type) || type.IsAbstract)
            {
                continue;
            }

            // The attribute is not inherited, so a class derived from a marked storage needs its
            // own. The first match wins and GetTypes promises no order, so a provider should mark
            // one class only.
            if (Attribute.GetCustomAttribute(type, typeof(OnlineStorageAttribute), false) is OnlineStorageAttribute attribute && attribute.Provider == provider)
            {
                return (type, attribute);
            }
        }

        return (null, null);
    }
}
