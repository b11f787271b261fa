using System.Numerics;
using Framework.AssetManagement;
using Helm;

namespace Framework.VelmWin;

/// <summary>
/// Shows a 3D object in a window: a clone of a blueprint is placed under a render root of its own, filmed by the
/// root's camera into a temporary render texture, and the texture is shown by the texture widget of the element's
/// object. Each view holds a slot; slot n puts its root 20 units above slot n - 1, and the camera sees only 10 units
/// ahead, so views never film each other's objects. A static view renders once and then costs nothing per frame.
/// </summary>
public class VLWBlueprint : VLWContainer
{
    /// <summary>The layer of the filmed objects; the toolkit names it when the window manager starts.</summary>
    public const string RenderLayer = "Rendering3D";

    /// <summary>The layer number the toolkit gives <see cref="RenderLayer"/> when the project has not named it.</summary>
    public const int RenderLayerIndex = 10;

    public const string RendersRootName = "UI VLWBlueprint Root";
    public const string NotFoundRootName = "Blueprint not found";
    public const float SlotHeight = 20f;

    private static readonly List<VLWBlueprint?> renders = new();
    private static SceneObject? blueprintRenders;

    private readonly TextureWidget? _textureComponent;
    private readonly bool _initialized;
    private Texture? _texture;
    private RenderTexture? _rt;
    private SceneObject? _root;
    private Camera? cam;
    private SceneObject? _displayObject;
    private string _blueprint = string.Empty;
    private float _fov;
    private VLWCameraMode _cameraMode;
    private float _scale;
    private Vector3 _position;
    private Vector3 _rotation;
    private bool _isStatic = true;
    private Color _backgroundColor = new(0f, 0f, 0f, 0f);
    private bool _isRendering;

    static VLWBlueprint() => FrameworkReset.Register(static () =>
    {
        renders.Clear();
        blueprintRenders = null;
    });

    public VLWBlueprint()
        : this(null, null, null)
    {
    }

    public VLWBlueprint(VLWElement element)
        : this(null, null, element)
    {
    }

    internal VLWBlueprint(SceneObject? sceneObject, VLWElementModel? model, VLWElement? element)
        : base(sceneObject, model, element)
    {
        if (model is not null)
        {
            InitializeFromModel(model as VLWBlueprintModel);
        }
        else if (element is not null)
        {
            InitializeFromElement(element);
        }

        UISceneObject!.AddComponent<VLWBlueprintComponent>().Initialize(this);
        _textureComponent = UISceneObject.GetComponent<TextureWidget>();
        InsertInList();
        StartRendering(null, RenderLayer);
        _initialized = true;
    }

    /// <summary>The views by slot; an empty slot holds null. The list never shrinks, so a live view's slot stays.</summary>
    public static IReadOnlyList<VLWBlueprint?> Renders => renders;

    public Texture? Texture
    {
        set
        {
            _texture = value;
            ResetTexture();
        }
    }

    public string Blueprint
    {
        get => _blueprint;
        set
        {
            _blueprint = value ?? string.Empty;
            StartRendering(null, RenderLayer);
        }
    }

    public Vector3 SceneObjectPosition
    {
        get => _position;
        set
        {
            _position = value;
            if (ShownChild() is { } child)
            {
                child.localPosition = value;
            }
        }
    }

    public Vector3 SceneObjectRotation
    {
        get => _rotation;
        set
        {
            _rotation = value;
            if (ShownChild() is { } child)
            {
                child.localEulerAngles = value;
            }
        }
    }

    public float Scale
    {
        get => _scale;
        set
        {
            _scale = value;
            if (ShownChild() is { } child)
            {
                child.localScale = Vector3.One * value;
            }
        }
    }

    public VLWCameraMode CameraMode
    {
        get => _cameraMode;
        set
        {
            _cameraMode = value;
            if (RootCamera() is { } camera)
            {
                camera.orthographic = value == VLWCameraMode.Ortographic;
            }
        }
    }

    /// <summary>Field of view in degrees, and the orthographic size of an orthographic camera.</summary>
    public float FOV
    {
        get => _fov;
        set
        {
            _fov = value;
            if (RootCamera() is { } camera)
            {
                if (camera.orthographic)
                {
                    camera.orthographicSize = value;
                }
                else
                {
                    camera.fieldOfView = value;
                }
            }
        }
    }

