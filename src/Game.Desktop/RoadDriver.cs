using Framework;
using Framework.AutoTest;
using Game.Match;
using Game.Meta;
using System.Numerics;
using Helm;

namespace Game.Desktop;

/// <summary>
/// Plays the main road with nobody at the controls: start-up, the tutorial for a new profile or the main menu for
/// a returning one, a whole match, the end panel and back to the main menu, where it logs the final score and
/// quits. The menus are pressed through their named buttons as the QA automation presses them; in a match the
/// driver works the player's keys as an input source, running the controlled player to the ball, then with the
/// ball toward the opponent's goal, and shooting near it. A stage that does not end within its time is logged as an error and ends the run
/// with <see cref="Failure"/> set, so a road that cannot go on never hangs. With a shots folder it writes a
/// screenshot of each stage as it shows: "startup.png", "menu.png", "match.png" and "endpanel.png".
/// </summary>
public sealed class RoadDriver : Behaviour, IInputSource
{
    public const string LogCategory = "Road";
    public const string MainMenuWindow = "MainMenu";
    public const string PlayButton = "PlayButton";
    public const string EndPanelWindow = "EndGamePanel";
    public const string TutoMenuWindow = "TutoMenu";

    /// <summary>How long a screen shows before its screenshot, so its opening animation has played.</summary>
    public const float ShotDelay = 1.5f;

    /// <summary>How far into start-up its screenshot is taken, once the start-up screen is drawn.</summary>
    public const float StartupShotDelay = 0.1f;

    /// <summary>How far into a match its screenshot is taken.</summary>
    public const float MatchShotDelay = 40f;

    /// <summary>How far from the goal line the carrier shoots, and how long the shot stick is held.</summary>
    public const float ShootingDistance = 9f;
    public const float ShotHold = 0.5f;

    /// <summary>A pass tap's length, within the match's tap window, and how often it is tried.</summary>
    public const float PassTap = 0.1f;
    public const float PassRepeat = 0.5f;

    /// <summary>How far off the target the controlled player must be before the stick is pushed on an axis.</summary>
    private const float DeadZone = 0.5f;

    private RoadStage stage = RoadStage.StartUp;
    private bool right;
    private bool left;
    private bool up;
    private bool down;
    private bool shooting;
    private float shotTime;
    private bool passing;
    private float passTime;
    private float stageTime;
    private bool shotTaken;

    /// <summary>The stage the road is in.</summary>
    public RoadStage Stage => stage;

    /// <summary>Why the road stopped before its end; null while it runs and once it has ended well.</summary>
    public string? Failure { get; private set; }

    /// <summary>The folder the stage screenshots go to; none by default.</summary>
    public string? shotsFolder { get; set; }

    /// <summary>Makes the driver on an object that survives scene loads.</summary>
    public static RoadDriver Create(string? shotsFolder)
    {
        var host = new SceneObject("RoadDriver");
        DontDestroyOnLoad(host);
        var driver = host.AddComponent<RoadDriver>();
        driver.shotsFolder = shotsFolder;
        return driver;
    }

    /// <summary>The simulated seconds a stage may take before the road gives up.</summary>
    public static float TimeLimit(RoadStage stage) => stage switch
    {
        RoadStage.StartUp => 60f,
        RoadStage.Tutorial or RoadStage.Match => 900f,
        _ => 60f,
    };

    protected override void Update()
    {
        if (stage is RoadStage.Done)
        {
            return;
        }

        stageTime += Time.unscaledDeltaTime;
        switch (stage)
        {
            case RoadStage.StartUp when Shoot("startup", StartupShotDelay) && Main.IsInitialized:
                Next(UserData.Instance?.tutoDone == 0 ? RoadStage.Tutorial : RoadStage.Menu);
                break;
            case RoadStage.Menu when AutoTestUtils.IsInMenu(MainMenuWindow) && Shoot("menu", ShotDelay)
                && AutoTestUtils.ClickOnButton(MainMenuWindow, PlayButton):
                Next(RoadStage.Match);
                break;
            case RoadStage.Tutorial or RoadStage.Match:
                HandOverMatch();
                if (stage is RoadStage.Tutorial)
                {
                    AutoTestUtils.ClickOnButton(TutoMenuWindow, TutoManager.NextLessonButton);
                }

                Shoot("match", MatchShotDelay);
                if (AutoTestUtils.IsInMenu(EndPanelWindow))
                {
                    Next(RoadStage.EndPanel);
                }

                break;
            case RoadStage.EndPanel when Shoot("endpanel", ShotDelay) && AutoTestUtils.ClickOnButton(EndPanelWindow, EndPanelWindow):
                Next(RoadStage.BackToMenu);
                break;
            case RoadStage.BackToMenu when AutoTestUtils.IsInMenu(MainMenuWindow):
                Finish();
                break;
        }

        if (stage is not RoadStage.Done && stageTime > TimeLimit(stage))
        {
            Failure = "the road did not leave the stage " + stage + " within " + TimeLimit(stage) + " s";
            Log.ErrorCategory(LogCategory, "Road stopped: {0}", Failure);
            stage = RoadStage.Done;
            Application.Quit();
        }
    }

