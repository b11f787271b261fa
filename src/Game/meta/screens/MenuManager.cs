using System.Collections;
using Framework;
using Helm;

namespace Game.Meta;

/// <summary>
/// The match scene's one screen switcher: it shows and hides the main menu, the tutorial screen, the matchmaking
/// wait, the pre-match panel, the in-match panels and the end panel for the match controller, and owns the list of
/// invented opponent names. Screens change only through it.
/// </summary>
public sealed class MenuManager : Behaviour
{
    public const string FallbackOpponentName = "Trainers";

    private static readonly string[] TeamNames =
    [
        "Heroes", "The Grizzly", "Comets", "Azerty", "Qwerty", "123456789", "Black panthers", "Wild horses", "AAA",
        "Falcons", "Kolibri", "Warriors", "Fridays", "the hell", "heaveans", "Purples", "Best team", "Dream team",
        "LOL", "Fanatics", "Blues", "samurais", "The 3 fantastics", "Organisation 3", "Stars", "Sun team",
        "White cats", "Love", "Sexy guys", "Gentlemen", "Nice guys", "Melody", "Red desert", "The Greens",
        "Team of the Year", "New team", "the champions",
    ];

    private readonly TweenCallback hideDrawPanel;

    // Made ended with the screens, so the golden goal's banner makes nothing when it first shows.
    private Tween? drawPanelHiding = Tweens.PreparedDelayedCall();

    /// <summary>Whether the match wants the touch controls shown, whether or not the matchmaking keeps them hidden for now.</summary>
    private bool playControlsWanted;

    static MenuManager() => FrameworkReset.Register(static () => Instance = null);

    public MenuManager() => hideDrawPanel = HideDrawPanel;

    public static MenuManager? Instance { get; private set; }

    public MainMenu? mainMenu { get; set; }

    public SceneObject? tutoMenu { get; set; }

    /// <summary>The tutorial screen's component, on <see cref="tutoMenu"/>.</summary>
    public TutoManager? tutoManager { get; set; }

    public MatchmakingPanel? matchmakingMenu { get; set; }

    public EndGamePanel? endGamePanel { get; set; }

    public SceneObject? playControlPanel { get; set; }

    /// <summary>The action stick (shot direction, held for a pass) and the movement joystick, each with its tutorial highlight.</summary>
    public PassButton? passButton { get; set; }

    public PassButton? moveButton { get; set; }

    public SceneObject? powerPanel { get; set; }

    public GamePanel? gamePanel { get; set; }

    public GoalPanel? goalPanel { get; set; }

    public SceneObject? loadingPanel { get; set; }

    public PanelInitMatch? panelInitMatch { get; set; }

    public ChestPanel? ChestsPanel { get; set; }

    public PopUpManager? popUpManager { get; set; }

    /// <summary>Laid over the menus so no touch reaches them during a transition.</summary>
    public SceneObject? blockPanel { get; set; }

    public DebugPanel? FPSObject { get; set; }

    public SceneObject? ResetButton { get; set; }

    /// <summary>The match controller, once it is there; the menus run without it (headless menu tests).</summary>
    public IMatchController? matchController { get; set; }

    /// <summary>The two team names of the current match, as <see cref="SetTeamNames"/> drew them.</summary>
    public string localTeamName { get; private set; } = UserData.NewTeamName;

    public string opponentTeamName { get; private set; } = FallbackOpponentName;

    /// <summary>The invented opponent names, filled by <see cref="CreateTeamNamesList"/>.</summary>
    public List<string> randTeamName { get; } = [];

    /// <summary>Shakes the main camera when a goal banner appears (the match's camera effect sets it).</summary>
    public Action<float>? shakeCamera { get; set; }

    private static UserData? Profile => UserData.Instance;

    public void SetMainMenu(bool fromMatch)
    {
        Show(mainMenu, true);
        Show(tutoMenu, false);
        Show(matchmakingMenu, false);
        Show(goalPanel, false);
        ShowPlayControls(false);
        Show(powerPanel, false);
        Show(endGamePanel, false);
        Show(panelInitMatch, false);
        goalPanel?.ResetGoalPanel();
        gamePanel?.HideScorePanel();
        if (fromMatch && Profile?.freeChestGameTimer is not null)
        {
            ChestsPanel?.AnimKickChest();
        }
        else
        {
            ChestsPanel?.InitChestPanel();
        }
    }

    public void SetPlayMenu()
    {
        var profile = Profile;
        if (profile?.tutoDone > 0)
        {
            ShowPlayControls(true);
        }

        if (profile?.tutoMatchs > 1)
        {
            Show(powerPanel, true);
        }

        Show(matchmakingMenu, false);
        Show(goalPanel, false);
        Show(endGamePanel, false);
        Show(mainMenu, false);
        Show(panelInitMatch, false);
    }