    public Color BackgroundColor
    {
        get => _backgroundColor;
        set
        {
            _backgroundColor = value;
            if (RootCamera() is { } camera)
            {
                camera.backgroundColor = value;
            }
        }
    }

    public SceneObject? RootObject => _root;

    /// <summary>Render once and keep the camera disabled; writing false enables the camera (no render is forced).</summary>
    public bool IsStatic
    {
        get => _isStatic;
        set
        {
            _isStatic = value;
            if (RootCamera() is { } camera)
            {
                camera.enabled = !value;
            }
        }
    }

    /// <summary>Keep the render root and texture while the element is hidden, and rebuild nothing when it shows again.</summary>
    public bool KeepObject { get; set; }

    public void InitializeFromModel(VLWBlueprintModel? model)
    {
        if (model is null)
        {
            return;
        }

        _blueprint = model.Blueprint ?? string.Empty;
        _position = new Vector3(model.OffsetX, model.OffsetY, model.OffsetZ);
        _rotation = new Vector3(model.RotationX, model.RotationY, model.RotationZ);
        _scale = model.Scale;
        _cameraMode = model.CameraMode;
        _fov = MathF.Max(model.FOV, 0.01f);
        _isStatic = model.Static;
        _backgroundColor = new Color(0f, 0f, 0f, 0f);
    }

    public void InitializeFromElement(VLWElement element)
    {
        if (element is not VLWBlueprint source)
        {
            throw new ArgumentException("Invalid argument, element is not a VLWSceneObject", nameof(element));
        }

        _blueprint = source._blueprint;
        _position = source._position;
        _rotation = source._rotation;
        _scale = source._scale;
        _cameraMode = source._cameraMode;
        _fov = MathF.Max(source._fov, 0.01f);
        _isStatic = source._isStatic;
        _backgroundColor = new Color(0f, 0f, 0f, 0f);
    }

    /// <summary>The shown clone while rendering, else null.</summary>
    public SceneObject? GetDisplayedObject() => _isRendering ? _displayObject : null;

    /// <summary>Despite its name it sets nothing: it answers the filmed object as <see cref="GetDisplayedObject"/> does, for the scripts that call it.</summary>
    public SceneObject? SetDisplayedObject() => GetDisplayedObject();

    /// <summary>
    /// Rebuilds the render: the previous root and texture are given up, then the blueprint (the named one when
    /// <paramref name="blueprintToRender"/> is null) is cloned under a new root and filmed. False, with an empty
    /// root named "Blueprint not found", when there is nothing to show.
    /// </summary>
    public bool StartRendering(Blueprint? blueprintToRender, string? cullingMask) => Render(blueprintToRender, null, cullingMask);

    /// <summary>Rebuilds the render as <see cref="StartRendering"/> does, showing a copy of a live object in place of the named blueprint.</summary>
    public void SetSceneObject(SceneObject? objectToRender, string? cullingMask) => Render(null, objectToRender, cullingMask);

    private bool Render(Blueprint? blueprintToRender, SceneObject? objectToRender, string? cullingMask)
    {
        if (blueprintRenders is null || blueprintRenders.IsDestroyed)
        {
            blueprintRenders = new SceneObject(RendersRootName);
            blueprintRenders.transform.localPosition = Vector3.Zero;
        }

        if (_rt is not null && _texture is not null)
        {
            _texture = null;
            RenderTexture.ReleaseTemporary(_rt);
        }

        _texture = null;
        _isRendering = false;
        if (_root is not null)
        {
            HelmObject.Destroy(_root);
            _root = null;
        }

        if (HelmObject.IsNull(objectToRender))
        {
            objectToRender = null;
        }

        var blueprint = blueprintToRender;
        if (blueprint is null && objectToRender is null && _blueprint.Length > 0)
        {
            blueprint = AssetManager.Instance?.GetAsset<Blueprint>(_blueprint);
        }

        if (blueprint is null && objectToRender is null)
        {
            _root = new SceneObject(NotFoundRootName);
            return false;
        }

        var size = GetScreenRect();
        _rt = RenderTexture.GetTemporary(Math.Max(1, (int)MathF.Round(size.width)), Math.Max(1, (int)MathF.Round(size.height)), 24);
        _root = new SceneObject("Render: " + _blueprint);
        cam = _root.AddComponent<Camera>();
        _root.transform.localScale = Vector3.One;
        _root.AddComponent<VLWBlueprintCamera>();
        cam.targetTexture = _rt;
        cam.nearClipPlane = 0.2f;
        cam.farClipPlane = 10f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = _backgroundColor;
        cam.orthographic = _cameraMode == VLWCameraMode.Ortographic;
        cam.fieldOfView = _fov;
        cam.orthographicSize = _fov;
        _root.transform.SetParent(blueprintRenders.transform, false);
        _root.transform.eulerAngles = Vector3.Zero;
        _root.transform.localPosition = new Vector3(0f, SlotHeight * renders.IndexOf(this), 0f);

        _displayObject = objectToRender is not null ? HelmObject.Instantiate(objectToRender, _root.transform) : HelmObject.Instantiate(blueprint!, _root.transform);
        var shown = _displayObject.transform;
        shown.localPosition = _position;
        shown.localEulerAngles = _rotation;
        shown.localScale *= _scale;
        var ownCameras = _displayObject.GetComponentsInChildren<Camera>(true);
        for (var i = ownCameras.Length - 1; i >= 0; i--)
        {
            HelmObject.Destroy(ownCameras[i].sceneObject);
        }

        _texture = _rt;
        ResetTexture();
        if (!string.IsNullOrEmpty(cullingMask))
        {
            cam.cullingMask = LayerMask.GetMask(cullingMask);
            Apply();
        }

        if (_isStatic)
        {
            cam.enabled = false;
            cam.Render();
        }

        _isRendering = true;
        return true;
    }

