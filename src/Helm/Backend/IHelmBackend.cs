namespace Helm;

/// <summary>
/// What the engine needs from a platform: a window, its events, keyboard and mouse input, drawing and screen
/// capture, and sound
/// output. The player calls it on the main thread, in this order each frame: <see cref="PollWindow"/>,
/// <see cref="SampleInput"/>, <see cref="Render"/>, then <see cref="TakeScreenshot"/> when one was asked for.
/// </summary>
public interface IHelmBackend
{
    /// <summary>Opens the window (nothing for a headless backend) with its first size and title.</summary>
    void Open(int width, int height, string title);

    /// <summary>Closes the window; called once, when the application quits.</summary>
    void Close();

    /// <summary>Processes the platform's events and writes the window's state.</summary>
    void PollWindow(WindowState window);

    /// <summary>Writes the keys and mouse buttons held now, the mouse position, the wheel and the characters typed since the last call.</summary>
    void SampleInput(InputState input);

    /// <summary>Draws one frame: the cameras' views of the meshes, then the screen texts.</summary>
    void Render(FrameData frame);

    /// <summary>Where sounds play; a silent device that records them when there is no sound output.</summary>
    IAudioDevice Audio { get; }

    /// <summary>Writes what the last frame showed to a PNG file; false when nothing is drawn (headless) or writing failed.</summary>
    bool TakeScreenshot(string pngPath);

    /// <summary>Puts text on the system clipboard.</summary>
    void SetClipboardText(string text);

    /// <summary>
    /// Whether anything is done with a frame's picture (drawn in a window, or kept to be looked at). When not, the
    /// player leaves out the work done only for the picture: the list of meshes, the visibility tests of renderers
    /// that no behaviour listens to or reads, and the placing of the 2D list's quads (which are still counted).
    /// </summary>
    bool DrawsFrames => true;
}
