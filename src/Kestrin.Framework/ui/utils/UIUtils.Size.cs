using System.Numerics;
using Framework.VelmWin;
using Helm;

namespace Framework.UI;

/// <summary>
/// The sizes of elements, scene objects, transforms and widgets, and the fitting of a container to its content.
/// </summary>
/// <remarks>
/// An element form writes the element's layout record and its scene object alike and marks the element for a layout
/// update; a scene-object, transform or widget form changes only the engine transform or the widget.
/// </remarks>
public static partial class UIUtils
{
    public static void SetSize(VLWElement elt, float w, float h)
    {
        SetWidth(elt, w);
        SetHeight(elt, h);
    }

    /// <summary>The widget's whole size, and a box collider on its object sized alike.</summary>
    public static void SetSize(Widget widget, float w, float h)
    {
        widget.width = (int)w;
        widget.height = (int)h;
        if (widget.sceneObject.GetComponent<BoxCollider>() is { } collider)
        {
            collider.size = new Vector3(w, h, 0f);
        }
    }

    public static void SetSize(SceneObject obj, float w, float h)
    {
        if (obj.GetComponent<Widget>() is { } widget)
        {
            SetSize(widget, w, h);
        }
    }

    public static void SetSize(Transform transform, float w, float h) => SetSize(transform.sceneObject, w, h);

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

    /// <summary>The widget's whole width, and a box collider on its object sized alike.</summary>
    public static void SetWidth(Widget widget, float val)
    {
        widget.width = (int)val;
        if (widget.sceneObject.GetComponent<BoxCollider>() is { } collider)
        {
            collider.size = new Vector3(val, collider.size.Y, 0f);
        }
    }

    public static void SetWidth(SceneObject obj, float val) => WithWidget(obj, val, SetWidth);

    public static void SetWidth(Transform transform, float val) => SetWidth(transform.sceneObject, val);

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

    public static void SetHeight(Widget widget, float val)
    {
        widget.height = (int)val;
        if (widget.sceneObject.GetComponent<BoxCollider>() is { } collider)
        {
            collider.size = new Vector3(collider.size.X, val, 0f);
        }
    }

    public static void SetHeight(SceneObject obj, float val) => WithWidget(obj, val, SetHeight);

    public static void SetHeight(Transform transform, float val) => SetHeight(transform.sceneObject, val);

    private static void WithWidget(SceneObject obj, float val, Action<Widget, float> set)
    {
        if (obj.GetComponent<Widget>() is { } widget)
        {
            set(widget, val);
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

    // A scroll area lays its content out again for its new size in the UI process's next pass.
    private static void NotifyScrollAreaResized(VLWElement elt)
    {
        if (elt is VLWScrollArea)
        {
            UIProcess.Instance?.NotifyElementNeedsFullUpdate(elt);
        }
    }

    private static void Relayout(VLWElement elt)
    {
        elt.MarkUpdatedNeeded();
        elt.Update();
    }
}
