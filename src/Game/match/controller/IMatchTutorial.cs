using Helm;

namespace Game.Match;

/// <summary>
/// The tutorial screen as the match sees it while a lesson runs: the current lesson and step, whether the lesson's
/// opening plays, the tackle and power lessons, and the calls that move the steps on. The match reaches it through
/// <see cref="InGame.Tutorial"/>, which is none once the tutorial is done.
/// </summary>
public interface IMatchTutorial
{
    /// <summary>The current lesson, 0 to 2 (3 after the last).</summary>
    int GetTutoMatch();

    /// <summary>The current step, the index of the shown instruction panel.</summary>
    int GetTutoStep();

    /// <summary>The lesson's opening runs: the kick-off and the count-down hold back.</summary>
    bool lessonAnimationIsPlaying { get; }

    /// <summary>The tackle lesson is done in this lesson match.</summary>
    bool tutoTackle { get; }

    /// <summary>The power lesson is done in this lesson match.</summary>
    bool tutoUlt { get; }

    bool IsTacklePanelShown { get; }

    bool IsUltPanelShown { get; }

    /// <summary>The player did what the current step asks.</summary>
    void GoNextStep();

    void ShowTackleTutoPanel();

    void HideTackleTutoPanel();

    /// <summary>Takes the tackle lesson's panel away, not done: what it says no longer holds (a goal pause, the player's side has the ball).</summary>
    void WithdrawTackleTutoPanel();

    void ShowUltTutoPanel(CanvasSprite? ultIcon);

    /// <summary>Hides the power lesson's panel; <paramref name="used"/> marks the lesson done.</summary>
    void HideUltTutoPanel(bool used);
}
