namespace Helm;

public enum FitMode
{
    /// <summary>The size is left as it is.</summary>
    Unconstrained,

    /// <summary>The least size the content needs.</summary>
    MinSize,

    /// <summary>The size the content asks for.</summary>
    PreferredSize,
}

/// <summary>
/// Sizes its own rectangle to its content in the canvas layout pass (before its layout group places the children):
/// on each axis that is not unconstrained, the least or preferred size of its layout group, or else of its graphic
/// (a text's printed size wrapped at its width, an image's sprite).
/// </summary>
public sealed class ContentSizeFitter : Behaviour
{
    public FitMode horizontalFit { get; set; }

    public FitMode verticalFit { get; set; }

    internal void Apply()
    {
        var rect = CanvasElement.RectOf(sceneObject);
        Fit(rect, 0, horizontalFit);
        Fit(rect, 1, verticalFit);
    }

    private static void Fit(RectTransform rect, int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained)
        {
            return;
        }

        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rect, axis) : LayoutUtility.GetPreferredSize(rect, axis);
        var anchored = (rect.parentRect?.rect.size ?? Vector2.Zero) * (rect.anchorMax - rect.anchorMin);
        var delta = rect.sizeDelta;
        rect.sizeDelta = axis == 0 ? new Vector2(size - anchored.X, delta.Y) : new Vector2(delta.X, size - anchored.Y);
        rect.Refresh();
    }
}

/// <summary>Runs the layout of a subtree at once, instead of at the next layout pass (so sizes can be read right after a change).</summary>
public static class LayoutRebuilder
{
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        ArgumentNullException.ThrowIfNull(layoutRoot);
        CanvasSystem.LayoutNow(layoutRoot);
    }
}
