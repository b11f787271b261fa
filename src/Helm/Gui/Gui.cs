namespace Helm;

/// <summary>
/// Immediate-mode controls, usable only inside <c>OnGUI</c>: every pass calls them anew, nothing is kept between
/// frames but the values the caller keeps. Positions are pixels from the top-left of the screen. Each frame runs a
/// layout pass and a pass per input event (<see cref="GuiEvent"/>), then a layout pass and the repaint, which draws
/// into the 2D draw list above every widget. A button reports its press on the release over it; a text field takes
/// the keyboard when clicked. <see cref="enabled"/> (off: controls are faded and do not react) and
/// <see cref="color"/> (tints what follows) go back to on and white for each behaviour. <see cref="GuiLayout"/>
/// places the same controls by automatic layout.
/// </summary>
public static class Gui
{
    private const float DefaultFontSize = 20f;
    private static FrameData? frame;

    private static GuiState State
    {
        get
        {
            var state = HelmWorld.Current.gui;
            return state.inPass ? state : throw new InvalidOperationException("Gui calls belong inside OnGUI.");
        }
    }

    /// <summary>Tints every control drawn after it is set.</summary>
    public static Color color
    {
        get => HelmWorld.Current.gui.color;
        set => HelmWorld.Current.gui.color = value;
    }

    /// <summary>The size of the plain texts of <see cref="Label(Rect, string)"/>.</summary>
    public static float fontSize { get; set; } = DefaultFontSize;

    /// <summary>Whether the controls that follow react to input (they are drawn faded while off).</summary>
    public static bool enabled
    {
        get => HelmWorld.Current.gui.enabled;
        set => HelmWorld.Current.gui.enabled = value;
    }

