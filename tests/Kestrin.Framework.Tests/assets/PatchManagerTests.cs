/*
 * Tests the patch manager from reading its configuration and index to detection, package naming
 * and removal. Start writes an optional configuration, creates the manager and runs Init, which
 * opens the index for the given application version. Files lie in the test world's folders and
 * survive a second Start within one test, which is how an upgrade is played through. Detection
 * tests count the searching event while stepping frames of one second, so delays are measured in
 * game time.
 */
using Framework.AssetManagement;
using Framework.AssetManagement.Patch;

namespace Kestrin.Framework.Tests.assets;

[Collection(StaticStateCollection.Name)]
public sealed class PatchManagerTests : IDisposable
{
    /// <summary>
    /// Handed to Init as the extensions of data and window files; indexed files with these endings
    /// do not outlive a change of application version.
    /// </summary>
    private static readonly HashSet<string> DataAndWindowFiles = [".vld", ".vlw", ".protovld", ".protovlw"];

    // The index of version 3 for application "1.2" that maps A/b.txt to patch/A/b.txt.
    internal static readonly byte[] GoldenIndex = Convert.FromHexString(
        "0A180A07412F622E74787412 0D70617463682F412F622E747874100 32A03312E32".Replace(" ", string.Empty, StringComparison.Ordinal));

    private readonly AssetWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Passing null writes no configuration but does not remove one written earlier in the same
    /// test. The file must be in place before Init runs.
    /// </summary>
    private PatchManager Start(string? config, string appVersion = "1.2", Action<AssetsIndexTable>? onIndexLoaded = null)
    {
        if (config is not null)
        {
            world.Write(AssetOrigin.StreamingAssets, PatchConfiguration.ReleaseFilename, config);
        }

        var manager = PatchManager.Instantiate();
        manager.Init(appVersion, onIndexLoaded, DataAndWindowFiles);
        return manager;
    }

    [Fact]
    public void Without_a_configuration_patching_stays_disabled_and_nothing_is_written()
    {
        world.Log.Expect("configuration not enabled, can't download");
        var log = world.Log;
        var manager = Start(null);
        // Setting this has no effect without an enabling configuration, as the check below shows.
        manager.Enabled = true;
        manager.DownloadPackage("intro", -1);

        Assert.False(manager.Enabled);
        // Init creates the content folder even while disabled, but leaves out the index file.
        Assert.True(Directory.Exists(PatchManager.ContentPath));
        Assert.False(File.Exists(PatchManager.IndexTablePath));
        // In the default configuration the folder is the application version, the bucket is empty
        // and the tick is 30.
        Assert.Equal(("1.2", "", 30f), (manager.Configuration!.Folder, manager.Configuration.Bucket, manager.Configuration.Tick));
        Assert.False(manager.IsPackageDownloaded("intro"));
        Assert.Contains("configuration not enabled, can't download", log.Errors);
    }

    [Fact]
    public void An_invalid_configuration_is_logged_and_the_disabled_default_is_used()
    {
        world.Log.Expect("JsonSerializationException");
        world.Log.Expect("is no valid patch configuration");
        var log = world.Log;

        // The JSON breaks off after IsEnabled was read as true; the whole configuration is
        // discarded, so that value must not survive.
        var manager = Start("{ \"IsEnabled\": true, ");

        Assert.False(manager.Configuration!.IsEnabled);
        Assert.Contains(log.Errors, e => e.Contains("no valid patch configuration", StringComparison.Ordinal));
    }

    [Fact]
    public void The_index_file_is_opened_and_handed_over_and_not_rewritten_while_disabled()
    {
        Directory.CreateDirectory(PatchManager.ContentPath);
        File.WriteAllBytes(PatchManager.IndexTablePath, GoldenIndex);
        AssetsIndexTable? handed = null;

        Start(null, onIndexLoaded: t => handed = t);

        Assert.Equal(("patch/A/b.txt", 3, "1.2"), (handed!.Assets!["A/b.txt"], handed.Version, handed.AppVersion));
        // Comparing the bytes shows that a disabled manager only reads the index and does not save
        // it again.
        Assert.Equal(GoldenIndex, File.ReadAllBytes(PatchManager.IndexTablePath));
    }

