/*
 * Tests how code requires optional packages and learns when they are ready. Start writes the list
 * of shipped packages and, if wanted, an enabling configuration, and only then initialises the
 * patch manager that the package manager relies on. Require answers at once for a package that is
 * present; otherwise it starts a download and keeps the callback until OnPackageInstalled reports
 * the install.
 */
using Framework.AssetManagement;
using Framework.AssetManagement.Patch;
using Framework.Data;
using static Framework.AssetManagement.Patch.PackageManager;

namespace Kestrin.Framework.Tests.assets;

[Collection(StaticStateCollection.Name)]
public sealed class PackageManagerTests : IDisposable
{
    private readonly AssetWorld world = new();

    public void Dispose() => world.Dispose();

    private (PatchManager Patch, PackageManager Packages) Start(bool enabled)
    {
        // A line is a name and a version. The entry alone makes "shipped" count as downloaded; no
        // package files are written.
        world.Write(AssetOrigin.Resources, "packages/IncludedPackages.txt", "shipped:1");
        if (enabled)
        {
            world.Write(AssetOrigin.StreamingAssets, PatchConfiguration.ReleaseFilename, """{"IsEnabled": true, "Bucket": "b"}""");
        }

        var patch = PatchManager.Instantiate();
        patch.Init("1.0", null, new HashSet<string>());
        return (patch, new PackageManager());
    }

    private static PackageGroup Group(params string[] ids) =>
        new() { ID = "g", Packages = ids.Select(id => new PackageData { ID = id }).ToList() };

    [Fact]
    public void A_shipped_package_calls_back_at_once_and_registers_nothing()
    {
        var (patch, packages) = Start(true);
        var calls = new List<(string, bool)>();

        // True means that the package is present, and the callback has already run when Require
        // returns.
        Assert.True(packages.Require("shipped", (n, ok) => calls.Add((n, ok))));

        Assert.Equal([("shipped", true)], calls);
        Assert.False(patch.IsPackagePending("shipped"));
    }

    [Fact]
    public void A_new_package_is_indexed_once_and_every_waiting_callback_runs_after_its_install_later_first()
    {
        var (patch, packages) = Start(true);
        var calls = new List<string>();

        Assert.False(packages.Require("intro", (_, _) => calls.Add("first")));
        Assert.Equal(PackageStatus.Pending, packages.GetStatus("intro"));
        // The package is already pending, so this call adds a callback to those waiting without a
        // second index entry.
        Assert.False(packages.Require("intro", (_, _) => calls.Add("second")));
        Assert.Single(patch.AssetsIndexTable!.Packages!.Keys, k => k == "intro");

        // The index must carry the version that the install below reports, here 2, for the package
        // to count as downloaded afterwards.
        patch.AssetsIndexTable.Packages["intro"]!.Version = 2;
        patch.OnPackageInstalled(new PatchInstallInfo(new PatchManifest { Version = 2 }, "intro"));

        // Waiting callbacks run from the last registered to the first, so callers must not rely on
        // the order of their requests.
        Assert.Equal(["second", "first"], calls);
        Assert.Equal(PackageStatus.Downloaded, packages.GetStatus("intro"));
    }

    [Fact]
    public void While_patching_is_disabled_packages_are_none_and_requiring_one_logs_and_never_calls_back()
    {
        world.Log.Expect("configuration not enabled, can't download");
        var log = world.Log;
        var (_, packages) = Start(false);
        var called = false;

        // Even a shipped package is refused while patching is disabled, and the callback is
        // dropped; a caller that waits only for it would wait forever.
        Assert.False(packages.Require("shipped", (_, _) => called = true));

        Assert.Equal(PackageStatus.None, packages.GetStatus("shipped"));
        Assert.Contains("configuration not enabled, can't download", log.Errors);
        Assert.False(called);
    }

    [Fact]
    public void A_group_is_downloaded_when_all_are_and_none_with_a_pending_package()
    {
        var (patch, packages) = Start(true);
        // No frame is stepped and no install reported, so this package is still pending when the
        // groups are judged.
        patch.DownloadPackage("pending", -1);

        Assert.Equal(PackageStatus.Downloaded, packages.GetStatus(Group("shipped")));
        // An empty group has no missing package and therefore counts as downloaded.
        Assert.Equal(PackageStatus.Downloaded, packages.GetStatus(Group()));
        Assert.Equal(PackageStatus.None, packages.GetStatus(Group("shipped", "pending")));
    }
}
