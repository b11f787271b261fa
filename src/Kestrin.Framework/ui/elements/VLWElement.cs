using System.Numerics;
using System.Reflection;
using Behaviors;
using System.Text;
using Helm;
using VelmScript;

namespace Framework.VelmWin;

/// <summary>Called with an element that was clicked.</summary>
public delegate void ClickDelegate(VLWElement element);

/// <summary>
/// The live view of one window-model record, bound to one scene object cloned from its kind's blueprint. It keeps
/// the layout values of its model, its visibility, opacity, enabled state and depth, its script, behaviours and
/// bound datum, and pushes them to the scene object and its widget-kit components in an explicit update pass:
/// nothing here runs each frame by itself. Lifecycle: created (scene object made, behaviours created) → attached
/// (parent and root window) → updated (first <see cref="DoUpdate"/>) → destroyed. Main thread only.
/// </summary>
public abstract partial class VLWElement : IPoolable, IScriptElement
{
    public const int OnInitIndex = 0;

    /// <summary>Pooled argument arrays for script calls.</summary>
    public static readonly MethodParametersPool ParametersPool = new();

    private static readonly Pool<HashSet<string>> AssetsPool = new(() => new HashSet<string>(StringComparer.Ordinal), 2)
    {
        onItemDispose = static set => set.Clear(),
    };

    // What a destroy reads from the start of an element (its links, flags, place and a container's children), of its
    // rare values, and of a component (its type and flags).
    private const int DestroyReadBytes = 264;
    private const int RareBytes = 128;
    private const int ComponentFlagBytes = 56;

    private static readonly List<Widget> widgetScratch = new();

    private bool _destroyTriggered;
    private string? _id;
    private bool _visible = true;
    private bool _enabled = true;
    private bool _userInteractionEnabled = true;
    private float _opacity = 1f;
    private bool _isAnimating;
    private bool _isDestroyed;
    private bool hasCalledOnInit;
    private SceneObject? uiSceneObject;
    private Widget? _widget;
    private WidgetPanel? _panel;
    private BoxCollider? _collider;
    private VLWContainer? _parent;
    // The depth each widget of the blueprint had, in the order they were found (most blueprints have one or two).
    private BlueprintDepths _blueprintOriginalDepth;
    private VLWContainer? _rootWindow;

    static VLWElement() => FrameworkReset.Register(ResetStatics);

    protected VLWElement()
        : this(null, null, null)
    {
    }

    protected VLWElement(SceneObject? sceneObject)
        : this(sceneObject, null, null)
    {
    }

    protected VLWElement(VLWElementModel? model)
        : this(null, model, null)
    {
    }

    protected VLWElement(VLWElement? element)
        : this(null, null, element)
    {
    }

    protected VLWElement(SceneObject? sceneObject, VLWElementModel? model)
        : this(sceneObject, model, null)
    {
    }

    protected VLWElement(SceneObject? sceneObject, VLWElement? element)
        : this(sceneObject, null, element)
    {
    }

    internal VLWElement(SceneObject? sceneObject, VLWElementModel? model, VLWElement? element)
    {
        if (model is not null)
        {
            TakeModel(model);
        }
        else if (element is not null)
        {
            TakeElement(element);
        }

        if (sceneObject is null)
        {
            CreateSceneObject();
        }
        else
        {
            UISceneObject = sceneObject;
        }

        _collider = uiSceneObject!.GetComponent<BoxCollider>();
        CopyBlueprintOriginalDepth();
        RecalculateDepth();
        ListenEventDispatcher();
        InitBehaviours();
    }

    /// <summary>The click sound of every element without its own.</summary>
    public static string DefaultSound { get; set; } = string.Empty;

    /// <summary>The global switch of <see cref="Update"/>.</summary>
    public static bool CanUpdate { get; set; } = true;

    public VLWElementModel? Model { get; private set; }

    /// <summary>The element this one was cloned from.</summary>
    public VLWElement? Element
    {
        get => rare?.source;
        private set => RareFor(value is not null)?.source = value;
    }

    public string ClickSound
    {
        get => rare?.clickSound ?? string.Empty;
        set => RareFor(!string.IsNullOrEmpty(value))?.clickSound = value;
    }

    /// <summary>Aspect correction set on the element by a window behaviour.</summary>
    public float LocalScaleAdapter { get; set; } = 1f;

