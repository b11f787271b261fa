using Framework;
using Framework.AutoTest;
using Game.Match;
using Game.Meta;
using Helm;

namespace Game.Desktop;

/// <summary>
/// Plays the main road with nobody at the controls: start-up, the tutorial for a new profile or the main menu for
/// a returning one, a whole match, the end panel and back to the main menu, where it logs the final score and
/// quits. The menus are pressed through their named buttons as the QA automation presses them; in a match and
/// a lesson a <see cref="MatchPilot"/> works the player's keys as an input source. A stage that does not end
/// within its time is logged as an error and ends the run with <see cref="Failure"/> set, so a road that cannot
/// go on never hangs. With a shots folder it writes a
/// screenshot of each stage as it shows (see <see cref="RoadShots"/>): it shows a lesson of the tutorial and the play
/// of its last lesson; on the
/// main menu it first visits the characters, one character, its shirts, a kick chest opened for free and the
/// trophy road; in the match it shoots the matchmaking, the play, the first goal's banner and the end panel; then
/// it plays a second match whose clock it runs down to its last half second at 0 - 0, to show the golden goal, and
/// ends that one as a draw once every picture is taken.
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

    /// <summary>How long a goal pause has run at its screenshot: past the banner's score change, before the kick-off.</summary>
    public const float GoalShotDelay = 2.6f;

    /// <summary>How far into the first lesson its screenshot is taken, once the lesson's hint shows.</summary>
    public const float LessonShotDelay = 3f;

    /// <summary>The lesson of the tutorial that is a first real match, whose picture is a new profile's match.</summary>
    public const int LastLesson = 2;

    /// <summary>The time left the clock is set to, to reach the golden goal or end it.</summary>
    public const float LastMoment = 0.5f;

    /// <summary>The picture of each step of the main menu's tour, taken before the step's action; none for a step that only moves on.</summary>
    private static readonly string?[] TourShots = [null, "characters", "character", "gear", null, null, "chests", null, "trophyroad"];

    /// <summary>Every screenshot the road can write, in the order a returning profile's road writes them.</summary>
    public static readonly string[] RoadShots =
    [
        "startup", "lesson", "menu", "characters", "character", "gear", "chests", "trophyroad",
        "matchmaking", "match", "goal", "endpanel", "goldengoal",
    ];

    private RoadStage stage = RoadStage.StartUp;
    private readonly MatchPilot pilot = new();
    private float stageTime;
    private bool shotTaken;
    private int tourStep;
    private bool stepShot;
    private bool tourDone;
    private float stepTime;
    private readonly Moment lesson = new("lesson", LessonShotDelay);
    private readonly Moment lastLesson = new("match", MatchShotDelay);
    private readonly Moment matchmaking = new("matchmaking", ShotDelay);
    private readonly Moment goal = new("goal", GoalShotDelay);
    private readonly Moment endPanel = new("endpanel", ShotDelay);
    private readonly Moment goldenGoal = new("goldengoal", ShotDelay);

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
            case RoadStage.Menu when AutoTestUtils.IsInMenu(MainMenuWindow) && Shoot("menu", ShotDelay) && Tour()
                && AutoTestUtils.ClickOnButton(MainMenuWindow, PlayButton):
                Next(RoadStage.Match);
                break;
            case RoadStage.Tutorial or RoadStage.Match:
                if (stage is RoadStage.Tutorial)
                {
                    AutoTestUtils.ClickOnButton(TutoMenuWindow, TutoManager.NextLessonButton);
                    Take(lesson, true);
                    ShootLastLesson();
                }
                else
                {
                    ShootMatch();
                }

                if (AutoTestUtils.IsInMenu(EndPanelWindow))
                {
                    Next(RoadStage.EndPanel);
                }

                break;
            case RoadStage.EndPanel when (shotsFolder is null || endPanel.taken || Take(endPanel, true))
                && AutoTestUtils.ClickOnButton(EndPanelWindow, EndPanelWindow):
                Next(RoadStage.BackToMenu);
                break;
            case RoadStage.BackToMenu when AutoTestUtils.IsInMenu(MainMenuWindow):
                if (shotsFolder is not null && tourDone && !goldenGoal.taken)
                {
                    Next(RoadStage.Menu);
                }
                else
                {
                    Finish();
                }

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
            Capture(name);
            shotTaken = true;
        }

        return false;
    }

    /// <summary>
    /// With a shots folder, the main menu's screens one after another, each shown for <see cref="ShotDelay"/> and
    /// shot; true once the tour is over (at once without a shots folder, and on every later visit).
    /// </summary>
    private bool Tour()
    {
        if (shotsFolder is null || tourDone || MenuManager.Instance is not { mainMenu: { } main } menu)
        {
            return true;
        }

        stepTime += Time.unscaledDeltaTime;
        if (stepTime < ShotDelay)
        {
            return false;
        }

        // A picture is written at the end of the frame that asks for it: the step's picture is asked for on one
        // frame and the step's action runs on the next, so the picture shows the screen before it changes.
        if (TourShots[tourStep] is { } shot && !stepShot)
        {
            Capture(shot);
            stepShot = true;
            return false;
        }

        var upgrades = main.upgradesMenu;
        switch (tourStep)
        {
            case 0:
                main.ShowCharactersSelectionMenu(false);
                break;
            case 1 when UserData.Instance?.playerSaveData is { Count: > 0 } characters:
                upgrades?.SetCharacterSelected(characters[0], false);
                break;
            case 2:
                upgrades?.CreateGearPanel(0);
                break;
            case 3:
                upgrades?.gearChangementPanel?.SetActive(false);
                upgrades?.player?.sceneObject.SetActive(true);
                upgrades?.backButton?.onClick.Invoke();
                break;
            case 4:
                main.ShowPlayPanel();
                break;
            case 5:
                menu.ChestsPanel?.ClickOnKickChest(true);
                break;
            case 6:
                menu.ChestsPanel?.ClosePopUpChest();
                break;
            case 7:
                main.ShowTrophyRoadMenu();
                break;
            case 8:
                main.ShowPlayPanel();
                break;
        }

        tourStep++;
        stepTime = 0f;
        stepShot = false;
        tourDone = tourStep >= TourShots.Length;
        return tourDone;
    }

    /// <summary>
    /// The match's pictures: the matchmaking, the play, the first goal's banner. In the second match, the clock is
    /// run down at the kick-off so the golden goal starts at 0 - 0, and once it is shot and a goal has been too, run
    /// down again so the match ends as a draw.
    /// </summary>
    private void ShootMatch()
    {
        if (shotsFolder is null || InGame.Instance is not { } match)
        {
            return;
        }

        Take(matchmaking, MenuManager.Instance?.matchmakingMenu?.sceneObject.activeInHierarchy == true);
        Take(goal, match.state == InGameState.GOAL);
        if (!endPanel.taken)
        {
            Shoot("match", MatchShotDelay);
            return;
        }

        if (match.state != InGameState.PLAYING)
        {
            return;
        }

        if (!match.playGoldenGoal && match.Clock.timeMatch > LastMoment && match.scoreLocal == match.scoreVisiting)
        {
            Log.TraceCategory(LogCategory, "The clock runs down to its last half second for the golden goal");
            match.Clock.timeMatch = LastMoment;
        }
        else if (match.playGoldenGoal && Take(goldenGoal, true) && goal.taken && match.Clock.timeMatch > LastMoment)
        {
            match.Clock.timeMatch = LastMoment;
        }
    }

    /// <summary>
    /// The last lesson's picture, a new profile's match: once the lesson has run for <see cref="MatchShotDelay"/>,
    /// at the first moment of play (not a goal pause or a kick-off).
    /// </summary>
    private void ShootLastLesson()
    {
        if (shotsFolder is null || lastLesson.taken || InGame.Instance is not { } match || match.Profile?.tutoMatchs != LastLesson)
        {
            return;
        }

        lastLesson.held += Time.unscaledDeltaTime;
        if (lastLesson.held >= lastLesson.delay && match.state == InGameState.PLAYING)
        {
            Capture(lastLesson.name);
            lastLesson.taken = true;
        }
    }

    /// <summary>
    /// Shoots <paramref name="moment"/> once its condition has held for its delay; true from the frame after its
    /// picture was asked for.
    /// </summary>
    private bool Take(Moment moment, bool condition)
    {
        if (moment.taken)
        {
            return true;
        }

        moment.held = condition ? moment.held + Time.unscaledDeltaTime : 0f;
        if (moment.held >= moment.delay && shotsFolder is not null)
        {
            Capture(moment.name);
            moment.taken = true;
        }

        return false;
    }

    private void Capture(string name) => ScreenCapture.CaptureScreenshot(Path.Combine(shotsFolder!, name + ".png"));

    /// <summary>In a match or a lesson, the keys the match pilot chooses for the controlled player; none elsewhere.</summary>
    public void Sample(InputState input)
    {
        if (stage is RoadStage.Tutorial or RoadStage.Match)
        {
            pilot.Sample(input);
        }
    }

    private void Next(RoadStage next)
    {
        Log.TraceCategory(LogCategory, "{0} done after {1:0.0} s, now {2}", stage, stageTime, next);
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

/// <summary>A picture the road takes once what it shows has lasted its delay.</summary>
internal sealed class Moment(string name, float delay)
{
    public string name { get; } = name;

    public float delay { get; } = delay;

    public float held { get; set; }

    public bool taken { get; set; }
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
