using BenchmarkDotNet.Attributes;
using Framework;
using Game.Data;
using Game.Meta;
using Game.Meta.Data;
using Helm;

namespace Kestrin.Bench;

/// <summary>
/// The main menu with a trophy road of 30 sections: showing it (the whole rebuild from the profile: team slots with
/// their figures, currencies, every road tile, the information bar, the chests) and one frame of it at rest.
/// </summary>
[MemoryDiagnoser]
public class MenuScreenBenchmarks
{
    private const int Sections = 30;

    private string folder = null!;
    private HelmPlayer player = null!;
    private MenuManager menu = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("kestrin-menu-bench-").FullName;
        FrameworkReset.ResetAll();
        Application.dataDirectoryOverride = folder;
        Application.streamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        Blueprints.Register("Actions/Finger", static _ => { });
        Blueprints.Register("Utils/Blueprints/UIRoot", static _ => { });
        SceneManager.Register(Main.InitSceneName, static () => new SceneObject("Main").AddComponent<Main>());
        var backend = new NullBackend();
        player = new HelmPlayer(backend, new ManualClock(new DateTime(2026, 3, 10, 10, 0, 0, DateTimeKind.Utc)));
        player.Open(1280, 720, "bench");
        SceneManager.LoadScene(Main.InitSceneName, LoadSceneMode.Additive);
        for (var i = 0; i < 600 && !(Main.IsInitialized && Main.Instance!.IsStarted); i++)
        {
            player.Step(1f / 60f);
        }

        var rows = TrophyRoadDataManager.Instance!.GetData()!;
        for (var i = rows.Count; i < Sections; i++)
        {
            rows.Add(new TrophyRoadData { idSection = i, endValue = rows[^1].endValue + 100, rewardType = RewardType.COINS, rewardNumber = 50 });
        }

        var profile = UserData.Instance!;
        profile.OnDataUpdated();
        profile.cupPoints = profile.maxCupPoints = rows[12].endValue + 20;
        menu = MenuScene.Build();
        menu.CreateTeamNamesList();
        player.Step(1f / 60f);
        menu.SetMainMenu(false);
        ShowMainMenu();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        player.Quit();
        FrameworkReset.ResetAll();
        Directory.Delete(folder, true);
    }

    [Benchmark]
    public int ShowMainMenu()
    {
        menu.mainMenu!.SetMainMenuTeam();
        player.Step(1f / 60f);
        return menu.mainMenu.trophyRoadMenu!.sections.Count;
    }

    [Benchmark]
    public void FrameAtRest() => player.Step(1f / 60f);
}
