using System.Numerics;
using Game.Data;
using Game.Meta;
using Helm;
using Helm.Raylib;
using Helm.Testing;

// Starts the game on a fresh data folder, builds the menu screens, shows one of them ("main", "chest", "team", "road",
// "character", "gear", "item" or "end") on a 1280 x 720 window for a number of frames and, in the window, writes a screenshot of the last one.
// With --cups N the profile has N cup points (and as many at best) before the menus are built; with --small the window
// is the game's smallest, 640 x 360.
// Exit code 1 when start-up does not finish or the screen is unknown.
var headless = args.Contains("--headless");
var screenAt = Array.IndexOf(args, "--screen");
var screen = screenAt >= 0 && screenAt + 1 < args.Length ? args[screenAt + 1] : "main";
var cupsAt = Array.IndexOf(args, "--cups");
var cups = cupsAt >= 0 && cupsAt + 1 < args.Length ? int.Parse(args[cupsAt + 1], System.Globalization.CultureInfo.InvariantCulture) : 0;
var small = args.Contains("--small");
var shotAt = Array.IndexOf(args, "--screenshot");
var screenshot = shotAt >= 0 && shotAt + 1 < args.Length ? args[shotAt + 1] : null;
const int Frames = 90;

var data = Directory.CreateTempSubdirectory("menu-screen-");
try
{
    IHelmBackend backend = headless ? new NullBackend() : new RaylibBackend(0);
    var player = new HelmPlayer(backend, new ManualClock(new DateTime(2026, 3, 10, 10, 0, 0, DateTimeKind.Utc)));
    player.Open(small ? 640 : 1280, small ? 360 : 720, "Menu screen: " + screen);
    Application.dataDirectoryOverride = data.FullName;
    Application.streamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
    GameSetup.Load();
    player.StepUntil(static () => GameSetup.IsStarted);

    if (!Main.IsInitialized || UserData.Instance is not { } profile)
    {
        Console.Error.WriteLine("menu screen: the game did not start");
        return 1;
    }

    profile.cupPoints = cups;
    profile.maxCupPoints = cups;
    var menu = MenuScene.Build();
    menu.CreateTeamNamesList();
    player.Step(1f / 60f);
    menu.SetMainMenu(false);
    menu.mainMenu!.SetMainMenuTeam();
    switch (screen)
    {
        case "main":
            break;
        case "chest":
            // A fixed draw, so the chest shows the same coins and cards on every run.
            Helm.Random.InitState(3);
            profile.kickChestsStock = 1;
            menu.ChestsPanel!.ClickOnKickChest(false);
            Step(player, 30);
            menu.ChestsPanel.popUpOnChest!.GoNextReward();
            break;
        case "team":
            menu.mainMenu.ShowCharactersSelectionMenu(false);
            break;
        case "road":
            menu.mainMenu.ShowTrophyRoadMenu();
            break;
        case "character" or "gear" or "item":
            // One shirt owned with a card toward its next level, beside the shirts not owned yet.
            var gear = GearManager.Instance!;
            gear.AddNewStuff(gear.GetAllStuff(GearType.SHIRT)[0], 1);
            var first = profile.playerSaveData![0];
            menu.mainMenu.upgradesMenu!.SetCharacterSelected(first, true);
            if (screen != "character")
            {
                Step(player, 30);
                menu.mainMenu.upgradesMenu.CreateGearPanel(0);
            }

            if (screen == "item")
            {
                Step(player, 30);
                var tile = menu.mainMenu.upgradesMenu.gearTiles[^1];
                tile.infosButton!.onClick.Invoke();
            }

            break;
        case "end":
            menu.SetTeamNames();
            menu.SetEndGameMenu();
            menu.endGamePanel!.SetTexts(3, 1);
            break;
        default:
            Console.Error.WriteLine("menu screen: unknown screen " + screen + " (main, chest, team, road, character, gear, item, end)");
            return 1;
    }

    for (var frame = 1; frame <= Frames; frame++)
    {
        if (frame == Frames && screenshot is not null && !headless)
        {
            ScreenCapture.CaptureScreenshot(screenshot);
        }

        player.Step(1f / 60f);
    }

    player.Quit();
    return 0;
}
finally
{
    data.Delete(recursive: true);
}

static void Step(HelmPlayer player, int frames)
{
    for (var i = 0; i < frames; i++)
    {
        player.Step(1f / 60f);
    }
}
