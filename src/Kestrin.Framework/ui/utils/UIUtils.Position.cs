using System.Globalization;
using System.Numerics;
using Framework.VelmWin;
using Helm;

namespace Framework.UI;

/// <summary>
/// Where elements, scene objects, transforms and widgets stand: positions, anchors, and conversions between screen,
/// viewport and layout units.
/// </summary>
/// <remarks>
/// An element form writes the element's layout record and its scene object alike and marks the element for a layout
/// update; a scene-object, transform or widget form changes only the engine transform or the widget.
/// </remarks>
public static partial class UIUtils
{
    public static void SetPos(VLWElement elt, float x, float y)
    {
        SetX(elt, x);
        SetY(elt, y);
    }

    /// <summary>Places the element's object at the point, z included; the margins stay.</summary>
    public static void SetPos(VLWElement elt, Vector3 pos)
    {
        elt.X = pos.X;
        elt.Y = pos.Y;
        if (elt.UISceneObject is { } obj)
        {
            obj.transform.localPosition = pos;
        }

        elt.MarkUpdatedNeeded();
    }

    public static void SetPos(VLWElement elt, Vector2 pos) =>
        SetPos(elt, new Vector3(pos.X, pos.Y, elt.UISceneObject?.transform.localPosition.Z ?? 0f));

    /// <summary>The local position's x and y; its z is kept.</summary>
    public static void SetPos(Transform transform, float x, float y) => transform.localPosition = transform.localPosition with { X = x, Y = y };

    public static void SetPos(Transform transform, Vector3 pos) => transform.localPosition = pos;

    public static void SetPos(Transform transform, Vector2 pos) => SetPos(transform, pos.X, pos.Y);

    public static void SetPos(SceneObject obj, float x, float y) => SetPos(obj.transform, x, y);

    public static void SetPos(SceneObject obj, Vector3 pos) => SetPos(obj.transform, pos);

    public static void SetPos(SceneObject obj, Vector2 pos) => SetPos(obj.transform, pos);

    /// <summary>Moves the element on x; anchored margins follow the move.</summary>
    public static void SetX(VLWElement elt, float val)
    {
        var d = val - elt.X;
        var anchor = elt.Anchor;
        if (anchor.HasFlag(AnchorBitfield.Left))
        {
            elt.LeftMargin += d;
        }

        if (anchor.HasFlag(AnchorBitfield.Right))
        {
            elt.RightMargin -= d;
        }

        elt.X = val;
        if (elt.UISceneObject is { } obj)
        {
            var position = obj.transform.localPosition;
            obj.transform.localPosition = position with { X = val };
        }

        elt.MarkUpdatedNeeded();
    }

    public static void SetX(SceneObject obj, float val) => SetX(obj.transform, val);

    public static void SetX(Widget widget, float val) => SetX(widget.transform, val);

    public static void SetX(Transform transform, float val) => transform.localPosition = transform.localPosition with { X = val };

    /// <summary>Moves the element on y; anchored margins follow the move.</summary>
    public static void SetY(VLWElement elt, float val)
    {
        var d = val - elt.Y;
        var anchor = elt.Anchor;
        if (anchor.HasFlag(AnchorBitfield.Bottom))
        {
            elt.BottomMargin += d;
        }

        if (anchor.HasFlag(AnchorBitfield.Top))
        {
            elt.TopMargin -= d;
        }

        elt.Y = val;
        if (elt.UISceneObject is { } obj)
        {
            var position = obj.transform.localPosition;
            obj.transform.localPosition = position with { Y = val };
        }

        elt.MarkUpdatedNeeded();
    }

    public static void SetY(SceneObject obj, float val) => SetY(obj.transform, val);

    public static void SetY(Widget widget, float val) => SetY(widget.transform, val);

    public static void SetY(Transform transform, float val) => transform.localPosition = transform.localPosition with { Y = val };

    /// <summary>Where <paramref name="item"/>'s object stands, seen from <paramref name="from"/>'s object (its local x and y); zero when either has no object.</summary>
    public static Vector2 GetRelativePos(VLWElement item, VLWElement from)
    {
        if (item.UISceneObject is not { } itemObject || from.UISceneObject is not { } fromObject)
        {
            return Vector2.Zero;
        }

        var local = fromObject.transform.InverseTransformPoint(itemObject.transform.position);
        return new Vector2(local.X, local.Y);
    }

    /// <summary>A point of the container's computed rectangle, from its centre.</summary>
    public static Vector2 GetAnchorPoint(VLWElement container, VLWAnchorPoint point)
    {
        var w = container.LocalWidth / 2f;
        var h = container.LocalHeight / 2f;
        return point switch
        {
            VLWAnchorPoint.TopLeft => new Vector2(-w, h),
            VLWAnchorPoint.Top => new Vector2(0f, h),
            VLWAnchorPoint.TopRight => new Vector2(w, h),
            VLWAnchorPoint.Left => new Vector2(-w, 0f),
            VLWAnchorPoint.Right => new Vector2(w, 0f),
            VLWAnchorPoint.BottomLeft => new Vector2(-w, -h),
            VLWAnchorPoint.Bottom => new Vector2(0f, -h),
            VLWAnchorPoint.BottomRight => new Vector2(w, -h),
            _ => Vector2.Zero,
        };
    }

