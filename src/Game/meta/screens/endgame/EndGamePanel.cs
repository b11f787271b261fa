/*
 * Pays out a finished match and shows the result in two columns, the player's on the left and the
 * opponent's on the right. Build creates the panel hidden; SetTexts then applies the payout
 * through MatchRewards, stores it in lastResult and writes the texts from it and from the updated
 * profile. The order inside SetTexts matters, because some values must be read before the payout
 * and others after it. A tap anywhere on the background ends in Leave, which uses lastResult when
 * no match controller takes over the return to the menu.
 */
using System.Numerics;
using Helm;

namespace Game.Meta;

/// <summary>
/// The end-of-match panel, and the whole payout of a match: cup points won or lost, kick points taken from the
/// kick-token stock (every full hundred a kick chest), tutorial progress; it compares the player's team with the
/// invented opponent. A tap on the panel leads back to the main menu.
/// </summary>
public sealed class EndGamePanel : Behaviour
{
    public const string VictoryText = "VICTORY";
    public const string DefeatText = "DEFEAT";

    /// <summary>
    /// Made once in the constructor and kept, so the delayed call in SetTexts reuses one delegate
    /// instead of allocating a new one.
    /// </summary>
    private readonly TweenCallback enableInteraction;

    public EndGamePanel() => enableInteraction = EnableInteraction;

    public Button? bgButton { get; set; }

    public SceneObject? team1Panel { get; set; }

    public SceneObject? team2Panel { get; set; }

    public Text? team1Text { get; set; }

    public Text? team2Text { get; set; }

    public Text? victory { get; set; }

    public Text? defeat { get; set; }

    public Text? score { get; set; }

    public SceneObject? team1PanelCups { get; set; }

    public SceneObject? team2PanelCups { get; set; }

    public Text? cupTeam1NumberText { get; set; }

    public Text? cupPointsEarnedText { get; set; }

    public Text? cupPointsEarnedTeam2Text { get; set; }

    public Text? cupTeam2NumberText { get; set; }

    public Text? kickPointsEarnedText { get; set; }

    /// <summary>
    /// Build leaves this null. SetTexts hands it the old kick point total only if it has been
    /// assigned by then.
    /// </summary>
    public KickChestBehavior? kickChestBehavior { get; set; }

    /// <summary>
    /// Copied from the payout by SetTexts; zero also serves as the sign that there is no cup change
    /// to show.
    /// </summary>
    public int cupPointsEarned { get; private set; }

    public UiClip? animation { get; set; }

    /// <summary>The last payout, as the panel shows it.</summary>
    public MatchRewards.Result? lastResult { get; private set; }

