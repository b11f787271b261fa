using Framework.Localization;
using System.Numerics;
using Framework.AssetManagement;
using Helm;

namespace Framework.VelmWin;

/// <summary>
/// The text element: a container whose blueprint holds one or more text widgets (the one on its own scene
/// object is the main one; others are hand-made copies that keep their colour). Its text is a localisation key
/// looked up at each widget update unless set as already localised.
/// </summary>
public class VLWLabel : VLWContainer
{
    public const string LogCategory = "VLWLabel";
    public const string BuiltinFont = "Arial.ttf";

    [ThreadStatic]
    private static List<Label>? labelsFound;

    // The text widgets of the blueprint, found once: most labels have one, kept in its own field; two or more are
    // kept in an array of the exact size.
    private Label? onlyLabel;
    private Label[]? someLabels;
    private string? _text = string.Empty;
    private bool _isLocalized;
    private string? _textColor;
    private bool _textContainBBCode;

    // Gradient, stroke and shadow settings, in one object made when one is first set to other than its default:
    // most texts have none, and a window of thousands of texts then carries one empty reference each.
    private TextEffectValues? effects;

    static VLWLabel() => FrameworkReset.Register(static () =>
    {
        DefaultFontPath = null;
        noShadow = false;
    });

    public VLWLabel()
        : this(null, null, null)
    {
    }

    public VLWLabel(VLWElement element)
        : this(null, null, element)
    {
    }

    internal VLWLabel(SceneObject? sceneObject, VLWElementModel? model, VLWElement? element)
        : base(sceneObject, model, element)
    {
        if (model is VLWLabelModel labelModel)
        {
            TakeModel(labelModel);
        }
        else if (model is null && element is VLWLabel source)
        {
            CopyFrom(source);
        }

        var found = labelsFound ??= new List<Label>();
        UISceneObject!.GetComponentsInChildren(true, found);
        if (found.Count == 1)
        {
            onlyLabel = found[0];
        }
        else if (found.Count > 1)
        {
            someLabels = found.ToArray();
        }

        found.Clear();
    }

    /// <summary>The font used when a label names none; set at UI start-up from the configuration.</summary>
    public static string? DefaultFontPath { get; set; }

    /// <summary>Quality switch: labels keep only their main text widget.</summary>
    public static bool noShadow { get; set; }

    public int TextSize { get; set; } = 12;

    public string? FontPath { get; set; }

    public VLWTextAlignment TextAlignment { get; set; } = VLWTextAlignment.Center;

    public string? TopGradientColor { get => effects?.topGradientColor; set => EffectsFor(value is not null)?.topGradientColor = value; }

    public string? BottomGradientColor { get => effects?.bottomGradientColor; set => EffectsFor(value is not null)?.bottomGradientColor = value; }

    public string? StrokeOrShadowColor { get => effects?.strokeOrShadowColor; set => EffectsFor(value is not null)?.strokeOrShadowColor = value; }

    public float StrokeOrShadowOpacity
    {
        get => effects?.strokeOrShadowOpacity ?? 1f;
        set => EffectsFor(value != 1f)?.strokeOrShadowOpacity = value;
    }

    public VLWLabelEffect Effect { get => effects?.effect ?? VLWLabelEffect.None; set => EffectsFor(value != VLWLabelEffect.None)?.effect = value; }

    public VLWLabelVerticalAlign VerticalAlign { get; set; }

    public VLWLabelOverflow Overflow { get; set; }

    public float EffectX { get => effects?.effectX ?? 0f; set => EffectsFor(value != 0f)?.effectX = value; }

    public float EffectY { get => effects?.effectY ?? 0f; set => EffectsFor(value != 0f)?.effectY = value; }

    public int SpaceX { get; set; }

    public int SpaceY { get; set; }

    public int MaxLine { get; set; }

    public Font? LabelFont { get; set; }

    /// <summary>The stored text: a key, a literal or a text already localised, possibly wrapped in colour markup.</summary>
    public string? Text
    {
        get => _text;
        set
        {
            _isLocalized = false;
            _text = value;
            ConvertMarkup();
        }
    }

    public string? TextColor
    {
        get => _textColor;
        set
        {
            _textColor = value;
            ConvertMarkup();
        }
    }

    public bool IsLocalized => _isLocalized;

    /// <summary>The sum of the current heights of all text widgets.</summary>
    public int textHeight => Sum(static l => l.height);

    /// <summary>The sum of the current widths of all text widgets.</summary>
    public int textWidth => Sum(static l => l.width);

