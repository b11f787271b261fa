using Framework.Data;
using Framework.VelmWin;
using Helm;

namespace Framework.UI;

/// <summary>The colours and opacity of elements, texts, scene objects, transforms and widgets.</summary>
/// <remarks>
/// Each target and colour form turns its colour into a colour value (a null or empty text does nothing) and calls the
/// colour-value form; an element form writes the element's own record first, then the widgets on its scene object.
/// </remarks>
public static partial class UIUtils
{
    public static void SetColor(VLWElement? elt, Color3Data? color) => SetColor(elt, ColorHelper.ToColor(color));

    public static void SetColor(VLWElement? elt, Color4Data? color) => SetColor(elt, ColorHelper.ToColor(color));

    public static void SetColor(VLWElement? elt, string childName, Color3Data? color) => SetColor(elt, childName, ColorHelper.ToColor(color));

    public static void SetColor(VLWElement? elt, string childName, Color4Data? color) => SetColor(elt, childName, ColorHelper.ToColor(color));

    public static void SetColor(VLWElement? elt, string childName, string? color)
    {
        if (!string.IsNullOrEmpty(color))
        {
            SetColor(elt, childName, VLWUtils.ColorFromString(color));
        }
    }

    public static void SetColor(SceneObject? obj, Color3Data? color) => SetColor(obj, ColorHelper.ToColor(color));

    public static void SetColor(SceneObject? obj, Color4Data? color) => SetColor(obj, ColorHelper.ToColor(color));

    public static void SetColor(SceneObject? obj, string? color)
    {
        if (!string.IsNullOrEmpty(color))
        {
            SetColor(obj, VLWUtils.ColorFromString(color));
        }
    }

    /// <summary>The object found by name or slash path of direct children below <paramref name="obj"/>; nothing when there is none.</summary>
    public static void SetColor(SceneObject? obj, string childName, Color color)
    {
        if (obj?.transform.Find(childName) is { } child)
        {
            SetColor(child.sceneObject, color);
        }
    }

    public static void SetColor(SceneObject? obj, string childName, Color3Data? color) => SetColor(obj, childName, ColorHelper.ToColor(color));

    public static void SetColor(SceneObject? obj, string childName, Color4Data? color) => SetColor(obj, childName, ColorHelper.ToColor(color));

    public static void SetColor(SceneObject? obj, string childName, string? color)
    {
        if (!string.IsNullOrEmpty(color))
        {
            SetColor(obj, childName, VLWUtils.ColorFromString(color));
        }
    }

    public static void SetColor(Transform? t, Color color) => SetColor(t?.sceneObject, color);

    public static void SetColor(Transform? t, Color3Data? color) => SetColor(t?.sceneObject, color);

    public static void SetColor(Transform? t, Color4Data? color) => SetColor(t?.sceneObject, color);

    public static void SetColor(Transform? t, string? color) => SetColor(t?.sceneObject, color);

    public static void SetColor(Widget? w, Color color) => SetColor(w?.sceneObject, color);

    public static void SetColor(Widget? w, Color3Data? color) => SetColor(w?.sceneObject, color);

    public static void SetColor(Widget? w, Color4Data? color) => SetColor(w?.sceneObject, color);

    public static void SetColor(Widget? w, string? color) => SetColor(w?.sceneObject, color);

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

    public static void SetTextColor(VLWElement? elt, Color3Data? color) => SetTextColor(elt, ColorHelper.ToColor(color));

    public static void SetTextColor(VLWElement? elt, Color4Data? color) => SetTextColor(elt, ColorHelper.ToColor(color));

    public static void SetTextColor(SceneObject? obj, Color3Data? color) => SetTextColor(obj, ColorHelper.ToColor(color));

    public static void SetTextColor(SceneObject? obj, Color4Data? color) => SetTextColor(obj, ColorHelper.ToColor(color));

    public static void SetTextColor(SceneObject? obj, string? color)
    {
        if (!string.IsNullOrEmpty(color))
        {
            SetTextColor(obj, VLWUtils.ColorFromString(color));
        }
    }

    public static void SetTextColor(Transform? t, Color color) => SetTextColor(t?.sceneObject, color);

    public static void SetTextColor(Transform? t, Color3Data? color) => SetTextColor(t?.sceneObject, color);

    public static void SetTextColor(Transform? t, Color4Data? color) => SetTextColor(t?.sceneObject, color);

    public static void SetTextColor(Transform? t, string? color) => SetTextColor(t?.sceneObject, color);

    public static void SetTextColor(Widget? w, Color color) => SetTextColor(w?.sceneObject, color);

    public static void SetTextColor(Widget? w, Color3Data? color) => SetTextColor(w?.sceneObject, color);

    public static void SetTextColor(Widget? w, Color4Data? color) => SetTextColor(w?.sceneObject, color);

    public static void SetTextColor(Widget? w, string? color) => SetTextColor(w?.sceneObject, color);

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

    public static void SetOpacity(Transform? t, float opacity) => SetOpacity(t?.sceneObject, opacity);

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

    public static Color GetColor(SceneObject? obj) => obj?.GetComponent<Widget>()?.color ?? Color.white;
}
