namespace Helm;

/// <summary>
/// The size a desktop window opens at and the sizes worth keeping for the next start. A kept size comes from the
/// preferences file, which anything may have written: it is clamped to [minimum, monitor] before any window is made
/// with it, so no stored value can ask the window system for an impossible window. A size asked for by the code
/// that is larger than the monitor is shrunk keeping its shape.
/// </summary>
public static class WindowSizeChoice
{
    public const int MinimumWidth = 640;
    public const int MinimumHeight = 360;

    /// <summary>The height kept free of the monitor for the desktop's own bars.</summary>
    public const int DesktopBars = 40;

    /// <summary>
    /// The opening size: the stored width and height (0 when none) clamped to [minimum, monitor], else the asked
    /// size fitted to the monitor. A monitor of unknown size (0) leaves the asked size as it is.
    /// </summary>
    public static (int Width, int Height) Choose(int storedWidth, int storedHeight, int width, int height, int monitorWidth, int monitorHeight)
    {
        var known = monitorWidth > 0 && monitorHeight > 0;
        if (storedWidth != 0 && storedHeight != 0 && known)
        {
            return (Math.Clamp(storedWidth, MinimumWidth, Math.Max(MinimumWidth, monitorWidth)), Math.Clamp(storedHeight, MinimumHeight, Math.Max(MinimumHeight, monitorHeight)));
        }

        width = Math.Max(MinimumWidth, width);
        height = Math.Max(MinimumHeight, height);
        if (!known)
        {
            return (width, height);
        }

        var scale = Math.Min(1f, Math.Min((float)monitorWidth / width, (monitorHeight - DesktopBars) / (float)height));
        return scale >= 1f ? (width, height) : (Math.Max(MinimumWidth, (int)(width * scale)), Math.Max(MinimumHeight, (int)(height * scale)));
    }

    /// <summary>Whether a window size may be kept for the next start: within [minimum, monitor].</summary>
    public static bool IsStorable(int width, int height, int monitorWidth, int monitorHeight) =>
        width >= MinimumWidth && height >= MinimumHeight && width <= monitorWidth && height <= monitorHeight;
}
