namespace Helm;

/// <summary>
/// The headless backend: no window and no drawing. Tests script it: set <see cref="Window"/> (minimise, focus,
/// close, size) and <see cref="Input"/> (held keys, buttons, mouse), and read what the last frame would have drawn.
/// </summary>
public sealed class NullBackend : IHelmBackend
{
    public WindowState Window { get; } = new();

    public InputState Input { get; } = new();

    public bool IsOpen { get; private set; }

    public int FramesRendered { get; private set; }

    /// <summary>The last frame given to <see cref="Render"/> (the player's own, reused frame after frame).</summary>
    public FrameData? LastFrame { get; private set; }

    public void Open(int width, int height, string title)
    {
        Window.width = width;
        Window.height = height;
        IsOpen = true;
    }

    public void Close() => IsOpen = false;

    public void PollWindow(WindowState window)
    {
        window.width = Window.width;
        window.height = Window.height;
        window.dpi = Window.dpi;
        window.refreshRate = Window.refreshRate;
        window.safeArea = Window.safeArea;
        window.minimized = Window.minimized;
        window.focused = Window.focused;
        window.closeRequested = Window.closeRequested;
    }

    public void SampleInput(InputState input)
    {
        input.CopyHeldFrom(Input);
        Input.ClearTyped();
    }

    public void Render(FrameData frame)
    {
        FramesRendered++;
        LastFrame = frame;
    }

    public bool TakeScreenshot(string pngPath) => false;
}
