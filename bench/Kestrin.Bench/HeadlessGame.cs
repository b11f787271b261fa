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
        Blueprints.Register("Actions/Finger", static _ => { });
        Framework.VelmWin.WindowServices.RegisterUIRootBlueprint();
        SceneManager.Register(Main.InitSceneName, static () => new SceneObject("Main").AddComponent<Main>());
        var player = new HelmPlayer(new NullBackend(), new ManualClock(new DateTime(2026, 3, 10, 10, 0, 0, DateTimeKind.Utc)));
        player.Open(1280, 720, "bench");
        SceneManager.LoadScene(Main.InitSceneName, LoadSceneMode.Additive);
        for (var i = 0; i < 600 && !(Main.IsInitialized && Main.Instance!.IsStarted); i++)
        {
            player.Step(1f / 60f);
        }

        return player;
    }
}
