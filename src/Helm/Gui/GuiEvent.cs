namespace Helm;

/// <summary>What a GUI pass is for: laying out, drawing, or one input event.</summary>
public enum GuiEventType
{
    /// <summary>The layout calls record their sizes; nothing is drawn and no control reacts.</summary>
    Layout,

    /// <summary>The controls draw themselves into the 2D draw list.</summary>
    Repaint,
    MouseDown,
    MouseUp,
    MouseDrag,
    ScrollWheel,
    KeyDown,

    /// <summary>A control took the event; the controls after it in the pass leave it alone.</summary>
    Used,
}

/// <summary>
/// The event of the GUI pass being run (<see cref="current"/>). Each frame runs, for every input event of the frame in
/// order (left button down, drag, up, wheel, then each key and typed character), a layout pass and a pass with the
/// event, then a layout pass and a repaint. Positions are pixels from the top-left corner of the screen.
/// </summary>
public sealed class GuiEvent
{
    internal GuiEvent()
    {
    }

    public static GuiEvent current => HelmWorld.Current.gui.currentEvent;

    public GuiEventType type { get; internal set; }

    public Vector2 mousePosition { get; internal set; }

    /// <summary>Wheel steps for <see cref="GuiEventType.ScrollWheel"/> (positive scrolls the content up, towards its end).</summary>
    public Vector2 delta { get; internal set; }

    /// <summary>The typed character of a <see cref="GuiEventType.KeyDown"/>, or '\0' for a key without one.</summary>
    public char character { get; internal set; }

    public KeyCode keyCode { get; internal set; }

    /// <summary>Marks the event taken: the controls after this one in the pass see <see cref="GuiEventType.Used"/>.</summary>
    public void Use() => type = GuiEventType.Used;
}
