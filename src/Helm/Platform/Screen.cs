namespace Helm;

/// <summary>The screen (the window's drawing area) in pixels, as the backend last reported it.</summary>
public static class Screen
{
    private const int DefaultWidth = 1280;
    private const int DefaultHeight = 720;
    private const float DefaultDpi = 96f;
    private const int DefaultRefreshRate = 60;
    private static Rect safe;

    public static int width { get; private set; } = DefaultWidth;

    public static int height { get; private set; } = DefaultHeight;

    public static float dpi { get; private set; } = DefaultDpi;

    /// <summary>The display's refresh rate in hertz.</summary>
    public static int refreshRate { get; private set; } = DefaultRefreshRate;

    /// <summary>The screen's size and refresh rate now.</summary>
    public static Resolution currentResolution => new(width, height, refreshRate);

    /// <summary>The part of the screen free of notches and bars, in pixels from the bottom-left; the whole screen unless the backend says otherwise.</summary>
    public static Rect safeArea => safe.width > 0 && safe.height > 0 ? safe : new Rect(0, 0, width, height);

    /// <summary>Raised with the new width and height when the screen's size changes.</summary>
    public static event Action<int, int>? sizeChanged;

    /// <summary>Takes the window's size, density and safe area; raises <see cref="sizeChanged"/> when the size differs.</summary>
    internal static void Apply(WindowState window)
    {
        dpi = window.dpi;
        refreshRate = window.refreshRate;
        safe = window.safeArea;
        if (window.width == width && window.height == height)
        {
            return;
        }

        width = window.width;
        height = window.height;
        var handlers = sizeChanged;
        if (handlers is null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<int, int>)handler)(width, height);
            }
            catch (Exception e)
            {
                Lifecycle.Report(e, null);
            }
        }
    }

    internal static void Reset()
    {
        width = DefaultWidth;
        height = DefaultHeight;
        dpi = DefaultDpi;
        refreshRate = DefaultRefreshRate;
        safe = default;
        sizeChanged = null;
    }
}
