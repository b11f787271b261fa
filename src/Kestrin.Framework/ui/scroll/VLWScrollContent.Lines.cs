/*
 * Works out where the scroll items lie and how large the content is, for a single run of items or
 * for items wrapped into lines. RefreshLines puts items on lines, and UpdateItemsOffsetFromIndex
 * turns lines and neighbours into item offsets, so in multi-line mode it has to run second.
 * UpdateScrollBounds derives the detection zone from the area's clip size and the content size
 * from the items or lines. UpdateItemsBounds stores the scroll offset in _offset, which the
 * visibility pass applies to an item before testing it against _panelBounds.
 */
using System.Numerics;
using Helm;

namespace Framework.VelmWin;

/// <summary>Where the items lie: their lines, their offsets, the content's size and the detection zone.</summary>
public sealed partial class VLWScrollContent
{
    /// <summary>
    /// Adds up the sizes of the items before index along the scroll axis. An index past the end
    /// gives the total, and zero or less gives 0.
    /// </summary>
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

    /// <summary>Recomputes the zone and the content size, sizes the content's collider and places it.</summary>
    public void UpdateScrollBounds()
    {
        if (_parent is null)
        {
            return;
        }

        // The zone comes first because the content takes its cross-axis size from it; the collider
        // then copies the finished Width and Height.
        ComputePanelBounds();
        ComputeScrollContentSize();
        UpdateItemCollider(this);
        UpdateTransform();
    }

    /// <summary>The scroll offset from the area's size, the content's size and the clip offset; items take it when they are next tested against the zone.</summary>
    internal void UpdateItemsBounds()
    {
        if (_parent is { } area)
        {
            var clip = area.ClipOffset;
            // With an area 400 high and content 1000 high, Y is 300 at clip Y 0, and -(-300 - 100)
            // = 400 at clip Y -100.
            _offset = new Vector2(-(((area.LocalWidth - LocalWidth) / 2f) - clip.X), -(((area.LocalHeight - LocalHeight) / 2f) + clip.Y));
        }

    }

    private bool WillLineExceed(VLWScrollItemLine line, VLWScrollItem? item)
    {
        if (item is null)
        {
            return false;
        }

        // Tested across the scroll axis, where the zone is not scaled. An exact fit stays on the
        // line: in a zone 300 wide, 200 + 100 fits and 200 + 101 does not.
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
            // The ItemCount test gives an item larger than the zone a line to itself instead of
            // leaving an empty line before it.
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

    /// <summary>
    /// Each offset builds on the previous item's, so the items before startIndex must already be
    /// placed. A single run writes only the offset along the scroll axis.
    /// </summary>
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

            // -1 marks an item that is not on a line yet; it cannot index _lines, so the pass ends
            // here.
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
        // Remembered so HasParentSizeChanged can tell when the zone is out of date.
        _parentSize = size;
        if (_parameters is null)
        {
            _panelBounds = new Rect(0f, 0f, size.X, size.Y);
            return;
        }

        // Only the scroll axis is scaled, evenly about the centre: a height of 400 at scale 1.5
        // gives a zone 600 high starting at -100, reaching 100 past both ends.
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

        // Only the sum along the scroll axis is used; the other side copies the zone, so
        // ComputePanelBounds must have run before.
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
}
