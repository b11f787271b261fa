/*
 * Computes where an element lies, how large it is and at what depth it draws. Position, size,
 * scale and anchors are turned into cached local values by UpdateLocalRenderingInfo, which works
 * only while needLocalUpdate is set and brings the parent up to date first when the element is
 * anchored. The Real properties and WorldValues then climb the parent chain at the time of the
 * call to give bounds, layout and screen rectangles. Depth follows a path of its own:
 * CopyBlueprintOriginalDepth must record the widgets' depths before RecalculateDepth overwrites
 * them, and RecalculateDepth relies on the parent and the previous sibling being numbered already.
 */
using System.Numerics;
using Helm;

namespace Framework.VelmWin;

/// <summary>
/// Layout and depth. Model values (position, size, scales, anchors, margins) become local rendering values,
/// lazily: setting a value changes nothing until the element is marked (<see cref="MarkUpdatedNeeded"/>) or
/// updated; every reader recomputes first when marked. Coordinates are layout units, y up, centre on centre.
/// </summary>
public abstract partial class VLWElement
{
    private float localPosX;
    private float localPosY;
    private float localWidth;
    private float localHeight;
    private float localScaleX;
    private float localScaleY;
    /// <summary>
    /// Starts true so that the first read computes the values; the fields above hold zeros until
    /// then.
    /// </summary>
    private bool needLocalUpdate = true;

    public float LocalX => Local(ref localPosX);

    public float LocalY => Local(ref localPosY);

    public float LocalWidth => Local(ref localWidth);

    public float LocalHeight => Local(ref localHeight);

    public float LocalXScale => Local(ref localScaleX);

    public float LocalYScale => Local(ref localScaleY);

    public float RenderXScale => AutoScale ? XScale * LayoutAspectAdapter * LocalScaleAdapter : XScale;

    public float RenderYScale => AutoScale ? YScale * LayoutAspectAdapter * LocalScaleAdapter : YScale;

    /// <summary>
    /// Starts from the model's scale, so a later change of XScale does not show here; without a
    /// model it falls back to the current scale.
    /// </summary>
    public float RenderXScaleModel => Model is null ? RenderXScale
        : Model.AutoScaleWithAspectRatio ? LocalScaleAdapter * LayoutAspectAdapter * Model.XScale : Model.XScale;

    public float RenderYScaleModel => Model is null ? RenderYScale
        : Model.AutoScaleWithAspectRatio ? LocalScaleAdapter * LayoutAspectAdapter * Model.YScale : Model.YScale;

    /// <summary>
    /// Multiplies in the direct parent's scale and no further ancestor's, unlike WorldValues, which
    /// multiplies scales up to the top.
    /// </summary>
    public float RealXScale
    {
        get
        {
            UpdateLocalRenderingInfo();
            return _parent is null ? RenderXScale : _parent.RenderXScale * RenderXScale;
        }
    }

    public float RealYScale
    {
        get
        {
            UpdateLocalRenderingInfo();
            return _parent is null ? RenderYScale : _parent.RenderYScale * RenderYScale;
        }
    }

    /// <summary>
    /// The parent's scale stretches the offset before the parent's own position is added: local 10
    /// under a parent at 100 with real scale 2 gives 120.
    /// </summary>
    public float RealX
    {
        get
        {
            UpdateLocalRenderingInfo();
            return _parent is null ? localPosX : (localPosX * _parent.RealXScale) + _parent.RealX;
        }
    }

    public float RealY
    {
        get
        {
            UpdateLocalRenderingInfo();
            return _parent is null ? localPosY : (localPosY * _parent.RealYScale) + _parent.RealY;
        }
    }

    /// <summary>
    /// The absolute scale keeps the size positive for a mirrored element: width 50 at scale -2
    /// gives 100.
    /// </summary>
    public float RealWidth => LocalWidth * MathF.Abs(RealXScale);

    public float RealHeight => LocalHeight * MathF.Abs(RealYScale);

    /// <summary>The depth given to this element's children: its own plus its widget's blueprint depth.</summary>
    public int ParentMaxDepth => _widget is not null && BlueprintDepthOf(_widget) is { } own ? Depth + own : Depth;

    public virtual VLWContainer? RootWindow
    {
        get => _rootWindow;
        internal set
        {
            var old = _rootWindow;
            _rootWindow = value;
            if (!ReferenceEquals(old, value))
            {
                // Runs after the field holds the new root. In a container the children take the
                // new root only after this returns, so an override still finds the old one on
                // them.
                OnRootWindowChanged(old, value);
            }
        }
    }

