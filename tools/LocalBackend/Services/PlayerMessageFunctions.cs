/*
 * Serves two JSON endpoints, a blocked-word check and a push-notification recorder, over the
 * shared backend store. Map runs first: it keeps the routes object that both handlers use for the
 * store (and the push handler for the clock), creates the notification table and registers the
 * handlers. Each handler parses the body with ReadObject and pulls bounded strings out with Text,
 * answering 400 before it touches the store. The word check only reads the store, while a push
 * adds one row, which Pushed later reads back.
 */
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using LocalBackend.Faults;
using LocalBackend.Storage;
using Microsoft.AspNetCore.Http;

namespace LocalBackend.Services;

/// <summary>
/// Two JSON cloud functions about what players say to each other. "gqx-blacklisted-words" {"text"} answers
/// {"text", "readableText" (the text in lower case), "blacklisted", "wordsFound": [{"value", "index"}],
/// "expressionsFound": []}, the words found being the blocked words of the text filter (<see cref="TextFilterService.Block"/>)
/// with their place in the readable text. "pushnot" {"appId", "tag", "contents": {language: text}, "profileId"}
/// needs a valid API token (401) and the caller's own application (403), and keeps the notification with its sender
/// in the table "push_notifications"; it answers {}. A body that is not such JSON, an empty or over-long id or tag,
/// or a text over its limit gets 400.
/// </summary>
public sealed partial class PlayerMessageFunctions : IBackendService
{
    public const string ProfanityFunction = "gqx-blacklisted-words";
    public const string PushFunction = "pushnot";
    public const int MaxTextLength = 2000;
    public const int MaxIdLength = 128;
    public const int MaxMessageLength = 1024;
    public const int MaxLanguages = 32;

    /// <summary>
    /// Null until Map has run; both handlers dereference it without a check.
    /// </summary>
    private BackendRoutes? routes;

    public void Map(BackendRoutes routes)
    {
        ArgumentNullException.ThrowIfNull(routes);
        this.routes = routes;
        // Pushed and the insert in PushAsync both name this table, so Map must have run against a
        // store before either is used on it.
        routes.Store.Run(static connection =>
        {
            using var command = connection.CreateCommand();
            command.CommandText = "CREATE TABLE IF NOT EXISTS push_notifications (app_id TEXT NOT NULL, sender TEXT NOT NULL, profile_id TEXT NOT NULL, tag TEXT NOT NULL, contents TEXT NOT NULL, sent_ms INTEGER NOT NULL)";
            return command.ExecuteNonQuery();
        });
        routes.Function(ProfanityFunction, CheckAsync);
        routes.Function(PushFunction, PushAsync).RequireToken();
    }

