/*
 * Keeps scored items in one SQLite table and answers each request with the record it was sent, its
 * result fields filled in. Map must run first, since it sets the store and clock that the handlers
 * share and creates the table they query. Each handler validates its request, takes the time once,
 * and runs its SQL through the store with client values as parameters. Expired rows are not
 * deleted here: the reading queries filter them out by comparing "expires" with that time, and a
 * later write to the same key takes the row over.
 */
using LocalBackend.Hosting;
using LocalBackend.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;

namespace LocalBackend.Services;

/// <summary>
/// The game-API service "counters": items by category and id with a score, free data and an expiry on the server's
/// clock, in the store's table "counters" with an index on score. A contribution adds to an item (a new or expired
/// item starts from the amount and lives <see cref="DefaultTtlDays"/> days); a set replaces the score and the
/// lifetime; both writes need a valid API token (401 without). Reads skip expired items; ranks (1 for the highest score, ties share a rank), ranges (score
/// descending, then id) and counts are computed by the database; score bounds are inclusive. A request with a
/// wrong type, an empty or over-long name, too much data or a value out of range is refused with 400.
/// </summary>
public sealed class CounterService : IBackendService
{
    /// <summary>
    /// Applies to both the category and the item id.
    /// </summary>
    public const int MaxNameLength = 128;
    public const int MaxMetaBytes = 4096;
    public const int MaxTtlDays = 3650;
    /// <summary>
    /// Largest count a client may ask for in a range by position, and also the fixed limit of a
    /// range by score, which takes no count.
    /// </summary>
    public const int MaxRangeCount = 500;
    /// <summary>
    /// Given to an item only when a contribution starts it; contributing to a live item does not
    /// extend its lifetime.
    /// </summary>
    public const int DefaultTtlDays = 10;

    private BackendStore? store;
    private ServerClock? clock;

    public void Map(BackendRoutes routes)
    {
        store = routes.Store;
        clock = routes.Clock;
        // The statements use IF NOT EXISTS, so a database file that already holds the table keeps
        // its rows. The 0 is only there because the callback has to return a value.
        store.Run(static connection =>
        {
            Execute(connection, "CREATE TABLE IF NOT EXISTS counters (category TEXT NOT NULL, item_id TEXT NOT NULL, score INTEGER NOT NULL, meta BLOB, expires INTEGER NOT NULL, PRIMARY KEY (category, item_id))");
            // The column order matches the range query: one category, then score descending, then
            // id, so rows can be read in the answer's order.
            Execute(connection, "CREATE INDEX IF NOT EXISTS counters_by_score ON counters (category, score DESC, item_id)");
            return 0;
        });
        var api = routes.Api("counters");
        api.MapPost("/contribute", ContributeAsync).RequireToken();
        api.MapPost("/set", SetAsync).RequireToken();
        api.MapPost("/item", ItemAsync);
        api.MapPost("/range", RangeAsync);
        api.MapPost("/range/score", ScoreRangeAsync);
        api.MapPost("/count", CountAsync);
    }

    /// <summary>
    /// Unix time in milliseconds, the unit of the "expires" column. The DateTimeOffset constructor
    /// takes its offset from the DateTime's kind, so the clock has to return UTC times. An item
    /// counts as live while expires &gt; now, and so is already gone at the exact millisecond it
    /// expires.
    /// </summary>
    private long Now => new DateTimeOffset(clock!.UtcNow).ToUnixTimeMilliseconds();

    private static string? Category(string? text) => Rule.Text("category", text, MaxNameLength);

    /// <summary>
    /// Gives the first problem found, or null when the category, id and data all pass.
    /// </summary>
    private static string? Item(CounterItem item) =>
        Category(item.Category) ?? Rule.Text("item_id", item.ItemId, MaxNameLength) ?? Rule.Bytes("meta", item.Meta, MaxMetaBytes);

