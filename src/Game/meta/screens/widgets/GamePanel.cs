using System.Collections;
using System.Numerics;
using Helm;

namespace Game.Meta;

/// <summary>
/// The panel over a match: both team names, the kick-off count-down that reads "GO!" for its last second and then
/// fades, and the draw banner of a golden goal.
/// </summary>
public sealed class GamePanel : Behaviour
{
    public const string GoText = "GO!";

    private int shownCount = int.MinValue;

    public SceneObject? countPanel { get; set; }

    public CanvasGroup? countGroup { get; set; }

    public SceneObject? drawPanel { get; set; }

    public Text? countText { get; set; }

    public UiClip? countAnimation { get; set; }

    private readonly ReusableRoutines<CountSteps> counts = new();

    public SceneObject? scorePanel { get; set; }

    public Text? team1Name { get; set; }

    public Text? team2Name { get; set; }

    /// <summary>Seconds left in the count-down.</summary>
    public float countTimer { get; private set; }

    /// <summary>Whether the tutorial's lesson animation is playing, and how long it lasts (the tutorial screen sets them).</summary>
    public Func<bool>? lessonAnimationIsPlaying { get; set; }

    public float lessonAnimationLength { get; set; }

    internal static GamePanel Build(Transform parent)
    {
        var root = Ui.Stretch("GamePanel", parent);
        var panel = root.sceneObject.AddComponent<GamePanel>();
        // The names flank the match's own score plates and clock, which sit under this strip: the strip has no
        // backing of its own, so the score is never dimmed, and the names stand clear of the plates.
        var score = Ui.Rect("ScorePanel", root.transform, new Vector2(0f, 320f), new Vector2(860f, 60f));
        panel.scorePanel = score.sceneObject;
        panel.team1Name = Ui.Label("Team1Name", score.transform, new Vector2(-310f, 0f), new Vector2(240f, 50f), string.Empty, 26, Ui.Team1Text);
        panel.team2Name = Ui.Label("Team2Name", score.transform, new Vector2(310f, 0f), new Vector2(240f, 50f), string.Empty, 26, Ui.Team2Text);
        var count = Ui.Rect("CountPanel", root.transform, Vector2.Zero, new Vector2(400f, 200f));
        panel.countPanel = count.sceneObject;
        panel.countGroup = Ui.Group(count.sceneObject);
        panel.countGroup.blocksRaycasts = false;
        var countText = Ui.Label("CountText", count.transform, Vector2.Zero, new Vector2(400f, 200f), GoText, 120, Ui.Gold);
        panel.countText = countText;
        panel.countAnimation = UiClip.Replaying(
            0.4f,
            () => Tweens.Scale(countText.transform, 1f, 0.4f).SetEase(Ease.OutBack),
            () => countText.transform.localScale = new Vector3(0.3f));
        var draw = Ui.Panel("DrawPanel", root.transform, new Vector2(0f, 150f), new Vector2(520f, 90f), Ui.Accent);
        draw.raycastTarget = false;
        Ui.Label("DrawText", draw.transform, Vector2.Zero, new Vector2(520f, 90f), "GOLDEN GOAL", 48);
        panel.drawPanel = draw.sceneObject;
        count.sceneObject.SetActive(false);
        draw.sceneObject.SetActive(false);
        score.sceneObject.SetActive(false);
        return panel;
    }

    public void HideScorePanel() => scorePanel?.SetActive(false);

    public void HideDrawPanel() => drawPanel?.SetActive(false);

    public void HideCountPanel() => countPanel?.SetActive(false);

    public void StartDrawPanel()
    {
        countPanel?.SetActive(false);
        drawPanel?.SetActive(true);
        scorePanel?.SetActive(true);
    }

    public void StartCountKickOff()
    {
        countPanel?.SetActive(true);
        drawPanel?.SetActive(false);
        scorePanel?.SetActive(true);
        StartCoroutine(counts.Take().For(this));
    }

    public void SetTeamsName(string team1, string team2)
    {
        if (team1Name is not null)
        {
            team1Name.text = team1;
        }

        if (team2Name is not null)
        {
            team2Name.text = team2;
        }
    }

    /// <summary>
    /// The kick-off's count: after the lesson's animation when a first lesson plays it, the count pops and runs down
    /// for a second, then fades out in half a second and the panel goes. Its steps are an object of their own, run
    /// again at every kick-off, so a kick-off's count allocates nothing.
    /// </summary>
    private sealed class CountSteps : RoutineSteps
    {
        private GamePanel panel = null!;
        private float t;

        public CountSteps For(GamePanel owner)
        {
            panel = owner;
            return this;
        }

        public override bool MoveNext()
        {
            var p = panel;
            switch (step)
            {
                case 0:
                    p.countTimer = 1f;
                    if (UserData.Instance?.tutoDone == 0 && p.lessonAnimationIsPlaying?.Invoke() == true)
                    {
                        p.SetAlpha(0f);
                        return YieldSeconds(1, p.lessonAnimationLength + 0.2f);
                    }

                    goto case 1;
                case 1:
                    p.SetAlpha(1f);
                    p.countAnimation?.Play();
                    goto case 2;
                case 2:
                    if (p.countTimer > 0f)
                    {
                        p.countTimer -= Time.deltaTime;
                        p.WriteCount();
                        return Yield(2);
                    }

                    t = 0f;
                    goto case 3;
                case 3:
                    if (t < 1f)
                    {
                        t += 2f * Time.deltaTime;
                        p.SetAlpha(GaugeCards.SmoothStep(1f, 0f, t));
                        return Yield(3);
                    }

                    p.countPanel?.SetActive(false);
                    return End();
                default:
                    return End();
            }
        }
    }

    private void WriteCount()
    {
        var shown = countTimer < 1f ? -1 : (int)MathF.Floor(countTimer);
        if (countText is null || shown == shownCount)
        {
            return;
        }

        shownCount = shown;
        countText.text = shown < 0 ? GoText : shown.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void SetAlpha(float alpha)
    {
        if (countGroup is not null)
        {
            countGroup.alpha = alpha;
        }
    }
}
