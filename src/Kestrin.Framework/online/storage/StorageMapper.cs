using System.Collections;
using Framework;
using Helm;

namespace Online;

/// <summary>
/// Picks the file store for a durability class. Every class leads to the blob storage service ("file-storage"),
/// taken when first needed and kept while it lives; until it has registered the mappers have no backend, and their
/// operations log that and finish their result with code 0, so a caller waiting on it never hangs. Application
/// uploads do nothing.
/// </summary>
public sealed class StorageMapper : IFileStorage
{
    private static readonly Dictionary<StorageDurability, StorageMapper> _storages = new()
    {
        [StorageDurability.Best] = new StorageMapper(StorageDurability.Best),
        [StorageDurability.Medium] = new StorageMapper(StorageDurability.Medium),
        [StorageDurability.Volatile] = new StorageMapper(StorageDurability.Volatile),
    };

    private readonly StorageDurability _durability;
    private BlobStorage? _storage;

    static StorageMapper() => FrameworkReset.Register(static () =>
    {
        foreach (var mapper in _storages.Values)
        {
            mapper._storage = null;
        }
    });

    private StorageMapper(StorageDurability durability) => _durability = durability;

    public StorageDurability Durability => _durability;

    /// <summary>The file store behind this mapper; none while the blob storage service has not registered.</summary>
    public IFileStorage? BackendStorage
    {
        get
        {
            if (_storage is null || HelmObject.IsNull(_storage))
            {
                _storage = ServiceComponent<BlobStorage>.Instance;
            }

            return _storage;
        }
    }

    /// <summary>The mapper of <paramref name="durability"/>.</summary>
    public static StorageMapper GetMapper(StorageDurability durability) => _storages[durability];

    /// <summary>The file store itself (not the mapper) for <paramref name="durability"/>; none before the blob storage registered.</summary>
    public static IFileStorage? GetStorage(StorageDurability durability) => _storages[durability].BackendStorage;

    public IEnumerator GetBlob(string name, OperationResult<Blob>? result) =>
        BackendStorage?.GetBlob(name, result) ?? Unavailable(result);

    public IEnumerator GetBatch(IEnumerable<string> names, BatchOperationResult<Blob>? result) =>
        BackendStorage?.GetBatch(names, result) ?? Unavailable(result);

    public IEnumerator PutPlayerBlob(Blob blob, OperationResult<Blob>? result) =>
        BackendStorage?.PutPlayerBlob(blob, result) ?? Unavailable(result);

    public IEnumerator PutApplicationBlob(Blob blob, OperationResult<Blob>? result)
    {
        yield break;
    }

    private IEnumerator Unavailable<T>(OperationResult<T>? result)
    {
        Log.Error("[Online] No file storage is registered for the durability {0}", _durability);
        result?.Finish(OperationCodes.NotSent, default);
        yield break;
    }
}
