using System.Globalization;
using System.Text;
using Framework.Localization;
using Framework.VelmWin;
using Helm;

namespace Framework.UI;

/// <summary>The texts of elements and labels: plain, default and localised, and the number formats they show.</summary>
/// <remarks>
/// An element form writes the element's own record first, so the change survives its next update, then the widgets on
/// its scene object; a scene-object form changes only the widget-kit components found on that object.
/// </remarks>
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

    private static string Format(string? text, object?[]? args) =>
        text is null ? string.Empty : args is { Length: > 0 } ? string.Format(CultureInfo.InvariantCulture, text, args) : text;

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

    /// <summary>The decimal text of the number padded on the left with zeros to the count; a longer text stays whole.</summary>
    public static string FormatNumberWithZeros(int i, int digitsCount) => i.ToString(CultureInfo.InvariantCulture).PadLeft(digitsCount, '0');

    private static string SixDigits(Color color) => VLWUtils.ColorToString(color)[2..];
}
