using System.Numerics;
using Helm;

namespace Framework.VelmWin;

/// <summary>
/// The geometry of the scroll area: sizing and centring the content when the area lays its children out itself,
/// drag forwarding, anchoring the content, and the programmatic positioning (edges, a child, ratios, offsets,
/// saved positions, list layouts). Positions change by moving the scroll view relatively, which keeps scene
/// position plus clip offset unchanged.
/// </summary>
public partial class VLWScrollArea
{
    public enum UpdateScrollContentType
    {
        LEGACY = 0,
        FAST = 1,
    }

    /// <summary>The distance scrolled from the top of the content.</summary>
    public record struct ScrollPosition(float yFromTop);

    /// <summary>Half the content's length along the scroll axis, then the clip offset's share of it.</summary>
    public float ScrollRatio
    {
        get
        {
            var half = IsHorizontal ? _scrollContent.Width * 0.5f : _scrollContent.Height * 0.5f;
            if (half == 0f)
            {
                return 0f;
            }

            var clip = IsHorizontal ? ClipOffset.X : ClipOffset.Y;
            return ((half * 0.5f) + clip) / half;
        }
    }

    public void UpdateScrollViewContentForElement(VLWElement element)
    {
        if (element.UISceneObject is not { } sceneObject)
        {
            return;
        }

        var relay = sceneObject.GetComponent<DragRelay>() ?? sceneObject.AddComponent<DragRelay>();
        var collider = sceneObject.GetComponent<BoxCollider>() ?? sceneObject.AddComponent<BoxCollider>();
        if (element is VLWContainer)
        {
            var children = Children;
            for (var i = 0; i < children.Count; i++)
            {
                if (children[i].UISceneObject is not { } child)
                {
                    continue;
                }

                foreach (var box in child.GetComponentsInChildren<BoxCollider>(true))
                {
                    if (box.sceneObject.GetComponent<DragRelay>() is null)
                    {
                        box.sceneObject.AddComponent<DragRelay>().scrollView = _scrollView;
                    }
                }
            }
        }

        relay.scrollView = _scrollView;
        collider.size = new Vector3(element.Width, element.Height, 0f);
        collider.isTrigger = true;
    }

    /// <summary>Puts the content at its anchor point inside the area; with <paramref name="resetClipOffset"/> the view returns to that edge.</summary>
    public void UpdateContentAnchorPoint(bool resetClipOffset, bool fastPath)
    {
        CancelMomentum();
        if (_scrollView is null)
        {
            return;
        }

        if (!UseOptimisation)
        {
            UpdateScrollContent(fastPath ? UpdateScrollContentType.FAST : UpdateScrollContentType.LEGACY);
        }
        else if (!resetClipOffset)
        {
            _scrollContent.UpdateContent();
        }

        if (resetClipOffset)
        {
            var point = _contentAnchorPoint;
            var a = point.IsAnchoredLeft() ? -0.5f * (LocalWidth - _scrollContent.Width) : point.IsAnchoredRight() ? 0.5f * (LocalWidth - _scrollContent.Width) : 0f;
            var b = point.IsAnchoredTop() ? 0.5f * (LocalHeight - _scrollContent.Height) : point.IsAnchoredBottom() ? -0.5f * (LocalHeight - _scrollContent.Height) : 0f;
            SetClipOffset(new Vector2(-a, -b));
            OriginalOffset = new Vector2(-a, -b);
            _anchoredRoom = Room;
            if (UISceneObject is { } sceneObject)
            {
                var position = sceneObject.transform.localPosition;
                sceneObject.transform.localPosition = position with { Z = 0f };
            }

            RessetToLocalPosition();
            ResetScroll();
            if (UseOptimisation)
            {
                _scrollContent.UpdateContent();
            }
        }
        else
        {
            RessetToLocalPosition();
        }

        MarkUpdatedNeeded();
    }

