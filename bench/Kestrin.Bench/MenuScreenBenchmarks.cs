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
        player = BenchHost.StartGame(folder);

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
