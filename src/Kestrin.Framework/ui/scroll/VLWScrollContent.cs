/*
 * Keeps the ordered items of a virtualised scroll list and the bookkeeping that laying them out
 * and showing them depends on. Data comes in through SetContent, AddItem or InsertItem, and
 * InsertItemInternal gives each datum an item sized by its template, links it to its neighbours,
 * then renumbers, regroups into lines and repositions everything from that index on.
 * RemoveItemInternal undoes this by the same steps. The public add, insert and remove methods
 * finish with OnItemsChanged, which refreshes the bounds and the visible items, whereas SetContent
 * refreshes only the scroll bounds. The list order, the neighbour links and each Index must always
 * agree.
 */
using System.Numerics;
using Helm;

namespace Framework.VelmWin;

/// <summary>
/// The inner container of an optimised scroll area: every datum gets a <see cref="VLWScrollItem"/>, and only the
/// items inside the detection zone around the viewport get a window, taken from a pool kept per template window
/// and bound to the datum. Items that leave the zone give their window back. The per-scroll detection walks
/// from the first and last visible items along their neighbours, so its cost follows the number of visible
/// items, not the length of the list.
/// </summary>
public sealed partial class VLWScrollContent : VLWContainer
{
    private static readonly Vector2 _zero = Vector2.Zero;

    /// <summary>
    /// Outlives a rebind: Reset keeps the dictionary, and only DestroyChildren clears it here, so
    /// windows built for one binding can serve the next.
    /// </summary>
    private readonly Dictionary<string, Pool<VLWElement>> _elementsPools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _resetNames = new(StringComparer.Ordinal);
    /// <summary>
    /// Both template maps belong to one binding; Reset empties them before SetContent registers the
    /// new windows.
    /// </summary>
    private readonly Dictionary<string, VLWScrollItemTemplate> _templatesMap = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, VLWScrollItemTemplate> _templatesByType = new();
    /// <summary>
    /// Invariant between edits: _items[i].Index equals i, and PreviousItem and NextItem are the
    /// items at i - 1 and i + 1, null at the ends.
    /// </summary>
    private readonly List<VLWScrollItem> _items = new();
    private readonly List<VLWScrollItemLine> _lines = new();
    private readonly List<VLWScrollItem> _visibleItems = new();
    private readonly List<VLWScrollItem> _itemsToHide = new();
    private readonly List<VLWScrollItem> _itemsToShow = new();
    private readonly List<BoxCollider> _colliders = new();
    private VLWScrollArea? _parent;
    private Rect _panelBounds;
    private Vector2 _parentSize;
    private Vector2 _offset;
    private bool _isBackgroundDragEnabled = true;
    private bool _lockActivated;
    private int _unlockCountdown = -1;
    private ScrollElementInfo? _parameters;
    private Invoker? delayedDisplayInvoker;

    public VLWScrollContent()
        : this(null)
    {
    }

    public VLWScrollContent(VLWElement? element)
        : base(null, null, element)
    {
        var sceneObject = UISceneObject!;
        // Components are added only when absent, so wrapping an element whose object already
        // carries them does not double them.
        if (sceneObject.GetComponent<DragRelay>() is null)
        {
            sceneObject.AddComponent<DragRelay>();
        }

        if (sceneObject.GetComponent<BoxCollider>() is null)
        {
            AddBoxCollider();
        }
    }

    public bool FirstDisplay { get; set; } = true;

    /// <summary>Seconds between two windows of the staggered first display.</summary>
    public float DisplayDelay { get; set; } = 0.006f;

    public bool HasLoadedFirstDisplay { get; set; }

    public int ItemsCount => _items.Count;

    public int Count => _items.Count;

    public IReadOnlyList<VLWScrollItem> Items => _items;

    public IReadOnlyList<VLWScrollItem> VisibleItems => _visibleItems;

    /// <summary>The detection zone in viewport coordinates.</summary>
    public Rect PanelBounds => _panelBounds;

    /// <summary>The scroll distance from the start: x rightward, y downward.</summary>
    public Vector2 Offset => _offset;

    /// <summary>The number of windows each template's pool has built.</summary>
    public int BuiltWindows
    {
        get
        {
            var count = 0;
            foreach (var pool in _elementsPools.Values)
            {
                count += pool.Items.Count;
            }

            return count;
        }
    }

