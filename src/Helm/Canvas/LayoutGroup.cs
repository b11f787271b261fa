namespace Helm;

/// <summary>
/// The base of components that place the children of their rectangle in the canvas layout pass: the active children
/// with a rect transform that do not ignore layout, in sibling order, inside the padding. Children it places are
/// anchored at its upper-left corner; their values change only when the placement does, so an unchanged group makes
/// no rectangle compute again.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    private readonly List<RectTransform> children = new();

    public RectOffset padding { get; set; } = new();

    /// <summary>Where the children sit when they take less room than the group has.</summary>
    public TextAnchor childAlignment { get; set; } = TextAnchor.UpperLeft;

    public RectTransform rectTransform => CanvasElement.RectOf(sceneObject);

    /// <summary>The children laid out, as found by the last <see cref="Collect"/>.</summary>
    protected List<RectTransform> rectChildren => children;

    /// <summary>The least size the group's children need along <paramref name="axis"/>, with the padding.</summary>
    public abstract float GetMinSize(int axis);

    /// <summary>The size the group's children ask for along <paramref name="axis"/>, with the padding.</summary>
    public abstract float GetPreferredSize(int axis);

    /// <summary>Places the children in the group's rectangle.</summary>
    internal void Apply()
    {
        Collect();
        SetChildren();
    }

    protected abstract void SetChildren();

    /// <summary>The children to lay out, in sibling order.</summary>
    protected void Collect()
    {
        children.Clear();
        foreach (var each in transform.children)
        {
            var owner = each.sceneObject;
            if (owner.activeSelf && !LayoutUtility.Ignored(owner) && owner.GetComponent<RectTransform>() is { } child)
            {
                children.Add(child);
            }
        }
    }

    /// <summary>Where a block of <paramref name="used"/> units starts in <paramref name="available"/> along an axis, by the alignment.</summary>
    protected float AlignedStart(int axis, float available, float used)
    {
        var fraction = axis == 0 ? ((int)childAlignment % 3) / 2f : ((int)childAlignment / 3) / 2f;
        return (axis == 0 ? padding.left : padding.top) + ((available - used) * fraction);
    }

    /// <summary>Puts a child at a distance from the group's upper-left corner (x right, y down) with a size, on the axes given.</summary>
    protected void Place(RectTransform child, int axis, float start, float size, bool setSize)
    {
        var upperLeft = new Vector2(0f, 1f);
        if (child.anchorMin != upperLeft || child.anchorMax != upperLeft)
        {
            // Keep the size the child had while its anchors move to the corner.
            var kept = child.rect.size;
            child.anchorMin = child.anchorMax = upperLeft;
            child.sizeDelta = kept;
        }

        var sizeDelta = child.sizeDelta;
        if (setSize)
        {
            sizeDelta = axis == 0 ? new Vector2(size, sizeDelta.Y) : new Vector2(sizeDelta.X, size);
            child.sizeDelta = sizeDelta;
        }
        else
        {
            size = axis == 0 ? sizeDelta.X : sizeDelta.Y;
        }

        var position = child.anchoredPosition;
        child.anchoredPosition = axis == 0
            ? new Vector2(start + (size * child.pivot.X), position.Y)
            : new Vector2(position.X, -start - (size * (1f - child.pivot.Y)));
    }
}

