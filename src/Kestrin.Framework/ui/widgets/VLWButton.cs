using Helm;

namespace Framework.VelmWin;

/// <summary>
/// The button element: a container bound to the widget kit's button component, with an inner label on the
/// blueprint's child "VelmWin_Label" when there is one; the button's colours and state follow the element's
/// colour and enabled flag.
/// </summary>
public class VLWButton : VLWContainer
{
    public const string LabelId = "VLWButton_Label";
    public const string LabelObjectName = "VelmWin_Label";
    private const int CodeTextSize = 40;

    private readonly VLWLabel? _label;
    private readonly WidgetButton? _buttonComponent;

    public VLWButton()
        : this(null, null, null)
    {
    }

    public VLWButton(VLWElement element)
        : this(null, null, element)
    {
    }

    internal VLWButton(SceneObject? sceneObject, VLWElementModel? model, VLWElement? element)
        : base(sceneObject, model, element)
    {
        _buttonComponent = UISceneObject!.GetComponent<WidgetButton>();
        if (FindSceneObjectChild(LabelObjectName) is { } labelObject)
        {
            _label = new VLWLabel(labelObject, null, (element as VLWButton)?._label)
            {
                Id = LabelId,
                TextSize = CodeTextSize,
                Anchor = AnchorBitfield.Top | AnchorBitfield.Bottom | AnchorBitfield.Left | AnchorBitfield.Right,
            };
            AddChild(_label);
        }

        if (model is not null)
        {
            if (model is VLWButtonModel buttonModel && _label is not null)
            {
                TakeModel(buttonModel, _label);
            }
        }
        else if (element is not null)
        {
            if (element is not VLWButton source)
            {
                throw new ArgumentException("Invalid argument, element is not a VLWButton", nameof(element));
            }

            if (_label is not null)
            {
                CopyLabel(source._label, _label);
            }

            ResolveAsset();
        }
    }

    public VLWLabel? Label => _label;

    public WidgetButton? ButtonComponent => _buttonComponent;

    public string? Text
    {
        get => _label?.Text ?? string.Empty;
        set => Forward(l => l.Text = value);
    }

    public int TextSize
    {
        get => _label?.TextSize ?? 0;
        set => Forward(l => l.TextSize = value);
    }

    public string? TextColor
    {
        get => _label?.TextColor ?? string.Empty;
        set => Forward(l => l.TextColor = value);
    }

    public string? FontPath
    {
        get => _label?.FontPath ?? string.Empty;
        set => Forward(l => l.FontPath = value);
    }

    public VLWTextAlignment TextAlignment
    {
        get => _label?.TextAlignment ?? 0;
        set => Forward(l => l.TextAlignment = value);
    }

    public VLWLabelOverflow Overflow
    {
        get => _label?.Overflow ?? 0;
        set => Forward(l => l.Overflow = value);
    }

    public string? TopGradientColor
    {
        get => _label?.TopGradientColor ?? string.Empty;
        set => Forward(l => l.TopGradientColor = value);
    }

    public string? BottomGradientColor
    {
        get => _label?.BottomGradientColor ?? string.Empty;
        set => Forward(l => l.BottomGradientColor = value);
    }

    public string? StrokeOrShadowColor
    {
        get => _label?.StrokeOrShadowColor ?? string.Empty;
        set => Forward(l => l.StrokeOrShadowColor = value);
    }

    public VLWLabelEffect Effect
    {
        get => _label?.Effect ?? 0;
        set => Forward(l => l.Effect = value);
    }

    public float EffectX
    {
        get => _label?.EffectX ?? 0f;
        set => Forward(l => l.EffectX = value);
    }

    public float EffectY
    {
        get => _label?.EffectY ?? 0f;
        set => Forward(l => l.EffectY = value);
    }

    public int MaxLine
    {
        get => _label?.MaxLine ?? 0;
        set => Forward(l => l.MaxLine = value);
    }

    public int SpaceX
    {
        get => _label?.SpaceX ?? 0;
        set => Forward(l => l.SpaceX = value);
    }

