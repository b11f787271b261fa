namespace Helm;

/// <summary>
/// A view drawn by the backend from its object's position, looking along its forward (+Z) with its up (+Y).
/// Cameras draw in order of <see cref="depth"/>, lowest first; each draws the layers in its <see cref="cullingMask"/>.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    internal static readonly List<Camera> enabledCameras = new();

    public bool orthographic { get; set; }

    /// <summary>Vertical field of view in degrees, for perspective cameras.</summary>
    public float fieldOfView { get; set; } = 60f;

    /// <summary>Half the view's height in world units, for orthographic cameras.</summary>
    public float orthographicSize { get; set; } = 5f;

    public float nearClipPlane { get; set; } = 0.3f;

    public float farClipPlane { get; set; } = 1000f;

    public Color backgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.SolidColor;

    public float depth { get; set; }

    /// <summary>One bit per layer: bit <c>n</c> draws objects on layer <c>n</c>. All layers by default.</summary>
    public int cullingMask { get; set; } = -1;

    /// <summary>Width over height of the screen.</summary>
    public float aspect => Screen.height > 0 ? (float)Screen.width / Screen.height : 1f;

    /// <summary>The first enabled camera whose object is tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            foreach (var camera in enabledCameras)
            {
                if (camera.CompareTag(MainCameraTag))
                {
                    return camera;
                }
            }

            return null;
        }
    }

    public static int allCamerasCount => enabledCameras.Count;

    internal override void EngineEnable() => enabledCameras.Add(this);

    internal override void EngineDisable() => enabledCameras.Remove(this);
}
