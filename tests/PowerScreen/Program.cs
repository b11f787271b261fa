using Game.Data;
using Game.Match;
using Game.Meta;
using Helm;
using Helm.Raylib;

// Starts the game on a fresh data folder, loads the match scene with the computer on both sides, plays it on a
// 1280 x 720 window, then fires a power for team 1 ("shield": the goal shield, "freeze": the freeze area) and,
// in the window, writes a screenshot while its effect shows, with the score and the clock on the HUD.
// Exit code 1 when start-up does not finish or the power is unknown.
var headless = args.Contains("--headless");
var powerAt = Array.IndexOf(args, "--power");
var power = powerAt >= 0 && powerAt + 1 < args.Length ? args[powerAt + 1] : "shield";
var shotAt = Array.IndexOf(args, "--screenshot");
var screenshot = shotAt >= 0 && shotAt + 1 < args.Length ? args[shotAt + 1] : null;
var type = power switch
{
    "shield" => TypeUltimate.SHIELD,
    "freeze" => TypeUltimate.FREEZE_AREA,
    _ => (TypeUltimate?)null,
};
if (type is null)
{
    Console.Error.WriteLine("power screen: unknown power " + power + " (shield, freeze)");
    return 1;
}

var data = Directory.CreateTempSubdirectory("power-screen-");
try
{
    IHelmBackend backend = headless ? new NullBackend() : new RaylibBackend(0);
    var player = new HelmPlayer(backend, new ManualClock(new DateTime(2026, 3, 10, 10, 0, 0, DateTimeKind.Utc)));
    player.Open(1280, 720, "Power screen: " + power);
    Application.dataDirectoryOverride = data.FullName;
    Application.streamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
    // Silent: the picture the check reads was laid out for the match the seeded generator plays without sounds.
    GameSetup.Load(withSound: false);
    Step(player, 600, static () => GameSetup.IsStarted);
    if (!Main.IsInitialized || UserData.Instance is not { } profile)
    {
        Console.Error.WriteLine("power screen: the game did not start");
        return 1;
    }

    profile.tutoDone = 1;
    profile.tutoMatchs = 3;
    profile.nbMatchDone = 12;
    Helm.Random.InitState(5);
    GameSetup.RegisterMatch();
    SceneManager.LoadScene(InGame.SceneName, LoadSceneMode.Additive);
    player.Step(1f / 60f);
    var match = InGame.Instance!;
    match.team1!.IsHuman = false;
    Step(player, 600, () => match.state == InGameState.PREPARE_TO_KICK_OFF);
    Step(player, 240, static () => false);
    var user = match.team1.players[0];
    user.SetUltValue(user.ultimateMaxCharge);
    match.powerPanel!.SetPlayer(user);
    match.powerPanel.Ultimate(type.Value);
    Step(player, type == TypeUltimate.SHIELD ? 20 : 1, static () => false);
    if (screenshot is not null && !headless)
    {
        ScreenCapture.CaptureScreenshot(screenshot);
    }

    player.Step(1f / 60f);
    Console.WriteLine("score " + match.scoreLocal + "-" + match.scoreVisiting + ", clock " + ScorerTimeHUD.ClockText(match.scorerTime!.timeMatch));
    player.Quit();
    return 0;
}
finally
{
    data.Delete(recursive: true);
}

static void Step(HelmPlayer player, int frames, Func<bool> until)
{
    for (var i = 0; i < frames && !until(); i++)
    {
        player.Step(1f / 60f);
    }
}
