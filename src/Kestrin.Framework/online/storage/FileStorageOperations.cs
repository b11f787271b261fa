using System.Collections;
using Framework;

namespace Online;

/// <summary>
/// The file-store operations shared by the blob storage and the volatile storage, on the game-API service they are
/// made for: single reads, batch reads and player uploads, with the counters both keep. Requests run on the
/// storage's own component whatever component runs the caller's routine. <paramref name="track"/>, when given, hears
/// each operation's event kind and properties after its result is finished.
/// </summary>
public sealed class FileStorageOperations<T>(ServiceComponent<T> service, string serviceName, bool sendEmptyBatch, Action<string, Dictionary<string, object?>>? track)
    where T : ServiceComponent<T>
{
    /// <summary>Player uploads sent.</summary>
    public long UploadsCount { get; private set; }

    /// <summary>Files asked for by single reads plus files received by batch reads.</summary>
    public long DownloadsCount { get; private set; }

    /// <summary>The name of the last player upload sent.</summary>
    public string? LastBlobUploaded { get; private set; }

    /// <summary>The name of the last single read, or the last name asked for by a batch read.</summary>
    public string? LastBlobDownloaded { get; private set; }

    /// <summary>The game-API path of a file of this application; none for a name <see cref="BlobPath"/> refuses.</summary>
    public static string? MakeBlobPath(string? name) => BlobPath.MakeRawPath(OnlineCore.ApplicationId, name);

    /// <summary>
    /// Reads one file; on 200 the data is the file as downloaded. A name that is not a valid path sends nothing and
    /// finishes with 400 and a logged error.
    /// </summary>
    public IEnumerator GetBlob(string name, OperationResult<Blob>? result)
    {
        result ??= new OperationResult<Blob>();
        DownloadsCount++;
        LastBlobDownloaded = name;
        if (MakeBlobPath(name) is { } path)
        {
            var request = new RequestParams { Method = HttpMethods.Get, Url = ServiceComponent<T>.MakeGameApiUrl(serviceName, path) };
            yield return service.StartCoroutine(service.RunRequest(request, result, null, typeof(Blob), false));
            if (result.Successful)
            {
                result.Data = Blob.Downloaded(name, result.ResponseData ?? []);
            }
        }
        else
        {
            RefuseName(name, result);
        }

        result.Finish();
        track?.Invoke("BlobGet", new Dictionary<string, object?> { ["filename"] = name });
    }

    /// <summary>
    /// Reads the named files in one request; on 200 the data lists the files of the answer in its order. An answer
    /// that is not an envelope of a file pack ends with <see cref="OperationCodes.MalformedAnswer"/> and a logged
    /// error. An empty list sends nothing and leaves the result unfinished unless the storage sends empty batches.
    /// </summary>
    public IEnumerator GetBatch(IEnumerable<string> names, BatchOperationResult<Blob>? result)
    {
        ArgumentNullException.ThrowIfNull(names);
        result ??= new BatchOperationResult<Blob>();
        var list = new NamesList { Context = "", Names = [.. names] };
        if (list.Names.Count == 0 && !sendEmptyBatch)
        {
            yield break;
        }

        if (list.Names.Count > 0)
        {
            LastBlobDownloaded = list.Names[^1];
        }

        var request = new RequestParams { Method = HttpMethods.Post, Url = ServiceComponent<T>.MakeGameApiUrl(serviceName, "/batch"), Body = service.MessagePack.Serialize(list) };
        yield return service.StartCoroutine(service.RunRequest(request, result, typeof(NamesList), typeof(FilePack), false));
        if (result.Successful)
        {
            var codec = service.MessagePack;
            var decoding = MessagePackHelper.StartDecode(result.ResponseData ?? [], bytes => codec.DeserializeResponse<FilePack>(bytes));
            if (!decoding.IsDone)
            {
                yield return decoding;
            }

            try
            {
                var pack = decoding.Take();
                result.Data = [];
                foreach (var (name, content) in pack?.Files ?? [])
                {
                    result.Data.Add(Blob.Downloaded(name, content));
                }

                DownloadsCount += result.Data.Count;
            }
            catch (MessagePack.MessagePackSerializationException e)
            {
                Log.Error("[Online] The answer of {0} cannot be decoded as {1} ({2} bytes): {3}", request.Url, nameof(FilePack), result.ResponseData?.Length ?? 0, e.Message);
                result.Code = OperationCodes.MalformedAnswer;
                result.Data = null;
            }
        }

        result.Finish();
        track?.Invoke("BlobBatch", new Dictionary<string, object?> { ["count"] = list.Names.Count });
    }

    /// <summary>
    /// Uploads a file of the logged-in player: its name must begin with the hub's profile id and "/". Without a
    /// profile id, or with a name outside the player's files or not a valid path, the error is logged, nothing is
    /// sent and the result is not finished. The result is finished with the status; its data stays unset.
    /// </summary>
    public IEnumerator PutPlayerBlob(Blob blob, OperationResult<Blob>? result)
    {
        ArgumentNullException.ThrowIfNull(blob);
        result ??= new OperationResult<Blob>();
        var profileId = OnlineCore.Instance?.ProfileId;
        if (string.IsNullOrEmpty(profileId))
        {
            Log.Error("Can't put blob, no profile ID");
            yield break;
        }

        var name = blob.Name ?? "";
        if (!name.StartsWith(profileId + "/", StringComparison.Ordinal) || MakeBlobPath(name) is not { } path)
        {
            Log.Error("Bad player blob path for {0}: {1}", profileId, name);
            yield break;
        }

        UploadsCount++;
        LastBlobUploaded = name;
        var request = new RequestParams
        {
            Method = HttpMethods.Put,
            Url = ServiceComponent<T>.MakeGameApiUrl(serviceName, path),
            Body = blob.Content ?? [],
            ContentType = blob.ContentType ?? MessagePackHelper.MsgpackContentType,
        };
        yield return service.StartCoroutine(service.RunRequest(request, result, null, null, false));
        result.Finish();
        track?.Invoke("BlobPut", new Dictionary<string, object?> { ["filename"] = name });
    }

    private static void RefuseName<TO>(string name, OperationResult<TO> result)
    {
        Log.Error("[Online] The file name {0} is not a valid storage path", name);
        result.Code = 400;
    }
}
