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
public sealed class VLWScrollContent : VLWContainer
{
    private static readonly Vector2 _zero = Vector2.Zero;

    private readonly Dictionary<string, Pool<VLWElement>> _elementsPools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _resetNames = new(StringComparer.Ordinal);
    private readonly Dictionary<string, VLWScrollItemTemplate> _templatesMap = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, VLWScrollItemTemplate> _templatesByType = new();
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
            _isBackgroundDragEnabled = value;
            ManageEnabled();
        }
    }

    public bool LockActivated => _lockActivated;

    public VLWScrollArea? Area => _parent;

    private bool IsHorizontal => _parent?.IsHorizontal ?? false;

    private bool IsMultiLine => _parameters?.IsMultiLine ?? false;

    /// <summary>The scroll position along the scroll axis, 0 at the start and 1 at the end.</summary>
    public float PositionRatio
    {
        get
        {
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
        if (data is not null && parameters is null)
        {
            throw new ArgumentNullException(nameof(parameters), "Binding data requires scroll parameters.");
        }

        Reset();
        _parameters = parameters;
        if (parameters is not null)
        {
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

    public void OnItemsChanged()
    {
        UpdateScrollBounds();
        UpdateItemsBounds();
        _parent?.KeepViewAtAnchor();
        ResetVisibleItems();
    }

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

    public float GetItemOffset(int index)
    {
        var sum = 0f;
        var horizontal = IsHorizontal;
        for (var i = 0; i < index && i < _items.Count; i++)
        {
            sum += horizontal ? _items[i].Width : _items[i].Height;
        }

        return sum;
    }

    public float GetItemWidth(int index) => _items[index].Width;

    public float GetItemHeight(int index) => _items[index].Height;

    /// <summary>Recomputes the zone and the content size, sizes the content's collider and places it.</summary>
    public void UpdateScrollBounds()
    {
        if (_parent is null)
        {
            return;
        }

        ComputePanelBounds();
        ComputeScrollContentSize();
        UpdateItemCollider(this);
        UpdateTransform();
    }

    /// <summary>The per-scroll update: items that left the zone give their window back, items that entered it take one.</summary>
    public void UpdateContent()
    {
        if (HasParentSizeChanged())
        {
            UpdateScrollBounds();
        }

        UpdateItemsBounds();
        UpdateVisibleItems();
    }

    /// <summary>Gives back every visible window and shows the items in the zone again, bound afresh.</summary>
    public void ResetVisibleItems()
    {
        UpdateItemsBounds();
        for (var i = _visibleItems.Count - 1; i >= 0; i--)
        {
            RemoveAtVisibleItem(i);
        }

        var first = FirstOverlapping();
        if (first is not null)
        {
            AddVisibleItem(first, _visibleItems.Count);
        }

        UpdateVisibleItems();
    }

    /// <summary>Makes an element drag the area: a trigger collider of its size and drag relays on it and on every collider below it.</summary>
    public void SetColliderOnItem(VLWElement element)
    {
        UpdateItemCollider(element);
        var scrollView = _parent?.ScrollView;
        var sceneObject = element.UISceneObject!;
        (sceneObject.GetComponent<DragRelay>() ?? sceneObject.AddComponent<DragRelay>()).scrollView = scrollView;
        _colliders.Clear();
        sceneObject.GetComponentsInChildren(true, _colliders);
        for (var i = 0; i < _colliders.Count; i++)
        {
            var holder = _colliders[i].sceneObject;
            (holder.GetComponent<DragRelay>() ?? holder.AddComponent<DragRelay>()).scrollView = scrollView;
        }

        _colliders.Clear();
    }

    public void OnStartDragging()
    {
    }

    /// <summary>With <see cref="ScrollElementInfo.LockWhenMoving"/>, item touches stay off until ten frames after the drag ended.</summary>
    public void OnEndDragging()
    {
        if (_parameters is not { LockWhenMoving: true })
        {
            return;
        }

        ActivateLock();
        _unlockCountdown = 9;
    }

    /// <summary>Counts the drag lock down once a frame; called by the area's per-frame updater.</summary>
    internal void TickLock()
    {
        if (_unlockCountdown < 0)
        {
            return;
        }

        if (_unlockCountdown == 0)
        {
            _unlockCountdown = -1;
            DeactivateLock();
            return;
        }

        _unlockCountdown--;
    }

    public override void DestroyChildren()
    {
        base.DestroyChildren();
        ClearLists();
        ResetPool();
        _elementsPools.Clear();
    }

    internal void SetArea(VLWScrollArea? area)
    {
        _parent = area;
        if (UISceneObject?.GetComponent<DragRelay>() is { } relay)
        {
            relay.scrollView = area?.ScrollView;
        }

        UpdateScrollBounds();
    }

    /// <summary>The scroll offset from the area's size, the content's size and the clip offset; items take it when they are next tested against the zone.</summary>
    internal void UpdateItemsBounds()
    {
        if (_parent is { } area)
        {
            var clip = area.ClipOffset;
            _offset = new Vector2(-(((area.LocalWidth - LocalWidth) / 2f) - clip.X), -(((area.LocalHeight - LocalHeight) / 2f) + clip.Y));
        }

    }

    /// <summary>
    /// Whether the item lies in the detection zone at the current offset. Bounds are brought up to date only for
    /// the items tested, so a scroll costs the same whatever the number of items.
    /// </summary>
    private bool InZone(VLWScrollItem item)
    {
        item.UpdateBounds(_offset);
        return item.Overlaps(_panelBounds);
    }

    protected override void ManageEnabled()
    {
        base.ManageEnabled();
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

    private void ResetPool()
    {
        foreach (var pool in _elementsPools.Values)
        {
            pool.Reset();
        }
    }

    private VLWScrollItemTemplate RegisterTemplate(string window, Type? type)
    {
        var template = new VLWScrollItemTemplate(window, FindTemplate(window), _parameters?.Scale ?? Vector2.One, _parameters?.BetweenSpace ?? Vector2.Zero);
        _templatesMap[window] = template;
        if (type is not null)
        {
            _templatesByType[type] = template;
        }

        return template;
    }

    private static VLWElementModel FindTemplate(string window) => ScrollElementTemplateManager.GetTemplate(window);

    private VLWScrollItemTemplate? GetTemplate(object? data)
    {
        if (data is not null && _templatesByType.TryGetValue(data.GetType(), out var byType))
        {
            return byType;
        }

        if (_parameters?.ResolveWindow is { } resolve)
        {
            return resolve(data) is { } window ? (_templatesMap.TryGetValue(window, out var known) ? known : RegisterTemplate(window, null)) : null;
        }

        if (_parameters?.windowModel is { } model)
        {
            var id = model.Id ?? string.Empty;
            if (!_templatesMap.TryGetValue(id, out var byModel))
            {
                byModel = new VLWScrollItemTemplate(id, model, _parameters.Scale, _parameters.BetweenSpace);
                _templatesMap[id] = byModel;
            }

            return byModel;
        }

        return null;
    }

    private void InsertItemInternal(int index, object? data)
    {
        if (index < 0 || index > _items.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "Insertion index outside the list.");
        }

        var template = GetTemplate(data);
        var item = new VLWScrollItem(data, template?.Window) { Width = template?.Width ?? 0f, Height = template?.Height ?? 0f, Index = index };
        if (index < _items.Count)
        {
            var next = _items[index];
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

    private bool WillLineExceed(VLWScrollItemLine line, VLWScrollItem? item)
    {
        if (item is null)
        {
            return false;
        }

        return IsHorizontal ? _panelBounds.height < line.Height + item.Height : _panelBounds.width < line.Width + item.Width;
    }

    private void RefreshLines(int itemIndex)
    {
        var lineIndex = 0;
        if (itemIndex >= 0 && itemIndex < _items.Count)
        {
            for (var walk = _items[itemIndex]; walk is not null; walk = walk.PreviousItem)
            {
                if (walk.Line != -1)
                {
                    lineIndex = walk.Line;
                    break;
                }
            }
        }

        var start = 0;
        if (lineIndex != 0)
        {
            start = _items.Count;
            for (var i = 0; i < _items.Count; i++)
            {
                if (_items[i].Line == lineIndex)
                {
                    start = i;
                    break;
                }
            }
        }

        if (lineIndex < _lines.Count)
        {
            _lines.RemoveRange(lineIndex, _lines.Count - lineIndex);
        }

        var current = new VLWScrollItemLine { Index = lineIndex };
        _lines.Add(current);
        var horizontal = IsHorizontal;
        var multi = IsMultiLine;
        for (var i = start; i < _items.Count; i++)
        {
            var item = _items[i];
            if (multi && current.ItemCount > 0 && WillLineExceed(current, item))
            {
                current = new VLWScrollItemLine { Index = current.Index + 1 };
                _lines.Add(current);
            }

            current.AddItem(item, horizontal);
        }

        for (var i = 1; i < _lines.Count; i++)
        {
            var previous = _lines[i - 1];
            var line = _lines[i];
            line.OffsetX = horizontal ? previous.OffsetX + previous.MaxWidth : 0f;
            line.OffsetY = horizontal ? 0f : previous.OffsetY + previous.Height;
        }
    }

    private void UpdateItemsOffsetFromIndex(int startIndex)
    {
        var horizontal = IsHorizontal;
        var multi = IsMultiLine;
        for (var i = Math.Max(0, startIndex); i < _items.Count; i++)
        {
            var item = _items[i];
            var previous = item.PreviousItem;
            if (previous is null)
            {
                item.OffsetX = 0f;
                item.OffsetY = 0f;
                continue;
            }

            if (!multi)
            {
                if (horizontal)
                {
                    item.OffsetX = previous.OffsetX + previous.Width;
                }
                else
                {
                    item.OffsetY = previous.OffsetY + previous.Height;
                }

                continue;
            }

            if (item.Line == -1)
            {
                break;
            }

            var line = _lines[item.Line];
            var before = item.Line > 0 ? _lines[item.Line - 1] : null;
            var first = line.FirstItem == item.Index;
            if (horizontal)
            {
                item.OffsetY = first ? 0f : previous.OffsetY + previous.Height;
                item.OffsetX = before is null ? 0f : before.OffsetX + before.MaxWidth;
            }
            else
            {
                item.OffsetX = first ? 0f : previous.OffsetX + previous.Width;
                item.OffsetY = before is null ? 0f : before.OffsetY + before.MaxHeight;
            }
        }
    }

    private void ComputePanelBounds()
    {
        var size = _parent?.ClipSize ?? Vector2.Zero;
        _parentSize = size;
        if (_parameters is null)
        {
            _panelBounds = new Rect(0f, 0f, size.X, size.Y);
            return;
        }

        var scale = _parameters.DetectZoneScale;
        if (IsHorizontal)
        {
            var width = size.X * scale;
            _panelBounds = new Rect(-(width - size.X) / 2f, 0f, width, size.Y);
        }
        else
        {
            var height = size.Y * scale;
            _panelBounds = new Rect(0f, -(height - size.Y) / 2f, size.X, height);
        }
    }

    private void ComputeScrollContentSize()
    {
        var width = 0f;
        var height = 0f;
        if (IsMultiLine || _parameters is null)
        {
            for (var i = 0; i < _lines.Count; i++)
            {
                width += _lines[i].Width;
                height += _lines[i].Height;
            }
        }
        else
        {
            for (var i = 0; i < _items.Count; i++)
            {
                width += _items[i].Width;
                height += _items[i].Height;
            }
        }

        if (IsHorizontal)
        {
            Width = width;
            Height = _panelBounds.height;
        }
        else
        {
            Width = _panelBounds.width;
            Height = height;
        }

        MarkUpdatedNeeded();
    }

    private bool HasParentSizeChanged() => _parent is { } area && area.ClipSize != _parentSize;

    private VLWScrollItem? FirstOverlapping()
    {
        for (var i = 0; i < _items.Count; i++)
        {
            if (InZone(_items[i]))
            {
                return _items[i];
            }
        }

        return null;
    }

    private void UpdateVisibleItems()
    {
        DetectVisibleItems();
        for (var i = 0; i < _itemsToHide.Count; i++)
        {
            HideItem(_itemsToHide[i]);
        }

        _itemsToHide.Clear();
        if (_visibleItems.Count > 0)
        {
            ShowVisibleItems();
        }
    }

    private void DetectVisibleItems()
    {
        while (_items.Count > 0)
        {
            for (var i = _visibleItems.Count - 1; i >= 0; i--)
            {
                if (!InZone(_visibleItems[i]))
                {
                    RemoveAtVisibleItem(i);
                }
            }

            if (_visibleItems.Count == 0)
            {
                var first = FirstOverlapping();
                if (first is null)
                {
                    return;
                }

                AddVisibleItem(first, 0);
            }

            var head = _visibleItems[0];
            if (!InZone(head))
            {
                RemoveAtVisibleItem(0);
            }
            else
            {
                var insertAt = 0;
                for (var walk = head.PreviousItem; walk is not null && InZone(walk); walk = walk.PreviousItem)
                {
                    AddVisibleItem(walk, 0);
                    insertAt++;
                }
            }

            if (_visibleItems.Count > 0)
            {
                var tail = _visibleItems[^1];
                for (var walk = tail.NextItem; walk is not null && InZone(walk); walk = walk.NextItem)
                {
                    AddVisibleItem(walk, _visibleItems.Count);
                }
            }

            if (_visibleItems.Count > 0)
            {
                return;
            }
        }
    }

    private void AddVisibleItem(VLWScrollItem item, int at)
    {
        item.IsVisible = true;
        if (!_visibleItems.Contains(item))
        {
            _visibleItems.Insert(at, item);
        }

        if (!_itemsToShow.Contains(item))
        {
            _itemsToShow.Add(item);
        }
    }

    private void RemoveAtVisibleItem(int index)
    {
        var item = _visibleItems[index];
        item.IsVisible = false;
        _visibleItems.RemoveAt(index);
        _itemsToShow.Remove(item);
        _itemsToHide.Add(item);
    }

    private void ShowVisibleItems()
    {
        delayedDisplayInvoker?.KillAll();
        if (_parent is { UseOptimisation: true } && FirstDisplay && DisplayDelay > 0f)
        {
            ResetPool();
            ShowStaggered(0);
            return;
        }

        for (var i = 0; i < _itemsToShow.Count; i++)
        {
            ShowItem(_itemsToShow[i]);
        }

        OnVisibleItemsShowEnd();
    }

    private void ShowStaggered(int position)
    {
        if (position >= _itemsToShow.Count)
        {
            OnVisibleItemsShowEnd();
            return;
        }

        delayedDisplayInvoker ??= new Invoker("VLWScrollContent - " + ToString());
        delayedDisplayInvoker.Invoke(DisplayDelay, () =>
        {
            if (IsDestroyed)
            {
                return;
            }

            if (position < _itemsToShow.Count)
            {
                ShowItem(_itemsToShow[position]);
            }

            ShowStaggered(position + 1);
        });
    }

    private void OnVisibleItemsShowEnd()
    {
        FirstDisplay = false;
        HasLoadedFirstDisplay = true;
        _itemsToShow.Clear();
    }

    private void ShowItem(VLWScrollItem item)
    {
        if (item.Window is not { } windowId)
        {
            return;
        }

        if (!_elementsPools.TryGetValue(windowId, out var pool))
        {
            pool = new Pool<VLWElement>(() => BuildWindow(windowId), 0, PoolMode.Automatic) { onItemDispose = ResetWindow };
            _elementsPools[windowId] = pool;
        }

        var window = pool.Get()!;
        item.Element = window;
        window.Id = windowId;
        window.Visible = true;
        window.Tag = _parameters?.SetTag?.Invoke(item.Data);
        window.BindData(_parameters?.ResolveData is { } resolve ? resolve(item.Data) : item.Data);
        window.Update();
        window.ResolveAsset();
        item.IsAssetLoaded = true;
        window.UpdateUIWidgets();
        Place(window, item);
        if (_lockActivated)
        {
            SetColliders(window, false);
        }
    }

    private void Place(VLWElement window, VLWScrollItem item)
    {
        var area = _parent;
        var space = _parameters?.BetweenSpace ?? Vector2.Zero;
        var anchor = VLWUtils.ConvertAnchorPoint(area?.ContentAnchorPoint ?? VLWAnchorPoint.TopLeft);
        window.Anchor = anchor;
        var offsetX = area?.ContentOffsetX ?? 0f;
        var offsetY = area?.ContentOffsetY ?? 0f;
        window.LeftMargin = window.RightMargin = space.X + offsetX;
        window.TopMargin = window.BottomMargin = space.Y + offsetY;
        var left = anchor.IsAnchored(AnchorBitfield.Left);
        var right = anchor.IsAnchored(AnchorBitfield.Right);
        var top = anchor.IsAnchored(AnchorBitfield.Top);
        var bottom = anchor.IsAnchored(AnchorBitfield.Bottom);
        if (IsMultiLine && item.Line >= 0 && item.Line < _lines.Count)
        {
            var line = _lines[item.Line];
            if (left)
            {
                window.LeftMargin = item.OffsetX;
            }
            else if (right)
            {
                window.RightMargin = item.OffsetX;
            }
            else
            {
                window.X = item.OffsetX - (line.Width / 2f) + (item.Width / 2f);
            }

            if (top)
            {
                window.TopMargin += item.OffsetY;
            }
            else if (bottom)
            {
                window.BottomMargin += item.OffsetY;
            }
            else
            {
                window.Y = item.OffsetY - (line.Height / 2f) + (item.Height / 2f);
            }
        }
        else if (IsHorizontal)
        {
            if (left)
            {
                window.LeftMargin += item.OffsetX;
            }
            else if (right)
            {
                window.RightMargin += Width - item.OffsetX - item.Width;
            }
        }
        else if (top)
        {
            window.TopMargin += item.OffsetY;
        }
        else if (bottom)
        {
            window.BottomMargin += Height - item.OffsetY - item.Height;
        }

        window.UpdateTransform();
    }

    private void HideItem(VLWScrollItem item)
    {
        if (item.Element is not { } window)
        {
            return;
        }

        window.BeforeDestroy?.Invoke(window);
        window.OnDestroy();
        if (item.Window is { } id && _elementsPools.TryGetValue(id, out var pool))
        {
            pool.Dispose(window);
        }

        item.Element = null;
    }

    /// <summary>The object's name with ".reset" appended, made once per name so a window given back allocates nothing.</summary>
    private string ResetName(string name)
    {
        if (!_resetNames.TryGetValue(name, out var reset))
        {
            reset = name + ".reset";
            _resetNames[name] = reset;
        }

        return reset;
    }

    /// <summary>Hides a window given back to its pool and pushes it a million units out of view.</summary>
    private void ResetWindow(VLWElement window)
    {
        window.Visible = false;
        if (window.UISceneObject is { } sceneObject)
        {
            sceneObject.name = ResetName(sceneObject.name);
        }

        if (_parent is not null)
        {
            if (IsHorizontal)
            {
                window.TopMargin = 1000000f;
            }
            else
            {
                window.LeftMargin = 1000000f;
            }
        }

        window.UpdateTransform();
    }

    private VLWElement BuildWindow(string windowId)
    {
        if (!_templatesMap.TryGetValue(windowId, out var template))
        {
            throw new InvalidOperationException(string.Format("Failed to find window '{0}'", windowId));
        }

        var window = VLWFactory.Create(template.Element);
        SetColliderOnItem(window);
        window.OnInit(false);
        window.ResolveAsset();
        base.AddChild(window);
        return window;
    }

    private void UpdateItemCollider(VLWElement element)
    {
        if (element.Collider is null)
        {
            element.AddBoxCollider();
        }

        var collider = element.Collider!;
        collider.size = new Vector3(element.Width, element.Height, collider.size.Z);
        collider.isTrigger = true;
        collider.enabled = Enabled;
    }

    private void ActivateLock()
    {
        if (_lockActivated)
        {
            return;
        }

        _lockActivated = true;
        SetVisibleColliders(false);
    }

    private void DeactivateLock()
    {
        if (!_lockActivated)
        {
            return;
        }

        _lockActivated = false;
        SetVisibleColliders(true);
    }

    private void SetVisibleColliders(bool enabled)
    {
        for (var i = 0; i < _visibleItems.Count; i++)
        {
            if (_visibleItems[i].Element is { UISceneObject: not null } window)
            {
                SetColliders(window, enabled);
            }
        }
    }

    private void SetColliders(VLWElement window, bool enabled)
    {
        _colliders.Clear();
        window.UISceneObject!.GetComponentsInChildren(true, _colliders);
        for (var i = 0; i < _colliders.Count; i++)
        {
            _colliders[i].enabled = enabled;
        }

        _colliders.Clear();
    }
}
