using System.Globalization;
using System.Text;
using Framework.Localization;
using Framework.VelmWin;
using Helm;

namespace Framework.UI;

/// <summary>
/// Element operations element scripts and game code call by name: texts, localisation, colours, opacity, images and
/// progress. An element form writes the element's own record first, so the change survives its next update, then the
/// widgets on its scene object; a scene-object form changes only the widget-kit components found on that object.
/// </summary>
public static partial class UIUtils
{
    public static void SetText(VLWElement? elt, string? text, params object?[]? args) => SetTextImpl(elt, false, text, args);

    /// <summary>A text is looked up as a key; none clears the element; any other value shows its text form unchanged.</summary>
    public static void SetText(VLWElement? elt, object? obj)
    {
        switch (obj)
        {
            case null:
                SetTextImpl(elt, true, string.Empty, null);
                break;
            case string text:
                SetTextImpl(elt, false, text, null);
                break;
            default:
                SetTextImpl(elt, true, Convert.ToString(obj, CultureInfo.InvariantCulture), null);
                break;
        }
    }

    /// <summary>Formats the text with the arguments and shows it on a label, button or text input when it differs from what it holds.</summary>
    public static void SetTextImpl(VLWElement? elt, bool isAlreadyLocalized, string? text, object?[]? args)
    {
        text = Format(text, args);
        switch (elt)
        {
            case VLWButton button when button.Text != text:
                button.SetText(text, isAlreadyLocalized);
                button.Update();
                break;
            case VLWEditText input when input.Text != text:
                input.SetText(text, isAlreadyLocalized);
                input.Update();
                break;
            case VLWLabel label when label.Text != text:
                label.SetText(text, isAlreadyLocalized);
                label.Update();
                break;
        }
    }

    /// <summary>Gives the text as it stands, with no formatting, lookup or update.</summary>
    public static void SetTextSimple(VLWElement? elt, string? text)
    {
        switch (elt)
        {
            case VLWButton button:
                button.AssignText(text);
                break;
            case VLWEditText input:
                input.AssignText(text);
                break;
            case VLWLabel label:
                label.AssignText(text);
                break;
        }
    }

    public static string GetText(VLWElement? elt) => elt switch
    {
        VLWButton button => button.Text ?? string.Empty,
        VLWEditText input => input.Text ?? string.Empty,
        VLWLabel label => label.Text ?? string.Empty,
        _ => string.Empty,
    };

    public static void SetDefaultText(VLWElement? elt, object? obj) =>
        SetDefaultText(elt, false, Convert.ToString(obj, CultureInfo.InvariantCulture) ?? string.Empty, null);

    public static void SetDefaultText(VLWElement? elt, string? text, params object?[]? args) => SetDefaultText(elt, false, text, args);

    /// <summary>A text input's placeholder, formatted and never looked up, set unless the input already holds that text.</summary>
    public static void SetDefaultText(VLWElement? elt, bool isAlreadyLocalized, string? text, object?[]? args)
    {
        text = Format(text, args);
        if (elt is VLWEditText input && input.Text != text)
        {
            input.SetDefaultText(text);
        }
    }

    /// <summary>Shows the text of a key whose placeholders are named by the name/value pairs of the arguments.</summary>
    public static void SetLocalizationFromKeys(VLWElement? elt, string text, params object?[]? args) =>
        SetTextImpl(elt, true, args is null || args.Length == 0 ? LocalizationManager.Instance.Get(text) : GetLocalizationFromKeys(text, args), null);

