namespace Helm;

/// <summary>
/// Recycles a few item objects for a long list under a scroll view: the children are laid out one
/// <see cref="itemSize"/> apart along the scroll view's axis, and a child that scrolls further than half the
/// row's length away from the region's centre jumps to the other end. Each jump calls
/// <see cref="onInitializeItem"/> with the object, its place among the children and the list index it now
/// shows (0, 1, 2... along the axis: right, or down). With <see cref="minIndex"/> below <see cref="maxIndex"/>
/// no child moves beyond that range of indices. With <see cref="cullContent"/> the children outside the region are hidden.
/// </summary>
public sealed class WrapContent : Behaviour
{
    private readonly List<Transform> items = new();

    public int itemSize { get; set; } = 100;

    public int minIndex { get; set; }

    public int maxIndex { get; set; }

    public bool cullContent { get; set; }

    /// <summary>Called with the item, its child index and the list index it shows.</summary>
    public Action<SceneObject, int, int>? onInitializeItem { get; set; }

    public ScrollView? scrollView => GetComponentInParent<ScrollView>();

    /// <summary>Lays the children out from the first, one item apart, and gives each its first index.</summary>
    public void SortBasedOnScrollMovement()
    {
        items.Clear();
        for (var i = 0; i < transform.childCount; i++)
        {
            items.Add(transform.GetChild(i));
        }

        var horizontal = scrollView?.canMoveHorizontally ?? true;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            item.localPosition = horizontal ? new Vector3(i * itemSize, 0f, 0f) : new Vector3(0f, -i * itemSize, 0f);
            Initialize(item, i);
        }
    }

    /// <summary>Moves the children that left the row's window to its other end.</summary>
    public void WrapItems()
    {
        var view = scrollView;
        if (view?.panel is not { } panel || items.Count == 0)
        {
            return;
        }

        var horizontal = view.canMoveHorizontally;
        var extents = itemSize * items.Count * 0.5f;
        var region = panel.finalClipRegion;
        var centre = transform.InverseTransformPoint(panel.transform.TransformPoint(new Vector3(region.X, region.Y, 0f)));
        var limited = minIndex < maxIndex;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var position = item.localPosition;
            var distance = horizontal ? position.X - centre.X : position.Y - centre.Y;
            var jump = distance < -extents ? 2f * extents : distance > extents ? -2f * extents : 0f;
            if (cullContent)
            {
                var reach = ((horizontal ? region.Z : region.W) + itemSize) * 0.5f;
                var shown = MathF.Abs(distance + jump) < reach;
                if (item.sceneObject.activeSelf != shown)
                {
                    item.sceneObject.SetActive(shown);
                }
            }

            if (jump == 0f)
            {
                continue;
            }

            var moved = horizontal ? position with { X = position.X + jump } : position with { Y = position.Y + jump };
            var index = Index(moved, horizontal);
            if (limited && (index < minIndex || index > maxIndex))
            {
                continue;
            }

            item.localPosition = moved;
            Initialize(item, i);
        }
    }

    protected override void Start() => SortBasedOnScrollMovement();

    protected override void LateUpdate() => WrapItems();

    private int Index(Vector3 position, bool horizontal) =>
        (int)MathF.Round(horizontal ? position.X / itemSize : -position.Y / itemSize);

    private void Initialize(Transform item, int childIndex)
    {
        if (onInitializeItem is null)
        {
            return;
        }

        try
        {
            onInitializeItem(item.sceneObject, childIndex, Index(item.localPosition, scrollView?.canMoveHorizontally ?? true));
        }
        catch (Exception e)
        {
            MessageDispatcher.Report(e, this);
        }
    }
}
