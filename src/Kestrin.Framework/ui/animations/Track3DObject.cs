using System.Numerics;
using Framework.VelmWin;
using Helm;

namespace Framework.UI;

/// <summary>
/// Keeps a UI object over a 3D target: each frame the target's position (plus <see cref="offset"/>) is projected
/// through the camera and the object is moved there in the window manager's layout units, optionally smoothed.
/// The position is the object's local one, so its parent should be centred on the screen at layout scale.
/// </summary>
public sealed class Track3DObject : Behaviour
{
    /// <summary>Where the object waits while it has no target or the scene no main camera.</summary>
    public static readonly Vector3 ParkedPosition = new(0f, 100f, 0f);

    private Vector3 velocity;
    private Transform? tr;

    public Transform? Target { get; set; }

    public Vector3 offset { get; set; }

    /// <summary>The element <see cref="UpdateTest"/> shows or hides.</summary>
    public VLWElement? Container { get; set; }

    public Camera? CameraTarget { get; set; }

    /// <summary>Smoothing time in seconds; 0 places the object at once.</summary>
    public float damp { get; set; }

    /// <summary>The smoothing's state, kept between frames.</summary>
    public Vector3 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    /// <summary>Follow the scene's main camera, whichever it is this frame.</summary>
    public bool autoChangeCamera { get; set; }

    /// <summary>The limits of <see cref="UpdateTest"/>, as fractions of the layout size.</summary>
    public Vector2 screenLimit { get; set; } = Vector2.One;

    public bool onlyDisplayWhenOutOfScreen { get; set; }

    /// <summary>Places the object at once without smoothing; needs <see cref="Target"/> and <see cref="CameraTarget"/>.</summary>
    public void HardUpdate()
    {
        var v = Centred(CameraTarget!);
        if (tr is not null)
        {
            var layout = LayoutSize();
            tr.localPosition = new Vector3(layout.X * v.X, layout.Y * v.Y, 0f);
        }
    }

    /// <summary>Places the object within the screen limits and, when asked, shows the container only while the target is off to the side.</summary>
    public void UpdateTest()
    {
        if (!Prepare(out var camera))
        {
            return;
        }

        var v = Centred(camera);
        var layout = LayoutSize();
        if (onlyDisplayWhenOutOfScreen && Container is not null)
        {
            Container.Visible = MathF.Abs(v.X) >= screenLimit.X;
        }

        if (damp != 0f)
        {
            Smooth(v, layout);
        }

        tr!.localPosition = new Vector3(
            Math.Clamp(layout.X * v.X, -layout.X * screenLimit.X, layout.X * screenLimit.X),
            Math.Clamp(layout.Y * v.Y, -layout.Y * screenLimit.Y, layout.Y * screenLimit.Y),
            0f);
    }

    protected override void Awake() => tr = transform;

    protected override void Update()
    {
        if (!Prepare(out var camera))
        {
            return;
        }

        var v = Centred(camera);
        var layout = LayoutSize();
        if (damp != 0f)
        {
            Smooth(v, layout);
        }
        else
        {
            tr!.localPosition = new Vector3(layout.X * v.X, layout.Y * v.Y, 0f);
        }
    }

    private static Vector2 LayoutSize() => VLWWindowManager.Instance?.LayoutSize ?? new Vector2(Screen.width, Screen.height);

    /// <summary>Picks the camera; false, with the object parked, without a target or a main camera.</summary>
    private bool Prepare(out Camera camera)
    {
        camera = null!;
        var main = Camera.main;
        if (Target is null || main is null)
        {
            tr!.localPosition = ParkedPosition;
            return false;
        }

        if (autoChangeCamera)
        {
            CameraTarget = main;
        }

        camera = CameraTarget ?? main;
        return true;
    }

    /// <summary>The target's viewport point relative to the screen centre, -0.5 to 0.5 across the screen.</summary>
    private Vector3 Centred(Camera camera) => camera.WorldToViewportPoint(Target!.position + offset) - new Vector3(0.5f, 0.5f, 0f);

    private void Smooth(Vector3 v, Vector2 layout)
    {
        var goal = new Vector3(layout.X * Math.Clamp(v.X, -0.45f, 0.45f), layout.Y * v.Y, 0f);
        tr!.localPosition = HelmMath.SmoothDamp(tr.localPosition, goal, ref velocity, damp, Time.deltaTime);
    }
}
