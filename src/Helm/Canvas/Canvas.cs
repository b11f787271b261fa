namespace Helm;

/// <summary>
/// The root of a tree of canvas elements drawn over the screen. A root canvas (one with no canvas above it) puts
/// its object at the screen's centre in the UI plane, scaled by <see cref="scaleFactor"/>, and gives its rectangle
/// the screen's size in canvas units, so world x and y below it are screen pixels from the bottom-left. Canvases
/// draw by <see cref="sortingOrder"/> (higher in front, and hit first); a canvas inside another draws with its
/// parent's order unless <see cref="overrideSorting"/> is set. A disabled canvas neither draws nor takes the pointer.
/// </summary>
public sealed class Canvas : Behaviour
{
    private float scaleFactorValue = 1f;
    private RectTransform? rectValue;
    private CanvasScaler? scalerValue;

    /// <summary>Draw order among canvases: higher in front.</summary>
    public int sortingOrder { get; set; }

    /// <summary>Whether a nested canvas draws at its own <see cref="sortingOrder"/> rather than its parent's.</summary>
    public bool overrideSorting { get; set; }

    /// <summary>Screen pixels per canvas unit (a <see cref="CanvasScaler"/> sets it from the screen).</summary>
    public float scaleFactor
    {
        get => scaleFactorValue;
        set => scaleFactorValue = value > 0.0001f ? value : 0.0001f;
    }

    /// <summary>Whether no canvas lies above this one.</summary>
    public bool isRootCanvas => parentCanvas is null;

    /// <summary>The topmost canvas this one is under (itself when it is a root).</summary>
    public Canvas rootCanvas
    {
        get
        {
            var top = this;
            for (var above = parentCanvas; above is not null; above = above.parentCanvas)
            {
                top = above;
            }

            return top;
        }
    }

    /// <summary>The order the canvas's own elements draw at: its own, or the one of the canvas above.</summary>
    public int renderOrder => overrideSorting || parentCanvas is null ? sortingOrder : parentCanvas.renderOrder;

    // Both kept until destroyed: components are only added after them, so while they live they are the object's first.
    public RectTransform rectTransform => rectValue is { IsDestroyed: false } ? rectValue : rectValue = CanvasElement.RectOf(sceneObject);

    /// <summary>The scaler on the canvas's object, or null.</summary>
    internal CanvasScaler? scaler => scalerValue is { IsDestroyed: false } ? scalerValue : scalerValue = CanvasElement.FindScaler(sceneObject);

    /// <summary>The enabled canvas on <paramref name="from"/> or the nearest object above it, or null.</summary>
    public static Canvas? Find(Transform? from)
    {
        for (var t = from; t is not null; t = t.parent)
        {
            var found = CanvasElement.FindCanvas(t.sceneObject);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private Canvas? parentCanvas => Find(transform.parent);

    internal override void EngineEnable()
    {
        rectTransform.drivingCanvas = isRootCanvas ? this : null;
        HelmWorld.Current.canvases.Add(this);
    }

    internal override void EngineDisable() => HelmWorld.Current.canvases.Remove(this);

    /// <summary>Places a root canvas over the screen and gives its rectangle the screen's size in canvas units.</summary>
    internal void DriveRoot(RectTransform rect)
    {
        var scale = scaleFactorValue;
        var width = Screen.width / scale;
        var height = Screen.height / scale;
        rect.SetDriven(new Rect(-width / 2f, -height / 2f, width, height));
        var position = new Vector3(Screen.width / 2f, Screen.height / 2f, WidgetRoot.PlaneZ);
        if (transform.position != position)
        {
            transform.position = position;
        }

        if (transform.localScale.X != scale || transform.localScale.Y != scale)
        {
            transform.localScale = new Vector3(scale, scale, scale);
        }
    }
}
