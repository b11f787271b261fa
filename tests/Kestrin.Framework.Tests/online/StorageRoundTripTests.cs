/*
 * Tests what the framework does with the backend's file storage: it reads pictures into textures,
 * reads package versions that steer patching, and uploads the player's log files. The constructor
 * builds an asset manager and a blob storage component and logs in as player p1, while the stored
 * picture belongs to p2. Tests put files straight into the backend's store, start the client code,
 * and step frames until a callback has run or a state is reached. Uploads are checked by reading
 * the store's database and unzipping the content. Request counts show what came from a cache or
 * went out as one batch.
 */
using System.IO.Compression;
using System.Text;
using Framework;
using Framework.AssetManagement;
using Framework.AssetManagement.Patch;
using Framework.VelmWin;
using Helm;
using Kestrin.Framework.Tests.assets;
using LocalBackend.Services;
using LocalBackend.Testing;
using Online;

namespace Kestrin.Framework.Tests.online;

/// <summary>The framework's own users of the file storage, through the local backend: pictures, package versions and log uploads.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class StorageRoundTripTests : IDisposable
{
    private const string App = OnlineWorld.TestApplicationId;

    private readonly OnlineWorld world = new();
    private readonly AssetManager assets;
    private readonly List<(Texture2D? Texture, string Id)> answers = [];

    public StorageRoundTripTests()
    {
        // Set before the asset manager is made, and pointed into the host's data folder, where a
        // later test writes its release file.
        Application.streamingAssetsPath = world.Host.Data.PathOf("streaming");
        assets = StartupProcessors.InstantiateAssetManager();
        SystemUpdater.Initialize(new SceneObject("Updater"));
        world.OnlineObject.AddComponent<BlobStorage>();
        world.Host.Step();
        world.Host.Log.Expect("Request Error");
        world.Core.ProfileId = "p1";
        // The token is issued for the same profile as the id above. Clearing it is what logs the
        // player out in a later test.
        world.Core.AuthToken = world.Backend.Tokens.Issue("p1").Token;
        // Written into the store without a web request, so the request log still holds nothing but
        // what the client sends.
        FileStorageBackend.PutApplicationFile(world.Backend.Store, FileStorageBackend.FileStorage, App, "p2/avatar.png", AssetWorld.RedPixelPng, "image/png");
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void AStoredPictureIsReadOnceThenServedFromTheCacheBeforeTheCallReturns()
    {
        var before = AssetManagerExternalUrlExtension.IsStorageImageDownloaded("p2/avatar.png");

        assets.DownloadFromStorage("p2/avatar.png", 7, Answered);
        world.StepUntil(() => answers.Count == 1);
        assets.DownloadFromStorage("p2/avatar.png", 7, Answered);
        // Read with no frame stepped after the second call. A count of 2 therefore means that the
        // callback ran inside the call, and the single logged request that the picture came from
        // the cache.
        var answeredAtOnce = answers.Count;

        Assert.False(before);
        Assert.True(AssetManagerExternalUrlExtension.IsStorageImageDownloaded("p2/avatar.png"));
        Assert.Equal(2, answeredAtOnce);
        Assert.All(answers, a => Assert.Equal((1, 1, "p2/avatar.png"), (a.Texture!.width, a.Texture.height, a.Id)));
        Assert.Single(world.Backend.Requests.Entries);
    }

    [Theory]
    [InlineData("p2/missing.png", "code 404")]
    [InlineData("p2/../p1/x.png", "code 400")]
    public void AFailedReadIsLoggedAnsweredWithNoTextureAndNotCached(string id, string logged)
    {
        world.Host.Log.Expect("Failed reading the picture " + id + " from the storage: " + logged);
        world.Host.Log.Expect("is not a valid storage path");

        assets.DownloadFromStorage(id, 7, Answered);
        world.StepUntil(() => answers.Count == 1);
        // Three more frames give a second answer the chance to appear, so that the single answer
        // below means something.
        world.Host.Step(3);

        Assert.Equal((null, id), Assert.Single(answers));
        Assert.False(AssetManagerExternalUrlExtension.IsStorageImageDownloaded(id));
    }

    [Fact]
    public void AnImageLoadedFromStorageShowsThePicture()
    {
        var image = new VLWImage(new SceneObject("Avatar"), new VLWImageModel { Id = "Avatar" }, null);
        world.Host.Step();

        image.LoadFromStorage("p2/avatar.png");
        world.StepUntil(() => image.Texture is not null);

        Assert.Equal((1, 1), (image.Texture!.width, image.Texture.height));
        Assert.Equal("p2/avatar.png", image.Get(VLWImage.ExternalUriProperty));
    }

    [Fact]
    public void PackageVersionsAreReadFromTheirStorageFilesInOneBatch()
    {
        Loom.Initialize();
        // The folder follows the generation: 2 reads from g2, and -1 from the folder named by
        // versionCategory. White space around the number is ignored, so " 12\n" gives 12.
        Publish("patch/versions/g2/Android/intro", " 12\n");
        Publish("patch/versions/" + PatchVersionProvider.versionCategory + "/Android/hotfix", "-666");
        // "12a" is not a whole number and "absent" has no file. Both are left out of the result,
        // with no zero in their place, and do not stop the other packages from being read.
        Publish("patch/versions/g0/Android/broken", "12a");
        Dictionary<string, int>? found = null;

        PatchVersionProvider.GetVersionNumber(
            [new PackageInfo { Name = "intro", generation = 2 }, new PackageInfo { Name = "hotfix", generation = -1 }, new PackageInfo { Name = "broken", generation = 0 }, new PackageInfo { Name = "absent", generation = 1 }],
            versions => found = versions);
        world.StepUntil(() => found is not null);

        Assert.Equal(new Dictionary<string, int> { ["intro"] = 12, ["hotfix"] = -666 }, found);
        // Four packages are looked up with one batch request, not one request each.
        Assert.Single(world.Backend.Requests.To("/api/file-storage/batch"));
    }

    [Fact]
    public void VersionsPublishedInStorageDriveThePatchRun()
    {
        Loom.Initialize();
        Resources.root = world.Host.Data.PathOf("resources");
        world.Host.Data.WriteText("streaming/" + PatchConfiguration.ReleaseFilename, """{ "IsEnabled": true, "Bucket": "b" }""");
        // Lists the package as included at version 5, the same version that is published for it
        // below. Both files are written before the managers are made.
        world.Host.Data.WriteText("resources/packages/IncludedPackages.txt", "shipped:5");
        StartupProcessors.InstantiateAssetManager();
        var manager = PatchManager.Instantiate();
        manager.VersionProvider = new PatchVersionProvider();
        manager.Init("1.2", null, new HashSet<string>([".vld"]));
        manager.DownloadPackage("shipped", -1);
        manager.DownloadPackage("old", -1);
        // Gives "old" an index entry and a file on disk, so that its removal has something to
        // delete.
        manager.AssetsIndexTable!.UpdateIndex("UI/Old.png", "patch/old/Old.png", "old");
        world.Host.Data.WriteText("patch/old/Old.png", "old picture");
        Publish("patch/versions/" + PatchVersionProvider.versionCategory + "/Android/shipped", "5");
        // Publishing -666 withdraws the package: after the run it is no longer pending and its
        // content folder is gone. "shipped", published at 5, stays pending.
        Publish("patch/versions/" + PatchVersionProvider.versionCategory + "/Android/old", "-666");
        var searched = false;
        manager.searching += () => searched = true;

        manager.Enabled = true;
        // IsPatching may also be false before the run begins. Waiting for the searching event as
        // well makes sure that a run has started and ended.
        world.StepUntil(() => searched && !manager.IsPatching);
        manager.Enabled = false;

        Assert.False(manager.IsPackagePending("old"));
        Assert.False(Directory.Exists(Path.Join(PatchManager.ContentPath, "old")));
        Assert.True(manager.IsPackagePending("shipped"));
        Assert.Single(world.Backend.Requests.To("/api/file-storage/batch"));
    }

    [Fact]
    public void PackageVersionsWaitForTheBlobStorageToBeAvailable()
    {
        Loom.Initialize();
        OnlineCore.OnlineEnabled = false;
        Publish("patch/versions/g1/Android/intro", "3");
        Dictionary<string, int>? found = null;

        PatchVersionProvider.GetVersionNumber([new PackageInfo { Name = "intro", generation = 1 }], versions => found = versions);
        // Forty frames of a quarter second make ten seconds offline. The result is copied right
        // after them, before online is switched on, to prove that nothing was answered early.
        world.Host.Step(40, 0.25f);
        var foundWhileOffline = found;
        OnlineCore.OnlineEnabled = true;
        world.StepUntil(() => found is not null);

        Assert.Null(foundWhileOffline);
        Assert.Equal(3, found!["intro"]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheLogFilesAreUploadedGzippedUnderThePlayersDebugFolder(bool currentFileExists)
    {
        var folder = world.Host.Data.PathOf("logs");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Join(folder, "Log-old.txt"), "older run");
        var core = SystemCore.Instantiate();
        using var logger = new FileLogger(Path.Join(folder, "Log.txt"), null, 20_000_000, () => Time.frameCount);
        core.allLogFileLogger = logger;
        logger.Log(LogMessageType.Error, "this run", null, null);
        if (!currentFileExists)
        {
            // The logger holds the file open, so its writer is let go before the file is deleted.
            // With no current file, the older log must still be uploaded and the callback must
            // still run.
            logger.ReleaseWriter();
            File.Delete(logger.filePath);
        }

        var ended = 0;

        core.SendUserLog(() => ended++);
        world.StepUntil(() => ended == 1);

        // In ordinal order digits come before letters, so "Logs-2..." sorts ahead of
        // "Logs-old-...". The current log is thus first and the older one last, whether one or two
        // were sent.
        var uploads = DebugUploads().OrderBy(u => u.Key, StringComparer.Ordinal).Select(u => u.Key + "=" + u.Value).ToList();
        Assert.Equal(currentFileExists ? 2 : 1, uploads.Count);
        Assert.Matches(@"^Logs-old-\d{4}(-\d\d){5}\.txt\.gz=older run$", uploads[^1]);
        if (currentFileExists)
        {
            Assert.Matches(@"^Logs-\d{4}(-\d\d){5}\.txt\.gz=[\s\S]*this run", uploads[0]);
        }
    }

    /// <summary>A log file that cannot be read is traced and skipped; the other is sent and the end callback still runs.</summary>
    [Fact]
    public void AnUnreadableLogFileIsTracedAndTheUploadStillEnds()
    {
        var folder = world.Host.Data.PathOf("logs");
        Directory.CreateDirectory(folder);
        var oldPath = Path.Join(folder, "Log-old.txt");
        File.WriteAllText(oldPath, "older run");
        var core = SystemCore.Instantiate();
        using var logger = new FileLogger(Path.Join(folder, "Log.txt"), null, 20_000_000, () => Time.frameCount);
        core.allLogFileLogger = logger;
        logger.Log(LogMessageType.Error, "this run", null, null);
        var ended = 0;

        // FileShare.None keeps other readers out for as long as the stream is open, so it must
        // stay open until the upload has ended.
        using (new FileStream(oldPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            core.SendUserLog(() => ended++);
            world.StepUntil(() => ended == 1);
        }

        var upload = Assert.Single(DebugUploads());
        Assert.StartsWith("Logs-", upload.Key, StringComparison.Ordinal);
        Assert.Contains(world.Host.Log.Texts, t => t.Contains("[Support]", StringComparison.Ordinal) && t.Contains("Debug SendUserLog 'Logs-old' failed to be read: ", StringComparison.Ordinal));
    }

    [Fact]
    public void WhileLoggedOutTheLogUploadEndsAtOnceAndSendsNothing()
    {
        world.Core.AuthToken = null;
        var ended = 0;

        // The end callback runs although nothing is sent, so a caller that waits for it is not
        // left hanging when no player is logged in.
        SystemCore.Instantiate().SendUserLog(() => ended++);
        world.Host.Step(3);

        Assert.Equal(1, ended);
        Assert.Empty(world.Backend.Requests.Entries);
    }

    /// <summary>
    /// Parts of the time are padded to two digits: hour 14, minute 7 and second 9 end the name with
    /// 14-07-09. The time is used as given, with no conversion.
    /// </summary>
    [Fact]
    public void ALogUploadIsNamedFromTheGameClocksLocalTime() =>
        Assert.Equal("p1/debug/Logs-2024-03-05-14-07-09.txt.gz", SystemCore.UserLogBlobName("p1", "Logs", new DateTime(2024, 3, 5, 14, 7, 9)));

    /// <summary>
    /// Records each answer, so tests can tell how often the callback ran as well as what it got.
    /// </summary>
    private void Answered(Texture2D? texture, string id) => answers.Add((texture, id));

    private void Publish(string name, string text) =>
        FileStorageBackend.PutApplicationFile(world.Backend.Store, FileStorageBackend.FileStorage, App, name, Encoding.UTF8.GetBytes(text), "text/plain");

    // The player's uploads under "p1/debug/", by name after that folder, each unzipped.
    private Dictionary<string, string> DebugUploads() => world.Backend.Store.Run(connection =>
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name, content FROM files WHERE name LIKE 'p1/debug/%'";
        using var reader = command.ExecuteReader();
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        while (reader.Read())
        {
            using var gzip = new GZipStream(new MemoryStream((byte[])reader[1]), CompressionMode.Decompress);
            using var text = new StreamReader(gzip, Encoding.UTF8);
            // Cuts the folder off the key, so "p1/debug/Logs-x.txt.gz" becomes "Logs-x.txt.gz".
            // The value is the unzipped text; content that is not gzip would make the read throw.
            files[reader.GetString(0)["p1/debug/".Length..]] = text.ReadToEnd();
        }

        return files;
    });
}
