using System.Collections;
using System.Globalization;
using Framework;
using MessagePack;

namespace Online;

/// <summary>
/// MessagePack objects per player, kept as files "{profile id}/obj/{name}" of the blob storage on the same scene
/// object. Each operation runs its file operation with a result of its own and copies the status; a stored file
/// that does not decode as the asked type fails the read with <see cref="OperationCodes.MalformedAnswer"/> and a
/// logged error.
/// </summary>
public sealed class ObjectStorage : ServiceComponent<ObjectStorage>
{
    private BlobStorage? _blobStorage;

    public static string MakePath(string? profileId, string? name) => string.Format(CultureInfo.InvariantCulture, "{0}/obj/{1}", profileId, name);

    public override void InitComponent(ObjectStorage instance)
    {
        base.InitComponent(instance);
        _blobStorage = GetComponent<BlobStorage>();
    }

    /// <summary>Writes <paramref name="obj"/> under the logged-in player's profile id; a null object is logged and finishes nothing.</summary>
    public IEnumerator PutPlayerObject<T>(string name, T? obj, OperationResult<T>? result)
        where T : class
    {
        result ??= new OperationResult<T>();
        if (obj is null)
        {
            Log.Error("[Online] Can't save null object");
            yield break;
        }

        var blob = new Blob { Name = MakePath(OnlineCore.Instance?.ProfileId, name), Content = MessagePack.Serialize(obj), ContentType = MessagePackHelper.MsgpackContentType };
        var upload = new OperationResult<Blob>();
        if (Storage() is { } storage)
        {
            yield return StartCoroutine(storage.PutPlayerBlob(blob, upload));
        }

        result.Finish(upload.Code, null);
    }

    /// <summary>Reads the object <paramref name="name"/> of <paramref name="profileId"/>; on 200 the data is the decoded object.</summary>
    public IEnumerator GetPlayerObject<T>(string profileId, string name, OperationResult<T> result)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(result);
        var read = new OperationResult<Blob>();
        if (Storage() is { } storage)
        {
            yield return StartCoroutine(storage.GetBlob(MakePath(profileId, name), read));
        }

        result.Code = read.Code;
        result.Data = null;
        if (read.Successful)
        {
            var decoding = StartDecode<T>(read.Data!);
            if (!decoding.IsDone)
            {
                yield return decoding;
            }

            if (TryTake(read.Data!, decoding, out var obj))
            {
                result.Data = obj;
            }
            else
            {
                result.Code = OperationCodes.MalformedAnswer;
            }
        }

        result.Finish();
    }

    /// <summary>Reads the objects of <paramref name="keys"/> in one request; the data lists them in the order the files came back, files without content left out.</summary>
    public IEnumerator GetBatch<T>(IEnumerable<PlayerObjectKey> keys, BatchOperationResult<T>? result)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(keys);
        result ??= new BatchOperationResult<T>();
        var read = new BatchOperationResult<Blob>();
        if (Storage() is { } storage)
        {
            yield return StartCoroutine(storage.GetBatch(keys.Select(k => MakePath(k.ProfileId, k.Name)), read));
        }

        result.Code = read.Code;
        result.Data = null;
        if (read.Successful)
        {
            var objects = new List<T>(read.Data!.Count);
            foreach (var blob in read.Data)
            {
                if (blob.Content is null)
                {
                    continue;
                }

                var decoding = StartDecode<T>(blob);
                if (!decoding.IsDone)
                {
                    yield return decoding;
                }

                if (!TryTake(blob, decoding, out var obj))
                {
                    result.Code = OperationCodes.MalformedAnswer;
                    break;
                }

                objects.Add(obj!);
            }

            result.Data = result.Successful ? objects : null;
        }

        result.Finish();
    }

    private BlobStorage? Storage()
    {
        if (_blobStorage is null || IsNull(_blobStorage))
        {
            Log.Error("[Online] The object storage has no blob storage beside it");
            return null;
        }

        return _blobStorage;
    }

    // A long object is decoded on a worker while the routine waits; it is taken on the main thread.
    private WorkerStep<T> StartDecode<T>(Blob blob)
    {
        var codec = MessagePack;
        return MessagePackHelper.StartDecode(blob.Content ?? [], bytes => codec.Deserialize<T>(bytes));
    }

    private static bool TryTake<T>(Blob blob, WorkerStep<T> decoding, out T? value)
        where T : class
    {
        try
        {
            value = decoding.Take();
            return true;
        }
        catch (MessagePackSerializationException e)
        {
            Log.Error("[Online] The stored object {0} cannot be decoded as {1}: {2}", blob.Name, typeof(T).Name, e.Message);
            value = null;
            return false;
        }
    }
}
