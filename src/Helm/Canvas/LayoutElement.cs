namespace Helm;

/// <summary>
/// Overrides the sizes a layout group reads from a child: any value of 0 or more replaces the one its content gives
/// (-1 leaves it), and <see cref="ignoreLayout"/> takes the child out of its group's layout altogether.
/// </summary>
public sealed class LayoutElement : Behaviour
{
    public bool ignoreLayout { get; set; }

    public float minWidth { get; set; } = -1f;

    public float minHeight { get; set; } = -1f;

    public float preferredWidth { get; set; } = -1f;

    public float preferredHeight { get; set; } = -1f;

    /// <summary>The share of the space left over this child takes along the width (0: none).</summary>
    public float flexibleWidth { get; set; } = -1f;

    public float flexibleHeight { get; set; } = -1f;
}

/// <summary>Padding inside a layout group, in canvas units.</summary>
public sealed class RectOffset
{
    public RectOffset()
    {
    }

    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    public int left { get; set; }

    public int right { get; set; }

    public int top { get; set; }

    public int bottom { get; set; }

    public int horizontal => left + right;

    public int vertical => top + bottom;
}

/// <summary>The sizes the layout reads from an element: its <see cref="LayoutElement"/>, else its layout group, else its graphic's content.</summary>
public static class LayoutUtility
{
    /// <summary>The least size along <paramref name="axis"/> (0: width, 1: height).</summary>
    public static float GetMinSize(RectTransform rect, int axis)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var element = ElementOf(rect.sceneObject);
        var own = element is null ? -1f : axis == 0 ? element.minWidth : element.minHeight;
        if (own >= 0f)
        {
            return own;
        }

        return rect.sceneObject.GetComponent<LayoutGroup>() is { isActiveAndEnabled: true } group ? group.GetMinSize(axis) : 0f;
    }

    /// <summary>The size the element asks for along <paramref name="axis"/>, never below its least size.</summary>
    public static float GetPreferredSize(RectTransform rect, int axis)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var element = ElementOf(rect.sceneObject);
        var own = element is null ? -1f : axis == 0 ? element.preferredWidth : element.preferredHeight;
        float preferred;
        if (own >= 0f)
        {
            preferred = own;
        }
        else if (rect.sceneObject.GetComponent<LayoutGroup>() is { isActiveAndEnabled: true } group)
        {
            preferred = group.GetPreferredSize(axis);
        }
        else if (rect.sceneObject.GetComponent<Graphic>() is { isActiveAndEnabled: true } graphic)
        {
            preferred = axis == 0 ? graphic.preferredSize.X : graphic is Text text ? text.preferredHeight : graphic.preferredSize.Y;
        }
        else
        {
            preferred = 0f;
        }

        return MathF.Max(preferred, GetMinSize(rect, axis));
    }

    /// <summary>The element's share of left-over space along <paramref name="axis"/>.</summary>
    public static float GetFlexibleSize(RectTransform rect, int axis)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var element = ElementOf(rect.sceneObject);
        var own = element is null ? -1f : axis == 0 ? element.flexibleWidth : element.flexibleHeight;
        return MathF.Max(0f, own);
    }

    internal static bool Ignored(SceneObject owner) => ElementOf(owner) is { ignoreLayout: true };

    private static LayoutElement? ElementOf(SceneObject owner) => owner.GetComponent<LayoutElement>() is { isActiveAndEnabled: true } element ? element : null;
}
