using Microsoft.Data.Sqlite;

namespace LocalBackend.Services;

/// <summary>One entry of a leaderboard as the table reads it: the rank is 1 + the entries scoring higher.</summary>
public readonly record struct BoardEntry(string EntityId, long Score, long Rank, byte[]? Meta);

/// <summary>
/// The leaderboards of both APIs in the store's table "leaderboard_entries": entities by board and id with a score,
/// free data and a country ("" for none). Slices are read through indexes on score. Ranks come from the table
/// "leaderboard_counts", which triggers keep in step with every write: for each board (and each board's country),
/// the number of entries in each bucket of 16^level scores, at 16 levels. The entries scoring above a score are the
/// sum of at most 15 sibling buckets per level, so a rank costs the same at ten thousand entries as at a million.
/// Every statement takes its values as parameters; the callers run these on the store's connection.
/// </summary>
public static class LeaderboardTable
{
    /// <summary>The scope of a board's counts over all countries.</summary>
    public const string AllCountries = "";

    private const int Levels = 16;
    private const int BitsPerLevel = 4;

    private static readonly string[] Schema =
    [
        "CREATE TABLE IF NOT EXISTS leaderboard_entries (board TEXT NOT NULL, entity_id TEXT NOT NULL, score INTEGER NOT NULL, meta BLOB, country TEXT NOT NULL, PRIMARY KEY (board, entity_id))",
        "CREATE INDEX IF NOT EXISTS leaderboard_by_score ON leaderboard_entries (board, score DESC, entity_id)",
        "CREATE INDEX IF NOT EXISTS leaderboard_by_country ON leaderboard_entries (board, country, score DESC, entity_id)",
        "CREATE TABLE IF NOT EXISTS leaderboard_levels (level INTEGER PRIMARY KEY, shift INTEGER NOT NULL)",
        "INSERT OR IGNORE INTO leaderboard_levels WITH RECURSIVE l(x) AS (SELECT 0 UNION ALL SELECT x + 1 FROM l WHERE x < " + (Levels - 1) + ") SELECT x, x * " + BitsPerLevel + " FROM l",
        "CREATE TABLE IF NOT EXISTS leaderboard_counts (board TEXT NOT NULL, country TEXT NOT NULL, level INTEGER NOT NULL, bucket INTEGER NOT NULL, n INTEGER NOT NULL, PRIMARY KEY (board, country, level, bucket)) WITHOUT ROWID",
        "CREATE TRIGGER IF NOT EXISTS leaderboard_added AFTER INSERT ON leaderboard_entries BEGIN " + Count("NEW", "+") + " END",
        "CREATE TRIGGER IF NOT EXISTS leaderboard_removed AFTER DELETE ON leaderboard_entries BEGIN " + Count("OLD", "-") + " END",
        "CREATE TRIGGER IF NOT EXISTS leaderboard_moved AFTER UPDATE OF score, country ON leaderboard_entries WHEN OLD.score <> NEW.score OR OLD.country <> NEW.country BEGIN "
            + Count("OLD", "-") + " " + Count("NEW", "+") + " END",
    ];

    // The entries above $score: at each level, the buckets after the score's own up to the end of their parent
    // (at the top level, every bucket after it). The levels table drives the loop so each level is one index range.
    private const string AboveSql =
        "SELECT coalesce(sum(c.n), 0) FROM leaderboard_levels l CROSS JOIN leaderboard_counts c ON c.board = $board AND c.country = $country AND c.level = l.level "
        + "AND c.bucket > ($score >> l.shift) AND c.bucket <= CASE WHEN l.level = 15 THEN 9223372036854775807 ELSE (($score >> l.shift) | 15) END";

    public static void Create(SqliteConnection connection)
    {
        ArgumentNullException.ThrowIfNull(connection);
        foreach (var statement in Schema)
        {
            using var command = connection.CreateCommand();
            command.CommandText = statement;
            command.ExecuteNonQuery();
        }
    }

    /// <summary>Sets the entity's score and data; a country of none keeps the stored one (or "" for a new entry).</summary>
    public static void Set(SqliteConnection connection, string board, string entityId, long score, byte[]? meta, string? country)
    {
        using var command = Command(connection, board, AllCountries,
            "INSERT INTO leaderboard_entries (board, entity_id, score, meta, country) VALUES ($board, $id, $score, $meta, coalesce($newCountry, '')) "
            + "ON CONFLICT (board, entity_id) DO UPDATE SET score = excluded.score, meta = excluded.meta, country = coalesce($newCountry, country)");
        command.Parameters.AddWithValue("$id", entityId);
        command.Parameters.AddWithValue("$score", score);
        command.Parameters.AddWithValue("$meta", (object?)meta ?? DBNull.Value);
        command.Parameters.AddWithValue("$newCountry", (object?)country ?? DBNull.Value);
        command.ExecuteNonQuery();
    }

    /// <summary>Adds to the entity's score (a new entity starts from the amount); none, and nothing written, when the sum would overflow.</summary>
    public static long? Increment(SqliteConnection connection, string board, string entityId, long amount, byte[]? meta, string? country)
    {
        long? current;
        byte[]? stored;
        using (var read = Command(connection, board, AllCountries, "SELECT score, meta FROM leaderboard_entries WHERE board = $board AND entity_id = $id"))
        {
            read.Parameters.AddWithValue("$id", entityId);
            using var reader = read.ExecuteReader();
            var found = reader.Read();
            current = found ? reader.GetInt64(0) : null;
            stored = found && !reader.IsDBNull(1) ? (byte[])reader[1] : null;
        }

        long sum;
        try
        {
            sum = checked((current ?? 0) + amount);
        }
        catch (OverflowException)
        {
            return null;
        }

        Set(connection, board, entityId, sum, meta ?? stored, country);
        return sum;
    }