    /// <summary>The highest blueprint widget depth plus 1, at least 1.</summary>
    public int BlueprintDepthOffset { get; private set; } = 1;

    public ClickDelegate? onClick { get => rare?.onClick; set => RareFor(value is not null)?.onClick = value; }

    public Action<VLWElement>? BeforeDestroy
    {
        get => rare?.beforeDestroy;
        set => RareFor(value is not null)?.beforeDestroy = value;
    }

    /// <summary>The behaviours the model asks for (the list is made when first asked for: most elements have none).</summary>
    public List<VLWBehaviorModel> VLWBehaviorsModels
    {
        get => Rare.behaviourModels ??= new();
        set => Rare.behaviourModels = value;
    }

    /// <summary>The element's behaviours (the list is made when first asked for: most elements have none).</summary>
    public List<VLWAbstractBehaviour> VLWBehaviors
    {
        get => Rare.behaviours ??= new();
        set => Rare.behaviours = value;
    }

    public AnchorBitfield Anchor { get; set; }

    public float X { get; set; }

    public float Y { get; set; }

    public float Width { get; set; } = 200f;

    public float Height { get; set; } = 50f;

    public float XScale { get; set; } = 1f;

    public float YScale { get; set; } = 1f;

    public float XRotation { get => rare?.xRotation ?? 0f; set => RareFor(value != 0f)?.xRotation = value; }

    public float YRotation { get => rare?.yRotation ?? 0f; set => RareFor(value != 0f)?.yRotation = value; }

    public float ZRotation { get => rare?.zRotation ?? 0f; set => RareFor(value != 0f)?.zRotation = value; }

    public float TouchTolerance
    {
        get => rare?.touchTolerance ?? 1f;
        set => RareFor(value != 1f)?.touchTolerance = value;
    }

    public float RightMargin { get => rare?.rightMargin ?? 0f; set => RareFor(value != 0f)?.rightMargin = value; }

    public float LeftMargin { get => rare?.leftMargin ?? 0f; set => RareFor(value != 0f)?.leftMargin = value; }

    public float TopMargin { get => rare?.topMargin ?? 0f; set => RareFor(value != 0f)?.topMargin = value; }

    public float BottomMargin { get => rare?.bottomMargin ?? 0f; set => RareFor(value != 0f)?.bottomMargin = value; }

    public int BorderXPadding { get => rare?.borderXPadding ?? 0; set => RareFor(value != 0)?.borderXPadding = value; }

    public int BorderYPadding { get => rare?.borderYPadding ?? 0; set => RareFor(value != 0)?.borderYPadding = value; }

    public VLWStretch StretchStyle { get; set; } = VLWStretch.Both;

    public object? DataContext
    {
        get => rare?.dataContext;
        internal set => RareFor(value is not null)?.dataContext = value;
    }

    public string? Color { get; set; }

    public string? Style { get; set; }

    public string? Tag { get => rare?.tag; set => RareFor(value is not null)?.tag = value; }

    public bool IgnoreDepth { get; set; }

    public int Depth { get; internal set; }

    /// <summary>Set by the first <see cref="DoUpdate"/>.</summary>
    public bool hasBeenUpdatedOnce { get; private set; }

    public bool IsPooled { get; set; }

    public bool HasCalledOnInit => hasCalledOnInit;

    public bool IsDestroyed => _isDestroyed;

    public string? Id
    {
        get => _id;
        set
        {
            _id = value;
            if (uiSceneObject is not null && value is not null)
            {
                uiSceneObject.name = value;
            }
        }
    }

    public bool Visible
    {
        get => _visible;
        set
        {
            _visible = value;
            uiSceneObject?.SetActive(value);
        }
    }