    /// <summary>The text a widget update shows: the stored text when localised, else its translation.</summary>
    public string ShownText => _isLocalized ? _text ?? string.Empty : LocalizationManager.Instance.Get(_text ?? string.Empty);

    /// <summary>Stores the text (translated first unless <paramref name="isLocalized"/>) and marks it localised.</summary>
    public void SetText(string? text, bool isLocalized)
    {
        Text = isLocalized ? text : LocalizationManager.Instance.Get(text ?? string.Empty);
        _isLocalized = true;
    }

    /// <summary>Stores the text and writes it into every text widget at once, as it is.</summary>
    public void AssignText(string? text)
    {
        _text = text;
        foreach (var label in Labels)
        {
            label.text = text ?? string.Empty;
        }
    }

    /// <summary>Forgets the resolved font and resolves the new path.</summary>
    public void ChangeLabelFont(string? fontPath)
    {
        LabelFont = null;
        FontPath = fontPath;
        ResolveAsset();
    }

    /// <summary>Kept for the scripts that call it: fonts are changed per label, with <see cref="ChangeLabelFont"/>.</summary>
    public static void ChangeFont(string? fontPath)
    {
    }

    /// <summary>Applies gradient, outline or shadow colour, distance and style to one text widget.</summary>
    public void UpdateEffects(Label label)
    {
        label.applyGradient = !string.IsNullOrEmpty(TopGradientColor) || !string.IsNullOrEmpty(BottomGradientColor);
        if (label.applyGradient)
        {
            label.color = Helm.Color.white;
        }

        if (!string.IsNullOrEmpty(TopGradientColor))
        {
            label.gradientTop = VLWUtils.ColorFromString(TopGradientColor, Opacity);
        }

        if (!string.IsNullOrEmpty(BottomGradientColor))
        {
            label.gradientBottom = VLWUtils.ColorFromString(BottomGradientColor, Opacity);
        }

        if (!string.IsNullOrEmpty(StrokeOrShadowColor))
        {
            var effect = VLWUtils.ColorFromString(StrokeOrShadowColor, StrokeOrShadowOpacity);
            foreach (var direct in Labels)
            {
                direct.effectColor = effect;
            }
        }

        if (Effect == VLWLabelEffect.None)
        {
            return;
        }

        label.effectDistance = new Vector2(EffectX, EffectY);
        label.effectStyle = VLWUtils.ConvertLabelEffect(Effect);
    }

    /// <summary>With <see cref="noShadow"/>, disables every text widget but the main one.</summary>
    public void QualityOperation()
    {
        if (!noShadow || someLabels is null)
        {
            return;
        }

        foreach (var label in Labels)
        {
            if (!ReferenceEquals(label.sceneObject, UISceneObject))
            {
                label.enabled = false;
            }
        }
    }

    public override void ResizeBy(float ratioX, float ratioY)
    {
        base.ResizeBy(ratioX, ratioY);
        if (Model is VLWLabelModel model)
        {
            TextSize = (int)(model.TextSize * ratioY);
        }
    }

    public override void DoUpdate()
    {
        if (IsDestroyed)
        {
            return;
        }

        SetPivots(Pivot.Center);
        base.DoUpdate();
        UpdateUIWidgets();
    }

    public override void UpdateTransform()
    {
        SetPivots(Pivot.Center);
        base.UpdateTransform();
        SetPivots(VLWUtils.ConvertLabelVerticalAlign(VerticalAlign));
    }

    public override void UpdateUIWidgets()
    {
        if (IsAnimating)
        {
            return;
        }

        base.UpdateUIWidgets();
        var shown = ShownText;
        var pivot = VLWUtils.ConvertLabelVerticalAlign(VerticalAlign);
        foreach (var label in Labels)
        {
            if (!label.isAnchoredHorizontally)
            {
                label.width = (int)LocalWidth;
            }

            if (!label.isAnchoredVertically)
            {
                label.height = (int)LocalHeight;
            }

            label.pivot = pivot;
            label.text = shown;
            var main = ReferenceEquals(label.sceneObject, UISceneObject);
            if (_textContainBBCode)
            {
                label.color = Helm.Color.white;
            }
            else if (!string.IsNullOrEmpty(_textColor) && main)
            {
                label.color = VLWUtils.ColorFromString(_textColor, Opacity);
            }

            if (TextSize > 0)
            {
                label.fontSize = TextSize;
            }

            label.alignment = VLWUtils.ConvertTextAlignment(TextAlignment);
            label.overflowMethod = VLWUtils.ConvertOverflow(Overflow);
            label.alpha = Opacity;
            if (LabelFont is not null)
            {
                label.font = LabelFont;
            }

            label.spacingX = SpaceX;
            label.spacingY = SpaceY;
            label.maxLineCount = MaxLine;
            if (main)
            {
                UpdateEffects(label);
            }
        }
    }