    /// <summary>
    /// Anchors again when the view still rests where the last anchoring put it but the content or the area has
    /// changed size since: a list that was empty when its window opened, or that grew or shrank before anyone
    /// scrolled it, shows the edge its anchor point names. A view dragged or scrolled away is left where it is.
    /// </summary>
    internal void KeepViewAtAnchor()
    {
        if (_isMoving || scrollingTween is not null || Room == _anchoredRoom || !RestsAtAnchor)
        {
            return;
        }

        UpdateContentAnchorPoint(true, false);
    }

    /// <summary>The area's size less the content's, on which the anchored clip offset depends.</summary>
    private Vector2 Room => new(LocalWidth - _scrollContent.Width, LocalHeight - _scrollContent.Height);

    /// <summary>The clip offset is still the one the last anchoring set.</summary>
    private bool RestsAtAnchor
    {
        get
        {
            var clip = ClipOffset;
            return MathF.Abs(clip.X - OriginalOffset.X) < 0.01f && MathF.Abs(clip.Y - OriginalOffset.Y) < 0.01f;
        }
    }

    public void SetAnchorPoint(VLWAnchorPoint newValue, bool fastPath)
    {
        _contentAnchorPoint = newValue;
        UpdateContentAnchorPoint(true, fastPath && !UseOptimisation);
    }

    public void ScrollToLeft(bool fastPath) => SetAnchorPoint(Row(VLWAnchorPoint.TopLeft, VLWAnchorPoint.BottomLeft, VLWAnchorPoint.Left), fastPath);

    public void ScrollToRight(bool fastPath) => SetAnchorPoint(Row(VLWAnchorPoint.TopRight, VLWAnchorPoint.BottomRight, VLWAnchorPoint.Right), fastPath);

    public void ScrollToTop(bool fastPath) => SetAnchorPoint(Column(VLWAnchorPoint.TopLeft, VLWAnchorPoint.TopRight, VLWAnchorPoint.Top), fastPath);

    public void ScrollToBottom(bool fastPath) => SetAnchorPoint(Column(VLWAnchorPoint.BottomLeft, VLWAnchorPoint.BottomRight, VLWAnchorPoint.Bottom), fastPath);

    public void ScrollToLeftFast() => ScrollToLeft(true);

    public void ScrollToRightFast() => ScrollToRight(true);

    public void ScrollToTopFast() => ScrollToTop(true);

    public void ScrollToBottomFast() => ScrollToBottom(true);

    public void RefreshScrollZoneFast() => UpdateScrollContent(UpdateScrollContentType.FAST);

    /// <summary>Centres content shorter (vertical) or narrower (horizontal) than the area.</summary>
    public void CenterOnContent()
    {
        var vertical = ScrollMovement == VLWScrollMovement.Vertical && _scrollContent.Height < Height;
        var horizontal = ScrollMovement == VLWScrollMovement.Horizontal && _scrollContent.Width < Width;
        if (!vertical && !horizontal)
        {
            return;
        }

        _contentAnchorPoint = (_contentAnchorPoint, vertical) switch
        {
            (VLWAnchorPoint.TopLeft or VLWAnchorPoint.BottomLeft, true) => VLWAnchorPoint.Left,
            (VLWAnchorPoint.TopRight or VLWAnchorPoint.BottomRight, true) => VLWAnchorPoint.Right,
            (VLWAnchorPoint.TopLeft or VLWAnchorPoint.TopRight, false) => VLWAnchorPoint.Top,
            (VLWAnchorPoint.BottomLeft or VLWAnchorPoint.BottomRight, false) => VLWAnchorPoint.Bottom,
            _ => VLWAnchorPoint.Center,
        };
        UpdateContentAnchorPoint(true, false);
    }

