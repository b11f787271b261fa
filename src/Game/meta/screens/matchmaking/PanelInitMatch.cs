/*
 * Builds the two stat blocks shown before a match and slides them in from the sides.
 * MatchmakingPanel sets the order: InitPanelsStats once the opponent is found, then it activates
 * this panel, and AnimTeamStats plays the clip last.
 */
using System.Numerics;
using Helm;

namespace Game.Meta;

/// <summary>The pre-match panel: both teams' average stats side by side, brought in by the panel's clip.</summary>
public sealed class PanelInitMatch : Behaviour
{
    public SetPlayerStatsInitMatch? playerTeamStats { get; set; }

    public SetPlayerStatsInitMatch? enemyTeamStats { get; set; }

    public UiClip? animation { get; set; }

    internal static PanelInitMatch Build(Transform parent)
    {
        var root = Ui.Stretch("PanelInitMatch", parent);
        var panel = root.sceneObject.AddComponent<PanelInitMatch>();
        Ui.Cover("BG", root.transform, new Color(0f, 0f, 0f, 0.5f)).raycastTarget = false;
        // Each block is 460 wide, so at 270 from the centre its inner edge lies at 40, leaving an
        // 80-wide gap that the "VS" label fills.
        panel.playerTeamStats = SetPlayerStatsInitMatch.Build(root.transform, "PlayerTeamStats", new Vector2(-270f, 0f), Ui.Team1);
        panel.enemyTeamStats = SetPlayerStatsInitMatch.Build(root.transform, "EnemyTeamStats", new Vector2(270f, 0f), Ui.Team2);
        Ui.Label("VS", root.transform, Vector2.Zero, new Vector2(80f, 60f), "VS", 44, Ui.Gold);
        var left = panel.playerTeamStats.GetComponent<RectTransform>()!;
        var right = panel.enemyTeamStats.GetComponent<RectTransform>()!;
        panel.animation = new UiClip(0.5f, () =>
        {
            // Every play starts again from 900 out and travels 630 to rest at 270, whatever the
            // positions were before.
            left.anchoredPosition = new Vector2(-900f, 0f);
            right.anchoredPosition = new Vector2(900f, 0f);
            Tweens.To(() => right.anchoredPosition, p => right.anchoredPosition = p, new Vector2(270f, 0f), 0.5f).SetEase(Ease.OutBack);
            // Only the left tween is handed to the clip; the right one has the same length and
            // easing, so both end together.
            return Tweens.To(() => left.anchoredPosition, p => left.anchoredPosition = p, new Vector2(-270f, 0f), 0.5f).SetEase(Ease.OutBack);
        });
        // Stays hidden until the matchmaking routine activates it.
        root.sceneObject.SetActive(false);
        return panel;
    }

    /// <summary>Both blocks fill their places again before the clip moves them.</summary>
    public void InitPanelsStats()
    {
        if (playerTeamStats?.GetComponent<RectTransform>() is { } left)
        {
            left.anchoredPosition = new Vector2(-270f, 0f);
        }

        if (enemyTeamStats?.GetComponent<RectTransform>() is { } right)
        {
            right.anchoredPosition = new Vector2(270f, 0f);
        }
    }

    public void AnimTeamStats() => animation?.Play();
}