    [Fact]
    public void An_enabled_start_migrates_and_saves_the_index_with_the_hotfix_package_named_after_the_version()
    {
        var manager = Start("""{"IsEnabled": true, "Bucket": "b", "Folder": "ignored"}""", "2.0");

        // The patch is named after the application version; the Folder given in the configuration
        // is not used for it.
        Assert.Equal("2.0", manager.CurrentPatchName);
        var reread = PatchManager.Instantiate();
        // Init runs a second time for the same version, and the table must still hold that version
        // and its hotfix package.
        reread.Init("2.0", null, DataAndWindowFiles);
        Assert.Equal("2.0", reread.AssetsIndexTable!.AppVersion);
        Assert.Equal(PackageType.Hotfix, reread.AssetsIndexTable.Packages!["2.0"]!.Type);
    }

    [Fact]
    public void Opening_an_index_of_an_older_version_drops_its_hotfix_and_the_data_files_it_brought()
    {
        Start("""{"IsEnabled": true, "Bucket": "b"}""", "1.0");
        var old = PatchManager.Instance!.AssetsIndexTable!;
        world.Write(AssetOrigin.PersistentDataPath, "patch/Data/Game.protovld", "old data");
        world.Write(AssetOrigin.PersistentDataPath, "patch/UI/Main.png", "picture");
        // Both files are indexed under "content" and not under the hotfix "1.0". The data file is
        // dropped for its extension alone, while the picture stays.
        old.UpdateIndex("Data/Game.protovld", "patch/Data/Game.protovld", "content");
        old.UpdateIndex("UI/Main.png", "patch/UI/Main.png", "content");
        PatchManager.Instance.DownloadPackage("content", -1);

        // The configuration from the first start is still on disk, so patching is enabled here
        // too. Only the version differs, which triggers the migration.
        var manager = Start(null, "1.1");

        var index = manager.AssetsIndexTable!;
        Assert.False(index.ContainsPackage("1.0"));
        Assert.True(index.ContainsPackage("1.1"));
        Assert.False(index.Assets!.ContainsKey("Data/Game.protovld"));
        Assert.True(index.Assets.ContainsKey("UI/Main.png"));
        // The file on disk goes together with its index entry, so old data cannot be loaded by the
        // new version.
        Assert.False(File.Exists(Path.Combine(world.UserRoot, "patch/Data/Game.protovld")));
    }

    [Fact]
    public void Detection_begins_at_the_end_of_the_first_frame_then_every_refresh_delay()
    {
        var manager = Start("""{"IsEnabled": true, "Bucket": "b"}""");
        manager.SetRefreshDelay(120f);
        var searches = 0;
        // Subscribed before enabling, so that the search at the end of the first frame is counted.
        manager.searching += () => searches++;

        manager.Enabled = true;
        world.Player.Step(1f);
        Assert.Equal(1, searches);
        // The first search starts the delay of 120 s. These 118 steps leave it 2 s short, so there
        // is no new search yet; the two steps after the check complete it.
        for (var second = 0; second < 118; second++)
        {
            world.Player.Step(1f);
        }

        Assert.Equal(1, searches);
        world.Player.Step(1f);
        world.Player.Step(1f);
        Assert.Equal(2, searches);
    }

    [Fact]
    public void The_per_frame_system_is_registered_and_resuming_restarts_detection()
    {
        var manager = Start("""{"IsEnabled": true, "Bucket": "b"}""");
        var searches = 0;
        manager.searching += () => searches++;
        manager.Enabled = true;
        world.Player.Step(1f);

        // False reports the end of a pause. The next search comes within one frame instead of
        // after the refresh delay.
        manager.UpdaterSystem!.OnPause(false);
        world.Player.Step(1f);

        Assert.Equal(2, searches);
        Assert.True(manager.Enabled);
    }

    /// <summary>A network becoming reachable restarts the one detection routine; once disabled, nothing searches any more.</summary>
    [Fact]
    public void A_network_becoming_reachable_restarts_detection()
    {
        var report = new core.net.FakeReachability(Helm.NetworkReachability.NotReachable);
        // Installed before the manager starts, so that the later switch to a reachable network is
        // seen as a change.
        Helm.Application.reachabilitySource = report;
        var manager = Start("""{"IsEnabled": true, "Bucket": "b"}""");
        var searches = 0;
        manager.searching += () => searches++;
        manager.Enabled = true;
        world.Player.Step(1f);

        report.Now = Helm.NetworkReachability.ReachableViaLocalAreaNetwork;
        world.Player.Step(1f);
        world.Player.Step(1f);
        Assert.Equal(2, searches);

        manager.Enabled = false;
        // Disabling must stop the running routine, so the count stays at 2 through 300 s of
        // frames.
        for (var second = 0; second < 300; second++)
        {
            world.Player.Step(1f);
        }

        Assert.Equal(2, searches);
    }

