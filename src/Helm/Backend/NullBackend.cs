namespace Helm;

/// <summary>
/// The headless backend: no window, no drawing and no sound (its silent audio device records what would play). Tests script it: set <see cref="Window"/> (minimise, focus,
/// close, size) and <see cref="Input"/> (held keys, buttons, mouse), and read what the last frame would have drawn:
/// each camera's view with the meshes it would draw and where (<see cref="Views"/>), and the render textures
/// it would hold pixels for (<see cref="RenderTargets"/>).
/// Made with a frame rate, it waits after each frame until the next one is due, as a window does. Made without
/// drawing frames (a headless run nobody looks at), it keeps nothing of what they would draw: the player then
/// gives it no meshes, so its views count none, and 2D quads whose corners are not placed.
/// </summary>
public sealed class NullBackend : IHelmBackend
{
    private readonly FramePacer? pacer;
    private readonly List<RenderedView> views = new();
    private readonly List<RenderTexture> targets = new();
    private byte[] readbackPixels = [];

    /// <param name="pacedFrameRate">Frames per second to wait for; 0 runs frames back to back.</param>
    /// <param name="drawsFrames">False when nothing looks at what the frames would draw (<see cref="IHelmBackend.DrawsFrames"/>).</param>
    public NullBackend(int pacedFrameRate = 0, bool drawsFrames = true)
        : this(pacedFrameRate > 0 ? new FramePacer(pacedFrameRate) : null, drawsFrames)
    {
    }

    /// <param name="pacer">Waits after each paced frame; null runs frames back to back.</param>
    /// <param name="drawsFrames">False when nothing looks at what the frames would draw (<see cref="IHelmBackend.DrawsFrames"/>).</param>
    public NullBackend(FramePacer? pacer, bool drawsFrames = true)
    {
        this.pacer = pacer;
        DrawsFrames = drawsFrames;
    }

    public bool DrawsFrames { get; }

    public WindowState Window { get; } = new();

    public InputState Input { get; } = new();

    /// <summary>What would have played: every voice the engine started, with its last gain, pan and pitch.</summary>
    public SilentAudioDevice Audio { get; } = new();

    IAudioDevice IHelmBackend.Audio => Audio;

    public bool IsOpen { get; private set; }

    public int FramesRendered { get; private set; }

    /// <summary>The last frame given to <see cref="Render"/> (the player's own, reused frame after frame).</summary>
    public FrameData? LastFrame { get; private set; }

    /// <summary>The last text put on the clipboard.</summary>
    public string? clipboardText { get; private set; }

    /// <summary>The views the last frame drew, in order: into which texture (null: the screen) and how many meshes.</summary>
    public IReadOnlyList<RenderedView> Views => views;

    /// <summary>The render textures whose pixels the backend would hold now: made when first drawn into, given back when released or destroyed.</summary>
    public IReadOnlyList<RenderTexture> RenderTargets => targets;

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
        targets.RemoveAll(static target => !target.IsCreated());
        views.Clear();
        foreach (var view in frame.cameras)
        {
            if (view.targetTexture is { } target && !targets.Contains(target))
            {
                targets.Add(target);
            }

            var drawn = 0;
            foreach (var mesh in frame.meshes)
            {
                if ((view.cullingMask & (1 << mesh.layer)) != 0)
                {
                    drawn++;
                }
            }

            views.Add(new RenderedView(view.targetTexture, drawn));
        }

        foreach (var readback in frame.readbacks)
        {
            CompleteWithBackground(readback, frame);
        }

        if (!frame.unpaced)
        {
            pacer?.EndFrame();
        }
    }

    public bool TakeScreenshot(string pngPath) => false;

    /// <summary>Keeps the text: a headless run has no system clipboard.</summary>
    public void SetClipboardText(string text) => clipboardText = text;

    /// <summary>
    /// Without pixels, a copy of a render texture is the clear colour of the last camera that drew into it this
    /// frame (transparent black when none did), so what a frozen picture shows stays checkable.
    /// </summary>
    private void CompleteWithBackground(PixelReadback readback, FrameData frame)
    {
        Color32 colour = default;
        foreach (var view in frame.cameras)
        {
            if (ReferenceEquals(view.targetTexture, readback.source) && view.clearFlags == CameraClearFlags.SolidColor)
            {
                colour = view.backgroundColor;
            }
        }

        var size = readback.source.width * readback.source.height * 4;
        if (readbackPixels.Length < size)
        {
            readbackPixels = new byte[size];
        }

        for (var i = 0; i < size; i += 4)
        {
            readbackPixels[i] = colour.r;
            readbackPixels[i + 1] = colour.g;
            readbackPixels[i + 2] = colour.b;
            readbackPixels[i + 3] = colour.a;
        }

        readback.Complete(readbackPixels.AsSpan(0, size), readback.source.width, readback.source.height);
    }
}

/// <summary>One camera view the headless backend would have drawn: into <see cref="target"/> (null: the screen), with that many meshes.</summary>
public readonly record struct RenderedView(RenderTexture? target, int meshes);
