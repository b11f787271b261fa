using Framework;
using Game.Meta;
using Helm;

namespace Kestrin.Bench;

/// <summary>The game started headless the way the executable starts it, on a data folder of the benchmark's own, stepped until start-up has ended.</summary>
internal static class HeadlessGame
{
    public static HelmPlayer Start(string folder)
    {
        FrameworkReset.ResetAll();
        Application.dataDirectoryOverride = folder;
        Application.streamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        var player = new HelmPlayer(new NullBackend(), new ManualClock(new DateTime(2026, 3, 10, 10, 0, 0, DateTimeKind.Utc)));
        player.Open(1280, 720, "bench");
        GameSetup.Load();
        for (var i = 0; i < 600 && !GameSetup.IsStarted; i++)
        {
            player.Step(1f / 60f);
        }

        return player;
    }
}