    /// <summary>Sets the enabled and interaction flags; colliders follow at the next <see cref="ManageEnabled"/>.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            _userInteractionEnabled = value;
        }
    }

    public virtual bool UserInteractionEnabled
    {
        get => _userInteractionEnabled;
        set
        {
            _enabled = value;
            _userInteractionEnabled = value;
            ManageEnabled();
        }
    }

    public float Opacity
    {
        get => _opacity;
        set
        {
            _opacity = value;
            if (_widget is not null)
            {
                _widget.alpha = value;
            }
        }
    }

    /// <summary>While set, interaction is off and updates leave the scene object's position alone.</summary>
    public bool IsAnimating
    {
        get => _isAnimating;
        set
        {
            _isAnimating = value;
            UserInteractionEnabled = !value;
        }
    }

    public string? StretchId
    {
        get => rare?.stretchId;
        set
        {
            RareFor(value is not null)?.stretchId = value;
            ApplyStretchComponent();
        }
    }

    public SceneObject? UISceneObject
    {
        get => uiSceneObject;
        internal set
        {
            uiSceneObject = value;
            _widget = value?.GetComponent<Widget>();
            if (value is not null && !string.IsNullOrEmpty(_id))
            {
                value.name = _id;
                ApplyStretchComponent();
            }

            _panel = value?.GetComponent<WidgetPanel>();
        }
    }

    /// <summary>The panel component on the scene object now.</summary>
    public WidgetPanel? UISceneObjectPanel => uiSceneObject?.GetComponent<WidgetPanel>();

    /// <summary>The panel the widget kit drew the element's widget into.</summary>
    public WidgetPanel? Panel => _widget!.panel;

    public Widget? Widget => _widget;

    public BoxCollider? Collider => _collider;

    /// <summary>The scene object of the scene object's parent transform.</summary>
    public SceneObject? SceneObjectParent
    {
        get => uiSceneObject?.transform.parent?.sceneObject;
        internal set
        {
            if (uiSceneObject is null)
            {
                return;
            }

            var transform = uiSceneObject.transform;
            transform.SetParent(value?.transform, false);
            transform.localPosition = new Vector3(localPosX, localPosY, 0f);
            transform.localScale = new Vector3(XScale, YScale, transform.localScale.Z);
        }
    }

    public virtual VLWContainer? Parent
    {
        get => _parent;
        internal set
        {
            if (ReferenceEquals(value, _parent))
            {
                return;
            }

            var hadParent = _parent is not null;
            if (hadParent)
            {
                // A child destroyed with its container keeps its object under the container's, which goes at the end of
                // the frame with everything under it; moved to the scene's roots, each would be laid out on its own.
                if (!_parent!.DestroyingChildren)
                {
                    SceneObjectParent = null;
                }

                RootWindow = null;
                if (rare is not null)
                {
                    rare.hierarchyPath = null;
                    rare.methodCallDescFormat = null;
                }
            }
            else
            {
                OnParentSet(value);
            }

            _parent = value;
            if (value is not null)
            {
                SceneObjectParent = value.uiSceneObject;
                RootWindow = value.RootWindow;
            }
        }
    }

    public virtual int ChildrenCount => 0;

    public VLWElement? this[int index] => FindChild(index);

    public VLWElement? this[string name] => FindChild(name, false);

    /// <summary>Runs the update pass unless updates are switched off or the element is destroyed.</summary>
    public void Update()
    {
        if (CanUpdate && !_isDestroyed)
        {
            DoUpdate();
        }
    }

    public virtual void DoUpdate()
    {
        hasBeenUpdatedOnce = true;
        ResetWidgetParams();
        UpdateBehaviours();
        RecalculateDepth();
        UpdateStretch();
        _widget?.Invalidate(true);
    }

    public virtual void UpdateTransform()
    {
        if (_isDestroyed)
        {
            return;
        }

        ResetWidgetParams();
        UpdateBehaviours();
    }

    public virtual void UpdateUIWidgets()
    {
    }

    /// <summary>Recomputes the layout at once and pushes colour, opacity and size to the widget and panel.</summary>
    public void ResetDimensions()
    {
        needLocalUpdate = true;
        UpdateLocalRenderingInfo();
        PushWidgetValues();
    }

    public string[] GetRequiredAssets()
    {
        var set = AssetsPool.Get()!;
        GetRequiredAssets(set);
        var ids = new string[set.Count];
        set.CopyTo(ids);
        AssetsPool.Dispose(set);
        return ids;
    }

    public virtual void GetRequiredAssets(HashSet<string> assets)
    {
    }

    public virtual void ResolveAsset()
    {
    }

    public virtual void ReleaseAsset()
    {
    }

    /// <summary>A new element of the same class copied from this one, with its own scene object.</summary>
    public virtual VLWElement Clone()
    {
        var constructor = GetType().GetConstructor(BindingFlags.Public | BindingFlags.Instance, [typeof(VLWElement)])
            ?? throw new InvalidOperationException(string.Format("Failed to find a valid constructor for {0}", GetType()));
        return (VLWElement)constructor.Invoke([this]);
    }

    public virtual void Destroy()
    {
        OnBeforeDestroy();
        DestroyFromSecondStep();
    }

    /// <summary>Destroys the element as part of its container's destroy.</summary>
    internal virtual void DestroyWithContainer() => Destroy();

    /// <summary>
    /// Asks for the memory the element's destroy will read, one link of the chain a stage, each read from what the
    /// stage before brought in (see <see cref="VLWContainer.Destroy"/>): the element itself (not read: a call on it
    /// would wait for it), then its scene object and rare values, then its widget and collider.
    /// </summary>
    internal static void FetchForDestroy(VLWElement element, int stage)
    {
        if (stage == 0)
        {
            CacheAhead.Fetch(element, DestroyReadBytes);
        }
        else
        {
            element.FetchLinksForDestroy(stage);
        }
    }

    /// <summary>The links of the chain from the element on, for the stages after the first.</summary>
    private protected virtual void FetchLinksForDestroy(int stage)
    {
        if (stage == 1)
        {
            CacheAhead.Fetch(uiSceneObject);
            CacheAhead.Fetch(rare, RareBytes);
        }
        else if (stage == 2)
        {
            CacheAhead.Fetch(_widget, ComponentFlagBytes);
            CacheAhead.Fetch(_collider, ComponentFlagBytes);
        }
    }

    public void Dispose()
    {
        if (!_isDestroyed)
        {
            Destroy();
        }

        GC.SuppressFinalize(this);
    }

    void IPoolable.Reset()
    {
        // A pooled element leaves its container's children too: listed there, it would be updated and destroyed with it.
        _parent?.ForgetChild(this);
        Parent = null;
        Visible = false;
        UpdateTransform();
    }

    public void Detach() => _parent?.RemoveChild(this);

    public bool IsChildOf(VLWContainer? presumedParent)
    {
        for (var e = this; e is not null; e = e._parent)
        {
            if (ReferenceEquals(e, presumedParent))
            {
                return true;
            }
        }

        return false;
    }

    public virtual VLWElement? FindChild(int index) => null;

    public virtual VLWElement? FindChild(string name, bool recursive) => null;

    public Transform? FindTransformChild(string name) => uiSceneObject?.transform.Find(name);

    public SceneObject? FindSceneObjectChild(string name) => FindTransformChild(name)?.sceneObject;

    /// <summary>Detaches every child object of the scene object and destroys it.</summary>
    public void RemoveChildrenSceneObject()
    {
        if (uiSceneObject is null)
        {
            return;
        }

        var transform = uiSceneObject.transform;
        for (var i = transform.childCount - 1; i >= 0; i--)
        {
            var child = transform.GetChild(i);
            child.SetParent(null, false);
            HelmObject.Destroy(child.sceneObject);
        }
    }

    public bool Has(string propertyName) => rare?.properties?.ContainsKey(propertyName) == true;

    public void Remove(string propertyName) => rare?.properties?.Remove(propertyName);

    public object? Get(string propertyName) => rare?.properties?.GetValueOrDefault(propertyName);

    public void Set(string propertyName, object? data) => (Rare.properties ??= new(StringComparer.Ordinal))[propertyName] = data;

    /// <summary>The property cast to <typeparamref name="T"/>; its default when missing or of another type.</summary>
    public T? GetCast<T>(string propertyName) => Get(propertyName) is T value ? value : default;

    /// <summary>The ids from the topmost ancestor down to this element joined by ".".</summary>
    public override string ToString() => _parent is null ? _id ?? "null" : _parent + "." + (_id ?? "null");

    public virtual void GetHierarchyPrint(StringBuilder sb, int hierarchyDepth)
    {
        ArgumentNullException.ThrowIfNull(sb);
        sb.Append('*').Append('-', hierarchyDepth).Append(_id).Append(" (").Append(GetType().Name).Append(')');
    }

    public void AnimateElement(VLWAnimation animation) => AnimateElement([animation], null);

    public void AnimateElement(VLWAnimation animation, VLWAnimation.VLWAnimationEnd? animationEndCallback) => AnimateElement([animation], animationEndCallback);

    public void AnimateElement(VLWAnimation[]? animationArray) => AnimateElement(animationArray, null);

    /// <summary>
    /// Plays the animations' tweens on the element's scene object; while they run the element is animating.
    /// The end callback runs once they end, or at once when nothing plays, so a close with animations closes.
    /// </summary>
    public void AnimateElement(VLWAnimation[]? animationArray, VLWAnimation.VLWAnimationEnd? animationEndCallback)
    {
        var sequence = Tweens.Sequence().SetTarget(uiSceneObject);
        if (animationArray is not null)
        {
            foreach (var animation in animationArray)
            {
                animation?.AddToSequence(this, sequence);
            }
        }

        if (sequence.duration <= 0f || _isDestroyed)
        {
            sequence.Kill();
            animationEndCallback?.Invoke(this);
            return;
        }

        IsAnimating = true;
        sequence.OnComplete(() =>
        {
            OnAnimationEnd();
            animationEndCallback?.Invoke(this);
        });
    }

    /// <summary>Ends an animation: interaction comes back.</summary>
    public void OnAnimationEnd() => IsAnimating = false;

    internal virtual void CreateSceneObject()
    {
        if (uiSceneObject is not null)
        {
            return;
        }

        var blueprint = BlueprintCacheManager.GetBlueprint(Style, GetType())
            ?? throw new InvalidOperationException("Failed to load blueprint " + Style);
        var clone = HelmObject.Instantiate(blueprint);
        UISceneObject = clone;
        clone.tag = "2DUI";
    }

    internal bool IsInteractionEnabled() =>
        UserInteractionEnabled && (_rootWindow?.UserInteractionEnabled ?? true) && (_parent?.UserInteractionEnabled ?? true);

    /// <summary>Turns the colliders of the scene object and its active descendants on exactly when interaction is enabled.</summary>
    protected virtual void ManageEnabled()
    {
        var enabled = IsInteractionEnabled();
        if (_collider is not null)
        {
            _collider.enabled = enabled;
        }

        if (uiSceneObject is not null)
        {
            // A container's update sets its whole subtree, and each element below sets its own part again right
            // after: set the same way with nothing changed between, that part is known set without a walk.
            BoxCollider.SetEnabledUnder(uiSceneObject, enabled);
        }
    }

    internal void AddBoxCollider()
    {
        if (_collider is not null)
        {
            return;
        }

        _collider = uiSceneObject!.GetComponent<BoxCollider>();
        if (_collider is null)
        {
            _collider = uiSceneObject.AddComponent<BoxCollider>();
            _collider.size = new Vector3(TouchTolerance * localWidth, TouchTolerance * localHeight, _collider.size.Z);
        }

        if (uiSceneObject.GetComponent<DragRelay>() is not null)
        {
            return;
        }

        for (var p = _parent; p is not null; p = p._parent)
        {
            if (p.uiSceneObject?.GetComponent<ScrollView>() is { } scrollView)
            {
                uiSceneObject.AddComponent<DragRelay>().scrollView = scrollView;
                return;
            }

            if (ReferenceEquals(p, _rootWindow))
            {
                return;
            }
        }
    }

    public void RemoveBoxCollider()
    {
        HelmObject.Destroy(_collider);
        _collider = null;
    }

    internal WidgetPanel AddPanel() => _panel ??= uiSceneObject!.AddComponent<WidgetPanel>();

    internal virtual void DestroyPanel()
    {
        if (uiSceneObject is not null && WidgetPanel.On(uiSceneObject) is { } panel)
        {
            _panel = null;
            HelmObject.DestroyImmediate(panel);
        }
    }

    public VLWElement? FindParentWithPanel()
    {
        if (_panel is not null)
        {
            return this;
        }

        for (var p = _parent; p is not null; p = p._parent)
        {
            if (p.uiSceneObject?.GetComponent<WidgetPanel>() is not null)
            {
                return p;
            }
        }

        return null;
    }

    protected virtual void OnParentSet(VLWContainer? parent)
    {
    }

    protected virtual void OnBeforeDestroy() => BeforeDestroy?.Invoke(this);

    /// <summary>Resets the widget parameters: visibility, layout, colours, rotation, scale, collider, position, interaction.</summary>
    protected void ResetWidgetParams()
    {
        if (uiSceneObject is null)
        {
            return;
        }

        if (uiSceneObject.activeSelf != _visible)
        {
            uiSceneObject.SetActive(_visible);
        }

        needLocalUpdate = true;
        UpdateLocalRenderingInfo();
        PushWidgetValues();
        var transform = uiSceneObject.transform;
        transform.localEulerAngles = new Vector3(XRotation, YRotation, ZRotation);
        ResizeBy(localScaleX, localScaleY);
        if (_collider is not null)
        {
            _collider.size = new Vector3(TouchTolerance * localWidth, TouchTolerance * localHeight, _collider.size.Z);
        }

        if (transform.parent is not null && !_isAnimating)
        {
            transform.localPosition = new Vector3(localPosX, localPosY, transform.localPosition.Z);
        }

        ManageEnabled();
    }

    /// <summary>The element's destroy sequence after its before-destroy callback.</summary>
    private protected void DestroyFromSecondStep()
    {
        if (VLWUtils.IsQuittingApplication)
        {
            return;
        }

        TweenHelper.KillTween(uiSceneObject);
        for (var i = 0; i < (rare?.behaviours?.Count ?? 0); i++)
        {
            rare!.behaviours![i].DestroyBehaviour();
        }

        OnDestroy();
        _parent?.RemoveChild(this);
        if (rare is not null)
        {
            rare.properties = null;
        }

        Model = null;
        Element = null;
        HelmObject.Destroy(uiSceneObject);
        _isDestroyed = true;
    }

    private static void ResetStatics()
    {
        DefaultSound = string.Empty;
        CanUpdate = true;
        _behaviourTypes.Clear();
        ParametersPool.Clear();
    }

    private void PushWidgetValues()
    {
        if (_widget is not null)
        {
            if (!string.IsNullOrEmpty(Color))
            {
                _widget.color = VLWUtils.ColorFromString(Color, _opacity);
            }

            _widget.alpha = _opacity;
            if (!_widget.isAnchoredHorizontally)
            {
                _widget.width = (int)localWidth;
            }

            if (!_widget.isAnchoredVertically)
            {
                _widget.height = (int)localHeight;
            }
        }

        if (_panel is not null)
        {
            _panel.alpha = _opacity;
            _panel.baseClipRegion = new Vector4(0f, 0f, localWidth, localHeight);
        }
    }

    private void TakeModel(VLWElementModel model)
    {
        _id = model.Id;
        X = model.X;
        Y = model.Y;
        Width = model.Width;
        Height = model.Height;
        XScale = model.XScale;
        YScale = model.YScale;
        XRotation = model.XRotation;
        YRotation = model.YRotation;
        ZRotation = model.ZRotation;
        BorderXPadding = model.BorderXPadding;
        BorderYPadding = model.BorderYPadding;
        Anchor = VLWUtils.ConvertAnchorBitField(model.Anchor);
        RightMargin = model.RightMargin;
        LeftMargin = model.LeftMargin;
        TopMargin = model.TopMargin;
        BottomMargin = model.BottomMargin;
        _opacity = model.Opacity;
        _visible = model.Visible;
        Enabled = model.Enabled;
        Style = model.Style;
        Color = model.Color;
        TouchTolerance = model.TouchTolerance;
        RareFor(model.StretchId is not null)?.stretchId = model.StretchId;
        if (model.HasBehaviors)
        {
            VLWBehaviorsModels.AddRange(model.VLWBehaviors!);
        }

        Script = model.CompiledScript;
        Model = model;
    }

    private void TakeElement(VLWElement element)
    {
        _id = element._id;
        X = element.X;
        Y = element.Y;
        Width = element.Width;
        Height = element.Height;
        XScale = element.XScale;
        YScale = element.YScale;
        XRotation = element.XRotation;
        YRotation = element.YRotation;
        ZRotation = element.ZRotation;
        BorderXPadding = element.BorderXPadding;
        BorderYPadding = element.BorderYPadding;
        Anchor = element.Anchor;
        RightMargin = element.RightMargin;
        LeftMargin = element.LeftMargin;
        TopMargin = element.TopMargin;
        BottomMargin = element.BottomMargin;
        _opacity = element._opacity;
        _visible = element._visible;
        _enabled = element._enabled;
        _userInteractionEnabled = element._userInteractionEnabled;
        Style = element.Style;
        Color = element.Color;
        TouchTolerance = element.TouchTolerance;
        RareFor(element.StretchId is not null)?.stretchId = element.StretchId;
        Tag = element.Tag;
        if (element.rare?.behaviourModels is { Count: > 0 } models)
        {
            VLWBehaviorsModels.AddRange(models);
        }
        Script = element.Script;
        Element = element;
    }
}
