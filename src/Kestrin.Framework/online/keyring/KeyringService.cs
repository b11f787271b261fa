using System.Collections;
using Framework;
using MessagePack;

namespace Online;

/// <summary>
/// Named values owned by an account on a network, on the game-API service "keyring": written with the backend's
/// own authorisation, read back by proving ownership with the network's token. An entry without an owner, a key or
/// a network sends nothing and leaves the result unfinished. An answer that does not decode fails the operation
/// with <see cref="OperationCodes.MalformedAnswer"/> and a logged error.
/// </summary>
public sealed class KeyringService : ServiceComponent<KeyringService>
{
    public const string ServiceName = "keyring";
    public const string AccountKey = "account";

    /// <summary>POSTs {"entry","auth"} to "/query"; on 200 the data is the first entry of the answer, none when it holds none.</summary>
    public IEnumerator GetKey(KeyringAuth auth, KeyringEntry entry, OperationResult<KeyringEntry>? result)
    {
        result ??= new OperationResult<KeyringEntry>();
        if (entry is null || auth is null || string.IsNullOrEmpty(entry.Owner) || string.IsNullOrEmpty(entry.Key) || string.IsNullOrEmpty(auth.Network))
        {
            yield break;
        }

        var request = new RequestParams { Method = HttpMethods.Post, Url = MakeGameApiUrl(ServiceName, "/query"), Body = MessagePack.Serialize(new KeyringOperation { Entry = entry, Auth = auth }) };
        yield return StartCoroutine(RunRequest(request, result, typeof(KeyringOperation), typeof(KeyringPack), false));
        if (result.Successful)
        {
            var decoding = StartDecode<KeyringPack>(result);
            if (!decoding.IsDone)
            {
                yield return decoding;
            }

            if (Take(request.Url!, result, decoding) is var (decoded, pack) && decoded)
            {
                result.Data = pack?.Keys is [var first, ..] ? first : null;
            }
        }

        result.Finish();
    }

    /// <summary>PUTs the entry to the service itself (no path); on 200 the data is the entry the backend stored.</summary>
    public IEnumerator PutKey(KeyringEntry entry, OperationResult<KeyringEntry>? result)
    {
        result ??= new OperationResult<KeyringEntry>();
        if (entry is null || string.IsNullOrEmpty(entry.Owner) || string.IsNullOrEmpty(entry.Key) || string.IsNullOrEmpty(entry.Network))
        {
            yield break;
        }

        var request = new RequestParams { Method = HttpMethods.Put, Url = MakeGameApiUrl(ServiceName, ""), Body = MessagePack.Serialize(entry) };
        yield return StartCoroutine(RunRequest(request, result, typeof(KeyringEntry), typeof(KeyringEntry), false));
        if (result.Successful)
        {
            var decoding = StartDecode<KeyringEntry>(result);
            if (!decoding.IsDone)
            {
                yield return decoding;
            }

            if (Take(request.Url!, result, decoding) is var (decoded, stored) && decoded)
            {
                result.Data = stored;
            }
        }

        result.Finish();
    }

    /// <summary>
    /// Reads the account's entry "account" and finishes the result with its status; on 200 the data is the identity
    /// bundle the entry's value holds as JSON ({"profileId","accountToken"}), none when there is no entry. An empty
    /// account id or token sends nothing and leaves the result unfinished.
    /// </summary>
    public IEnumerator LoadThirdPartyKey(string network, string fbid, string token, OperationResult<IdentityBundle>? result)
    {
        result ??= new OperationResult<IdentityBundle>();
        if (string.IsNullOrEmpty(fbid) || string.IsNullOrEmpty(token))
        {
            yield break;
        }

        var read = new OperationResult<KeyringEntry>();
        yield return StartCoroutine(GetKey(new KeyringAuth { Network = network, Token = token }, new KeyringEntry { Network = network, Owner = fbid, Key = AccountKey }, read));
        result.Code = read.Code;
        result.Data = null;
        if (read.Successful && read.Data?.Value is { } value)
        {
            try
            {
                result.Data = MessagePack.DeserializeJson<IdentityBundle>(value);
            }
            catch (MessagePackSerializationException e)
            {
                Log.Error("[Online] The keyring's account entry of {0} on {1} is not an identity: {2}", fbid, network, e.Message);
                result.Code = OperationCodes.MalformedAnswer;
            }
        }

        result.Finish();
    }

    // A long answer is decoded on a worker while the routine waits; it is taken on the main thread.
    private WorkerStep<T?> StartDecode<T>(OperationResult<KeyringEntry> result)
    {
        var codec = MessagePack;
        return MessagePackHelper.StartDecode(result.ResponseData ?? [], bytes => codec.DeserializeResponse<T>(bytes));
    }

    private static (bool Decoded, T? Data) Take<T>(string url, OperationResult<KeyringEntry> result, WorkerStep<T?> decoding)
    {
        var answer = result.ResponseData ?? [];
        try
        {
            return (true, decoding.Take());
        }
        catch (MessagePackSerializationException e)
        {
            Log.Error("[Online] The answer of {0} cannot be decoded as {1} ({2} bytes): {3}", url, typeof(T).Name, answer.Length, e.Message);
            result.Code = OperationCodes.MalformedAnswer;
            result.Data = null;
            return (false, default);
        }
    }
}
