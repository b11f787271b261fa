using System.Numerics;
using Game.Data;
using Game.Match;
using Game.Meta;
using Helm;
using Helm.Raylib;
using Helm.Testing;

// Starts the game on a fresh data folder, loads the match scene with the computer on both sides, plays it on a
// 1280 x 720 window, then fires one of the ten powers for team 1 (named as below; the fire ball and the super pass
// hand the user the ball first) or, for "goal", sends the ball into team 2's net, and, in the window, writes a
// screenshot while the effect shows, with the score and the clock on the HUD.
// Exit code 1 when start-up does not finish or the power is unknown.
var headless = args.Contains("--headless");
var powerAt = Array.IndexOf(args, "--power");
var power = powerAt >= 0 && powerAt + 1 < args.Length ? args[powerAt + 1] : "shield";
var shotAt = Array.IndexOf(args, "--screenshot");
var screenshot = shotAt >= 0 && shotAt + 1 < args.Length ? args[shotAt + 1] : null;
// Each power with the frames after it fires at which its effect shows best.
var powers = new Dictionary<string, (TypeUltimate Type, int Frames)>
{
    ["fire"] = (TypeUltimate.FIRE_BALL, 10),
    ["speed"] = (TypeUltimate.SUPER_SPEED, 12),
    ["shield"] = (TypeUltimate.SHIELD, 20),
    ["player-shield"] = (TypeUltimate.PLAYER_SHIELD, 12),
    ["freeze"] = (TypeUltimate.FREEZE_AREA, 1),
    ["teleport"] = (TypeUltimate.TELEPORT, 6),
    ["super-pass"] = (TypeUltimate.SUPER_PASS, 8),
    ["mine"] = (TypeUltimate.MINE, 40),
    ["fury-jump"] = (TypeUltimate.FURY_JUMP, 24),
    ["charged-tackle"] = (TypeUltimate.CHARGED_TACKLE, 40),
};
if (power != "goal" && !powers.ContainsKey(power))
{
    Console.Error.WriteLine("power screen: unknown power " + power + " (" + string.Join(", ", powers.Keys) + ", goal)");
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
    player.StepUntil(static () => GameSetup.IsStarted, 600);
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
    player.StepUntil(() => match.state == InGameState.PREPARE_TO_KICK_OFF, 600);
    player.StepUntil(() => match.state == InGameState.PLAYING, 600);
    player.StepFrames(30);
    if (power == "goal")
    {
        // A shot from the goal line beside the keeper, straight into the net.
        var ball = match.ball!;
        Ball.owner = null;
        ball.SetBallState(BallStates.IS_SHOOTING_TEAM1);
        ball.transform.position = new Vector3(StadiumModel.HalfLength - 0.5f, 0.8f, 1.5f);
        ball.RB.velocity = new Vector3(12f, 0f, 0f);
        match.state = InGameState.PLAYING;
        player.StepUntil(() => match.state == InGameState.GOAL, 120);
        player.StepFrames(20);
    }
    else
    {
        // The fire ball and the super pass start from the user's feet; the jump and the charge go for an opponent's.
        var (type, frames) = powers[power];
        var user = match.team1.players[0];
        if (type is TypeUltimate.FIRE_BALL or TypeUltimate.SUPER_PASS)
        {
            Ball.owner = user;
            match.ball!.SetBallState(BallStates.OWNED_TEAM1);
            player.Step(1f / 60f);
        }
        else if (type is TypeUltimate.FURY_JUMP or TypeUltimate.CHARGED_TACKLE)
        {
            Ball.owner = match.team2!.players[0];
            match.ball!.SetBallState(BallStates.OWNED_TEAM2);
            player.Step(1f / 60f);
        }

        user.SetUltValue(user.ultimateMaxCharge);
        match.powerPanel!.SetPlayer(user);
        match.powerPanel.Ultimate(type);
        player.StepFrames(frames);
    }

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

