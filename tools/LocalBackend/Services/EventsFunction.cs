using System.Globalization;
using System.Text.Json;
using LocalBackend.Faults;
using LocalBackend.Storage;
using Microsoft.AspNetCore.Http;

namespace LocalBackend.Services;

/// <summary>
/// The tracking backend's function "events": a JSON push {"appId", "userId", "events": [{"kind", "creationTime",
/// "properties"}]} is kept in the store's scope "events", one row per event in arrival order; an event without a
/// kind is counted as failed. Answers JSON {"ingestedCount", "failedCount"}; a body that is no push gets 400.
/// </summary>
public sealed class EventsFunction : IBackendService
{
    public const string Name = "events";
    public const string Scope = "events";

    private readonly Lock gate = new();
    private BackendStore? store;

    public void Map(BackendRoutes routes)
    {
        store = routes.Store;
        routes.Function(Name, PushAsync);
    }

    /// <summary>The events kept so far, as JSON objects each with the push's "userId", in arrival order.</summary>
    public static IReadOnlyList<JsonElement> Stored(BackendStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return [.. store.Keys(Scope).Select(key => JsonDocument.Parse(store.GetText(Scope, key)!).RootElement.Clone())];
    }

    private Task PushAsync(HttpContext context)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(RequestLog.BodyOf(context));
        }
        catch (JsonException)
        {
            return Wire.Invalid(context, "The body must be a JSON object with \"events\" (an array)");
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("events", out var events) || events.ValueKind != JsonValueKind.Array)
            {
                return Wire.Invalid(context, Rule.Must("events", "be a JSON array of events, in an object"));
            }

            var userId = root.TryGetProperty("userId", out var user) && user.ValueKind == JsonValueKind.String ? user.GetString() : null;
            long ingested = 0, failed = 0;
            lock (gate)
            {
                var next = store!.Keys(Scope).Count;
                foreach (var ev in events.EnumerateArray())
                {
                    if (ev.ValueKind != JsonValueKind.Object || !ev.TryGetProperty("kind", out var kind) || kind.ValueKind != JsonValueKind.String)
                    {
                        failed++;
                        continue;
                    }

                    var row = JsonSerializer.Serialize(new Dictionary<string, object?>
                    {
                        ["userId"] = userId,
                        ["kind"] = kind.GetString(),
                        ["creationTime"] = ev.TryGetProperty("creationTime", out var time) ? time.Clone() : null,
                        ["properties"] = ev.TryGetProperty("properties", out var properties) ? properties.Clone() : null,
                    });
                    store.PutText(Scope, (next++).ToString("D10", CultureInfo.InvariantCulture), row);
                    ingested++;
                }
            }

            var answer = "{\"ingestedCount\":" + ingested.ToString(CultureInfo.InvariantCulture) + ",\"failedCount\":" + failed.ToString(CultureInfo.InvariantCulture) + "}";
            return Wire.Raw(context, System.Text.Encoding.UTF8.GetBytes(answer), Wire.Json);
        }
    }
}
