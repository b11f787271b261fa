using Framework.Localization;
using Helm;
using VelmWin.Events;

namespace Framework.VelmWin;

/// <summary>
/// The text-input element: a container bound to the widget kit's text input, with an inner label (the
/// blueprint's child "VLWEdit_Label") that shows the typed text or the placeholder. It recolours the text while
/// the input has focus and raises its three events to native listeners and to the element script.
/// </summary>
public class VLWEditText : VLWContainer
{
    public const string OnSelectedFunctionName = "OnEditTextSelected";
    public const string OnUnselectedFunctionName = "OnEditTextUnselected";
    public const string OnValidatedFunctionName = "OnEditTextValidated";
    public const string LabelId = "VLWEdit_Label";
    public const string ErrorId = "Error";
    private const string ErrorColor = "FF0000";

    private readonly TextInput? _input;
    private readonly VLWLabel _label;
    private string? _placeHolder;
    private string? _text;

    public VLWEditText()
        : this(null, null, null)
    {
    }

    public VLWEditText(VLWElement element)
        : this(null, null, element)
    {
    }

    internal VLWEditText(SceneObject? sceneObject, VLWElementModel? model, VLWElement? element)
        : base(sceneObject, model, element)
    {
        var labelObject = FindSceneObjectChild(LabelId)
            ?? throw new InvalidOperationException("The edit text " + Id + " has no label object " + LabelId + " in its blueprint");
        _label = new VLWLabel(labelObject, model as VLWEditTextModel, (element as VLWEditText)?._label)
        {
            Id = LabelId,
            LeftMargin = 0f,
            RightMargin = 0f,
            TopMargin = 0f,
            BottomMargin = 0f,
            Anchor = AnchorBitfield.Top | AnchorBitfield.Bottom | AnchorBitfield.Left | AnchorBitfield.Right,
            Script = null,
        };
        _label.ResetDimensions();
        _input = UISceneObject!.GetComponent<TextInput>();
        if (_input is not null)
        {
            _input.onChange.Add(OnTextChanged);
            _input.onSubmit.Add(OnSubmitDone);
            _input.characterLimit = MaxCharacters;
            _input.label = labelObject.GetComponent<Label>();
        }

        if (model is VLWEditTextModel editModel)
        {
            TakeModel(editModel);
        }
        else if (model is null && element is not null)
        {
            if (element is not VLWEditText source)
            {
                throw new ArgumentException("Invalid argument, element is not a VLWEditText", nameof(element));
            }

            CopyFrom(source);
        }

        AddChild(_label);
        if (_input is not null)
        {
            if (!string.IsNullOrEmpty(EditionColor))
            {
                _input.activeTextColor = VLWUtils.ColorFromString(EditionColor, 1f);
            }

            if (!string.IsNullOrEmpty(PlaceHolderColor))
            {
                _input.defaultTextColor = VLWUtils.ColorFromString(PlaceHolderColor, 1f);
            }

            if (!string.IsNullOrEmpty(TextColor) && _input.label is { } shown)
            {
                shown.color = VLWUtils.ColorFromString(TextColor, 1f);
            }
        }

        var select = UISceneObject.GetComponent<SelectDispatcher>() ?? UISceneObject.AddComponent<SelectDispatcher>();
        select.Select += (_, _) => OnSelect();
        select.Deselect += (_, _) => OnDeselect();
    }

    public event Action<VLWEditText>? OnSelected;

    public event Action<VLWEditText>? OnDeselected;

    public event Action<VLWEditText>? OnSubmit;

    public VLWLabel Label => _label;

    public TextInput? Input => _input;

    public string? TextColor { get; set; }

    public string? EditionColor { get; set; }

    public string? CaretColor { get; set; }

    public string? SelectionColor { get; set; }

    public VLWInputType InputType { get; set; }

    public VLWKeyboardType KeyboardType { get; set; }

    public VLWValidationType ValidationType { get; set; }

    public VLWReturnKeyBehaviour ReturnKeyBehaviour { get; set; }

    public string? PlaceHolderColor { get; set; }

    public int MaxLine { get; set; }

    public int MaxCharacters { get; set; }

    public string? Text
    {
        get => _text;
        set
        {
            _text = value;
            UpdateText();
        }
    }

    public string? PlaceHolder
    {
        get => _placeHolder;
        set
        {
            _placeHolder = value;
            if (_input is not null)
            {
                _input.defaultText = value ?? string.Empty;
            }

            UpdateText();
        }
    }

    public int TextSize
    {
        get => _label.TextSize;
        set => _label.TextSize = value;
    }

    public VLWTextAlignment TextAlignment
    {
        get => _label.TextAlignment;
        set => _label.TextAlignment = value;
    }

    public string? FontPath
    {
        get => _label.FontPath;
        set => _label.FontPath = value;
    }

    public string? TopGradientColor
    {
        get => _label.TopGradientColor;
        set => _label.TopGradientColor = value;
    }

    public string? BottomGradientColor
    {
        get => _label.BottomGradientColor;
        set => _label.BottomGradientColor = value;
    }

    public string? StrokeOrShadowColor
    {
        get => _label.StrokeOrShadowColor;
        set => _label.StrokeOrShadowColor = value;
    }

    public VLWLabelEffect Effect
    {
        get => _label.Effect;
        set => _label.Effect = value;
    }

    public float EffectX
    {
        get => _label.EffectX;
        set => _label.EffectX = value;
    }

    public float EffectY
    {
        get => _label.EffectY;
        set => _label.EffectY = value;
    }

    public void ClearOnSubmitHook() => OnSubmit = null;

    public void SetText(string? text, bool isLocalized) => Text = isLocalized ? text : LocalizationManager.Instance.Get(text ?? string.Empty);