    private Task ContributeAsync(HttpContext context)
    {
        // Wire.Problem has to come first because it fills in the item that the later checks read;
        // the ?? chain stops at the first problem. A value of 0 is refused here, while a set
        // accepts it.
        if ((Wire.Problem(context, out CounterItem item) ?? Item(item) ?? (item.Value is null or 0 ? Rule.Must("value", "be a whole number other than 0") : null)) is { } problem)
        {
            return Wire.Invalid(context, problem);
        }

        var value = item.Value!.Value;

        // One time serves both the look-up and the new expiry, so the two agree on whether the
        // item is live.
        var now = Now;
        var total = store!.Run(connection =>
        {
            // Null means there is no live item, which differs from a live item whose score is 0:
            // the first starts a new lifetime, the second keeps its own.
            var current = ScoreOf(connection, item.Category!, item.ItemId!, now);
            long sum;
            try
            {
                // A live score of 40 and a value of -15 give 25; with no live item the sum is -15.
                // A score of 9223372036854775807 plus 1 overflows, and null is returned before
                // anything is written, so the stored row stays as it was.
                sum = checked((current ?? 0) + value);
            }
            catch (OverflowException)
            {
                return (long?)null;
            }

            // Ten days come to 864,000,000 ms. For a live item this is null and is bound as 0
            // below, which is not stored because $fresh is false and the update keeps the row's
            // own expiry.
            var expires = current is null ? now + TimeSpan.FromDays(DefaultTtlDays).Ticks / TimeSpan.TicksPerMillisecond : (long?)null;
            using var command = connection.CreateCommand();
            // An expired row still occupies its primary key, so starting the item anew also goes
            // through the update branch; $fresh is what replaces the old expiry there. A
            // contribution sent without meta keeps the meta in the row.
            command.CommandText = "INSERT INTO counters (category, item_id, score, meta, expires) VALUES ($category, $item, $score, $meta, $expires) "
                + "ON CONFLICT (category, item_id) DO UPDATE SET score = excluded.score, meta = coalesce(excluded.meta, meta), "
                + "expires = CASE WHEN $fresh THEN excluded.expires ELSE expires END";
            Bind(command, item.Category!, item.ItemId!);
            command.Parameters.AddWithValue("$score", sum);
            command.Parameters.AddWithValue("$meta", (object?)item.Meta ?? DBNull.Value);
            command.Parameters.AddWithValue("$expires", expires ?? 0);
            command.Parameters.AddWithValue("$fresh", current is null);
            command.ExecuteNonQuery();
            return sum;
        });
        if (total is null)
        {
            return Wire.Invalid(context, Rule.Must("value", "keep the total within a signed 64-bit number"));
        }

        item.Total = total;
        return Wire.Envelope(context, item);
    }

    private Task SetAsync(HttpContext context)
    {
        if ((Wire.Problem(context, out CounterItem item) ?? Item(item) ?? Rule.Present("value", item.Value) ?? Rule.Number("ttl_days", item.TtlDays, 1, MaxTtlDays)) is { } problem)
        {
            return Wire.Invalid(context, problem);
        }

        var (value, ttl) = (item.Value!.Value, item.TtlDays!.Value);
        // TicksPerDay is a long, so the product is computed in 64 bits: 1 day gives 86,400,000 ms,
        // and the largest allowed lifetime is far from overflowing.
        var expires = Now + (ttl * TimeSpan.TicksPerDay / TimeSpan.TicksPerMillisecond);
        store!.Run(connection =>
        {
            using var command = connection.CreateCommand();
            // Unlike a contribution, a set overwrites every stored field, so leaving out meta
            // clears the stored data. It needs no look-up first, as the old score and expiry do
            // not matter.
            command.CommandText = "INSERT INTO counters (category, item_id, score, meta, expires) VALUES ($category, $item, $score, $meta, $expires) "
                + "ON CONFLICT (category, item_id) DO UPDATE SET score = excluded.score, meta = excluded.meta, expires = excluded.expires";
            Bind(command, item.Category!, item.ItemId!);
            command.Parameters.AddWithValue("$score", value);
            command.Parameters.AddWithValue("$meta", (object?)item.Meta ?? DBNull.Value);
            command.Parameters.AddWithValue("$expires", expires);
            return command.ExecuteNonQuery();
        });
        return Wire.Envelope(context, item);
    }

    // An unknown or expired item answers with no score and no rank.
    private Task ItemAsync(HttpContext context)
    {
        if ((Wire.Problem(context, out CounterItem item) ?? Item(item)) is { } problem)
        {
            return Wire.Invalid(context, problem);
        }

        // Shared by both queries below, so the item and the rows it is ranked against are judged
        // live at the same moment.
        var now = Now;
        store!.Run(connection =>
        {
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT score, meta FROM counters WHERE category = $category AND item_id = $item AND expires > $now";
            Bind(command, item.Category!, item.ItemId!);
            command.Parameters.AddWithValue("$now", now);
            // The block closes the reader before the rank query runs on the same connection.
            using (var reader = command.ExecuteReader())
            {
                if (!reader.Read())
                {
                    // The request object is also the answer, so a score or rank the client sent
                    // has to be cleared.
                    item.Score = null;
                    item.Rank = null;
                    return 0;
                }

                item.Score = reader.GetInt64(0);
                item.Meta = reader.IsDBNull(1) ? null : (byte[])reader[1];
            }

            if (item.GetRank == true)
            {
                using var rank = connection.CreateCommand();
                // Counts only strictly higher live scores, so ties share a rank and the next rank
                // is skipped: scores 50, 40, 40, 30 rank 1, 2, 2, 4.
                rank.CommandText = "SELECT 1 + count(*) FROM counters WHERE category = $category AND score > $score AND expires > $now";
                rank.Parameters.AddWithValue("$category", item.Category);
                rank.Parameters.AddWithValue("$score", item.Score);
                rank.Parameters.AddWithValue("$now", now);
                item.Rank = (long)rank.ExecuteScalar()!;
            }
            else
            {
                item.Rank = null;
            }

            return 0;
        });
        return Wire.Envelope(context, item);
    }

