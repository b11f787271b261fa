namespace Helm;

/// <summary>
/// A view drawn by the backend from its object's position, looking along its forward (+Z) with its up (+Y).
/// Cameras draw in order of <see cref="depth"/>, lowest first; each draws the layers in its <see cref="cullingMask"/>.
/// A camera with a <see cref="targetTexture"/> draws into that texture instead of the screen, before the screen's cameras.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    internal static List<Camera> enabledCameras => HelmWorld.Current.cameras;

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

    /// <summary>The part of the screen the camera draws into, from 0 to 1 on each axis from the bottom-left; the whole screen by default.</summary>
    public Rect rect { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>The texture the camera draws into in place of the screen; null draws on the screen.</summary>
    public RenderTexture? targetTexture { get; set; }

    /// <summary>The camera's <see cref="rect"/> in pixels of its target: its texture, else the screen.</summary>
    public Rect pixelRect
    {
        get
        {
            var target = targetTexture;
            var (w, h) = target is { IsDestroyed: false } ? (target.width, target.height) : (Screen.width, Screen.height);
            return new Rect(rect.x * w, rect.y * h, rect.width * w, rect.height * h);
        }
    }

    public int pixelWidth => (int)MathF.Round(pixelRect.width);

    public int pixelHeight => (int)MathF.Round(pixelRect.height);

    /// <summary>Width over height of the camera's pixels.</summary>
    public float aspect => pixelHeight > 0 ? (float)pixelWidth / pixelHeight : 1f;

    /// <summary>
    /// Camera space to world space, for row vectors. Camera space is right-handed and looks along -Z (the
    /// object's forward is camera -Z), as the projection expects; the object's scale is left out.
    /// </summary>
    public Matrix4x4 cameraToWorldMatrix =>
        MatrixMath.Multiply(MatrixMath.Multiply(Matrix4x4.CreateScale(1f, 1f, -1f), Matrix4x4.CreateFromQuaternion(transform.rotation)), Matrix4x4.CreateTranslation(transform.position));

    public Matrix4x4 worldToCameraMatrix => Matrix4x4.Invert(cameraToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    /// <summary>
    /// Camera space to clip space, for row vectors: the near plane maps to depth -1 and the far plane to +1
    /// after the perspective division.
    /// </summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            var near = nearClipPlane;
            var far = farClipPlane;
            var depth = far - near;
            var matrix = default(Matrix4x4);
            if (orthographic)
            {
                matrix.M11 = 1f / (orthographicSize * aspect);
                matrix.M22 = 1f / orthographicSize;
                matrix.M33 = -2f / depth;
                matrix.M43 = -(far + near) / depth;
                matrix.M44 = 1f;
                return matrix;
            }

            var focal = 1f / MathF.Tan(fieldOfView * HelmMath.Deg2Rad * 0.5f);
            matrix.M11 = focal / aspect;
            matrix.M22 = focal;
            matrix.M33 = -(far + near) / depth;
            matrix.M34 = -1f;
            matrix.M43 = -2f * far * near / depth;
            return matrix;
        }
    }

    /// <summary>A screen point in pixels to a viewport point (0 to 1 across the camera's rect); z is kept.</summary>
    public Vector3 ScreenToViewportPoint(Vector3 position)
    {
        var pixels = pixelRect;
        return new Vector3((position.X - pixels.x) / pixels.width, (position.Y - pixels.y) / pixels.height, position.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 position)
    {
        var pixels = pixelRect;
        return new Vector3(pixels.x + (position.X * pixels.width), pixels.y + (position.Y * pixels.height), position.Z);
    }

    /// <summary>The ray from the near plane through a viewport point, away from the camera.</summary>
    public Ray ViewportPointToRay(Vector3 position)
    {
        var clipToWorld = Matrix4x4.Invert(MatrixMath.Multiply(worldToCameraMatrix, projectionMatrix), out var inverse) ? inverse : Matrix4x4.Identity;
        var x = (position.X * 2f) - 1f;
        var y = (position.Y * 2f) - 1f;
        var near = Project(new Vector3(x, y, -1f), clipToWorld);
        var far = Project(new Vector3(x, y, 1f), clipToWorld);
        return new Ray(near, far - near);
    }

    /// <summary>The ray from the near plane through a screen point in pixels; z is not read.</summary>
    public Ray ScreenPointToRay(Vector3 position) => ViewportPointToRay(ScreenToViewportPoint(position));

    /// <summary>
    /// A screen point in pixels to the world point <c>z</c> units in front of the camera along its forward; at z = 0
    /// a perspective camera gives its own position for every point, an orthographic one a point of its own plane.
    /// </summary>
    public Vector3 ScreenToWorldPoint(Vector3 position)
    {
        var viewport = ScreenToViewportPoint(position);
        var x = (viewport.X * 2f) - 1f;
        var y = (viewport.Y * 2f) - 1f;
        var halfHeight = orthographic ? orthographicSize : position.Z * MathF.Tan(fieldOfView * HelmMath.Deg2Rad * 0.5f);
        var inCamera = new Vector3(x * halfHeight * aspect, y * halfHeight, -position.Z);
        return MatrixMath.TransformPoint(inCamera, cameraToWorldMatrix);
    }

    /// <summary>A world point to the viewport: x and y from 0 to 1 across the camera's rect, z its distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var inCamera = MatrixMath.TransformPoint(position, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(inCamera, 1f), projectionMatrix);
        var w = clip.W == 0f ? 1f : clip.W;
        return new Vector3(((clip.X / w) + 1f) * 0.5f, ((clip.Y / w) + 1f) * 0.5f, -inCamera.Z);
    }

    /// <summary>A world point to the screen in pixels from the bottom-left; z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 position) => ViewportToScreenPoint(WorldToViewportPoint(position));

    /// <summary>A point carried by a matrix for row vectors, with the perspective division.</summary>
    public static Vector3 Project(Vector3 point, Matrix4x4 matrix)
    {
        var result = Vector4.Transform(new Vector4(point, 1f), matrix);
        var w = result.W == 0f ? 1f : result.W;
        return new Vector3(result.X / w, result.Y / w, result.Z / w);
    }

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

    /// <summary>The enabled cameras on active objects, in the order they were enabled (a new array each call).</summary>
    public static Camera[] allCameras => enabledCameras.ToArray();

    /// <summary>
    /// Draws the camera's view in this frame even when it is disabled: a camera kept disabled and rendered once
    /// shows a still picture in its <see cref="targetTexture"/> and costs nothing in later frames.
    /// </summary>
    public void Render()
    {
        var queued = HelmWorld.Current.camerasToRenderOnce;
        if (!IsDestroyed && !queued.Contains(this))
        {
            queued.Add(this);
        }
    }

    internal override void EngineEnable() => enabledCameras.Add(this);

    internal override void EngineDisable() => enabledCameras.Remove(this);
}