    private static float LayoutAspectAdapter => VLWWindowManager.Instance?.LayoutAspectAdapter ?? 1f;

    private bool AutoScale => Model is { AutoScaleWithAspectRatio: true };

    /// <summary>
    /// Reaches this element only. Anchored children derive their place from its size and keep their
    /// cached values, so a change of size needs the recursive form to move them.
    /// </summary>
    public void MarkUpdatedNeeded() => needLocalUpdate = true;

    public void MarkUpdatedNeededRecursive()
    {
        needLocalUpdate = true;
        for (var i = 0; i < ChildrenCount; i++)
        {
            FindChild(i)?.MarkUpdatedNeededRecursive();
        }
    }

    public virtual void ResizeTo(float width, float height)
    {
        Width = width;
        Height = height;
    }

    /// <summary>Sets the scene object's local scale (ratioX, ratioY, 1).</summary>
    public virtual void ResizeBy(float ratioX, float ratioY)
    {
        if (uiSceneObject is not null)
        {
            uiSceneObject.transform.localScale = new Vector3(ratioX, ratioY, 1f);
        }
    }

    /// <summary>Takes back the model's size and position.</summary>
    internal virtual void ResetSize()
    {
        if (Model is null)
        {
            return;
        }

        Width = Model.Width;
        Height = Model.Height;
        X = Model.X;
        Y = Model.Y;
    }

    public void RestoreOriginalSize()
    {
        ResetSize();
        // Applies the element's current scales, not the model's, and only to this element's scene
        // object.
        ResizeBy(XScale, YScale);
    }

    public Rect GetLayoutRect()
    {
        if (_isDestroyed || uiSceneObject is null)
        {
            return default;
        }

        WorldValues(out var x, out var y, out var width, out var height, out var scaleX, out var scaleY);
        var w = width * scaleX;
        var h = height * scaleY;
        // The world position is the centre, so half the scaled size is taken off to reach the
        // corner: centre 100, width 50 and scale 2 give x 50 and width 100.
        return new Rect(x - (w * 0.5f), y - (h * 0.5f), w, h);
    }

    public Rect GetScreenRect()
    {
        var rect = GetLayoutRect();
        // One factor, taken from the heights, serves both axes: a screen 1080 high over a layout
        // 720 high gives 1.5. It scales the rectangle but leaves the origin where the layout has
        // it, whereas CalculateScreenRect counts from the bottom-left.
        var factor = Screen.height / LayoutHeight;
        return new Rect(rect.x * factor, rect.y * factor, rect.width * factor, rect.height * factor);
    }

    public Vector3 GetScreenPos() => _isDestroyed || uiSceneObject is null ? Vector3.Zero : ScreenPoint();

    /// <summary>The screen rectangle (pixels from the bottom-left) in which a touch counts as on the element.</summary>
    public Rect CalculateScreenRect() => CalculateScreenRect(TouchTolerance);

    /// <summary>The element's screen rectangle (pixels from the bottom-left), its size times <paramref name="tolerance"/> about its centre.</summary>
    public Rect CalculateScreenRect(float tolerance)
    {
        if (_isDestroyed || uiSceneObject is null)
        {
            return default;
        }

        // Needed for the pixels per layout unit below. The check for a destroyed element comes
        // first, so such an element gives an empty rectangle even without a root window.
        var root = _rootWindow ?? throw new InvalidOperationException("The element " + this + " has no root window");
        var centre = ScreenPoint();
        // Screen 1920 over a root 960 wide is 2 pixels a unit, so an element 100 wide with
        // tolerance 1.2 covers 240 pixels. Width and height each use their own ratio.
        var w = Screen.width / root.RealWidth * RealWidth * tolerance;
        var h = Screen.height / root.RealHeight * RealHeight * tolerance;
        return new Rect(centre.X - (w * 0.5f), centre.Y - (h * 0.5f), w, h);
    }

    public virtual Rect GetBounding(float offsetX, float offsetY, float scaleX, float scaleY) =>
        new(RealX + offsetX - (RealWidth * 0.5f * scaleX), RealY + offsetY - (RealHeight * 0.5f * scaleY), RealWidth * scaleX, RealHeight * scaleY);

    public virtual Rect GetLocalBounding(float parentRealScaleX, float parentRealScaleY)
    {
        // With a widget the size comes from the widget, and the parent scales passed in are not
        // used; the formula below applies them to the position when there is no widget.
        if (_widget is not null)
        {
            float ww = _widget.width;
            float wh = _widget.height;
            return new Rect(X - (XScale * ww * 0.5f), Y - (YScale * wh * 0.5f), XScale * ww, YScale * wh);
        }

        return new Rect((X * parentRealScaleX) - (Width * 0.5f * RealXScale), (Y * parentRealScaleY) - (Height * 0.5f * RealYScale), Width * RealXScale, Height * RealYScale);
    }

