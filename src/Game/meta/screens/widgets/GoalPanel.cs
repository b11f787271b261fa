using System.Numerics;
using Helm;

namespace Game.Meta;

/// <summary>The goal banner: "NAME scored!" and the score, which changes to include the goal two seconds later.</summary>
public sealed class GoalPanel : Behaviour
{
    public const string ScoredSuffix = " scored!";

    // The banner's texts of the scores up to this many goals a side, made with the panel: a goal writes one of them.
    private const int ScoresMade = 10;

    private static readonly string[] ScoreTexts = MakeScoreTexts();

    private readonly TweenCallback changeScore;

    // Made ended with the panel, so the first goal's score change makes nothing either.
    private Tween? scoreChange = Tweens.PreparedDelayedCall();

    public GoalPanel() => changeScore = ChangeScore;

    public Text? GoalMenu { get; set; }

    public UiClip? goalAnimation { get; set; }

    /// <summary>The dark band behind the banner.</summary>
    public Image? bannerBacking { get; set; }

    public Text? scoreText { get; set; }

    public UiClip? scoreAnimation { get; set; }

    /// <summary>The score the match controller holds (local, visiting).</summary>
    public Func<(int Local, int Visiting)>? score { get; set; }

    internal static GoalPanel Build(Transform parent)
    {
        var root = Ui.Stretch("GoalPanel", parent);
        var panel = root.sceneObject.AddComponent<GoalPanel>();
        // The gold banner stands on a dark band of its size, shown with the panel, so it reads over the pitch.
        panel.bannerBacking = Ui.Panel("BannerBacking", root.transform, new Vector2(0f, 80f), new Vector2(900f, 110f), Ui.Shade);
        panel.bannerBacking.raycastTarget = false;
        var banner = Ui.Label("GoalMenu", root.transform, new Vector2(0f, 80f), new Vector2(900f, 110f), string.Empty, 72, Ui.Gold);
        var score = Ui.Label("ScoreText", root.transform, new Vector2(0f, -40f), new Vector2(400f, 90f), "0 - 0", 64);
        panel.GoalMenu = banner;
        panel.scoreText = score;
        panel.goalAnimation = UiClip.Replaying(0.5f, () => Tweens.Scale(banner.transform, 1f, 0.5f).SetEase(Ease.OutBack));
        panel.scoreAnimation = UiClip.Replaying(0.5f, () => Tweens.Scale(score.transform, 1f, 0.5f).SetEase(Ease.OutBack).SetDelay(0.3f));
        return panel;
    }

    public void SetCountText(string name)
    {
        if (GoalMenu is not null)
        {
            GoalMenu.text = name + ScoredSuffix;
        }
    }

    public void ResetGoalPanel()
    {
        goalAnimation?.Stop();
        scoreAnimation?.Stop();
        if (GoalMenu is not null)
        {
            GoalMenu.transform.localScale = Vector3.Zero;
        }

        if (scoreText is not null)
        {
            scoreText.transform.localScale = Vector3.Zero;
        }

        WriteScore();
    }

    /// <summary>
    /// Only when no banner runs: the banner and the score pop, and the score changes two seconds later. The goal
    /// screen asks every frame of the pause, and the pop leaves the banner at scale zero until its first step, so
    /// a banner whose pop has started counts as running too: else each frame would restart the pop from zero and
    /// schedule another score change.
    /// </summary>
    public void PlayGoalAnim()
    {
        if (GoalMenu is null || GoalMenu.transform.localScale != Vector3.Zero || goalAnimation?.isPlaying == true)
        {
            return;
        }

        goalAnimation?.Play();
        scoreAnimation?.Play();
        Tweens.DelayedCall(ref scoreChange, 2f, changeScore);
    }

    public void ChangeScore()
    {
        WriteScore();
        Ui.Sound("IncrementScore");
    }

    private void WriteScore()
    {
        if (scoreText is not null && score is not null)
        {
            var (local, visiting) = score();
            scoreText.text = local is >= 0 and < ScoresMade && visiting is >= 0 and < ScoresMade
                ? ScoreTexts[(local * ScoresMade) + visiting]
                : local + " - " + visiting;
        }
    }

    private static string[] MakeScoreTexts()
    {
        var texts = new string[ScoresMade * ScoresMade];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = (i / ScoresMade) + " - " + (i % ScoresMade);
        }

        return texts;
    }
}
