/*
 * Fills a debug window's text with SDK versions and handles the close buttons of that window and
 * of a social one. The text is built once, when its element is initialised, and both close buttons
 * go through DebugWindows.CloseOwnScreen.
 */
using System.Globalization;
using Framework.Helpers;
using Framework.UI;
using Framework.VelmWin;

namespace Framework.DebugWindows;

public static class UI_DebugKestrin_Debug_Plugins_BG
{
    public static void OnClick(VLWContainer sender, VLWContainer window)
    {
    }
}

/// <summary>The versions of the outside SDKs ("Not available" for each in this game).</summary>
public static class UI_DebugKestrin_Debug_Plugins_Root_Ids
{
    public static void OnInit(VLWContainer sender, VLWContainer window)
    {
        // Every piece starts with a line break, so the text opens with an empty line and a further
        // SDK can be appended in the same form. The values are read only here, so a version that
        // becomes known later does not appear until the element is initialised again.
        var culture = CultureInfo.InvariantCulture;
        var text = string.Format(culture, "\nHockeyApp: '{0}' '{1}'", HockeyAppHelper.SdkVersion, HockeyAppHelper.SdkName)
            + string.Format(culture, "\nEveryPlay: Unknown{0}", string.Empty)
            + string.Format(culture, "\nAnalytics: '{0}'", TrackingManager.GetAnalyticsVersion())
            + string.Format(culture, "\nAttribution: '{0}'", TrackingManager.GetAttributionVersion());
        UIUtils.SetTextSimple(sender, text);
    }
}

public static class UI_DebugKestrin_Debug_Plugins_Root_IronSource_ValidateIntegration
{
    public static void OnClick(VLWContainer sender, VLWContainer window)
    {
    }
}

/// <summary>The way back from the versions window.</summary>
public static class UI_DebugKestrin_Debug_Plugins_Root_Close
{
    public static void OnClick(VLWContainer sender, VLWContainer window) => DebugWindows.CloseOwnScreen(window);
}

/// <summary>The way back from the social window.</summary>
public static class UI_DebugKestrin_Debug_Social_Root_Close
{
    public static void OnClick(VLWContainer sender, VLWContainer window) => DebugWindows.CloseOwnScreen(window);
}
