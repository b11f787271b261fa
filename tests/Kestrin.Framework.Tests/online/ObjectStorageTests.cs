/*
 * Runs the client's object, statistics and presence services against a local backend and compares
 * the result code, the data handed back and the file the backend then holds. The constructor
 * builds the world, adds the services as components, logs in player p1 and stores files that
 * belong to p2 or to no player. Tests usually give a service routine to world.Run, directly or
 * through Run and RunBatch, and read the result object once the routine has finished. Where the
 * work starts indirectly, they step the world until StoredFile finds a file of p1.
 */
using System.Text;
using Helm;
using LocalBackend.Services;
using LocalBackend.Testing;
using MessagePack;
using Online;

namespace Kestrin.Framework.Tests.online;

[Collection(StaticStateCollection.Name)]
public sealed class ObjectStorageTests : IDisposable
{
    private const string App = OnlineWorld.TestApplicationId;

    private readonly OnlineWorld world = new();
    private readonly ObjectStorage objects;
    private readonly StatsStorage stats;
    private readonly PresenceService presence;
    private readonly ServerTimeFetcher time;

    /// <summary>
    /// No request may be recorded during this setup: the request log is not cleared afterwards, and
    /// some tests assert that it is empty.
    /// </summary>
    public ObjectStorageTests()
    {
        world.OnlineObject.AddComponent<BlobStorage>();
        world.OnlineObject.AddComponent<VolatileStorage>();
        time = world.OnlineObject.AddComponent<ServerTimeFetcher>();
        objects = world.OnlineObject.AddComponent<ObjectStorage>();
        stats = world.OnlineObject.AddComponent<StatsStorage>();
        presence = world.OnlineObject.AddComponent<PresenceService>();
        world.Host.Step();
        world.Host.Log.Expect("Request Error");
        // The profile ID and the token must name the same player. The "wrong" rows break just this
        // match, keeping p1 as the profile while sending a token issued to p2.
        world.Core.ProfileId = "p1";
        world.Core.AuthToken = world.Backend.Tokens.Issue("p1").Token;
        var store = world.Backend.Store;
        // Nothing is seeded under p1/, so whatever StoredFile reports was written by the test
        // itself, and p1's absent deck can serve as the 404 case.
        FileStorageBackend.PutApplicationFile(store, FileStorageBackend.FileStorage, App, "p2/obj/deck", MessagePackSerializer.Serialize(new Deck { Cards = ["ace"] }));
        // One JSON object per line, under stats/ without a player prefix. DownloadStats reads this
        // path while PushStats writes p1/stats/goals, so pushing and downloading the same name
        // touch different files.
        FileStorageBackend.PutApplicationFile(store, FileStorageBackend.FileStorage, App, "stats/goals", Encoding.UTF8.GetBytes("{\"name\":\"a\",\"count\":3,\"average\":1}\n{\"name\":\"b\",\"count\":4,\"average\":2}\n"), StatsStorage.JsonContentType);
        FileStorageBackend.PutApplicationFile(store, FileStorageBackend.VolatileStorage, App, "p2/presence", MessagePackSerializer.Serialize(new PresenceEntry { Name = "p2", LastPresence = new DateTime(2026, 5, 1, 0, 0, 0, DateTimeKind.Utc) }));
    }

    public void Dispose() => world.Dispose();

    // Operation, token ("valid", "none", "wrong": another profile's), expected code, data as text, file then stored.
    public static TheoryData<string, string, long, string?, string?> Exchanges => new()
    {
        { "put object", "valid", 200, null, "file-storage p1/obj/deck {\"cards\":[\"king\"]}" },
        { "put object", "none", 401, null, null },
        { "put object", "wrong", 401, null, null },
        { "get another's object", "valid", 200, "ace", null },
        { "get another's object", "none", 401, null, null },
        { "get a missing object", "valid", 404, null, null },
        { "object batch", "valid", 200, "ace", null },
        { "push stats", "valid", 200, null, "file-storage p1/stats/goals {\"name\":\"x\",\"count\":1,\"average\":5}\n{\"name\":\"y\",\"count\":2,\"average\":6}\n" },
        { "push stats", "wrong", 401, null, null },
        { "download stats", "valid", 200, "a:3,b:4", null },
        { "download stats", "none", 401, null, null },
        { "push presence", "valid", 200, null, "volatile-storage p1/presence {\"name\":\"p1\",\"lastPresence\":1777593600000}" },
        { "push presence", "none", 401, null, null },
        { "get presence", "valid", 200, "p2@2026-05-01", null },
        { "get presence", "wrong", 401, null, null },
    };

