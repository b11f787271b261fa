using LocalBackend.Storage;
using Microsoft.AspNetCore.Http;

namespace LocalBackend.Services;

/// <summary>
/// User secrets: files of a social-network account rather than of a profile, at
/// "/api/file-storage/raw/user-secrets/{network}/{accountId}/{appId}/{path}". Both reading (GET, 404 when none) and
/// writing (PUT) need "Authorization: {network} {token}" with the account's own token and "X-VX-{network}-id"
/// naming the same account; a missing or wrong token, or another account's id, is refused with 401. Names follow
/// the file store's rules (400), sizes its limit (413).
/// </summary>
public sealed class UserSecretsBackend
{
    public const string Prefix = "user-secrets/";
    public const string StoreName = "user-secrets";

    internal Task GetAsync(HttpContext context, BackendStore store, string path)
    {
        if (!TryAuthorize(context, store, path, out var name, out var refusal))
        {
            return refusal;
        }

        return FileStore.Get(store, StoreName, "", name) is { } file
            ? Wire.Raw(context, file.Content, "application/octet-stream")
            : Wire.Error(context, 404, "No such secret");
    }

    internal Task PutAsync(HttpContext context, BackendStore store, string path)
    {
        if (!TryAuthorize(context, store, path, out var name, out var refusal))
        {
            return refusal;
        }

        var body = Faults.RequestLog.BodyOf(context);
        if (body.Length > FileStore.MaxFileBytes)
        {
            return Wire.Error(context, 413, "The secret is too large");
        }

        FileStore.Put(store, StoreName, "", name, "application/octet-stream", body);
        return Wire.Raw(context, ReadOnlyMemory<byte>.Empty, Wire.Msgpack);
    }

    private static bool TryAuthorize(HttpContext context, BackendStore store, string path, out string name, out Task refusal)
    {
        name = path[Prefix.Length..];
        refusal = Task.CompletedTask;
        var segments = name.Split('/');
        if (!FileStore.IsValidName(name) || segments.Length < 4)
        {
            refusal = Wire.Error(context, 400, "The secret's name is not {network}/{account}/{app}/{path}");
            return false;
        }

        var network = segments[0];
        var account = segments[1];
        var header = context.Request.Headers.Authorization.ToString();
        var token = header.StartsWith(network + " ", StringComparison.Ordinal) ? header[(network.Length + 1)..] : null;
        var claimed = context.Request.Headers["X-VX-" + network + "-id"].ToString();
        if (!string.Equals(claimed, account, StringComparison.Ordinal) || !NetworkAccounts.Verify(store, network, account, token))
        {
            refusal = Wire.Error(context, 401, "The account's own token is required");
            return false;
        }

        return true;
    }
}
