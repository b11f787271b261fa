using Framework.VelmWin;
using Helm;

namespace Framework.UI;

/// <summary>The progress of bars and the fill of filled sprites.</summary>
public static partial class UIUtils
{
    /// <summary>A progress bar's value, and that of every kit progress bar on the element's object and below it.</summary>
    public static void SetProgress(VLWElement? elt, float ratio)
    {
        if (elt is VLWProgressBar bar)
        {
            bar.Value = ratio;
        }

        SetProgress(elt?.UISceneObject, ratio);
    }

    public static void SetProgress(VLWElement? elt, float value, float target) => SetProgress(elt, target == 0f ? 0f : value / target);

    public static void SetProgress(SceneObject? obj, float ratio)
    {
        if (obj is null)
        {
            return;
        }

        foreach (var bar in obj.GetComponentsInChildren<ProgressBar>(true))
        {
            bar.value = ratio;
        }
    }

    public static void SetProgress(SceneObject? obj, float current, float target) => SetProgress(obj, target == 0f ? 0f : current / target);

    public static void SetFillAmount(VLWElement? sender, float percentage)
    {
        if (sender?.UISceneObject?.GetComponent<Sprite>() is { } sprite)
        {
            sprite.fillAmount = percentage;
        }
    }

    /// <summary>The sprite widget of the element's object becomes a radial 360° filled sprite (the type asked for is not read).</summary>
    public static void SetFilledType(VLWElement? sender, SpriteType fillType)
    {
        if (sender?.UISceneObject?.GetComponent<Sprite>() is { } sprite)
        {
            sprite.type = SpriteType.Filled;
            sprite.fillDirection = FillDirection.Radial360;
        }
    }
}
