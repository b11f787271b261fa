using BenchmarkDotNet.Attributes;
using LocalBackend.Services;
using LocalBackend.Storage;

namespace Kestrin.Bench;

/// <summary>
/// The local backend's leaderboard at ten thousand and at a million entries: the 50-entry slice below a score (each
/// entry with its rank) and the ranks of 100 scores. The boards are built once through the table's own writes into a
/// database file under the temporary folder and reused by later runs, since a million writes take about a minute.
/// </summary>
[MemoryDiagnoser]
public class LeaderboardBenchmarks
{
    private const string Board = "bench";
    private const long ScoreRange = 1_000_000_000;

    private readonly List<long> probes = [];
    private BackendStore? store;

    [Params(10_000, 1_000_000)]
    public int Entries { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var folder = Path.Combine(Path.GetTempPath(), "kestrin-bench");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "leaderboard-" + Entries + ".db");
        if (!File.Exists(path))
        {
            Build(path + ".part");
            File.Move(path + ".part", path);
        }

        store = new BackendStore(path);
        var random = new Random(11);
        for (var i = 0; i < 100; i++)
        {
            probes.Add(random.NextInt64(ScoreRange));
        }
    }

    [GlobalCleanup]
    public void Cleanup() => store?.Dispose();

    [Benchmark]
    public int SliceBelowScore() => store!.Run(connection => LeaderboardTable.Slice(connection, Board, LeaderboardTable.AllCountries, ScoreRange / 2, false, 0, 50).Count);

    [Benchmark]
    public int RanksOf100Scores() => store!.Run(connection => LeaderboardTable.RanksOf(connection, Board, LeaderboardTable.AllCountries, probes).Count);

    private void Build(string path)
    {
        File.Delete(path);
        using var building = new BackendStore(path);
        building.Run(connection =>
        {
            LeaderboardTable.Create(connection);
            Execute(connection, "BEGIN");
            var random = new Random(7);
            for (var i = 0; i < Entries; i++)
            {
                LeaderboardTable.Set(connection, Board, "player-" + i, random.NextInt64(ScoreRange), null, null);
            }

            Execute(connection, "COMMIT");
            return 0;
        });
    }

    private static void Execute(Microsoft.Data.Sqlite.SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
