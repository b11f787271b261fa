using BenchmarkDotNet.Attributes;
using Framework;
using Framework.UI;
using Game.Meta;
using Helm;

namespace Kestrin.Bench;

/// <summary>
/// The game started headless, then its start-up screen (the shipped window file "UI/Main") opened as a screen and
/// every window closed, 100 times, with the frame that removes the closed objects.
/// </summary>
[MemoryDiagnoser]
public class WindowBenchmarks
{
    private string folder = null!;
    private HelmPlayer player = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("kestrin-window-bench-").FullName;
        FrameworkReset.ResetAll();
        Application.dataDirectoryOverride = folder;
        Application.streamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        Blueprints.Register("Actions/Finger", static _ => { });
        Framework.VelmWin.WindowServices.RegisterUIRootBlueprint();
        SceneManager.Register(Main.InitSceneName, static () => new SceneObject("Main").AddComponent<Main>());
        player = new HelmPlayer(new NullBackend(), new ManualClock(new DateTime(2026, 3, 10, 10, 0, 0, DateTimeKind.Utc)));
        player.Open(1280, 720, "bench");
        SceneManager.LoadScene(Main.InitSceneName, LoadSceneMode.Additive);
        for (var i = 0; i < 600 && !(Main.IsInitialized && Main.Instance!.IsStarted); i++)
        {
            player.Step(1f / 60f);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        FrameworkReset.ResetAll();
        Directory.Delete(folder, true);
    }

    [Benchmark(OperationsPerInvoke = 100)]
    public int OpenAndCloseStartupScreen()
    {
        var count = 0;
        for (var i = 0; i < 100; i++)
        {
            count += UIManager.Instance.OpenScreen(Main.StartupScreen)!.ChildrenCount;
            UIManager.Instance.CloseAll();
            player.Step(1f / 60f);
        }

        return count;
    }
}