    /// <summary>
    /// xUnit creates a new instance of the class for each row, so the world and its seeded files
    /// are rebuilt and a put in one row cannot be seen by the next.
    /// </summary>
    [Theory]
    [MemberData(nameof(Exchanges))]
    public void RequestsAreAnsweredOrRefusedByTheBackend(string operation, string token, long code, string? data, string? stored)
    {
        // "none" reaches the default arm and clears the token; a misspelt token name would do the
        // same.
        world.Core.AuthToken = token switch
        {
            "valid" => world.Backend.Tokens.Issue("p1").Token,
            "wrong" => world.Backend.Tokens.Issue("p2").Token,
            _ => null,
        };

        // Puts and pushes show any returned data as "", since only their code and stored file
        // matter. The batch reads include names without a file (p3, p9) and still expect 200 with
        // just the entries found; p2, named twice for presence, comes back once. The last arm
        // serves "get presence" and also any operation name not listed above it.
        var answer = operation switch
        {
            "put object" => Run<Deck>(r => objects.PutPlayerObject("deck", new Deck { Cards = ["king"] }, r), _ => ""),
            "get another's object" => Run<Deck>(r => objects.GetPlayerObject("p2", "deck", r), d => string.Join(',', d.Cards!)),
            "get a missing object" => Run<Deck>(r => objects.GetPlayerObject("p1", "deck", r), d => string.Join(',', d.Cards!)),
            "object batch" => RunBatch<Deck>(r => objects.GetBatch([new PlayerObjectKey { ProfileId = "p2", Name = "deck" }, new PlayerObjectKey { ProfileId = "p3", Name = "deck" }], r), d => string.Join(',', d.Cards!)),
            "push stats" => Run<DummyObject>(r => stats.PushStats("goals", [new StatsEntry { Name = "x", Count = 1, Average = 5 }, new StatsEntry { Name = "y", Count = 2, Average = 6 }], r), _ => ""),
            "download stats" => RunBatch<StatsEntry>(r => stats.DownloadStats("goals", r), s => s.Name + ":" + s.Count),
            "push presence" => Run<DummyObject>(r => presence.PushPresence("p1", new DateTime(2026, 5, 1, 0, 0, 0, DateTimeKind.Utc), r), _ => ""),
            _ => RunBatch<PresenceEntry>(r => presence.GetPresence(["p2", "p2", "p9"], r), p => p.Name + "@" + p.LastPresence!.Value.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture)),
        };

