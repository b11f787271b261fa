namespace Helm;

/// <summary>
/// The window as the backend last saw it. The player compares it with the previous frame's and raises the
/// matching events: minimised becomes pause, focus changes become focus events, a close request becomes quit,
/// a new size becomes a screen resize.
/// </summary>
public sealed class WindowState
{
    public int width { get; set; } = 1280;

    public int height { get; set; } = 720;

    public float dpi { get; set; } = 96f;

    /// <summary>The display's refresh rate in hertz.</summary>
    public int refreshRate { get; set; } = 60;

    /// <summary>The part of the screen free of notches and bars, in pixels from the bottom-left; the whole screen when left empty.</summary>
    public Rect safeArea { get; set; }

    public bool minimized { get; set; }

    public bool focused { get; set; } = true;

    public bool closeRequested { get; set; }
}
