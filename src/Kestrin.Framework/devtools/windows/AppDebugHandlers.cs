/*
 * Handles the entry window of the debug tools, from which the other debug windows open. On init
 * the root fills a text with device information, and each button's click passes a window name to
 * DebugWindows.SwitchTo, which hides this screen and opens that window above it on the Debug
 * layer. The classes keep no state and do not call one another; their names spell the window file,
 * the window and the element's path, so renaming an element concerns its class too.
 */
using Framework.UI;
using Framework.VelmWin;
using Helm;

namespace Framework.DebugWindows;

/// <summary>The entry window "AppDebug": the device's information, and a button per debug window.</summary>
public static class UI_DebugKestrin_AppDebug_Root
{
    /// <summary>
    /// Fills the text once: unlike the advertising window, nothing here schedules a repeat.
    /// </summary>
    public static void OnInit(VLWContainer sender, VLWContainer window) => UpdateContent(sender);

    /// <summary>The device information's names column, a line break, then its values column.</summary>
    public static void UpdateContent(VLWContainer sender)
    {
        var info = AppVersion.GetDeviceInfo();
        // Needs at least two entries in info; the values land below the names, not beside them.
        UIUtils.SetTextSimple(sender.FindChild("Labels", true), info[0] + "\n" + info[1]);
    }
}

/// <summary>The background takes the taps meant for the game below.</summary>
public static class UI_DebugKestrin_AppDebug_Root_BG
{
    public static void OnClick(VLWContainer sender, VLWContainer window)
    {
    }
}

public static class UI_DebugKestrin_AppDebug_Root_Close
{
    public static void OnClick(VLWContainer sender, VLWContainer window) => DebugWindows.CloseOwnScreen(window);
}

public static class UI_DebugKestrin_AppDebug_Root_ScrollArea_Advertising
{
    public static void OnClick(VLWContainer sender, VLWContainer window) => DebugWindows.SwitchTo("AdsDebug");
}

/// <summary>The deprecated-versions button: not offered on a phone.</summary>
public static class UI_DebugKestrin_AppDebug_Root_ScrollArea_InvalidatedVersions
{
    public static void OnInit(VLWContainer sender, VLWContainer window)
    {
        // Exact, case-sensitive match: "WindowsEditor", for one, leaves the button visible.
        if (Application.platform is "Android" or "IPhonePlayer")
        {
            sender.Visible = false;
        }
    }

    public static void OnClick(VLWContainer sender, VLWContainer window) => DebugWindows.SwitchTo("DeprecatedVersionsDebug");
}

public static class UI_DebugKestrin_AppDebug_Root_ScrollArea_Packages
{
    public static void OnClick(VLWContainer sender, VLWContainer window) => DebugWindows.SwitchTo("PackageDebug");
}

public static class UI_DebugKestrin_AppDebug_Root_ScrollArea_Plugins
{
    /// <summary>
    /// The hyphenated name is passed as is; it breaks the "...Debug" pattern of names such as
    /// "PackageDebug".
    /// </summary>
    public static void OnClick(VLWContainer sender, VLWContainer window) => DebugWindows.SwitchTo("Debug-Plugins");
}

public static class UI_DebugKestrin_AppDebug_Root_ScrollArea_Social
{
    public static void OnClick(VLWContainer sender, VLWContainer window) => DebugWindows.SwitchTo("Debug-Social");
}

public static class UI_DebugKestrin_AppDebug_Root_ScrollArea_UnbiasedTime
{
    public static void OnClick(VLWContainer sender, VLWContainer window) => DebugWindows.SwitchTo("UnbiasedTimeDebug");
}