    public bool IsBackgroundDragEnabled
    {
        get => _isBackgroundDragEnabled;
        set
        {
            // Runs ManageEnabled even when the value is unchanged, so the collider follows at
            // once.
            _isBackgroundDragEnabled = value;
            ManageEnabled();
        }
    }

    public bool LockActivated => _lockActivated;

    public VLWScrollArea? Area => _parent;

    /// <summary>
    /// Without an area the content counts as vertical.
    /// </summary>
    private bool IsHorizontal => _parent?.IsHorizontal ?? false;

    private bool IsMultiLine => _parameters?.IsMultiLine ?? false;

    /// <summary>The scroll position along the scroll axis, 0 at the start and 1 at the end.</summary>
    public float PositionRatio
    {
        get
        {
            // The range is how far the content extends beyond the panel bounds. With a height of
            // 1000, a panel of 400 and an offset of 150, the ratio is 150 / 600 = 0.25. Content
            // that fits has no positive range and reads 0, which also avoids dividing by zero, and
            // an offset of 630 gives 1.05, clamped to 1.
            float ratio;
            if (IsHorizontal)
            {
                var range = Width - _panelBounds.width;
                ratio = range > 0f ? _offset.X / range : 0f;
            }
            else
            {
                var range = Height - _panelBounds.height;
                ratio = range > 0f ? MathF.Abs(_offset.Y) / range : 0f;
            }

            return Math.Clamp(ratio, 0f, 1f);
        }
    }

    /// <summary>Replaces the whole binding; the windows built so far stay in their pools for reuse. Nothing is shown until the next update.</summary>
    public void SetContent(IList<object?>? data, ScrollElementInfo? parameters)
    {
        // Checked before Reset, so a rejected call leaves the current binding whole. Passing null
        // for both arguments simply empties the list.
        if (data is not null && parameters is null)
        {
            throw new ArgumentNullException(nameof(parameters), "Binding data requires scroll parameters.");
        }

        Reset();
        _parameters = parameters;
        if (parameters is not null)
        {
            // Templates must be registered before the items go in, because each insertion takes
            // its size from its template.
            foreach (var (type, window) in parameters.WindowsMap)
            {
                RegisterTemplate(window, type);
            }
        }

        if (data is not null)
        {
            for (var i = 0; i < data.Count; i++)
            {
                InsertItemInternal(_items.Count, data[i]);
            }
        }

        UpdateScrollBounds();
    }

    public void AddItem(object? data)
    {
        InsertItemInternal(_items.Count, data);
        OnItemsChanged();
    }

    /// <summary>
    /// Refreshes once after the whole batch rather than once per datum. The overload is chosen by
    /// static type: a List&lt;string&gt; is not an IList&lt;object?&gt;, so it would go to the
    /// other overload and be added as a single datum.
    /// </summary>
    public void AddItem(IList<object?> data)
    {
        for (var i = 0; i < data.Count; i++)
        {
            InsertItemInternal(_items.Count, data[i]);
        }

        OnItemsChanged();
    }

    public void InsertItem(int index, object? data)
    {
        InsertItemInternal(index, data);
        OnItemsChanged();
    }

    public bool RemoveItem(object? data)
    {
        // An unknown datum returns false and skips the refresh; the list overload ignores misses
        // and refreshes in either case.
        if (!RemoveItemInternal(data))
        {
            return false;
        }

        OnItemsChanged();
        return true;
    }

    public void RemoveItem(IList<object?> data)
    {
        for (var i = 0; i < data.Count; i++)
        {
            RemoveItemInternal(data[i]);
        }

        OnItemsChanged();
    }

    /// <summary>
    /// The order matters: sizes and item places are brought up to date before the area settles the
    /// view, and the visible items are chosen last, from the result.
    /// </summary>
    public void OnItemsChanged()
    {
        UpdateScrollBounds();
        UpdateItemsBounds();
        _parent?.KeepViewAtAnchor();
        ResetVisibleItems();
    }

