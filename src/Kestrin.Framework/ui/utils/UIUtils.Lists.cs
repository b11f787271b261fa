using Framework.VelmWin;
using Helm;

namespace Framework.UI;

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
