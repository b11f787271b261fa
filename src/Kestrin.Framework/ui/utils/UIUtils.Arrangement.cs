using Framework.VelmWin;
using Helm;

namespace Framework.UI;

/// <summary>The arrangement of a container's children in rows or columns, and the depth of elements.</summary>
public static partial class UIUtils
{
    /// <summary>Lines the container's children up in a row from the anchor point: leftwards for −1, rightwards for 1.</summary>
    public static void OrganizeContentHorizontally(VLWElement? containerElt, int direction, float space, VLWAnchorPoint anchor, bool ignoreY)
    {
        if (containerElt is not VLWContainer container)
        {
            return;
        }

        var p = GetAnchorPoint(container, anchor);
        var k = ignoreY ? 0f : anchor.IsAnchoredTop() ? -0.5f : anchor.IsAnchoredBottom() ? 0.5f : 0f;
        var x = 0f;
        for (var i = 0; i < container.ChildrenCount; i++)
        {
            var child = container.Children[i];
            SetX(child, p.X + x + (child.Width * 0.5f * direction));
            if (!ignoreY)
            {
                SetY(child, p.Y + (k * child.LocalHeight));
            }

            x += (child.Width + space) * direction;
        }

        if (container.hasBeenUpdatedOnce)
        {
            container.Update();
        }
    }

    /// <summary>Stacks the container's children in a column from the anchor point: downwards for a direction of −1, upwards for 1.</summary>
    public static void OrganizeContentVertically(VLWElement? containerElt, int direction, float space, VLWAnchorPoint anchor, bool ignoreX)
    {
        if (containerElt is not VLWContainer container)
        {
            return;
        }

        var p = GetAnchorPoint(container, anchor);
        var k = ignoreX ? 0f : anchor.IsAnchoredRight() ? -0.5f : anchor.IsAnchoredLeft() ? 0.5f : 0f;
        var y = 0f;
        for (var i = 0; i < container.ChildrenCount; i++)
        {
            var child = container.Children[i];
            if (!ignoreX)
            {
                SetX(child, p.X + (k * child.LocalWidth));
            }

            SetY(child, p.Y + y + (child.LocalHeight * 0.5f * direction));
            y += (child.Height + space) * direction;
        }

        if (container.hasBeenUpdatedOnce)
        {
            container.Update();
        }
    }

    /// <summary>Puts the element in front of its window's other widgets; depth recomputation leaves it there.</summary>
    public static void BringToFront(VLWElement elt)
    {
        elt.IgnoreDepth = true;
        if (elt.UISceneObject?.GetComponent<Widget>() is { } widget)
        {
            widget.depth = FrontDepth;
        }
    }

    /// <summary>The widget depth that puts an element in front of its window's other widgets.</summary>
    public const int FrontDepth = 3000;

    /// <summary>Renumbers the depths of the element and, for a container, of every descendant in child order.</summary>
    public static void RecalculateDepthRec(VLWElement element)
    {
        element.RecalculateDepth();
        if (element is VLWContainer container)
        {
            for (var i = 0; i < container.ChildrenCount; i++)
            {
                RecalculateDepthRec(container.Children[i]);
            }
        }
    }
}