    [Fact]
    public void Shipped_package_versions_keep_the_highest_and_skip_malformed_lines()
    {
        // The highest of intro's versions 3, 5 and 4 wins, whatever their order. Skipped are
        // "nocolon", "a:b:1" with its two colons and "bad:x" without a number. Spaces stay part of
        // the name, so " outro " must be asked for with them, while those around 7 do no harm.
        world.Write(AssetOrigin.Resources, "packages/IncludedPackages.txt", "intro:3\r\nintro:5\nintro:4\nnocolon\na:b:1\nbad:x\n outro : 7\n");
        var manager = Start("""{"IsEnabled": true, "Bucket": "b"}""");

        Assert.Equal(5, manager.GetPackageVersion("intro"));
        Assert.Equal(7, manager.GetPackageVersion(" outro "));
        // A package without a valid line has version 0.
        Assert.Equal(0, manager.GetPackageVersion("bad"));
        Assert.True(manager.IsPackageDownloaded("intro"));
    }

    [Fact]
    public void Package_urls_sit_under_the_platform_folder_of_the_bucket()
    {
        PatchManager.StorageHost = "storage.example";
        var manager = Start("""{"IsEnabled": true, "Bucket": "bk"}""");

        manager.DownloadPackage("intro", -1);

        var package = manager.AssetsIndexTable!.Packages!["intro"]!;
        // The parts are host, bucket, platform and package. The root configuration below lies
        // directly under the bucket, without a platform folder.
        Assert.Equal("https://storage.example/bk/Android/intro/", package.BucketUrl);
        Assert.Equal("https://storage.example/bk/Android/intro/manifest.patch", package.ManifestUrl);
        Assert.Equal("https://storage.example/bk/config.json", manager.GetAmazonUriFromRoot("config.json"));
    }

    [Fact]
    public void Without_a_storage_host_the_online_configuration_fetch_fails_at_once_and_quietly()
    {
        var manager = Start("""{"IsEnabled": true, "Bucket": "bk"}""");
        var log = world.Log;
        // Startup messages are cleared, so an entry found below can only come from the download.
        log.Clear();
        string? error = null;

        // No frame is stepped, so the error must be reported before Download returns.
        manager.DownloadManager.Download(manager.GetAmazonUriFromRoot("config.json"), null, new() { onFinished = r => error = r.Error });

        Assert.NotNull(error);
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// A name becomes a folder and a part of a URL, so it must be one plain segment. Separators,
    /// the parent folder, an empty name and a drive prefix are refused.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("..")]
    [InlineData("")]
    [InlineData("C:x")]
    public void A_package_name_that_is_not_one_plain_segment_is_refused(string name)
    {
        world.Log.Expect("a package name is one plain folder name");
        var log = world.Log;
        var manager = Start("""{"IsEnabled": true, "Bucket": "b"}""");

        manager.DownloadPackage(name, -1);

        // The refusal comes before the package is entered, so nothing is left waiting.
        Assert.False(manager.IsPackagePending(name));
        Assert.Contains(log.Errors, e => e.Contains("Refused package name", StringComparison.Ordinal));
    }

    [Fact]
    public void Removing_a_package_never_deletes_a_file_outside_the_content_folder()
    {
        var outside = world.Write(AssetOrigin.PersistentDataPath, "precious.vld", "keep me");
        var manager = Start("""{"IsEnabled": true, "Bucket": "b"}""");
        manager.DownloadPackage("evil", -1);
        // The path starts inside the content folder but resolves to "precious.vld" beside it, as
        // an index entry with a climbing path would.
        manager.AssetsIndexTable!.UpdateIndex("Data/x.vld", "patch/../precious.vld", "evil");

        // Erasing succeeds and removes the entry from the index, but the file it points to is left
        // alone because it lies outside the content folder.
        Assert.True(manager.ErasePackage("evil"));

        Assert.True(File.Exists(outside));
        Assert.False(manager.AssetsIndexTable.Assets!.ContainsKey("Data/x.vld"));
    }
}
