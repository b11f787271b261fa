namespace Helm;

/// <summary>
/// The styles of the immediate-mode controls (<see cref="Gui.skin"/>): label, button, toggle, text field, text area,
/// box, window, the scroll bars and their thumbs, and named extra styles such as "minibutton". The stand-in look is
/// flat: light text on dark grey panels, buttons a lighter grey that brightens under the pointer and when held.
/// </summary>
public sealed class GuiSkin
{
    private readonly List<GuiStyle> extraStyles = new();

    public GuiSkin()
    {
        var panel = Solid(new Color32(38, 38, 44, 235));
        var field = Solid(new Color32(30, 31, 38, 255));
        var idle = Solid(new Color32(72, 74, 84, 255));
        var lit = Solid(new Color32(96, 100, 114, 255));
        var held = Solid(new Color32(130, 136, 156, 255));
        label = new GuiStyle { name = "label", stretchWidth = true };
        button = Pressable("button", idle, lit, held);
        button.stretchWidth = true;
        toggle = Pressable("toggle", idle, lit, held);
        toggle.alignment = TextAnchor.MiddleLeft;
        toggle.padding = new RectOffset(22, 6, 4, 4);
        textField = new GuiStyle { name = "textfield", alignment = TextAnchor.MiddleLeft, stretchWidth = true, normal = { background = field }, hover = { background = field }, active = { background = field } };
        textArea = new GuiStyle(textField) { name = "textarea", alignment = TextAnchor.UpperLeft, wordWrap = true };
        box = new GuiStyle { name = "box", alignment = TextAnchor.UpperCenter, normal = { background = panel } };
        window = new GuiStyle { name = "window", alignment = TextAnchor.UpperCenter, padding = new RectOffset(6, 6, 24, 6), normal = { background = panel } };
        verticalScrollbar = new GuiStyle { name = "verticalscrollbar", fixedWidth = 15f, padding = new RectOffset(0, 0, 0, 0), normal = { background = field } };
        verticalScrollbarThumb = new GuiStyle { name = "verticalscrollbarthumb", fixedWidth = 15f, padding = new RectOffset(0, 0, 0, 0), normal = { background = lit }, active = { background = held } };
        horizontalScrollbar = new GuiStyle { name = "horizontalscrollbar", fixedHeight = 15f, padding = new RectOffset(0, 0, 0, 0), normal = { background = field } };
        var mini = Pressable("minibutton", idle, lit, held);
        mini.padding = new RectOffset(3, 3, 1, 1);
        extraStyles.Add(mini);
    }

    public GuiStyle label { get; set; }

    public GuiStyle button { get; set; }

    public GuiStyle toggle { get; set; }

    public GuiStyle textField { get; set; }

    public GuiStyle textArea { get; set; }

    public GuiStyle box { get; set; }

    public GuiStyle window { get; set; }

    public GuiStyle verticalScrollbar { get; set; }

    public GuiStyle verticalScrollbarThumb { get; set; }

    public GuiStyle horizontalScrollbar { get; set; }

    /// <summary>The named extra styles.</summary>
    public IReadOnlyList<GuiStyle> customStyles => extraStyles;

    /// <summary>The style of that name, built in or extra (names compared without regard to case), or null.</summary>
    public GuiStyle? FindStyle(string name)
    {
        GuiStyle[] builtIn = [label, button, toggle, textField, textArea, box, window, verticalScrollbar, verticalScrollbarThumb, horizontalScrollbar];
        foreach (var style in builtIn)
        {
            if (string.Equals(style.name, name, StringComparison.OrdinalIgnoreCase))
            {
                return style;
            }
        }

        foreach (var style in extraStyles)
        {
            if (string.Equals(style.name, name, StringComparison.OrdinalIgnoreCase))
            {
                return style;
            }
        }

        return null;
    }

    /// <summary>The style of that name; a missing one is logged and the label style stands in for it.</summary>
    public GuiStyle GetStyle(string name)
    {
        if (FindStyle(name) is { } style)
        {
            return style;
        }

        HelmLog.Log(LogType.Error, "The GUI skin has no style \"" + name + "\": the label style is used.");
        return label;
    }

    /// <summary>A 1 x 1 texture of one colour.</summary>
    public static Texture2D Solid(Color32 color)
    {
        var texture = new Texture2D(1, 1) { name = "gui" };
        texture.SetPixel(0, 0, color);
        texture.Apply();
        return texture;
    }

    private static GuiStyle Pressable(string name, Texture2D idle, Texture2D lit, Texture2D held) => new()
    {
        name = name,
        alignment = TextAnchor.MiddleCenter,
        padding = new RectOffset(6, 6, 4, 4),
        normal = { background = idle },
        hover = { background = lit },
        active = { background = held },
    };
}