    /// <summary>
    /// Linear search by reference, not equality: an equal but separate string or boxed number is
    /// not found. If a datum was added twice the first index wins, and null finds the first null
    /// datum.
    /// </summary>
    public int GetItemIndex(object? data)
    {
        for (var i = 0; i < _items.Count; i++)
        {
            if (ReferenceEquals(_items[i].Data, data))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Gives the window's position among the container's children, which is unrelated to the index
    /// in Items. It is -1 when the datum is not visible or its visible item has no window.
    /// </summary>
    public int GetChildIndex(object? data)
    {
        for (var i = 0; i < _visibleItems.Count; i++)
        {
            if (ReferenceEquals(_visibleItems[i].Data, data))
            {
                return _visibleItems[i].Element is { } window ? base.IndexOf(window) : -1;
            }
        }

        return -1;
    }

    /// <summary>
    /// Sizes include the template's spacing and are 0 for a datum without a template; an index
    /// outside the list throws.
    /// </summary>
    public float GetItemWidth(int index) => _items[index].Width;

    public float GetItemHeight(int index) => _items[index].Height;

    public override void DestroyChildren()
    {
        base.DestroyChildren();
        ClearLists();
        ResetPool();
        // Dropping the pools makes a later binding build new windows instead of drawing on those
        // from before the destruction.
        _elementsPools.Clear();
    }

    /// <summary>
    /// A null area detaches the content: the relay loses its scroll view and the layout falls back
    /// to vertical.
    /// </summary>
    internal void SetArea(VLWScrollArea? area)
    {
        _parent = area;
        if (UISceneObject?.GetComponent<DragRelay>() is { } relay)
        {
            relay.scrollView = area?.ScrollView;
        }

        UpdateScrollBounds();
    }

    protected override void ManageEnabled()
    {
        base.ManageEnabled();
        // Runs after the base so that switching the collider off has the last word. It never
        // switches it on, so enabling background drag again relies on the base call alone.
        if (Collider is { } collider && UserInteractionEnabled && !_isBackgroundDragEnabled)
        {
            collider.enabled = false;
        }
    }

    private void Reset()
    {
        _parameters = null;
        _templatesMap.Clear();
        _templatesByType.Clear();
        ClearLists();
        ResetPool();
        ComputePanelBounds();
    }

    private void ClearLists()
    {
        _items.Clear();
        _visibleItems.Clear();
        _lines.Clear();
        _itemsToHide.Clear();
        _itemsToShow.Clear();
    }

    private void InsertItemInternal(int index, object? data)
    {
        // An index equal to the count is valid and means append.
        if (index < 0 || index > _items.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "Insertion index outside the list.");
        }

        var template = GetTemplate(data);
        // A datum without a template still takes a slot and an index, as a 0 by 0 item with no
        // window.
        var item = new VLWScrollItem(data, template?.Window) { Width = template?.Width ?? 0f, Height = template?.Height ?? 0f, Index = index };
        if (index < _items.Count)
        {
            var next = _items[index];
            // The old link is read here before it is overwritten below. Inserting X at 1 in A, B
            // gives A-X-B: X points back to A and on to B, then A and B are turned to X.
            item.PreviousItem = next.PreviousItem;
            item.NextItem = next;
            if (next.PreviousItem is { } previous)
            {
                previous.NextItem = item;
            }

            next.PreviousItem = item;
            _items.Insert(index, item);
        }
        else
        {
            if (_items.Count > 0)
            {
                var last = _items[^1];
                last.NextItem = item;
                item.PreviousItem = last;
            }

            _items.Add(item);
        }

        // Indices come first because a line copies its first item's Index, and offsets come before
        // UpdateBounds because the bounds derive from them. With a zero scroll offset the bounds
        // equal the content position.
        UpdateItemIndex(index);
        RefreshLines(index);
        UpdateItemsOffsetFromIndex(index);
        item.UpdateBounds(_zero);
    }

    private bool RemoveItemInternal(object? data)
    {
        var index = GetItemIndex(data);
        if (index < 0)
        {
            return false;
        }

        var item = _items[index];
        if (item.PreviousItem is { } previous)
        {
            previous.NextItem = item.NextItem;
        }

        if (item.NextItem is { } next)
        {
            next.PreviousItem = item.PreviousItem;
        }

        // After the removal the same index names the successor, so the three updates start there;
        // if the last item went, the renumbering loop does nothing.
        _items.RemoveAt(index);
        UpdateItemIndex(index);
        RefreshLines(index);
        UpdateItemsOffsetFromIndex(index);
        return true;
    }

    private void UpdateItemIndex(int index)
    {
        for (var i = index; i < _items.Count; i++)
        {
            _items[i].Index = i;
        }
    }
}
