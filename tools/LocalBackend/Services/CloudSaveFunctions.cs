using MessagePack;
using Microsoft.AspNetCore.Http;

namespace LocalBackend.Services;

/// <summary>
/// Cloud saves, one pack per name for each profile, in the store's scope "cloudsave". Every function needs a valid
/// API token and acts on that token's own profile only (401 without one): "save-write" {"metadata", "content",
/// "filename"} keeps the pack and answers it without its files; "save-metadata" and "save-content" read the pack
/// named in the request and answer the envelope of its metadata or its content: progress 0 and level 0 when the
/// profile has stored none, nil content then. A body that is not a pack, a write without metadata or files, or a
/// name that is not one plain segment of at most 64 characters gets 400.
/// </summary>
public sealed class CloudSaveFunctions : IBackendService
{
    public const string Scope = "cloudsave";
    public const string Write = "save-write";
    public const string Content = "save-content";
    public const string Metadata = "save-metadata";
    public const int MaxNameLength = 64;

    private BackendRoutes? routes;

    public void Map(BackendRoutes routes)
    {
        ArgumentNullException.ThrowIfNull(routes);
        this.routes = routes;
        routes.Function(Write, WriteAsync).RequireToken();
        routes.Function(Content, ContentAsync).RequireToken();
        routes.Function(Metadata, MetadataAsync).RequireToken();
    }

    /// <summary>The pack <paramref name="profileId"/> stored under <paramref name="name"/>; none when it stored none.</summary>
    public static Pack? Stored(Storage.BackendStore store, string profileId, string name = "save")
    {
        ArgumentNullException.ThrowIfNull(store);
        return store.Get(Scope, KeyOf(profileId, name)) is { } bytes ? MessagePackSerializer.Deserialize<Pack>(bytes, Wire.Options) : null;
    }

    private static string KeyOf(string profileId, string name) => profileId + "/" + name;

    private static bool IsPlainName(string? name) =>
        !string.IsNullOrEmpty(name) && name.Length <= MaxNameLength && name is not "." and not ".." &&
        name.IndexOfAny(['/', '\\', ':', '\0']) < 0;

    private Task WriteAsync(HttpContext context)
    {
        if (!TryCaller(context, out var caller, out var pack, out var refusal))
        {
            return refusal;
        }

        if (pack.Metadata is null || pack.Content?.Map is null || pack.Content.Map.Any(file => file.Value is null))
        {
            return Wire.Invalid(context, pack.Metadata is null ? Rule.Must("metadata", "be a map of \"progress\" and \"profileLevel\"") : Rule.Must("content", "be a map of \"files\", each file's name to its bytes"));
        }

        routes!.Store.Put(Scope, KeyOf(caller, pack.Filename!), MessagePackSerializer.Serialize(pack, Wire.Options));
        return Wire.Message(context, new Pack { Metadata = pack.Metadata, Filename = pack.Filename });
    }

    private Task MetadataAsync(HttpContext context)
    {
        if (!TryCaller(context, out var caller, out var request, out var refusal))
        {
            return refusal;
        }

        var stored = Stored(routes!.Store, caller, request.Filename!);
        return Wire.Envelope(context, stored?.Metadata ?? new Meta());
    }

    private Task ContentAsync(HttpContext context)
    {
        if (!TryCaller(context, out var caller, out var request, out var refusal))
        {
            return refusal;
        }

        return Wire.Envelope(context, Stored(routes!.Store, caller, request.Filename!)?.Content);
    }

    // The caller's verified profile and its request; otherwise the refusal to answer.
    private static bool TryCaller(HttpContext context, out string caller, out Pack pack, out Task refusal)
    {
        caller = Caller.Of(context);
        pack = null!;
        refusal = Task.CompletedTask;
        if ((Wire.Problem(context, out Pack read) ?? (IsPlainName(read.Filename) ? null : Rule.Must("filename", "be one plain name of 1 to " + MaxNameLength + " characters, without '/', '\\', ':', or a control character, and not \".\" or \"..\""))) is { } problem)
        {
            refusal = Wire.Invalid(context, problem);
            return false;
        }

        pack = read;
        return true;
    }

    [MessagePackObject]
    public sealed class Meta
    {
        [Key("progress")]
        public long Progress { get; set; }

        [Key("profileLevel")]
        public int ProfileLevel { get; set; }
    }

    [MessagePackObject]
    public sealed class Files
    {
        [Key("files")]
        public Dictionary<string, byte[]>? Map { get; set; }
    }

    [MessagePackObject]
    public sealed class Pack
    {
        [Key("metadata")]
        public Meta? Metadata { get; set; }

        [Key("content")]
        public Files? Content { get; set; }

        [Key("filename")]
        public string? Filename { get; set; } = "save";
    }
}