    private Task RangeAsync(HttpContext context)
    {
        if ((Wire.Problem(context, out CounterQuery query) ?? Category(query.Category) ?? Rule.Number("offset", query.Offset, 0, int.MaxValue, required: false)
            ?? Rule.Number("count", query.Count, 1, MaxRangeCount)) is { } problem)
        {
            return Wire.Invalid(context, problem);
        }

        var count = query.Count!.Value;

        // With no bounds text the query names neither $min nor $max, so the two nulls have no
        // effect. A missing offset starts at the highest score.
        query.Entries = Entries(query.Category!, "", count, query.Offset ?? 0, null, null);
        return Wire.Envelope(context, query);
    }

    private Task ScoreRangeAsync(HttpContext context)
    {
        if ((Wire.Problem(context, out CounterQuery query) ?? Category(query.Category)) is { } problem)
        {
            return Wire.Invalid(context, problem);
        }

        // A missing bound turns its comparison into score >= score or score <= score, which is
        // true for each row. With min 10 and no max, scores of 10 and above are returned, highest
        // first, up to the fixed limit.
        query.Entries = Entries(query.Category!, " AND score >= coalesce($min, score) AND score <= coalesce($max, score)", MaxRangeCount, 0, query.Min, query.Max);
        return Wire.Envelope(context, query);
    }

    private Task CountAsync(HttpContext context)
    {
        if ((Wire.Problem(context, out CounterQuery query) ?? Category(query.Category)) is { } problem)
        {
            return Wire.Invalid(context, problem);
        }

        var now = Now;
        // Replaces any count the client sent. These bounds must stay the same as in the score
        // range for the two to agree, though this count is not cut at the range limit.
        query.Count = store!.Run(connection =>
        {
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT count(*) FROM counters WHERE category = $category AND expires > $now AND score >= coalesce($min, score) AND score <= coalesce($max, score)";
            command.Parameters.AddWithValue("$category", query.Category);
            command.Parameters.AddWithValue("$now", now);
            command.Parameters.AddWithValue("$min", (object?)query.Min ?? DBNull.Value);
            command.Parameters.AddWithValue("$max", (object?)query.Max ?? DBNull.Value);
            // SQLite returns the count as a boxed long, which must be unboxed as long before it
            // can be narrowed to int.
            return (int)(long)command.ExecuteScalar()!;
        });
        return Wire.Envelope(context, query);
    }

    /// <summary>
    /// Shared by both range handlers. The bounds text is joined to the SQL as it stands, so it must
    /// be fixed SQL from this class, with client values passed through min and max. Ordering ties
    /// by item_id gives pages a definite order, so equal scores do not change places between
    /// offsets.
    /// </summary>
    private List<CounterEntry> Entries(string category, string bounds, int count, int offset, int? min, int? max)
    {
        var now = Now;
        return store!.Run(connection =>
        {
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT item_id, score, meta FROM counters WHERE category = $category AND expires > $now" + bounds
                + " ORDER BY score DESC, item_id LIMIT $count OFFSET $offset";
            command.Parameters.AddWithValue("$category", category);
            command.Parameters.AddWithValue("$now", now);
            command.Parameters.AddWithValue("$count", count);
            command.Parameters.AddWithValue("$offset", offset);
            command.Parameters.AddWithValue("$min", (object?)min ?? DBNull.Value);
            command.Parameters.AddWithValue("$max", (object?)max ?? DBNull.Value);
            using var reader = command.ExecuteReader();
            var entries = new List<CounterEntry>();
            while (reader.Read())
            {
                entries.Add(new CounterEntry { ItemId = reader.GetString(0), Score = reader.GetInt64(1), Meta = reader.IsDBNull(2) ? null : (byte[])reader[2] });
            }

            return entries;
        });
    }

    private static long? ScoreOf(SqliteConnection connection, string category, string item, long now)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT score FROM counters WHERE category = $category AND item_id = $item AND expires > $now";
        Bind(command, category, item);
        command.Parameters.AddWithValue("$now", now);
        // ExecuteScalar gives null when no row matches, which fails the type test and becomes a
        // null score.
        return command.ExecuteScalar() is long score ? score : null;
    }

    /// <summary>
    /// Adds only the two key parameters; the caller adds the others its SQL names.
    /// </summary>
    private static void Bind(SqliteCommand command, string category, string item)
    {
        command.Parameters.AddWithValue("$category", category);
        command.Parameters.AddWithValue("$item", item);
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
