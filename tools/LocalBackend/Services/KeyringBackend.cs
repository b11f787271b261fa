using MessagePack;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace LocalBackend.Services;

/// <summary>
/// The keyring ("/api/keyring"): values named by network, owner and key. PUT "/api/keyring" stores an entry and
/// answers it; it needs a valid API token (401), and only the profile the owner's network account is linked to
/// (<see cref="NetworkAccounts.Link"/>, in place of the network's own sign-in) writes that owner's entries (403
/// otherwise), so no player squats another's account and locks its owner out. POST "/query" {"entry","auth"} answers {"keys"} (the
/// entry asked for, or none) only when "auth" proves ownership: its "mode" is the entry's network and its token
/// the owner's token on that network (401 otherwise). A body missing a network, owner or key is refused with 400,
/// a value over <see cref="MaxValueLength"/> characters with 413. Entries live in the store's scope "keyring".
/// </summary>
public sealed class KeyringBackend : IBackendService
{
    public const string Scope = "keyring";
    public const int MaxValueLength = 64 << 10;

    private BackendRoutes? routes;

    public void Map(BackendRoutes routes)
    {
        ArgumentNullException.ThrowIfNull(routes);
        this.routes = routes;
        var keyring = routes.Api("keyring");
        keyring.MapPut("", PutAsync).RequireToken();
        keyring.MapPost("/query", QueryAsync);
    }

    private static string? Complete(string prefix, Entry? entry) =>
        entry is null ? Rule.Must(prefix.TrimEnd('.'), "be a map of \"network\", \"owner\", \"key\" and \"value\"")
        : Rule.Text(prefix + "network", entry.Network, int.MaxValue) ?? Rule.Text(prefix + "owner", entry.Owner, int.MaxValue) ?? Rule.Text(prefix + "key", entry.Key, int.MaxValue);

    private static string KeyOf(Entry entry) => entry.Network + "\n" + entry.Owner + "\n" + entry.Key;

    private Task PutAsync(HttpContext context)
    {
        var caller = Caller.Of(context);
        if ((Wire.Problem(context, out Entry entry) ?? Complete("", entry)) is { } problem)
        {
            return Wire.Invalid(context, problem);
        }

        if (entry.Value?.Length > MaxValueLength)
        {
            return Wire.Error(context, 413, "The value is too long");
        }

        var store = routes!.Store;
        if (!string.Equals(NetworkAccounts.LinkedProfile(store, entry.Network!, entry.Owner!), caller, StringComparison.Ordinal))
        {
            return Wire.Error(context, 403, "Only the profile linked to the owner's network account writes its entries");
        }

        store.Put(Scope, KeyOf(entry), MessagePackSerializer.Serialize(new Stored { Value = entry.Value, Writer = caller }, Wire.Options));

        return Wire.Envelope(context, entry);
    }

    private Task QueryAsync(HttpContext context)
    {
        if ((Wire.Problem(context, out Query query) ?? Complete("entry.", query.Entry) ?? (query.Auth is null ? Rule.Must("auth", "be a map of \"mode\" and \"token\"") : null)) is { } problem)
        {
            return Wire.Invalid(context, problem);
        }

        var entry = query.Entry!;
        if (!string.Equals(query.Auth!.Mode, entry.Network, StringComparison.Ordinal) || !NetworkAccounts.Verify(routes!.Store, entry.Network, entry.Owner, query.Auth.Token))
        {
            return Wire.Error(context, 401, "The owner's own token is required");
        }

        var keys = new List<Entry>();
        if (routes.Store.Get(Scope, KeyOf(entry)) is { } stored)
        {
            keys.Add(new Entry { Network = entry.Network, Owner = entry.Owner, Key = entry.Key, Value = MessagePackSerializer.Deserialize<Stored>(stored, Wire.Options).Value });
        }

        return Wire.Envelope(context, new Dictionary<string, List<Entry>> { ["keys"] = keys });
    }

    [MessagePackObject]
    public sealed class Entry
    {
        [Key("network")]
        public string? Network { get; set; }

        [Key("owner")]
        public string? Owner { get; set; }

        [Key("key")]
        public string? Key { get; set; }

        [Key("value")]
        public string? Value { get; set; }
    }

    [MessagePackObject]
    public sealed class Auth
    {
        [Key("mode")]
        public string? Mode { get; set; }

        [Key("token")]
        public string? Token { get; set; }
    }

    [MessagePackObject]
    public sealed class Query
    {
        [Key("entry")]
        public Entry? Entry { get; set; }

        [Key("auth")]
        public Auth? Auth { get; set; }
    }

    [MessagePackObject]
    public sealed class Stored
    {
        [Key("value")]
        public string? Value { get; set; }

        [Key("writer")]
        public string? Writer { get; set; }
    }
}
