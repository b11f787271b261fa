namespace Helm;

/// <summary>Screenshots: the frame being made is written to a PNG file once drawn.</summary>
public static class ScreenCapture
{
    internal static List<string> pending => HelmWorld.Current.screenshots;

    /// <summary>Asks for this frame to be written to <paramref name="pngPath"/> after it is drawn.</summary>
    public static void CaptureScreenshot(string pngPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(pngPath);
        pending.Add(pngPath);
    }
}