    /// <summary>Scrolls so the child (or data item) at the index comes into view, at once or over a tween registered as momentum.</summary>
    public Tween? ScrollTo(int childIndex, float duration)
    {
        CancelMomentum();
        var count = UseOptimisation ? _scrollContent.ItemsCount : ChildrenCount;
        if (childIndex < 0 || childIndex >= count)
        {
            return null;
        }

        var start = new Vector3(ClipOffset, 0f);
        var end = start;
        var contentWidget = _scrollContent.Widget;
        if (!IsHorizontal)
        {
            var size = ClipSize.Y;
            float contentSize = contentWidget?.height ?? (int)_scrollContent.Height;
            var d = UseOptimisation
                ? -(_scrollContent.GetItemOffset(childIndex) - (_scrollContent.GetItemHeight(childIndex) * 0.5f) - (contentSize * 0.5f))
                : Children[childIndex].Y;
            var limit = 0.5f * MathF.Abs(size - contentSize);
            end.Y = Math.Clamp(d, -limit, limit);
        }
        else
        {
            var size = ClipSize.X;
            float contentSize = contentWidget?.width ?? (int)_scrollContent.Width;
            var d = UseOptimisation
                ? _scrollContent.GetItemOffset(childIndex) - (_scrollContent.GetItemWidth(childIndex) * 0.5f) - (contentSize * 0.5f)
                : Children[childIndex].X;
            var limit = 0.5f * MathF.Abs(size - contentSize);
            end.X = Math.Clamp(d, -limit, limit);
        }

        if (duration > 0f)
        {
            var tween = Tweens.Float(0f, 1f, duration, new ScrollToItemStep(this, start, end).Step);
            RegisterMomentum(tween);
            return tween;
        }

        MoveView(start - end);
        RessetToLocalPosition();
        if (UseOptimisation)
        {
            _scrollContent.UpdateContent();
        }

        return null;
    }

    public Tween? ScrollTo(VLWElement? childElement, float duration)
    {
        if (childElement is null)
        {
            return null;
        }

        var index = IndexOf(childElement);
        if (index < 0)
        {
            Log.Error("Element {0} is not a child of {1}", childElement, this);
            return null;
        }

        return ScrollTo(index, duration);
    }

    /// <summary>
    /// Scrolls to a share (<paramref name="nbTurn"/>) of the content: at once along the area's scroll axis, or over
    /// <paramref name="duration"/> seconds along y whatever the movement; <paramref name="callBack"/> runs when the
    /// scroll is done.
    /// </summary>
    public void ScrollTo(float nbTurn, float duration, Action? callBack, Ease ease)
    {
        if (duration <= 0f)
        {
            switch (ScrollMovement)
            {
                case VLWScrollMovement.Horizontal:
                    _scrollView?.SetDragAmount(nbTurn, 0f, false);
                    break;
                case VLWScrollMovement.Vertical:
                    _scrollView?.SetDragAmount(0f, nbTurn, false);
                    break;
                default:
                    Log.Error("ScrollTo behavior not implemented yet");
                    return;
            }

            RessetToLocalPosition();
            OnStopDragging();
            callBack?.Invoke();
            return;
        }

        if (UISceneObject is not { } sceneObject)
        {
            return;
        }

        // The scene object goes where the new clip offset puts it from the area's unscrolled place, so the
        // area stays where its layout has it.
        var oldPos = sceneObject.transform.localPosition;
        var oldClip = ClipOffset;
        var newClip = new Vector2(0f, -(_scrollContent.Height * nbTurn));
        var newPos = new Vector3(new Vector2(oldPos.X, oldPos.Y) + oldClip - newClip, oldPos.Z);
        var tween = Tweens.Float(0f, 1f, duration, new ScrollByTurnsStep(this, oldPos, newPos, oldClip, newClip).Step).SetEase(ease);
        RegisterMomentum(tween, UseOptimisation ? () => ResetItemsThen(callBack) : callBack);
    }

    public void CenterOnElement(VLWElement? element) => CenterOnElement(element, 0f, 0f);

    public void CenterOnElement(VLWElement? element, float diffToAdd) => CenterOnElement(element, diffToAdd, 0f);

