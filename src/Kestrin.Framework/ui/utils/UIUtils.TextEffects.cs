using Framework.Data;
using Framework.VelmWin;
using Helm;

namespace Framework.UI;

/// <summary>Font styles, gradients and stroke colours of labels, buttons and text inputs.</summary>
public static partial class UIUtils
{
    /// <summary>A label element's text widget takes the style (normal, bold, italic or both), then the element updates; other kinds change nothing.</summary>
    public static void SetFontStyle(VLWElement? elt, FontStyle fontStyle)
    {
        if (elt is not VLWLabel label)
        {
            return;
        }

        if (label.UISceneObject?.GetComponent<Label>() is { } text)
        {
            text.fontStyle = fontStyle;
        }

        label.Update();
    }

    /// <summary>
    /// A label's or button's top and bottom gradient colour texts, stored as given; then the label widget of the
    /// element's object shows the gradient.
    /// </summary>
    public static void SetGradientColor(VLWElement? elt, string? topColor, string? bottomColor)
    {
        switch (elt)
        {
            case VLWButton button:
                button.TopGradientColor = topColor;
                button.BottomGradientColor = bottomColor;
                button.Label?.UpdateUIWidgets();
                break;
            case VLWLabel label:
                label.TopGradientColor = topColor;
                label.BottomGradientColor = bottomColor;
                break;
        }

        SetGradientColor(elt?.UISceneObject, ColorHelper.ToColor(topColor), ColorHelper.ToColor(bottomColor));
    }

    /// <summary>The object's label widget draws a top-to-bottom gradient over white.</summary>
    public static void SetGradientColor(SceneObject? obj, Color colorTop, Color colorBottom)
    {
        if (obj?.GetComponent<Label>() is { } label)
        {
            label.gradientTop = colorTop;
            label.gradientBottom = colorBottom;
            label.color = Color.white;
            label.applyGradient = true;
        }
    }

    /// <summary>The stroke or shadow colour text of a label, button or text input, stored as given, then the element's update; other kinds change nothing.</summary>
    public static void SetStrokeColor(VLWElement? elt, string? color)
    {
        if (string.IsNullOrEmpty(color))
        {
            return;
        }

        switch (elt)
        {
            case VLWButton button:
                button.StrokeOrShadowColor = color;
                break;
            case VLWLabel label:
                label.StrokeOrShadowColor = color;
                break;
            case VLWEditText input:
                input.StrokeOrShadowColor = color;
                break;
            default:
                return;
        }

        elt.Update();
    }

    public static void SetStrokeColor(VLWElement? elt, Color color) => SetStrokeColor(elt, SixDigits(color));

    public static void SetStrokeColor(VLWElement? elt, Color3Data? color) => SetStrokeColor(elt, ColorHelper.ToColor(color));

    public static void SetStrokeColor(VLWElement? elt, Color4Data? color) => SetStrokeColor(elt, ColorHelper.ToColor(color));
}
