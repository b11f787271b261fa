/*
 * Exercises the blob storages against a local backend that answers real requests. The constructor
 * builds an online world with both storages and the tracking service, logs in as `p1` and writes
 * three files straight into the backend's store. Tests then run the storages' coroutines to their
 * end through `world.Run` and compare the result with the store, the request log or the buffered
 * tracking events. Because the seeding bypasses the network, the request log starts empty and
 * counts on it are exact. A second class covers the storage mapper in a world where no storage has
 * been added yet.
 */
using Helm;
using LocalBackend.Faults;
using LocalBackend.Services;
using LocalBackend.Testing;
using Online;
using Online.Tracking;

namespace Kestrin.Framework.Tests.online;

/// <summary>
/// Sharing one collection keeps xUnit from running these tests in parallel with the others in it.
/// That matters because they set static members such as `OnlineCore.LargeFileHost` and
/// `Preferences`.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class BlobStorageTests : IDisposable
{
    /// <summary>
    /// It has to be a constant because the `InlineData` attributes further down build their paths
    /// from it.
    /// </summary>
    private const string App = OnlineWorld.TestApplicationId;

    private readonly OnlineWorld world = new();
    private readonly BlobStorage blobs;
    private readonly VolatileStorage volatiles;
    private readonly TrackingService tracking;

    /// <summary>
    /// xUnit makes a new instance for each test case, so every row of a theory gets its own world,
    /// store and request log. The tracking id is set before the tracking service is added, and the
    /// host is stepped once after the components are added, before anything uses them.
    /// </summary>
    public BlobStorageTests()
    {
        Preferences.SetString(TrackingService.TrackingIdKey, "tracking-id");
        blobs = world.OnlineObject.AddComponent<BlobStorage>();
        volatiles = world.OnlineObject.AddComponent<VolatileStorage>();
        tracking = world.OnlineObject.AddComponent<TrackingService>();
        world.Host.Step();
        // Announced once for the whole class, since many cases here end in refused requests such
        // as 401, 403 or 404.
        world.Host.Log.Expect("Request Error");
        world.Core.ProfileId = "p1";
        // The token is issued for the same profile as `ProfileId`. `UseToken` later breaks that
        // match to provoke a 401.
        world.Core.AuthToken = world.Backend.Tokens.Issue("p1").Token;
        // The same application owns files in two separate services: `p2/pic` and `stats/goals`
        // exist only in the file storage, `p2/presence` only in the volatile one. That is how a
        // test can tell which service answered.
        FileStorageBackend.PutApplicationFile(world.Backend.Store, FileStorageBackend.FileStorage, App, "p2/pic", [1, 2, 3], "image/png");
        FileStorageBackend.PutApplicationFile(world.Backend.Store, FileStorageBackend.FileStorage, App, "stats/goals", [7]);
        FileStorageBackend.PutApplicationFile(world.Backend.Store, FileStorageBackend.VolatileStorage, App, "p2/presence", [9]);
    }

    public void Dispose() => world.Dispose();

    // Service, operation, token ("valid", "none", "wrong": another profile's), expected code and data.
    public static TheoryData<string, string, string, long, string?> Exchanges => new()
    {
        { FileStorageBackend.FileStorage, "get another player's file", "valid", 200, "p2/pic=1,2,3" },
        { FileStorageBackend.FileStorage, "get an application file", "valid", 200, "stats/goals=7" },
        { FileStorageBackend.FileStorage, "get a missing file", "valid", 404, null },
        { FileStorageBackend.FileStorage, "get another player's file", "none", 401, null },
        { FileStorageBackend.FileStorage, "get another player's file", "wrong", 401, null },
        { FileStorageBackend.FileStorage, "put own", "valid", 200, null },
        { FileStorageBackend.FileStorage, "put own", "none", 401, null },
        { FileStorageBackend.FileStorage, "put own", "wrong", 401, null },
        { FileStorageBackend.FileStorage, "batch", "valid", 200, "p2/pic=1,2,3;stats/goals=7" },
        { FileStorageBackend.FileStorage, "batch", "none", 401, null },
        { FileStorageBackend.VolatileStorage, "get another player's file", "valid", 404, null },
        { FileStorageBackend.VolatileStorage, "batch", "valid", 200, "p2/presence=9" },
        { FileStorageBackend.VolatileStorage, "put own", "valid", 200, null },
        { FileStorageBackend.VolatileStorage, "put own", "wrong", 401, null },
    };

    /// <summary>
    /// Both storages run through the same `IFileStorage` calls, so a row differs only in service,
    /// operation and token. The outcome is reduced to a code and a text made by `Show`, which lets
    /// single reads and batches share one assertion.
    /// </summary>
    [Theory]
    [MemberData(nameof(Exchanges))]
    public void RequestsAreAnsweredOrRefusedByTheBackend(string service, string operation, string token, long code, string? data)
    {
        UseToken(token);
        IFileStorage storage = service == FileStorageBackend.FileStorage ? blobs : volatiles;
        long resultCode;
        string? shown;
        if (operation == "batch")
        {
            // Four names are asked for, but only those the chosen service holds come back: two
            // from the file storage, one from the volatile storage. Missing names, such as
            // `p9/none`, are left out and the batch still answers 200.
            var result = new BatchOperationResult<Blob>();
            world.Run(storage.GetBatch(["p2/pic", "stats/goals", "p2/presence", "p9/none"], result));
            (resultCode, shown) = (result.Code, result.Data is null ? null : string.Join(';', result.Data.Select(Show)));
        }
        else
        {
            var result = new OperationResult<Blob>();
            // The last arm serves "get another player's file" and also any operation text not
            // listed, so a misspelt row would silently read `p2/pic`.
            world.Run(operation switch
            {
                "put own" => storage.PutPlayerBlob(new Blob { Name = "p1/save", Content = [5, 6] }, result),
                "get a missing file" => storage.GetBlob("p1/nothing", result),
                "get an application file" => storage.GetBlob("stats/goals", result),
                _ => storage.GetBlob("p2/pic", result),
            });
            (resultCode, shown) = (result.Code, result.Data is null ? null : Show(result.Data));
        }

        Assert.Equal((code, data), (resultCode, shown));
        // Reading the store directly, without a token, shows whether the upload really landed. For
        // refused uploads and for reads `stored` is null, the pattern gives false, and that must
        // equal the expectation. The blob was sent without a content type, so the MessagePack type
        // found here is a default.
        var stored = LocalBackend.Services.FileStore.Get(world.Backend.Store, service, App, "p1/save");
        Assert.Equal(operation == "put own" && code == 200, stored is { Content: [5, 6], ContentType: MessagePackHelper.MsgpackContentType });
    }

    /// <summary>
    /// The rows cover parent, current and empty segments, backslashes, a name without a file part,
    /// and first segments other than the logged-in `p1`. Both storages must reject each one on the
    /// client.
    /// </summary>
    [Theory]
    [InlineData("p1/../p2/save")]
    [InlineData("p1/./save")]
    [InlineData("p1//save")]
    [InlineData("p1/a\\..\\..\\x")]
    [InlineData("p1")]
    [InlineData("p2/save")]
    [InlineData("abc/x")]
    public void APlayerUploadOutsideItsOwnFilesIsRefusedBeforeSending(string name)
    {
        world.Host.Log.Expect("Bad player blob path");
        // Both uploads report into the same list, so its being empty shows that neither storage
        // ran its callback. A caller learns of this refusal from the log, not from the result.
        var calls = new List<OperationResult<Blob>>();

        world.Run(blobs.PutPlayerBlob(new Blob { Name = name, Content = [1] }, new OperationResult<Blob>(calls.Add)));
        world.Run(volatiles.PutPlayerBlob(new Blob { Name = name, Content = [1] }, new OperationResult<Blob>(calls.Add)));

        Assert.Empty(calls);
        Assert.Empty(world.Backend.Requests.Entries);
        // One message per storage makes two. The text names the profile and repeats the rejected
        // path unchanged.
        Assert.Equal(2, world.Host.Log.Entries.Count(e => e.Text == "Bad player blob path for p1: " + name));
        // A refused upload must not count as an upload.
        Assert.Equal(0, blobs.uploadsCount);
    }

    // Requests a hostile client sends past the client's checks; path as sent, after the service's "/raw/".
    [Theory]
    [InlineData("PUT", "/raw/" + App + "/p2/save", 403)]
    [InlineData("PUT", "/raw/" + App + "/p1/../p2/save", 403)]
    [InlineData("PUT", "/raw/" + App + "/p1/%2E%2E/%2E%2E/x", 400)]
    [InlineData("PUT", "/raw/" + App + "/p1/..%5Cx", 400)]
    [InlineData("PUT", "/raw/" + App + "/p1/c:x", 400)]
    [InlineData("PUT", "/raw/" + App + "/p1/a%00b", 400)]
    [InlineData("GET", "/raw/" + App + "/p1/..%2Fp2%2Fpic", 404)]
    [InlineData("GET", "/raw/" + App, 400)]
    public void TheBackendRefusesHostilePathsThemselves(string method, string path, long code)
    {
        // Another player's folder gives 403, while a backslash (`%5C`), a colon, a NUL (`%00`) or
        // a path without a file gives 400. The escaped slashes (`%2F`) in the read do not lead
        // into the other folder: the answer is 404, although `p2/pic` exists.
        var result = new OperationResult<Blob>();

        // `RunRequest` with a hand-made address goes around the name check of `PutPlayerBlob`, so
        // the refusal has to come from the backend. The login is still a valid `p1`, which rules
        // out a 401.
        world.Run(blobs.RunRequest(new RequestParams { Method = method, Url = "https://" + world.Backend.Host + "/api/file-storage" + path, Body = [1] }, result, null, null, false));

        Assert.Equal(code, result.Code);
        // Whatever the row, the other player's folder must stay as the constructor left it: no
        // `p2/save`, and `p2/pic` with its old bytes.
        Assert.Null(LocalBackend.Services.FileStore.Get(world.Backend.Store, FileStorageBackend.FileStorage, App, "p2/save"));
        Assert.Equal([1, 2, 3], LocalBackend.Services.FileStore.Get(world.Backend.Store, FileStorageBackend.FileStorage, App, "p2/pic")!.Value.Content);
    }

    /// <summary>
    /// The blob is one byte over the limit, the smallest size that must fail. Its name lies in the
    /// player's own folder, so size is the only ground for refusal.
    /// </summary>
    [Fact]
    public void AFileOverTheSizeLimitIsRefused()
    {
        var result = new OperationResult<Blob>();

        world.Run(blobs.PutPlayerBlob(new Blob { Name = "p1/big", Content = new byte[LocalBackend.Services.FileStore.MaxFileBytes + 1] }, result));

        Assert.Equal(413, result.Code);
        Assert.Null(LocalBackend.Services.FileStore.Get(world.Backend.Store, FileStorageBackend.FileStorage, App, "p1/big"));
    }

    [Fact]
    public void NamesWithReservedCharactersTravelEscapedAndComeBackUnchanged()
    {
        // Unescaped, `?` would start a query and `#` a fragment, cutting the name short. The
        // literal `%20` checks that the percent sign itself is escaped, since otherwise it would
        // come back as a space.
        const string name = "p1/a b?c=1&d#e%20f";
        var put = new OperationResult<Blob>();
        var got = new OperationResult<Blob>();

        world.Run(blobs.PutPlayerBlob(new Blob { Name = name, Content = [4], ContentType = "application/json" }, put));
        world.Run(blobs.GetBlob(name, got));

        Assert.Equal(200, put.Code);
        Assert.Equal([4], got.Data!.Content);
        Assert.Equal(name, got.Data.Name);
        Assert.Equal("application/json", LocalBackend.Services.FileStore.Get(world.Backend.Store, FileStorageBackend.FileStorage, App, name)!.Value.ContentType);
        // An empty query on both requests shows that the part after `?` travelled inside the path.
        Assert.All(world.Backend.Requests.Entries, e => Assert.Empty(e.Query));
    }

    /// <summary>
    /// The stored file has the type `image/png`, yet the downloaded blob carries none. Its lifetime
    /// is 0, not the 3600 that a new `Blob` starts with, so code that hands a download on must not
    /// expect either value.
    /// </summary>
    [Fact]
    public void ADownloadedBlobHasNoContentTypeNorCacheLifetime()
    {
        var result = new OperationResult<Blob>();

        world.Run(blobs.GetBlob("p2/pic", result));

        Assert.Equal((null, 0), (result.Data!.ContentType, result.Data.CacheTtl));
        Assert.Equal(3600, new Blob().CacheTtl);
        Assert.Equal((1, "p2/pic"), (blobs.downloadsCount, blobs.lastBlobDownloaded));
    }

    [Fact]
    public void AnEmptyBatchIsSentOnlyByTheVolatileStorage()
    {
        var calls = new List<OperationResult<List<Blob>>>();

        world.Run(blobs.GetBatch([], new BatchOperationResult<Blob> { Callback = calls.Add }));
        // Counted between the two calls, because the volatile storage's request goes into the same
        // log.
        var sentByBlobs = world.Backend.Requests.Entries.Count;
        world.Run(volatiles.GetBatch([], new BatchOperationResult<Blob> { Callback = calls.Add }));

        Assert.Equal(0, sentByBlobs);
        var sent = Assert.Single(world.Backend.Requests.To("/api/volatile-storage/batch"));
        Assert.Equal("{\"context\":\"\",\"names\":[]}", MessagePack.MessagePackSerializer.ConvertToJson(sent.Body));
        // The list is shared, so one entry means that the blob storage ended without running its
        // callback and only the volatile storage reported, with an empty list rather than null.
        var finished = Assert.Single(calls);
        Assert.Equal(200, finished.Code);
        Assert.Empty(finished.Data!);
    }

    [Theory]
    [InlineData(new byte[] { 0xC1 })]
    [InlineData(new byte[] { 0x82, 0xA6, 0x73, 0x74, 0x61, 0x74, 0x75, 0x73, 0xCC, 0xC8, 0xA4, 0x64, 0x61, 0x74, 0x61, 0xA3, 0x61, 0x62, 0x63 })]
    public void AMalformedBatchAnswerFailsTheReadWithALoggedError(byte[] body)
    {
        world.Host.Log.Expect("cannot be decoded");
        // The queued fault takes the place of the backend's answer to the batch, so the client
        // gets a body it cannot turn into a list of blobs. The read must then end with its own
        // code and null data instead of throwing out of the coroutine.
        world.Backend.Faults.Enqueue("/api/file-storage/batch", Fault.Garbage(body));
        var result = new BatchOperationResult<Blob>();

        world.Run(blobs.GetBatch(["p2/pic"], result));

        Assert.Equal((OperationCodes.MalformedAnswer, null), (result.Code, result.Data));
        Assert.Single(world.Host.Log.Entries, e => e.Text.Contains("cannot be decoded", StringComparison.Ordinal));
    }

    [Fact]
    public void EachOperationQueuesItsEventWithTheNameWrittenAsJson()
    {
        // Pasted raw into the event's JSON, this name would close the `filename` string and add a
        // property `x`. Parsing the properties and getting the whole name back proves that it was
        // escaped.
        const string name = "p1/say \"hi\"},{\"x\":1";

        // Null results are allowed here: the operations still run and queue their events.
        world.Run(blobs.PutPlayerBlob(new Blob { Name = name, Content = [1] }, null));
        world.Run(blobs.GetBlob(name, null));
        world.Run(blobs.GetBatch(["a", "b"], null));

        Assert.Equal(
            [("BlobPut", name), ("BlobGet", name)],
            tracking.BufferedEvents.Take(2).Select(e => (e.Kind!, (string)Newtonsoft.Json.Linq.JObject.Parse(e.Properties!)["filename"]!)));
        // The count is the number of names asked for, not found: neither `a` nor `b` exists in the
        // store.
        Assert.Equal(("BlobBatch", "{\"count\":2}"), (tracking.BufferedEvents[2].Kind, tracking.BufferedEvents[2].Properties));
    }

    [Fact]
    public void AStaticFileIsReadFromTheLargeFileHostOnlyWhenAResultIsGiven()
    {
        // The host is given without a scheme but with a path prefix, so `GetStaticFile` must
        // append the escaped name after that prefix.
        OnlineCore.LargeFileHost = world.Backend.Host + StaticFilesBackend.PathPrefix;
        StaticFilesBackend.Publish(world.Backend.Store, "levels/a b.bin", [8]);
        var result = new OperationResult<Blob>();

        // With nowhere to put the content, the call must send nothing. It also queues no event, as
        // the single `StaticDownload` at the end shows.
        world.Run(blobs.GetStaticFile("levels/a b.bin", null));
        var sentWithoutResult = world.Backend.Requests.Entries.Count;
        world.Run(blobs.GetStaticFile("levels/a b.bin", result));

        Assert.Equal(0, sentWithoutResult);
        Assert.Equal((200, "levels/a b.bin=8", 0), (result.Code, Show(result.Data!), result.Data!.CacheTtl));
        Assert.Equal("/static/levels/a b.bin", Assert.Single(world.Backend.Requests.Entries).Path);
        Assert.Equal(("StaticDownload", "{\"filename\":\"levels/a b.bin\"}"), (Assert.Single(tracking.BufferedEvents).Kind, tracking.BufferedEvents[0].Properties));
    }

    /// <summary>
    /// The volatile storage is present as well, yet the mapper must not pick it for any durability.
    /// An application upload through the mapper ends without running the callback, so a caller
    /// waiting for it would get no answer, while a read through another durability works normally.
    /// </summary>
    [Fact]
    public void TheMapperLeadsEveryDurabilityToTheBlobStorageAndDropsApplicationUploads()
    {
        var calls = new List<OperationResult<Blob>>();

        var storages = Enum.GetValues<StorageDurability>().Select(StorageMapper.GetStorage).ToArray();
        world.Run(StorageMapper.GetMapper(StorageDurability.Best).PutApplicationBlob(new Blob { Name = "p1/x" }, new OperationResult<Blob>(calls.Add)));
        var read = new OperationResult<Blob>();
        world.Run(StorageMapper.GetMapper(StorageDurability.Medium).GetBlob("p2/pic", read));

        Assert.All(storages, s => Assert.Same(blobs, s));
        Assert.Empty(calls);
        Assert.Equal([1, 2, 3], read.Data!.Content);
    }

    /// <summary>
    /// Turns a blob into text that compares easily, for example `p2/pic=1,2,3`. Null content shows
    /// as nothing after the equals sign.
    /// </summary>
    private static string Show(Blob blob) => blob.Name + "=" + string.Join(',', blob.Content ?? []);

    /// <summary>
    /// Only the token changes; the profile stays `p1`. "wrong" is therefore a genuine token of `p2`
    /// sent under another profile, and "none", like any unlisted word, clears the token.
    /// </summary>
    private void UseToken(string token) => world.Core.AuthToken = token switch
    {
        "valid" => world.Backend.Tokens.Issue("p1").Token,
        "wrong" => world.Backend.Tokens.Issue("p2").Token,
        _ => null,
    };
}

/// <summary>The mapper before any file storage has registered.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class StorageMapperWithoutStorageTests : IDisposable
{
    /// <summary>
    /// No storage component is added to this world up front, which is the condition under test.
    /// </summary>
    private readonly OnlineWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void AReadWithoutAStorageFinishesWithNothingSentAndFindsTheStorageOnceRegistered()
    {
        world.Host.Log.Expect("No file storage is registered");
        var calls = new List<OperationResult<Blob>>();

        // Unlike a dropped upload, a read without a storage does run its callback, once, with the
        // `NotSent` code.
        world.Run(StorageMapper.GetMapper(StorageDurability.Best).GetBlob("p2/pic", new OperationResult<Blob>(calls.Add)));
        // Looked up before the component is added. The second lookup must find the new storage, so
        // an earlier null may not be remembered.
        var before = StorageMapper.GetStorage(StorageDurability.Best);
        var blobs = world.OnlineObject.AddComponent<BlobStorage>();
        world.Host.Step();

        Assert.Equal(OperationCodes.NotSent, Assert.Single(calls).Code);
        Assert.Null(before);
        Assert.Same(blobs, StorageMapper.GetStorage(StorageDurability.Best));
    }
}
