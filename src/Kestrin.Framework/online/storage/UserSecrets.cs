using System.Collections;
using System.Globalization;
using Framework;
using Online.Tracking;

namespace Online;

/// <summary>
/// Files of a social-network account rather than of a profile, on the game-API service "file-storage":
/// "user-secrets/{network}/{account id}/{application id}/{content path}". Every request carries the account's own
/// token ("Authorization: {network} {token}"), its id ("X-VX-{network}-id") and the application's version, which
/// the backend checks; the transport keeps that "Authorization". A network or account id that is empty or holds a
/// "/", or a content path that is not a valid storage path, sends nothing and finishes with 400 and a logged error.
/// Both operations queue their tracking event after finishing the result.
/// </summary>
public sealed class UserSecrets : TrackedService<UserSecrets>
{
    public const string OctetStream = "application/octet-stream";

    public long uploadsCount { get; private set; }

    public long downloadsCount { get; private set; }

    public string? lastBlobUploaded { get; private set; }

    public string? lastBlobDownloaded { get; private set; }

    public MessagePackHelper MessagePackCodec => MessagePack;

    /// <summary>The secret's file name: "user-secrets/{network}/{account id}/{application id}/{content path}".</summary>
    public static string MakeSecretName(string? socialNetwork, string? socialUserId, string? contentPath) =>
        string.Format(CultureInfo.InvariantCulture, "user-secrets/{0}/{1}/{2}/{3}", socialNetwork, socialUserId, OnlineCore.ApplicationId, contentPath);

    public static string? MakeBlobPath(Blob blob) => MakeBlobPath(blob?.Name);

    /// <summary>"/raw/{name}", each segment escaped; none for a name that is not a valid storage path.</summary>
    public static string? MakeBlobPath(string? name) => BlobPath.MakeRawPath(name);

    /// <summary>Reads the secret; on 200 the data is a blob of the answer's bytes. 404: no such secret.</summary>
    public IEnumerator GetSecret(string contentPath, OperationResult<Blob>? result, string socialNetwork, string? socialUserToken, string socialUserId)
    {
        result ??= new OperationResult<Blob>();
        var name = MakeSecretName(socialNetwork, socialUserId, contentPath);
        downloadsCount++;
        lastBlobDownloaded = name;
        if (MakeRequest(HttpMethods.Get, name, socialNetwork, socialUserToken, socialUserId) is { } request)
        {
            yield return StartCoroutine(RunRequest(request, result, null, typeof(Blob), false));
            if (result.Successful)
            {
                result.Data = Blob.Downloaded(name, result.ResponseData ?? []);
            }
        }
        else
        {
            Refuse(name, result);
        }

        result.Finish();
        QueueEvent(MakeEvent("UserSecretGet", new Dictionary<string, object?> { ["filename"] = name }));
    }

    /// <summary>Writes <paramref name="Content"/> as the secret, as "application/octet-stream"; the result gets the status only.</summary>
    public IEnumerator PutPlayerSecret(string contentPath, byte[] Content, OperationResult<Blob>? result, string socialNetwork, string? socialUserToken, string socialUserId)
    {
        result ??= new OperationResult<Blob>();
        var name = MakeSecretName(socialNetwork, socialUserId, contentPath);
        uploadsCount++;
        lastBlobUploaded = name;
        if (MakeRequest(HttpMethods.Put, name, socialNetwork, socialUserToken, socialUserId) is { } request)
        {
            request.Body = Content ?? [];
            request.ContentType = OctetStream;
            yield return StartCoroutine(RunRequest(request, result, null, null, false));
        }
        else
        {
            Refuse(name, result);
        }

        result.Finish();
        QueueEvent(MakeEvent("UserSecretsPut", new Dictionary<string, object?> { ["filename"] = name }));
    }

    private static RequestParams? MakeRequest(string method, string name, string? network, string? token, string? userId)
    {
        if (string.IsNullOrEmpty(network) || string.IsNullOrEmpty(userId) || network.Contains('/', StringComparison.Ordinal) || userId.Contains('/', StringComparison.Ordinal) || MakeBlobPath(name) is not { } path)
        {
            return null;
        }

        return new RequestParams
        {
            Method = method,
            Url = MakeGameApiUrl(BlobStorage.ServiceName, path),
            Headers = new Dictionary<string, string>
            {
                ["Authorization"] = network + " " + token,
                ["X-VX-" + network + "-id"] = userId,
                ["X-VX-Version"] = AppVersion.VersionName,
            },
        };
    }

    private static void Refuse(string name, OperationResult<Blob> result)
    {
        Log.Error("[Online] The secret {0} is not a valid storage path", name);
        result.Code = 400;
    }
}
