namespace Helm;

/// <summary>
/// The base of everything the widget kit draws: a rectangle of whole units (<see cref="width"/> by
/// <see cref="height"/>) placed by its object's transform at its <see cref="pivot"/>, with a colour and alpha and a
/// <see cref="depth"/> inside its panel. A widget belongs to the nearest <see cref="WidgetPanel"/> above it (one is
/// added to the top of its hierarchy when there is none). Its sides may follow anchors, applied in the layout pass
/// each frame, so a resize reflows them. Its quads are kept between frames and made again only when it changes.
/// </summary>
public abstract class Widget : Behaviour, IListed
{
    // The bytes laying out and drawing read from the start of a widget (a label's fields end there) and of a transform.
    internal const int FieldBytes = 328;
    internal const int TransformBytes = 216;
    private SideParts? sideParts;
    private WidgetGeometry? geometryValue;
    private Color colorValue = Color.white;
    private int widthValue = 100;
    private int heightValue = 100;
    private int depthValue;
    private Pivot pivotValue = Pivot.Center;
    private bool geometryDirtyValue = true;

    // The object's transform, read here once: drawing reads it for every widget each frame, and one step less to reach it counts there.
    private readonly Transform ownTransform;

    protected Widget()
    {
        ownTransform = transform;
    }

    /// <summary>Set at the first enable: the order of addition among widgets of equal depth.</summary>
    internal int sequence { get; private set; }

    int IListed.listIndex { get; set; } = -1;

    /// <summary>Whether the quads are to be made again; setting it reports the change to the kit.</summary>
    internal bool geometryDirty
    {
        get => geometryDirtyValue;
        set
        {
            geometryDirtyValue = value;
            if (value)
            {
                ReportChange();
            }
        }
    }

    /// <summary>Whether the widget is on the kit's list of widgets changed since the last drawing.</summary>
    internal bool changeListed { get; set; }

    /// <summary>
    /// Set as the widget joins the kit's list of widgets enabled since the last layout, until a layout takes the list
    /// or the widget is counted as going. Kept beside the widget's type and flags, so a destroy that tells the kit
    /// which widgets go reads no further into the widget.
    /// </summary>
    internal bool addedUncounted { get; set; }

    // Made when the quads are first made: a widget destroyed before it is drawn never needs it.
    internal WidgetGeometry geometry => geometryValue ??= new WidgetGeometry();

    public Color color
    {
        get => colorValue;
        set
        {
            if (colorValue != value)
            {
                colorValue = value;
                geometryDirty = true;
            }
        }
    }

    public float alpha
    {
        get => colorValue.a;
        set => color = new Color(colorValue.r, colorValue.g, colorValue.b, value);
    }

    public int width
    {
        get => widthValue;
        set
        {
            value = Math.Max(0, value);
            if (widthValue != value)
            {
                widthValue = value;
                OnResized();
            }
        }
    }

    public int height
    {
        get => heightValue;
        set
        {
            value = Math.Max(0, value);
            if (heightValue != value)
            {
                heightValue = value;
                OnResized();
            }
        }
    }

    /// <summary>Higher depths draw in front within the panel and are hit first.</summary>
    public int depth
    {
        get => depthValue;
        set
        {
            if (depthValue != value)
            {
                depthValue = value;
                HelmWorld.Current.widgets.MarkOrderChanged(this);
            }
        }
    }

    public Pivot pivot
    {
        get => pivotValue;
        set
        {
            if (pivotValue != value)
            {
                pivotValue = value;
                geometryDirty = true;
            }
        }
    }

    /// <summary>The pivot as fractions of the size from the bottom-left corner.</summary>
    public Vector2 pivotOffset => PivotOffsets.Of(pivotValue);

    // Made when first asked for: most widgets are never anchored.
    public WidgetAnchor leftAnchor => Sides.left ??= new WidgetAnchor();

    public WidgetAnchor rightAnchor => Sides.right ??= new WidgetAnchor();

    public WidgetAnchor bottomAnchor => Sides.bottom ??= new WidgetAnchor();

    public WidgetAnchor topAnchor => Sides.top ??= new WidgetAnchor();

    /// <summary>Whether the left or the right side follows a target (the width then comes from the anchors).</summary>
    public bool isAnchoredHorizontally => IsSet(leftAnchorValue) || IsSet(rightAnchorValue);

    /// <summary>Whether the bottom or the top side follows a target (the height then comes from the anchors).</summary>
    public bool isAnchoredVertically => IsSet(bottomAnchorValue) || IsSet(topAnchorValue);

    public bool isAnchored => isAnchoredHorizontally || isAnchoredVertically;

    internal WidgetAnchor? leftAnchorValue => sideParts?.left;

    internal WidgetAnchor? rightAnchorValue => sideParts?.right;

    internal WidgetAnchor? bottomAnchorValue => sideParts?.bottom;

