using Framework;
using Framework.UI;
using Framework.VelmWin;
using Helm;

namespace Kestrin.Screens;

/// <summary>
/// The developer windows of "UI/DebugKestrin" in the window: the developer menu "AppDebug", and with a button of
/// the menu named, the window that button opens above it.
/// </summary>
public static class DebugWindowsScreen
{
    public static void Open(string? button)
    {
        // The windows refresh themselves through the framework's delayed calls.
        SystemUpdater.Initialize();
        var manager = VLWWindowManager.Instantiate();
        manager.LayoutSize = new System.Numerics.Vector2(1334f, 750f);
        manager.UIRoot = WidgetRoot.Create().sceneObject;
        UIManager.Instance.LoadVLW("UI/DebugKestrin");
        var menu = UIManager.Instance.OpenScreen("AppDebug", UIManager.UILayer.Default)!;
        if (button is not null)
        {
            menu.FindChild(button, true)!.OnClick();
        }
    }
}
