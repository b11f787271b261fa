using System.Collections;
using System.Numerics;
using Helm;

namespace Framework.VelmWin;

/// <summary>
/// A clipped, scrollable view of other elements. Its scene object carries the widget kit's scroll view and
/// clipping panel, which do the dragging, gliding and springing; the area holds an inner
/// <see cref="VLWScrollContent"/> ("ScrollContent") that takes every child given to it and, once data is bound,
/// the virtualised item list; it maps its settings to the kit, relays the drag and movement events and keeps at
/// most one programmatic scroll tween running. The scroll view moves the scene object by as much as it shifts
/// the clip offset back, so scene position plus clip offset is the area's unscrolled layout position.
/// </summary>
public partial class VLWScrollArea : VLWContainer, IElementGroups
{
    private readonly VLWScrollContent _scrollContent;
    private readonly ScrollView? _scrollView;
    private readonly WidgetPanel? _panel;
    private bool _isMoving;
    private bool _shouldPreventGap;
    private Tween? scrollingTween;
    private ScrollElementInfo? _scrollElementInfo;
    private ScrollElementTemplateManager? _template;
    private WrapContent? _wrapContent;
    private CenterOnChild? _centerOnChild;
    private bool _pagingEnabled;
    private bool _infiniteScroll;
    private Vector2 _panelClipOffset;
    private Vector2 _anchoredRoom;
    private VLWAnchorPoint _contentAnchorPoint = VLWAnchorPoint.TopLeft;

    public VLWScrollArea()
        : this(null, null, null)
    {
    }

    public VLWScrollArea(VLWElement element)
        : this(null, null, element)
    {
    }

    internal VLWScrollArea(SceneObject? sceneObject, VLWElementModel? model, VLWElement? element)
        : base(sceneObject, model, element)
    {
        ScrollMovement = VLWScrollMovement.Horizontal;
        _scrollContent = new VLWScrollContent((element as VLWScrollArea)?._scrollContent)
        {
            Id = "ScrollContent",
            Width = Width,
            Height = Height,
            Anchor = AnchorBitfield.None,
            LeftMargin = 0f,
            TopMargin = 0f,
        };
        var source = UISceneObject!;
        _scrollView = source.GetComponent<ScrollView>();
        _panel = source.GetComponent<WidgetPanel>();
        if (model is not null)
        {
            InitializeFromModel(model as VLWScrollAreaModel);
        }
        else if (element is not null)
        {
            InitializeFromElement(element);
        }

        if (_scrollView is not null)
        {
            _scrollView.onDragStarted.Add(ScrollViewDidStartDragging);
            _scrollView.onDragFinished.Add(ScrollViewDidEndDragging);
            _scrollView.onStoppedMoving.Add(ScrollViewMoveStop);
        }

        if (_panel is not null)
        {
            _panel.baseClipRegion = new Vector4(0f, 0f, Width, Height);
        }

        source.AddComponent<VLWScrollAreaUpdater>().ScrollArea = this;
        base.AddChild(_scrollContent);
        _scrollContent.SetArea(this);
    }

    public event Action<VLWScrollArea>? StartDragging;

    public event Action<VLWScrollArea>? StopDragging;

    public event Action<VLWScrollArea>? StartMoving;

    public event Action<VLWScrollArea>? StopMoving;

    public event Action<VLWScrollArea>? Moving;

    public float SoftnessX { get; set; }

    public float SoftnessY { get; set; }

    public float ContentOffsetX { get; set; }

    public float ContentOffsetY { get; set; }

    public string? ScrollHorizontalId { get; set; }

    public string? ScrollVerticalId { get; set; }

    public Vector2 OriginalOffset { get; set; }

    public VLWScrollMovement ScrollMovement { get; set; }

    /// <summary>Stored and copied; nothing acts on it.</summary>
    public bool DisableDragIfFits { get; set; }

    public bool UseOptimisation { get; set; }

    public VLWAnchorPoint ContentAnchorPoint => _contentAnchorPoint;

    public bool InfiniteScroll
    {
        get => _infiniteScroll;
        set
        {
            _infiniteScroll = value;
            if (value && _wrapContent is null && _scrollContent?.UISceneObject is { } content)
            {
                _wrapContent = content.GetComponent<WrapContent>() ?? content.AddComponent<WrapContent>();
            }
        }
    }