    internal static EndGamePanel Build(Transform parent)
    {
        var root = Ui.Stretch("EndGamePanel", parent);
        var background = root.sceneObject.AddComponent<Image>();
        background.color = new Color(0.03f, 0.05f, 0.12f, 0.94f);
        var panel = root.sceneObject.AddComponent<EndGamePanel>();
        panel.bgButton = root.sceneObject.AddComponent<Button>();
        // The button sits on the stretched root, so the whole background takes the tap.
        panel.bgButton.onClick.AddListener(panel.Leave);
        panel.team1Panel = Column(root.transform, "Team1Panel", -300f, Ui.Team1, out var team1Text, out var team1Cups, out var cups1, out var earned1);
        panel.team2Panel = Column(root.transform, "Team2Panel", 300f, Ui.Team2, out var team2Text, out var team2Cups, out var cups2, out var earned2);
        panel.team1Text = team1Text;
        panel.team2Text = team2Text;
        panel.team1PanelCups = team1Cups;
        panel.team2PanelCups = team2Cups;
        panel.cupTeam1NumberText = cups1;
        panel.cupPointsEarnedText = earned1;
        panel.cupTeam2NumberText = cups2;
        panel.cupPointsEarnedTeam2Text = earned2;
        // The two result labels start in fixed columns, victory left and defeat right; MoveLabels
        // gives them another parent once the outcome is known.
        panel.victory = Ui.Label("Victory", panel.team1Panel.transform, new Vector2(0f, 200f), new Vector2(400f, 70f), VictoryText, 52, Ui.Gold);
        panel.defeat = Ui.Label("Defeat", panel.team2Panel.transform, new Vector2(0f, 200f), new Vector2(400f, 70f), DefeatText, 52, new Color(0.75f, 0.75f, 0.8f));
        panel.score = Ui.Label("Score", root.transform, new Vector2(0f, 60f), new Vector2(300f, 110f), "0 - 0", 80);
        var kick = Ui.Panel("KickPointsContent", root.transform, new Vector2(0f, -250f), new Vector2(360f, 70f), Ui.PanelColor);
        // The box must not catch the tap itself, since it lies over the background button.
        kick.raycastTarget = false;
        Ui.Label("KickPoints", kick.transform, new Vector2(-60f, 0f), new Vector2(220f, 60f), "KICK POINTS", 22);
        panel.kickPointsEarnedText = Ui.Label("KickPointsEarned", kick.transform, new Vector2(110f, 0f), new Vector2(120f, 60f), "+0", 34, Ui.Gold);
        Ui.Label("Hint", root.transform, new Vector2(0f, -320f), new Vector2(600f, 36f), "Tap to continue", 22, Ui.Gold);
        var scoreText = panel.score;
        // Each play first shrinks the score to 0.2 and then scales it to 1 in 0.6 seconds, passing
        // slightly beyond 1 on the way because of OutBack. Without the reset, a second play would
        // start at full size and show no growth.
        panel.animation = new UiClip(0.6f, () =>
        {
            scoreText.transform.localScale = new Vector3(0.2f);
            return Tweens.Scale(scoreText.transform, 1f, 0.6f).SetEase(Ease.OutBack);
        });
        root.sceneObject.SetActive(false);
        return panel;
    }

