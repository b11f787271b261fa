using System.Collections;
using Framework;
using Online.Tracking;

namespace Online;

/// <summary>
/// The backend's file store on the game-API service "file-storage": a player writes files under its own profile
/// id and reads any file by name; static files come from the large-file host. Every operation queues a tracking
/// event after it finishes its result. Application uploads are not offered to the client and do nothing.
/// </summary>
public sealed class BlobStorage : TrackedService<BlobStorage>, IFileStorage
{
    public const string ServiceName = "file-storage";

    private FileStorageOperations<BlobStorage>? _operations;

    public long uploadsCount => Operations.UploadsCount;

    public long downloadsCount => Operations.DownloadsCount;

    public string? lastBlobUploaded => Operations.LastBlobUploaded;

    public string? lastBlobDownloaded => Operations.LastBlobDownloaded;

    public MessagePackHelper MessagePackCodec => MessagePack;

    private FileStorageOperations<BlobStorage> Operations => _operations ??= new FileStorageOperations<BlobStorage>(this, ServiceName, false, Track);

    public static string? MakeBlobPath(Blob blob) => MakeBlobPath(blob?.Name);

    /// <summary>"/raw/{application id}/{name}", each segment escaped; none for a name that is not a valid path.</summary>
    public static string? MakeBlobPath(string? name) => FileStorageOperations<BlobStorage>.MakeBlobPath(name);

    /// <summary>"https://{large-file host}/{name}", each segment escaped; none for a name that is not a valid path.</summary>
    public static string? MakeStaticFileUrl(string? name) =>
        BlobPath.MakeRawPath(name) is { } path ? "https://" + OnlineCore.LargeFileHost + path["/raw".Length..] : null;

    public IEnumerator GetBlob(string name, OperationResult<Blob>? result) => Operations.GetBlob(name, result);

    /// <summary>An empty list sends nothing and leaves the result unfinished.</summary>
    public IEnumerator GetBatch(IEnumerable<string> names, BatchOperationResult<Blob>? result) => Operations.GetBatch(names, result);

    public IEnumerator PutPlayerBlob(Blob blob, OperationResult<Blob>? result) => Operations.PutPlayerBlob(blob, result);

    public IEnumerator PutApplicationBlob(Blob blob, OperationResult<Blob>? result)
    {
        yield break;
    }

    /// <summary>Reads a static file of the large-file host; without a result nothing is sent and no event is queued.</summary>
    public IEnumerator GetStaticFile(string name, OperationResult<Blob>? result)
    {
        if (result is null)
        {
            yield break;
        }

        if (MakeStaticFileUrl(name) is { } url)
        {
            yield return StartCoroutine(RunRequest(new RequestParams { Url = url }, result, null, typeof(Blob), false));
            if (result.Successful)
            {
                result.Data = Blob.Downloaded(name, result.ResponseData ?? []);
            }
        }
        else
        {
            Log.Error("[Online] The file name {0} is not a valid storage path", name);
            result.Code = 400;
        }

        result.Finish();
        Track("StaticDownload", new Dictionary<string, object?> { ["filename"] = name });
    }

    private void Track(string kind, Dictionary<string, object?> properties) => QueueEvent(MakeEvent(kind, properties));
}
