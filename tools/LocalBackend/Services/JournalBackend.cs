/*
 * Keeps journals in one SQLite table and serves them over HTTP. Map has to run first: it keeps the
 * routes, whose store and clock the handlers use, and creates the table. Each handler chains its
 * checks with ??, so the first problem found is answered and the later checks do not run. Row
 * reads go through Select, which joins a condition to a fixed column list and leaves the values to
 * bound parameters. The two limited reads fetch one row more than they may answer, and that extra
 * row shows whether more exist.
 */
using System.Globalization;
using System.Text;
using LocalBackend.Faults;
using LocalBackend.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;

namespace LocalBackend.Services;

/// <summary>
/// The game-API service "journal": append-only journals in the store's table "journal_entries" (index on journal
/// and time). "/add" (valid API token required, 401 without) stores an entry with a new id (and the server's time when it has none) and answers it.
/// "/query" and "/count" read a window of one journal: entries at or after "start" and before "end" (a missing
/// bound is open), of the given kind when one is given, oldest or newest first by "ascending", at most
/// <see cref="MaxEntries"/> with "complete" false when more are there. "/querybatch" reads several journals
/// older (newest first) or newer (oldest first) than "refTime" (the server's time when none). "/entries" answers
/// the entries of the ids asked for, in that order. Wrong types, empty or over-long names, too large payloads,
/// a window whose end is before its start and limits out of range are refused with 400.
/// </summary>
public sealed class JournalBackend : IBackendService
{
    /// <summary>
    /// Limits kinds and the entry ids sent to "/entries" as well as journal ids.
    /// </summary>
    public const int MaxNameLength = 128;
    public const int MaxPayloadBytes = 16 * 1024;
    public const int MaxEntries = 500;
    /// <summary>
    /// Each journal id becomes one SQL parameter, so this also bounds the size of the batch
    /// statement.
    /// </summary>
    public const int MaxJournals = 100;
    public const int MaxIds = 1000;

    /// <summary>
    /// The order matters twice: Select reads these columns by position, 0 to 4, and the insert
    /// lists its values in the same order.
    /// </summary>
    private const string Columns = "entry_id, journal_id, kind, time_ms, payload";

    // The window of one journal: from its start (included) to its end (left out), so consecutive windows never share an entry.
    private const string WindowFilter = " WHERE journal_id = $journal AND ($kind IS NULL OR kind = $kind) AND ($start IS NULL OR time_ms >= $start) AND ($end IS NULL OR time_ms < $end)";

    /// <summary>
    /// Null until Map runs, which is why the handlers use it with "!".
    /// </summary>
    private BackendRoutes? routes;

    public void Map(BackendRoutes routes)
    {
        ArgumentNullException.ThrowIfNull(routes);
        this.routes = routes;
        // Safe to repeat on an existing database, whose rows stay. seq grows with each insert and
        // settles the order of entries with the same time; the index ends with it so that one
        // journal can be read in answer order. UNIQUE on entry_id also gives the lookup by id an
        // index.
        routes.Store.Define(
            "CREATE TABLE IF NOT EXISTS journal_entries (seq INTEGER PRIMARY KEY AUTOINCREMENT, entry_id TEXT NOT NULL UNIQUE, journal_id TEXT NOT NULL, kind TEXT NOT NULL, time_ms INTEGER NOT NULL, payload BLOB); "
            + "CREATE INDEX IF NOT EXISTS journal_by_time ON journal_entries (journal_id, time_ms, seq)");
        var api = routes.Api("journal");
        api.MapPost("/add", AddAsync).RequireToken();
        api.MapPost("/query", QueryAsync);
        api.MapPost("/count", CountAsync);
        api.MapPost("/querybatch", BatchAsync);
        api.MapPost("/entries", EntriesAsync);
    }

    private static string? Name(string field, string? text) => Rule.Text(field, text, MaxNameLength);

    /// <summary>
    /// A kind used as a filter may be missing or empty, and both mean every kind, because the
    /// binding code turns them into NULL. An entry being added has its kind checked by Name
    /// instead.
    /// </summary>
    private static string? Kind(string? kind) => Rule.Text("kind", kind, MaxNameLength, required: false, min: 0);

    /// <summary>
    /// Comparing with a missing bound gives false, so open windows pass. Equal bounds pass too and
    /// select nothing: start 5 and end 5 asks for times at or after 5 and before 5.
    /// </summary>
    private static string? Window(JournalQueryRecord query) =>
        Name("journalId", query.JournalId) ?? Kind(query.Kind) ?? (query.Start > query.End ? Rule.Must("end", "not be before \"start\"") : null);

