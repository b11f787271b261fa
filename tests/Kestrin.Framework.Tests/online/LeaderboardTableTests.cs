/*
 * Checks the leaderboard's ranks and counts against SQL that counts rows directly, so the stored
 * bucket counts are never compared with themselves. Each test gets a fresh BackendStore from the
 * field initializer, the constructor creates the tables in it, and Dispose closes it. Writes go
 * through LeaderboardTable inside store.Run, and Count supplies the expected numbers from
 * leaderboard_entries. A second test covers the arithmetic limit of Increment.
 */
using LocalBackend.Services;
using LocalBackend.Storage;
using Microsoft.Data.Sqlite;

namespace Kestrin.Framework.Tests.online;

/// <summary>The backend's ranks come from bucket counts kept by triggers; they must equal a plain count of higher scores after any writes.</summary>
public sealed class LeaderboardTableTests : IDisposable
{
    private const string Board = "b";

    private readonly BackendStore store = new();

    public LeaderboardTableTests() => store.Run(connection =>
    {
        LeaderboardTable.Create(connection);
        return 0;
    });

    public void Dispose() => store.Dispose();

    /// <summary>Scores across the whole signed range, ties, moves and country changes keep every rank and count exact.</summary>
    [Fact]
    public void RanksAndCountsMatchAPlainCountAfterWrites()
    {
        var random = new Random(5);
        // The list holds both ends of the long range and values on either side of zero and of 16,
        // where a wrong sign or an off-by-one in bucketing would show.
        long[] edges = [long.MinValue, long.MinValue + 1, -4097, -16, -15, -1, 0, 1, 15, 16, 4096, long.MaxValue - 1, long.MaxValue];
        string[] countries = ["", "fr", "de"];
        store.Run(connection =>
        {
            for (var i = 0; i < 400; i++)
            {
                // The first 13 passes write each edge once; after that about one score in four is
                // an edge again, which produces ties.
                var score = i < edges.Length ? edges[i] : random.Next(4) == 0 ? edges[random.Next(edges.Length)] : random.NextInt64(-100_000, 100_000);
                // 400 writes over 150 possible ids rewrite many entries, so scores and countries
                // move as well as being added.
                LeaderboardTable.Set(connection, Board, "e" + random.Next(150), score, null, countries[random.Next(3)]);
            }

            // This row must not show up in the results for Board, although "e1" may exist there
            // too.
            LeaderboardTable.Set(connection, "other", "e1", 5, null, "fr");
            return 0;
        });

        long[] probes = [.. edges, .. Enumerable.Range(0, 50).Select(_ => random.NextInt64(-120_000, 120_000))];
        foreach (var country in countries)
        {
            var ranks = store.Run(connection => LeaderboardTable.RanksOf(connection, Board, country, probes));
            // Only strictly higher scores count, so tied entries share a rank: with scores 9, 7, 7
            // both sevens rank 2.
            Assert.Equal(probes.Select(p => 1 + Count(country, "score > $score", p)), ranks);
            Assert.Equal(Count(country, "1", 0), store.Run(connection => LeaderboardTable.CountOf(connection, Board, country)));
        }
    }

    [Fact]
    public void AnIncrementThatWouldOverflowWritesNothing()
    {
        var results = store.Run(connection =>
        {
            LeaderboardTable.Set(connection, Board, "a", long.MaxValue - 1, [1], "fr");
            // Adding 2 to MaxValue - 1 would pass the limit and gives null; the next call, -10,
            // starts from the untouched score and gives MaxValue - 11.
            return (LeaderboardTable.Increment(connection, Board, "a", 2, [2], null), LeaderboardTable.Increment(connection, Board, "a", -10, null, null));
        });

        Assert.Equal(((long?)null, (long?)(long.MaxValue - 11)), results);
        var entry = Assert.Single(store.Run(connection => LeaderboardTable.EntriesOf(connection, Board, "fr", ["a"])));
        Assert.Equal((long.MaxValue - 11, 1L), (entry.Score, entry.Rank));
        // Meta is still [1]: the refused call did not store its [2], and the accepted call passed
        // null, which keeps the old value.
        Assert.Equal([1], entry.Meta);
    }

    /// <summary>
    /// Joins condition into the SQL as text, so pass constants only; the values themselves are
    /// bound. An empty country matches every row of the board, and the condition "1" counts them
    /// without looking at the score.
    /// </summary>
    private long Count(string country, string condition, long score) => store.Run(connection =>
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM leaderboard_entries WHERE board = $board AND ($country = '' OR country = $country) AND " + condition;
        command.Parameters.AddWithValue("$board", Board);
        command.Parameters.AddWithValue("$country", country);
        command.Parameters.AddWithValue("$score", score);
        return (long)command.ExecuteScalar()!;
    });
}
