/*
 * Drives AssetFetcher against a throwaway AssetWorld, whose files play the shipped, streaming and
 * downloaded data. Each test writes its catalogue first, because the configuration and index
 * tables are read from those files, and then fetches and inspects the callbacks. Downloads are
 * simulated: Installed changes a version number in the patch index, and StepUntil advances the
 * world until the fetcher notices. The last two tests leave the fetcher out and check the
 * dependency walks of the catalogue directly. Managers and tables are process-wide, so the class
 * joins the static state collection.
 */
using Framework.AssetManagement;
using Framework.AssetManagement.Patch;
using Helm;
using VelmData;

namespace Kestrin.Framework.Tests.assets;

[Collection(StaticStateCollection.Name)]
public sealed class AssetFetcherTests : IDisposable
{
    private readonly AssetWorld world = new();

    public void Dispose() => world.Dispose();

    // A shipped bundle with a shipped dependency, a kept one, one whose dependencies are undescribed or not
    // downloaded, and one whose dependency is described but not on disk.
    private void ShipCatalogue()
    {
        world.Write(AssetOrigin.Resources, "ContentBundleConfig.json", """
            {"bundleDescriptions": [
              {"name": "kept", "usage": "KeepAsResource"},
              {"name": "shipped", "usage": "IncludeInBuild", "dependencies": ["core"]},
              {"name": "core", "usage": "IncludeInBuild"},
              {"name": "broken", "usage": "IncludeInBuild", "dependencies": ["ghost", "later"]},
              {"name": "later", "usage": "Downloadable"},
              {"name": "absent", "usage": "IncludeInBuild", "dependencies": ["gone"]},
              {"name": "gone", "usage": "IncludeInBuild"}]}
            """);
        world.Write(AssetOrigin.StreamingAssets, "ContentBundles/Android/core.helm3d", AssetWorld.Bundle(("Core/x.txt", "x"u8.ToArray())));
        world.Write(AssetOrigin.StreamingAssets, "ContentBundles/Android/shipped.helm3d", AssetWorld.Bundle(("Shipped/info.txt", "in bundle"u8.ToArray())));
        // The index maps a bundle to its file, and an asset to its bundle and the path inside it,
        // joined by #.
        world.Write(AssetOrigin.StreamingAssets, "ContentBundles/Android/index.assets.json",
            """{"Version": 1, "Assets": {"shipped.helm3d": "ContentBundles/Android/shipped.helm3d", "Shipped/info.txt": "shipped.helm3d#Shipped/info.txt"}}""");
        world.Write(AssetOrigin.StreamingAssets, "Plain/info.txt", "plain");
        // Has to come last, since it loads the index written above.
        LocalAssetsTable.LoadAssetIndexTables();
    }

    /// <summary>
    /// The columns are asset, bundle, expected text and expected error, and one of the last two is
    /// null in each row. The "kept" row loads a plain file, as a KeepAsResource bundle needs no
    /// bundle file. The "broken" row shows that the problems of all dependencies are gathered, one
    /// per line, instead of stopping at the first.
    /// </summary>
    public static TheoryData<string, string, string?, string?> Fetches => new()
    {
        { "Plain/info.txt", "", "plain", null },
        { "Plain/missing.txt", "", null, "Plain/missing.txt - Failed loading from AssetManager" },
        { "Plain/info.txt", "nope", null, "nope - Trying to use a bundle but could not find any description" },
        { "Plain/info.txt", "kept", "plain", null },
        { "Shipped/info.txt", "shipped", "in bundle", null },
        { "Shipped/missing.txt", "shipped", null, "Shipped/missing.txt - Failed loading from AssetManager" },
        { "Shipped/info.txt", "broken", null, "ghost - No description found\nlater - Not downloaded yet" },
        { "Shipped/info.txt", "absent", null, "gone - Could not be loaded" },
    };

