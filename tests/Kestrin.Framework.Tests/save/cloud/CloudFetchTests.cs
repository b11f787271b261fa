/*
 * Runs cloud save fetching end to end against a local backend: linked identities hold saves, a
 * fetch compares their progress with the local one, asks the player through Ask, and hands back
 * the downloaded objects. CloudSaveService holds static state, so the constructor installs the
 * fetch adapter, and tests that fetch set linkedSaves, often through Link, before RunFetch.
 * Applying is a separate step: ApplySaveData changes the files on disk, and OpenSaves must follow
 * before the new values are read. Failure tests compare the save folder before and after to show
 * that nothing was touched.
 */
using System.Collections;
using System.Text;
using Framework;
using Framework.CloudSave;
using Framework.SaveManagement;
using LocalBackend.Faults;
using LocalBackend.Testing;
using Online;

namespace Kestrin.Framework.Tests.Save.Cloud;

/// <summary>A more advanced save of a linked identity found, offered to the player, downloaded and applied.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class CloudFetchTests : IDisposable
{
    /// <summary>
    /// Backend path of a save download, used both to find such requests and to queue a fault for
    /// the next one.
    /// </summary>
    private const string Content = "/prod-save-content";
    private readonly CloudWorld world = new();
    private readonly CloudSaveFetchOnline fetch;
    /// <summary>
    /// Progress of each save put to the player, in order; an empty list means that the question was
    /// not asked.
    /// </summary>
    private readonly List<long> offered = [];
    /// <summary>
    /// Read when Ask resumes, so a test sets it before starting the fetch.
    /// </summary>
    private bool accept = true;

    /// <summary>
    /// Field initializers run first, so the world already exists when the static adapter is
    /// replaced.
    /// </summary>
    public CloudFetchTests()
    {
        fetch = new CloudSaveFetchOnline { userChoiceRoutine = Ask };
        CloudSaveService.fetcherAdapter = fetch;
    }

    public void Dispose() => world.Dispose();

    // Local progress, the linked identities' cloud progress in fetch order, the player's answer, the identity offered (index), the trace that ends the fetch.
    public static TheoryData<int, int[], bool, int?, string> Decisions => new()
    {
        { 50, [40, 60], true, 1, "Deserialization done." },
        { 50, [60, 60], true, 0, "Deserialization done." },
        { 50, [70, 60], true, 0, "Deserialization done." },
        { 60, [60], true, null, "Found save's progress is not more advance than the local progression" },
        { 80, [40, 60], true, null, "Found save's progress is not more advance than the local progression" },
        { 50, [], true, null, "No other save found" },
        { 50, [60], false, 0, "User choose to keep his save" },
    };

    /// <summary>
    /// With local 50 and links [40, 60], index 1 is offered. On a tie such as [60, 60] the first
    /// one wins, so order matters. The linked progress must be strictly greater: 60 against a local
    /// 60 offers nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Decisions))]
    public void TheMostAdvancedLinkedSaveIsOfferedAndTakenOnlyWhenThePlayerAccepts(int local, int[] linked, bool answer, int? chosen, string trace)
    {
        accept = answer;
        var device = world.NewIdentity();
        world.LoginAs(device);
        var identities = Link(linked);
        world.WriteSave(local);

        var offeredSave = RunFetch();

        Assert.Contains(world.Log.Texts, l => l.Contains(trace, StringComparison.Ordinal));
        Assert.Equal(chosen is null ? [] : [linked[chosen.Value]], offered);
        // One download is expected even when the player refuses, so the content request does not
        // depend on a positive answer.
        Assert.Equal(chosen is null ? 0 : 1, world.Requests("save-content"));
        if (chosen is { } index)
        {
            // The download must be made in the name of the save's owner, not of the device
            // identity that is logged in.
            var owner = identities[index].ProfileId;
            Assert.Equal(owner, world.Online.Backend.Requests.To(Content)[0].Header("X-VX-ProfileId"));
        }

        var taken = answer && chosen is not null;
        Assert.Equal(taken ? linked[chosen!.Value] : null, (offeredSave?.OfType<TestProfile>().Single().coins));
        // Accepting also switches the active identity to the owner of the save; a refusal or the
        // lack of an offer leaves the device identity active.
        Assert.Equal(taken ? identities[chosen!.Value] : device, world.Identity.ActiveIdentity);
        // The pattern test binds tighter than ==, so this compares "there is no data" with
        // "nothing was taken".
        Assert.True(CloudSaveService.GetFetchedSaveData() is null == !taken);
    }

    [Fact]
    public void AnAppliedSaveReplacesTheLocalOneKeepsTheInstallationIdAndIsToldToTheUploader()
    {
        world.LoginAs(world.NewIdentity());
        Link([60]);
        world.WriteSave(10, "local");
        // Captured before applying, because the configuration file belongs to the installation and
        // must come through byte for byte.
        var config = File.ReadAllBytes(Path.Combine(world.SaveFolder, SaveManager.ConfigFile));

        var applied = CloudSaveService.ApplySaveData(RunFetch());
        CloudSaveService.OnSavedApplied(true);
        // Reopens the storages so that the values checked below come from the files just applied,
        // not from objects loaded earlier.
        world.OpenSaves();

        Assert.True(applied);
        Assert.Equal((60, "linked 60"), (world.Profile.coins, world.Accounts.Data[0].token));
        Assert.Equal(config, File.ReadAllBytes(Path.Combine(world.SaveFolder, SaveManager.ConfigFile)));
        Assert.Equal(60, world.Upload.OnlineProgress.Progress);
        Assert.Equal(CloudSaveStatus.Sync, CloudSaveService.cloudSaveStatus);
    }

    [Fact]
    public void ASecondProfileFolderLoggedInAsTheSamePlayerEndsWithTheFirstOnesSaveAndTheFirstIsUntouched()
    {
        var player = world.NewIdentity();
        world.LoginAs(player);
        world.WriteSave(60, "first");
        // The first folder's save must reach the backend before the folder changes, or the later
        // fetch would find no progress of 60 to offer.
        world.StepUntil(() => !world.Upload.UploadScheduled);
        var firstFolder = world.SaveFolder;
        var first = world.SaveFiles();
        using var second = new TempFolder();
        world.SwitchFolder(second.Root);
        // Uses a new uploader for the second folder, so that it does not go on with the state of
        // the one that served the first.
        CloudSaveService.uploadAdapter = new CloudSaveUploadOnline { saveDataReader = CloudSaveService.ReadSaveData };
        world.WriteSave(10, "second");
        var installation = world.SaveFiles()[SaveManager.ConfigFile];
        // Links the player to the identity already logged in, so the fetch weighs the local 10
        // against the same player's own online 60.
        CloudSaveService.linkedSaves = new LinkedIdentitySaves(world.Identity, world.Storage, ("device", player));

        var applied = CloudSaveService.ApplySaveData(RunFetch());
        world.OpenSaves();

        // The second folder's 10 must not have overwritten the stored 60.
        Assert.Equal(60, world.StoredProgress(player.ProfileId!));
        Assert.True(applied);
        Assert.Equal([60], offered);
        Assert.Equal((60, "first"), (world.Profile.coins, world.Accounts.Data[0].token));
        Assert.Equal(installation, world.SaveFiles()[SaveManager.ConfigFile]);
        // Reads the first folder directly from disk, as the world now points at the second one.
        Assert.Equal(first, Directory.GetFiles(firstFolder).ToDictionary(path => Path.GetFileName(path), File.ReadAllBytes, StringComparer.Ordinal));
    }

    [Fact]
    public void ASaveReportedAsNotAppliedStillTellsTheUploaderTheFetchedProgress()
    {
        world.LoginAs(world.NewIdentity());
        Link([60]);
        world.WriteSave(10);
        RunFetch();

        // The cloud holds 60 whether or not the save was applied here, so the uploader must learn
        // that figure even on false.
        CloudSaveService.OnSavedApplied(false);

        Assert.Equal(60, world.Upload.OnlineProgress.Progress);
    }

    // What fails during a fetch; the fetch still ends, with the failure logged and nothing to apply.
    [Theory]
    [InlineData("no progress provider", "The saves' progress could not be compared")]
    [InlineData("the question throws", "AskUserValidation")]
    public void AFetchWhosePartFailsEndsWithNothingToApply(string failure, string logged)
    {
        world.Log.Expect(logged);
        world.Log.Expect("is not set");
        world.Log.Expect("the player cannot be asked");
        world.LoginAs(world.NewIdentity());
        Link([60]);
        world.WriteSave(10);
        if (failure == "no progress provider")
        {
            CloudSaveService.metaDataProvider = null;
        }
        else
        {
            // Throws when the routine is requested, before there is an enumerator to step, so the
            // fetch has to guard the call itself as well.
            fetch.userChoiceRoutine = _ => throw new InvalidOperationException("the player cannot be asked");
        }

        var fetched = RunFetch();

        Assert.Null(fetched);
        // The fetch must mark itself finished on failure too, since RunFetch may depend on this
        // flag to stop waiting.
        Assert.True(fetch.IsFinnished);
        Assert.Contains(world.Log.Errors, l => l.Contains(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void ASecondFetchInTheSameRunDoesNotDownloadAgain()
    {
        world.LoginAs(world.NewIdentity());
        Link([60]);
        world.WriteSave(10);
        RunFetch();

        // The second run asks the player again, hence two offers, but reuses the content already
        // fetched, hence one request.
        RunFetch();

        Assert.Equal(1, world.Requests("save-content"));
        Assert.Contains(world.Log.Texts, l => l.Contains("Save has already been downloaded.", StringComparison.Ordinal));
        Assert.Equal(2, offered.Count);
    }

    // What the backend answers for the save's files, the line logged; in every case nothing is offered to apply and the local save stays.
    public static TheoryData<string, string> HostileAnswers => new()
    {
        { "a gzip bomb", "expands past" },
        { "a file that is no save", "The downloaded save is incomplete: 1 of its 2 save files could be read" },
        { "one file twice", "The downloaded save holds UserData.dat twice" },
        { "no save file", "The downloaded save holds no save file" },
        { "status 500", "Fetching process canceled: SaveStorage FetchSave Failure\nerrorCode: 500" },
        { "a cut body", "Fetching process canceled: SaveStorage FetchSave Failure" },
        { "garbage", "Fetching process canceled: SaveStorage FetchSave Failure\nerrorCode: 590" },
        { "no content", "Fetching process canceled: SaveStorage FetchSave HasNoData" },
    };

    [Theory]
    [MemberData(nameof(HostileAnswers))]
    public void AHostileOrBrokenDownloadNeverReplacesTheLocalSave(string answer, string logged)
    {
        // Each answer logs just some of these, so the whole set is announced for each case; the
        // line that must appear is asserted separately.
        foreach (var fragment in new[] { "CloudSave Deserialization", "retro-compatibility", "ReadSaveInfo", "failed to load save", "incomplete", "twice", "no save file", "Fetching process canceled", "cannot be decoded", "Request Error", "ApplySaveData refused" })
        {
            world.Log.Expect(fragment);
        }

        // Lowers the limit to 64 KiB, so one mebibyte of zeros, tiny once compressed, is enough to
        // pass it while unpacking.
        FileStorageManager.MaxReceivedFileBytes = 64 << 10;
        world.LoginAs(world.NewIdentity());
        var linked = world.NewIdentity();
        var good = Gzip("[{\"coins\":60}]");
        // The recorded progress is 60 in each case, above the local 10, so the fetch goes on to
        // the download and fails there. The duplicate case uses two different keys that share one
        // file name once the folder is dropped.
        world.StoreOnline(linked.ProfileId!, 60, answer switch
        {
            "a gzip bomb" => new() { ["UserData.dat"] = CompressionHelper.GZipCompress(new byte[1 << 20]), ["Account.dat"] = Gzip("[{\"token\":\"x\"}]") },
            "a file that is no save" => new() { ["UserData.dat"] = good, ["Account.dat"] = Encoding.UTF8.GetBytes("not a save") },
            "one file twice" => new() { ["UserData.dat"] = good, ["other/UserData.dat"] = Gzip("[{\"coins\":61}]") },
            "no save file" => new() { ["Currency.dat"] = good },
            _ => new() { ["UserData.dat"] = good },
        });
        // Null leaves the backend answering normally, for cases where the stored files themselves
        // are bad. The "no content" reply carries status 200, so it must be turned down for its
        // missing data and not for its status.
        var fault = answer switch
        {
            "status 500" => Fault.Answer(500),
            "a cut body" => Fault.Cut,
            "garbage" => Fault.Garbage([0x93, 0x01]),
            "no content" => Fault.Garbage([0x82, .. MessagePack.MessagePackSerializer.Serialize("status"), 0xcc, 200, .. MessagePack.MessagePackSerializer.Serialize("data"), 0xc0]),
            _ => null,
        };
        if (fault is not null)
        {
            world.Online.Backend.Faults.Enqueue(Content, fault);
        }

        CloudSaveService.linkedSaves = new LinkedIdentitySaves(world.Identity, world.Storage, ("google", linked));
        world.WriteSave(10, "mine");
        // Taken after the local save is written and before the fetch, so any file added, removed
        // or changed from here on fails the comparison.
        var before = world.SaveFiles();

        var fetched = RunFetch();
        // Receives null here and must return false without writing, because a caller may pass on a
        // failed fetch unchecked.
        var applied = CloudSaveService.ApplySaveData(fetched);

        Assert.Contains(world.Log.Texts, l => l.Contains(logged, StringComparison.Ordinal));
        Assert.Null(fetched);
        Assert.False(applied);
        Assert.Equal(before, world.SaveFiles());
        world.OpenSaves();
        Assert.Equal((10, "mine"), (world.Profile.coins, world.Accounts.Data[0].token));
    }

    // A list the game hands over, and the error that refuses it; nothing on disk changes.
    [Theory]
    [InlineData("empty", "the downloaded save holds no saved object")]
    [InlineData("two profiles", "two objects for the storage UserData")]
    [InlineData("a class without a storage", "no storage holds TestCurrency")]
    public void ApplyingRefusesAListThatIsNotOneWholeSave(string list, string logged)
    {
        world.Log.Expect("ApplySaveData refused");
        world.WriteSave(10, "mine");
        var before = world.SaveFiles();
        // The last two lists begin with a valid profile, so the whole list has to be checked
        // before the first object is written; otherwise the files would already differ.
        List<SaveData> data = list switch
        {
            "empty" => [],
            "two profiles" => [new TestProfile { coins = 1 }, new TestProfile { coins = 2 }],
            _ => [new TestProfile { coins = 1 }, new TestCurrency { amount = 3 }],
        };

        Assert.False(CloudSaveService.ApplySaveData(data));

        Assert.Contains(world.Log.Errors, l => l.Contains(logged, StringComparison.Ordinal));
        Assert.Equal(before, world.SaveFiles());
    }

    [Fact]
    public void WithoutAFetchAdapterTheFetchOperationsAnswerNothingAndThoseNeedingItWarn()
    {
        world.Log.Expect("No fetcherAdapter");
        CloudSaveService.fetcherAdapter = null;

        Assert.False(CloudSaveService.FetchAvailable);
        Assert.Null(CloudSaveService.GetFetchedSaveData());
        Assert.False(CloudSaveService.isFetching);
        Assert.Equal(0f, CloudSaveService.FetchingProgress);

        // The four reads above must log two warnings in all, not one each.
        var warnings = world.Log.Lines.Where(l => l.Text.Contains("No fetcherAdapter", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.EndsWith("No fetcherAdapter, save fetching cannot be handled => END\nPlease setup CloudSaveService.fetcherAdapter in your initialization loop", warnings[0].Text, StringComparison.Ordinal);
    }

    /// <summary>Links one new identity per progress, each holding a cloud save of that many coins and an account token naming it.</summary>
    private List<IdentityBundle> Link(int[] progresses)
    {
        // Keeps the order of the array, which is the order the fetch visits and the index the
        // decision cases refer to.
        var links = new List<(string, IdentityBundle)>();
        foreach (var progress in progresses)
        {
            var bundle = world.NewIdentity();
            // The same number goes into the recorded progress, the coins and the token, so a test
            // can tell from any of them which save arrived.
            world.StoreOnline(bundle.ProfileId!, progress, new()
            {
                ["UserData.dat"] = Gzip("[{\"coins\":" + progress + "}]"),
                ["Account.dat"] = Gzip("[{\"token\":\"linked " + progress + "\"}]"),
            });
            // The count is read before the entry is added, so names run network0, network1 and so
            // on.
            links.Add(("network" + links.Count, bundle));
        }

        CloudSaveService.linkedSaves = new LinkedIdentitySaves(world.Identity, world.Storage, [.. links]);
        return links.ConvertAll(l => l.Item2);
    }

    /// <summary>Runs a fetch as the game does, then waits for a started download to end; what it gives to apply.</summary>
    private List<SaveData>? RunFetch()
    {
        world.Run(CloudSaveService.StartFetch());
        // Stops in three cases: no download was requested, so there is nothing to wait for; the
        // data has arrived; or the fetch ended without any.
        world.StepUntil(() => world.Online.Backend.Requests.To(Content).Count == 0 || CloudSaveService.GetFetchedSaveData() is not null || fetch.IsFinnished);
        // Steps one more second so that work still pending after the condition holds can take
        // effect before the result is read.
        world.StepSeconds(1f);
        return CloudSaveService.GetFetchedSaveData();
    }

    /// <summary>
    /// Yields once, so the answer comes a step after the question, and returns it through
    /// OnUserApplyChoice, since an enumerator has no result of its own.
    /// </summary>
    private IEnumerator Ask(SaveMetadata found)
    {
        offered.Add(found.Progress);
        yield return null;
        CloudSaveService.OnUserApplyChoice(accept);
    }

    /// <summary>
    /// Gives the transfer form the decoder expects: gzip over the UTF-8 text of a JSON array of
    /// records.
    /// </summary>
    private static byte[] Gzip(string text) => CompressionHelper.GZipCompress(Encoding.UTF8.GetBytes(text));
}
