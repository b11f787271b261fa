/*
 * Drives the upload adapter through a CloudWorld of its own for each test case: a test logs in,
 * changes the coins with WriteSave and steps game time until UploadScheduled falls. It then
 * compares the backend's store, its request counts and the log with what it expects. Faults are
 * queued before the request they are meant for is sent. Time is simulated in frames of
 * CloudWorld.FrameTime, so a wait of minutes costs only frames. CloudSaveService holds static
 * state, which is why the class joins the static state collection.
 */
using Framework.CloudSave;
using LocalBackend.Faults;
using LocalBackend.Services;
using MessagePack;

namespace Kestrin.Framework.Tests.Save.Cloud;

/// <summary>Local file writes turned into uploads of the local save, against the local backend.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class CloudUploadTests : IDisposable
{
    /// <summary>
    /// Bare function names: CloudWorld.Requests adds the "/prod-" prefix itself, while a queued
    /// fault needs it written in front.
    /// </summary>
    private const string Write = "save-write";
    private const string Metadata = "save-metadata";
    private readonly CloudWorld world = new();

    public void Dispose() => world.Dispose();

    // What the backend holds or answers for the progress, the local progress, whether the local save is uploaded, the trace that says why.
    public static TheoryData<string, int, bool, string> Decisions => new()
    {
        { "no save", 5, true, "Uploading Successful" },
        { "12", 13, true, "Uploading Successful" },
        { "12", 12, false, "Save was not uploaded because online save is more advanced." },
        { "12", 11, false, "Save was not uploaded because online save is more advanced." },
        { "12", 0, false, "Save was not uploaded. Reason: Progress == 0" },
        { "answers 500", 13, false, "Save was not uploaded because the online save progress is unknown." },
        { "answers garbage", 13, false, "Save was not uploaded because the online save progress is unknown." },
        { "answers a negative progress", 13, false, "Save was not uploaded because the online save progress is unknown." },
        { "answers no data", 13, false, "Save was not uploaded because the online save progress is unknown." },
    };

    [Theory]
    [MemberData(nameof(Decisions))]
    public void TheLocalSaveIsUploadedOnlyWhenItIsAheadOfAKnownCloudProgress(string server, int local, bool uploaded, string trace)
    {
        // Registered before the server text is looked at, so rows with a good answer register
        // these messages too.
        world.Log.Expect("FetchServerSaveProgress SaveStorage FetchMetadata");
        world.Log.Expect("MalformedAnswer");
        world.Log.Expect("cannot be decoded");
        // A number is stored as p1's cloud progress. "no save" matches neither branch, so the
        // store stays empty and the backend gives its ordinary answer.
        if (int.TryParse(server, out var stored))
        {
            world.StoreOnline("p1", stored);
        }
        else if (server != "no save")
        {
            // Queued before the login, because the first metadata request takes it. The garbage
            // bytes fail in the decoding, whereas the two envelopes decode and are refused for
            // what they hold: a progress of -5, or no data.
            world.Online.Backend.Faults.Enqueue("/prod-" + Metadata, server switch
            {
                "answers 500" => Fault.Answer(500),
                "answers garbage" => Fault.Garbage([0xc1, 0x00]),
                "answers a negative progress" => Fault.Garbage(Envelope(new Dictionary<string, object> { ["progress"] = -5L, ["profileLevel"] = 0 })),
                _ => Fault.Garbage(Envelope(null)),
            });
        }

        world.Login("p1");
        world.WriteSave(local);
        // The flag falls when an attempt is turned down as well as when it succeeds, so one wait
        // serves both kinds of row.
        world.StepUntil(() => !world.Upload.UploadScheduled);

        // A refused upload must leave the store as it was: "12" with local 11 still gives 12, and
        // a faulted row, where nothing was stored, gives the -1 that StoredProgress returns for a
        // missing save.
        Assert.Equal(uploaded ? local : int.TryParse(server, out var kept) ? kept : -1, world.StoredProgress("p1"));
        Assert.Contains(world.Log.Texts, l => l.Contains(trace, StringComparison.Ordinal));
        Assert.Equal(uploaded, CloudSaveService.HasUploadedSaveForProfile("p1"));
        if (uploaded)
        {
            // Compared byte for byte with the files on disk, so the upload has to carry them
            // unchanged.
            var pack = CloudSaveFunctions.Stored(world.Online.Backend.Store, "p1")!.Content!.Map!;
            Assert.Equal(File.ReadAllBytes(Path.Combine(world.SaveFolder, "UserData.dat")), pack["UserData.dat"]);
            Assert.Equal(File.ReadAllBytes(Path.Combine(world.SaveFolder, "Account.dat")), pack["Account.dat"]);
        }
    }

    [Fact]
    public void AfterAFailedProgressFetchTheNextScheduleAsksTheBackendAgainAndThenUploads()
    {
        world.Log.Expect("FetchServerSaveProgress SaveStorage FetchMetadata Failure - code: 500");
        CloudSaveService.RememberUploadForProfile("p1");
        world.StoreOnline("p1", 4);
        // One fault serves one request: the first fetch gets the 500 and the second reads the
        // stored 4. As 9 is already ahead of 4, only the failed fetch holds back the first write.
        world.Online.Backend.Faults.Enqueue("/prod-" + Metadata, Fault.Answer(500));
        world.Login("p1");
        world.WriteSave(9);
        world.StepUntil(() => !world.Upload.UploadScheduled);
        // Read before the second write, whose own fetch replaces this value.
        var afterFailure = world.Upload.OnlineProgress.Progress;

        world.WriteSave(10);
        world.StepUntil(() => world.Requests(Write) == 1 && !world.Upload.UploadScheduled);

        Assert.Equal(CloudSaveUploadOnline.NeverFetched, afterFailure);
        Assert.Equal(2, world.Requests(Metadata));
        Assert.Equal(10, world.StoredProgress("p1"));
        Assert.Contains(world.Log.Errors, l => l.Contains("FetchMetadata Failure - code: 500", StringComparison.Ordinal));
    }

    // Seconds after the first attempt ended at which the next write comes, and when its upload reaches the backend, in seconds after that end.
    [Theory]
    [InlineData(10f, 180f)]
    [InlineData(179f, 180f)]
    [InlineData(200f, 200f)]
    public void AnUploadStartsNoSoonerThanThreeMinutesAfterTheLastAttemptEnded(float writeAt, float uploadAt)
    {
        // The wrapper notes the game time at which an attempt reads the files, then hands over to
        // the real reader. Entry 0 belongs to the first upload and entry 1 to the delayed one.
        var readAt = new List<float>();
        world.Upload.saveDataReader = files =>
        {
            readAt.Add(world.Now);
            return CloudSaveService.ReadSaveData(files);
        };
        world.Login("p1");
        world.WriteSave(1);
        world.StepUntil(() => world.Requests(Write) == 1 && !world.Upload.UploadScheduled);
        var end = world.Upload.LastUpload;

        // Measured from the end of the attempt and not from now, so a frame stepped in between
        // doesn't shift the write.
        world.StepSeconds(end + writeAt - world.Now);
        world.WriteSave(2);
        world.StepUntil(() => world.Requests(Write) == 2);

        // Time moves a frame at a time, so the start may come up to one frame late: a write at 179
        // must be read between 180 and 180.25 seconds after the end.
        Assert.InRange(readAt[1] - end, uploadAt, uploadAt + CloudWorld.FrameTime);
        // The progress learned for the first upload is kept, so the second one doesn't ask for it
        // again.
        Assert.Equal(1, world.Requests(Metadata));
    }

    [Fact]
    public void WritesDuringTheWaitJoinOneUploadThatCarriesTheLastOfThem()
    {
        world.Login("p1");
        world.WriteSave(1);
        world.StepUntil(() => world.Requests(Write) == 1 && !world.Upload.UploadScheduled);

        // Ten writes 6 seconds apart take about 60 seconds, all inside the three-minute wait that
        // follows the first upload.
        for (var i = 2; i <= 11; i++)
        {
            world.WriteSave(i);
            world.StepSeconds(6f);
        }

        // Takes the time to about 260 seconds, past the end of the wait, so the joined upload has
        // gone and a surplus one would be counted too.
        world.StepSeconds(200f);

        Assert.Equal(2, world.Requests(Write));
        Assert.Equal(11, world.StoredProgress("p1"));
    }

    [Fact]
    public void AForcedUploadDuringTheWaitGoesAtOnce()
    {
        world.Login("p1");
        world.WriteSave(1);
        world.StepUntil(() => world.Requests(Write) == 1 && !world.Upload.UploadScheduled);
        world.WriteSave(2);
        world.StepSeconds(30f);
        var forcedAt = world.Now;

        world.Upload.ForceUpload();
        world.StepUntil(() => world.Requests(Write) == 2 && !world.Upload.UploadScheduled);

        // About 150 seconds of the wait were left, so an upload within 10 seconds can only come
        // from the forcing.
        Assert.InRange(world.Now - forcedAt, 0f, 10f);
        Assert.Equal(2, world.StoredProgress("p1"));
    }

    [Fact]
    public void WithoutALoginAScheduledUploadWaitsAndSendsNothingThenGoesOnceAtTheLogin()
    {
        world.WriteSave(3);
        // Far longer than the wait between uploads, which leaves the missing login as the reason
        // that nothing is sent.
        world.StepSeconds(600f);
        world.WriteSave(4);
        var sentBeforeLogin = world.Online.Backend.Requests.Entries.Count;

        world.Login("p1");
        world.StepUntil(() => !world.Upload.UploadScheduled);

        Assert.Equal(0, sentBeforeLogin);
        Assert.Equal((1, 1), (world.Requests(Metadata), world.Requests(Write)));
        Assert.Equal(4, world.StoredProgress("p1"));
    }

    [Fact]
    public void CancellingDuringTheProgressFetchLeavesNothingWaitingOnIt()
    {
        world.Log.Expect("Request Error");
        world.Online.Backend.Faults.Enqueue("/prod-" + Metadata, Fault.HangUntilReleased);
        world.Login("p1");
        world.WriteSave(5);
        // The request is counted once the backend has it, and the hang withholds the answer, so
        // the cancel lands in the middle of the fetch.
        world.StepUntil(() => world.Requests(Metadata) == 1);

        // Cancel first, release second: the late answer then finds the attempt already gone. The
        // next write must make a fetch of its own, which is the second metadata request counted
        // below.
        world.Upload.CancelUpload();
        world.Online.Backend.Faults.ReleaseHangs();
        world.WriteSave(6);
        world.StepUntil(() => world.Requests(Write) == 1 && !world.Upload.UploadScheduled);

        Assert.Equal(2, world.Requests(Metadata));
        Assert.Equal(6, world.StoredProgress("p1"));
    }

    [Fact]
    public void AFailedPushIsReportedAndChangesNothingKnown()
    {
        world.Log.Expect("Upload process canceled: SaveStorage PushSave Failure");
        world.Online.Backend.Faults.Enqueue("/prod-" + Write, Fault.Answer(503, "busy"));
        world.Login("p1");

        world.WriteSave(5);
        world.StepUntil(() => !world.Upload.UploadScheduled);

        var report = Assert.Single(world.Log.Errors, l => l.Contains("Upload process canceled", StringComparison.Ordinal));
        Assert.Contains("CloudSaveUploadOnline: Upload process canceled: SaveStorage PushSave Failure\nerrorCode: 503\nResponseData: busy", report, StringComparison.Ordinal);
        // The fetch before the push found no save and gave 0. The failed push must not raise that
        // to 5, or later writes would be compared with a progress the cloud doesn't hold.
        Assert.Equal(0, world.Upload.OnlineProgress.Progress);
        Assert.Equal(DateTime.MinValue, world.Upload.LastUploadDate);
        Assert.False(CloudSaveService.HasUploadedSaveForProfile("p1"));
    }

    [Fact]
    public void ASuccessfulUploadIsRememberedForTheProfileAcrossRestarts()
    {
        world.Login("p1");
        world.WriteSave(5);
        world.StepUntil(() => !world.Upload.UploadScheduled);
        // Makes the preferences be read again as at a start, so the mark for p1 has to come from
        // what was written and not from memory.
        Helm.Preferences.Reset();

        Assert.True(CloudSaveService.HasUploadedSaveForProfile("p1"));
        Assert.False(CloudSaveService.HasUploadedSaveForProfile("p2"));
        Assert.Equal(world.Online.Host.Clock.Now, world.Upload.LastUploadDate, TimeSpan.FromSeconds(5));
        Assert.Equal(5, world.Upload.OnlineProgress.Progress);
    }

    [Fact]
    public void ReadingTheFilesWithoutASaveFolderWaitsOneSecondOnceThenReadsWhatExists()
    {
        world.WriteSave(1);
        // The baseline: subtracting it removes the frames that running the routine costs in
        // itself, and leaves only the extra wait for the missing folder.
        var withFolder = TimeToRead(out var found);
        Directory.Delete(world.SaveFolder, true);

        var withoutFolder = TimeToRead(out var none);

        Assert.InRange(withoutFolder - withFolder, 1f, 1f + CloudWorld.FrameTime);
        Assert.NotEmpty(found);
        Assert.Empty(none);
    }

    // Cloud progress as the adapter knows it, local progress, status.
    [Theory]
    [InlineData(-100L, 5, CloudSaveStatus.NotSync)]
    [InlineData(-1L, 5, CloudSaveStatus.NotSync)]
    [InlineData(10L, 12, CloudSaveStatus.NeedsUpload)]
    [InlineData(12L, 12, CloudSaveStatus.Sync)]
    [InlineData(15L, 12, CloudSaveStatus.NeedsDownload)]
    public void TheStatusComparesTheKnownCloudProgressWithTheLocalOne(long cloud, int local, CloudSaveStatus status)
    {
        // Set without saving, because the metadata provider reads the local progress straight from
        // the profile's coins.
        world.Profile.coins = local;
        // The NeverFetched row leaves the adapter as it was constructed. The others hand it a
        // progress as if a save had been applied, so 15 against a local 12 must ask for a
        // download.
        if (cloud != CloudSaveUploadOnline.NeverFetched)
        {
            world.Upload.OnAppliedSave(new SaveMetadata { Progress = cloud });
        }

        Assert.Equal(status, CloudSaveService.cloudSaveStatus);
    }

    /// <summary>
    /// Runs the reader to its end and gives the game seconds it took; the routine fills the
    /// dictionary, which therefore exists before the run.
    /// </summary>
    private float TimeToRead(out Dictionary<string, byte[]> files)
    {
        files = [];
        var start = world.Now;
        world.Run(CloudSaveService.ReadSaveData(files));
        return world.Now - start;
    }

    /// <summary>
    /// A well-formed answer with status 200 around the given data, so a test can make the data
    /// alone unacceptable.
    /// </summary>
    private static byte[] Envelope(object? data) =>
        MessagePackSerializer.Serialize(new Dictionary<string, object?> { ["status"] = 200, ["data"] = data }, MessagePack.Resolvers.ContractlessStandardResolver.Options);
}