    /// <summary>
    /// Numbers the element after its place among its siblings (pre-order over a window updated from its root)
    /// and gives its widgets that depth plus their blueprint depths.
    /// </summary>
    // The place among a container's children its last numbering gave, and which numbering that was.
    private VLWContainer? placeOwner;
    private int placeVersion;

    internal int placeIndex { get; private set; }

    /// <summary>
    /// Both must match: a version left from an earlier change of the children makes the stored
    /// index stale.
    /// </summary>
    internal bool HasPlaceIn(VLWContainer owner, int version) => ReferenceEquals(placeOwner, owner) && placeVersion == version;

    internal void SetPlace(VLWContainer owner, int version, int index)
    {
        placeOwner = owner;
        placeVersion = version;
        placeIndex = index;
    }

    /// <summary>
    /// Needed because a container does not raise its version when its last child leaves; without
    /// this the removed child would still pass HasPlaceIn.
    /// </summary>
    internal void ClearPlace() => placeOwner = null;

    internal void RecalculateDepth()
    {
        if (IgnoreDepth)
        {
            return;
        }

        if (_parent is { } parent)
        {
            var index = parent.IndexOf(this);
            // Stands as the result for a first child only: under a parent whose ParentMaxDepth is
            // 4 it gets 0 + 4 + 1 = 5. For later children it merely serves the comparison below.
            Depth = index + parent.ParentMaxDepth + 1;
            if (index > 0)
            {
                var previous = parent.FindChild(index - 1)!;
                // Places the element after its previous sibling, which must therefore be numbered
                // first. With ParentMaxDepth 4, a second child starts at 6; after a container
                // whose MaxChildDepth is 9 it becomes 10, after a plain element at 5 it becomes 6.
                Depth = previous is VLWContainer container && Depth < container.MaxChildDepth + 1 ? container.MaxChildDepth + 1 : previous.Depth + 1;
            }
        }

        // Starts from the element's own depth, so widgets with negative blueprint depths cannot
        // pull the maximum below it.
        var max = Depth;
        for (var i = 0; i < _blueprintOriginalDepth.Count; i++)
        {
            var (widget, depth) = _blueprintOriginalDepth[i];
            widget.depth = Depth + depth;
            max = Math.Max(max, widget.depth);
        }

        if (this is VLWContainer self)
        {
            // Assigned rather than raised, which drops the value of an earlier pass. The
            // descendants, numbered afterwards, raise it again through the loop below, so
            // renumbering a container calls for renumbering its subtree too.
            self.MaxChildDepth = max;
        }

        for (var p = _parent; p is not null; p = p._parent)
        {
            p.MaxChildDepth = Math.Max(p.MaxChildDepth, max);
        }

        if (_rootWindow is not null)
        {
            _rootWindow.MaxChildDepth = Math.Max(_rootWindow.MaxChildDepth, max);
        }
    }

    internal void RestoreBlueprintOriginalDepth()
    {
        uiSceneObject!.GetComponentsInChildren(true, widgetScratch);
        foreach (var widget in widgetScratch)
        {
            // Widgets found under the object but absent from this element's blueprint, such as
            // those of child elements, keep their depth.
            if (BlueprintDepthOf(widget) is { } depth)
            {
                widget.depth = depth;
            }
        }

        widgetScratch.Clear();
    }

    /// <summary>
    /// Called at the end of a recomputation, while needLocalUpdate is still set: an override that
    /// read LocalX or another lazy property would start the recomputation again without end.
    /// ShiftRenderedPosition writes the fields directly and can be used here.
    /// </summary>
    protected virtual void UpdateLocalRenderingInfoSpecialized()
    {
    }

    /// <summary>Moves the computed local position, for kinds whose scene object sits off their layout place.</summary>
    private protected void ShiftRenderedPosition(float dx, float dy)
    {
        // The shift does not add up over recomputations when made from the hook above, since each
        // one first resets the position from X and Y.
        localPosX += dx;
        localPosY += dy;
    }

    protected virtual void OnRootWindowChanged(VLWContainer? oldRoot, VLWContainer? newRoot)
    {
    }

    /// <summary>
    /// Without a window manager the layout height equals the screen's, which makes the factor in
    /// GetScreenRect 1.
    /// </summary>
    private static float LayoutHeight => VLWWindowManager.Instance?.LayoutSize.Y ?? Screen.height;

