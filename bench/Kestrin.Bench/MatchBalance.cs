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
/// the keys a person would), and prints wins, draws, goals and shots by side. Team 1 takes the first kick-off of
/// the odd seeds, team 2 that of the even ones, so neither side gets the ball first more often. The seeds are
/// shared out between worker processes (<c>balance-worker first count [pilot]</c>), each printing one line per
/// match and its counts on its last line.
/// </summary>
internal static class MatchBalance
{
    public static int Run(string[] args)
    {
        var matches = args.Length > 1 ? int.Parse(args[1]) : 200;
        var first = args.Length > 2 ? int.Parse(args[2]) : 1;
        var jobs = args.Length > 3 ? int.Parse(args[3]) : Math.Max(1, Math.Min(4, Environment.ProcessorCount / 2));
        var pilot = IsPilot(args, 4);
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
                info.ArgumentList.Add(PilotSeat);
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

    /// <summary>The word that puts the match pilot in team 1's seat.</summary>
    private const string PilotSeat = "pilot";

    private static bool IsPilot(string[] args, int index) => args.Length > index && args[index] == PilotSeat;

    private static SideResult PlayOne(int seed, bool pilot)
    {
        var folder = Directory.CreateTempSubdirectory("kestrin-balance-").FullName;
        var player = BenchHost.StartGame(folder);
        try
        {
            var profile = UserData.Instance!;
            profile.tutoDone = 1;
            profile.tutoMatchs = 3;
            profile.nbMatchDone = 12;
            GameSetup.RegisterMatch();
            SceneManager.LoadScene(InGame.SceneName, LoadSceneMode.Additive);
            player.Step(1f / 60f);
            var match = InGame.Instance!;
            for (var i = 0; i < 600 && match.state != InGameState.PREPARE_TO_KICK_OFF; i++)
            {
                player.Step(1f / 60f);
            }

            if (pilot)
            {
                player.InputSource = new MatchPilot();
            }

            Helm.Random.InitState(seed);
            return EvenMatch.Play(match, () => player.Step(1f / 60f), opponentKicksOff: seed % 2 == 0, humanSeat: pilot);
        }
        finally
        {
            player.Quit();
            FrameworkReset.ResetAll();
            Directory.Delete(folder, true);
        }
    }
}