    /// <summary>
    /// Taken from the backend's clock, the one that also decides token expiry, and not from the
    /// system clock directly.
    /// </summary>
    private long Now => new DateTimeOffset(routes!.Clock.UtcNow).ToUnixTimeMilliseconds();

    private Task AddAsync(HttpContext context)
    {
        if ((Wire.Problem(context, out JournalEntryRecord entry) ?? Name("journalId", entry.JournalId) ?? Name("kind", entry.Kind)
            ?? Rule.Binary(context, "payload") ?? Rule.Bytes("payload", entry.Payload, MaxPayloadBytes)) is { } problem)
        {
            return Wire.Invalid(context, problem);
        }

        // Replaces any id the client sent, so sending the same entry twice stores two entries.
        entry.EntryId = Guid.NewGuid().ToString("N");
        // A time sent by the client is kept, so the order by time can differ from the order of
        // insertion.
        entry.Time ??= Now;
        routes!.Store.Run(connection =>
        {
            using var insert = connection.CreateCommand();
            insert.CommandText = "INSERT INTO journal_entries (" + Columns + ") VALUES ($id, $journal, $kind, $time, $payload)";
            insert.Parameters.AddWithValue("$id", entry.EntryId);
            insert.Parameters.AddWithValue("$journal", entry.JournalId);
            insert.Parameters.AddWithValue("$kind", entry.Kind);
            insert.Parameters.AddWithValue("$time", entry.Time);
            // SQLite parameters need DBNull for a missing value; a plain null makes the command
            // fail.
            insert.Parameters.AddWithValue("$payload", (object?)entry.Payload ?? DBNull.Value);
            return insert.ExecuteNonQuery();
        });
        return Wire.Envelope(context, entry);
    }

    private Task QueryAsync(HttpContext context)
    {
        if ((Wire.Problem(context, out JournalQueryRecord query) ?? Window(query)) is { } problem)
        {
            return Wire.Invalid(context, problem);
        }

        // A missing "ascending" means newest first. Both sort columns use the same direction, so
        // entries with equal times are reversed too. Only these two fixed words reach the SQL
        // text.
        var order = query!.Ascending == true ? "ASC" : "DESC";
        var found = Select(WindowFilter + " ORDER BY time_ms " + order + ", seq " + order + " LIMIT $limit", command =>
        {
            BindWindow(command, query);
            // Asks for 501 rows at most; Segment takes a 501st as the sign that more exist and
            // drops it.
            command.Parameters.AddWithValue("$limit", MaxEntries + 1);
        });
        return Wire.Envelope(context, Segment(found, query.Start, query.End));
    }

    private Task CountAsync(HttpContext context)
    {
        if ((Wire.Problem(context, out JournalQueryRecord query) ?? Window(query)) is { } problem)
        {
            return Wire.Invalid(context, problem);
        }

        var count = routes!.Store.Run(connection =>
        {
            using var command = connection.CreateCommand();
            // Has no limit, so the count can exceed the number of entries "/query" answers for the
            // same window.
            command.CommandText = "SELECT count(*) FROM journal_entries" + WindowFilter;
            BindWindow(command, query!);
            return (long)command.ExecuteScalar()!;
        });
        return Wire.Envelope(context, new Dictionary<string, long> { ["count"] = count });
    }

    private Task BatchAsync(HttpContext context)
    {
        if ((Wire.Problem(context, out JournalBatchRecord query) ?? Rule.List("journalIds", query.JournalIds, 1, MaxJournals, Name)
            ?? Rule.Number("limit", query.Limit, 1, MaxEntries) ?? Kind(query.Kind)) is { } problem)
        {
            return Wire.Invalid(context, problem);
        }

        var ids = query.JournalIds!;
        // A missing "getOlder" means older. Both directions compare strictly, so an entry exactly
        // at the reference time is left out either way.
        var older = query.GetOlder != false;
        // Three ids give "$j0, $j1, $j2"; the ids themselves are bound below under the same names
        // and never become SQL text.
        var placeholders = string.Join(", ", ids.Select((_, i) => "$j" + i.ToString(CultureInfo.InvariantCulture)));
        var order = older ? "DESC" : "ASC";
        // The limit covers all the journals together, merged by time, so one busy journal can fill
        // the whole answer.
        var found = Select(
            " WHERE journal_id IN (" + placeholders + ") AND ($kind IS NULL OR kind = $kind) AND " + (older ? "time_ms < $ref" : "time_ms > $ref")
                + " ORDER BY time_ms " + order + ", seq " + order + " LIMIT $limit",
            command =>
            {
                for (var i = 0; i < ids.Count; i++)
                {
                    command.Parameters.AddWithValue("$j" + i.ToString(CultureInfo.InvariantCulture), ids[i]);
                }

                command.Parameters.AddWithValue("$kind", string.IsNullOrEmpty(query.Kind) ? DBNull.Value : query.Kind);
                command.Parameters.AddWithValue("$ref", query.RefTime ?? Now);
                command.Parameters.AddWithValue("$limit", query.Limit + 1);
            });
        // With a limit of 2, three rows mean more exist; the last one, farthest from the reference
        // time, is removed.
        var complete = found.Count <= query.Limit;
        if (!complete)
        {
            found.RemoveAt(found.Count - 1);
        }

        // Computed after the extra row is gone. Here the bounds are the earliest and latest times
        // answered, both included: entries at 30 and 20 give start 20 and end 30.
        var times = found.Select(e => e.Time!.Value).ToList();
        return Wire.Envelope(context, new JournalSegmentRecord { Entries = found, StartTime = times.Count > 0 ? times.Min() : null, EndTime = times.Count > 0 ? times.Max() : null, Complete = complete });
    }

