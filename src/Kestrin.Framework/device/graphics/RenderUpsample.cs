using System.Numerics;
using Helm;

namespace Framework.Device;

/// <summary>
/// Put on a camera's object: the camera draws at <see cref="Downsample"/> times the screen's size into a render
/// texture, whose picture is then drawn over the whole screen, through the edge-preserving 2x upscale
/// ("Hidden/2xBR") with <see cref="UseUpscale"/>, else stretched and sampled with <see cref="FilterMode"/>. When
/// the screen's size changes the texture is made again at the new size, so the picture keeps its scale and the
/// upscale reads the size it really has.
/// </summary>
public sealed class RenderUpsample : Behaviour
{
    /// <summary>The render scale: the texture's size over the screen's.</summary>
    public float Downsample = 1f;
    public FilterMode FilterMode = FilterMode.Bilinear;
    public bool UseUpscale;

    private Camera? _cam;
    private Material? _upscaleMat;
    private RenderTexture? _rt;

    /// <summary>The upscale material, once started.</summary>
    public Material? upscaleMaterial => _upscaleMat;

    /// <summary>The texture the camera draws into, once started.</summary>
    public RenderTexture? renderTexture => _rt;

    /// <summary>
    /// <paramref name="downsample"/> times the screen's width and height, each rounded to the nearest whole number
    /// (halves to the even one) and at least 1.
    /// </summary>
    public static (int Width, int Height) RenderSize(float downsample, int screenWidth, int screenHeight) =>
        (Side(downsample * screenWidth), Side(downsample * screenHeight));

    private static int Side(float pixels) => pixels >= 1f ? (int)MathF.Round(pixels) : 1;

    protected override void Start()
    {
        _cam = GetComponent<Camera>();
        if (_cam is null)
        {
            Log.Error("RenderUpsample on '" + name + "' has no camera on its object and stays off.");
            enabled = false;
            return;
        }

        _upscaleMat = new Material(Shader.Find(Shader.UpscaleName)!);
        var (width, height) = RenderSize(Downsample, Screen.width, Screen.height);
        _rt = new RenderTexture(width, height, 24) { name = "RenderUpsample" };
    }

    protected override void OnPreRender()
    {
        if (_cam is null || _rt is null)
        {
            return;
        }

        var (width, height) = RenderSize(Downsample, Screen.width, Screen.height);
        if (_rt.width != width || _rt.height != height)
        {
            HelmObject.DestroyImmediate(_rt);
            _rt = new RenderTexture(width, height, 24) { name = "RenderUpsample" };
        }

        _cam.targetTexture = _rt;
    }

    protected override void OnRenderImage(RenderTexture source)
    {
        if (_cam is null || _upscaleMat is null)
        {
            return;
        }

        _rt = source;
        _cam.targetTexture = null;
        _rt.filterMode = FilterMode;
        var (width, height) = RenderSize(Downsample, Screen.width, Screen.height);
        _upscaleMat.SetVector(Shader.TextureSizeProperty, new Vector4(width, height, 0f, 0f));
        if (UseUpscale)
        {
            Graphics.Blit(source, _upscaleMat);
        }
        else
        {
            Graphics.Blit(source);
        }
    }

    protected override void OnDisable()
    {
        if (_cam is { IsDestroyed: false } && _rt is not null && ReferenceEquals(_cam.targetTexture, _rt))
        {
            _cam.targetTexture = null;
        }
    }

    protected override void OnDestroy()
    {
        HelmObject.DestroyImmediate(_rt);
        _rt = null;
    }
}
