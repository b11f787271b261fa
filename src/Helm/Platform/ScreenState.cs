namespace Helm;

/// <summary>The world's screen as the backend last reported it; <see cref="Screen"/> is the way in.</summary>
internal sealed class ScreenState
{
    public int width = 1280;
    public int height = 720;
    public float dpi = 96f;
    public int refreshRate = 60;
    public Rect safe;
    public Action<int, int>? sizeChanged;

    /// <summary>Takes the window's size, density and safe area; raises the size event when the size differs.</summary>
    public void Apply(WindowState window)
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
            MessageDispatcher.Invoke((Action<int, int>)handler, width, height);
        }
    }
}