    /// <summary>Places the element against the anchored edges of its parent; a positive offset moves it inwards.</summary>
    public static void AnchorIntoParent(VLWElement elt, VLWAnchorPoint anchor, Vector2 offset)
    {
        var parent = elt.Parent;
        var r = parent is null ? elt.GetLocalBounding(1f, 1f) : elt.GetLocalBounding(parent.RealXScale, parent.RealYScale);
        var q = parent?.GetBounding(0f, 0f, 1f, 1f) ?? default;
        var x = anchor.IsAnchoredLeft() ? offset.X + (r.width / 2f) - (q.width / 2f)
            : anchor.IsAnchoredRight() ? (q.width / 2f) - (r.width / 2f) - offset.X
            : offset.X;
        var y = anchor.IsAnchoredTop() ? (q.height / 2f) - (r.height / 2f) - offset.Y
            : anchor.IsAnchoredBottom() ? offset.Y + (r.height / 2f) - (q.height / 2f)
            : offset.Y;
        SetPos(elt, new Vector2(x, y));
    }

    /// <summary>Places the element beside a sibling on the anchored side; a positive offset is the gap between them.</summary>
    public static void AnchorToSibling(VLWElement elt, VLWElement sibling, VLWAnchorPoint anchor, Vector2 offset)
    {
        var parent = elt.Parent;
        if (!ReferenceEquals(parent, sibling.Parent))
        {
            Log.Error("Elements are not siblings:\n{0}\n{1}", elt, sibling);
            return;
        }

        var (sx, sy) = parent is null ? (1f, 1f) : (parent.RealXScale, parent.RealYScale);
        var r = elt.GetLocalBounding(sx, sy);
        var s = sibling.GetLocalBounding(sx, sy);
        var x = anchor.IsAnchoredLeft() ? s.x - (r.width / 2f) - offset.X
            : anchor.IsAnchoredRight() ? s.xMax + (r.width / 2f) + offset.X
            : offset.X;
        var y = anchor.IsAnchoredTop() ? s.yMax + (r.height / 2f) + offset.Y
            : anchor.IsAnchoredBottom() ? s.y - (r.height / 2f) - offset.Y
            : offset.Y;
        SetPos(elt, new Vector2(x, y));
    }

    /// <summary>A screen point in pixels from the bottom-left, in layout units from the screen's centre.</summary>
    public static Vector2 ConvertScreenToUI(Vector2 v)
    {
        var size = LayoutSize;
        return new Vector2((v.X / Screen.width * size.X) - (size.X / 2f), (v.Y / Screen.height * size.Y) - (size.Y / 2f));
    }

    public static Vector3 ConvertScreenToUI(Vector3 v)
    {
        var ui = ConvertScreenToUI(new Vector2(v.X, v.Y));
        return new Vector3(ui.X, ui.Y, v.Z);
    }

    /// <summary>A viewport point (0..1) in layout units from the screen's centre; with <paramref name="origineTop"/> the viewport's y runs down.</summary>
    public static Vector3 ConvertViewportToUI(Vector3 v, bool origineTop)
    {
        var size = LayoutSize;
        var y = origineTop ? (size.Y / 2f) - (v.Y * size.Y) : (v.Y * size.Y) - (size.Y / 2f);
        return new Vector3((v.X * size.X) - (size.X / 2f), y, v.Z);
    }

    /// <summary>A point in layout units from the screen's centre, in screen pixels from the bottom-left: the reverse of <see cref="ConvertScreenToUI(Vector2)"/>.</summary>
    public static Vector2 ConvertUIToScreen(Vector2 v)
    {
        var size = LayoutSize;
        return new Vector2((v.X + (size.X / 2f)) / size.X * Screen.width, (v.Y + (size.Y / 2f)) / size.Y * Screen.height);
    }

    public static Vector3 ConvertUIToScreen(Vector3 v)
    {
        var screen = ConvertUIToScreen(new Vector2(v.X, v.Y));
        return new Vector3(screen.X, screen.Y, v.Z);
    }

    private static Vector2 LayoutSize => VLWWindowManager.Instance?.LayoutSize ?? new Vector2(Screen.width, Screen.height);

    /// <summary>"(x, y, z)" or "x, y, z" as a vector; fewer than three numbers or one that is not a number is a format error.</summary>
    public static Vector3 StringToVector3(string sVector)
    {
        if (sVector.StartsWith('(') && sVector.EndsWith(')'))
        {
            sVector = sVector[1..^1];
        }

        var parts = sVector.Split(',');
        if (parts.Length < 3)
        {
            throw new FormatException("A vector needs three numbers: " + sVector);
        }

        var culture = CultureInfo.CurrentCulture;
        return new Vector3(float.Parse(parts[0], culture), float.Parse(parts[1], culture), float.Parse(parts[2], culture));
    }
}