    [Theory]
    [MemberData(nameof(Fetches))]
    public void A_fetch_without_downloads_ends_on_the_spot_with_the_asset_or_its_problems(string asset, string bundle, string? text, string? error)
    {
        world.Log.Expect("gone");
        ShipCatalogue();
        var fetcher = new AssetFetcher<object>(asset, bundle, false, null);
        var ends = new List<string?>();

        fetcher.Fetch((f, e) => ends.Add(e), null, 0f);

        // The list is compared right after Fetch, with no stepping in between, so the end callback
        // must have run exactly once before Fetch returned. A null error means success.
        Assert.Equal([error], ends);
        // The asset may arrive as a plain string or as a TextAsset, so both are reduced to text;
        // after a failure both are null.
        Assert.Equal(text, fetcher.Asset as string ?? (fetcher.Asset as TextAsset)?.text);
    }

    /// <summary>
    /// Sets up the patch and package managers over the given catalogue. Both files are written
    /// before the patch manager is created and initialised.
    /// </summary>
    private (PatchManager Patch, PackageManager Packages) StartPackages(string catalogue)
    {
        world.Write(AssetOrigin.Resources, "ContentBundleConfig.json", catalogue);
        world.Write(AssetOrigin.StreamingAssets, PatchConfiguration.ReleaseFilename, """{"IsEnabled": true, "Bucket": "b"}""");
        var patch = PatchManager.Instantiate();
        patch.Init("1.0", null, new HashSet<string>());
        var packages = new PackageManager();
        GameDataBroker.Instance.RegisterManager(packages, null);
        return (patch, packages);
    }

    /// <summary>
    /// Plays the part of a finished download by raising the installed version in the index. The
    /// package must already have an entry, so call this only after DownloadPackage or a Fetch that
    /// requested it.
    /// </summary>
    private static void Installed(PatchManager patch, string package) => patch.AssetsIndexTable!.Packages![package]!.Version = 2;

    [Theory]
    [InlineData(null, 0.5f)]
    [InlineData("base", 0f)]
    public void A_forced_fetch_requires_the_packages_reports_progress_while_they_download_then_ends_with_the_asset(string? excluded, float halfway)
    {
        var (patch, _) = StartPackages("""
            {"bundleDescriptions": [
              {"name": "pack", "usage": "Downloadable", "dependencies": ["base"]},
              {"name": "base", "usage": "Downloadable"}]}
            """);
        world.Write(AssetOrigin.PersistentDataPath, "patch/base.helm3d", AssetWorld.Bundle(("Base/x.txt", "x"u8.ToArray())));
        // The bundle file is registered up front, so base can be opened as soon as it counts as
        // installed.
        world.Manager.AddAssetPath("base", "patch/base.helm3d", AssetOrigin.PersistentDataPath);
        world.Write(AssetOrigin.PersistentDataPath, "Pack/info.txt", "downloaded");
        var fetcher = new AssetFetcher<string>("Pack/info.txt", "pack", true, excluded is null ? null : [excluded]);
        var progress = new List<float>();
        var ends = new List<string?>();

        fetcher.Fetch((f, e) => ends.Add(e), (f, p) => progress.Add(p), 0.25f);

        // Both packages are requested even when base is excluded: the exclusion changes the
        // progress figure and not what is downloaded.
        Assert.True(patch.IsPackagePending("pack") && patch.IsPackagePending("base"));
        Assert.Equal([0f, 0f], progress);
        Installed(patch, "base");
        world.StepUntil(() => progress.Count == 3, 0.05f, 10);
        // With base installed and pack still pending, 1 of 2 packages is done, which gives 0.5.
        // With base excluded only pack counts, which gives 0.
        Assert.Equal(halfway, progress[2]);
        Assert.Empty(ends);

        Installed(patch, "pack");
        world.StepUntil(() => ends.Count == 1, 0.05f, 10);

        Assert.Equal([null], ends);
        Assert.Equal("downloaded", fetcher.Asset);
        Assert.Equal(0f, fetcher.Progress);
        // Still three reports: the end arrives through its own callback, without a last progress
        // call.
        Assert.Equal(3, progress.Count);
    }

