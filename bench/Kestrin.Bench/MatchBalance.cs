using Process = System.Diagnostics.Process;
using ProcessStartInfo = System.Diagnostics.ProcessStartInfo;
using Framework;
using Game.Match;
using Game.Meta;
using Helm;
using Kestrin.Balance;

namespace Kestrin.Bench;

/// <summary>
/// <c>balance [matches] [first seed] [jobs] [pilot]</c>: plays seeded headless matches with even levels, the
/// computer on both sides (or, with <c>pilot</c>, the <see cref="MatchPilot"/> in team 1's human seat, pressing
/// the keys a person would), and prints wins, draws, goals, shots, keeper catches and heavy defeats by side, team
/// 1's share of the decided matches with its 95% interval, and how the kick-offs went. Each match is the one a
/// returning player meets: a profile past the tutorial with every cup won and a dozen matches played, the seed
/// set before the match scene loads, and the first kick-off team 1's as the game gives it. The seeds are shared
/// out between worker processes (<c>balance-worker first count [pilot]</c>), each printing one line per match and
/// its counts on its last line; a seed plays the same match in any worker and on every run.
/// </summary>
internal static class MatchBalance
{
    public static int Run(string[] args)
    {
        var arguments = BalanceArguments.Parse(args[1..], Math.Max(1, Math.Min(4, Environment.ProcessorCount / 2)), out var error);
        if (arguments is null)
        {
            Console.Error.WriteLine($"balance: {error}");
            Console.Error.WriteLine(BalanceArguments.Usage);
            return 2;
        }

        var (matches, first, jobs, pilot) = arguments;
        var workers = new List<Process>();
        var per = (matches + jobs - 1) / jobs;
        for (var start = 0; start < matches; start += per)
        {
            var info = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true };
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
            {
                info.ArgumentList.Add(typeof(MatchBalance).Assembly.Location);
            }

            info.ArgumentList.Add("balance-worker");
            info.ArgumentList.Add((first + start).ToString());
            info.ArgumentList.Add(Math.Min(per, matches - start).ToString());
            if (pilot)
            {
                info.ArgumentList.Add(BalanceArguments.PilotSeat);
            }

            var worker = Process.Start(info)!;
            worker.ErrorDataReceived += (_, line) =>
            {
                if (line.Data is { } text && text.StartsWith("seed ", StringComparison.Ordinal))
                {
                    Console.WriteLine(text);
                }
            };
            worker.BeginErrorReadLine();
            workers.Add(worker);
        }

        var table = new SideTable();
        foreach (var worker in workers)
        {
            var lines = worker.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            worker.WaitForExit();
            if (worker.ExitCode != 0 || lines.Length == 0)
            {
                Console.Error.WriteLine($"A worker failed (exit {worker.ExitCode})");
                return 1;
            }

            table.Add(SideTable.Parse(lines[^1]));
        }

        Console.WriteLine($"seeds {first}..{first + matches - 1}, team 1 played by {(pilot ? "the match pilot's keys" : "the computer")}");
        Console.WriteLine(table);
        return 0;
    }

    public static int Work(string[] args)
    {
        var first = int.Parse(args[1]);
        var count = int.Parse(args[2]);
        var pilot = IsPilot(args, 3);
        var table = new SideTable();
        for (var seed = first; seed < first + count; seed++)
        {
            var result = PlayOne(seed, pilot);
            Console.Error.WriteLine($"seed {seed}: {result}");
            table.Add(result);
        }

        Console.WriteLine(table.ToLine());
        return 0;
    }

    private static bool IsPilot(string[] args, int index) => args.Length > index && args[index] == BalanceArguments.PilotSeat;

    /// <summary>Matches played before this one: past the first matches' easier computer, as a returning player is.</summary>
    public const int MatchesPlayed = 12;

    /// <summary>Cups won: at five both keepers move at the same speed.</summary>
    public const int CupsWon = 5;

    private static SideResult PlayOne(int seed, bool pilot)
    {
        var folder = Directory.CreateTempSubdirectory("kestrin-balance-").FullName;
        var player = BenchHost.StartGame(folder);
        try
        {
            var profile = UserData.Instance!;
            profile.tutoDone = 1;
            profile.tutoMatchs = 3;
            profile.nbMatchDone = MatchesPlayed;
            profile.cupUnlocked = CupsWon;
            if (pilot)
            {
                player.InputSource = new MatchPilot();
            }

            // Seeded before the scene builds the match, so the opponent's draw is the seed's too.
            Helm.Random.InitState(seed);
            GameSetup.RegisterMatch();
            SceneManager.LoadScene(InGame.SceneName, LoadSceneMode.Additive);
            player.Step(1f / 60f);
            var match = InGame.Instance!;
            for (var i = 0; i < 600 && match.state != InGameState.PREPARE_TO_KICK_OFF; i++)
            {
                player.Step(1f / 60f);
            }

            return EvenMatch.Play(match, () => player.Step(1f / 60f), humanSeat: pilot);
        }
        finally
        {
            player.Quit();
            FrameworkReset.ResetAll();
            Directory.Delete(folder, true);
        }
    }
}