    private void UpdateLocalRenderingInfo()
    {
        if (!needLocalUpdate)
        {
            return;
        }

        var s = AutoScale ? GetAspectRatioAdapter() : 1f;
        localPosX = X;
        localPosY = Y;
        localWidth = Width;
        localHeight = Height;
        localScaleX = s * XScale;
        localScaleY = s * YScale;
        // Without a parent there is no frame to anchor to, so X, Y, Width and Height stand. An
        // axis with neither side anchored also keeps them.
        if (Anchor != AnchorBitfield.None && _parent is { } parent)
        {
            // Margins follow the aspect adapter only when the model asks for it, and s is itself 1
            // unless the element scales automatically.
            var m = Model is { AutoPositionWithAspectRatio: true } ? s : 1f;
            // The parent's fields are read directly below, past its lazy properties, so they must
            // be brought up to date here.
            parent.UpdateLocalRenderingInfo();
            var pw = parent.localWidth;
            var ph = parent.localHeight;
            var left = Anchor.IsAnchored(AnchorBitfield.Left);
            var right = Anchor.IsAnchored(AnchorBitfield.Right);
            if (left && right)
            {
                // Anchored on both sides, the width fills what the margins leave, at least 1.
                // Parent 1000 with margins 100 left and 50 right gives 850 and centre 75 - 50 =
                // 25, so the edges lie at -400 and 450, the margins inside -500 and 500.
                var w = MathF.Max(1f, pw - (m * (LeftMargin + RightMargin)));
                localPosX = ((pw - w) * 0.5f) - (m * RightMargin);
                // Divided by the scale because rendering multiplies it in again: 850 at scale 2 is
                // stored as 425.
                localWidth = w / MathF.Abs(localScaleX);
            }
            else if (left)
            {
                // Parent 1000, width 200, scale 1 and margin 10 give -(400 - 10) = -390, which
                // puts the left edge at -490.
                localPosX = -(((pw - (localWidth * localScaleX)) * 0.5f) - (m * LeftMargin));
            }
            else if (right)
            {
                localPosX = ((pw - (localWidth * localScaleX)) * 0.5f) - (m * RightMargin);
            }

            var top = Anchor.IsAnchored(AnchorBitfield.Top);
            var bottom = Anchor.IsAnchored(AnchorBitfield.Bottom);
            if (top && bottom)
            {
                var h = MathF.Max(1f, ph - (m * (BottomMargin + TopMargin)));
                // With y up, the top margin pushes the centre down: parent 600 with margins 20 top
                // and 40 bottom gives height 540 and centre 30 - 20 = 10, so the edges lie at 280
                // and -260.
                localPosY = ((ph - h) * 0.5f) - (m * TopMargin);
                localHeight = h / MathF.Abs(localScaleY);
            }
            else if (top)
            {
                localPosY = ((ph - (localHeight * localScaleY)) * 0.5f) - (m * TopMargin);
            }
            else if (bottom)
            {
                localPosY = -(((ph - (localHeight * localScaleY)) * 0.5f) - (m * BottomMargin));
            }
        }

        UpdateLocalRenderingInfoSpecialized();
        needLocalUpdate = false;
    }

    private float Local(ref float value)
    {
        // The value comes in by reference so that it is read after this call; passed by value, it
        // would be the number from before the recomputation.
        UpdateLocalRenderingInfo();
        return value;
    }

    private float GetAspectRatioAdapter()
    {
        // The nearest ancestor whose adapter differs from 1 decides; the element's own adapter is
        // not looked at, and the window manager's serves when no ancestor has one.
        for (var p = _parent; p is not null; p = p._parent)
        {
            if (p.LocalScaleAdapter != 1f)
            {
                return p.LocalScaleAdapter;
            }
        }

        return LayoutAspectAdapter;
    }

    private void WorldValues(out float x, out float y, out float width, out float height, out float scaleX, out float scaleY)
    {
        UpdateLocalRenderingInfo();
        x = localPosX;
        y = localPosY;
        width = localWidth;
        height = localHeight;
        scaleX = localScaleX;
        scaleY = localScaleY;
        if (_parent is null)
        {
            return;
        }

        _parent.WorldValues(out var px, out var py, out _, out _, out var psx, out var psy);
        // Offsets are added without the parent's scale, unlike RealX, while the scales multiply
        // along the whole chain.
        x += px;
        y += py;
        scaleX *= psx;
        scaleY *= psy;
        // Content of a scroll view moves against the clip offset: an offset of -50 in y raises the
        // element by 50. The recursion applies the same test at every level above.
        if (_parent.uiSceneObject?.GetComponent<ScrollView>() is not null && _parent.UISceneObjectPanel is { } clip)
        {
            x -= clip.clipOffset.X;
            y -= clip.clipOffset.Y;
        }
    }