    internal WidgetAnchor? topAnchorValue => sideParts?.top;

    // The four anchors and the two corner arrays, held together so a widget that never uses them (most of a
    // window's) carries one empty reference, not six.
    private SideParts Sides => sideParts ??= new SideParts();

    /// <summary>The widget on the nearest object above this one that has a widget or a panel; null when that is a panel or there is none.</summary>
    public Widget? parentWidget
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
            {
                var components = t.sceneObject.components;
                for (var i = 0; i < components.Count; i++)
                {
                    switch (components[i])
                    {
                        case Widget widget:
                            return widget;
                        case WidgetPanel:
                            return null;
                    }
                }
            }

            return null;
        }
    }

    /// <summary>The panel search that found this widget's <see cref="panel"/>: until the next, it is the panel of every object from the widget's up.</summary>
    internal int panelSearch { get; set; }

    /// <summary>The draw order's sort this widget was placed in (the order is not walked for widgets that joined after it).</summary>
    internal int orderStamp { get; set; } = -1;

    /// <summary>The place in the draw order's last sort.</summary>
    internal int drawIndex { get; set; }

    /// <summary>The draw order's sort in which a drawing last gave this widget a command (0: none since it was enabled), and its place in that order.</summary>
    internal int drawnOrder { get; set; }

    internal int drawnIndex { get; set; }

    /// <summary>The version of the quads the last drawing gave a command.</summary>
    internal int drawnGeometryVersion { get; set; }

    /// <summary>Where the draw list keeps this widget's placed quads from frame to frame.</summary>
    internal KeptQuads keptQuads;

    /// <summary>Raised each time the quads are made again.</summary>
    internal int geometryVersion { get; private set; }

    /// <summary>The bounds and vertex count of the quads as last made, kept here so drawing an unchanged widget does not read its geometry.</summary>
    internal Rect quadBounds { get; private set; }

    internal int quadVertexCount { get; private set; }

    /// <summary>The transform, as <see cref="Component.transform"/> gives it.</summary>
    internal Transform drawTransform => ownTransform;

    /// <summary>
    /// Asks ahead for the memory that laying this widget out and drawing it read beyond its own fields (its object and
    /// its transform), for a walk that reaches it shortly; a hint only, nothing is read through it.
    /// </summary>
    internal virtual void FetchParts()
    {
        CacheAhead.Fetch(sceneObject);
        CacheAhead.Fetch(ownTransform, TransformBytes);
    }

    /// <summary>The index of the batch (draw call) the widget was drawn in last frame; -1 when it was not drawn.</summary>
    public int drawCall => HelmWorld.Current.widgets.DrawCallOf(this);

    public bool hasDrawCall => drawCall >= 0;

    /// <summary>The panel the widget draws in (known once it has been enabled).</summary>
    public WidgetPanel? panel { get; internal set; }

    /// <summary>The widget's alpha times its panel's.</summary>
    public float finalAlpha => colorValue.a * (panel?.finalAlpha ?? 1f);

    /// <summary>Enabled, on an active object and not fully transparent: only visible widgets draw and are hit.</summary>
    public bool isVisible => isActiveAndEnabled && finalAlpha > 0.001f;

    /// <summary>The rectangle in the widget's own space (units, y up, origin at the pivot).</summary>
    public Rect localRect
    {
        get
        {
            var offset = pivotOffset;
            return new Rect(-offset.X * widthValue, -offset.Y * heightValue, widthValue, heightValue);
        }
    }

    /// <summary>Bottom-left, top-left, top-right, bottom-right in the widget's own space (the array is reused).</summary>
    public Vector3[] localCorners
    {
        get
        {
            var r = localRect;
            var corners = Sides.localCorners ??= new Vector3[4];
            corners[0] = new Vector3(r.x, r.y, 0f);
            corners[1] = new Vector3(r.x, r.yMax, 0f);
            corners[2] = new Vector3(r.xMax, r.yMax, 0f);
            corners[3] = new Vector3(r.xMax, r.y, 0f);
            return corners;
        }
    }

    /// <summary>Bottom-left, top-left, top-right, bottom-right in world space, which is screen pixels from the bottom-left under a UI root (the array is reused).</summary>
    public Vector3[] worldCorners
    {
        get
        {
            var local = localCorners;
            var matrix = transform.localToWorldMatrix;
            var corners = Sides.worldCorners ??= new Vector3[4];
            for (var i = 0; i < 4; i++)
            {
                corners[i] = MatrixMath.TransformPoint(local[i], matrix);
            }

            return corners;
        }
    }

    /// <summary>The texture the widget's quads sample; null draws them with the white texture.</summary>
    internal abstract Texture? drawTexture { get; }

    /// <summary>The shader the widget draws with (null: the plain textured one).</summary>
    internal virtual Shader? drawShader => null;

    internal virtual DrawKind2D drawKind => DrawKind2D.TexturedQuad;

    internal static bool IsSet(WidgetAnchor? anchor) => anchor is not null && anchor.isSet;

    /// <summary>Stretches the widget over <paramref name="target"/> with the given margins in units.</summary>
    public void SetAnchor(Transform? target, int left, int bottom, int right, int top)
    {
        leftAnchor.Set(target, 0f, left);
        bottomAnchor.Set(target, 0f, bottom);
        rightAnchor.Set(target, 1f, right);
        topAnchor.Set(target, 1f, top);
        HelmWorld.Current.widgets.MarkOrderChanged(this);
    }

    /// <summary>Makes the quads again next frame (after a change the widget cannot see, such as its atlas's sprites).</summary>
    public void MarkAsChanged() => geometryDirty = true;

    /// <summary>
    /// Makes the quads of this widget, and of the widgets below it when asked, again. Nested calls made top down (a
    /// hierarchy of views each invalidating its own part) cost one walk: after a walk below a transform, until a
    /// parent or a component changes anywhere or the kit lays out or draws, every widget below it is still marked and
    /// listed as a walk would leave it, so a walk below it or a part of it is not made again; nor is one below a
    /// subtree made since the kit last laid out or drew.
    /// </summary>
    public void Invalidate(bool includeChildren)
    {
        geometryDirty = true;
        if (!includeChildren)
        {
            return;
        }

        // A subtree made since the kit last laid out or drew holds only widgets never drawn nor sorted: all marked, none listable.
        if (ownTransform.subtreeMadeSinceRead)
        {
            return;
        }

        var stamp = InvalidationStamp();
        var kit = HelmWorld.Current.widgets;
        if (stamp == kit.invalidatedAt && ownTransform.IsAtOrUnder(kit.invalidatedTop))
        {
            return;
        }

        InvalidateChildren(ownTransform);
        kit.invalidatedTop = ownTransform.GetInstanceID();
        kit.invalidatedAt = stamp;
    }

    /// <summary>Snaps the position to whole units (subclasses also take their content's natural size).</summary>
    public virtual void MakePixelPerfect()
    {
        var p = transform.localPosition;
        transform.localPosition = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), p.Z);
    }

    /// <summary>
    /// Puts the widget on the kit's list of changed widgets (once until the next drawing): while nothing else changed
    /// (no pose, panel, order, screen or shared texture and shader), the layout pass and the drawing visit the listed
    /// widgets alone and draw every other one as the last drawing did. Every change to what the widget draws, or to
    /// how it lays out, reports itself here. A widget not in the draw order (not enabled, or enabled since the order
    /// was last sorted) is not listed: it is laid out and drawn afresh when it is sorted in.
    /// </summary>
    internal void ReportChange()
    {
        if (!changeListed && HelmWorld.Current.widgets.IsInOrder(this))
        {
            HelmWorld.Current.widgets.MarkChanged(this);
        }
    }

    /// <summary>Fills the geometry with the widget's quads in its own space.</summary>
    protected abstract void OnFill(WidgetGeometry target);

    /// <summary>Called in the layout pass before the quads are made (labels measure their text here).</summary>
    internal virtual void UpdateLayout()
    {
    }

    internal void Rebuild()
    {
        if (geometryDirty)
        {
            geometry.Clear();
            OnFill(geometry);
            geometry.UpdateBounds();
            geometryDirty = false;
            geometryVersion++;
            quadBounds = geometry.bounds;
            quadVertexCount = geometry.vertexCount;
        }
    }

    internal override void EngineEnable()
    {
        if (sequence == 0)
        {
            sequence = HelmWorld.Current.widgets.NextWidgetSequence();
        }

        geometryDirty = true;
        HelmWorld.Current.widgets.Add(this);
    }

    internal override void EngineDisable()
    {
        drawnOrder = 0;
        HelmWorld.Current.widgets.Remove(this);
    }

    /// <summary>The colour of the quads: the widget colour, its alpha as given (the panel's is applied when drawn).</summary>
    protected Color32 QuadColor => colorValue;

    protected virtual void OnResized() => geometryDirty = true;

    private static long InvalidationStamp()
    {
        var world = HelmWorld.Current;
        return world.StampOf(world.hierarchyVersion + HelmWorld.Current.widgets.passes);
    }

    private static void InvalidateChildren(Transform parent)
    {
        for (var i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            var components = child.sceneObject.components;
            for (var c = 0; c < components.Count; c++)
            {
                if (components[c] is Widget widget)
                {
                    widget.geometryDirty = true;
                }
            }

            InvalidateChildren(child);
        }
    }

    private sealed class SideParts
    {
        public WidgetAnchor? left;
        public WidgetAnchor? right;
        public WidgetAnchor? bottom;
        public WidgetAnchor? top;
        public Vector3[]? localCorners;
        public Vector3[]? worldCorners;
    }
}