/// <summary>
/// Lays its children out in a row (<see cref="HorizontalLayoutGroup"/>) or a column (<see cref="VerticalLayoutGroup"/>)
/// with <see cref="spacing"/> between them. Along the row, controlled children get their preferred sizes, grown by
/// their flexible shares when room is left (every child counts as flexible when forced to expand) and shrunk towards
/// their least sizes when room is short; across it they fill the group when forced to expand, else take their
/// preferred size. Children whose size is not controlled keep it.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing { get; set; }

    public bool childControlWidth { get; set; } = true;

    public bool childControlHeight { get; set; } = true;

    public bool childForceExpandWidth { get; set; } = true;

    public bool childForceExpandHeight { get; set; } = true;

    /// <summary>0 for a row, 1 for a column.</summary>
    protected abstract int mainAxis { get; }

    public override float GetMinSize(int axis) => Total(axis, preferred: false);

    public override float GetPreferredSize(int axis) => Total(axis, preferred: true);

    protected override void SetChildren()
    {
        var rect = rectTransform.rect;
        var main = mainAxis;
        var cross = 1 - main;
        var available = Inner(rect, main);
        var crossAvailable = Inner(rect, cross);
        var controlMain = Controls(main);
        var controlCross = Controls(cross);
        var children = rectChildren;

        float minTotal = 0f, preferredTotal = 0f, flexibleTotal = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            Sizes(children[i], main, controlMain, out var min, out var preferred, out var flexible);
            minTotal += min;
            preferredTotal += preferred;
            flexibleTotal += flexible;
        }

        var gaps = spacing * Math.Max(0, children.Count - 1);
        var between = preferredTotal > minTotal ? Math.Clamp((available - gaps - minTotal) / (preferredTotal - minTotal), 0f, 1f) : 1f;
        var extra = MathF.Max(0f, available - gaps - preferredTotal);
        var used = flexibleTotal > 0f ? MathF.Max(available, gaps + preferredTotal) : gaps + (between < 1f ? minTotal + ((preferredTotal - minTotal) * between) : preferredTotal);
        var position = AlignedStart(main, available, used);
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            Sizes(child, main, controlMain, out var min, out var preferred, out var flexible);
            var size = between < 1f ? min + ((preferred - min) * between) : preferred + (flexibleTotal > 0f ? extra * flexible / flexibleTotal : 0f);
            Place(child, main, position, size, controlMain);
            position += (controlMain ? size : Current(child, main)) + spacing;

            Sizes(child, cross, controlCross, out var crossMin, out var crossPreferred, out var crossFlexible);
            var crossSize = crossFlexible > 0f ? MathF.Max(crossMin, crossAvailable) : Math.Clamp(crossPreferred, crossMin, MathF.Max(crossMin, crossAvailable));
            var shown = controlCross ? crossSize : Current(child, cross);
            Place(child, cross, AlignedStart(cross, crossAvailable, shown), crossSize, controlCross);
        }
    }

    private float Total(int axis, bool preferred)
    {
        Collect();
        var children = rectChildren;
        var control = Controls(axis);
        var total = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            Sizes(children[i], axis, control, out var min, out var wanted, out _);
            var size = preferred ? wanted : min;
            total = axis == mainAxis ? total + size : MathF.Max(total, size);
        }

        if (axis == mainAxis)
        {
            total += spacing * Math.Max(0, children.Count - 1);
        }

        return total + (axis == 0 ? padding.horizontal : padding.vertical);
    }

    private void Sizes(RectTransform child, int axis, bool controlled, out float min, out float preferred, out float flexible)
    {
        if (!controlled)
        {
            min = preferred = Current(child, axis);
            flexible = 0f;
            return;
        }

        min = LayoutUtility.GetMinSize(child, axis);
        preferred = LayoutUtility.GetPreferredSize(child, axis);
        flexible = LayoutUtility.GetFlexibleSize(child, axis);
        if (axis == 0 ? childForceExpandWidth : childForceExpandHeight)
        {
            flexible = MathF.Max(flexible, 1f);
        }
    }

    private bool Controls(int axis) => axis == 0 ? childControlWidth : childControlHeight;

    private float Inner(Rect rect, int axis) => axis == 0 ? rect.width - padding.horizontal : rect.height - padding.vertical;

    private static float Current(RectTransform child, int axis) => axis == 0 ? child.rect.width : child.rect.height;
}

/// <summary>Lays its children out left to right; see <see cref="HorizontalOrVerticalLayoutGroup"/>.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int mainAxis => 0;
}

/// <summary>Lays its children out top to bottom; see <see cref="HorizontalOrVerticalLayoutGroup"/>.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int mainAxis => 1;
}

public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Lays its children out in cells of one size, row by row from the upper left, the block aligned in the group.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize { get; set; } = new(100f, 100f);

    public Vector2 spacing { get; set; }

    public GridConstraint constraint { get; set; }

    public int constraintCount { get; set; } = 2;

    public override float GetMinSize(int axis) => GetPreferredSize(axis);

    public override float GetPreferredSize(int axis)
    {
        Collect();
        var columns = Columns(rectTransform.rect.width);
        var count = axis == 0 ? columns : Rows(columns);
        var cell = axis == 0 ? cellSize.X : cellSize.Y;
        var gap = axis == 0 ? spacing.X : spacing.Y;
        return (count * cell) + (Math.Max(0, count - 1) * gap) + (axis == 0 ? padding.horizontal : padding.vertical);
    }

    protected override void SetChildren()
    {
        var rect = rectTransform.rect;
        var children = rectChildren;
        var columns = Columns(rect.width);
        var rows = Rows(columns);
        var usedWidth = (columns * cellSize.X) + (Math.Max(0, columns - 1) * spacing.X);
        var usedHeight = (rows * cellSize.Y) + (Math.Max(0, rows - 1) * spacing.Y);
        var left = AlignedStart(0, rect.width - padding.horizontal, usedWidth);
        var top = AlignedStart(1, rect.height - padding.vertical, usedHeight);
        for (var i = 0; i < children.Count; i++)
        {
            var column = i % columns;
            var row = i / columns;
            Place(children[i], 0, left + (column * (cellSize.X + spacing.X)), cellSize.X, true);
            Place(children[i], 1, top + (row * (cellSize.Y + spacing.Y)), cellSize.Y, true);
        }
    }

    private int Columns(float width)
    {
        var count = Math.Max(1, rectChildren.Count);
        return constraint switch
        {
            GridConstraint.FixedColumnCount => Math.Max(1, constraintCount),
            GridConstraint.FixedRowCount => Math.Max(1, (count + Math.Max(1, constraintCount) - 1) / Math.Max(1, constraintCount)),
            _ => Math.Clamp((int)MathF.Floor((width - padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)), 1, count),
        };
    }

    private int Rows(int columns) => Math.Max(1, (rectChildren.Count + columns - 1) / columns);
}
