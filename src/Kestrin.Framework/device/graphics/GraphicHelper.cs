using Framework.UI;
using Framework.VelmWin;
using Helm;

namespace Framework.Device;

/// <summary>
/// The frozen blurred screen: the current 3D view is drawn once into a half-size picture, blurred, and shown as a
/// full-screen backdrop on a screen of its own, darkened by a short fade, until <see cref="UnfreezeScreen"/>.
/// The picture is made once and reused by every later freeze.
/// </summary>
public static class GraphicHelper
{
    public const string BlurScreenName = "Blur";
    public const string BackgroundName = "RenderBackground";
    public const float FadeDuration = 0.2f;

    /// <summary>The fast blur of the frozen picture: down-sampling 3, 3 iterations, blur size 0.</summary>
    public static readonly ImageBlur Blur = new(downsample: 3, iterations: 3, blurSize: 0f);

    /// <summary>The colour the backdrop fades to.</summary>
    public static readonly Color Darkened = new(0.7f, 0.7f, 0.7f, 1f);

    private static Camera? _currentCam;
    private static Texture2D? _backgroundTexture;
    private static RenderTexture? _rt;
    private static VLWContainer? _blurContainer;
    private static TextureWidget? _texture;
    private static Tween? _blurTween;
    private static float _previousRenderFarClip;

    static GraphicHelper() => FrameworkReset.Register(static () =>
    {
        _currentCam = null;
        _backgroundTexture = null;
        _rt = null;
        _blurContainer = null;
        _texture = null;
        _blurTween = null;
        onNextFreezeScreen = null;
    });

    /// <summary>Called once after the next freeze, then cleared.</summary>
    public static Action? onNextFreezeScreen { get; set; }

    /// <summary>The frozen picture (made at the first freeze, half the screen's size then), or null before.</summary>
    public static Texture2D? BackgroundTexture => _backgroundTexture;

    /// <summary>
    /// Freezes the current camera's view behind a backdrop on <paramref name="layer"/>; gives the widget showing
    /// it, or null when no camera draws the scene. Frozen already: the same widget, nothing drawn again.
    /// </summary>
    public static TextureWidget? FreezeScreen(UIManager.UILayer layer)
    {
        if (IsScreenFreezed())
        {
            return _texture;
        }

        _backgroundTexture ??= new Texture2D(Math.Max(1, Screen.width / 2), Math.Max(1, Screen.height / 2)) { name = "FrozenScreen" };
        _rt ??= RenderTexture.GetTemporary(_backgroundTexture.width, _backgroundTexture.height, 16);
        _currentCam = FindCurrentCamera();
        if (_currentCam is null)
        {
            return null;
        }

        if (_texture is not null)
        {
            UIManager.Instance.CloseScreen(_blurContainer);
            _texture = null;
        }

        _currentCam.targetTexture = _rt;
        Present(_currentCam, layer);
        var callback = onNextFreezeScreen;
        onNextFreezeScreen = null;
        callback?.Invoke();
        return _texture;
    }

    public static void UnfreezeScreen()
    {
        if (_texture is not null)
        {
            UIManager.Instance.CloseScreen(_blurContainer);
            _blurContainer = null;
            _texture = null;
        }

        if (_blurTween is not null)
        {
            _blurTween.Kill();
            _blurTween = null;
        }

        if (_currentCam is { IsDestroyed: false } camera)
        {
            camera.farClipPlane = _previousRenderFarClip;
        }

        _currentCam = null;
    }

    public static bool IsScreenFreezed() => _currentCam is not null && _texture is not null;

    /// <summary>
    /// The camera drawing the scene: of the enabled cameras on active objects other than the widget kit's, the one
    /// of greatest depth (the first of equal depths); null when there is none.
    /// </summary>
    public static Camera? FindCurrentCamera()
    {
        Camera? found = null;
        foreach (var camera in Camera.allCameras)
        {
            if (camera.GetComponent<WidgetCamera>() is not null)
            {
                continue;
            }

            if (found is null || camera.depth > found.depth)
            {
                found = camera;
            }
        }

        return found;
    }

    /// <summary>
    /// Shows the picture the camera draws this frame (copied and blurred once drawn, before the widgets draw) on
    /// an empty screen, and gives the camera back to the screen and the render texture to the pool after the frame.
    /// </summary>
    private static void Present(Camera camera, UIManager.UILayer layer)
    {
        var rt = _rt!;
        var readback = rt.ReadPixelsInto(_backgroundTexture!, Blur);
        _blurContainer = UIManager.Instance.AddEmptyScreen(BlurScreenName, layer);
        var background = new SceneObject(BackgroundName);
        if (_blurContainer.UISceneObject is { } screen)
        {
            background.transform.SetParent(screen.transform, false);
        }

        _previousRenderFarClip = camera.farClipPlane;
        var size = VLWWindowManager.Instance?.LayoutSize ?? new System.Numerics.Vector2(Screen.width, Screen.height);
        var widget = background.AddComponent<TextureWidget>();
        widget.width = (int)size.X + 10;
        widget.height = (int)size.Y + 10;
        widget.mainTexture = _backgroundTexture;
        widget.color = Color.white;
        _texture = widget;
        _blurTween = Tweens.To(() => widget.color, c => widget.color = c, Darkened, FadeDuration).SetTarget(widget);
        _rt = null;
        SystemUpdater.CallDelayedFrames(1, () => EndCapture(camera, rt, readback));
    }

    /// <summary>Once the frame drew the picture: the camera draws on the screen again and the render texture goes back to the pool.</summary>
    private static void EndCapture(Camera camera, RenderTexture rt, PixelReadback readback)
    {
        if (!readback.done && camera is { IsDestroyed: false, isActiveAndEnabled: true })
        {
            SystemUpdater.CallDelayedFrames(1, () => EndCapture(camera, rt, readback));
            return;
        }

        if (!camera.IsDestroyed && ReferenceEquals(camera.targetTexture, rt))
        {
            camera.targetTexture = null;
        }

        RenderTexture.ReleaseTemporary(rt);
    }
}