    /// <summary>
    /// Asks for the stage's screenshot once the stage has lasted <paramref name="delay"/> seconds; true from the
    /// frame after it was drawn, or at once without a shots folder, so a stage changes the screen only after its
    /// picture.
    /// </summary>
    private bool Shoot(string name, float delay)
    {
        if (shotsFolder is null || shotTaken)
        {
            return true;
        }

        if (stageTime >= delay)
        {
            ScreenCapture.CaptureScreenshot(Path.Combine(shotsFolder, name + ".png"));
            shotTaken = true;
        }

        return false;
    }

    /// <summary>The keys the driver holds this frame: the move stick on A/D and S/W, the shot stick on L.</summary>
    public void Sample(InputState input)
    {
        input.SetKey(KeyCode.D, right);
        input.SetKey(KeyCode.A, left);
        input.SetKey(KeyCode.W, up);
        input.SetKey(KeyCode.S, down);
        input.SetKey(KeyCode.L, shooting);
        input.SetKey(KeyCode.M, passing);
    }

    /// <summary>Chooses the keys for the controlled player of a running match: to the ball, then to goal and shoot.</summary>
    private void HandOverMatch()
    {
        right = left = up = down = false;
        if (InGame.Instance is { state: InGameState.PREPARE_TO_KICK_OFF or InGameState.KICK_OFF } kickOff && Ball.owner?.team == kickOff.team1)
        {
            TapPass();
            return;
        }

        passing = false;
        if (InGame.Instance is not { state: InGameState.PLAYING, team1.inputPlayer: { } player })
        {
            shooting = false;
            shotTime = 0f;
            return;
        }

        var position = player.transform.position;
        var target = player.HasBall ? new Vector3(StadiumModel.HalfLength, 0f, 0f) : Ball.Instance?.transform.position ?? position;
        right = target.X - position.X > DeadZone;
        left = position.X - target.X > DeadZone;
        up = target.Z - position.Z > DeadZone;
        down = position.Z - target.Z > DeadZone;
        if (shooting)
        {
            shotTime += Time.deltaTime;
            shooting = shotTime < ShotHold;
        }
        else if (player.HasBall && position.X > StadiumModel.HalfLength - ShootingDistance)
        {
            shooting = true;
            shotTime = 0f;
        }
    }

    /// <summary>The kick-off: the pass key tapped for a tenth of a second, again each half second until the ball goes.</summary>
    private void TapPass()
    {
        passTime += Time.deltaTime;
        if (passTime > PassRepeat)
        {
            passTime = 0f;
        }

        passing = passTime < PassTap;
    }

    private void Next(RoadStage next)
    {
        Log.TraceCategory(LogCategory, "Road: {0} done after {1:0.0} s, now {2}", stage, stageTime, next);
        stage = next;
        stageTime = 0f;
        shotTaken = false;
    }

    private void Finish()
    {
        var match = InGame.Instance;
        var profile = UserData.Instance;
        Log.TraceCategory(
            LogCategory,
            "Road finished: final score {0} - {1}; matches played {2}, cups {3}, kick points {4}",
            match?.scoreLocal ?? 0,
            match?.scoreVisiting ?? 0,
            profile?.nbMatchDone ?? 0,
            profile?.cupPoints ?? 0,
            profile?.kickPoints ?? 0);
        stage = RoadStage.Done;
        Application.Quit();
    }
}

/// <summary>Where the automatic road stands.</summary>
public enum RoadStage
{
    StartUp,
    Tutorial,
    Menu,
    Match,
    EndPanel,
    BackToMenu,
    Done,
}
