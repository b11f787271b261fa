using Framework.AssetManagement;
using Helm;

namespace Framework.VelmWin;

/// <summary>
/// The image element: a texture shown through the widget kit's texture widget, from a packaged asset
/// (<see cref="Uri"/>), a remote URL (downloaded and cached), raw image bytes, or
/// handed over directly. It keeps its size in step with the texture and shows a transparent placeholder while a
/// download runs or after one failed. It holds one asset reference for the packaged id it shows and gives it
/// back once, when the id changes and when its assets are released.
/// </summary>
public class VLWImage : VLWContainer
{
    public const string ExternalUriProperty = "externalUri";

    /// <summary>The cache delay handed to the storage download; the asset layer does not use it.</summary>
    public const int StorageCacheDelay = 7;

    private static Texture2D? fullyTransparentSmallTexture;

    private readonly TextureWidget? _textureComponent;
    // Made at the first download, and kept so later ones allocate no delegate.
    private Action<Texture2D?, string>? downloaded;
    private string? _currentUri;
    private string? _externalUri;
    private string? _heldUri;
    private string? _batchUri;
    private Texture2D? _texture;

    static VLWImage() => FrameworkReset.Register(static () =>
    {
        useTransparentTextureOnDownloadFail = true;
        fullyTransparentSmallTexture = null;
    });

    public VLWImage()
        : this(null, null, null)
    {
    }

    public VLWImage(VLWElement element)
        : this(null, null, element)
    {
    }

    internal VLWImage(SceneObject? sceneObject, VLWElementModel? model, VLWElement? element)
        : base(sceneObject, model, element)
    {
        if (model is not null)
        {
            InitializeFromModel(model as VLWImageModel);
        }
        else if (element is not null)
        {
            InitializeFromElement(element);
        }

        _textureComponent = UISceneObject!.GetComponent<TextureWidget>();
    }

    /// <summary>Show the placeholder when a remote load leaves the image without a texture.</summary>
    public static bool useTransparentTextureOnDownloadFail { get; set; } = true;

    public string? Uri
    {
        get => _currentUri;
        set => ChangeTexture(value);
    }

    public Texture2D? Texture
    {
        get => _texture;
        set
        {
            _texture = value;
            ResetTexture();
        }
    }

    public float UVRectX { get; set; }

    public float UVRectY { get; set; }

    public float UVRectWidth { get; set; } = 1f;

    public float UVRectHeight { get; set; } = 1f;

    public bool PixelPefect { get; set; }

    /// <summary>Switches to a packaged texture, unless the image is waiting for a remote one.</summary>
    public void ChangeTexture(string? uri)
    {
        _currentUri = uri;
        if (string.IsNullOrEmpty(uri) || (Get(ExternalUriProperty) is string { Length: > 0 } external && external != uri))
        {
            return;
        }

        Hold(uri);
        ResetTexture();
    }

    /// <summary>The shader of the kit texture widget; none changes nothing.</summary>
    public void ChangeShader(Shader? shader)
    {
        if (shader is not null && _textureComponent is not null)
        {
            _textureComponent.shader = shader;
        }
    }

    /// <summary>True when the texture came from the local cache at once; false when a download started or nothing could start.</summary>
    public bool LoadFromExternalSource(string? externalUrl)
    {
        StartRemote(externalUrl);
        if (_texture is null)
        {
            _texture = GetFallbackTexture();
            ResetTexture();
        }

        return AssetManager.Instance?.DownloadExternalUrl(externalUrl, downloaded ??= ChangeTexture) ?? false;
    }

    /// <summary>Shows the picture kept in the online file storage under <paramref name="path"/>, from the cache when it is there; no placeholder meanwhile.</summary>
    public void LoadFromStorage(string? path)
    {
        StartRemote(path);
        AssetManager.Instance?.DownloadFromStorage(path, StorageCacheDelay, downloaded ??= ChangeTexture);
    }

    /// <summary>Decodes PNG or JPEG bytes into a new texture and shows it.</summary>
    public void LoadFromBytes(byte[]? bytes)
    {
        var texture = new Texture2D(2, 2);
        texture.LoadImage(bytes);
        _texture = texture;
        ResetTexture();
    }

    public override void GetRequiredAssets(HashSet<string> assets)
    {
        base.GetRequiredAssets(assets);
        if (!string.IsNullOrEmpty(_currentUri) && _heldUri != _currentUri)
        {
            assets.Add(_currentUri);
            _batchUri = _currentUri;
        }
    }

