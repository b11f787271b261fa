using System.Numerics;
using Framework.VelmWin;
using Helm;

namespace Framework.UI;

/// <summary>Elements made from data in scroll areas and containers: one per datum, appended, and found again.</summary>
public static partial class UIUtils
{
    /// <summary>
    /// Makes one element of the window per datum in the scroll area, stacked along its scroll direction
    /// <paramref name="offset"/> apart (the first half an offset from the start edge), then scrolls back to the start.
    /// Without clearing, the new elements continue after the area's current items. A datum whose element cannot be
    /// made is skipped.
    /// </summary>
    public static void BindScrollArea(VLWElement? scrollAreaElt, IEnumerable<object?> data, string windowID, bool clearInitialContent, bool reverseDirection, float offset)
    {
        if (scrollAreaElt is not VLWScrollArea area)
        {
            return;
        }

        var horizontal = area.IsHorizontal;
        var edge = 0f;
        if (clearInitialContent)
        {
            area.DestroyChildren();
        }
        else
        {
            // The items' rectangles in the content's space, the space their positions are set in.
            area.Content.GetLocalChildrenBounding(out var bounds);
            edge = horizontal ? (reverseDirection ? bounds.x : bounds.xMax) : (reverseDirection ? bounds.yMax : bounds.y);
        }

        // Rightwards or downwards, the other way when reversed.
        var step = (horizontal ? 1f : -1f) * (reverseDirection ? -1f : 1f);
        var counter = 0;
        foreach (var datum in data)
        {
            var element = CreateElement(area, windowID, datum, counter++);
            if (element is null)
            {
                continue;
            }

            var half = ((horizontal ? element.Width : element.Height) + offset) / 2f;
            edge += half * step;
            if (horizontal)
            {
                element.X = edge;
            }
            else
            {
                element.Y = edge;
            }

            edge += half * step;
        }

        if (horizontal)
        {
            if (reverseDirection)
            {
                area.ScrollToRight(false);
            }
            else
            {
                area.ScrollToLeft(false);
            }
        }
        else if (reverseDirection)
        {
            area.ScrollToBottom(false);
        }
        else
        {
            area.ScrollToTop(false);
        }
    }

    /// <summary>
    /// Makes one element of the window per datum in the container, in a row (horizontal movement) or a column (any
    /// other): the first at the anchor inside the container, each next one <paramref name="offset"/> beyond the one
    /// before. A datum whose element cannot be made is skipped.
    /// </summary>
    public static void BindChildrenList(VLWElement? container, IEnumerable<object?> data, string windowID, VLWScrollMovement direction, VLWAnchorPoint anchor, bool clearInitialContent, float offset)
    {
        if (container is not VLWContainer)
        {
            return;
        }

        if (clearInitialContent)
        {
            ClearContainer(container);
        }

        var step = direction == VLWScrollMovement.Horizontal
            ? (anchor.IsAnchoredRight() ? VLWAnchorPoint.Left : VLWAnchorPoint.Right)
            : (anchor.IsAnchoredTop() ? VLWAnchorPoint.Bottom : VLWAnchorPoint.Top);
        VLWElement? previous = null;
        var index = 0;
        foreach (var datum in data)
        {
            var element = AppendNewElementWithOffset(container, windowID, index++, step, datum, offset);
            if (element is null)
            {
                continue;
            }

            if (previous is null)
            {
                // Back to the centre first: appended outside the container, the element would widen the
                // container's bounds it is anchored into and land beyond the corner.
                SetPos(element, Vector2.Zero);
                AnchorIntoParent(element, anchor, Vector2.Zero);
            }
            else
            {
                AnchorToSibling(element, previous, step, new Vector2(offset, offset));
            }

            previous = element;
        }
    }

    public static VLWElement? AppendNewElement(VLWElement? containerElt, string windowID, int indexId, VLWAnchorPoint anchor) =>
        AppendNewElement(containerElt, windowID, indexId, anchor, null, false, 0f);

    public static VLWElement? AppendNewElement(VLWElement? containerElt, string windowID, int indexId, VLWAnchorPoint anchor, object? data) =>
        AppendNewElement(containerElt, windowID, indexId, anchor, data, true, 0f);

    /// <summary>
    /// Makes an element of the window in the container (its id suffixed with the index) and places it outside the
    /// current children on the side the anchor names, <paramref name="offset"/> away from them; an empty container
    /// counts as its own size.
    /// </summary>
    public static VLWElement? AppendNewElement(VLWElement? containerElt, string windowID, int indexId, VLWAnchorPoint anchor, object? data, bool bindData, float offset)
    {
        if (containerElt is not VLWContainer container)
        {
            return null;
        }

        container.GetLocalChildrenBounding(out var bounds);
        var (xMin, xMax, yMin, yMax) = (bounds.x, bounds.xMax, bounds.y, bounds.yMax);
        if (bounds.width == 0f)
        {
            xMin = MathF.Min(-container.LocalWidth / 2f, xMin);
            xMax = MathF.Max(container.LocalWidth / 2f, xMax);
        }

        if (bounds.height == 0f)
        {
            yMin = MathF.Min(-container.LocalHeight / 2f, yMin);
            yMax = MathF.Max(container.LocalHeight / 2f, yMax);
        }

        var element = CreateElement(windowID, container, false, false);
        if (element is null)
        {
            return null;
        }

        element.Id += indexId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (bindData)
        {
            element.BindData(data);
        }

        var r = element.GetLocalBounding(1f, 1f);
        if (anchor.IsAnchoredLeft())
        {
            SetX(element, xMin - (r.width / 2f) - offset);
        }
        else if (anchor.IsAnchoredRight())
        {
            SetX(element, xMax + (r.width / 2f) + offset);
        }

        if (anchor.IsAnchoredTop())
        {
            SetY(element, yMax + (r.height / 2f) + offset);
        }
        else if (anchor.IsAnchoredBottom())
        {
            SetY(element, yMin - (r.height / 2f) - offset);
        }

        return element;
    }

    public static VLWElement? AppendNewElementWithOffset(VLWElement? containerElt, string windowID, int indexId, VLWAnchorPoint anchor, float offset) =>
        AppendNewElement(containerElt, windowID, indexId, anchor, null, false, offset);

    public static VLWElement? AppendNewElementWithOffset(VLWElement? containerElt, string windowID, int indexId, VLWAnchorPoint anchor, object? data, float offset) =>
        AppendNewElement(containerElt, windowID, indexId, anchor, data, true, offset);

    /// <summary>
    /// The element whose scene object is <paramref name="obj"/>: the open window of that name for a window's own
    /// object, else the element found by the names on the way down from the window's object (every element's
    /// object bears its id). None for an object outside the UI root.
    /// </summary>
    public static VLWElement? GetVLWElement(SceneObject? obj)
    {
        var windows = VLWWindowManager.Instance;
        var uiRoot = windows?.UIRoot?.transform;
        if (windows is null || uiRoot is null || obj?.transform.parent is not { } parent)
        {
            return null;
        }

        if (parent == uiRoot)
        {
            return windows.GetOpenWindow(obj.name);
        }

        var names = new List<string> { obj.name };
        var current = parent;
        while (current.parent != uiRoot)
        {
            if (current.parent is null)
            {
                return null;
            }

            names.Insert(0, current.sceneObject.name);
            current = current.parent;
        }

        return FindChildByPath(windows.GetOpenWindow(current.sceneObject.name), names);
    }
}