    [Fact]
    public void A_downloaded_bundle_missing_its_asset_is_downloaded_anew_twice_then_the_third_fetch_reports_the_error()
    {
        var (patch, packages) = StartPackages("""{"bundleDescriptions": [{"name": "pack", "usage": "Downloadable"}]}""");
        patch.DownloadPackage("pack", -1);
        Installed(patch, "pack");
        // The same fetcher is used for all three fetches. Its download flag is false, yet a
        // missing asset still sends the package back for download.
        var fetcher = new AssetFetcher<TextAsset>("Pack/missing.txt", "pack", false, null);
        var ends = new List<string?>();

        for (var attempt = 0; attempt < 2; attempt++)
        {
            Assert.Equal(PackageManager.PackageStatus.Downloaded, fetcher.Status);
            fetcher.Fetch((f, e) => ends.Add(e), null, 0f);

            // No end is reported while the package is being fetched anew; setting it as installed
            // again prepares the next attempt.
            Assert.Empty(ends);
            Assert.Equal(PackageManager.PackageStatus.Pending, packages.GetStatus("pack"));
            Installed(patch, "pack");
        }

        fetcher.Fetch((f, e) => ends.Add(e), null, 0f);

        Assert.Equal(["Pack/missing.txt - Failed loading from AssetManager"], ends);
        // After the third fetch the package stays Downloaded, so the retries stop and the error is
        // reported instead.
        Assert.Equal(PackageManager.PackageStatus.Downloaded, packages.GetStatus("pack"));
    }

    [Fact]
    public void Dependencies_are_listed_deepest_first_and_a_shared_one_counts_once_in_the_progress()
    {
        var (patch, _) = StartPackages("""
            {"bundleDescriptions": [
              {"name": "b", "usage": "Downloadable", "dependencies": ["c", "d"]},
              {"name": "c", "usage": "Downloadable", "dependencies": ["e"]},
              {"name": "d", "usage": "Downloadable", "dependencies": ["e", "f"]},
              {"name": "e", "usage": "Downloadable"},
              {"name": "f", "usage": "KeepAsResource"}]}
            """);
        foreach (var package in new[] { "b", "c", "d", "e" })
        {
            patch.DownloadPackage(package, -1);
        }

        Installed(patch, "e");
        var catalogue = ContentBundleConfig.Instance;
        var b = catalogue.GetBundleDescription("b")!;

        // The deeper level, e and f, comes before c and d. Both c and d need e, yet it is listed
        // once.
        Assert.Equal(["e", "f", "c", "d"], catalogue.GetRecursiveDependencies("b"));
        // The count covers b, c, d and e, of which only e is installed: 1 / 4 = 0.25. As a
        // KeepAsResource bundle f is left out, and asked on its own it reports 1. With false only
        // b itself counts, which gives 0.
        Assert.Equal(0.25f, b.GetDownloadProgress(true));
        Assert.Equal(0f, b.GetDownloadProgress(false));
        Assert.Equal(1f, catalogue.GetBundleDescription("f")!.GetDownloadProgress(true));
        Assert.False(b.IsDownloaded());
        Assert.True(catalogue.GetBundleDescription("e")!.IsDownloaded());
    }

    [Fact]
    public void A_dependency_cycle_in_the_catalogue_is_logged_and_broken_so_the_walks_end()
    {
        world.Log.Expect("closes a cycle and is ignored");
        var log = world.Log;
        world.Write(AssetOrigin.Resources, "ContentBundleConfig.json", """
            {"bundleDescriptions": [
              {"name": "a", "usage": "Downloadable", "dependencies": ["b"]},
              {"name": "b", "usage": "Downloadable", "dependencies": ["a"]}]}
            """);
        var catalogue = ContentBundleConfig.Instance;

        // The link from b back to a is the one ignored, so the walk from a yields b alone and does
        // not list a as its own dependency.
        Assert.Equal(["b"], catalogue.GetRecursiveDependencies("a"));
        Assert.False(catalogue.GetBundleDescription("a")!.IsDownloaded());
        Assert.Contains(log.Errors, e => e.Contains("closes a cycle", StringComparison.Ordinal));
    }
}
