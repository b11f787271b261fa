/*
 * Drives a debug window that shows package downloads and lets them be started or removed.
 * Activating the root starts a timed chain in which Refresh reads PatchManager and PackageManager
 * and FillRows creates the rows or binds them again. The row handler turns a bound package or
 * group into texts, a colour and a progress bar. The row's button changes that record through
 * PackageManager and then asks for a Refresh by name. The handlers keep no state of their own, and
 * either manager may be null, which gives empty texts and lists.
 */
using System.Globalization;
using Framework.AssetManagement.Patch;
using Framework.Data;
using Framework.UI;
using Framework.VelmWin;

namespace Framework.DebugWindows;

/// <summary>
/// The content window "PackageDebug": the current patch, a row per package and per package group with its state,
/// and what is downloading, refreshed every 0.05 s while the window is the top screen of its layer.
/// </summary>
public static class UI_DebugKestrin_PackageDebug_Root
{
    public const string RowWindow = "PackageWidget";
    public const float RefreshSeconds = 0.05f;

    /// <summary>Starts the refresh chain; one left from an earlier activation is dropped, so one chain runs.</summary>
    public static void OnActivated(VLWContainer sender, VLWContainer window)
    {
        ScriptUtils.CancelCall(sender, nameof(OnRefreshTimer));
        OnRefreshTimer(sender);
    }

    /// <summary>
    /// Each run schedules exactly one successor, after its refresh has finished, so an exception in
    /// Refresh ends the chain until the next activation.
    /// </summary>
    public static void OnRefreshTimer(VLWContainer sender)
    {
        Refresh(sender);
        ScriptUtils.CallDelayed(RefreshSeconds, sender, nameof(OnRefreshTimer));
    }

    /// <summary>
    /// Also reached by name from a row's button, so it must not schedule anything itself: each
    /// click would then start another chain beside the timed one.
    /// </summary>
    public static void Refresh(VLWContainer sender)
    {
        var patches = PatchManager.Instance;
        // A missing manager and a null name both become empty text. The manager is therefore known
        // to exist wherever the name has a length, which is what permits patches! below; the
        // downloading text further down relies on the same rule.
        var patchName = patches?.CurrentPatchName ?? string.Empty;
        UIUtils.SetTextSimple(
            sender.FindChild("PatchStatus", true),
            patchName.Length == 0 ? "Currently disabled" : string.Format(CultureInfo.InvariantCulture, "{0} ({1})", patchName, patches!.Version));

        var packages = PackageManager.Instance;
        // Without a package manager the list is empty, so FillRows takes away rows left from an
        // earlier refresh instead of keeping them.
        FillRows(sender.FindChild("ScrollAreaPackages", true), packages?.GetAllPackages() ?? [], static package => package.ID);
        FillRows(sender.FindChild("ScrollAreaGroups", true), packages?.GetData() ?? [], static group => group.ID);

        var downloading = patches?.CurrentlyDownloaded ?? string.Empty;
        UIUtils.SetTextSimple(
            sender.FindChild("Current", true),
            downloading.Length == 0 ? string.Empty : string.Format(CultureInfo.InvariantCulture, "Currently downloading: {0} {1}", downloading, patches!.CurrentStatus));
    }

    /// <summary>A row per record, remade when the count changed (named by the record's id, back at the top), else each bound again.</summary>
    private static void FillRows<T>(VLWElement? area, IReadOnlyList<T> records, Func<T, string?> id)
    {
        // An element that is absent or is not a scroll area is passed over, and the rest of the
        // window still refreshes.
        if (area is not VLWScrollArea scroll)
        {
            return;
        }

        var content = scroll.Content;
        // The count alone decides. With 12 rows, 12 records lead to a new bind of the existing
        // rows, which leaves the scroll position alone; 13 records lead to a full rebuild, as does
        // any first fill that has records.
        if (content.ChildrenCount != records.Count)
        {
            scroll.DestroyChildren();
            for (var i = 0; i < records.Count; i++)
            {
                if (UIUtils.AppendNewElement(scroll, RowWindow, i, VLWAnchorPoint.Top, records[i]) is { } row)
                {
                    row.Id = id(records[i]);
                }
            }

            scroll.ScrollToTop(false);
            return;
        }

        for (var i = 0; i < content.ChildrenCount; i++)
        {
            if (content.FindChild(i) is { } row)
            {
                // The row gets back the record it already holds, so its handler reads the current
                // status and progress again without a new row being made.
                row.BindData(row.DataContext);
            }
        }
    }
}

public static class UI_DebugKestrin_PackageDebug_Root_BG
{
    public static void OnClick(VLWContainer sender, VLWContainer window)
    {
    }
}

public static class UI_DebugKestrin_PackageDebug_Root_Close
{
    public static void OnClick(VLWContainer sender, VLWContainer window) => DebugWindows.CloseOwnScreen(window);
}

public static class UI_DebugKestrin_PackageDebug_Root_Patches_Remove
{
    /// <summary>
    /// Does nothing without a patch manager. The window is not repainted here; the next timed
    /// refresh picks up the change.
    /// </summary>
    public static void OnClick(VLWContainer sender, VLWContainer window) => PatchManager.Instance?.EraseCurrentPatch();
}

