namespace Game.Meta;

/// <summary>
/// What the menus ask of the match controller: the Play button's match loading, the match start once an
/// opponent is "found", the way back to the main menu from the end panel, and the score and team names the
/// panels show. The match controller registers itself on <see cref="MenuManager.matchController"/>.
/// </summary>
public interface IMatchController
{
    int scoreLocal { get; }

    int scoreVisiting { get; }

    /// <summary>The Play button: haptics, music off, then <see cref="MenuManager.StartMatchmaking"/>.</summary>
    void LoadMatch();

    /// <summary>Prepares, while the search screen covers the pitch, what the match start would otherwise build in view.</summary>
    void PrepareMatch();

    /// <summary>Builds both teams and gives the pre-match panel the teams' averages.</summary>
    void StartMatch();

    /// <summary>The end panel was tapped: back to the main menu.</summary>
    void SetMainMenu();

    /// <summary>Stores the drawn opponent name and names both teams.</summary>
    void SetTeamNames(string local, string opponent);
}
