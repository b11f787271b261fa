namespace Helm;

/// <summary>The system clipboard, written through the platform; a headless backend keeps the text for tests to read.</summary>
public static class Clipboard
{
    /// <summary>Puts <paramref name="text"/> on the clipboard; nothing without a running player.</summary>
    public static void SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        HelmWorld.Current.player?.Backend.SetClipboardText(text);
    }
}