    public bool PagingEnabled
    {
        get => _pagingEnabled;
        set
        {
            _pagingEnabled = value;
            if (value && _centerOnChild is null && _scrollContent.UISceneObject is { } content)
            {
                _centerOnChild = content.GetComponent<CenterOnChild>() ?? content.AddComponent<CenterOnChild>();
            }
        }
    }

    public float SpeedScale
    {
        get => _scrollView is null ? 0f : IsHorizontal ? _scrollView.customMovement.X : _scrollView.customMovement.Y;
        set
        {
            if (_scrollView is not null)
            {
                _scrollView.customMovement = new Vector2(value, value);
            }
        }
    }

    public float Momentum => _scrollView?.currentMomentum.Length() ?? 0f;

    public bool ScrollingLock
    {
        get => _scrollView is not null && !_scrollView.enabled;
        set
        {
            if (_scrollView is not null)
            {
                _scrollView.enabled = !value;
            }
        }
    }

    public bool IsHorizontal => (_scrollView?.movement ?? Helm.ScrollMovement.Horizontal) == Helm.ScrollMovement.Horizontal;

    public bool IsMoving => _isMoving;

    public VLWScrollContent Content => _scrollContent;

    public ScrollView? ScrollView => _scrollView;

    public new WidgetPanel? Panel => _panel;

    public ScrollElementTemplateManager? Template => _template;

    public ScrollElementInfo? Info => _scrollElementInfo;

    /// <summary>The clip panel's offset now.</summary>
    public Vector2 ClipOffset => _panel?.clipOffset ?? Vector2.Zero;

    /// <summary>The clip panel's width and height.</summary>
    public Vector2 ClipSize => _panel is null ? new Vector2(LocalWidth, LocalHeight) : new Vector2(_panel.baseClipRegion.Z, _panel.baseClipRegion.W);

    public override IReadOnlyList<VLWElement> Children => _scrollContent.Children;

    public override int ChildrenCount => _scrollContent?.ChildrenCount ?? 0;

    public float PositionRatio => _scrollContent.PositionRatio;

    private protected override bool BuildsChildrenHere => false;

    public override VLWElement? FindChild(int index) => _scrollContent.FindChild(index);

    public override VLWElement? FindChild(string name, bool recursive) => _scrollContent.FindChild(name, recursive);

    public override int IndexOf(VLWElement child) => _scrollContent?.IndexOf(child) ?? -1;

    public override VLWElement AddChild(VLWElementModel model) => AddChild(VLWFactory.Create(model));

    /// <summary>Adds the element to the content, its scene object one unit further back.</summary>
    public override VLWElement AddChild(VLWElement element)
    {
        if (element.UISceneObject is { } child)
        {
            var position = child.transform.localPosition;
            child.transform.localPosition = position with { Z = position.Z - 1f };
        }

        return _scrollContent.AddChild(element);
    }

    /// <summary>Places an element inside the area beside the content, so it does not scroll.</summary>
    public VLWElement AddDirectChild(VLWElement element) => base.AddChild(element);

    public override void InsertChild(VLWElement element, int index)
    {
        if (element.UISceneObject is { } child)
        {
            var position = child.transform.localPosition;
            child.transform.localPosition = position with { Z = position.Z - 1f };
        }

        _scrollContent.InsertChild(element, index);
        var info = _scrollElementInfo;
        ReorganizeOld(_contentAnchorPoint, info?.BetweenSpace ?? Vector2.Zero, info?.IncludeElementWidth ?? false, info?.IncludeElementHeight ?? true);
        Update();
    }

    public override void RemoveChild(VLWElement element)
    {
        if (ReferenceEquals(element.Parent, this))
        {
            base.RemoveChild(element);
        }
        else
        {
            _scrollContent.RemoveChild(element);
        }
    }

    /// <summary>Empties the list: the bound items in optimised mode, the content's children otherwise.</summary>
    public override void RemoveAllChild()
    {
        if (UseOptimisation)
        {
            _scrollContent.SetContent(null, null);
        }
        else
        {
            _scrollContent.RemoveAllChild();
        }
    }

    public override void DestroyChild(VLWElement child)
    {
        _scrollContent.DestroyChild(child);
        _shouldPreventGap = true;
    }

    public override void DestroyChildren() => _scrollContent.DestroyChildren();

    public void AddItem(object? data) => _scrollContent.AddItem(data);

    public void AddItem(IList<object?> data) => _scrollContent.AddItem(data);

    public void InsertItem(int index, object? data) => _scrollContent.InsertItem(index, data);