public static class UI_DebugKestrin_PackageDebug_Root_Refresh
{
    public static void OnClick(VLWContainer sender, VLWContainer window) => PatchManager.Instance?.RestartDetection();
}

/// <summary>
/// One row of the package or group lists: the id, coloured by state, its state, the button's action, the download
/// bar while pending or downloading, and a downloaded package's version.
/// </summary>
public static class UI_DebugKestrin_PackageWidget_RootWidget
{
    /// <summary>
    /// Runs again on the same row at each refresh, so every element has to be set on every path;
    /// anything left out would keep its text from the earlier state.
    /// </summary>
    public static void OnDataBind(VLWContainer sender, VLWContainer window, object? data)
    {
        var packages = PackageManager.Instance;
        // Data of another type, or none, gives three nulls. A missing package manager still leaves
        // the id but no status, so the row falls to the last arm below: white, no status text,
        // "Download".
        var (id, status, progress) = data switch
        {
            PackageData package => (package.ID, packages?.GetStatus(package), packages?.GetProgress(package)),
            PackageGroup group => (group.ID, packages?.GetStatus(group), packages?.GetProgress(group)),
            _ => (null, null, null),
        };

        var name = sender.FindChild("Name", true);
        UIUtils.SetTextSimple(name, id);
        var version = sender.FindChild("Version", true);
        // Cleared first because only a downloaded package writes it further down; otherwise a row
        // would go on showing its version after the package was removed.
        UIUtils.SetTextSimple(version, string.Empty);
        var bar = sender.FindChild("Progress", true);
        UIUtils.SetProgress(bar, progress ?? 0f);
        // The button's wording has to agree with IsHeld in the button's handler: the states
        // labelled "Cancel" or "Remove" are the ones it removes, and the "Download" states are the
        // ones it requires.
        var (colour, statusText, control, barShown) = status switch
        {
            PackageManager.PackageStatus.Pending => ((Helm.Color)new VLWColor("FF5D00"), "Pending", "Cancel", true),
            PackageManager.PackageStatus.Downloading => ((Helm.Color)VLWColor.yellow, "Downloading ...", "Cancel", true),
            PackageManager.PackageStatus.Downloaded => ((Helm.Color)VLWColor.green, "Downloaded", "Remove", false),
            _ => ((Helm.Color)VLWColor.white, string.Empty, "Download", false),
        };

        UIUtils.SetTextColor(name, colour);
        UIUtils.SetTextSimple(sender.FindChild("Status", true), statusText);
        UIUtils.SetTextSimple(sender.FindChild("Control", true), control);
        if (bar is not null)
        {
            bar.Visible = barShown;
        }

        // Groups never get a version. The id test covers downloaded.ID!, since id was taken from
        // the same package. Without a patch manager the text is "v0".
        if (status == PackageManager.PackageStatus.Downloaded && data is PackageData downloaded && id is not null)
        {
            UIUtils.SetTextSimple(version, string.Format(CultureInfo.InvariantCulture, "v{0}", PatchManager.Instance?.GetPackageVersion(downloaded.ID!) ?? 0));
        }
    }
}

/// <summary>The row's button: a pending, downloading or downloaded package or group is removed, any other is downloaded.</summary>
public static class UI_DebugKestrin_PackageWidget_RootWidget_Control
{
    public static void OnClick(VLWContainer sender, VLWContainer window)
    {
        if (PackageManager.Instance is { } packages)
        {
            // The record comes from the button's parent, so the button has to stay a direct child
            // of the element that carries the row's data.
            Act(packages, sender, sender.Parent?.DataContext);
        }

        window.FindChild(0)?.CallFunction(nameof(UI_DebugKestrin_PackageDebug_Root.Refresh));
    }

    public static void OnDownloaded(VLWContainer sender, string packageName, bool success) =>
        Log.Trace("Finished downloading {0}", packageName);

    private static void Act(PackageManager packages, VLWContainer button, object? datum)
    {
        // The result travels back through the button by method name, so OnDownloaded must keep a
        // string and a bool after its sender, in this order.
        Action<string, bool> downloaded = (name, success) => button.CallFunction(nameof(OnDownloaded), name, success);
        // For each type the guarded case stands before the open one, which then takes only records
        // that are not held. A null or unrelated datum matches no case and nothing happens.
        switch (datum)
        {
            case PackageData package when IsHeld(packages.GetStatus(package)):
                packages.Remove(package);
                break;
            case PackageData package:
                packages.Require(package, downloaded);
                break;
            case PackageGroup group when IsHeld(packages.GetStatus(group)):
                packages.Remove(group);
                break;
            case PackageGroup group:
                packages.Require(group, downloaded);
                break;
        }
    }

    private static bool IsHeld(PackageManager.PackageStatus status) =>
        status is PackageManager.PackageStatus.Pending or PackageManager.PackageStatus.Downloading or PackageManager.PackageStatus.Downloaded;
}