    public static GuiSkin skin
    {
        get => HelmWorld.Current.gui.skin;
        set => HelmWorld.Current.gui.skin = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Draws <paramref name="text"/> in <see cref="color"/> and <see cref="fontSize"/> with its top-left corner at the rectangle's position.</summary>
    public static void Label(Rect position, string text)
    {
        if (frame is null || !HelmWorld.Current.gui.inPass)
        {
            throw new InvalidOperationException("Gui calls belong inside OnGUI.");
        }

        if (HelmWorld.Current.gui.isRepaint)
        {
            frame.texts.Add(new TextDraw { text = text, position = position.position, fontSize = fontSize, color = color });
        }
    }

    /// <summary>Draws a text in a style (its background, padding, alignment, colour and wrapping).</summary>
    public static void Label(Rect position, string? text, GuiStyle style)
    {
        var state = State;
        if (state.isRepaint)
        {
            state.DrawStyle(position, style, text, false, false);
        }
    }

    public static void Box(Rect position, string? text, GuiStyle? style = null) => Label(position, text, style ?? State.skin.box);

    public static void DrawTexture(Rect position, Texture texture)
    {
        var state = State;
        if (state.isRepaint)
        {
            state.DrawTexture(position, texture, Color.white);
        }
    }

    /// <summary>A button: true in the pass of the release when the press began on it and ends over it.</summary>
    public static bool Button(Rect position, string? text, GuiStyle? style = null)
    {
        var state = State;
        var id = state.NextId();
        var pressed = Pressed(state, id, position);
        if (state.isRepaint)
        {
            state.DrawStyle(position, style ?? state.skin.button, text, state.enabled && state.Hovers(position), state.hotControl == id);
        }

        return pressed;
    }

    /// <summary>A button that flips <paramref name="value"/>, with a square on its left filled while on.</summary>
    public static bool Toggle(Rect position, bool value, string? text, GuiStyle? style = null)
    {
        var state = State;
        var id = state.NextId();
        if (Pressed(state, id, position))
        {
            value = !value;
        }

        if (state.isRepaint)
        {
            state.DrawStyle(position, style ?? state.skin.toggle, text, state.enabled && state.Hovers(position), state.hotControl == id);
            var mark = MathF.Min(12f, position.height - 4f);
            var box = new Rect(position.x + 5f, position.y + ((position.height - mark) / 2f), mark, mark);
            state.DrawTexture(box, Texture2D.whiteTexture, value ? Color.white : new Color(1f, 1f, 1f, 0.25f));
        }

        return value;
    }

    /// <summary>A one-line text field: clicked, it takes the keyboard; typed characters are added, Backspace removes the last, Return lets go.</summary>
    public static string TextField(Rect position, string? text, GuiStyle? style = null) => Edit(position, text ?? string.Empty, style ?? State.skin.textField, multiline: false);

    /// <summary>A text field of several lines: Return adds a line break.</summary>
    public static string TextArea(Rect position, string? text, GuiStyle? style = null) => Edit(position, text ?? string.Empty, style ?? State.skin.textArea, multiline: true);

    /// <summary>
    /// A window: its background and title, then <paramref name="func"/> with the window id, its controls laid out
    /// in the client area, drawn above everything drawn outside windows (later windows above earlier ones) and
    /// reached by the pointer only where the window is the topmost of the last frame.
    /// </summary>
    public static Rect Window(int id, Rect clientRect, Action<int> func, string? title, GuiStyle? style = null)
    {
        ArgumentNullException.ThrowIfNull(func);
        var state = State;
        return state.Window(id, clientRect, func, title, style ?? state.skin.window);
    }

    internal static void BeginPass(FrameData target)
    {
        frame = target;
        fontSize = DefaultFontSize;
        HelmWorld.Current.gui.color = Color.white;
    }

    internal static void EndPass() => frame = null;

    /// <summary>A press on the control takes the pointer; true when it is released over the control.</summary>
    private static bool Pressed(GuiState state, int id, Rect position)
    {
        var e = state.currentEvent;
        switch (e.type)
        {
            case GuiEventType.MouseDown when state.Reaches(position):
                state.hotControl = id;
                e.Use();
                return false;
            case GuiEventType.MouseUp when state.hotControl == id:
                state.hotControl = 0;
                e.Use();
                return state.Reaches(position);
            default:
                return false;
        }
    }

    private static string Edit(Rect position, string text, GuiStyle style, bool multiline)
    {
        var state = State;
        var id = state.NextId();
        var e = state.currentEvent;
        switch (e.type)
        {
            case GuiEventType.MouseDown when state.Reaches(position):
                state.keyboardControl = id;
                state.hotControl = 0;
                e.Use();
                break;
            case GuiEventType.MouseDown when state.keyboardControl == id:
                state.keyboardControl = 0;
                break;
            case GuiEventType.KeyDown when state.keyboardControl == id && state.enabled:
                text = Typed(state, text, e, multiline);
                e.Use();
                break;
            case GuiEventType.Repaint:
                var focused = state.keyboardControl == id;
                state.DrawStyle(position, style, text, state.enabled && state.Hovers(position), focused);
                if (focused)
                {
                    DrawCaret(state, position, style, text);
                }

                break;
        }

        return text;
    }

    private static string Typed(GuiState state, string text, GuiEvent e, bool multiline)
    {
        switch (e.keyCode)
        {
            case KeyCode.Backspace:
                return text.Length > 0 ? text[..^1] : text;
            case KeyCode.Return or KeyCode.KeypadEnter when multiline:
                return text + "\n";
            case KeyCode.Return or KeyCode.KeypadEnter or KeyCode.Escape:
                state.keyboardControl = 0;
                return text;
            case KeyCode.None when e.character != '\0':
                return text + e.character;
            default:
                return text;
        }
    }

    private static void DrawCaret(GuiState state, Rect position, GuiStyle style, string text)
    {
        var size = state.Measure(style, text, 0f);
        var padding = style.padding;
        var lineHeight = state.Measure(style, null, 0f).Y;
        var x = style.wordWrap ? position.x + padding.left : MathF.Min(position.xMax - padding.right, position.x + padding.left + size.X + 1f);
        var y = style.alignment is TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight
            ? position.y + ((position.height - lineHeight) / 2f)
            : position.y + padding.top + (style.wordWrap ? MathF.Max(0f, size.Y - lineHeight) : 0f);
        state.DrawTexture(new Rect(x, y, 2f, lineHeight), Texture2D.whiteTexture, style.active.textColor);
    }
}
