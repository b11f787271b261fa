using Process = System.Diagnostics.Process;
using ProcessStartInfo = System.Diagnostics.ProcessStartInfo;
using Framework;
using Game.Match;
using Game.Meta;
using Helm;
using Kestrin.Balance;

namespace Kestrin.Bench;

/// <summary>
/// <c>balance [matches] [first seed] [jobs]</c>: plays seeded headless matches with the computer on both sides and
/// even levels, and prints wins, draws, goals and shots by side. Team 1 takes the first kick-off of the odd
/// seeds, team 2 that of the even ones, so neither side gets the ball first more often. The seeds are shared out between worker processes
/// (<c>balance-worker first count</c>), each printing one line per match and its counts on its last line.
/// </summary>
internal static class MatchBalance
{
    public static int Run(string[] args)
    {
        var matches = args.Length > 1 ? int.Parse(args[1]) : 200;
        var first = args.Length > 2 ? int.Parse(args[2]) : 1;
        var jobs = args.Length > 3 ? int.Parse(args[3]) : Math.Max(1, Math.Min(4, Environment.ProcessorCount / 2));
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

        Console.WriteLine($"seeds {first}..{first + matches - 1}");
        Console.WriteLine(table);
        return 0;
    }

    public static int Work(string[] args)
    {
        var first = int.Parse(args[1]);
        var count = int.Parse(args[2]);
        var table = new SideTable();
        for (var seed = first; seed < first + count; seed++)
        {
            var result = PlayOne(seed);
            Console.Error.WriteLine($"seed {seed}: {result}");
            table.Add(result);
        }

        Console.WriteLine(table.ToLine());
        return 0;
    }

    private static SideResult PlayOne(int seed)
    {
        var folder = Directory.CreateTempSubdirectory("kestrin-balance-").FullName;
        var player = HeadlessGame.Start(folder);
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

            Helm.Random.InitState(seed);
            return EvenMatch.Play(match, () => player.Step(1f / 60f), opponentKicksOff: seed % 2 == 0);
        }
        finally
        {
            player.Quit();
            FrameworkReset.ResetAll();
            Directory.Delete(folder, true);
        }
    }
}
