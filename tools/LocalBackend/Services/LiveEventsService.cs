/*
 * Keeps live events in SQLite and answers those running at the server's current time. Map must run
 * first: it creates the table that Add and ActiveAsync use and keeps the store and clock for
 * requests. Both methods convert times through Millis, so stored bounds and the current time
 * compare as plain integers.
 */
using LocalBackend.Hosting;
using LocalBackend.Storage;
using MessagePack;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace LocalBackend.Services;

/// <summary>A live event as the backend answers it; times in milliseconds since 1970, none for an open end.</summary>
[MessagePackObject]
public sealed class LiveEvent
{
    [Key("name")]
    public string? Name { get; set; }

    [Key("appId")]
    public string? AppId { get; set; }

    [Key("category")]
    public string? Category { get; set; }

    [Key("startTime")]
    public long? StartTime { get; set; }

    [Key("endTime")]
    public long? EndTime { get; set; }

    [Key("metadata")]
    public byte[]? Metadata { get; set; }
}

[MessagePackObject]
public sealed class LiveEventsPack
{
    [Key("events")]
    public List<LiveEvent>? Events { get; set; }

    /// <summary>
    /// The same instant the events were filtered by, so a client can work out the time left without
    /// trusting its own clock.
    /// </summary>
    [Key("currentTime")]
    public long CurrentTime { get; set; }
}

/// <summary>
/// The game-API service "events": GET "/active" answers the events of the caller's application (its
/// "X-VX-AppId" header; 400 without one) that have started and not ended on the server's clock, by start time,
/// with that time. Events live in the store's table "live_events"; tests add them with <see cref="Add"/>.
/// </summary>
public sealed class LiveEventsService : IBackendService
{
    private BackendStore? store;
    private ServerClock? clock;

    public void Map(BackendRoutes routes)
    {
        store = routes.Store;
        clock = routes.Clock;
        store.Run(static connection =>
        {
            using var command = connection.CreateCommand();
            // One command runs both statements; IF NOT EXISTS keeps the events of an existing
            // database.
            command.CommandText = "CREATE TABLE IF NOT EXISTS live_events (app_id TEXT NOT NULL, name TEXT NOT NULL, category TEXT NOT NULL, start_ms INTEGER NOT NULL, end_ms INTEGER, metadata BLOB); "
                + "CREATE INDEX IF NOT EXISTS live_events_by_start ON live_events (app_id, start_ms)";
            return command.ExecuteNonQuery();
        });
        routes.Api("events").MapGet("/active", ActiveAsync);
    }

    /// <summary>Stores an event; an event without an end stays active once started.</summary>
    public static void Add(BackendStore store, string appId, string name, string category, DateTime start, DateTime? end, byte[]? metadata = null)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.Run(connection =>
        {
            using var command = connection.CreateCommand();
            command.CommandText = "INSERT INTO live_events (app_id, name, category, start_ms, end_ms, metadata) VALUES ($app, $name, $category, $start, $end, $metadata)";
            command.Parameters.AddWithValue("$app", appId);
            command.Parameters.AddWithValue("$name", name);
            command.Parameters.AddWithValue("$category", category);
            command.Parameters.AddWithValue("$start", Millis(start));
            // A null end is stored as NULL, which the query reads as open. The order of start and
            // end is not checked; an event ending at or before its start never matches.
            command.Parameters.AddWithValue("$end", end is { } e ? Millis(e) : DBNull.Value);
            command.Parameters.AddWithValue("$metadata", (object?)metadata ?? DBNull.Value);
            return command.ExecuteNonQuery();
        });
    }

    /// <summary>
    /// SpecifyKind relabels the time as UTC without shifting it, so 12:00 counts as 12:00 UTC
    /// whatever its kind. Without it, DateTimeOffset would apply the machine's offset to local and
    /// unspecified times.
    /// </summary>
    private static long Millis(DateTime time) => new DateTimeOffset(DateTime.SpecifyKind(time, DateTimeKind.Utc)).ToUnixTimeMilliseconds();

    private Task ActiveAsync(HttpContext context)
    {
        // A missing header reads as "", so one length test covers both missing and empty.
        var appId = context.Request.Headers["X-VX-AppId"].ToString();
        if (appId.Length == 0)
        {
            return Wire.Invalid(context, "The header \"X-VX-AppId\" must name the application");
        }

        // Read once, so the filter and the reported time cannot disagree.
        var now = Millis(clock!.UtcNow);
        var events = store!.Run(connection =>
        {
            using var command = connection.CreateCommand();
            // The start is inclusive and the end exclusive: an event from 1000 to 2000 is active
            // at 1000 and 1999 but not at 2000. The name settles the order of events with the same
            // start.
            command.CommandText = "SELECT name, category, start_ms, end_ms, metadata FROM live_events WHERE app_id = $app AND start_ms <= $now AND (end_ms IS NULL OR end_ms > $now) ORDER BY start_ms, name";
            command.Parameters.AddWithValue("$app", appId);
            command.Parameters.AddWithValue("$now", now);
            using var reader = command.ExecuteReader();
            var found = new List<LiveEvent>();
            while (reader.Read())
            {
                // Columns are read by position, so this must change together with the SELECT list;
                // AppId comes from the header, as the query matched it.
                found.Add(new LiveEvent
                {
                    Name = reader.GetString(0),
                    AppId = appId,
                    Category = reader.GetString(1),
                    StartTime = reader.GetInt64(2),
                    EndTime = reader.IsDBNull(3) ? null : reader.GetInt64(3),
                    Metadata = reader.IsDBNull(4) ? null : (byte[])reader[4],
                });
            }

            return found;
        });
        return Wire.Envelope(context, new LiveEventsPack { Events = events, CurrentTime = now });
    }
}
