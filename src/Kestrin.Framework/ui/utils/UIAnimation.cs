using System.Numerics;
using Framework.Sound;
using Framework.VelmWin;
using Helm;

namespace Framework.UI;

/// <summary>
/// Ready-made tweens of window elements, widgets and objects: opacity, grey scale, position, widget size, progress, shake, scale,
/// spin and rotation. Each call builds one tween, starts it and hands it back; the tween library owns it. The element
/// tweens take the element's scene object as their target, so killing that object's tweens stops them, except the
/// rotations, whose target is the transform; a new call never stops an earlier one.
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

    /// <summary>Grey scale of an image from none (whatever it shows now) to <paramref name="to"/>.</summary>
    public static Tween TweenGrayscale(VLWElement img, float to, float duration) =>
        Tweens.Float(0f, to, duration, v => UIUtils.SetGrayscale(img, v)).SetTarget(img.UISceneObject);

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

    public const string SpinSound = "UI_FlipCardOneShot";

    public static Tween TweenAlpha(Widget w, float to, float duration) => TweenAlpha(w, w.alpha, to, duration, false);

    public static Tween TweenAlpha(Widget w, float from, float to, float duration, bool forceStartNow)
    {
        if (forceStartNow)
        {
            w.alpha = from;
        }

        return Tweens.Float(from, to, duration, v => w.alpha = v).SetTarget(w.sceneObject);
    }

    public static Tween TweenX(SceneObject obj, float to, float duration) => TweenX(obj.transform, to, duration).SetTarget(obj);

    public static Tween TweenX(SceneObject obj, float from, float to, float duration, bool force1stPos) =>
        TweenX(obj.transform, from, to, duration, force1stPos).SetTarget(obj);

    public static Tween TweenX(Transform t, float to, float duration) => TweenX(t, t.localPosition.X, to, duration, false);

    /// <summary>Moves the transform's local x; with <paramref name="force1stPos"/> it stands at <paramref name="from"/> at once.</summary>
    public static Tween TweenX(Transform t, float from, float to, float duration, bool force1stPos)
    {
        if (force1stPos)
        {
            SetLocalX(t, from);
        }

        return Tweens.Float(from, to, duration, v => SetLocalX(t, v)).SetTarget(t);
    }

    public static Tween TweenY(SceneObject obj, float to, float duration) => TweenY(obj.transform, to, duration).SetTarget(obj);

    public static Tween TweenY(SceneObject obj, float from, float to, float duration, bool forceStartNow) =>
        TweenY(obj.transform, from, to, duration, forceStartNow).SetTarget(obj);

    public static Tween TweenY(Transform t, float to, float duration) => TweenY(t, t.localPosition.Y, to, duration, false);

    public static Tween TweenY(Transform t, float from, float to, float duration, bool forceStartNow)
    {
        if (forceStartNow)
        {
            SetLocalY(t, from);
        }

        return Tweens.Float(from, to, duration, v => SetLocalY(t, v)).SetTarget(t);
    }

    /// <summary>The widget's width, a whole number each step; nothing is set before the first step.</summary>
    public static Tween TweenWidth(Widget w, float to, float duration) => TweenWidth(w, w.width, to, duration);

    public static Tween TweenWidth(Widget w, float from, float to, float duration) =>
        Tweens.Float(from, to, duration, v => w.width = (int)v).SetTarget(w);

    public static Tween TweenHeight(Widget w, float to, float duration) => TweenHeight(w, w.height, to, duration);

    public static Tween TweenHeight(Widget w, float from, float to, float duration) =>
        Tweens.Float(from, to, duration, v => w.height = (int)v).SetTarget(w);

    /// <summary>Moves the element's object in world space, not snapped to whole units.</summary>
    public static Tween TweenPosition(VLWElement elt, Vector3 to, float duration) =>
        Tweens.Move(elt.UISceneObject!.transform, to, duration).SetTarget(elt.UISceneObject);

    /// <summary>Shakes the element's object on x and y with strength 3 whatever <paramref name="to"/> holds: 30 vibrations, randomness 90.</summary>
    public static Tween TweenShake(VLWElement elt, Vector3 to, float duration, bool fadeOut) =>
        Tweens.ShakePosition(elt.UISceneObject!.transform, duration, new Vector3(3f, 3f, 0f), 30, 90f, fadeOut).SetTarget(elt.UISceneObject);

    /// <summary>
    /// Turns the element <paramref name="numberOfSpin"/> times about its vertical axis; the flip sound is played once
    /// per started turn, all of them one turn's time after the call.
    /// </summary>
    public static Tween Spin(VLWElement elt, float duration, float numberOfSpin)
    {
        var transform = elt.UISceneObject!.transform;
        transform.localEulerAngles = new Vector3(0f, 0f, 1f);
        for (var i = 0; i < numberOfSpin; i++)
        {
            ScriptUtils.CallDelayed(duration / numberOfSpin, static () => SoundManager.Instance.Play(SpinSound, 0f));
        }

        return Tweens.LocalRotate(transform, new Vector3(0f, numberOfSpin * 360f, 0f), duration, RotateMode.FastBeyond360).SetTarget(transform);
    }

    public static Tween LocalRotate(VLWElement elt, float duration, Vector3 startAngle, Vector3 finalAngle, RotateMode rotate)
    {
        var transform = elt.UISceneObject!.transform;
        transform.localEulerAngles = startAngle;
        return Tweens.LocalRotate(transform, finalAngle, duration, rotate).SetTarget(transform);
    }

    /// <summary>Turns about z from <paramref name="start"/> to <paramref name="end"/> degrees, the full angle.</summary>
    public static Tween Rotate(VLWElement elt, float duration, float start, float end) =>
        LocalRotate(elt, duration, new Vector3(0f, 0f, start), new Vector3(0f, 0f, end), RotateMode.FastBeyond360);

    public static Tween Rotate(VLWElement elt, float duration, float end)
    {
        var transform = elt.UISceneObject!.transform;
        return Tweens.LocalRotate(transform, new Vector3(0f, 0f, end), duration, RotateMode.FastBeyond360).SetTarget(transform);
    }

    private static void SetLocalX(Transform t, float x)
    {
        var p = t.localPosition;
        t.localPosition = new Vector3(x, p.Y, p.Z);
    }

    private static void SetLocalY(Transform t, float y)
    {
        var p = t.localPosition;
        t.localPosition = new Vector3(p.X, y, p.Z);
    }
}
