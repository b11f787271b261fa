/*
 * Drives a PatchManager against a loopback HTTP server and checks the content folder, the index,
 * the install notices and the tracked events. The constructor, run anew for each test, fills
 * static paths and settings before it instantiates the manager, then asks for the package "intro".
 * A typical test calls Publish, which sets the server's answers and the version the provider
 * reports, then Run, which steps frames until the manager is done. The asserts then read the
 * shared lists `installed` and `tracked`. Because that setup writes static state, the class sits
 * in the static-state collection.
 */
using System.Security.Cryptography;
using System.Text;
using Framework;
using Framework.AssetManagement;
using Framework.AssetManagement.Patch;
using Helm;
using Kestrin.Testing;
using Newtonsoft.Json;

namespace Kestrin.Framework.Tests.assets;

/// <summary>Patch runs against a content server on 127.0.0.1, with the published versions given by the test.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class PatchRunTests : IDisposable
{
    /// <summary>
    /// The extension is in the set handed to Init, so a package holding this file is refused unless
    /// its signature can be verified. Tests that need an unsigned package to install use .png
    /// assets instead.
    /// </summary>
    private const string DataFile = "Data/Intro.protovld";

    /// <summary>The publisher's signing key, made once: a 2048-bit key takes a tenth of a second or more to make.</summary>
    private static readonly RSA Publisher = RSA.Create(2048);

    /// <summary>
    /// xUnit makes a new instance of the class per test, so these fields start empty each time;
    /// only the signing key is shared between tests.
    /// </summary>
    private readonly FrameworkHost host = new();
    private readonly LoopbackServer server = new();
    /// <summary>
    /// Shared with the version provider, so an entry written here by a test is what the next run
    /// sees as the published version.
    /// </summary>
    private readonly Dictionary<string, int> published = new(StringComparer.Ordinal);
    private readonly List<(string Name, Dictionary<string, object?> Properties)> tracked = [];
    private readonly List<PatchInstallInfo> installed = [];
    private readonly PatchManager manager;

    /// <summary>
    /// Order matters: the static paths and the two files beneath them are in place before the asset
    /// manager and the patch manager are instantiated. The bucket "b" given here is the first
    /// segment of each address that Publish serves.
    /// </summary>
    public PatchRunTests()
    {
        Application.streamingAssetsPath = host.Data.PathOf("streaming");
        Resources.root = host.Data.PathOf("resources");
        host.Data.WriteText("streaming/" + PatchConfiguration.ReleaseFilename, """{ "IsEnabled": true, "Bucket": "b" }""");
        // Gives "shipped" version 5 without a download; a later test publishes 5 again to show
        // that an equal version fetches nothing.
        host.Data.WriteText("resources/packages/IncludedPackages.txt", "shipped:5");
        StartupProcessors.InstantiateAssetManager();
        PatchManager.StorageScheme = "http";
        // Authority yields host and port without the scheme, which is set on its own the line
        // before. The port is needed to reach the loopback server.
        PatchManager.StorageHost = new Uri(server.Root).Authority;
        FrameworkServices.Player = new TrackingPlayer(tracked);
        manager = PatchManager.Instantiate();
        manager.VersionProvider = new PublishedVersions(published);
        // Exports only the public half of the key; Publish signs with the private half.
        manager.VerificationKey = Publisher.ExportSubjectPublicKeyInfoPem();
        manager.patchInstalled += installed.Add;
        manager.Init("1.2", null, new HashSet<string>([".vld", ".vlw", ".protovld", ".protovlw"]));
        manager.DownloadPackage("intro", -1);
    }

    /// <summary>
    /// Reads the manager's property at each use, so asserts see the current table even if the
    /// manager has replaced it since.
    /// </summary>
    private AssetsIndexTable Index => manager.AssetsIndexTable!;

    /// <summary>
    /// A lazy query over `tracked`: each assert enumerates it again and so covers the events of all
    /// runs so far in the test, not just the last one.
    /// </summary>
    private IEnumerable<string> Events => tracked.Select(t => t.Name);

    [Fact]
    public void ASignedPackageServedFromLoopbackIsDownloadedIndexedAndAnnounced()
    {
        Publish("intro", 7, new() { [DataFile] = "intro data", ["UI/Intro.png"] = "picture" });
        var progress = new List<(int Done, int Of)>();
        // The counts are files done out of files in the package: two files give (1, 2) and then
        // (2, 2).
        manager.assetDownloaded += (_, done, of) => progress.Add((done, of));
        host.Log.Expect("Unhandled results count: 2 received, 1 expected");

        Run();

        Assert.Equal("intro data", File.ReadAllText(Path.Join(PatchManager.ContentPath, DataFile)));
        // Index paths start with "patch/" and are relative to the data folder, whereas ContentPath
        // already points at the patch folder itself.
        Assert.Equal("patch/" + DataFile, Index.Assets![DataFile]);
        Assert.Equal("intro", Index.PackagesByAsset![DataFile]);
        Assert.Equal(7, manager.GetPackageVersion("intro"));
        var install = Assert.Single(installed);
        Assert.Equal(("intro", "patch/" + DataFile), (install.Name, install.GetAsset(DataFile)));
        Assert.Equal([(1, 2), (2, 2)], progress);
        Assert.Equal(["PatchingStarted", "PatchingFinished"], Events);
        // CurrentVersion is the version held before the install, hence "0" although
        // GetPackageVersion already answers 7 by now.
        Assert.Equal(("Success", "None", "0", "7", "7"), Properties(1));
        Assert.Equal(string.Empty, manager.CurrentlyDownloaded);

        // Version 7 is now installed and still the published one, so this run must track nothing;
        // a repeated download would make the list four events long.
        Run();

        Assert.Equal(["PatchingStarted", "PatchingFinished"], Events);
    }

    /// <summary>
    /// Each row gives a label for the failure message, the offending asset mapping, and whether the
    /// manager has a key. In the rows with a key the signature is valid, so only the path can cause
    /// the refusal.
    /// </summary>
    public static TheoryData<string, Dictionary<string, string>, bool> RefusedPackages => new()
    {
        { "escaping", new() { ["Data/x.protovld"] = "../precious.protovld" }, true },
        { "rooted", new() { ["UI/x.png"] = "/UI/x.png" }, true },
        { "on another host", new() { ["UI/x.png"] = "http://elsewhere.example/x.png" }, true },
        { "in a bundle that escapes", new() { ["Data/x.protovld"] = "../../a.helm3d#Data/x.protovld" }, true },
        { "unsigned with scripts", new() { [DataFile] = DataFile }, false },
    };

    [Theory]
    [MemberData(nameof(RefusedPackages))]
    public void APackageIsRefusedWholeWhenAPathLeavesTheContentFolderOrItsScriptsAreNotVerified(string why, Dictionary<string, string> assets, bool withKey)
    {
        if (!withKey)
        {
            manager.VerificationKey = null;
        }

        // Adds a harmless asset beside the offending one. Its absence from the index afterwards
        // proves that the package is refused as a whole and not just stripped of the bad entry.
        var manifest = new PatchManifest { Version = 7, Assets = new(assets) { ["UI/ok.png"] = "UI/ok.png" } };
        Publish("intro", manifest, new() { ["UI/ok.png"] = "fine" });
        host.Log.Expect("is refused");

        Run();

        Assert.False(Index.Assets!.ContainsKey("UI/ok.png"), why);
        Assert.Equal(0, manager.GetPackageVersion("intro"));
        Assert.Empty(installed);
        // The one request is the manifest, so the refusal comes before the signature or any file
        // is asked for.
        Assert.Equal(1, server.Requests);
        Assert.False(File.Exists(host.Data.PathOf("precious.protovld")));
        Assert.Equal(["PatchingStarted", "PatchingFailed"], Events);
        Assert.Equal(("Failed", "DownloadError"), (Properties(1).Status, Properties(1).Detail));
    }

    /// <summary>
    /// Each fault breaks one link of the chain: the key, the file contents, or the presence of a
    /// signature. The manifest and its paths are in order, so none of these cases can fail for a
    /// path.
    /// </summary>
    [Theory]
    [InlineData("signed by another key")]
    [InlineData("a file that is not the signed one")]
    [InlineData("no signature")]
    public void ASignedPackageInstallsOnlyWhenItsSignatureAndEveryFileCheck(string fault)
    {
        var files = new Dictionary<string, string> { [DataFile] = "intro data" };
        var signer = fault == "signed by another key" ? RSA.Create(2048) : Publisher;
        Publish("intro", new PatchManifest { Version = 7, Assets = new() { [DataFile] = DataFile } }, files, signer, sign: fault != "no signature");
        if (fault == "a file that is not the signed one")
        {
            // Replaces the answer Publish registered for this address. The signed payload still
            // holds the digest of "intro data", so the manifest verifies and only the file's own
            // digest differs.
            server.Answer("b/Android/intro/" + DataFile, 200, "altered data");
        }

        host.Log.Expect("is refused");

        Run();

        Assert.False(Index.Assets!.ContainsKey(DataFile));
        Assert.False(File.Exists(Path.Join(PatchManager.ContentPath, DataFile)));
        Assert.Empty(installed);
        Assert.Equal("PatchingFailed", Events.Last());
    }

    /// <summary>
    /// Counterpart of the refused unsigned package: a .png is not among the extensions given to
    /// Init, so a missing key and a missing signature do not stop it.
    /// </summary>
    [Fact]
    public void WithoutAKeyAPackageThatCannotCarryScriptsStillInstalls()
    {
        manager.VerificationKey = null;
        Publish("intro", new PatchManifest { Version = 3, Assets = new() { ["UI/Intro.png"] = "UI/Intro.png" } }, new() { ["UI/Intro.png"] = "picture" }, sign: false);

        Run();

        Assert.Equal("patch/UI/Intro.png", Index.Assets!["UI/Intro.png"]);
        Assert.Single(installed);
    }

    /// <summary>
    /// Covers four outcomes in one run: "shipped" is equal at 5, "intro" is at 0 on both sides,
    /// "old" carries the removal version, and "unknown" was never asked for. None may cause a
    /// request or a tracked event, and the log line about "unknown" must not keep the others from
    /// being handled.
    /// </summary>
    [Fact]
    public void VersionsThatAreNotNewerFetchNothingAndTheRemovalVersionErasesItsPackageWhileTheOthersGoOn()
    {
        manager.DownloadPackage("shipped", -1);
        manager.DownloadPackage("old", -1);
        // Gives "old" both an index entry and a file on disk, so that the removal has something to
        // erase in each place.
        Index.UpdateIndex("UI/Old.png", "patch/old/Old.png", "old");
        host.Data.WriteText("patch/old/Old.png", "old picture");
        published["shipped"] = 5;
        published["intro"] = 0;
        published["old"] = PatchManager.VERSION_REMOVE_LOCAL;
        published["unknown"] = 2;
        host.Log.Expect("Package unknown has not been indexed");

        Run();

        Assert.Equal(0, server.Requests);
        Assert.Empty(tracked);
        Assert.False(manager.IsPackagePending("old"));
        Assert.False(Directory.Exists(Path.Join(PatchManager.ContentPath, "old")));
        Assert.True(manager.IsPackagePending("shipped"));
    }

    [Fact]
    public void AManifestOfAnotherVersionFailsAndLeavesTheIndexAsItWas()
    {
        Publish("intro", new PatchManifest { Version = 6, Assets = new() { ["UI/Intro.png"] = "UI/Intro.png" } }, [], sign: false);
        // Publish has registered manifest_6.patch and set the published version to 6. This serves
        // the same version 6 content under the name for 7, and the next line publishes 7, so the
        // manager asks for 7 and receives a manifest that says 6.
        server.Answer("b/Android/intro/manifest_7.patch", 200, JsonConvert.SerializeObject(new PatchManifest { Version = 6 }));
        published["intro"] = 7;

        Run();

        Assert.Equal(0, manager.GetPackageVersion("intro"));
        Assert.Equal(["PatchingStarted", "PatchingFailed"], Events);
        Assert.Equal(("Failed", "ManifestVersionMismatch", "6"), (Properties(1).Status, Properties(1).Detail, Properties(1).Manifest));
    }

    [Theory]
    [InlineData("quit", "ApplicationQuit")]
    [InlineData("network lost", "NetworkOff")]
    public void QuittingOrLosingTheNetworkDuringADownloadReportsItCancelledAndEndsTheRun(string what, string detail)
    {
        Publish("intro", 7, new() { [DataFile] = "intro data" });
        // With `hold` the server keeps back this answer until Release, which leaves the download
        // open while the test interrupts it. Without it the run could finish before the
        // interruption.
        server.Answer("b/Android/intro/" + DataFile, 200, "intro data", hold: true);
        var started = false;
        manager.downloadStarted += _ => started = true;
        manager.Enabled = true;
        // StepUntil is used directly because Run returns only after the run has ended, and this
        // test has to act in the middle.
        StepUntil(() => started);

        // "Success" and "None" are the values a run carries until something goes wrong, not a sign
        // that it is finished.
        Assert.Equal(("intro", "Success", "None"), (manager.CurrentlyDownloaded, manager.CurrentStatus, manager.CurrentDetailedStatus));
        if (what == "quit")
        {
            manager.UpdaterSystem!.OnQuit();
        }
        else
        {
            manager.OnNetworkUnreachable(null, EventArgs.Empty);
        }

        // Released only after the interruption, so data arriving late must not turn the cancelled
        // run into a finished one.
        server.Release();
        StepUntil(() => !manager.IsPatching);

        Assert.Equal(["PatchingStarted", "PatchingCancel"], Events);
        Assert.Equal(("Cancel", detail), (Properties(1).Status, Properties(1).Detail));
        Assert.Equal(string.Empty, manager.CurrentStatus);
    }

    [Fact]
    public void AssetsOfOneBundleAreFetchedOnceAndABaseContentPackageKeepsIdsAlreadyMapped()
    {
        manager.VerificationKey = null;
        // Maps the id to "base" beforehand. The new manifest lists the same id, and the asserts
        // show that the earlier path and owner stay.
        Index.UpdateIndex("UI/Shared.png", "patch/base/Shared.png", "base");
        var manifest = new PatchManifest
        {
            Version = 2,
            Assets = new() { ["UI/a.png"] = "pics.helm3d#a.png", ["UI/b.png"] = "pics.helm3d#b.png", ["UI/Shared.png"] = "pics.helm3d#Shared.png" },
        };
        Publish("intro", manifest, new() { ["pics.helm3d"] = "bundle" }, sign: false);

        Run();

        // One request for the manifest and one for the bundle, although three assets point into
        // it. Fetching per asset would make four.
        Assert.Equal(2, server.Requests);
        Assert.Equal("patch/pics.helm3d#a.png", Index.Assets!["UI/a.png"]);
        Assert.Equal(("patch/base/Shared.png", "base"), (Index.Assets["UI/Shared.png"], Index.PackagesByAsset!["UI/Shared.png"]));
        Assert.Equal("patch/pics.helm3d", Assert.Single(installed).InstallPath);
    }

    /// <summary>
    /// Goes from narrow to wide: named packages, then all packages, then the current patch. "1.2"
    /// is the version given to Init, and its entry outlives the first two steps.
    /// </summary>
    [Fact]
    public void ErasingRemovesPackagesWithTheirFoldersAndBundles()
    {
        manager.DownloadPackage("extra", -1);
        Index.UpdateIndex("UI/a.png", "patch/intro/a.png", "intro");
        Index.UpdateIndex("UI/hot.png", "patch/hot.png", "1.2");
        host.Data.WriteText("patch/intro/a.png", "a");
        host.Data.WriteText("patch/extra.helm3d", "bundle");
        host.Data.WriteText("patch/hot.png", "hot");
        host.Log.Expect("Could not delete");

        manager.ErasePackages(["intro", "missing"]);
        Assert.False(manager.IsPackagePending("intro"));
        Assert.False(Directory.Exists(host.Data.PathOf("patch/intro")));
        // Single also proves that the entry of "intro" has left the index, since only the "1.2"
        // asset remains.
        Assert.Equal("patch/hot.png", Assert.Single(manager.GetAssetsPath()).Value);

        Assert.True(manager.EraseAllPackages());
        Assert.False(manager.IsPackagePending("extra"));
        Assert.False(File.Exists(host.Data.PathOf("patch/extra.helm3d")));
        Assert.True(manager.IsPackagePending("1.2"));

        manager.EraseCurrentPatch();
        Assert.False(manager.IsPackagePending("1.2"));
        Assert.False(File.Exists(host.Data.PathOf("patch/hot.png")));
        // The result tells whether there was anything to erase: true for the earlier call, which
        // removed "extra", and false now.
        Assert.False(manager.EraseAllPackages());
    }

    /// <summary>
    /// Print holds its text back until the run ends, while PrintError reaches the log at once. The
    /// final text ends right after "looking ", which shows that the error is not appended to it a
    /// second time.
    /// </summary>
    [Fact]
    public void TracesOfARunAreWrittenOnceAtItsEndAndErrorsAtOnce()
    {
        manager.Print("looking", true);
        Assert.False(host.Log.Contains("looking"));
        host.Log.Expect("broken");
        manager.PrintError("broken", true);
        Assert.True(host.Log.Contains("broken"));

        Run();

        Assert.Single(host.Log.Texts, t => t.EndsWith("Update finished, full process:\nlooking ", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        server.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Index 0 is the start event and 1 the event that ends the run, given one run per test. The
    /// versions are tracked as strings, and a missing key throws, so a dropped property fails the
    /// test too.
    /// </summary>
    private (string Status, string Detail, string Current, string Provider, string Manifest) Properties(int index)
    {
        var map = tracked[index].Properties;
        return ((string)map["Status"]!, (string)map["Detail"]!, (string)map["CurrentVersion"]!, (string)map["ProviderVersion"]!, (string)map["ManifestVersion"]!);
    }

    /// <summary>
    /// Shorthand for packages whose asset ids equal their file paths; the manifest is built from
    /// the keys of `files`.
    /// </summary>
    private void Publish(string package, int version, Dictionary<string, string> files) =>
        Publish(package, new PatchManifest { Version = version, Assets = files.Keys.ToDictionary(k => k, k => k) }, files);

    /// <summary>
    /// Registers the manifest, the files and, if asked, the signature, then announces the version.
    /// `files` need not match the manifest's assets: tests use this to list paths that are never
    /// served. A null `signer` means the publisher's own key.
    /// </summary>
    private void Publish(string package, PatchManifest manifest, Dictionary<string, string> files, RSA? signer = null, bool sign = true)
    {
        var folder = "b/Android/" + package + "/";
        // Serialized once, because the served text and the digested text must be identical to the
        // byte.
        var manifestText = JsonConvert.SerializeObject(manifest);
        server.Answer(folder + "manifest_" + manifest.Version + ".patch", 200, manifestText);
        foreach (var (file, content) in files)
        {
            server.Answer(folder + file, 200, content);
        }

        if (sign)
        {
            // The payload binds the manifest and each file by digest, so one signature covers the
            // whole package. It travels as Base64 so that the verifier gets the exact bytes that
            // were signed and need not serialize the JSON again.
            var payload = Encoding.UTF8.GetBytes(JsonConvert.SerializeObject(new
            {
                Manifest = Digest(manifestText),
                Files = files.ToDictionary(f => f.Key, f => Digest(f.Value)),
            }));
            var signature = (signer ?? Publisher).SignData(payload, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
            server.Answer(folder + "manifest_" + manifest.Version + ".patch.sig", 200, JsonConvert.SerializeObject(new
            {
                Payload = Convert.ToBase64String(payload),
                Signature = Convert.ToBase64String(signature),
            }));
        }

        published[package] = manifest.Version;
    }

    /// <summary>
    /// Upper-case hex of the SHA-256 over the UTF-8 bytes, without separators.
    /// </summary>
    private static string Digest(string text) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>One whole run: detection on, frames until the run has begun and ended, detection off.</summary>
    private void Run()
    {
        // IsPatching is also false before a run begins, so waiting for that alone would return
        // before the first frame. The flag proves that a search has started.
        var searched = false;
        void OnSearching() => searched = true;
        manager.searching += OnSearching;
        manager.Enabled = true;
        StepUntil(() => searched && !manager.IsPatching);
        // Switched off so that frames stepped later do not start another run; a second Run call
        // enables it again.
        manager.Enabled = false;
        manager.searching -= OnSearching;
    }

    // The server answers on its own threads, so the bound is wall time.
    private void StepUntil(Func<bool> done)
    {
        // The condition is tested before the clock, so a run that is already done passes without a
        // step. The limit turns a hang into a failed test.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "The patch run did not end within 10 s.");
            host.Step();
            Thread.Yield();
        }
    }

    /// <summary>
    /// Answers at once, within the call, and ignores which packages were asked about; that is how a
    /// test can report a version for an unknown package. The callback gets a copy, so the manager
    /// cannot change the test's dictionary.
    /// </summary>
    private sealed class PublishedVersions(Dictionary<string, int> published) : IPatchVersionProvider
    {
        public void GetVersionNumber(IReadOnlyList<PackageInfo> packages, Action<Dictionary<string, int>> callback) =>
            callback(new Dictionary<string, int>(published));
    }

    /// <summary>
    /// Records tracked events and does nothing for the other services.
    /// </summary>
    private sealed class TrackingPlayer(List<(string, Dictionary<string, object?>)> tracked) : IPlayerServices
    {
        public bool UseTrackingService
        {
            set { }
        }

        public bool AdapterExists => false;

        /// <summary>
        /// Copies the properties, so that changes the caller makes to its dictionary afterwards do
        /// not alter the recorded event.
        /// </summary>
        public void LogEvent(string eventName, IDictionary<string, object?> properties) => tracked.Add((eventName, new Dictionary<string, object?>(properties)));

        public void AttachTrackingProperties(Action<Dictionary<string, object?>> fill)
        {
        }

        public void StartSession()
        {
        }

        public void EndSession()
        {
        }

        public void InitAdjust(SceneObject root)
        {
        }

        public void InitializeLocalNotifications()
        {
        }

        public void InitializePushNotifications(SceneObject root)
        {
        }

        public void SetAdapter(object? adapter)
        {
        }
    }
}
