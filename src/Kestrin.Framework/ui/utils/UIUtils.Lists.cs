using Framework.VelmWin;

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
}
