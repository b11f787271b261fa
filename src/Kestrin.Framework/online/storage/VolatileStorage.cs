using System.Collections;

namespace Online;

/// <summary>
/// The backend's short-lived file store on the game-API service "volatile-storage": the same reads and player
/// uploads as the blob storage, without static files or tracking events. An empty batch is sent like any other.
/// </summary>
public sealed class VolatileStorage : ServiceComponent<VolatileStorage>, IFileStorage
{
    public const string ServiceName = "volatile-storage";

    private FileStorageOperations<VolatileStorage>? _operations;

    public long uploadsCount => Operations.UploadsCount;

    public long downloadsCount => Operations.DownloadsCount;

    public string? lastBlobUploaded => Operations.LastBlobUploaded;

    public string? lastBlobDownloaded => Operations.LastBlobDownloaded;

    public MessagePackHelper MessagePackCodec => MessagePack;

    private FileStorageOperations<VolatileStorage> Operations => _operations ??= new FileStorageOperations<VolatileStorage>(this, ServiceName, true, null);

    public static string? MakeBlobPath(Blob blob) => MakeBlobPath(blob?.Name);

    public static string? MakeBlobPath(string? name) => FileStorageOperations<VolatileStorage>.MakeBlobPath(name);

    public IEnumerator GetBlob(string name, OperationResult<Blob>? result) => Operations.GetBlob(name, result);

    public IEnumerator GetBatch(IEnumerable<string> names, BatchOperationResult<Blob>? result) => Operations.GetBatch(names, result);

    public IEnumerator PutPlayerBlob(Blob blob, OperationResult<Blob>? result) => Operations.PutPlayerBlob(blob, result);

    public IEnumerator PutApplicationBlob(Blob blob, OperationResult<Blob>? result)
    {
        yield break;
    }
}