    /// <summary>The key's text with each named placeholder of the pairs (name, value) filled; an unpaired last argument is ignored.</summary>
    public static string GetLocalizationFromKeys(string text, params object?[]? args)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var k = 0; args is not null && (2 * k) + 1 < args.Length; k++)
        {
            if (args[2 * k] is string name)
            {
                map[name] = Convert.ToString(args[(2 * k) + 1], CultureInfo.InvariantCulture) ?? string.Empty;
            }
        }

        return LocalizationManager.Instance.Get(text, map);
    }

    /// <summary>Shows the text of a key with "{0}", "{1}" ... filled from the arguments in order.</summary>
    public static void SetLocalizationFromIndexes(VLWElement? elt, string text, params object?[]? args)
    {
        var localized = LocalizationManager.Instance.Get(text);
        if (args is { Length: > 0 })
        {
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            for (var i = 0; i < args.Length; i++)
            {
                map[i.ToString(CultureInfo.InvariantCulture)] = Convert.ToString(args[i], CultureInfo.InvariantCulture) ?? string.Empty;
            }

            localized = LocalizationManager.Instance.Get(text, map);
        }

        SetTextImpl(elt, true, localized, null);
    }

    /// <summary>The decimal text of the number padded on the left with zeros to the count; a longer text stays whole.</summary>
    public static string FormatNumberWithZeros(int i, int digitsCount) => i.ToString(CultureInfo.InvariantCulture).PadLeft(digitsCount, '0');

    /// <summary>The number with no decimals, its digits grouped by three with single spaces: 1234567 gives "1 234 567".</summary>
    public static string FormatBigNumber(float number)
    {
        var digits = MathF.Round(MathF.Abs(number)).ToString("0", CultureInfo.InvariantCulture);
        var text = new StringBuilder(digits.Length + (digits.Length / 3) + 1);
        if (number <= -0.5f)
        {
            text.Append('-');
        }

        for (var i = 0; i < digits.Length; i++)
        {
            if (i > 0 && (digits.Length - i) % 3 == 0)
            {
                text.Append(' ');
            }

            text.Append(digits[i]);
        }

        return text.ToString();
    }

    /// <summary>Stores the colour as six upper-case hexadecimal digits and gives it to the element's widgets.</summary>
    public static void SetColor(VLWElement? elt, Color color)
    {
        if (elt is null)
        {
            return;
        }

        elt.Color = SixDigits(color);
        SetColor(elt.UISceneObject, color);
    }

    /// <summary>A colour text; none or an empty one changes nothing.</summary>
    public static void SetColor(VLWElement? elt, string? color)
    {
        if (!string.IsNullOrEmpty(color))
        {
            SetColor(elt, VLWUtils.ColorFromString(color));
        }
    }

    /// <summary>Stores the colour in its "0x" form.</summary>
    public static void SetColor(VLWElement? elt, VLWColor color)
    {
        if (elt is null)
        {
            return;
        }

        elt.Color = VLWUtils.ColorToString(color);
        SetColor(elt.UISceneObject, (Color)color);
    }

    /// <summary>The colour of the child found by name anywhere below the element.</summary>
    public static void SetColor(VLWElement? elt, string childName, Color color) => SetColor(elt?.FindChild(childName, true), color);

    /// <summary>The widget, the button's three states (and its colour tween's two ends) and a text input's text take the colour.</summary>
    public static void SetColor(SceneObject? obj, Color color)
    {
        if (obj is null)
        {
            return;
        }

        if (obj.GetComponent<Widget>() is { } widget)
        {
            widget.color = color;
        }

        if (obj.GetComponent<WidgetButton>() is { } button)
        {
            button.defaultColor = color;
            button.hover = color;
            button.pressedColor = color;
            if (obj.GetComponent<ColorTween>() is { } tween)
            {
                tween.from = color;
                tween.to = color;
            }
        }

        if (obj.GetComponent<TextInput>() is { } input)
        {
            input.activeTextColor = color;
        }
    }

    public static Color GetColor(SceneObject? obj) => obj?.GetComponent<Widget>()?.color ?? Color.white;

    /// <summary>The text colour of a label or button (stored as six digits), then the label and text-input widgets of its object.</summary>
    public static void SetTextColor(VLWElement? elt, Color color)
    {
        if (elt is null)
        {
            return;
        }

        var text = SixDigits(color);
        switch (elt)
        {
            case VLWButton button:
                button.TextColor = text;
                button.Label?.UpdateUIWidgets();
                break;
            case VLWLabel label:
                label.TextColor = text;
                break;
        }

        SetTextColor(elt.UISceneObject, color);
    }

    public static void SetTextColor(VLWElement? elt, string? color)
    {
        if (!string.IsNullOrEmpty(color))
        {
            SetTextColor(elt, VLWUtils.ColorFromString(color));
        }
    }

    public static void SetTextColor(SceneObject? obj, Color color)
    {
        if (obj?.GetComponent<Label>() is { } label)
        {
            label.color = color;
        }

        if (obj?.GetComponent<TextInput>() is { } input)
        {
            input.activeTextColor = color;
        }
    }

    public static void SetOpacity(VLWElement elt, float opacity)
    {
        elt.Opacity = opacity;
        elt.UpdateUIWidgets();
    }

    public static void SetOpacity(SceneObject? obj, float opacity)
    {
        if (obj?.GetComponent<Widget>() is { } widget)
        {
            widget.alpha = opacity;
        }
    }

    public static void SetOpacity(Widget widget, float opacity) => widget.alpha = opacity;

    /// <summary>
    /// The image's picture: an address with "http" is downloaded (true only when it came from the local cache at
    /// once), any other path is a texture asset. False for no path and for an element that is not an image.
    /// </summary>
    public static bool SetImage(VLWElement? elt, string? imagePath)
    {
        if (string.IsNullOrEmpty(imagePath) || elt is not VLWImage image)
        {
            return false;
        }

        if (imagePath.Contains("http", StringComparison.Ordinal))
        {
            return image.LoadFromExternalSource(imagePath);
        }

        image.Set(VLWImage.ExternalUriProperty, string.Empty);
        image.ChangeTexture(imagePath);
        return true;
    }

    public static bool SetTexture(VLWElement? elt, Texture2D? texture)
    {
        if (elt is not VLWImage image)
        {
            return false;
        }

        image.Texture = texture;
        return true;
    }

    /// <summary>A progress bar's value, and that of every kit progress bar on the element's object and below it.</summary>
    public static void SetProgress(VLWElement? elt, float ratio)
    {
        if (elt is VLWProgressBar bar)
        {
            bar.Value = ratio;
        }

        SetProgress(elt?.UISceneObject, ratio);
    }

    public static void SetProgress(VLWElement? elt, float value, float target) => SetProgress(elt, target == 0f ? 0f : value / target);

    public static void SetProgress(SceneObject? obj, float ratio)
    {
        if (obj is null)
        {
            return;
        }

        foreach (var bar in obj.GetComponentsInChildren<ProgressBar>(true))
        {
            bar.value = ratio;
        }
    }

    public static void SetProgress(SceneObject? obj, float current, float target) => SetProgress(obj, target == 0f ? 0f : current / target);

    private static string Format(string? text, object?[]? args) =>
        text is null ? string.Empty : args is { Length: > 0 } ? string.Format(CultureInfo.InvariantCulture, text, args) : text;

    private static string SixDigits(Color color) => VLWUtils.ColorToString(color)[2..];
}