    public void SetGoalMenu()
    {
        if (goalPanel is null)
        {
            return;
        }

        if (!goalPanel.sceneObject.activeSelf)
        {
            shakeCamera?.Invoke(0.2f);
        }

        // The golden goal's banner stands where the goal banner pops: the goal that wins it takes its place.
        gamePanel?.HideDrawPanel();
        Show(goalPanel, true);
        goalPanel.PlayGoalAnim();
    }

    public void SetEndGameMenu()
    {
        Show(endGamePanel, true);
        Show(matchmakingMenu, false);
        Show(goalPanel, false);
        Show(gamePanel, false);
        ShowPlayControls(false);
        Show(powerPanel, false);
        goalPanel?.ResetGoalPanel();
        gamePanel?.HideScorePanel();
        endGamePanel?.animation?.Play();
    }

    public void StartCountKickOff()
    {
        var profile = Profile;
        if (profile?.tutoMatchs > 0)
        {
            Show(gamePanel, true);
            gamePanel?.StartCountKickOff();
        }

        if (profile?.tutoDone > 0)
        {
            ShowPlayControls(true);
        }

        Show(powerPanel, false);
        Show(goalPanel, false);
        Show(endGamePanel, false);
        Show(mainMenu, false);
        Show(panelInitMatch, false);
        goalPanel?.ResetGoalPanel();
    }

    public void StartDrawPanel()
    {
        Show(gamePanel, true);
        gamePanel?.StartDrawPanel();
        ShowPlayControls(true);
        Tweens.DelayedCall(ref drawPanelHiding, 2f, hideDrawPanel);
    }

    public void HideDrawPanel() => gamePanel?.HideDrawPanel();

    /// <summary>Lays the goal banner out hidden with <paramref name="goalText"/>, and the golden-goal banner, while the match starts.</summary>
    public void PrepareBanners(string goalText)
    {
        if (goalPanel?.GoalMenu is { } banner)
        {
            banner.text = goalText;
            Ui.LayOutHidden(goalPanel.sceneObject);
        }

        Ui.LayOutHidden(gamePanel?.drawPanel);
    }

    public void StartMatchmaking()
    {
        Show(matchmakingMenu, true);
        Show(mainMenu, false);
        Show(goalPanel, false);
        ShowPlayControls(false);
        Show(powerPanel, false);
        Show(endGamePanel, false);
        matchmakingMenu?.StartMatchmaking();
        gamePanel?.HideScorePanel();
        gamePanel?.HideCountPanel();
        gamePanel?.HideDrawPanel();
    }

    /// <summary>
    /// Shows or hides the touch controls of play. They are drawn in front of every screen, so while the matchmaking
    /// still shows (the match starts under its last second) they wait for it to close.
    /// </summary>
    public void ShowPlayControls(bool shown)
    {
        playControlsWanted = shown;
        Show(playControlPanel, shown && matchmakingMenu?.sceneObject.activeSelf != true);
    }

    /// <summary>The matchmaking screen has closed: the touch controls show if the match asked for them meanwhile.</summary>
    public void MatchmakingClosed()
    {
        Show(matchmakingMenu, false);
        Show(playControlPanel, playControlsWanted);
    }

    /// <summary>The main menu's Play button: the match controller's match loading, or straight to matchmaking without one.</summary>
    public void Play()
    {
        if (matchController is { } match)
        {
            match.LoadMatch();
        }
        else
        {
            StartMatchmaking();
        }
    }

    /// <summary>Draws the opponent's name and writes both names on every panel that shows them.</summary>
    public void SetTeamNames()
    {
        var opponent = randTeamName.Count == 0 ? FallbackOpponentName : randTeamName[Helm.Random.Range(0, randTeamName.Count)];
        var local = Profile?.teamName ?? UserData.NewTeamName;
        localTeamName = local;
        opponentTeamName = opponent;
        matchController?.SetTeamNames(local, opponent);
        gamePanel?.SetTeamsName(local, opponent);
        matchmakingMenu?.SetTeamName(local, opponent);
        panelInitMatch?.playerTeamStats?.SetTeamName(local);
        panelInitMatch?.enemyTeamStats?.SetTeamName(opponent);
    }

    /// <summary>Appends the 37 names, without clearing: each call adds them again.</summary>
    public void CreateTeamNamesList() => randTeamName.AddRange(TeamNames);

    protected override void Awake()
    {
        if (Instance is not null && !ReferenceEquals(Instance, this))
        {
            Destroy(this);
            return;
        }

        Instance = this;
    }

    protected override void Start() => StartCoroutine(WaitForFramework());

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    private static void Show(Component? screen, bool shown) => screen?.sceneObject.SetActive(shown);

    private static void Show(SceneObject? screen, bool shown) => screen?.SetActive(shown);

    private IEnumerator WaitForFramework()
    {
        Show(loadingPanel, true);
        yield return Main.EnsureFrameworkIsLoaded(true);
        Show(loadingPanel, false);
        Show(blockPanel, false);
        Show(FPSObject, Application.isDebugBuild);
        Show(ResetButton, Application.isDebugBuild);
    }
}
