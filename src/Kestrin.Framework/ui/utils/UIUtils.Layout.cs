using System.Globalization;
using System.Numerics;
using Framework.VelmWin;
using Helm;
using VelmWin.Events;

namespace Framework.UI;

/// <summary>
/// Element operations element scripts and game code call by name: visibility, position, size, scale, rotation,
/// margins, arrangement of a container's children, depth and coordinate conversions. The element forms keep the
/// element's layout record and its scene object alike; the position, size and margin setters mark the element for a
/// layout update, the scale and rotation setters do not.
/// </summary>
public static partial class UIUtils
{
    /// <summary>The widget depth that puts an element in front of its window's other widgets.</summary>
    public const int FrontDepth = 3000;

    public static void SetVisible(VLWElement elt, bool visible) => elt.Visible = visible;

    public static void SetVisible(SceneObject obj, bool visible) => obj.SetActive(visible);

    public static void SetEnabled(VLWElement elt, bool enabled)
    {
        elt.Enabled = enabled;
        elt.UpdateUIWidgets();
    }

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

    /// <summary>Resizes the element keeping its anchored side in place (stretched margins shrink, an unanchored element grows about its centre).</summary>
    public static void SetWidth(VLWElement elt, float val)
    {
        var a = (val - elt.Width) / 2f;
        var left = elt.Anchor.HasFlag(AnchorBitfield.Left);
        var right = elt.Anchor.HasFlag(AnchorBitfield.Right);
        if (left && right)
        {
            elt.LeftMargin -= a;
            elt.RightMargin -= a;
        }
        else if (left)
        {
            elt.X += a;
        }
        else if (right)
        {
            elt.X -= a;
        }

        if (elt.Widget is { } widget)
        {
            SetWidth(widget, val);
        }

        elt.Width = val;
        elt.MarkUpdatedNeeded();
        NotifyScrollAreaResized(elt);
    }

    public static void SetHeight(VLWElement elt, float val)
    {
        var a = (val - elt.Height) / 2f;
        var bottom = elt.Anchor.HasFlag(AnchorBitfield.Bottom);
        var top = elt.Anchor.HasFlag(AnchorBitfield.Top);
        if (bottom && top)
        {
            elt.BottomMargin -= a;
            elt.TopMargin -= a;
        }
        else if (bottom)
        {
            elt.Y += a;
        }
        else if (top)
        {
            elt.Y -= a;
        }

        if (elt.Widget is { } widget)
        {
            SetHeight(widget, val);
        }

        elt.Height = val;
        elt.MarkUpdatedNeeded();
        NotifyScrollAreaResized(elt);
    }

    public static void SetSize(VLWElement elt, float w, float h)
    {
        SetWidth(elt, w);
        SetHeight(elt, h);
    }

    /// <summary>The widget's whole width, and a box collider on its object sized alike.</summary>
    public static void SetWidth(Widget widget, float val)
    {
        widget.width = (int)val;
        if (widget.sceneObject.GetComponent<BoxCollider>() is { } collider)
        {
            collider.size = new Vector3(val, collider.size.Y, 0f);
        }
    }

    public static void SetHeight(Widget widget, float val)
    {
        widget.height = (int)val;
        if (widget.sceneObject.GetComponent<BoxCollider>() is { } collider)
        {
            collider.size = new Vector3(collider.size.X, val, 0f);
        }
    }

    public static void SetScale(VLWElement elt, float val) => SetScale(elt, new Vector3(val));

    public static void SetScale(VLWElement elt, float x, float y, float z) => SetScale(elt, new Vector3(x, y, z));

    public static void SetScale(VLWElement elt, Vector3 val)
    {
        elt.XScale = val.X;
        elt.YScale = val.Y;
        if (elt.UISceneObject is { } obj)
        {
            obj.transform.localScale = val;
        }
    }

    public static void SetRotation(VLWElement elt, float val) => SetRotationXYZ(elt, 0f, 0f, val);

    public static void SetRotationXYZ(VLWElement elt, float x, float y, float z)
    {
        elt.XRotation = x;
        elt.YRotation = y;
        elt.ZRotation = z;
        if (elt.UISceneObject is { } obj)
        {
            obj.transform.localEulerAngles = new Vector3(x, y, z);
        }
    }

    public static void SetRotationX(VLWElement elt, float val) => SetRotationXYZ(elt, val, elt.YRotation, elt.ZRotation);

    public static void SetRotationY(VLWElement elt, float val) => SetRotationXYZ(elt, elt.XRotation, val, elt.ZRotation);

    public static void SetRotationZ(VLWElement elt, float val) => SetRotationXYZ(elt, elt.XRotation, elt.YRotation, val);

    public static void SetLeftMargin(VLWElement elt, float val)
    {
        elt.LeftMargin = val;
        Relayout(elt);
    }

    public static void SetRightMargin(VLWElement elt, float val)
    {
        elt.RightMargin = val;
        Relayout(elt);
    }

    public static void SetTopMargin(VLWElement elt, float val)
    {
        elt.TopMargin = val;
        Relayout(elt);
    }

    public static void SetBottomMargin(VLWElement elt, float val)
    {
        elt.BottomMargin = val;
        Relayout(elt);
    }