    /// <summary>The notifications kept so far, oldest first: sender, player notified, tag and the contents as JSON.</summary>
    public static IReadOnlyList<(string Sender, string ProfileId, string Tag, string Contents)> Pushed(BackendStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return store.Run(connection =>
        {
            using var command = connection.CreateCommand();
            // The table declares no integer primary key, so SQLite's implicit rowid gives
            // insertion order, even for rows that share the same sent_ms.
            command.CommandText = "SELECT sender, profile_id, tag, contents FROM push_notifications ORDER BY rowid";
            using var reader = command.ExecuteReader();
            var pushed = new List<(string, string, string, string)>();
            while (reader.Read())
            {
                pushed.Add((reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3)));
            }

            return pushed;
        });
    }

    /// <summary>
    /// A word is an unbroken run of letters, so digits, spaces and punctuation split it: "don't"
    /// yields "don" and "t". A blocked entry containing any non-letter therefore cannot match.
    /// </summary>
    [GeneratedRegex(@"\p{L}+")]
    private static partial Regex Word();

    private static JsonElement? ReadObject(HttpContext context)
    {
        try
        {
            using var document = JsonDocument.Parse(RequestLog.BodyOf(context));
            // The clone outlives the document, whose buffers are released when the using scope
            // ends.
            return document.RootElement.ValueKind == JsonValueKind.Object ? document.RootElement.Clone() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Null stands for missing, not a string, or too long alike; an empty string is returned as it
    /// is. The body must be an object, since TryGetProperty throws on other kinds, and ReadObject
    /// ensures that.
    /// </summary>
    private static string? Text(JsonElement body, string name, int maxLength) =>
        body.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String && value.GetString() is { } text && text.Length <= maxLength ? text : null;

    private Task CheckAsync(HttpContext context)
    {
        if (ReadObject(context) is not { } body || Text(body, "text", MaxTextLength) is not { } text)
        {
            return Wire.Invalid(context, Rule.Must("text", "be a JSON text of at most " + MaxTextLength + " characters, in an object"));
        }

        // Read on every request, so a changed list applies to the next check. The comparison is
        // ordinal against lower-cased text, so only keys stored in lower case can match.
        var blocked = routes!.Store.Keys(TextFilterService.Scope).ToHashSet(StringComparer.Ordinal);
        var readable = text.ToLowerInvariant();
        // Repeated words are listed once per occurrence. With "bar" blocked, "Foo bar BAR" gives
        // indexes 4 and 8, counted in UTF-16 units.
        var found = Word().Matches(readable).Where(m => blocked.Contains(m.Value)).Select(m => new { value = m.Value, index = m.Index }).ToList();
        var answer = new { text, readableText = readable, blacklisted = found.Count > 0, wordsFound = found, expressionsFound = Array.Empty<object>() };
        return Wire.Raw(context, JsonSerializer.SerializeToUtf8Bytes(answer), Wire.Json);
    }

    private Task PushAsync(HttpContext context)
    {
        var sender = Caller.Of(context);
        if (ReadObject(context) is not { } body)
        {
            return Wire.Invalid(context, "The body must be a JSON object of \"appId\", \"tag\", \"contents\" and \"profileId\"");
        }

        var appId = Text(body, "appId", MaxIdLength);
        var profileId = Text(body, "profileId", MaxIdLength);
        var tag = Text(body, "tag", MaxIdLength);
        // The first broken rule wins. An over-long value is already null here, so it fails as an
        // absent one does; a tag may be empty but not absent. Passing this chain is what makes the
        // values and "contents" usable in the insert below.
        if ((Rule.Text("appId", appId, MaxIdLength) ?? Rule.Text("profileId", profileId, MaxIdLength) ?? Rule.Text("tag", tag, MaxIdLength, min: 0)
            ?? (ValidContents(body) ? null : Rule.Must("contents", "be an object of 1 to " + MaxLanguages + " languages (1 to 16 characters each), each a text of at most " + MaxMessageLength + " characters"))) is { } problem)
        {
            return Wire.Invalid(context, problem);
        }

        // An absent header reads as an empty string, which cannot equal an appId of at least one
        // character, so it is refused too.
        if (!string.Equals(appId, context.Request.Headers["X-VX-AppId"].ToString(), StringComparison.Ordinal))
        {
            return Wire.Error(context, 403, "A notification may be sent only within the caller's own application");
        }

        var now = new DateTimeOffset(routes!.Clock.UtcNow).ToUnixTimeMilliseconds();
        routes.Store.Run(connection =>
        {
            using var command = connection.CreateCommand();
            command.CommandText = "INSERT INTO push_notifications (app_id, sender, profile_id, tag, contents, sent_ms) VALUES ($app, $sender, $profile, $tag, $contents, $now)";
            command.Parameters.AddWithValue("$app", appId);
            command.Parameters.AddWithValue("$sender", sender);
            command.Parameters.AddWithValue("$profile", profileId);
            command.Parameters.AddWithValue("$tag", tag);
            // Stored as the JSON text the sender wrote, spacing included.
            command.Parameters.AddWithValue("$contents", body.GetProperty("contents").GetRawText());
            command.Parameters.AddWithValue("$now", now);
            return command.ExecuteNonQuery();
        });
        return Wire.Raw(context, "{}"u8.ToArray(), Wire.Json);
    }

    // One to 32 languages, each a text of at most 1024 characters.
    private static bool ValidContents(JsonElement body)
    {
        if (!body.TryGetProperty("contents", out var contents) || contents.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        var count = 0;
        foreach (var language in contents.EnumerateObject())
        {
            // Counting before comparing lets the 32nd language through and stops at the 33rd. A
            // repeated language name counts each time, and an empty text is accepted.
            if (++count > MaxLanguages || language.Name.Length is 0 or > 16 || language.Value.ValueKind != JsonValueKind.String || language.Value.GetString()!.Length > MaxMessageLength)
            {
                return false;
            }
        }

        // An empty object never enters the loop and is refused here.
        return count > 0;
    }
}