    /// <summary>The rank a score takes: 1 + the entries scoring higher (ties share a rank).</summary>
    public static long RankOf(SqliteConnection connection, string board, string country, long score)
    {
        using var command = Command(connection, board, country, AboveSql);
        command.Parameters.AddWithValue("$score", score);
        return 1 + (long)command.ExecuteScalar()!;
    }

    /// <summary>The rank of each score, in the order given, computed with one prepared statement.</summary>
    public static List<long> RanksOf(SqliteConnection connection, string board, string country, IReadOnlyList<long> scores)
    {
        ArgumentNullException.ThrowIfNull(scores);
        using var command = Command(connection, board, country, AboveSql);
        var score = command.Parameters.Add("$score", SqliteType.Integer);
        var ranks = new List<long>(scores.Count);
        foreach (var value in scores)
        {
            score.Value = value;
            ranks.Add(1 + (long)command.ExecuteScalar()!);
        }

        return ranks;
    }

    /// <summary>The number of entries of the board (in the country, unless it is "").</summary>
    public static long CountOf(SqliteConnection connection, string board, string country)
    {
        using var command = Command(connection, board, country, "SELECT coalesce(sum(n), 0) FROM leaderboard_counts WHERE board = $board AND country = $country AND level = 15");
        return (long)command.ExecuteScalar()!;
    }

    /// <summary>
    /// Entries by score from <paramref name="from"/> (inclusive; none: from the top, or the bottom when ascending),
    /// after <paramref name="offset"/> entries, at most <paramref name="count"/>. Descending orders ties by id,
    /// ascending is the exact reverse, so both walk the score index.
    /// </summary>
    public static List<BoardEntry> Slice(SqliteConnection connection, string board, string country, long? from, bool ascending, int offset, int count)
    {
        var sql = "SELECT entity_id, score, meta FROM leaderboard_entries WHERE board = $board"
            + (country.Length == 0 ? "" : " AND country = $country")
            + (from is null ? "" : ascending ? " AND score >= $from" : " AND score <= $from")
            + (ascending ? " ORDER BY score ASC, entity_id DESC" : " ORDER BY score DESC, entity_id ASC")
            + " LIMIT $count OFFSET $offset";
        using var command = Command(connection, board, country, sql);
        command.Parameters.AddWithValue("$from", (object?)from ?? DBNull.Value);
        command.Parameters.AddWithValue("$count", count);
        command.Parameters.AddWithValue("$offset", offset);
        return Ranked(connection, board, country, command);
    }

    /// <summary>The entries of the given ids that are on the board (in the country, unless it is ""), in the order asked.</summary>
    public static List<BoardEntry> EntriesOf(SqliteConnection connection, string board, string country, IEnumerable<string> ids)
    {
        ArgumentNullException.ThrowIfNull(ids);
        using var command = Command(connection, board, country,
            "SELECT entity_id, score, meta FROM leaderboard_entries WHERE board = $board AND entity_id = $id" + (country.Length == 0 ? "" : " AND country = $country"));
        var id = command.Parameters.Add("$id", SqliteType.Text);
        var entries = new List<BoardEntry>();
        foreach (var value in ids.Distinct(StringComparer.Ordinal))
        {
            id.Value = value;
            entries.AddRange(Ranked(connection, board, country, command));
        }

        return entries;
    }

    private static List<BoardEntry> Ranked(SqliteConnection connection, string board, string country, SqliteCommand command)
    {
        var rows = new List<(string Id, long Score, byte[]? Meta)>();
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                rows.Add((reader.GetString(0), reader.GetInt64(1), reader.IsDBNull(2) ? null : (byte[])reader[2]));
            }
        }

        var ranks = RanksOf(connection, board, country, rows.ConvertAll(r => r.Score));
        return rows.Select((r, i) => new BoardEntry(r.Id, r.Score, ranks[i], r.Meta)).ToList();
    }

    // One trigger step: count the entry in (or out of) each level's bucket, for all countries and for its own.
    private static string Count(string row, string sign) =>
        "INSERT INTO leaderboard_counts (board, country, level, bucket, n) SELECT " + row + ".board, '', level, " + row + ".score >> shift, " + sign + "1 FROM leaderboard_levels WHERE true "
        + "ON CONFLICT DO UPDATE SET n = n " + sign + " 1; "
        + "INSERT INTO leaderboard_counts (board, country, level, bucket, n) SELECT " + row + ".board, " + row + ".country, level, " + row + ".score >> shift, " + sign + "1 FROM leaderboard_levels WHERE " + row + ".country <> '' "
        + "ON CONFLICT DO UPDATE SET n = n " + sign + " 1;";

    private static SqliteCommand Command(SqliteConnection connection, string board, string country, string sql)
    {
        ArgumentNullException.ThrowIfNull(connection);
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.AddWithValue("$board", board);
        command.Parameters.AddWithValue("$country", country);
        return command;
    }
}
