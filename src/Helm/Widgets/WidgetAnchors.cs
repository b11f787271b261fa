namespace Helm;

/// <summary>Applies a widget's anchors: its sides follow points of its targets' rectangles, in its parent's space.</summary>
internal static class WidgetAnchors
{
    public static void Apply(Widget widget)
    {
        var transform = widget.transform;
        var toParent = transform.parent?.worldToLocalMatrix ?? Matrix4x4.Identity;
        var position = transform.localPosition;
        var pivot = widget.pivotOffset;
        if (Axis(widget.leftAnchorValue, widget.rightAnchorValue, toParent, true, pivot.X, widget.width, out var x, out var width))
        {
            widget.width = width;
            position.X = x;
        }

        if (Axis(widget.bottomAnchorValue, widget.topAnchorValue, toParent, false, pivot.Y, widget.height, out var y, out var height))
        {
            widget.height = height;
            position.Y = y;
        }

        if (transform.localPosition != position)
        {
            transform.localPosition = position;
        }
    }

    /// <summary>The pivot's coordinate and the size along one axis from its two anchors; false when neither is set.</summary>
    private static bool Axis(WidgetAnchor? low, WidgetAnchor? high, in Matrix4x4 toParent, bool horizontal, float pivot, int size, out float at, out int newSize)
    {
        var hasLow = Side(low, toParent, horizontal, out var lowSide);
        var hasHigh = Side(high, toParent, horizontal, out var highSide);
        newSize = hasLow && hasHigh ? (int)MathF.Round(highSide - lowSide) : size;
        at = hasLow ? lowSide + (pivot * newSize) : highSide - ((1f - pivot) * newSize);
        return hasLow || hasHigh;
    }

    /// <summary>The anchored coordinate of one side in the parent's space; false when the anchor is not set.</summary>
    private static bool Side(WidgetAnchor? anchor, in Matrix4x4 toParent, bool horizontal, out float value)
    {
        value = 0f;
        if (!Widget.IsSet(anchor))
        {
            return false;
        }

        var world = TargetRect(anchor!.target!);
        var low = MatrixMath.TransformPoint(new Vector3(world.x, world.y, 0f), toParent);
        var high = MatrixMath.TransformPoint(new Vector3(world.xMax, world.yMax, 0f), toParent);
        var from = horizontal ? low.X : low.Y;
        var to = horizontal ? high.X : high.Y;
        value = from + ((to - from) * anchor.relative) + anchor.absolute;
        return true;
    }

    /// <summary>The target's rectangle in world space: a widget's corners, a clipping panel's region, else the screen.</summary>
    private static Rect TargetRect(Transform target)
    {
        var components = target.sceneObject.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Widget widget)
            {
                var corners = widget.worldCorners;
                return new Rect(corners[0].X, corners[0].Y, corners[2].X - corners[0].X, corners[2].Y - corners[0].Y);
            }

            if (components[i] is WidgetPanel { clipsChildren: true } panel)
            {
                panel.UpdateClip();
                return panel.worldClip;
            }
        }

        return new Rect(0f, 0f, Screen.width, Screen.height);
    }
}
