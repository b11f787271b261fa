namespace Game.Match;

/// <summary>
/// What the match controller and the match objects ask of the match scene's screens, camera and music: the
/// menu manager's panels (play, goal, end, draw banner, kick-off count-down, pass-button highlight), the
/// pre-match comparison, the main menu, the tutorial, the camera's zoom and shake, and the music. Every
/// operation but the zoom does nothing by default, so a scene without those screens still plays a whole match.
/// </summary>
public interface IMatchScreens
{
    /// <summary>The menu manager's object is active: screens are shown and the kick-off waits for its count-down.</summary>
    bool IsActive => false;

    /// <summary>The kick-off count-down panel is showing.</summary>
    bool IsKickOffCountDownShowing => false;

    void SetPlayMenu()
    {
    }

    void SetGoalMenu()
    {
    }

    void StartCountKickOff()
    {
    }

    void HighlightPassButton()
    {
    }

    void StopHightlighPassButton()
    {
    }

    /// <summary>The tutorial's highlight of the movement joystick.</summary>
    void HighlightMoveButton()
    {
    }

    /// <summary>Ends the joystick's highlight, unless it already fades out as usual.</summary>
    void StopHighlightMoveButton()
    {
    }

    /// <summary>The goal banner's text: the scorer's name and " scored!".</summary>
    void SetGoalText(string text)
    {
    }

    void ResetGoalPanel()
    {
    }

    /// <summary>
    /// Lays the goal banner out, hidden, showing <paramref name="goalText"/>, and the golden-goal banner with it, so
    /// the first goal and the first draw of the match show them without making anything.
    /// </summary>
    void PrepareBanners(string goalText)
    {
    }

    /// <summary>A draw at the whistle: the golden-goal banner.</summary>
    void StartDrawPanel()
    {
    }

    /// <summary>The end screen of a match: it fills its texts and pays the result into the profile.</summary>
    void SetEndGameMenu(int scoreLocal, int scoreVisiting)
    {
    }

    /// <summary>A tutorial lesson is over.</summary>
    void ShowLessonClear()
    {
    }

    /// <summary>The main menu, with the win celebration when <paramref name="won"/>; its team and currencies refreshed.</summary>
    void SetMainMenu(bool won)
    {
    }

    void SetCurrenciesText()
    {
    }

    void CreateTeamNamesList()
    {
    }

    void SetTeamNames()
    {
    }

    /// <summary>The tutorial screen, when the scene has one.</summary>
    IMatchTutorial? Tutorial => null;

    /// <summary>Opens the tutorial's first screen.</summary>
    void OpenTutorial()
    {
    }

    /// <summary>The pre-match wait, which ends in <see cref="InGame.StartMatch"/>.</summary>
    void StartMatchmaking()
    {
    }

    /// <summary>One side of the pre-match comparison: the team's average stats.</summary>
    void SetPreMatchStats(bool playerTeam, float speed, float shoot, float defense, float pass)
    {
    }

    /// <summary>
    /// The camera's stadium zoom, whose events walk the teams in and whose tap places them. Without a camera
    /// zoom the teams walk in and are placed at once.
    /// </summary>
    void ZoomStadium(InGame match)
    {
        match.AnimFirstTeamEntrance();
        match.AnimSecondTeamEntrance();
        match.SetMatch();
    }

    /// <summary>Shakes the match camera, when it has its shake.</summary>
    void ShakeCamera(float strength) => InGame.Instance?.cameraGame?.GetComponent<CameraEffect>()?.StartShake(strength);

    /// <summary>Switches the scene's music, when it has a music controller.</summary>
    void PlayMusic(BGMController.AudioState state) => BGMController.Instance?.PlayMusic(state);
}

/// <summary>A match scene without screens: its requests do nothing beyond the camera shake and the music.</summary>
public sealed class NoMatchScreens : IMatchScreens
{
    public static readonly NoMatchScreens Instance = new();
}