    /// <summary>Puts the object of every renderer under the shown clone on the layer "Rendering3D".</summary>
    public void Apply()
    {
        var layer = LayerMask.NameToLayer(RenderLayer);
        if (_displayObject is null || layer < 0)
        {
            return;
        }

        foreach (var renderer in _displayObject.GetComponentsInChildren<Renderer>(true))
        {
            renderer.sceneObject.layer = layer;
        }
    }

    public void ResetTexture()
    {
        if (_texture is null)
        {
            return;
        }

        if (_textureComponent is not null)
        {
            _textureComponent.mainTexture = _texture;
            _textureComponent.uvRect = new Rect(0f, 0f, 1f, 1f);
        }

        ResetDimensions();
    }

    /// <summary>Takes the first empty slot, or a new one at the end.</summary>
    public void InsertInList()
    {
        var free = renders.IndexOf(null);
        if (free >= 0)
        {
            renders[free] = this;
        }
        else
        {
            renders.Add(this);
        }
    }

    public void RemoveFromList()
    {
        var slot = renders.IndexOf(this);
        if (slot >= 0)
        {
            renders[slot] = null;
        }
    }

    /// <summary>The element's object was enabled (true) or disabled or destroyed (false).</summary>
    public void SetActive(bool state)
    {
        if (!_initialized)
        {
            return;
        }

        if (state)
        {
            if (!KeepObject)
            {
                StartRendering(null, RenderLayer);
            }

            return;
        }

        if (!_isRendering)
        {
            return;
        }

        if (_root is not null && !_root.IsDestroyed && KeepObject)
        {
            _isRendering = false;
            _texture = null;
            return;
        }

        if (_root is not null)
        {
            HelmObject.DestroyImmediate(_root);
        }

        _isRendering = false;
        _texture = null;
        if (!KeepObject)
        {
            RenderTexture.ReleaseTemporary(_rt);
        }
    }

    public override void Destroy()
    {
        if (_root is not null)
        {
            HelmObject.DestroyImmediate(_root);
        }

        if (_texture is RenderTexture texture)
        {
            texture.Release();
        }

        _texture = null;
        if (KeepObject)
        {
            RenderTexture.ReleaseTemporary(_rt);
        }

        RemoveFromList();
        base.Destroy();
    }

    protected override void OnParentSet(VLWContainer? parent)
    {
    }

    private Transform? ShownChild() => _root is { transform.childCount: > 0 } root ? root.transform.GetChild(0) : null;

    private Camera? RootCamera() => _root?.GetComponent<Camera>();
}

/// <summary>Tells a 3D blueprint view when its element's object is enabled, disabled or destroyed.</summary>
public sealed class VLWBlueprintComponent : Behaviour
{
    private VLWBlueprint? _blueprint;

    public void Initialize(VLWBlueprint blueprint) => _blueprint = blueprint;

    protected override void OnEnable() => _blueprint?.SetActive(true);

    protected override void OnDisable() => _blueprint?.SetActive(false);

    protected override void OnDestroy() => _blueprint?.SetActive(false);
}
