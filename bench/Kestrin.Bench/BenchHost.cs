using Framework;
using Game.Meta;
using Helm;
using Helm.Testing;

namespace Kestrin.Bench;

/// <summary>
/// The engine a benchmark runs on: the process-wide state reset (the engine's alone, or the framework's with it) and
/// a player on the null backend and a manual clock, with a 1280 x 720 window for the benchmarks that draw; or the game
/// started headless the way the executable starts it, on a data folder of the benchmark's own.
/// </summary>
internal static class BenchHost
{
    private static readonly DateTime GameClockStart = new(2026, 3, 10, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>A new engine world and its player; a window opened when <paramref name="open"/>.</summary>
    public static HelmPlayer ResetEngine(bool open = false)
    {
        HelmWorld.Reset();
        return Player(new ManualClock(), open);
    }

    /// <summary>The framework's state reset with the engine's, and a player on it; a window opened when <paramref name="open"/>.</summary>
    public static HelmPlayer ResetFramework(bool open = false)
    {
        FrameworkReset.ResetAll();
        return Player(new ManualClock(), open);
    }

    /// <summary>The game loaded on <paramref name="folder"/> and stepped until its start-up has ended.</summary>
    public static HelmPlayer StartGame(string folder)
    {
        FrameworkReset.ResetAll();
        Application.dataDirectoryOverride = folder;
        Application.streamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        var player = Player(new ManualClock(GameClockStart), open: true);
        GameSetup.Load();
        player.StepUntil(static () => GameSetup.IsStarted);
        return player;
    }

    private static HelmPlayer Player(ManualClock clock, bool open)
    {
        var player = new HelmPlayer(new NullBackend(), clock);
        if (open)
        {
            player.Open(1280, 720, "bench");
        }

        return player;
    }
}