    public bool RemoveItem(object? data) => _scrollContent.RemoveItem(data);

    public void RemoveItem(IList<object?> data) => _scrollContent.RemoveItem(data);

    public int GetItemIndex(object? data) => _scrollContent.GetItemIndex(data);

    public int GetChildIndex(object? data) => _scrollContent.GetChildIndex(data);

    public void BindData(object? data, Type type, string windowId)
    {
        ArgumentException.ThrowIfNullOrEmpty(windowId);
        var info = new ScrollElementInfo();
        info.AddTemplate(type, windowId);
        BindData(data, info);
    }

    /// <summary>Binds a list (or one datum as a one-item list) through the optimised content; without an info the one bound before serves.</summary>
    public void BindData(object? data, ScrollElementInfo? info)
    {
        base.BindData(data);
        info ??= _scrollElementInfo ?? throw new ArgumentNullException(nameof(info), "Template info cannot be null");
        _scrollElementInfo = info;
        UseOptimisation = true;
        _template = new ScrollElementTemplateManager(info);
        IList<object?> list;
        if (data is IList<object?> typed)
        {
            list = typed;
        }
        else if (data is IList untyped)
        {
            list = new List<object?>(untyped.Count);
            foreach (var datum in untyped)
            {
                list.Add(datum);
            }
        }
        else
        {
            list = new object?[] { data };
        }

        _scrollContent.SetContent(list, info);
        UpdateContentAnchorPoint(true, false);
    }

    public void InitializeFromModel(VLWScrollAreaModel? model)
    {
        if (model is null)
        {
            return;
        }

        SoftnessX = model.SoftnessX;
        SoftnessY = model.SoftnessY;
        ScrollMovement = model.ScrollMovement;
        _contentAnchorPoint = model.ContentAnchorPoint;
        UpdateContentAnchorPoint(true, false);
        ScrollHorizontalId = model.ScrollHorizontalId;
        ScrollVerticalId = model.ScrollVerticalId;
        InfiniteScroll = model.InfiniteScroll;
        ContentOffsetX = model.ContentOffsetX;
        ContentOffsetY = model.ContentOffsetY;
        if (model.ChildModels is { } children)
        {
            foreach (var child in children)
            {
                AddChild(VLWFactory.Create(child));
            }
        }

        UseOptimisation = model.UseOptimisation;
    }

    public void InitializeFromElement(VLWElement element)
    {
        if (element is not VLWScrollArea source)
        {
            throw new ArgumentException("Invalid argument, element is not a VLWScrollArea", nameof(element));
        }

        SoftnessX = source.SoftnessX;
        SoftnessY = source.SoftnessY;
        ScrollMovement = source.ScrollMovement;
        ScrollHorizontalId = source.ScrollHorizontalId;
        ScrollVerticalId = source.ScrollVerticalId;
        ContentOffsetX = source.ContentOffsetX;
        ContentOffsetY = source.ContentOffsetY;
        DisableDragIfFits = source.DisableDragIfFits;
        UseOptimisation = source.UseOptimisation;
    }

    /// <summary>
    /// The element's update places the scene object at its layout position less the clip offset, so the view
    /// stays scrolled; then the content is laid out, the panel sized and the kit components adjusted.
    /// </summary>
    public override void DoUpdate()
    {
        RessetToLocalPosition();
        base.DoUpdate();
        if (!UseOptimisation)
        {
            UpdateScrollContent(UpdateScrollContentType.LEGACY);
        }

        if (_panel is not null)
        {
            _panel.clipping = PanelClipping.SoftClip;
            _panel.baseClipRegion = new Vector4(0f, 0f, LocalWidth, LocalHeight);
            _panel.clipSoftness = new Vector2(SoftnessX, SoftnessY);
        }

        ResetScroll();
        UpdateContentAnchorPoint(false, false);
        KeepViewAtAnchor();
        PreventGap();
        LinkScrollBar();
        ManageInfiniteScroll();
        ManagePaging();
    }

    /// <summary>The area is placed by X and Y alone: its anchors are off while the container places it.</summary>
    public override void UpdateTransform()
    {
        var anchor = Anchor;
        Anchor = AnchorBitfield.None;
        base.UpdateTransform();
        Anchor = anchor;
    }

    public override void Destroy()
    {
        base.Destroy();
        CancelMomentum();
    }

