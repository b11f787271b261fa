using System.Numerics;
using Helm;

namespace Game.Meta;

/// <summary>
/// One stat line of the upgrade screen and of the gear pop-up: its value, a bar of the own value, a bar with the
/// gear's part, a bar of the next level, the next level's gain and the label that pops the gain of a level-up.
/// </summary>
public sealed class StatRow
{
    public StatRow(string name, Transform parent, Vector2 position, float scale)
    {
        var root = Ui.Rect(name, parent, position, new Vector2(440f, 40f));
        panel = root.sceneObject;
        Ui.Label("Name", root.transform, new Vector2(-170f, 0f), new Vector2(100f, 34f), name.ToUpperInvariant(), 18, null, TextAnchor.MiddleLeft);
        levelUpGauge = Ui.Bar("LevelUpGauge", root.transform, new Vector2(10f, 0f), new Vector2(220f, 20f), new Color(0.4f, 1f, 0.5f, 0.6f));
        equipGauge = Ui.Cover("EquipGauge", levelUpGauge.transform.parent!, Ui.Accent);
        equipGauge.type = ImageType.Filled;
        equipGauge.fillMethod = FillMethod.Horizontal;
        ownGauge = Ui.Cover("OwnGauge", levelUpGauge.transform.parent!, Ui.Team1);
        ownGauge.type = ImageType.Filled;
        ownGauge.fillMethod = FillMethod.Horizontal;
        valueText = Ui.Label("ValueText", root.transform, new Vector2(150f, 0f), new Vector2(50f, 34f), "0", 20);
        levelUpText = Ui.Label("LevelUpText", root.transform, new Vector2(195f, 0f), new Vector2(50f, 34f), string.Empty, 18, Ui.Play);
        earnedText = Ui.Label("EarnedText", root.transform, new Vector2(195f, 24f), new Vector2(60f, 30f), string.Empty, 22, Ui.Gold);
        earnedText.transform.localScale = Vector3.Zero;
        var earned = earnedText;
        earnedAnimation = new UiClip(0.6f, () => Tweens.Scale(earned.transform, 1f, 0.6f).SetEase(Ease.OutBack));
        this.scale = scale;
    }

    /// <summary>The value a full bar stands for: 100 for a character's stats, 20 for a gear bonus.</summary>
    public float scale { get; }

    public SceneObject panel { get; }

    public Text valueText { get; }

    public Image ownGauge { get; }

    public Image equipGauge { get; }

    public Image levelUpGauge { get; }

    public Text levelUpText { get; }

    public Text earnedText { get; }

    public UiClip earnedAnimation { get; }

    /// <summary>The gain label pops "+G" when <paramref name="gain"/> is not 0.</summary>
    public void AnimStatEarned(int gain)
    {
        if (gain == 0)
        {
            return;
        }

        earnedAnimation.Stop();
        earnedText.text = "+" + gain;
        earnedText.transform.localScale = Vector3.Zero;
        earnedAnimation.Play();
    }

    /// <summary>The next level's gain: shown only when it is above 0 and the level-up is offered.</summary>
    public void ShowGain(int gain, bool offered)
    {
        levelUpText.text = "+" + gain;
        var shown = gain > 0 && offered;
        levelUpText.sceneObject.SetActive(shown);
        levelUpGauge.sceneObject.SetActive(shown);
    }
}