    // A scene object's margins are those of the window element it stands for; any other object has none to set.
    public static void SetLeftMargin(SceneObject obj, float val) => SetElementMargin(obj, val, SetLeftMargin);

    public static void SetRightMargin(SceneObject obj, float val) => SetElementMargin(obj, val, SetRightMargin);

    public static void SetTopMargin(SceneObject obj, float val) => SetElementMargin(obj, val, SetTopMargin);

    public static void SetBottomMargin(SceneObject obj, float val) => SetElementMargin(obj, val, SetBottomMargin);

    private static void SetElementMargin(SceneObject obj, float val, Action<VLWElement, float> set)
    {
        if (GetVLWElement(obj) is { } elt)
        {
            set(elt, val);
        }
    }

    /// <summary>
    /// The element's drawn width in layout units: its widget's corners seen by the UI camera, across the viewport,
    /// times the layout width; 0 without a widget or a UI camera.
    /// </summary>
    public static float GetRealWidth(VLWElement elt)
    {
        if (elt.UISceneObject?.GetComponent<Widget>() is not { } widget || VLWWindowManager.Instance is not { Camera: { } camera } manager)
        {
            return 0f;
        }

        var corners = widget.worldCorners;
        var left = camera.WorldToViewportPoint(corners[0]).X;
        var right = camera.WorldToViewportPoint(corners[2]).X;
        return (right - left) * manager.LayoutSize.X;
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

    /// <summary>
    /// Sizes the container to the bounds of its children, measured from its own position, and moves the children by
    /// the bounds' centre so they lie centred in it. Fields only: the caller updates when it shows the new layout.
    /// </summary>
    public static void FitContentSize(VLWElement? containerElt)
    {
        if (containerElt is not VLWContainer container)
        {
            return;
        }

        if (!container.GetChildrenBounding(out var bounds, -container.RealX, -container.RealY, 1f, 1f))
        {
            bounds = default;
        }

        container.Width = bounds.width;
        container.Height = bounds.height;
        var cx = bounds.x + (bounds.width * 0.5f);
        var cy = bounds.y + (bounds.height * 0.5f);
        for (var i = 0; i < container.ChildrenCount; i++)
        {
            var child = container.Children[i];
            child.X -= cx;
            child.Y -= cy;
        }
    }

    /// <summary>Fits a direct child to its content and grows the container by what the child grew on its anchored axes.</summary>
    public static void FitChildContentSize(VLWElement? containerElt, VLWElement child)
    {
        if (containerElt is not VLWContainer container)
        {
            return;
        }

        if (!ReferenceEquals(child.Parent, container))
        {
            Log.Error("FitChildContentSize - No direct child relation:\nParent: {0}\nChild: {1}", container, child);
            return;
        }

        var (width, height) = (child.Width, child.Height);
        FitContentSize(child);
        if ((child.Anchor & (AnchorBitfield.Left | AnchorBitfield.Right)) != 0)
        {
            container.Width += child.Width - width;
        }

        if ((child.Anchor & (AnchorBitfield.Top | AnchorBitfield.Bottom)) != 0)
        {
            container.Height += child.Height - height;
        }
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

    /// <summary>Sizes an element's sprite to its atlas pixels with borders, made even, times the ratio.</summary>
    public static void MakePixelPerfectWithRatio(VLWElement image, float ratio)
    {
        if (image.UISceneObject?.GetComponent<Sprite>() is not { sprite: { } data, mainTexture: not null } sprite)
        {
            return;
        }

        var pixel = sprite.atlas!.pixelSize;
        var w = (int)MathF.Round(pixel * (data.width + data.borderLeft + data.borderRight));
        var h = (int)MathF.Round(pixel * (data.height + data.borderTop + data.borderBottom));
        w += w & 1;
        h += h & 1;
        sprite.width = (int)(w * ratio);
        sprite.height = (int)(h * ratio);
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

    /// <summary>A viewport point (0..1) in layout units from the screen's centre; with <paramref name="origineTop"/> the viewport's y runs down.</summary>
    public static Vector3 ConvertViewportToUI(Vector3 v, bool origineTop)
    {
        var size = LayoutSize;
        var y = origineTop ? (size.Y / 2f) - (v.Y * size.Y) : (v.Y * size.Y) - (size.Y / 2f);
        return new Vector3((v.X * size.X) - (size.X / 2f), y, v.Z);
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

    /// <summary>Clicks the element as a tap would, through its click dispatcher when it has one.</summary>
    public static void SimulateClick(VLWElement elt) => elt.UISceneObject?.GetComponent<ClickDispatcher>()?.TriggerClick();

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

    // A scroll area lays its content out again for its new size in the UI process's next pass.
    private static void NotifyScrollAreaResized(VLWElement elt)
    {
        if (elt is VLWScrollArea)
        {
            UIProcess.Instance?.NotifyElementNeedsFullUpdate(elt);
        }
    }

    private static Vector2 LayoutSize => VLWWindowManager.Instance?.LayoutSize ?? new Vector2(Screen.width, Screen.height);

    private static void Relayout(VLWElement elt)
    {
        elt.MarkUpdatedNeeded();
        elt.Update();
    }
}
