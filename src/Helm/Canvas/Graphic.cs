namespace Helm;

/// <summary>
/// The base of everything a canvas draws: quads in its rect transform's space, a <see cref="color"/>, and whether
/// the pointer can hit it (<see cref="raycastTarget"/>). Its quads are kept between frames and made again only when
/// it changed or its rectangle's size did. It draws when enabled on an active object under an enabled canvas, at
/// its canvas's order, in hierarchy order (later siblings in front), with the alpha of the canvas groups above it.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color colorValue = Color.white;
    private RectTransform? rectValue;
    private Rect builtRect;

    public Color color
    {
        get => colorValue;
        set
        {
            if (colorValue != value)
            {
                colorValue = value;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>Whether the pointer hits this graphic (then it takes events for its object and those above it).</summary>
    public bool raycastTarget { get; set; } = true;

    public RectTransform rectTransform => rectValue is { IsDestroyed: false } ? rectValue : rectValue = CanvasElement.RectOf(sceneObject);

    /// <summary>The nearest canvas on this object or above it.</summary>
    public Canvas? canvas => Canvas.Find(transform);

    /// <summary>A colour the quads are multiplied by when drawn, without making them again (selectables' transitions use it).</summary>
    public Color tint { get; internal set; } = Color.white;

    /// <summary>How many times the quads were made: an unchanged graphic makes none.</summary>
    public int rebuildCount { get; private set; }

    /// <summary>The index of the draw batch it was drawn in last frame; -1 when it was not drawn.</summary>
    public int drawCall { get; internal set; } = -1;

    internal WidgetGeometry geometry { get; } = new();

    internal bool verticesDirty { get; private set; } = true;

    /// <summary>The texture the quads sample; null draws them with the white texture.</summary>
    internal virtual Texture? mainTexture => null;

    internal virtual DrawKind2D drawKind => DrawKind2D.ColoredQuad;

    /// <summary>The text the draw list shows for this graphic (texts only).</summary>
    internal virtual string? drawnText => null;

    internal virtual int drawnFontSize => 0;

    /// <summary>Makes the quads again at the next layout pass.</summary>
    public void SetVerticesDirty()
    {
        verticesDirty = true;
        changeCount++;
    }

    /// <summary>Grows with every change of the graphic (measurements made before a change are stale after it).</summary>
    internal int changeCount { get; private set; }

    /// <summary>The size the content would take on its own (a sprite's pixels, a text's printed size).</summary>
    public virtual Vector2 preferredSize => Vector2.Zero;

    /// <summary>Makes the quads when the graphic or its rectangle <paramref name="r"/> (as the layout pass left it) changed.</summary>
    internal void Rebuild(Rect r)
    {
        UpdateLayout();
        if (!verticesDirty && r == builtRect)
        {
            return;
        }

        verticesDirty = false;
        builtRect = r;
        rebuildCount++;
        geometry.Clear();
        OnPopulateMesh(geometry, r);
    }

    /// <summary>Called in the layout pass before the quads are checked (texts notice a change of scale or atlas here).</summary>
    internal virtual void UpdateLayout()
    {
    }

    /// <summary>Fills <paramref name="target"/> with the quads, in the rectangle's space (units, y up from the pivot).</summary>
    protected abstract void OnPopulateMesh(WidgetGeometry target, Rect rect);

    internal override void EngineEnable() => verticesDirty = true;

    internal override void EngineDisable() => drawCall = -1;
}