    /// <summary>The payout of a match and the panel's texts; runs once per match.</summary>
    public void SetTexts(int scoreLocal, int scoreVisit)
    {
        // Without a profile there is nobody to pay: no text changes and lastResult keeps its
        // earlier value.
        if (UserData.Instance is not { } profile)
        {
            return;
        }

        if (bgButton is not null)
        {
            bgButton.interactable = true;
        }

        var manager = MenuManager.Instance;
        Ui.SetText(team1Text, manager?.localTeamName ?? profile.teamName);
        Ui.SetText(team2Text, manager?.opponentTeamName);
        // Must come before MatchRewards.Apply, which pays into this same profile; afterwards the
        // total from before the match could no longer be read here.
        kickChestBehavior?.SetPreviousKickPoints(profile.kickPoints);
        // The main menu's token stock is used when there is one, so the payout and the menu work
        // on the same object; otherwise a new one is made over the same profile.
        var tokens = manager?.mainMenu?.tokens ?? new KickTokenRefill(profile);
        var result = MatchRewards.Apply(profile, GameTuning.PlayerStats, tokens, scoreLocal, scoreVisit);
        lastResult = result;
        cupPointsEarned = result.CupPointsEarned;
        switch (result.Outcome)
        {
            case MatchRewards.Outcome.Win:
                Ui.SetText(cupPointsEarnedText, result.CupPointsText);
                Ui.SetText(cupPointsEarnedTeam2Text, result.OpponentCupPointsText);
                // Team 1 is the player, so a win puts the victory label in the left column, and a
                // loss below swaps the two arguments.
                MoveLabels(team1Panel, team2Panel);
                Ui.Sound("JingleWinEndPanel");
                break;
            case MatchRewards.Outcome.Loss:
                Ui.SetText(cupPointsEarnedText, result.CupPointsText);
                Ui.SetText(cupPointsEarnedTeam2Text, result.OpponentCupPointsText);
                MoveLabels(team2Panel, team1Panel);
                Ui.Sound("JingleLoseEndPanel");
                break;
            // Any other outcome, such as a draw, has no winner: the labels stay in their columns
            // and the cup change texts are not rewritten.
            default:
                Tweens.DelayedCall(1f, enableInteraction);
                Ui.Sound("JingleLoseEndPanel");
                break;
        }

        Ui.SetText(kickPointsEarnedText, result.KickPointsText);
        Ui.SetText(score, result.Score);
        // Any change other than zero, 5 or -5 alike, shows both labels and both cup blocks. With
        // zero they are all hidden, and so are the change texts inside the blocks, which may still
        // hold the values of an earlier match.
        var shown = cupPointsEarned != 0;
        victory?.sceneObject.SetActive(shown);
        defeat?.sceneObject.SetActive(shown);
        team1PanelCups?.SetActive(shown);
        team2PanelCups?.SetActive(shown);
        // Read after the payout, so this is the player's new total and not the one the match began
        // with.
        Ui.SetText(cupTeam1NumberText, profile.cupPoints.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Ui.SetText(cupTeam2NumberText, result.OpponentCups.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Ui.Sound("GetTrophy");
    }

    public void EnableInteraction()
    {
        if (bgButton is not null)
        {
            bgButton.interactable = true;
        }
    }

    /// <summary>The tap on the panel: back to the main menu through the match controller, or at once without one.</summary>
    private void Leave()
    {
        var manager = MenuManager.Instance;
        // A live match controller does the return itself. Without one the menu manager is told
        // whether the match was won; if no payout has run, lastResult is null, the comparison is
        // false and it counts as not won. With no manager either, the tap does nothing.
        if (manager?.matchController is { } match)
        {
            match.SetMainMenu();
        }
        else
        {
            manager?.SetMainMenu(lastResult?.Outcome == MatchRewards.Outcome.Win);
        }
    }

    private void MoveLabels(SceneObject? winner, SceneObject? loser)
    {
        Place(victory, winner);
        Place(defeat, loser);
    }

    /// <summary>A result label moved into a column, centred in it at its height.</summary>
    private static void Place(Text? label, SceneObject? column)
    {
        if (label is null || column is null)
        {
            return;
        }

        // Passing false keeps the label's local placement rather than its place on screen, so it
        // follows the new column. Only X is then reset: a victory label at height 200 in the
        // column at -300 lands at (0, 200) in the column at 300.
        label.rectTransform.SetParent(column.transform, false);
        label.rectTransform.anchoredPosition = new Vector2(0f, label.rectTransform.anchoredPosition.Y);
    }

    /// <summary>
    /// Builds one side and hands back through the out parameters the parts that SetTexts later
    /// fills or hides. The cup number and the change text are children of cupsBlock, so switching
    /// that block off hides both.
    /// </summary>
    private static SceneObject Column(Transform parent, string name, float x, Color kit, out Text teamText, out SceneObject cupsBlock, out Text cups, out Text earned)
    {
        var column = Ui.Rect(name, parent, new Vector2(x, 20f), new Vector2(420f, 500f));
        var flag = Ui.Panel("Kit", column.transform, new Vector2(0f, 130f), new Vector2(400f, 70f), kit);
        flag.raycastTarget = false;
        teamText = Ui.Label("TeamText", flag.transform, Vector2.Zero, new Vector2(390f, 60f), string.Empty, 34);
        var block = Ui.Panel("PanelCups", column.transform, new Vector2(0f, -110f), new Vector2(400f, 120f), Ui.PanelColor);
        block.raycastTarget = false;
        cupsBlock = block.sceneObject;
        // The cup says what the numbers count: the side's cup points and what the match changed of them.
        Ui.Icon("CupIcon", block.transform, new Vector2(-145f, 0f), new Vector2(60f, 60f), Ui.CupIcon, Ui.Accent);
        cups = Ui.Label("CupNumber", block.transform, new Vector2(-30f, 0f), new Vector2(160f, 80f), "0", 44, Ui.Gold);
        earned = Ui.Label("CupEarned", block.transform, new Vector2(120f, 0f), new Vector2(150f, 80f), string.Empty, 36);
        return column.sceneObject;
    }
}
