using System.Numerics;
using Helm;

namespace Game.Meta;

/// <summary>
/// The reward "particles" of a card or of the kick chest: a burst (one for gear, one for characters) that appears
/// at a start point, flies to the card gauge and is gone as it reaches it. No particle system exists for canvases,
/// so each burst is the small picture of what it brings (gear cards, character cards, kick points).
/// </summary>
public sealed class StuffAnimationEvents : Behaviour
{
    private readonly TweenCallback hideFirst;
    private readonly TweenCallback hideSecond;

    public StuffAnimationEvents()
    {
        hideFirst = () => Hide(pointsExplosion);
        hideSecond = () => Hide(pointsExplosion2);
    }

    public RectTransform? startPoint { get; set; }

    public RectTransform? endPoint { get; set; }

    public Image? pointsExplosion { get; set; }

    public Image? pointsExplosion2 { get; set; }

    public float tweenDuration { get; set; } = 0.5f;

    public float delayToStartMove { get; set; } = 0.2f;

    public float delayGauge { get; set; } = 0.5f;

    /// <summary>Which burst plays: 1 for gear, 2 for characters.</summary>
    public int particuleNumber { get; set; } = 1;

    /// <summary>The bursts fly from <paramref name="start"/> to <paramref name="end"/>; the first shows <paramref name="firstIcon"/>, the second <paramref name="secondIcon"/>.</summary>
    internal static StuffAnimationEvents Build(SceneObject owner, Transform parent, Vector2 start, Vector2 end, string firstIcon, string secondIcon)
    {
        var events = owner.AddComponent<StuffAnimationEvents>();
        events.startPoint = Ui.Rect("StartPoint", parent, start, Vector2.One);
        events.endPoint = Ui.Rect("EndPoint", parent, end, Vector2.One);
        events.pointsExplosion = Burst("PointsExplosion", parent, start, firstIcon, Ui.Accent);
        events.pointsExplosion2 = Burst("PointsExplosion2", parent, start, secondIcon, Ui.Team1);
        events.delayGauge = GameTuning.Scene.delayGauge;
        return events;
    }

    /// <summary>Shows the chosen burst at the start point and flies it to the end point.</summary>
    public void ActiveParticles()
    {
        var first = particuleNumber == 1;
        var burst = first ? pointsExplosion : pointsExplosion2;
        if (burst is null || startPoint is null || endPoint is null)
        {
            return;
        }

        var rect = burst.rectTransform;
        Tweens.Kill(rect);
        rect.anchoredPosition = startPoint.anchoredPosition;
        burst.sceneObject.SetActive(true);
        Tweens.To(() => rect.anchoredPosition, p => rect.anchoredPosition = p, endPoint.anchoredPosition, tweenDuration)
            .SetDelay(delayToStartMove).SetEase(Ease.InQuad).SetTarget(rect).OnComplete(first ? hideFirst : hideSecond);
    }

    /// <summary>Stops both bursts and puts them back, hidden, at the start point.</summary>
    public void DisableParticles()
    {
        foreach (var burst in new[] { pointsExplosion, pointsExplosion2 })
        {
            if (burst is null)
            {
                continue;
            }

            Tweens.Kill(burst.rectTransform);
            if (startPoint is not null)
            {
                burst.rectTransform.anchoredPosition = startPoint.anchoredPosition;
            }

            burst.sceneObject.SetActive(false);
        }
    }

    private static void Hide(Image? burst) => burst?.sceneObject.SetActive(false);

    private static Image Burst(string name, Transform parent, Vector2 position, string icon, Color fallback)
    {
        var burst = Ui.Icon(name, parent, position, new Vector2(40f, 40f), icon, fallback);
        burst.sceneObject.SetActive(false);
        return burst;
    }
}