    public int SpaceY
    {
        get => _label?.SpaceY ?? 0;
        set => Forward(l => l.SpaceY = value);
    }

    public void SetText(string? text, bool isLocalized) => _label?.SetText(text, isLocalized);

    public void AssignText(string? text) => _label?.AssignText(text);

    public override void ResizeBy(float ratioX, float ratioY)
    {
        base.ResizeBy(ratioX, ratioY);
        if (_label is not null && Model is VLWButtonModel model)
        {
            _label.TextSize = (int)(model.TextSize * ratioY);
        }
    }

    public override void DoUpdate()
    {
        if (_label is not null)
        {
            _label.Enabled = Enabled;
        }

        UpdateUIWidgets();
        base.DoUpdate();
    }

    public override void UpdateUIWidgets()
    {
        base.UpdateUIWidgets();
        if (_label is not null)
        {
            _label.Text = _label.Text;
            _label.TextColor = _label.TextColor;
            _label.UpdateUIWidgets();
            if (_label.UISceneObject?.GetComponent<Helm.Label>() is { } text)
            {
                _label.UpdateEffects(text);
            }
        }

        if (_buttonComponent is null)
        {
            return;
        }

        if (!string.IsNullOrEmpty(Color))
        {
            var color = VLWUtils.ColorFromString(Color, Opacity);
            _buttonComponent.defaultColor = color;
            _buttonComponent.pressedColor = color;
            _buttonComponent.hover = color;
            _buttonComponent.disabledColor = color;
        }

        _buttonComponent.isEnabled = Enabled;
        if (Widget is { } widget)
        {
            widget.color = Enabled ? _buttonComponent.defaultColor : _buttonComponent.disabledColor;
        }
    }

    public override void GetRequiredAssets(HashSet<string> assets)
    {
        base.GetRequiredAssets(assets);
        if (!string.IsNullOrEmpty(_label?.FontPath))
        {
            assets.Add(_label.FontPath);
        }
    }

    public override void ResolveAsset()
    {
        base.ResolveAsset();
        _label?.ResolveAsset();
    }

    private static void TakeModel(VLWButtonModel model, VLWLabel label)
    {
        label.Text = model.Text;
        label.TextSize = model.TextSize;
        label.TextColor = model.TextColor;
        label.FontPath = model.FontPath;
        label.TextAlignment = model.TextAlignment;
        label.Overflow = model.Overflow;
        label.TopGradientColor = model.TopGradientColor;
        label.BottomGradientColor = model.BottomGradientColor;
        label.StrokeOrShadowColor = model.StrokeOrShadowColor;
        label.Effect = model.Effect;
        label.EffectX = model.EffectX;
        label.EffectY = model.EffectY;
        label.MaxLine = model.MaxLine;
        label.SpaceX = model.SpaceX;
        label.SpaceY = model.SpaceY;
    }

    private static void CopyLabel(VLWLabel? source, VLWLabel label)
    {
        label.Text = source?.Text ?? string.Empty;
        label.TextSize = source?.TextSize ?? 0;
        label.TextColor = source?.TextColor ?? string.Empty;
        label.FontPath = source?.FontPath ?? string.Empty;
        label.TextAlignment = source?.TextAlignment ?? 0;
        label.Overflow = source?.Overflow ?? 0;
        label.TopGradientColor = source?.TopGradientColor ?? string.Empty;
        label.BottomGradientColor = source?.BottomGradientColor ?? string.Empty;
        label.StrokeOrShadowColor = source?.StrokeOrShadowColor ?? string.Empty;
        label.Effect = source?.Effect ?? 0;
        label.EffectX = source?.EffectX ?? 0f;
        label.EffectY = source?.EffectY ?? 0f;
        label.MaxLine = source?.MaxLine ?? 0;
        label.SpaceX = source?.SpaceX ?? 0;
        label.SpaceY = source?.SpaceY ?? 0;
    }

    private void Forward(Action<VLWLabel> set)
    {
        if (_label is not null)
        {
            set(_label);
        }
    }
}