    /// <summary>
    /// The scene object's screen point: widgets lie on a plane laid out in screen pixels from the bottom-left, so
    /// a 2D object's world position is its screen point; any other object goes through the 3D camera.
    /// </summary>
    private Vector3 ScreenPoint()
    {
        var position = uiSceneObject!.transform.position;
        if (uiSceneObject.CompareTag("2DUI"))
        {
            return new Vector3(position.X, position.Y, 0f);
        }

        var camera = VLWWindowManager.Instance?.Camera3D ?? Camera.main;
        // With no camera at hand the point is zero.
        return camera?.WorldToScreenPoint(position) ?? Vector3.Zero;
    }

    private void CopyBlueprintOriginalDepth()
    {
        // Ends one above the highest blueprint depth, and at least 1: depths 0 and 3 give 4, no
        // widgets give 1.
        BlueprintDepthOffset = 1;
        // Takes every widget under the object at this moment, so it has to run before child
        // elements' objects are placed there and before RecalculateDepth changes the depths.
        uiSceneObject!.GetComponentsInChildren(true, widgetScratch);
        _blueprintOriginalDepth = new BlueprintDepths(widgetScratch);
        for (var i = 0; i < widgetScratch.Count; i++)
        {
            BlueprintDepthOffset = Math.Max(BlueprintDepthOffset, widgetScratch[i].depth + 1);
        }

        widgetScratch.Clear();
    }

    /// <summary>The depth the widget had in the blueprint; null for a widget the blueprint did not have.</summary>
    private int? BlueprintDepthOf(Widget widget)
    {
        for (var i = 0; i < _blueprintOriginalDepth.Count; i++)
        {
            var (own, depth) = _blueprintOriginalDepth[i];
            if (ReferenceEquals(own, widget))
            {
                return depth;
            }
        }

        return null;
    }

    /// <summary>
    /// The widgets of the element's blueprint with the depths it gave them, in the order found: the first kept in
    /// place (most blueprints have one widget), any others in an array.
    /// </summary>
    private readonly struct BlueprintDepths
    {
        private readonly Widget? first;
        private readonly int firstDepth;
        private readonly (Widget Widget, int Depth)[]? others;

        public BlueprintDepths(List<Widget> widgets)
        {
            if (widgets.Count == 0)
            {
                return;
            }

            first = widgets[0];
            firstDepth = first.depth;
            if (widgets.Count > 1)
            {
                others = new (Widget, int)[widgets.Count - 1];
                for (var i = 1; i < widgets.Count; i++)
                {
                    others[i - 1] = (widgets[i], widgets[i].depth);
                }
            }
        }

        /// <summary>
        /// A default value has no first widget and so counts as empty. The indexer checks nothing
        /// itself and relies on callers staying below this count.
        /// </summary>
        public int Count => first is null ? 0 : 1 + (others?.Length ?? 0);

        /// <summary>
        /// Places after the first are shifted by one: of three widgets, index 2 reads others[1].
        /// </summary>
        public (Widget Widget, int Depth) this[int index] => index == 0 ? (first!, firstDepth) : others![index - 1];
    }

    private void ApplyStretchComponent()
    {
        if (uiSceneObject is null)
        {
            return;
        }

        var existing = uiSceneObject.GetComponent<Stretch>();
        var stretchId = rare?.stretchId;
        // Keeps the component in step with the id: removed when the id is empty, added when an id
        // has no component yet, and left alone when both or neither are there.
        if (existing is not null && string.IsNullOrEmpty(stretchId))
        {
            HelmObject.DestroyImmediate(existing);
            RareFor(false)?.stretch = null;
        }
        else if (existing is null && !string.IsNullOrEmpty(stretchId))
        {
            Rare.stretch = uiSceneObject.AddComponent<Stretch>();
        }
    }

    private void UpdateStretch()
    {
        // The target is looked up by id among this element's descendants at each call; while it is
        // not found, the component keeps its earlier settings.
        if (rare?.stretch is not { } stretch || FindChild(rare.stretchId!, true) is not { } target)
        {
            return;
        }

        stretch.borderPadding = new Vector2(BorderXPadding, BorderYPadding);
        stretch.container = target.uiSceneObject?.GetComponent<Widget>();
        stretch.style = VLWUtils.ConvertStretch(StretchStyle);
    }
}
