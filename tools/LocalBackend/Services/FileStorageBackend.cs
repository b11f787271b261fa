using MessagePack;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace LocalBackend.Services;

/// <summary>
/// A file store of the game API ("/api/file-storage" or "/api/volatile-storage"): GET "/raw/{appId}/{name}" answers
/// the file's bytes (404 when none), PUT "/raw/{appId}/{name}" stores the body with its content type, POST "/batch"
/// {"context","names"} answers the envelope {"context","files"} of the files found. Every route needs a valid API
/// token (401); a player writes only names beginning with its own profile id and "/" (403 otherwise); a name with
/// an empty, "." or ".." segment, a backslash, a colon or a control character, or too long, is refused with 400; a
/// file over <see cref="FileStore.MaxFileBytes"/> with 413; a batch of more than <see cref="MaxBatchNames"/> names
/// with 400. Under "file-storage", names beginning with "user-secrets/" are the user secrets.
/// </summary>
public sealed class FileStorageBackend(string service, UserSecretsBackend? secrets = null) : IBackendService
{
    public const string FileStorage = "file-storage";
    public const string VolatileStorage = "volatile-storage";
    public const int MaxBatchNames = 1000;

    private BackendRoutes? routes;

    public string Service => service;

    /// <summary>Writes an application file (one no player may write), as the game's operators publish them.</summary>
    public static void PutApplicationFile(LocalBackend.Storage.BackendStore store, string service, string app, string name, byte[] content, string contentType = Wire.Msgpack) =>
        FileStore.Put(store, service, app, name, contentType, content);

    public void Map(BackendRoutes routes)
    {
        ArgumentNullException.ThrowIfNull(routes);
        this.routes = routes;
        FileStore.CreateTable(routes.Store);
        var api = routes.Api(service);
        if (secrets is not null)
        {
            // A user secret is a network account's, proven by that network's token rather than the API token.
            api.MapGet("/raw/" + UserSecretsBackend.Prefix + "{**path}", context => secrets.GetAsync(context, routes.Store, UserSecretsBackend.Prefix + BackendRoutes.RouteText(context, "path")));
            api.MapPut("/raw/" + UserSecretsBackend.Prefix + "{**path}", context => secrets.PutAsync(context, routes.Store, UserSecretsBackend.Prefix + BackendRoutes.RouteText(context, "path")));
        }

        api.MapGet("/raw/{**path}", context => GetAsync(context, BackendRoutes.RouteText(context, "path"))).RequireToken();
        api.MapPut("/raw/{**path}", context => PutAsync(context, BackendRoutes.RouteText(context, "path"))).RequireToken();
        api.MapPost("/batch", BatchAsync).RequireToken();
    }

    private Task GetAsync(HttpContext context, string path)
    {
        if (!TrySplit(path, out var app, out var name))
        {
            return Wire.Invalid(context, Rule.Must("{appId}/{name}", FileStore.NameRule));
        }

        return FileStore.Get(routes!.Store, service, app, name) is { } file
            ? Wire.Raw(context, file.Content, file.ContentType)
            : Wire.Error(context, 404, "No such file");
    }

    private Task PutAsync(HttpContext context, string path)
    {
        var caller = Caller.Of(context);
        if (!TrySplit(path, out var app, out var name))
        {
            return Wire.Invalid(context, Rule.Must("{appId}/{name}", FileStore.NameRule));
        }

        if (!name.StartsWith(caller + "/", StringComparison.Ordinal))
        {
            return Wire.Error(context, 403, "A player writes only its own files");
        }

        var body = Faults.RequestLog.BodyOf(context);
        if (body.Length > FileStore.MaxFileBytes)
        {
            return Wire.Error(context, 413, "The file is too large");
        }

        FileStore.Put(routes!.Store, service, app, name, context.Request.ContentType ?? Wire.Msgpack, body);
        return Wire.Raw(context, ReadOnlyMemory<byte>.Empty, Wire.Msgpack);
    }

    private Task BatchAsync(HttpContext context)
    {
        var app = context.Request.Headers["X-VX-AppId"].ToString();
        if (app.Length == 0)
        {
            return Wire.Invalid(context, "The header \"X-VX-AppId\" must name the application");
        }

        if ((Wire.Problem(context, out NamesRequest request) ?? Rule.List("names", request.Names, 0, MaxBatchNames, FileName)) is { } problem)
        {
            return Wire.Invalid(context, problem);
        }

        var names = request.Names!;

        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var name in names)
        {
            if (FileStore.Get(routes!.Store, service, app, name) is { } file)
            {
                files[name] = file.Content;
            }
        }

        return Wire.Envelope(context, new FilesAnswer { Context = request.Context ?? "", Files = files });
    }

    private static string? FileName(string field, string name) => FileStore.IsValidName(name) ? null : Rule.Must(field, FileStore.NameRule);

    // "{appId}/{name}" with a valid application id and name.
    private static bool TrySplit(string path, out string app, out string name)
    {
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        app = slash > 0 ? path[..slash] : "";
        name = slash > 0 ? path[(slash + 1)..] : "";
        return FileStore.IsValidName(app) && !app.Contains('/', StringComparison.Ordinal) && FileStore.IsValidName(name);
    }

    [MessagePackObject]
    public sealed class NamesRequest
    {
        [Key("context")]
        public string? Context { get; set; }

        [Key("names")]
        public List<string>? Names { get; set; }
    }

    [MessagePackObject]
    public sealed class FilesAnswer
    {
        [Key("context")]
        public string? Context { get; set; }

        [Key("files")]
        public Dictionary<string, byte[]>? Files { get; set; }
    }
}