    /// <summary>Subtracts the clip offset the area last read from a position.</summary>
    public void CorrectChildPosition(ref float posX, ref float posY)
    {
        posX -= _panelClipOffset.X;
        posY -= _panelClipOffset.Y;
    }

    public void CenterFinished()
    {
    }

    public void CullWidgetsWhileDragging()
    {
        if (_panel is not null)
        {
            _panel.cullWhileDragging = true;
        }
    }

    /// <summary>Stops the programmatic scroll and the user's flick.</summary>
    public void CancelMomentum()
    {
        scrollingTween?.Kill();
        scrollingTween = null;
        if (_scrollView is not null)
        {
            _scrollView.StopMomentum();
        }
    }

    /// <summary>The area keeps no element groups (binding always uses the optimised content), so the group-loading routine finds nothing to do.</summary>
    public void UpdateGroupsScrollOffset()
    {
    }

    public void LoadNextGroup()
    {
    }

    internal void OnMoving()
    {
        MarkUpdatedNeeded();
        Moving?.Invoke(this);
    }

    /// <summary>Reads the clip offset afresh and marks the layout for recomputation.</summary>
    internal void RessetToLocalPosition()
    {
        RememberClipOffset();
        MarkUpdatedNeeded();
    }

    /// <summary>Keeps the clip offset as it is now, the one the layout places the scene object by.</summary>
    internal void RememberClipOffset() => _panelClipOffset = ClipOffset;

    /// <summary>The scene object sits at the layout position less the clip offset: scrolled, with the clip region in place.</summary>
    protected override void UpdateLocalRenderingInfoSpecialized() => ShiftRenderedPosition(-_panelClipOffset.X, -_panelClipOffset.Y);

    /// <summary>Makes the tween the one programmatic scroll: the one running before is killed without completing.</summary>
    private void RegisterMomentum(Tween tween, Action? completed = null)
    {
        scrollingTween?.Kill();
        scrollingTween = tween;
        tween.OnComplete(() =>
        {
            scrollingTween = null;
            completed?.Invoke();
        });
    }

    private void ResetScroll()
    {
        if (_scrollView is null)
        {
            return;
        }

        _scrollView.movement = VLWUtils.ConvertScrollMovement(ScrollMovement);
        _scrollView.UpdateScrollbars();
    }

    private void LinkScrollBar()
    {
        if (_scrollView is null || RootWindow is not { } root)
        {
            return;
        }

        if (!string.IsNullOrEmpty(ScrollVerticalId) && root.FindChild(ScrollVerticalId, true)?.UISceneObject?.GetComponent<ScrollBar>() is { } vertical)
        {
            _scrollView.verticalScrollBar = vertical;
        }

        if (!string.IsNullOrEmpty(ScrollHorizontalId) && root.FindChild(ScrollHorizontalId, true)?.UISceneObject?.GetComponent<ScrollBar>() is { } horizontal)
        {
            _scrollView.horizontalScrollBar = horizontal;
        }

        _scrollView.UpdateScrollbars();
    }

    private void ManageInfiniteScroll()
    {
        if (!_infiniteScroll || _wrapContent is null || _scrollContent.ChildrenCount == 0)
        {
            return;
        }

        var first = _scrollContent.Children[0];
        _wrapContent.cullContent = true;
        _wrapContent.itemSize = (int)(IsHorizontal ? first.Width + ContentOffsetX : first.Height + ContentOffsetY);
    }

    private void ManagePaging()
    {
        if (!_pagingEnabled || _centerOnChild is null || _scrollContent.ChildrenCount == 0)
        {
            return;
        }

        var first = _scrollContent.Children[0];
        _centerOnChild.nextPageThreshold = 0.8f * (IsHorizontal ? first.Width : first.Height);
    }

    private void ScrollViewDidStartDragging()
    {
        _isMoving = true;
        if (!UseOptimisation)
        {
            _scrollView!.StartCoroutine(ScrollGroupsRoutine.UpdateElementGroups(this));
        }

        _scrollContent.OnStartDragging();
        StartDragging?.Invoke(this);
        StartMoving?.Invoke(this);
    }

    private void ScrollViewDidEndDragging()
    {
        RessetToLocalPosition();
        OnStopDragging();
    }

    private void OnStopDragging()
    {
        _scrollContent.OnEndDragging();
        StopDragging?.Invoke(this);
    }

    private void ScrollViewMoveStop()
    {
        _isMoving = false;
        StopMoving?.Invoke(this);
    }
}
