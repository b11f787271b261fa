using LocalBackend.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace LocalBackend.Services;

/// <summary>
/// The large-file host's stand-in: GET "/static/{name}" answers a published file's bytes (404 when none, 400 for a
/// name the file store refuses). No token is asked: these files are public. A client reaches it with the large-file
/// host set to "127.0.0.1:{port}/static".
/// </summary>
public sealed class StaticFilesBackend : IBackendService
{
    public const string StoreName = "static";
    public const string PathPrefix = "/static";

    private BackendStore? store;

    /// <summary>Publishes a static file.</summary>
    public static void Publish(BackendStore store, string name, byte[] content) => FileStore.Put(store, StoreName, "", name, "application/octet-stream", content);

    public void Map(BackendRoutes routes)
    {
        ArgumentNullException.ThrowIfNull(routes);
        store = routes.Store;
        FileStore.CreateTable(store);
        routes.Endpoints.MapGet(PathPrefix + "/{**name}", context => GetAsync(context, BackendRoutes.RouteText(context, "name")));
    }

    private Task GetAsync(HttpContext context, string name)
    {
        if (!FileStore.IsValidName(name))
        {
            return Wire.Invalid(context, Rule.Must("{name}", FileStore.NameRule));
        }

        return FileStore.Get(store!, StoreName, "", name) is { } file
            ? Wire.Raw(context, file.Content, file.ContentType)
            : Wire.Error(context, 404, "No such file");
    }
}
