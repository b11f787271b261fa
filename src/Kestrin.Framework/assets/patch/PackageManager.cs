/*
 * Turns requests for packages into patch-manager downloads and keeps the callbacks of those not
 * yet installed. Each Require reads the status first, starts a download only for None, then goes
 * through Wait, which answers at once for an installed package and otherwise stores the callback.
 * The patch manager's patchInstalled event later drives OnDownloadInstalled, which reads the
 * status of the stored entries again and calls those now complete. Groups have no state of their
 * own: status, progress and removal are worked out from their member packages.
 */
using Framework.Data;
using VelmData;

namespace Framework.AssetManagement.Patch;

/// <summary>
/// Content packages as callers see them: require one (or a group) and be called back once it is installed, ask its
/// status and progress, remove it. Package groups are game-data records; the work is the patch manager's.
/// </summary>
[GameDataManager]
public class PackageManager : GameDataManager<PackageGroup>
{
    private readonly List<PackageAction> packageActions = new();
    /// <summary>
    /// Kept apart from packageActions because PackageName holds a group's ID here, which has to be
    /// resolved with Get before its status can be read.
    /// </summary>
    private readonly List<PackageAction> groupActions = new();

    public PackageManager()
    {
        // The install event is subscribed only here, so the patch manager has to exist before this
        // object does for waiting callbacks to be run.
        if (PatchManager.Instance is { } patch)
        {
            patch.patchInstalled += OnDownloadInstalled;
        }
    }

    public enum PackageStatus
    {
        None = 0,
        Pending = 1,
        Downloading = 2,
        Downloaded = 3,
    }

    public static PackageManager? Instance => GameDataBroker.Instance.GetManager<PackageManager>();

    private static PatchManager? Patch => PatchManager.Instance;

    public bool Require(string package, Action<string, bool>? onDownloaded) => Require(package, PatchManager.GENERATION_NONE, onDownloaded);

    public bool Require(PackageData package, Action<string, bool>? onDownloaded) => Require(package.ID!, PatchManager.GENERATION_NONE, onDownloaded);

    public bool Require(string package, int generation, Action<string, bool>? onDownloaded)
    {
        // Read before the download starts and passed on to Wait, so the call that starts a
        // download returns false.
        var status = GetStatus(package);
        if (status == PackageStatus.None)
        {
            Patch?.DownloadPackage(package, generation);
        }

        return Wait(package, status, onDownloaded, packageActions);
    }

    public bool Require(PackageGroup package, Action<string, bool>? onDownloaded)
    {
        var status = GetStatus(package);
        if (status == PackageStatus.None)
        {
            // A group also reads None when a member is merely queued. The per-package Require
            // checks again and starts just the members that are None themselves. They get no
            // callback, since the group has its own waiting entry.
            foreach (var data in package.Packages ?? [])
            {
                Require(data, null);
            }
        }

        return Wait(package.ID!, status, onDownloaded, groupActions);
    }

    public PackageStatus GetStatus(string package)
    {
        var patch = Patch;
        if (patch is null)
        {
            return PackageStatus.None;
        }

        // The order decides when several tests hold: an installed package reads Downloaded even if
        // it is also being fetched or queued.
        return patch.IsPackageDownloaded(package) ? PackageStatus.Downloaded
            : string.Equals(patch.CurrentlyDownloaded, package, StringComparison.Ordinal) ? PackageStatus.Downloading
            : patch.IsPackagePending(package) ? PackageStatus.Pending
            : PackageStatus.None;
    }

    public PackageStatus GetStatus(PackageData package) => GetStatus(package.ID!);

    /// <summary>Downloaded when all are (also when empty), else Downloading when one is, else None; never Pending.</summary>
    public PackageStatus GetStatus(PackageGroup package)
    {
        // Downloaded with Pending leaves both flags false, which gives None; Downloaded with
        // Downloading gives Downloading.
        var all = true;
        var any = false;
        foreach (var data in package.Packages ?? [])
        {
            var status = GetStatus(data);
            all &= status == PackageStatus.Downloaded;
            any |= status == PackageStatus.Downloading;
        }

        return all ? PackageStatus.Downloaded : any ? PackageStatus.Downloading : PackageStatus.None;
    }

    public float GetProgress(string package) => Patch?.GetPackageProgress(package) ?? 0f;

    public float GetProgress(PackageData package) => GetProgress(package.ID!);

    public float GetProgress(PackageGroup package)
    {
        var packages = package.Packages;
        if (packages is null || packages.Count == 0)
        {
            return 0f;
        }

        var total = 0f;
        foreach (var data in packages)
        {
            total += GetProgress(data);
        }

        // The plain mean of the members, whatever their size: 1, 0.5 and 0 give 0.5.
        return Math.Clamp(total / packages.Count, 0f, 1f);
    }

    public void Remove(string package) => Patch?.ErasePackageImpl(package, true);

    public void Remove(PackageData package) => Remove(package.ID!);

    public void Remove(PackageGroup package)
    {
        foreach (var data in package.Packages ?? [])
        {
            Remove(data);
        }
    }

    public List<PackageData> GetAllPackages()
    {
        // A new list per call, without removing duplicates: a package listed in two groups appears
        // twice.
        var all = new List<PackageData>();
        foreach (var group in GetData() ?? [])
        {
            all.AddRange(group.Packages ?? []);
        }

        return all;
    }

    /// <summary>
    /// For an installed package the callback runs before this returns true; otherwise it is stored
    /// and the result is false. Without a callback only the answer is given.
    /// </summary>
    private static bool Wait(string name, PackageStatus status, Action<string, bool>? onDownloaded, List<PackageAction> actions)
    {
        var downloaded = status == PackageStatus.Downloaded;
        if (onDownloaded is not null)
        {
            if (downloaded)
            {
                onDownloaded(name, true);
            }
            else
            {
                actions.Add(new PackageAction { PackageName = name, OnDownloaded = onDownloaded });
            }
        }

        return downloaded;
    }

    private void OnDownloadInstalled(PatchInstallInfo install)
    {
        // Walking backwards lets RemoveAt shift only entries already visited. The entry is removed
        // before its callback runs, so a callback that calls Require again adds its new entry
        // behind the part still to be walked.
        for (var i = packageActions.Count - 1; i >= 0; i--)
        {
            var action = packageActions[i];
            if (GetStatus(action.PackageName!) == PackageStatus.Downloaded)
            {
                packageActions.RemoveAt(i);
                action.OnDownloaded?.Invoke(action.PackageName!, true);
            }
        }

        for (var i = groupActions.Count - 1; i >= 0; i--)
        {
            var action = groupActions[i];
            var group = Get(action.PackageName);
            // A group that is no longer in the game data cannot be checked for completion, so its
            // entry is dropped without a call.
            if (group is null)
            {
                groupActions.RemoveAt(i);
            }
            else if (GetStatus(group) == PackageStatus.Downloaded)
            {
                groupActions.RemoveAt(i);
                action.OnDownloaded?.Invoke(action.PackageName!, true);
            }
        }
    }

    public sealed class PackageAction
    {
        public string? PackageName { get; set; }

        public Action<string, bool>? OnDownloaded { get; set; }
    }
}