    public override void ResolveAsset()
    {
        base.ResolveAsset();
        if (!string.IsNullOrEmpty(_currentUri))
        {
            Hold(_currentUri);
            ResetTexture();
        }

        _batchUri = null;
    }

    public override void ReleaseAsset()
    {
        base.ReleaseAsset();
        ReleaseHeld();
    }

    public override void DoUpdate()
    {
        base.DoUpdate();
        UpdateUIWidgets();
    }

    public override void UpdateUIWidgets()
    {
        base.UpdateUIWidgets();
        ResetTexture();
    }

    private static Texture2D GetFallbackTexture()
    {
        if (fullyTransparentSmallTexture is null)
        {
            var texture = new Texture2D(1, 1) { name = "transparentFallBack" };
            texture.pixels.AsSpan().Clear();
            texture.Apply();
            fullyTransparentSmallTexture = texture;
        }

        return fullyTransparentSmallTexture;
    }

    private void InitializeFromModel(VLWImageModel? model)
    {
        if (model is null)
        {
            return;
        }

        ChangeTexture(model.Uri);
        PixelPefect = model.PixelPefect;
        UVRectX = model.UVRectX;
        UVRectY = model.UVRectY;
        UVRectWidth = model.UVRectWidth;
        UVRectHeight = model.UVRectHeight;
    }

    private void InitializeFromElement(VLWElement element)
    {
        if (element is not VLWImage source)
        {
            throw new ArgumentException("Invalid argument, element is not a VLWImage", nameof(element));
        }

        ChangeTexture(source.Uri);
        PixelPefect = source.PixelPefect;
        UVRectX = source.UVRectX;
        UVRectY = source.UVRectY;
        UVRectWidth = source.UVRectWidth;
        UVRectHeight = source.UVRectHeight;
        ResolveAsset();
    }

    /// <summary>
    /// Shows the packaged id's texture, holding exactly one reference for it: the window batch's when the id was
    /// declared for one and it loaded, else one taken here; the reference of a previous id is given back.
    /// </summary>
    private void Hold(string uri)
    {
        var manager = AssetManager.Instance;
        if (manager is null)
        {
            return;
        }

        if (_heldUri == uri)
        {
            _texture = manager.TryGetAsset(uri) as Texture2D;
            return;
        }

        ReleaseHeld();
        if (_batchUri == uri && manager.IsLoaded(uri))
        {
            _texture = manager.TryGetAsset(uri) as Texture2D;
        }
        else
        {
            _texture = LoadCounted(manager, uri);
        }

        if (manager.IsLoaded(uri))
        {
            _heldUri = uri;
        }
    }

    private static Texture2D? LoadCounted(AssetManager manager, string uri)
    {
        try
        {
            return manager.GetAsset(uri) as Texture2D;
        }
        catch (Exception e)
        {
            Log.Exception(e, "An error occurred while loading {0}", uri);
            return null;
        }
    }

    private void ReleaseHeld()
    {
        if (_heldUri is not null)
        {
            AssetManager.Instance?.Release(_heldUri);
            _heldUri = null;
        }
    }

    private void StartRemote(string? source)
    {
        ChangeTexture(null);
        _externalUri = source;
        Set(ExternalUriProperty, source);
    }

    private void ChangeTexture(Texture2D? texture, string downloadedUrl)
    {
        var had = _texture is not null;
        if (downloadedUrl == _externalUri && Get(ExternalUriProperty) as string == downloadedUrl)
        {
            _texture = texture;
            ResetTexture();
        }

        if (_texture is null && !had && useTransparentTextureOnDownloadFail)
        {
            Log.Warning("ChangeTexture: using transparent placeholder because download failed (" + downloadedUrl + ")");
            _texture = GetFallbackTexture();
            ResetTexture();
        }
    }

    private void ResetTexture()
    {
        if (_texture is null)
        {
            return;
        }

        if (PixelPefect)
        {
            Width = _texture.width;
            Height = _texture.height;
        }
        else if (Width == 0f)
        {
            Width = Height * _texture.width / _texture.height;
        }
        else if (Height == 0f)
        {
            Height = Width * _texture.height / _texture.width;
        }

        if (_textureComponent is not null)
        {
            _textureComponent.mainTexture = _texture;
            _textureComponent.uvRect = new Rect(UVRectX, UVRectY, UVRectWidth, UVRectHeight);
        }

        ResetDimensions();
    }
}
