using System.Globalization;
using Framework.UI;
using Framework.VelmWin;

namespace Framework.DebugWindows;

/// <summary>
/// The deprecated-versions window "DeprecatedVersionsDebug": after a refresh of the deprecation service, one row per
/// version from the higher of the two typed bounds down to the lower ("1.0.3" to "1.0.0"; dots are left out to
/// read a bound, so "1.2.5" is 125 and 125 is "1.2.5" again). A bound that is not a whole number stops the update
/// (logged by the element script) and the list keeps its rows; so does a range of more than
/// <see cref="MaxVersions"/> versions, which would stall the game.
/// </summary>
public static class UI_DebugKestrin_DeprecatedVersionsDebug_Root
{
    public const string RowWindow = "DeprecatedVersionsWidget";
    public const int MaxVersions = 1000;

    public static void OnInit(VLWContainer sender, VLWContainer window) => UpdateContent(sender);

    public static void UpdateContent(VLWContainer sender) =>
        SystemCore.deprecationSystem.UpdateDeprecationInfo(() => sender.CallFunction(nameof(OnContentUpdated)));

    public static void OnContentUpdated(VLWContainer sender) => UpdateContentImpl(sender);

    public static void UpdateContentImpl(VLWContainer sender)
    {
        var from = ReadBound(sender, "FromEditText");
        var to = ReadBound(sender, "ToEditText");
        var high = Math.Max(from, to);
        var low = Math.Min(from, to);
        if ((long)high - low >= MaxVersions)
        {
            Log.Error("The deprecated versions from {0} to {1} are more than {2}: the list is not changed", low, high, MaxVersions);
            return;
        }

        var versions = new List<object?>(high - low + 1);
        for (var n = high; n >= low; n--)
        {
            versions.Add(VersionText(n));
        }

        UIUtils.BindScrollArea(sender.FindChild("ScrollArea", true), versions, RowWindow, true, false, 0f);
    }

    /// <summary>The decimal digits of the number, most significant first, joined with "." (1010 gives "1.0.1.0").</summary>
    public static string VersionText(int n) => string.Join(".", n.ToString(CultureInfo.InvariantCulture).ToCharArray());

    /// <summary>The input's text without its dots, read as a whole decimal number; anything else throws.</summary>
    private static int ReadBound(VLWContainer sender, string input) =>
        int.Parse(UIUtils.GetText(sender.FindChild(input, true)).Replace(".", string.Empty, StringComparison.Ordinal), NumberStyles.None, CultureInfo.InvariantCulture);
}

public static class UI_DebugKestrin_DeprecatedVersionsDebug_Root_BG
{
    public static void OnClick(VLWContainer sender, VLWContainer window)
    {
    }
}

public static class UI_DebugKestrin_DeprecatedVersionsDebug_Root_Close
{
    public static void OnClick(VLWContainer sender, VLWContainer window) => DebugWindows.CloseOwnScreen(window);
}

public static class UI_DebugKestrin_DeprecatedVersionsDebug_Root_Environment
{
    public static void OnInit(VLWContainer sender, VLWContainer window) => UIUtils.SetTextSimple(sender, "Environment: [ffff00]" + AppVersion.Environment);
}

public static class UI_DebugKestrin_DeprecatedVersionsDebug_Root_Refresh
{
    public static void OnClick(VLWContainer sender, VLWContainer window) => sender.Parent?.CallFunction(nameof(UI_DebugKestrin_DeprecatedVersionsDebug_Root.UpdateContent));
}

/// <summary>
/// One version row: its version and, for the editor, Android and iPhone, whether the service holds the version as
/// deprecated; a tap on a platform's button asks the service to flip it.
/// </summary>
public static class UI_DebugKestrin_DeprecatedVersionsWidget_Root
{
    public const string Waiting = "Waiting...";
    public const string Deprecated = "Deprecated";
    public const string Active = "Active";

    private static readonly string[] Platforms = ["WindowsEditor", "Android", "IPhonePlayer"];

    public static void OnDataBind(VLWContainer sender, VLWContainer window, object? data)
    {
        var version = data as string ?? string.Empty;
        UIUtils.SetTextSimple(sender.FindChild("Version", true), version);
        foreach (var platform in Platforms)
        {
            BindContent(sender, platform, version);
        }
    }

    /// <summary>The platform's button: "Waiting..." in grey while the service refreshes, else "Deprecated" in red or "Active" in green.</summary>
    public static void BindContent(VLWContainer sender, string platform, string version)
    {
        var button = sender.FindChild(platform.Replace("Player", string.Empty, StringComparison.Ordinal).Replace("Editor", string.Empty, StringComparison.Ordinal), true);
        if (button is null)
        {
            return;
        }

        var service = SystemCore.deprecationSystem;
        if (service.IsUpdatingDeprecationInfo())
        {
            UIUtils.SetTextSimple(button, Waiting);
            UIUtils.SetTextColor(button, "999999");
        }
        else if (service.IsVersionDeprecated(platform, version))
        {
            UIUtils.SetTextSimple(button, Deprecated);
            UIUtils.SetTextColor(button, (Helm.Color)VLWColor.red);
        }
        else
        {
            UIUtils.SetTextSimple(button, Active);
            UIUtils.SetTextColor(button, (Helm.Color)VLWColor.green);
        }

        button.BindClick(sender, nameof(OnPlatformClick), button, platform, version);
    }

    public static void OnPlatformClick(VLWContainer sender, VLWContainer buttonElt, string platform, string version)
    {
        var shown = UIUtils.GetText(buttonElt);
        if (shown is Deprecated or Active)
        {
            SystemCore.deprecationSystem.DeprecateVersion(platform, version, shown == Active, (p, v, deprecated) => sender.CallFunction(nameof(OnPlatformUpdated), p, v, deprecated));
        }

        BindContent(sender, platform, version);
    }

    public static void OnPlatformUpdated(VLWContainer sender, string platform, string version, bool isDeprecated) => BindContent(sender, platform, version);
}
