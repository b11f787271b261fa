using System.Collections;
using Framework;
using MessagePack;

namespace Online;

/// <summary>
/// When players were last seen, as files "{profile id}/presence" of the volatile storage on the same scene object:
/// every server time received while a profile id is known is written as the player's presence, and the presence
/// of other players is read in one request. An entry that does not decode fails the read with
/// <see cref="OperationCodes.MalformedAnswer"/> and a logged error.
/// </summary>
public sealed class PresenceService : ServiceComponent<PresenceService>
{
    private ServerTimeFetcher? _timeFetcher;
    private IFileStorage? _storage;

    public override void InitComponent(PresenceService instance)
    {
        base.InitComponent(instance);
        _timeFetcher = GetComponent<ServerTimeFetcher>();
        _storage = GetComponent<VolatileStorage>();
        if (_timeFetcher is null)
        {
            return;
        }

        _timeFetcher.TimeReceived += TimeFetcherOnTimeReceived;
        if (ServiceComponent<ServerTimeFetcher>.Available)
        {
            Log.Trace(_timeFetcher.Clock.CurrentExpectedServerTime is { } now ? "Server time: " + now.ToString("o", System.Globalization.CultureInfo.InvariantCulture) : "Server time unknown");
        }
    }

    /// <summary>Writes the player's presence for a server time received; nothing while no profile id is known.</summary>
    public void TimeFetcherOnTimeReceived(DateTime serverTime)
    {
        if (OnlineCore.Instance?.ProfileId is { Length: > 0 } profileId)
        {
            StartCoroutine(PushPresence(profileId, serverTime, null));
        }
    }

    /// <summary>Writes {name, lastPresence} as "{name}/presence"; an empty name ends at once without finishing the result.</summary>
    public IEnumerator PushPresence(string name, DateTime serverTime, OperationResult<DummyObject>? result)
    {
        result ??= new OperationResult<DummyObject>();
        if (string.IsNullOrEmpty(name))
        {
            yield break;
        }

        var blob = new Blob
        {
            Name = name + "/presence",
            Content = MessagePack.Serialize(new PresenceEntry { Name = name, LastPresence = serverTime }),
            ContentType = MessagePackHelper.MsgpackContentType,
        };
        var upload = new OperationResult<Blob>();
        if (Storage() is { } storage)
        {
            yield return StartCoroutine(storage.PutPlayerBlob(blob, upload));
        }

        result.Finish(upload.Code, null);
    }

    /// <summary>
    /// Reads the presence of <paramref name="names"/> (each asked once) in one request. A missing or empty list sets
    /// the code 400 and finishes nothing.
    /// </summary>
    public IEnumerator GetPresence(List<string>? names, BatchOperationResult<PresenceEntry>? batchResult)
    {
        batchResult ??= new BatchOperationResult<PresenceEntry>();
        if (names is null || names.Count == 0)
        {
            batchResult.Code = 400;
            yield break;
        }

        var read = new BatchOperationResult<Blob>();
        if (Storage() is { } storage)
        {
            yield return StartCoroutine(storage.GetBatch(names.Select(n => n + "/presence").Distinct(StringComparer.Ordinal), read));
        }

        batchResult.Code = read.Code;
        batchResult.Data = null;
        if (read.Successful)
        {
            batchResult.Data = Decode(read.Data!, batchResult);
        }

        batchResult.Finish();
    }

    private List<PresenceEntry>? Decode(List<Blob> blobs, BatchOperationResult<PresenceEntry> result)
    {
        var entries = new List<PresenceEntry>(blobs.Count);
        foreach (var blob in blobs)
        {
            if (blob.Content is null)
            {
                continue;
            }

            PresenceEntry entry;
            try
            {
                entry = MessagePack.Deserialize<PresenceEntry>(blob.Content);
            }
            catch (MessagePackSerializationException e)
            {
                Log.Error("[Online] The presence file {0} cannot be decoded: {1}", blob.Name, e.Message);
                result.Code = OperationCodes.MalformedAnswer;
                return null;
            }

            result.YieldSingle(entry);
            entries.Add(entry);
        }

        return entries;
    }

    private IFileStorage? Storage()
    {
        if (_storage is null || (_storage is VolatileStorage component && IsNull(component)))
        {
            Log.Error("[Online] The presence service has no volatile storage beside it");
            return null;
        }

        return _storage;
    }

    protected override void OnDestroy()
    {
        if (_timeFetcher is not null)
        {
            _timeFetcher.TimeReceived -= TimeFetcherOnTimeReceived;
        }

        base.OnDestroy();
    }
}
