using System.Numerics;
using Helm;

namespace Game.Meta;

/// <summary>
/// The reward "particles" of a card or of the kick chest: a burst (one for gear, one for characters) that appears
/// at a start point and flies to the card gauge. No particle system exists for canvases, so each burst is a small
/// glowing square in the reward's colour.
/// </summary>
public sealed class StuffAnimationEvents : Behaviour
{
    public RectTransform? startPoint { get; set; }

    public RectTransform? endPoint { get; set; }

    public Image? pointsExplosion { get; set; }

    public Image? pointsExplosion2 { get; set; }

    public float tweenDuration { get; set; } = 0.5f;

    public float delayToStartMove { get; set; } = 0.2f;

    public float delayGauge { get; set; } = 0.5f;

    /// <summary>Which burst plays: 1 for gear, 2 for characters.</summary>
    public int particuleNumber { get; set; } = 1;

    internal static StuffAnimationEvents Build(SceneObject owner, Transform parent, Vector2 start, Vector2 end)
    {
        var events = owner.AddComponent<StuffAnimationEvents>();
        events.startPoint = Ui.Rect("StartPoint", parent, start, Vector2.One);
        events.endPoint = Ui.Rect("EndPoint", parent, end, Vector2.One);
        events.pointsExplosion = Burst("PointsExplosion", parent, start, Ui.Accent);
        events.pointsExplosion2 = Burst("PointsExplosion2", parent, start, Ui.Team1);
        events.delayGauge = GameTuning.Scene.delayGauge;
        return events;
    }

    /// <summary>Shows the chosen burst at the start point and flies it to the end point.</summary>
    public void ActiveParticles()
    {
        var burst = particuleNumber == 1 ? pointsExplosion : pointsExplosion2;
        if (burst is null || startPoint is null || endPoint is null)
        {
            return;
        }

        var rect = burst.rectTransform;
        Tweens.Kill(rect);
        rect.anchoredPosition = startPoint.anchoredPosition;
        burst.sceneObject.SetActive(true);
        Tweens.To(() => rect.anchoredPosition, p => rect.anchoredPosition = p, endPoint.anchoredPosition, tweenDuration)
            .SetDelay(delayToStartMove).SetEase(Ease.InQuad).SetTarget(rect);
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

    private static Image Burst(string name, Transform parent, Vector2 position, Color color)
    {
        var burst = Ui.Panel(name, parent, position, new Vector2(26f, 26f), color);
        burst.raycastTarget = false;
        burst.sceneObject.SetActive(false);
        return burst;
    }
}
