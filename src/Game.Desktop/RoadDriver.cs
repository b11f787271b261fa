using Framework;
using Framework.AutoTest;
using Game.Meta;
using Helm;

namespace Game.Desktop;

/// <summary>
/// Plays the main road with nobody at the controls: start-up, the tutorial for a new profile or the main menu for
/// a returning one, a whole match with the player's side left to the computer, the end panel and back to the main
/// menu, where it logs the final score and quits. The menus are pressed through their named buttons as the QA
/// automation presses them. A stage that does not end within its time is logged as an error and ends the run
/// with <see cref="Failure"/> set, so a road that cannot go on never hangs. With a shots folder it writes a
/// screenshot of each stage as it shows: "startup.png", "menu.png", "match.png" and "endpanel.png".
/// </summary>
public sealed class RoadDriver : Behaviour
{
    public const string LogCategory = "Road";
    public const string MainMenuWindow = "MainMenu";
    public const string PlayButton = "PlayButton";
    public const string EndPanelWindow = "EndGamePanel";

    /// <summary>How long a screen shows before its screenshot, so its opening animation has played.</summary>
    public const float ShotDelay = 1.5f;

    /// <summary>How far into a match its screenshot is taken.</summary>
    public const float MatchShotDelay = 15f;

    private RoadStage stage = RoadStage.StartUp;
    private float stageTime;
    private bool shotTaken;

    /// <summary>The stage the road is in.</summary>
    public RoadStage Stage => stage;

    /// <summary>Why the road stopped before its end; null while it runs and once it has ended well.</summary>
    public string? Failure { get; private set; }

    /// <summary>Hands the player's side of a running match to the computer; called every frame of the match stage.</summary>
    public Action? handOverMatch { get; set; }

    /// <summary>The score of the match just played, as the player's side and the opponent's.</summary>
    public Func<(int Local, int Visiting)>? score { get; set; }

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
            case RoadStage.StartUp:
                Shoot("startup", 0f);
                if (Main.IsInitialized)
                {
                    Next(UserData.Instance?.tutoDone == 0 ? RoadStage.Tutorial : RoadStage.Menu);
                }

                break;
            case RoadStage.Menu when AutoTestUtils.IsInMenu(MainMenuWindow) && Shoot("menu", ShotDelay)
                && AutoTestUtils.ClickOnButton(MainMenuWindow, PlayButton):
                Next(RoadStage.Match);
                break;
            case RoadStage.Tutorial or RoadStage.Match:
                handOverMatch?.Invoke();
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
    /// Takes the stage's screenshot once the stage has lasted <paramref name="delay"/> seconds; true once it is
    /// taken, or at once without a shots folder, so a stage goes on only after its picture.
    /// </summary>
    private bool Shoot(string name, float delay)
    {
        if (shotsFolder is null || shotTaken)
        {
            return true;
        }

        if (stageTime < delay)
        {
            return false;
        }

        ScreenCapture.CaptureScreenshot(Path.Combine(shotsFolder, name + ".png"));
        shotTaken = true;
        return true;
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
        var (local, visiting) = score?.Invoke() ?? (0, 0);
        var profile = UserData.Instance;
        Log.TraceCategory(
            LogCategory,
            "Road finished: final score {0} - {1}; matches played {2}, cups {3}, kick points {4}",
            local,
            visiting,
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
