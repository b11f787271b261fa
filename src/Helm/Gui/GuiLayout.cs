namespace Helm;

/// <summary>
/// The immediate-mode controls of <see cref="Gui"/> placed by automatic layout: each behaviour's calls stack
/// top to bottom from the screen's top-left, horizontal and vertical groups nest, <see cref="FlexibleSpace"/> takes
/// the room left over, options fix a width or height (<see cref="Width"/>, <see cref="Height"/>) or let a control
/// stretch. Buttons, labels and fields stretch across by default. A scroll view shows its content through a
/// clipped view with a vertical bar (wheel, bar drag or a press on the track); a window lays out its own content.
/// </summary>
public static class GuiLayout
{
    private static GuiState State
    {
        get
        {
            var state = HelmWorld.Current.gui;
            return state.inPass ? state : throw new InvalidOperationException("GuiLayout calls belong inside OnGUI.");
        }
    }

    /// <summary>Where the last layout control of this pass was placed (nothing meaningful in the layout pass).</summary>
    public static Rect lastRect => State.lastRect;

    public static GuiLayoutOption Width(float width) => new(width, float.NaN, -1, -1);

    public static GuiLayoutOption Height(float height) => new(float.NaN, height, -1, -1);

    public static GuiLayoutOption ExpandWidth(bool expand) => GuiLayoutOption.Expand(true, expand);

    public static GuiLayoutOption ExpandHeight(bool expand) => GuiLayoutOption.Expand(false, expand);

    public static void Label(string? text, params ReadOnlySpan<GuiLayoutOption> options) => Label(text, State.skin.label, options);

    public static void Label(string? text, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options) =>
        Gui.Label(State.LayoutControl(GuiLayoutKind.Control, style, text, options), text, style);

    public static void Box(string? text, params ReadOnlySpan<GuiLayoutOption> options) => Label(text, State.skin.box, options);

    public static bool Button(string? text, params ReadOnlySpan<GuiLayoutOption> options) => Button(text, State.skin.button, options);

    public static bool Button(string? text, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options) =>
        Gui.Button(State.LayoutControl(GuiLayoutKind.Control, style, text, options), text, style);

    public static bool Toggle(bool value, string? text, params ReadOnlySpan<GuiLayoutOption> options)
    {
        var style = State.skin.toggle;
        return Gui.Toggle(State.LayoutControl(GuiLayoutKind.Control, style, text, options), value, text, style);
    }

    public static string TextField(string? text, params ReadOnlySpan<GuiLayoutOption> options) => TextField(text, State.skin.textField, options);

    public static string TextField(string? text, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options) =>
        Gui.TextField(State.LayoutControl(GuiLayoutKind.Control, style, text, options), text, style);

    public static string TextArea(string? text, params ReadOnlySpan<GuiLayoutOption> options) => TextArea(text, State.skin.textArea, options);

    public static string TextArea(string? text, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options) =>
        Gui.TextArea(State.LayoutControl(GuiLayoutKind.Control, style, text, options), text, style);

    /// <summary>A gap of <paramref name="pixels"/> along the group's direction.</summary>
    public static void Space(float pixels) => State.LayoutControl(GuiLayoutKind.Space, null, null, default, pixels);

    /// <summary>Takes the room the group has left along its direction (shared with other flexible spaces and stretching entries).</summary>
    public static void FlexibleSpace() => State.LayoutControl(GuiLayoutKind.Flexible, null, null, default);

    public static void BeginHorizontal(params ReadOnlySpan<GuiLayoutOption> options) => BeginGroup(GuiLayoutKind.Horizontal, null, options);

    /// <summary>A row drawn over the style's background, its entries inside the style's padding.</summary>
    public static void BeginHorizontal(GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options) => BeginGroup(GuiLayoutKind.Horizontal, style, options);

    public static void EndHorizontal() => State.EndLayoutGroup();

    public static void BeginVertical(params ReadOnlySpan<GuiLayoutOption> options) => BeginGroup(GuiLayoutKind.Vertical, null, options);

    public static void BeginVertical(GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options) => BeginGroup(GuiLayoutKind.Vertical, style, options);

    public static void EndVertical() => State.EndLayoutGroup();

    public static Vector2 BeginScrollView(Vector2 scrollPosition, params ReadOnlySpan<GuiLayoutOption> options)
    {
        var skin = State.skin;
        return BeginScrollView(scrollPosition, skin.horizontalScrollbar, skin.verticalScrollbar, options);
    }

    /// <summary>
    /// Opens a scroll view at <paramref name="scrollPosition"/> and gives the position kept inside the content
    /// (moved by the wheel or the bar in an event pass). The vertical bar is <paramref name="verticalScrollbar"/>'s
    /// fixed width wide; content wider than the view is cut at its side.
    /// </summary>
    public static Vector2 BeginScrollView(Vector2 scrollPosition, GuiStyle horizontalScrollbar, GuiStyle verticalScrollbar, params ReadOnlySpan<GuiLayoutOption> options)
    {
        ArgumentNullException.ThrowIfNull(horizontalScrollbar);
        ArgumentNullException.ThrowIfNull(verticalScrollbar);
        var state = State;
        var id = state.NextId();
        var barWidth = GuiState.BarWidth(verticalScrollbar);
        state.EnsureRoot();
        var layout = state.layout;
        if (state.isLayout)
        {
            layout.Begin(GuiLayoutKind.ScrollView, null, options, barWidth);
            layout.Begin(GuiLayoutKind.Vertical, null, default);
            return scrollPosition;
        }

        layout.Next(GuiLayoutKind.ScrollView, out var viewRect);
        layout.Next(GuiLayoutKind.Vertical, out var content);
        var view = new Rect(viewRect.x + state.offset.X, viewRect.y + state.offset.Y, viewRect.width, viewRect.height);
        scrollPosition = state.ScrollBar(id, view, content.height, scrollPosition, verticalScrollbar, state.skin.verticalScrollbarThumb);
        state.PushClip(new Rect(view.x, view.y, MathF.Max(0f, view.width - barWidth), view.height), view.position - scrollPosition);
        return scrollPosition;
    }

    public static void EndScrollView()
    {
        var state = State;
        if (state.isLayout)
        {
            state.layout.End();
            state.layout.End();
        }
        else
        {
            state.PopClip();
        }
    }

    /// <summary>A window whose function lays out its controls inside it (see <see cref="Gui.Window"/>).</summary>
    public static Rect Window(int id, Rect screenRect, Action<int> func, string? title, GuiStyle? style = null) => Gui.Window(id, screenRect, func, title, style);

    private static void BeginGroup(GuiLayoutKind kind, GuiStyle? style, ReadOnlySpan<GuiLayoutOption> options)
    {
        var state = State;
        var rect = state.BeginLayoutGroup(kind, style, options);
        if (style is not null && state.isRepaint)
        {
            state.DrawStyle(rect, style, null, false, false);
        }
    }
}