    private Task EntriesAsync(HttpContext context)
    {
        if ((Wire.Problem(context, out JournalNamesRecord names) ?? Rule.List("names", names.Names, 0, MaxIds, Name)) is { } problem)
        {
            return Wire.Invalid(context, problem);
        }

        var ids = names.Names!;

        // An empty list of ids is answered without a query.
        var found = ids.Count == 0 ? [] : Select(
            " WHERE entry_id IN (" + string.Join(", ", ids.Select((_, i) => "$e" + i.ToString(CultureInfo.InvariantCulture))) + ")",
            command =>
            {
                for (var i = 0; i < ids.Count; i++)
                {
                    command.Parameters.AddWithValue("$e" + i.ToString(CultureInfo.InvariantCulture), ids[i]);
                }
            });
        // Cannot meet a duplicate key, since entry_id is unique and IN returns a row once even
        // when its id was asked for twice.
        var byId = found.ToDictionary(e => e.EntryId!, StringComparer.Ordinal);
        // Unknown ids are skipped and a repeated id counts at its first place: b, x, a, b with x
        // unknown answers b, a.
        var ordered = ids.Where(byId.ContainsKey).Distinct(StringComparer.Ordinal).Select(id => byId[id]).ToList();
        return Wire.Envelope(context, new Dictionary<string, List<JournalEntryRecord>> { ["entries"] = ordered });
    }

    /// <summary>
    /// Sets all four parameters that WindowFilter names. A NULL kind, start or end makes its "IS
    /// NULL" test true, which switches that condition off.
    /// </summary>
    private static void BindWindow(SqliteCommand command, JournalQueryRecord query)
    {
        command.Parameters.AddWithValue("$journal", query.JournalId);
        command.Parameters.AddWithValue("$kind", string.IsNullOrEmpty(query.Kind) ? DBNull.Value : query.Kind);
        command.Parameters.AddWithValue("$start", (object?)query.Start ?? DBNull.Value);
        command.Parameters.AddWithValue("$end", (object?)query.End ?? DBNull.Value);
    }

    /// <summary>
    /// Expects rows fetched with a limit of MaxEntries + 1 and shortens the given list itself. The
    /// bounds are those of the request, not the times of the entries found.
    /// </summary>
    private static JournalSegmentRecord Segment(List<JournalEntryRecord> found, long? start, long? end)
    {
        var complete = found.Count <= MaxEntries;
        if (!complete)
        {
            found.RemoveAt(found.Count - 1);
        }

        return new JournalSegmentRecord { Entries = found, StartTime = start, EndTime = end, Complete = complete };
    }

    /// <summary>
    /// The condition goes into the SQL as it stands, so callers pass only fixed text and
    /// placeholders, and bind must set each placeholder. Rows are copied into a list before the
    /// reader and command are disposed.
    /// </summary>
    private List<JournalEntryRecord> Select(string where, Action<SqliteCommand> bind) => routes!.Store.Run(connection =>
    {
        using var command = connection.CreateCommand();
        command.CommandText = new StringBuilder("SELECT ").Append(Columns).Append(" FROM journal_entries").Append(where).ToString();
        bind(command);
        using var reader = command.ExecuteReader();
        var found = new List<JournalEntryRecord>();
        while (reader.Read())
        {
            found.Add(new JournalEntryRecord
            {
                EntryId = reader.GetString(0),
                JournalId = reader.GetString(1),
                Kind = reader.GetString(2),
                Time = reader.GetInt64(3),
                Payload = reader.IsDBNull(4) ? null : (byte[])reader[4],
            });
        }

        return found;
    });
}