    public override void GetRequiredAssets(HashSet<string> assets)
    {
        base.GetRequiredAssets(assets);
        if (!string.IsNullOrEmpty(FontPath))
        {
            assets.Add(FontPath);
        }
    }

    /// <summary>Resolves the label's font (its own, the default or the engine's built-in) and gives it to every text widget.</summary>
    public override void ResolveAsset()
    {
        base.ResolveAsset();
        if (string.IsNullOrEmpty(FontPath))
        {
            LabelFont = string.IsNullOrEmpty(DefaultFontPath) ? Fonts.GetBuiltinFont(BuiltinFont) : FindFont(DefaultFontPath);
        }
        else if (LabelFont is null)
        {
            LabelFont = FindFont(FontPath);
            if (LabelFont is null)
            {
                // Bitmap-font blueprints have no counterpart in this widget kit: only dynamic fonts are drawn.
                Log.ErrorCategory(LogCategory, IsBitmapFontPath(FontPath)
                    ? "Bitmap fonts are not supported, the label keeps its widget's font: " + FontPath
                    : "Font not found: " + FontPath);
            }
        }

        if (LabelFont is not null)
        {
            foreach (var label in Labels)
            {
                label.font = LabelFont;
            }
        }
    }

    public override void ReleaseAsset()
    {
        base.ReleaseAsset();
        if (!string.IsNullOrEmpty(FontPath))
        {
            AssetManager.Instance?.Release(FontPath);
        }
    }

    private static bool IsBitmapFontPath(string path) => path.EndsWith(VLWSprite.BlueprintExtension, StringComparison.OrdinalIgnoreCase);

    private static Font? FindFont(string path)
    {
        try
        {
            return AssetManager.Instance?.TryGetAsset<Font>(path);
        }
        catch (InvalidCastException)
        {
            return null;
        }
    }

    private void ConvertMarkup()
    {
        _textContainBBCode = VLWUtils.ConvertBBCode(_text, _textColor, out var converted);
        _text = converted;
    }

    private void SetPivots(Pivot pivot)
    {
        foreach (var label in Labels)
        {
            label.pivot = pivot;
        }
    }

    private int Sum(Func<Label, int> measure)
    {
        var total = 0;
        foreach (var label in Labels)
        {
            total += measure(label);
        }

        return total;
    }

    private void TakeModel(VLWLabelModel model)
    {
        Text = model.Text;
        TextSize = model.TextSize;
        TextColor = model.TextColor;
        FontPath = model.FontPath;
        TextAlignment = model.TextAlignment;
        VerticalAlign = model.VerticalAlign;
        Overflow = model.Overflow;
        TopGradientColor = model.TopGradientColor;
        BottomGradientColor = model.BottomGradientColor;
        StrokeOrShadowColor = model.StrokeOrShadowColor;
        Effect = model.Effect;
        EffectX = model.EffectX;
        EffectY = model.EffectY;
        MaxLine = model.MaxLine;
        SpaceX = model.SpaceX;
        SpaceY = model.SpaceY;
    }

    private void CopyFrom(VLWLabel source)
    {
        Text = source.Text;
        TextSize = source.TextSize;
        TextColor = source.TextColor;
        FontPath = source.FontPath;
        TextAlignment = source.TextAlignment;
        VerticalAlign = source.VerticalAlign;
        Overflow = source.Overflow;
        TopGradientColor = source.TopGradientColor;
        BottomGradientColor = source.BottomGradientColor;
        StrokeOrShadowColor = source.StrokeOrShadowColor;
        Effect = source.Effect;
        EffectX = source.EffectX;
        EffectY = source.EffectY;
        MaxLine = source.MaxLine;
        SpaceX = source.SpaceX;
        SpaceY = source.SpaceY;
        ResolveAsset();
    }

    private ReadOnlySpan<Label> Labels => someLabels ?? (onlyLabel is null ? [] : new ReadOnlySpan<Label>(ref onlyLabel!));

    private TextEffectValues? EffectsFor(bool needed) => TextEffectValues.For(ref effects, needed);
}
