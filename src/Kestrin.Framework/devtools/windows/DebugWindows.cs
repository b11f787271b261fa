using Framework.UI;
using Framework.VelmWin;

namespace Framework.DebugWindows;

/// <summary>What the handlers of the developer window file "UI/DebugKestrin" share: its name, closing and switching.</summary>
public static class DebugWindows
{
    public const string WindowFile = "UI/DebugKestrin";

    /// <summary>Closes the screen of the window the element belongs to; the screen below comes back.</summary>
    public static void CloseOwnScreen(VLWContainer window) => UIManager.Instance.CloseScreen(window);

    /// <summary>Hides the Debug layer's top screen and opens the named window above it; a name the file lacks opens nothing.</summary>
    public static void SwitchTo(string windowName) => UIManager.Instance.SwitchScreen(windowName, UIManager.UILayer.Debug);
}