    /// <summary>
    /// Scrolls so the element sits at the centre of the view along the scroll axis, moved by
    /// <paramref name="diffToAdd"/> and kept within the content: at once, or over <paramref name="animationTime"/> seconds.
    /// </summary>
    public void CenterOnElement(VLWElement? element, float diffToAdd, float animationTime)
    {
        if (element?.UISceneObject is null || _panel is null || _scrollView is null || UISceneObject is not { } sceneObject)
        {
            return;
        }

        CancelMomentum();
        var delta = element.GetScreenPos() - _scrollContent.GetScreenPos();
        var bounds = _scrollView.bounds.size;
        var layout = VLWWindowManager.Instance?.LayoutSize ?? new Vector2(Screen.width, Screen.height);
        var vertical = ScrollMovement != VLWScrollMovement.Horizontal;
        var oldClip = ClipOffset;
        var (d, k, half, current) = vertical
            ? (delta.Y, layout.Y / Screen.height / _scrollContent.RealYScale, (bounds.Y - Height) * 0.5f, oldClip.Y)
            : (delta.X, layout.X / Screen.width / _scrollContent.RealXScale, (bounds.X - Width) * 0.5f, oldClip.X);

        // Content that fits inside the area has nothing to scroll: the view stays where its anchoring put it.
        var target = half >= 0f ? Math.Clamp((k * d) + diffToAdd, -half, half) : current;
        var targetClip = vertical ? oldClip with { Y = target } : oldClip with { X = target };
        var step = new CenterOnElementStep(this, sceneObject.transform.localPosition, new Vector3(oldClip - targetClip, 0f), oldClip, targetClip);
        if (animationTime > 0f)
        {
            RegisterMomentum(Tweens.Float(0f, 1f, animationTime, step.Step));
        }
        else
        {
            step.Step(1f);
        }

        RessetToLocalPosition();
        OnStopDragging();
    }

    /// <summary>The first child whose box, padded by the content offsets, holds the centre of the view; none when no child does.</summary>
    public VLWElement? RetrieveCenteredElement()
    {
        if (_scrollContent.UISceneObject is not { } content)
        {
            return null;
        }

        // Where the view's centre is, in the content's parent: the scroll moved the view by minus the clip offset.
        var view = content.transform.localPosition - new Vector3(ClipOffset, 0f);
        var children = Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.UISceneObject is not { } childObject)
            {
                continue;
            }

