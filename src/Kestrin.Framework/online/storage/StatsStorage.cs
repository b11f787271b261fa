using System.Collections;
using System.Text;
using Framework;
using MessagePack;

namespace Online;

/// <summary>
/// Statistics files of the blob storage on the same scene object: one JSON object per line, each line ended by a
/// line feed. A player writes "{profile id}/stats/{category}"; reads come from the application's "stats/{category}".
/// Empty lines are skipped; a line that is not a record fails the read with
/// <see cref="OperationCodes.MalformedAnswer"/> and a logged error.
/// </summary>
public sealed class StatsStorage : ServiceComponent<StatsStorage>
{
    public const string JsonContentType = "application/json";

    private BlobStorage? _blobStorage;

    public override void InitComponent(StatsStorage instance)
    {
        base.InitComponent(instance);
        _blobStorage = GetComponent<BlobStorage>();
    }

    public IEnumerator PushStats<T>(string category, IEnumerable<T> entries, OperationResult<DummyObject>? result)
    {
        ArgumentNullException.ThrowIfNull(entries);
        result ??= new OperationResult<DummyObject>();
        var text = new StringBuilder();
        foreach (var entry in entries)
        {
            text.Append(MessagePack.SerializeJson(entry)).Append('\n');
        }

        var blob = new Blob { Name = OnlineCore.Instance?.ProfileId + "/stats/" + category, Content = Encoding.UTF8.GetBytes(text.ToString()), ContentType = JsonContentType };
        var upload = new OperationResult<Blob>();
        if (Storage() is { } storage)
        {
            yield return StartCoroutine(storage.PutPlayerBlob(blob, upload));
        }

        result.Finish(upload.Code, null);
    }

    /// <summary>Reads "stats/{category}"; on 200 the data holds its records in line order, each also handed to the item callback.</summary>
    public IEnumerator DownloadStats<T>(string category, BatchOperationResult<T>? batchResult)
    {
        batchResult ??= new BatchOperationResult<T>();
        var read = new OperationResult<Blob>();
        if (Storage() is { } storage)
        {
            yield return StartCoroutine(storage.GetBlob("stats/" + category, read));
        }

        batchResult.Code = read.Code;
        batchResult.Data = null;
        if (read.Successful)
        {
            batchResult.Data = ReadLines<T>(read.Data!, batchResult);
        }

        batchResult.Finish();
    }

    private List<T>? ReadLines<T>(Blob blob, BatchOperationResult<T> result)
    {
        var records = new List<T>();
        var lines = Encoding.UTF8.GetString(blob.Content ?? []).Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length == 0)
            {
                continue;
            }

            T record;
            try
            {
                record = MessagePack.DeserializeJson<T>(lines[i]);
            }
            catch (MessagePackSerializationException e)
            {
                Log.Error("[Online] Line {0} of the statistics file {1} cannot be decoded as {2}: {3}", i + 1, blob.Name, typeof(T).Name, e.Message);
                result.Code = OperationCodes.MalformedAnswer;
                return null;
            }

            result.YieldSingle(record);
            records.Add(record);
        }

        return records;
    }

    private BlobStorage? Storage()
    {
        if (_blobStorage is null || IsNull(_blobStorage))
        {
            Log.Error("[Online] The statistics storage has no blob storage beside it");
            return null;
        }

        return _blobStorage;
    }
}