    public void AssignText(string? text) => Text = text;

    public void ClearText() => Text = string.Empty;

    public void SetDefaultText(string? text) => PlaceHolder = text;

    /// <summary>Shows a red error label over the input, in place of an earlier one; a shake is handed to the element's animation.</summary>
    public void DisplayError(string? errorMessage, float shakeDuration)
    {
        ClearError();
        var error = new VLWLabel
        {
            Id = ErrorId,
            TextColor = ErrorColor,
            Text = errorMessage,
            Width = Width,
            Height = Height,
            TextSize = _input?.label?.fontSize ?? _label.TextSize,
            TextAlignment = _label.TextAlignment,
        };
        AddChild(error);
        error.Update();
        if (shakeDuration > 0f)
        {
            AnimateElement(new VLWStaticAnimation(VLWStaticAnimationType.Shake, shakeDuration));
        }
    }

    public void ClearError()
    {
        if (FindChild(ErrorId, true) is { } error)
        {
            error.Detach();
            error.Destroy();
        }
    }

    public override void DoUpdate()
    {
        base.DoUpdate();
        UpdateUIWidgets();
    }

    public override void UpdateUIWidgets()
    {
        base.UpdateUIWidgets();
        UpdateText();
        if (_input is null)
        {
            return;
        }

        _input.keyboardType = VLWUtils.ConvertKeyboardType(KeyboardType);
        _input.validation = VLWUtils.ConvertValidationType(ValidationType);
        _input.inputType = VLWUtils.ConvertInputType(InputType);
        _input.submitOnReturn = VLWUtils.ConvertKeyboardButtonType(ReturnKeyBehaviour);
        _input.characterLimit = MaxCharacters;
        if (_input.label is { } text)
        {
            text.maxLineCount = ReturnKeyBehaviour == VLWReturnKeyBehaviour.Default ? 1 : MaxLine;
        }
    }

    public override void GetRequiredAssets(HashSet<string> assets)
    {
        base.GetRequiredAssets(assets);
        if (!string.IsNullOrEmpty(_label.FontPath))
        {
            assets.Add(_label.FontPath);
        }
    }

    public override void ResolveAsset()
    {
        base.ResolveAsset();
        _label?.ResolveAsset();
    }

    private void UpdateText()
    {
        if (!string.IsNullOrEmpty(_text))
        {
            if (_input is not null && _input.value != _text)
            {
                _input.value = _text;
            }

            _label.Color = TextColor;
            _label.Text = _text;
        }
        else if (!string.IsNullOrEmpty(_placeHolder))
        {
            if (_input is not null && _input.value.Length > 0)
            {
                _input.value = string.Empty;
            }

            _label.Text = _placeHolder;
            _label.Color = PlaceHolderColor;
        }
    }

    private void OnTextChanged()
    {
        _text = _input!.value;
        UpdateText();
    }

    private void OnSelect()
    {
        SetLabelColor(EditionColor);
        OnSelected?.Invoke(this);
        CallFunction(OnSelectedFunctionName, []);
    }

    private void OnDeselect()
    {
        SetLabelColor(TextColor);
        OnDeselected?.Invoke(this);
        CallFunction(OnUnselectedFunctionName, []);
    }

    private void OnSubmitDone()
    {
        SetLabelColor(TextColor);
        UpdateText();
        if (Enabled)
        {
            OnSubmit?.Invoke(this);
        }

        CallFunction(OnValidatedFunctionName, []);
    }

    /// <summary>The inner label's text colour, in six upper-case hexadecimal digits; nothing for an empty colour.</summary>
    private void SetLabelColor(string? color)
    {
        if (string.IsNullOrEmpty(color))
        {
            return;
        }

        _label.TextColor = VLWUtils.ColorToString(VLWUtils.ColorFromString(color))[2..];
        _label.UpdateUIWidgets();
    }

    private void TakeModel(VLWEditTextModel model)
    {
        _text = model.Text;
        UpdateText();
        TextColor = model.TextColor;
        EditionColor = model.EditionColor;
        CaretColor = model.CaretColor;
        SelectionColor = model.SelectionColor;
        _label.TextSize = model.TextSize;
        _label.TextAlignment = model.TextAlignment;
        _label.FontPath = model.FontPath;
        MaxLine = model.MaxLine;
        MaxCharacters = model.MaxCharacters;
        PlaceHolder = model.PlaceHolder;
        PlaceHolderColor = model.PlaceHolderColor;
        InputType = model.InputType;
        ValidationType = model.ValidationType;
        KeyboardType = model.KeyboardType;
        ReturnKeyBehaviour = model.ReturnKeyBehaviour;
        _label.TopGradientColor = model.TopGradientColor;
        _label.BottomGradientColor = model.BottomGradientColor;
        _label.StrokeOrShadowColor = model.StrokeOrShadowColor;
        _label.Effect = model.Effect;
        _label.EffectX = model.EffectX;
        _label.EffectY = model.EffectY;
    }

    private void CopyFrom(VLWEditText source)
    {
        _text = source._text;
        UpdateText();
        TextColor = source.TextColor;
        EditionColor = source.EditionColor;
        CaretColor = source.CaretColor;
        SelectionColor = source.SelectionColor;
        MaxLine = source.MaxLine;
        MaxCharacters = source.MaxCharacters;
        PlaceHolder = source.PlaceHolder;
        PlaceHolderColor = source.PlaceHolderColor;
        InputType = source.InputType;
        ValidationType = source.ValidationType;
        KeyboardType = source.KeyboardType;
        ReturnKeyBehaviour = source.ReturnKeyBehaviour;
        ResolveAsset();
    }
}
