namespace Helm;

/// <summary>How a panel's drawing queue is chosen.</summary>
public enum PanelRenderQueue
{
    /// <summary>Queues follow from the depth order.</summary>
    Automatic,

    /// <summary>The panel's draw calls take queues from <see cref="WidgetPanel.startingRenderQueue"/> on.</summary>
    StartAt,

    /// <summary>Every draw call of the panel takes <see cref="WidgetPanel.startingRenderQueue"/>.</summary>
    Explicit,
}

/// <summary>How a panel limits what its widgets draw.</summary>
public enum PanelClipping
{
    None,

    /// <summary>Widgets draw only inside the clip region; the softness is the width of its fading edge.</summary>
    SoftClip,
}

/// <summary>
/// A group of widgets drawn together: panels draw by <see cref="depth"/> (higher in front), then their widgets
/// by widget depth. A panel may clip its widgets to a region of its own space, moved by <see cref="clipOffset"/>
/// (the scroll view moves the panel and shifts the offset back, so the region stays put while the content
/// moves). A panel inside another is clipped by both, and its alpha is multiplied by its parent's. A panel in the
/// <see cref="overlay"/> draws, with the panels inside it, in front of the canvases and the touch controls, and the
/// pointer finds its widgets before anything under them.
/// </summary>
public sealed class WidgetPanel : Behaviour, IListed
{
    int IListed.listIndex { get; set; } = -1;

    private int depthValue;

    public int depth
    {
        get => depthValue;
        set
        {
            if (depthValue != value)
            {
                depthValue = value;
                HelmWorld.Current.widgets.MarkOrderChanged();
            }
        }
    }

    public float alpha { get; set; } = 1f;

    /// <summary>Whether this panel and the panels inside it draw and take the pointer in front of every canvas and touch control.</summary>
    public bool overlay { get; set; }

    /// <summary>Whether this panel or one above it is in the overlay.</summary>
    public bool inOverlay => overlay || parentPanel is { inOverlay: true };

    public PanelClipping clipping { get; set; }

    /// <summary>The clip region in the panel's space: centre x, centre y, width, height.</summary>
    public Vector4 baseClipRegion { get; set; } = new(0f, 0f, 300f, 200f);

    public Vector2 clipOffset { get; set; }

    public Vector2 clipSoftness { get; set; }

    /// <summary>How the drawing queue is chosen; kept for callers (the 2D layer draws by depth alone).</summary>
    public PanelRenderQueue renderQueue { get; set; }

    public int startingRenderQueue { get; set; } = 3000;

    /// <summary>Whether widgets outside the region are left out while the panel's scroll view is dragged.</summary>
    public bool cullWhileDragging { get; set; } = true;

    /// <summary>The region after the offset: centre x, centre y, width, height.</summary>
    public Vector4 finalClipRegion
    {
        get
        {
            var region = baseClipRegion;
            return new Vector4(region.X + clipOffset.X, region.Y + clipOffset.Y, region.Z, region.W);
        }
    }

    public bool clipsChildren => clipping != PanelClipping.None;

    /// <summary>The panel above this one, if any.</summary>
    public WidgetPanel? parentPanel { get; internal set; }

    public float finalAlpha => alpha * (parentPanel?.finalAlpha ?? 1f);

    internal int sequence { get; private set; }

    /// <summary>How many parents the panel's object has, taken when the panels are sorted.</summary>
    internal int hierarchyDepth { get; set; }

    /// <summary>The region every widget of the panel is drawn in, in world space (screen pixels from the bottom-left), after the layout pass.</summary>
    internal Rect worldClip { get; set; }

    /// <summary>Whether this panel or one above it clips.</summary>
    internal bool hasClip { get; set; }

    /// <summary>The draw list's clip index for this frame.</summary>
    internal int drawClip { get; set; } = -1;

    /// <summary>What the last drawing read of the panel and its hierarchy, and whether this drawing finds it the same.</summary>
    internal PanelDrawState drawn;

    /// <summary>The clip region's rectangle in the panel's space (after the offset).</summary>
    public Rect localClipRect
    {
        get
        {
            var region = finalClipRegion;
            return new Rect(region.X - (region.Z / 2f), region.Y - (region.W / 2f), region.Z, region.W);
        }
    }

    public WidgetPanel() => sceneObject.panelMade = true;

    /// <summary>
    /// The panel on the object (as <see cref="SceneObject.GetComponent{T}"/> finds it); an object no panel was ever
    /// made on answers null without reading its components.
    /// </summary>
    public static WidgetPanel? On(SceneObject target) => target.panelMade ? target.GetComponent<WidgetPanel>() : null;

    /// <summary>Whether a world point lies inside the region of this panel and of every panel above it.</summary>
    public bool IsVisible(Vector3 worldPoint) => !hasClip || worldClip.Contains(new Vector2(worldPoint.X, worldPoint.Y));

    internal override void EngineEnable()
    {
        if (sequence == 0)
        {
            sequence = HelmWorld.Current.widgets.NextPanelSequence();
        }

        HelmWorld.Current.widgets.Add(this);
    }

    internal override void EngineDisable() => HelmWorld.Current.widgets.Remove(this);

    /// <summary>Takes this frame's clip rectangle from the region, the transform and the parent panel.</summary>
    internal void UpdateClip()
    {
        var parentHasClip = parentPanel is { hasClip: true };
        if (!clipsChildren)
        {
            hasClip = parentHasClip;
            worldClip = parentHasClip ? parentPanel!.worldClip : default;
            return;
        }

        var r = localClipRect;
        var matrix = transform.localToWorldMatrix;
        var a = MatrixMath.TransformPoint(new Vector3(r.x, r.y, 0f), matrix);
        var b = MatrixMath.TransformPoint(new Vector3(r.xMax, r.yMax, 0f), matrix);
        var own = new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        worldClip = parentHasClip ? Intersect(own, parentPanel!.worldClip) : own;
        hasClip = true;
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var x = MathF.Max(a.x, b.x);
        var y = MathF.Max(a.y, b.y);
        var xMax = MathF.Min(a.xMax, b.xMax);
        var yMax = MathF.Min(a.yMax, b.yMax);
        return new Rect(x, y, MathF.Max(0f, xMax - x), MathF.Max(0f, yMax - y));
    }
}
