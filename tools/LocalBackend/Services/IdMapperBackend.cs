using LocalBackend.Storage;
using MessagePack;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace LocalBackend.Services;

/// <summary>
/// The id mapper ("/api/idmapper") and the patcher ("/api/patcher"). Every route needs a valid API token (401
/// without). "socialmap-set" {"game_id","social_id"} maps the social id to the caller's own profile (another
/// profile's id gets 403, as does a social id already mapped to another profile: a mapping moves only by its
/// owner) and answers {"count"}: how many social ids map to that profile now. "socialmap-get"
/// {"social_ids"} answers {"map"} of the ids that are mapped. "client" {"version"} answers {"patch"}: the patch
/// stored for that version, "" when none. The pairs and patches live in the store's scope "idmapper".
/// </summary>
public sealed class IdMapperBackend : IBackendService
{
    public const string Scope = "idmapper";
    public const int MaxIds = 1000;

    private readonly Lock gate = new();
    private BackendRoutes? routes;

    /// <summary>Stores the patch the backend assigns to a client version.</summary>
    public static void SetPatch(BackendStore store, string version, string patch)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.PutText(Scope, "patch/" + version, patch);
    }

    public void Map(BackendRoutes routes)
    {
        ArgumentNullException.ThrowIfNull(routes);
        this.routes = routes;
        var idmapper = routes.Api("idmapper").RequireToken();
        idmapper.MapPost("/socialmap-set", SetAsync);
        idmapper.MapPost("/socialmap-get", GetAsync);
        routes.Api("patcher").RequireToken().MapPost("/client", PatchAsync);
    }

    private Task SetAsync(HttpContext context)
    {
        var caller = Caller.Of(context);
        if ((Wire.Problem(context, out SetRequest request) ?? Rule.Text("game_id", request.GameId, int.MaxValue) ?? Rule.Text("social_id", request.SocialId, int.MaxValue)) is { } problem)
        {
            return Wire.Invalid(context, problem);
        }

        if (!string.Equals(request.GameId, caller, StringComparison.Ordinal))
        {
            return Wire.Error(context, 403, "A mapping may name only the caller's own profile");
        }

        int count;
        lock (gate)
        {
            var store = routes!.Store;
            if (store.GetText(Scope, "social/" + request.SocialId) is { } owner && !string.Equals(owner, caller, StringComparison.Ordinal))
            {
                return Wire.Error(context, 403, "The social id is mapped to another profile");
            }

            store.PutText(Scope, "social/" + request.SocialId, caller);
            count = store.Keys(Scope).Count(key => key.StartsWith("social/", StringComparison.Ordinal) && store.GetText(Scope, key) == caller);
        }

        return Wire.Envelope(context, new Dictionary<string, int> { ["count"] = count });
    }

    private Task GetAsync(HttpContext context)
    {
        if ((Wire.Problem(context, out GetRequest request) ?? Rule.List("social_ids", request.Ids, 0, MaxIds, static (field, id) => Rule.Text(field, id, int.MaxValue, min: 0))) is { } problem)
        {
            return Wire.Invalid(context, problem);
        }

        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var id in request.Ids!)
        {
            if (routes!.Store.GetText(Scope, "social/" + id) is { } profile)
            {
                map[id] = profile;
            }
        }

        return Wire.Envelope(context, new Dictionary<string, Dictionary<string, string>> { ["map"] = map });
    }

    private Task PatchAsync(HttpContext context)
    {
        if (!Wire.TryRead<Dictionary<string, string>>(context, out var request) || request is null || !request.TryGetValue("version", out var version) || string.IsNullOrEmpty(version))
        {
            return Wire.Invalid(context, Rule.Must("version", "be text of at least 1 character, in a map of texts"));
        }

        var patch = routes!.Store.GetText(Scope, "patch/" + version) ?? "";
        return Wire.Envelope(context, new Dictionary<string, string> { ["patch"] = patch });
    }

    [MessagePackObject]
    public sealed class SetRequest
    {
        [Key("game_id")]
        public string? GameId { get; set; }

        [Key("social_id")]
        public string? SocialId { get; set; }
    }

    [MessagePackObject]
    public sealed class GetRequest
    {
        [Key("social_ids")]
        public List<string>? Ids { get; set; }
    }
}
