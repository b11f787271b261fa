namespace Helm;

/// <summary>How a UI root picks the height of its layout in units.</summary>
public enum RootScaling
{
    /// <summary>One unit per pixel while the screen height is between the minimum and maximum heights; clamped outside.</summary>
    Flexible,

    /// <summary>Always <see cref="WidgetRoot.manualHeight"/> units high, whatever the screen.</summary>
    Constrained,
}

/// <summary>
/// The top of a widget tree. It sets its object's transform so that one unit of its layout is
/// <see cref="pixelScale"/> screen pixels and its origin is the screen's centre; x and y in the world space under
/// it are therefore screen pixels from the bottom-left corner. The widgets lie in the plane z =
/// <see cref="PlaneZ"/>, far behind the game's world, so their box colliders never meet its bodies nor the rays
/// of its cameras. Its children are laid out in units of <see cref="activeHeight"/> high. The screen's size is
/// read each layout pass, so a resize reflows everything.
/// </summary>
public sealed class WidgetRoot : Behaviour
{
    /// <summary>The world z of every UI root's plane.</summary>
    public const float PlaneZ = -100000f;

    /// <summary>How far in front of and behind its plane the root's camera sees (and its rays begin).</summary>
    public const float CameraDepthRange = 10f;

    private Camera? uiCamera;

    public RootScaling scalingStyle { get; set; } = RootScaling.Flexible;

    public int manualHeight { get; set; } = 720;

    public int minimumHeight { get; set; } = 320;

    public int maximumHeight { get; set; } = 1536;

    /// <summary>The layout's height in units.</summary>
    public int activeHeight
    {
        get
        {
            if (scalingStyle == RootScaling.Constrained)
            {
                return Math.Max(2, manualHeight);
            }

            var screen = Math.Max(1, Screen.height);
            return Math.Max(2, Math.Clamp(screen, Math.Min(minimumHeight, maximumHeight), Math.Max(minimumHeight, maximumHeight)));
        }
    }

    /// <summary>Screen pixels per unit.</summary>
    public float pixelScale => Math.Max(1, Screen.height) / (float)activeHeight;

    /// <summary>Units per screen pixel.</summary>
    public float pixelSizeAdjustment => activeHeight / (float)Math.Max(1, Screen.height);

    /// <summary>The layout's width in units at the screen's aspect.</summary>
    public float activeWidth => Screen.width * pixelSizeAdjustment;

    /// <summary>
    /// Makes a root named <paramref name="name"/> with a panel on it and a child "Camera" that carries the camera
    /// and the <see cref="WidgetCamera"/> delivering the pointer to the widgets. The camera's screen points are the
    /// world's x and y under the root (its orthographic size follows the screen's height), and it sees
    /// <see cref="CameraDepthRange"/> either side of the plane, so a ray of its through a pixel meets the widgets' colliders there.
    /// </summary>
    public static WidgetRoot Create(string name = "UI Root") => AddTo(new SceneObject(name));

    /// <summary>Makes <paramref name="rootObject"/> a root as <see cref="Create"/> does: the root, its panel and its child "Camera".</summary>
    public static WidgetRoot AddTo(SceneObject rootObject)
    {
        var root = rootObject.AddComponent<WidgetRoot>();
        rootObject.AddComponent<WidgetPanel>();
        var cameraObject = new SceneObject("Camera", rootObject.transform);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.clearFlags = CameraClearFlags.Depth;
        camera.cullingMask = 0;
        camera.depth = 10f;
        camera.nearClipPlane = -CameraDepthRange;
        camera.farClipPlane = CameraDepthRange;
        cameraObject.AddComponent<WidgetCamera>();
        root.uiCamera = camera;
        root.UpdateScale();
        return root;
    }

    internal override void EngineEnable() => HelmWorld.Current.widgets.Add(this);

    internal override void EngineDisable() => HelmWorld.Current.widgets.Remove(this);

    internal void UpdateScale()
    {
        if (transform.parent is not null)
        {
            return;
        }

        var scale = pixelScale;
        var position = new Vector3(Screen.width / 2f, Screen.height / 2f, PlaneZ);
        if (transform.localPosition != position)
        {
            transform.localPosition = position;
        }

        if (transform.localScale.X != scale)
        {
            transform.localScale = new Vector3(scale, scale, scale);
        }

        if (uiCamera is not null)
        {
            uiCamera.orthographicSize = Screen.height / 2f;
        }
    }
}
