using Game.Match;
using Helm;

namespace Game.Meta;

/// <summary>
/// Joins the match controller and the menu screens of one match scene: what the match asks of its screens goes to
/// the menu manager's panels, and what the menus and the tutorial screen ask of the match (the Play button, the
/// match start, the way back from the end panel, the team names, the lesson matches) goes to the controller.
/// Camera zoom, shake and music keep the match's own defaults.
/// </summary>
public sealed class MatchMenuBridge : IMatchScreens, IMatchController, ITutoMatch
{
    private readonly InGame match;
    private readonly MenuManager menu;

    private MatchMenuBridge(InGame match, MenuManager menu)
    {
        this.match = match;
        this.menu = menu;
    }

    public bool IsActive => menu.isActiveAndEnabled;

    public IMatchTutorial? Tutorial => menu.tutoManager;

    public bool IsKickOffCountDownShowing => menu.gamePanel?.countPanel?.activeInHierarchy == true;

    public bool TeamsCleared => match.team1?.players.Count is null or 0 && match.team2?.players.Count is null or 0;

    public bool PlayerTeamScored => match.scoreLocal > 0;

    int IMatchController.scoreLocal => match.scoreLocal;

    int IMatchController.scoreVisiting => match.scoreVisiting;

    /// <summary>Connects both ways; call it before the match scene's first frame, so the controller starts on the main menu.</summary>
    public static MatchMenuBridge Connect(InGame match, MenuManager menu)
    {
        var bridge = new MatchMenuBridge(match, menu);
        match.Screens = bridge;
        menu.matchController = bridge;
        if (menu.tutoManager is { } tuto)
        {
            tuto.match = bridge;
        }

        return bridge;
    }

    /// <summary>
    /// Loads the game once the framework is up: the match scene, the menu screens beside it, both joined. The match
    /// then opens the main menu, or the tutorial for a profile that has not finished it.
    /// </summary>
    public static MatchMenuBridge LoadGame()
    {
        GameSetup.RegisterMatch();
        SceneManager.LoadScene(InGame.SceneName, LoadSceneMode.Additive);
        return Connect(InGame.Instance!, MenuScene.Build());
    }

    public void OpenTutorial()
    {
        menu.mainMenu?.sceneObject.SetActive(false);
        menu.tutoMenu?.SetActive(true);
    }

    public void ShowLessonClear() => menu.tutoManager?.ShowLessonClear();

    public void LoadTutoMatch() => match.LoadTutoMatch();

    public void ResetTeams() => match.ResetTeams();

    public void StopAllPlayers() => SetSpeeds(stopped: true);

    public void ResetAllPlayers() => SetSpeeds(stopped: false);

    public void SetPlayMenu() => menu.SetPlayMenu();

    public void SetGoalMenu() => menu.SetGoalMenu();

    public void StartCountKickOff() => menu.StartCountKickOff();

    public void HighlightPassButton() => menu.passButton?.HighlightPassButton();

    public void StopHightlighPassButton() => menu.passButton?.StopHightlighPassButton();

    public void HighlightMoveButton() => menu.moveButton?.HighlightPassButton();

    public void StopHighlightMoveButton()
    {
        if (menu.moveButton is { fadeOut: false } joystick)
        {
            joystick.StopHightlighPassButton();
        }
    }

    /// <summary>The banner's whole text, the scorer's name with " scored!".</summary>
    public void SetGoalText(string text) => Ui.SetText(menu.goalPanel?.GoalMenu, text);

    public void ResetGoalPanel() => menu.goalPanel?.ResetGoalPanel();

    public void PrepareBanners(string goalText) => menu.PrepareBanners(goalText);

    public void StartDrawPanel() => menu.StartDrawPanel();

    public void SetEndGameMenu(int scoreLocal, int scoreVisiting)
    {
        menu.SetEndGameMenu();
        menu.endGamePanel?.SetTexts(scoreLocal, scoreVisiting);
    }

    public void SetMainMenu(bool won)
    {
        menu.SetMainMenu(won);
        menu.mainMenu?.SetMainMenuTeam();
    }

    public void SetCurrenciesText() => menu.mainMenu?.SetCurrenciesText();

    public void CreateTeamNamesList() => menu.CreateTeamNamesList();

    public void SetTeamNames() => menu.SetTeamNames();

    public void StartMatchmaking() => menu.StartMatchmaking();

    public void SetPreMatchStats(bool playerTeam, float speed, float shoot, float defense, float pass)
    {
        var block = playerTeam ? menu.panelInitMatch?.playerTeamStats : menu.panelInitMatch?.enemyTeamStats;
        block?.GetTeamStats(speed, shoot, defense, pass);
    }

    public void LoadMatch() => match.LoadMatch();

    public void PrepareMatch() => match.PrepareMatch();

    public void StartMatch() => match.StartMatch();

    void IMatchController.SetMainMenu() => match.SetMainMenu(true);

    private void SetSpeeds(bool stopped)
    {
        foreach (var team in new[] { match.team1, match.team2 })
        {
            var players = team?.players ?? [];
            for (var i = 0; i < players.Count; i++)
            {
                if (stopped)
                {
                    players[i].StopSpeed();
                }
                else
                {
                    players[i].ResetSpeed();
                }
            }
        }
    }

    public void SetTeamNames(string local, string opponent)
    {
        match.currentOpponentName = opponent;
        if (match.team1 is { } team1)
        {
            team1.teamName = local;
        }

        if (match.team2 is { } team2)
        {
            team2.teamName = opponent;
        }
    }
}
