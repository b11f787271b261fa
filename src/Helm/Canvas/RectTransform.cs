namespace Helm;

/// <summary>
/// The layout rectangle of a canvas element, kept on the element's object next to its <see cref="Transform"/>.
/// Its size is the parent rectangle's size times (<see cref="anchorMax"/> - <see cref="anchorMin"/>) plus
/// <see cref="sizeDelta"/>; its <see cref="pivot"/> sits <see cref="anchoredPosition"/> away from the pivot's
/// point inside the anchor rectangle. The rectangle places the object: it writes the transform's local x and y
/// (the distance from the parent's pivot), and a move made on the transform itself (a tween of the local position)
/// is taken back into the anchored position, so both stay one. Values are computed when read and again in the
/// canvas layout pass only when this rectangle, its parent's or its transform changed. A root canvas drives its
/// own rectangle: the screen's size in canvas units.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMinValue = new(0.5f, 0.5f);
    private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    private Vector2 pivotValue = new(0.5f, 0.5f);
    private Vector2 anchoredPositionValue;
    private Vector2 sizeDeltaValue = new(100f, 100f);
    private Rect rectValue;
    private Rect parentRectUsed;
    private Vector2 writtenLocal;
    private bool dirty = true;
    private Transform? parentSeen;
    private RectTransform? parentRectTransform;
    private LayoutParts? layoutParts;
    private ChildRects? childRects;

    /// <summary>The lower-left corner of the anchor rectangle, as fractions of the parent rectangle.</summary>
    public Vector2 anchorMin
    {
        get => anchorMinValue;
        set => Set(ref anchorMinValue, value);
    }

    /// <summary>The upper-right corner of the anchor rectangle, as fractions of the parent rectangle.</summary>
    public Vector2 anchorMax
    {
        get => anchorMaxValue;
        set => Set(ref anchorMaxValue, value);
    }

    /// <summary>The point the rectangle is placed and turned by, as fractions of its size from its lower-left corner.</summary>
    public Vector2 pivot
    {
        get => pivotValue;
        set => Set(ref pivotValue, value);
    }

    /// <summary>The pivot's distance from its point in the anchor rectangle.</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            TakeTransformMove();
            return anchoredPositionValue;
        }

        set
        {
            TakeTransformMove();
            Set(ref anchoredPositionValue, value);
        }
    }

    /// <summary>The size beyond the anchor rectangle's (the whole size when both anchors are one point).</summary>
    public Vector2 sizeDelta
    {
        get => sizeDeltaValue;
        set => Set(ref sizeDeltaValue, value);
    }

    /// <summary>The lower-left corner's distance from the anchor rectangle's lower-left corner.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - (sizeDeltaValue * pivotValue);
        set
        {
            var shift = value - offsetMin;
            sizeDelta = sizeDeltaValue - shift;
            anchoredPosition = anchoredPositionValue + (shift * (Vector2.One - pivotValue));
        }
    }

    /// <summary>The upper-right corner's distance from the anchor rectangle's upper-right corner.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + (sizeDeltaValue * (Vector2.One - pivotValue));
        set
        {
            var shift = value - offsetMax;
            sizeDelta = sizeDeltaValue + shift;
            anchoredPosition = anchoredPositionValue + (shift * pivotValue);
        }
    }

    /// <summary>The rectangle in its own space: its lower-left corner relative to the pivot, and its size.</summary>
    public Rect rect
    {
        get
        {
            Refresh();
            return rectValue;
        }
    }

    /// <summary>The transform's local position, after the rectangle placed it; setting it moves the anchored position.</summary>
    [NotCloned]
    public Vector3 localPosition
    {
        get
        {
            Refresh();
            return transform.localPosition;
        }

        set => transform.localPosition = value;
    }

    /// <summary>The transform's world position (screen pixels from the bottom-left under a screen canvas).</summary>
    [NotCloned]
    public Vector3 position
    {
        get
        {
            Refresh();
            return transform.position;
        }

        set => transform.position = value;
    }

    [NotCloned]
    public Vector3 localScale
    {
        get => transform.localScale;
        set => transform.localScale = value;
    }

    public Transform? parent => transform.parent;

    /// <summary>How many times the rectangle was computed: a frame where nothing changed computes none.</summary>
    public int layoutCount { get; private set; }

    /// <summary>Set while a root canvas drives this rectangle to the screen's size.</summary>
    internal Canvas? drivingCanvas { get; set; }

    /// <summary>The rect transform of the object above, or null.</summary>
    internal RectTransform? parentRect
    {
        get
        {
            var parentTransform = transform.parent;
            if (!ReferenceEquals(parentTransform, parentSeen) || (parentRectTransform is not null && parentRectTransform.IsDestroyed))
            {
                parentSeen = parentTransform;
                parentRectTransform = parentTransform?.sceneObject.GetComponent<RectTransform>();
            }

            return parentRectTransform;
        }
    }

    /// <summary>
    /// Moves the object under <paramref name="newParent"/>. With <paramref name="worldPositionStays"/> it keeps its
    /// place and size on screen (the anchored position and size delta change); otherwise it keeps its anchored
    /// position and size delta, and takes its place from the new parent.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        var size = rect.size;
        transform.SetParent(newParent, worldPositionStays);
        dirty = true;
        if (!worldPositionStays)
        {
            writtenLocal = new Vector2(transform.localPosition.X, transform.localPosition.Y);
            return;
        }

        // The transform kept the world pose; the anchored position follows from the new local position, and the
        // size delta is what keeps the size against the new parent's anchor rectangle.
        var parentRectangle = ParentRect();
        var local = new Vector2(transform.localPosition.X, transform.localPosition.Y);
        anchoredPositionValue = local - AnchorPoint(parentRectangle);
        writtenLocal = local;
        sizeDeltaValue = size - (parentRectangle.size * (anchorMaxValue - anchorMinValue));
        Refresh();
    }

    /// <summary>Bottom-left, top-left, top-right, bottom-right of the rectangle in world space, into <paramref name="corners"/>.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        var r = rect;
        var matrix = transform.localToWorldMatrix;
        corners[0] = MatrixMath.TransformPoint(new Vector3(r.x, r.y, 0f), matrix);
        corners[1] = MatrixMath.TransformPoint(new Vector3(r.x, r.yMax, 0f), matrix);
        corners[2] = MatrixMath.TransformPoint(new Vector3(r.xMax, r.yMax, 0f), matrix);
        corners[3] = MatrixMath.TransformPoint(new Vector3(r.xMax, r.y, 0f), matrix);
    }

    /// <summary>Whether a world point (screen pixels from the bottom-left) lies inside the rectangle.</summary>
    public bool Contains(Vector2 worldPoint)
    {
        if (!transform.TryGetWorldToLocal(out var inverse))
        {
            return false;
        }

        var local = MatrixMath.TransformPoint(new Vector3(worldPoint, transform.position.Z), inverse);
        return rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>Brings the rectangle and the transform's place up to date from the parent's rectangle.</summary>
    internal void Refresh()
    {
        if (drivingCanvas is not null)
        {
            drivingCanvas.DriveRoot(this);
            return;
        }

        Refresh(ParentRect());
    }

    /// <summary>The layout pass's step, parents first: <paramref name="parentRectangle"/> is already up to date.</summary>
    internal void Refresh(Rect parentRectangle)
    {
        TakeTransformMove();
        if (!dirty && parentRectangle == parentRectUsed)
        {
            return;
        }

        dirty = false;
        parentRectUsed = parentRectangle;
        layoutCount++;
        var size = (parentRectangle.size * (anchorMaxValue - anchorMinValue)) + sizeDeltaValue;
        rectValue = new Rect(-pivotValue.X * size.X, -pivotValue.Y * size.Y, size.X, size.Y);
        var local = AnchorPoint(parentRectangle) + anchoredPositionValue;
        writtenLocal = local;
        var current = transform.localPosition;
        if (current.X != local.X || current.Y != local.Y)
        {
            transform.localPosition = new Vector3(local, current.Z);
        }
    }

    /// <summary>
    /// The rectangle as the layout pass leaves it: the pass refreshed it against its parent's already, so only a
    /// change made since (a size fitter on the object) is computed, from the same parent rectangle.
    /// </summary>
    internal Rect laidOut
    {
        get
        {
            if (drivingCanvas is null)
            {
                Refresh(parentRectUsed);
            }

            return rectValue;
        }
    }

    /// <summary>The components on this object the layout pass runs.</summary>
    internal LayoutParts parts => layoutParts ??= new LayoutParts();

    /// <summary>The rect transforms of this object's children, as the layout pass last found them.</summary>
    internal ChildRects keptChildRects => childRects ??= new ChildRects();

    /// <summary>Sets the rectangle a root canvas gives it (the screen in canvas units) without anchors.</summary>
    internal void SetDriven(Rect driven)
    {
        if (driven != rectValue)
        {
            rectValue = driven;
            layoutCount++;
        }

        dirty = false;
    }

    private Vector2 AnchorPoint(Rect parentRectangle)
    {
        var anchor = anchorMinValue + ((anchorMaxValue - anchorMinValue) * pivotValue);
        return parentRectangle.position + (parentRectangle.size * anchor);
    }

    private Rect ParentRect()
    {
        var above = parentRect;
        return above is null ? default : above.rect;
    }

    /// <summary>A move of the transform made since the rectangle last placed it becomes a move of the anchored position.</summary>
    private void TakeTransformMove()
    {
        if (drivingCanvas is not null)
        {
            return;
        }

        var local = transform.localPosition;
        if (local.X != writtenLocal.X || local.Y != writtenLocal.Y)
        {
            anchoredPositionValue += new Vector2(local.X, local.Y) - writtenLocal;
            writtenLocal = new Vector2(local.X, local.Y);
        }
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field != value)
        {
            field = value;
            dirty = true;
        }
    }
}