        // Empty text is folded into null, so a put matches a null row whether or not its result
        // carries data. A batch read that returned an empty list would look the same as one
        // without data.
        Assert.Equal((code, data), (answer.Code, answer.Data == "" ? null : answer.Data));
        // For the 401 rows the expected file is null, which shows that a refused write left
        // nothing behind.
        Assert.Equal(stored, StoredFile());
    }

    [Fact]
    public void AStatisticsPushSendsJsonLinesUnderThePlayersOwnFile()
    {
        // A push accepts a null result object, so here the request log is the only evidence of
        // what was sent.
        world.Run(stats.PushStats("goals", [new StatsEntry { Name = "x" }], null));

        var put = Assert.Single(world.Backend.Requests.Entries, e => e.Method == "PUT");
        Assert.Equal(("/api/file-storage/raw/" + App + "/p1/stats/goals", "application/json"), (put.Path, put.Header("Content-Type")));
    }

    [Fact]
    public void StatisticsAreHandedOutOneByOneAndAnUnreadableLineFailsTheRead()
    {
        world.Host.Log.Expect("cannot be decoded");
        var seen = new List<string?>();
        var good = new BatchOperationResult<StatsEntry> { ItemCallback = s => seen.Add(s.Name) };
        world.Run(stats.DownloadStats("goals", good));
        // The first line is valid and only the second is broken. The null data asserted below
        // therefore shows that an entry already decoded is not delivered as a partial result.
        FileStorageBackend.PutApplicationFile(world.Backend.Store, FileStorageBackend.FileStorage, App, "stats/bad", Encoding.UTF8.GetBytes("{\"name\":\"a\"}\n{not json\n"));
        var bad = new BatchOperationResult<StatsEntry>();

        world.Run(stats.DownloadStats("bad", bad));

        Assert.Equal(["a", "b"], seen);
        Assert.Equal((OperationCodes.MalformedAnswer, null), (bad.Code, bad.Data));
        Assert.Single(world.Host.Log.Entries, e => e.Text.Contains("Line 2 of the statistics file stats/bad cannot be decoded", StringComparison.Ordinal));
    }

    [Fact]
    public void AStoredObjectOfAnotherShapeFailsTheReadWithALoggedError()
    {
        world.Host.Log.Expect("cannot be decoded");
        // 0xC1 is the one byte that the MessagePack format never uses, so it cannot be decoded as
        // a Deck or as anything else.
        FileStorageBackend.PutApplicationFile(world.Backend.Store, FileStorageBackend.FileStorage, App, "p2/obj/broken", [0xC1]);
        var one = new OperationResult<Deck>();
        var batch = new BatchOperationResult<Deck>();

        world.Run(objects.GetPlayerObject("p2", "broken", one));
        // The readable deck comes first in the batch, yet the whole batch ends with null data: one
        // undecodable object fails all of it.
        world.Run(objects.GetBatch([new PlayerObjectKey { ProfileId = "p2", Name = "deck" }, new PlayerObjectKey { ProfileId = "p2", Name = "broken" }], batch));

        Assert.Equal((OperationCodes.MalformedAnswer, null), (one.Code, one.Data));
        Assert.Equal((OperationCodes.MalformedAnswer, null), (batch.Code, batch.Data));
    }

    [Fact]
    public void WithoutAProfileIdNothingIsWrittenAndTheResultFinishesWithCode0()
    {
        world.Host.Log.Expect("Can't put blob, no profile ID");
        world.Core.ProfileId = null;
        var calls = new List<long>();

        world.Run(objects.PutPlayerObject("deck", new Deck(), new OperationResult<Deck>(r => calls.Add(r.Code))));
        // A received time normally triggers a presence push. Feeding one in and stepping three
        // times gives such a push the chance to show up in the request log, which must stay empty.
        time.OnTimeReceived(new DateTime(2026, 5, 1, 0, 0, 0, DateTimeKind.Utc));
        world.Host.Step(3);

        Assert.Equal([0L], calls);
        Assert.Empty(world.Backend.Requests.Entries);
    }

    [Fact]
    public void EachServerTimeReceivedWritesThePlayersPresence()
    {
        // The test holds no routine for this write, so it steps until the file appears. The stored
        // number is the received time in Unix milliseconds: midnight UTC on 1 May 2026 is
        // 1,777,593,600 seconds.
        time.OnTimeReceived(new DateTime(2026, 5, 1, 0, 0, 0, DateTimeKind.Utc));
        world.StepUntil(() => StoredFile() is not null);

        Assert.Equal("volatile-storage p1/presence {\"name\":\"p1\",\"lastPresence\":1777593600000}", StoredFile());
    }

    [Fact]
    public void AnEmptyPresenceListSets400AndFinishesNothing()
    {
        var calls = 0;
        var result = new BatchOperationResult<PresenceEntry> { Callback = _ => calls++ };

        // The 400 is set on the client, as the empty request log shows. The callback does not run,
        // so a caller learns of the refusal from Code.
        world.Run(presence.GetPresence([], result));

        Assert.Equal((400, 0), (result.Code, calls));
        Assert.Empty(world.Backend.Requests.Entries);
    }

    [Theory]
    [InlineData(true, "{\"private\":{\"coins\":12},\"public\":{\"level\":3}}")]
    [InlineData(false, "{\"private\":null,\"public\":{\"level\":7}}")]
    public void APlayerRecordUploadsItsPublicPartMadeFromThePrivatePart(bool withPrivate, string sent)
    {
        // The public level starts at 7 in both rows. With a wallet of 12 coins it is replaced by
        // 12 / 4 = 3 on upload; without private data there is nothing to derive it from, so 7 is
        // sent.
        var record = new PlayerData<Wallet, Badge> { PrivateData = withPrivate ? new Wallet { Coins = 12 } : null, PublicData = new Badge { Level = 7 } };

        record.Upload();
        world.StepUntil(() => StoredFile() is not null);

        Assert.Equal("file-storage p1/obj/player " + sent, StoredFile());
    }

    /// <summary>
    /// Returns the first file found among the paths p1 can write in these tests, or null. A test
    /// that wrote two of them would see only the earlier in this list, and a new kind of file needs
    /// its path added here.
    /// </summary>
    private string? StoredFile()
    {
        foreach (var (service, name) in new[] { (FileStorageBackend.FileStorage, "p1/obj/deck"), (FileStorageBackend.FileStorage, "p1/obj/player"), (FileStorageBackend.FileStorage, "p1/stats/goals"), (FileStorageBackend.VolatileStorage, "p1/presence") })
        {
            if (FileStore.Get(world.Backend.Store, service, App, name) is { } file)
            {
                // Statistics are stored as JSON text and the rest as MessagePack, so the content
                // type decides how the bytes become comparable text.
                var text = file.ContentType == StatsStorage.JsonContentType ? Encoding.UTF8.GetString(file.Content) : MessagePackSerializer.ConvertToJson(file.Content);
                return service + " " + name + " " + text;
            }
        }

        return null;
    }

    /// <summary>
    /// The result is created here and passed into the operation, so it can be read after the
    /// routine ends. The show function runs only on non-null data.
    /// </summary>
    private (long Code, string? Data) Run<T>(Func<OperationResult<T>, System.Collections.IEnumerator> operation, Func<T, string> show)
        where T : class
    {
        var result = new OperationResult<T>();
        world.Run(operation(result));
        return (result.Code, result.Data is null ? null : show(result.Data));
    }

    /// <summary>
    /// Formats each entry and joins them with commas in the order delivered, so expected values
    /// such as "a:3,b:4" also check the order.
    /// </summary>
    private (long Code, string? Data) RunBatch<T>(Func<BatchOperationResult<T>, System.Collections.IEnumerator> operation, Func<T, string> show)
    {
        var result = new BatchOperationResult<T>();
        world.Run(operation(result));
        return (result.Code, result.Data is null ? null : string.Join(',', result.Data.Select(show)));
    }

    /// <summary>
    /// String keys make the stored bytes convert to JSON with named fields, such as
    /// {"cards":["king"]}; the expected texts depend on these key names.
    /// </summary>
    [MessagePackObject]
    public sealed class Deck
    {
        [Key("cards")]
        public List<string>? Cards { get; set; }
    }

    [MessagePackObject]
    public sealed class Badge
    {
        [Key("level")]
        public int Level { get; set; }
    }

    [MessagePackObject]
    public sealed class Wallet : PublicProfileProvider<Badge>
    {
        [Key("coins")]
        public int Coins { get; set; }

        /// <summary>
        /// Integer division drops the remainder: 12 coins give level 3, and so would 15.
        /// </summary>
        public override Badge GeneratePublicData() => new() { Level = Coins / 4 };
    }
}
