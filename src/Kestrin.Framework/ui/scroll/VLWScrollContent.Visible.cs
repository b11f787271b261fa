/*
 * Keeps windows only on the items inside the detection zone, so scrolling recycles a few windows
 * instead of holding one per item. UpdateContent refreshes the offset, then DetectVisibleItems
 * updates _visibleItems and queues changes in _itemsToHide and _itemsToShow. Hiding runs before
 * showing, so windows just given back are in their pools when entering items ask for one. The
 * first display may be staggered over time; until it ends HasLoadedFirstDisplay stays unset, and
 * the area's per-frame updater does not call UpdateContent.
 */
using System.Numerics;

namespace Framework.VelmWin;

/// <summary>Items in the detection zone take a window and show it; those that leave it give theirs back.</summary>
public sealed partial class VLWScrollContent
{
    /// <summary>The per-scroll update: items that left the zone give their window back, items that entered it take one.</summary>
    public void UpdateContent()
    {
        // A new clip size changes the zone and the content size, and the offset computed next
        // depends on the content size.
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
        // Removed items are queued for hiding, and those still in the zone are queued for showing
        // as well. UpdateVisibleItems hides first, so such an item drops its old window and is
        // then bound to one from the pool.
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

    /// <summary>
    /// Whether the item lies in the detection zone at the current offset. Bounds are brought up to date only for
    /// the items tested, so a scroll costs the same whatever the number of items.
    /// </summary>
    private bool InZone(VLWScrollItem item)
    {
        item.UpdateBounds(_offset);
        return item.Overlaps(_panelBounds);
    }

    /// <summary>
    /// Scans from the first item, so the cost grows with the distance scrolled; it is needed only
    /// when no visible item is left to search outward from.
    /// </summary>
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

    /// <summary>
    /// Drops the items that left the zone, then grows the visible run from both ends through the
    /// item links, stopping at the first item outside. With items 3 to 5 visible, a scroll that
    /// moves 3 out and 6 in tests 3 again before the head 4, then adds 6 after the tail 5 and stops
    /// at 7.
    /// </summary>
    private void DetectVisibleItems()
    {
        while (_items.Count > 0)
        {
            // Runs backwards because a removal shifts the indexes after it.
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
                    // Inserting at 0 while walking backwards keeps _visibleItems in item order,
                    // which the head and tail lookups rely on.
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

        // An item already visible but not yet shown stays queued once, so it does not take two
        // windows in one pass.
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
        // An item that leaves before its staggered turn must not receive a window afterwards.
        _itemsToShow.Remove(item);
        _itemsToHide.Add(item);
    }

    private void ShowVisibleItems()
    {
        // Cancels pending staggered steps. _itemsToShow is cleared only when a display ends, so an
        // update during the stagger starts again from position 0 with the items still queued.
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

    /// <summary>
    /// Shows one queued item per delay and schedules the next from the callback. Three items appear
    /// after one, two and three delays, and the display ends together with the third.
    /// </summary>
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

            // The queue can shrink while the delay runs, so the position is checked again.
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
        // Without this, the next update would show these items again and take a second window for
        // each.
        _itemsToShow.Clear();
    }

    /// <summary>
    /// Takes a window from the pool of the item's window id, binds the item's data to it and places
    /// it. An item with no window id is skipped and keeps no element.
    /// </summary>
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
        // ActivateLock switched off only the windows visible at that moment, so one shown during
        // the lock has to be switched off here.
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
        // Both sides start from spacing plus content offset; the anchored side is then adjusted by
        // the item's offset. Setting them afresh also clears what an earlier use of the window
        // left behind.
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
                // Measured from the far edge so the order stays left to right: in content 500
                // wide, a first item 100 wide adds 400 to its right margin.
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

        // The window takes its destroy callbacks here but goes back to its pool for reuse. The
        // pool is found by the item's current window id, so that id must not change while the item
        // is shown.
        window.BeforeDestroy?.Invoke(window);
        window.OnDestroy();
        if (item.Window is { } id && _elementsPools.TryGetValue(id, out var pool))
        {
            pool.Dispose(window);
        }

        item.Element = null;
    }
}
