using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using LocalBackend.Faults;
using LocalBackend.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace LocalBackend.Services;

/// <summary>
/// The development file store's function at "/gcs-rwl-service-prototype": a flat set of named text files (the
/// store's scope "dev-files"), worked by JSON commands posted with an "authorization" header. "lst" answers
/// {"list": [names]}; "get" answers the stored text as the whole body (404 when none); "put" stores "data" under
/// "fname" and "del" removes it, both answering "OK" (404 for a del of no file). Only a request whose header holds the
/// token set with <see cref="Authorize"/> is served (401 otherwise; none is set at start). A body that is not one
/// such command, or a name that is empty, over 512 characters or holds a control character, gets 400.
/// </summary>
public sealed class DevelopmentFileStore : IBackendService
{
    public const string Path = "/gcs-rwl-service-prototype";
    public const string Scope = "dev-files";
    public const string TokenScope = "dev-store-token";
    public const int MaxNameLength = 512;

    /// <summary>Sets the token the function accepts; only its SHA-256 hash is kept.</summary>
    public static void Authorize(BackendStore store, string token)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentException.ThrowIfNullOrEmpty(token);
        store.Put(TokenScope, "token", SHA256.HashData(Encoding.UTF8.GetBytes(token)));
    }

    public void Map(BackendRoutes routes)
    {
        ArgumentNullException.ThrowIfNull(routes);
        routes.Endpoints.MapPost(Path, context => Serve(context, routes.Store));
    }

    private static Task Serve(HttpContext context, BackendStore store)
    {
        var stored = store.Get(TokenScope, "token");
        var sent = Encoding.UTF8.GetBytes(context.Request.Headers.Authorization.ToString());
        if (stored is null || !CryptographicOperations.FixedTimeEquals(stored, SHA256.HashData(sent)))
        {
            return Wire.Error(context, 401, "The authorization is not valid");
        }

        if (!TryRead(RequestLog.BodyOf(context), out var command, out var name, out var data))
        {
            return Wire.Invalid(context, "The body must be a JSON object whose \"cmd\" is \"lst\", \"get\", \"put\" or \"del\", with \"fname\" (1 to 512 characters, no control character) for the last three and \"data\" (text) for \"put\"");
        }

        switch (command)
        {
            case "lst":
                var list = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, IReadOnlyList<string>> { ["list"] = store.Keys(Scope) });
                return Wire.Raw(context, list, Wire.Json);
            case "get":
                return store.Get(Scope, name!) is { } content ? Wire.Raw(context, content, "text/plain; charset=utf-8") : Wire.Error(context, 404, "No such file");
            case "put":
                store.PutText(Scope, name!, data!);
                return Ok(context);
            default:
                return store.Delete(Scope, name!) ? Ok(context) : Wire.Error(context, 404, "No such file");
        }
    }

    private static Task Ok(HttpContext context) => Wire.Raw(context, "OK"u8.ToArray(), "text/plain; charset=utf-8");

    private static bool TryRead(byte[] body, out string? command, out string? name, out string? data)
    {
        command = name = data = null;
        try
        {
            using var document = JsonDocument.Parse(body);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("cmd", out var cmd) || cmd.ValueKind != JsonValueKind.String)
            {
                return false;
            }

            command = cmd.GetString();
            if (command == "lst")
            {
                return true;
            }

            if (command is not ("get" or "put" or "del") || !root.TryGetProperty("fname", out var fname) || fname.ValueKind != JsonValueKind.String)
            {
                return false;
            }

            name = fname.GetString()!;
            if (name.Length is 0 or > MaxNameLength || name.Any(char.IsControl))
            {
                return false;
            }

            if (command != "put")
            {
                return true;
            }

            if (!root.TryGetProperty("data", out var value) || value.ValueKind != JsonValueKind.String)
            {
                return false;
            }

            data = value.GetString();
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
