using System.Numerics;
using Framework.VelmWin;
using Helm;

namespace Framework.UI;

/// <summary>
/// Ready-made tweens of window elements: opacity, position, progress and scale. Each call builds one tween, starts it
/// and hands it back; the tween library owns it. The element tweens take the element's scene object as their target,
/// so killing that object's tweens stops them; a new call never stops an earlier one.
/// </summary>
public static class UIAnimation
{
    public static Tween TweenAlpha(VLWElement elt, float to, float duration) =>
        Tweens.Float(elt.Opacity, to, duration, v => elt.Opacity = v).SetTarget(elt.UISceneObject);

    /// <summary>From <paramref name="from"/>; with <paramref name="forceStartNow"/> the element shows it before the first step.</summary>
    public static Tween TweenAlpha(VLWElement elt, float from, float to, float duration, bool forceStartNow)
    {
        if (forceStartNow)
        {
            UIUtils.SetOpacity(elt, from);
        }

        return Tweens.Float(from, to, duration, v => elt.Opacity = v).SetTarget(elt.UISceneObject);
    }

    /// <summary>Moves the element on x through <see cref="UIUtils.SetX(VLWElement, float)"/>, so its margins follow.</summary>
    public static Tween TweenX(VLWElement elt, float to, float duration) => TweenX(elt, elt.X, to, duration, false);

    public static Tween TweenX(VLWElement elt, float from, float to, float duration, bool force1stPos)
    {
        if (force1stPos)
        {
            UIUtils.SetX(elt, from);
        }

        return Tweens.Float(from, to, duration, v => UIUtils.SetX(elt, v)).SetTarget(elt.UISceneObject);
    }

    public static Tween TweenY(VLWElement elt, float to, float duration) => TweenY(elt, elt.Y, to, duration, false);

    public static Tween TweenY(VLWElement elt, float from, float to, float duration, bool forceStartNow)
    {
        if (forceStartNow)
        {
            UIUtils.SetY(elt, from);
        }

        return Tweens.Float(from, to, duration, v => UIUtils.SetY(elt, v)).SetTarget(elt.UISceneObject);
    }

    /// <summary>A linear tween of a progress bar's value from its stored value (0 for another kind).</summary>
    public static Tween TweenProgress(VLWElement elt, float to, float duration) =>
        TweenProgress(elt, elt is VLWProgressBar bar ? bar.Value : 0f, to, duration);

    public static Tween TweenProgress(VLWElement elt, float from, float to, float duration) =>
        Tweens.Float(from, to, duration, v => UIUtils.SetProgress(elt, v)).SetEase(Ease.Linear).SetTarget(elt.UISceneObject);

    /// <summary>Jumps to the uniform scale <paramref name="from"/> and springs to <paramref name="to"/> (elastic out).</summary>
    public static Tween TweenScale(VLWElement elt, float from, float to, float duration) => TweenScale(elt, Vector3.One, from, to, duration);

    public static Tween TweenScale(VLWElement elt, Vector3 ratio, float from, float to, float duration)
    {
        var transform = elt.UISceneObject!.transform;
        transform.localScale = ratio * from;
        return Tweens.Scale(transform, ratio * to, duration).SetEase(Ease.OutElastic).SetTarget(elt.UISceneObject);
    }

    public static Tween TweenPunchScale(VLWElement elt, float from, float to, float duration)
    {
        var transform = elt.UISceneObject!.transform;
        transform.localScale = new Vector3(from);
        return Tweens.PunchScale(transform, new Vector3(to), duration, 10, 1f).SetTarget(elt.UISceneObject);
    }

    /// <summary>Moves the element's object (not its X and Y) from where it is when the tween starts.</summary>
    public static Tween TweenLocalPosition(VLWElement elt, Vector3 to, float duration)
    {
        var transform = elt.UISceneObject!.transform;
        return Tweens.To(() => transform.localPosition, v => transform.localPosition = v, to, duration).SetTarget(elt.UISceneObject);
    }

    public static Tween TweenLocalPosition(VLWElement elt, Vector2 to, float duration) => TweenLocalPosition(elt, new Vector3(to.X, to.Y, 0f), duration);
}