            var p = view + childObject.transform.localPosition;
            if (MathF.Abs(p.Y) <= (child.Height + ContentOffsetY) * 0.5f && MathF.Abs(p.X) <= (child.Width + ContentOffsetX) * 0.5f)
            {
                return child;
            }
        }

        return null;
    }

    public void ScrollToRatioH(float ratio)
    {
        var a = (_scrollContent.Width - Width) * 0.5f;
        ScrollToOffsetH(a + ((-a - a) * Math.Clamp(ratio, 0f, 1f)));
    }

    public void ScrollToRatioV(float ratio)
    {
        var a = (_scrollContent.Height - Height) * 0.5f;
        ScrollToOffsetV(-a + ((a + a) * Math.Clamp(ratio, 0f, 1f)));
    }

    public void ScrollToOffsetH(float offset)
    {
        SetClipOffset(new Vector2(-offset, ClipOffset.Y));
        RessetToLocalPosition();
        OnStopDragging();
    }

    public void ScrollToOffsetV(float offset)
    {
        SetClipOffset(new Vector2(ClipOffset.X, -offset));
        RessetToLocalPosition();
        OnStopDragging();
    }

    public float GetScrollOffsetFromTop() => (_scrollContent.Height * 0.5f) - ((Height * 0.5f) + ClipOffset.Y);

    public float GetScrollRatioFromTop() => (GetScrollOffsetFromTop() + Height) / _scrollContent.Height;

    public ScrollPosition SaveScrollPosition() => new(GetScrollOffsetFromTop());

    public void RestoreScrollPosition(ScrollPosition p)
    {
        var c = (_scrollContent.Height * 0.5f) - p.yFromTop - (Height * 0.5f);
        SetClipOffset(new Vector2(ClipOffset.X, c));
        RessetToLocalPosition();
        OnStopDragging();
        if (UseOptimisation)
        {
            _scrollContent.UpdateContent();
        }
    }

    public void Reorganize() => Reorganize(Vector2.Zero, _contentAnchorPoint);

    public void Reorganize(Vector2 spaceBetweenElements) => Reorganize(spaceBetweenElements, _contentAnchorPoint);

    /// <summary>Lines the children up along the scroll axis with the spacing, sizes the content to them and keeps the relative scroll position.</summary>
    public void Reorganize(Vector2 spaceBetweenElements, VLWAnchorPoint listStartingPoint)
    {
        var ratio = Math.Clamp(ScrollRatio, 0f, 1f);
        var ox = ContentOffsetX;
        var oy = ContentOffsetY;
        var children = Children;
        var n = children.Count;
        for (var i = 0; i < n; i++)
        {
            var child = children[i];
            var r = child.GetLocalBounding(RealXScale, RealYScale);
            child.Anchor = AnchorBitfield.None;
            child.X -= r.x + (r.width * 0.5f);
            child.Y -= r.y + (r.height * 0.5f);
            if (ScrollMovement == VLWScrollMovement.Vertical)
            {
                child.Y += oy + (r.height * 0.5f);
                oy += r.height + (i < n - 1 ? spaceBetweenElements.Y : 0f);
            }
            else if (ScrollMovement == VLWScrollMovement.Horizontal)
            {
                child.X += ox + (r.width * 0.5f);
                ox += r.width + (i < n - 1 ? spaceBetweenElements.X : 0f);
            }

            child.Update();
        }

        _scrollContent.ResizeTo(ox + ContentOffsetX, oy + ContentOffsetY);
        _scrollContent.Update();
        _contentAnchorPoint = listStartingPoint;
        UpdateContentAnchorPoint(true, false);
        if (IsHorizontal)
        {
            ScrollToRatioH(ratio);
        }
        else
        {
            ScrollToRatioV(ratio);
        }
    }

    /// <summary>The list layout of inserted children: margins growing by the spacing and, with the flags, by the sizes before each.</summary>
    public void ReorganizeOld(VLWAnchorPoint listStartingPoint, Vector2 spaceBetweenElements, bool includeElementWidth, bool includeElementHeight)
    {
        var w = 0f;
        var h = 0f;
        var anchor = VLWUtils.ConvertAnchorPoint(listStartingPoint);
        var children = Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            child.Anchor = anchor;
            child.LeftMargin = child.RightMargin = (spaceBetweenElements.X * i) + ContentOffsetX;
            child.TopMargin = child.BottomMargin = (spaceBetweenElements.Y * i) + ContentOffsetY;
            if (includeElementWidth)
            {
                child.LeftMargin += w;
                child.RightMargin += w;
            }
            else
            {
                w = MathF.Max(w, child.Width);
            }

            if (includeElementHeight)
            {
                child.TopMargin += h;
                child.BottomMargin += h;
            }
            else
            {
                h = MathF.Max(h, child.Height);
            }

            child.Update();
            var scale = child.UISceneObject?.transform.localScale ?? Vector3.One;
            if (includeElementWidth)
            {
                w += child.Width * scale.X;
            }

            if (includeElementHeight)
            {
                h += child.Height * scale.Y;
            }
        }

        _scrollContent.ResizeTo(w + ContentOffsetX, h + ContentOffsetY);
        _scrollContent.Update();
        _contentAnchorPoint = listStartingPoint;
        UpdateContentAnchorPoint(true, false);
    }

    private void ResetItemsThen(Action? callBack)
    {
        _scrollContent.ResetVisibleItems();
        callBack?.Invoke();
    }

    /// <summary>Re-centres the padded box of the children on the content's origin and sizes the content to it.</summary>
    private void UpdateScrollContent(UpdateScrollContentType type)
    {
        var bound = ComputeChildrenBound();
        var children = Children;
        for (var i = 0; i < children.Count; i++)
        {
            UpdateScrollViewContentForElement(children[i]);
        }

        var cx = bound.x + (bound.width * 0.5f);
        var cy = bound.y + (bound.height * 0.5f);
        for (var i = 0; i < children.Count; i++)
        {
            children[i].X -= cx;
            children[i].Y -= cy;
        }

        if (type == UpdateScrollContentType.FAST)
        {
            if (cx != 0f || cy != 0f)
            {
                bound = ComputeChildrenBound();
            }

            _scrollContent.ResizeTo(bound.width, bound.height);
            for (var i = 0; i < children.Count; i++)
            {
                children[i].UpdateTransform();
            }
        }
        else
        {
            _scrollContent.ResizeTo(bound.width, bound.height);
            _scrollContent.Update();
        }

        UpdateScrollViewContentForElement(_scrollContent);
    }

    private Rect ComputeChildrenBound()
    {
        _scrollContent.GetLocalChildrenBounding(out var bound);
        return new Rect(bound.x - ContentOffsetX, bound.y - ContentOffsetY, bound.width + (2f * ContentOffsetX), bound.height + (2f * ContentOffsetY));
    }

    /// <summary>Closes the gap a destroyed child left at the end of the content, over half a second.</summary>
    private void PreventGap()
    {
        if (!_shouldPreventGap)
        {
            return;
        }

        _shouldPreventGap = false;
        var clip = ClipOffset;
        if (!IsHorizontal && _scrollContent.Height <= -clip.Y + LocalHeight)
        {
            var target = new Vector2(clip.X, -MathF.Max(0f, _scrollContent.Height - LocalHeight));
            Tweens.Float(0f, 1f, 0.5f, t => SetClipOffset(Vector2.Lerp(clip, target, t))).OnComplete(ScrollViewDidEndDragging);
        }
        else if (IsHorizontal && _scrollContent.Width < -clip.X + LocalWidth)
        {
            var target = new Vector2(-MathF.Max(0f, _scrollContent.Width - LocalWidth), clip.Y);
            Tweens.Float(0f, 1f, 0.5f, t => SetClipOffset(Vector2.Lerp(clip, target, t))).OnComplete(ScrollViewDidEndDragging);
        }
    }

    private VLWAnchorPoint Row(VLWAnchorPoint top, VLWAnchorPoint bottom, VLWAnchorPoint middle) =>
        _contentAnchorPoint.IsAnchoredTop() ? top : _contentAnchorPoint.IsAnchoredBottom() ? bottom : middle;

    private VLWAnchorPoint Column(VLWAnchorPoint left, VLWAnchorPoint right, VLWAnchorPoint middle) =>
        _contentAnchorPoint.IsAnchoredLeft() ? left : _contentAnchorPoint.IsAnchoredRight() ? right : middle;

    /// <summary>Sets the clip offset, moving the scene object by as much the other way.</summary>
    private void SetClipOffset(Vector2 clip) => MoveView(new Vector3(ClipOffset - clip, 0f));

    /// <summary>Moves the view by <paramref name="relative"/>: the scene object by it, the clip offset by as much the other way.</summary>
    internal void MoveView(Vector3 relative)
    {
        if (_scrollView is not null)
        {
            _scrollView.MoveRelative(relative);
        }
        else if (_panel is not null && UISceneObject is { } sceneObject)
        {
            sceneObject.transform.localPosition += relative;
            _panel.clipOffset -= new Vector2(relative.X, relative.Y);
        }
    }

    /// <summary>Puts the scene object and the clip offset where a step of an animated scroll says, the scroll bars following.</summary>
    internal void PlaceView(Vector3 localPosition, Vector2 clipOffset)
    {
        if (_panel is null || UISceneObject is not { } sceneObject)
        {
            return;
        }

        sceneObject.transform.localPosition = localPosition;
        _panel.clipOffset = clipOffset;
        RememberClipOffset();
        _scrollView?.UpdateScrollbars();
    }
}
