/*
 * Runs the players registry and profile services against the local backend of an OnlineWorld, and
 * checks both what is sent and what comes back. The constructor adds the services to one scene
 * object, steps a frame and logs in player p1, so each test starts with a token. A test then seeds
 * the backend's store or queues a fault for a path, runs a service coroutine through world.Run,
 * and compares the result, the recorded requests and the log. Bodies travel as MessagePack, so the
 * tests convert or decode them before comparing.
 */
using System.Globalization;
using System.Text;
using LocalBackend.Faults;
using LocalBackend.Services;
using LocalBackend.Testing;
using MessagePack;
using Online;
using Online.Player;

namespace Kestrin.Framework.Tests.online;

[Collection(StaticStateCollection.Name)]
public sealed class PlayersRegistryTests : IDisposable
{
    private const string FindPath = "/api/playersreg/find";

    private readonly OnlineWorld world = new();
    private readonly PlayersRegistryService registry;
    private readonly ProfileService profiles;

    public PlayersRegistryTests()
    {
        world.OnlineObject.AddComponent<BlobStorage>();
        registry = world.OnlineObject.AddComponent<PlayersRegistryService>();
        profiles = world.OnlineObject.AddComponent<ProfileService>();
        // Steps one frame once the components exist, so start-up work that waits for a frame is
        // done before a test sends a request.
        world.Host.Step(1, 0.001f);
        // Set for the whole class, as several tests provoke failing requests. Tests that send
        // nothing pass as well, so an expected text is permitted rather than demanded.
        world.Host.Log.Expect("Request Error");
        world.Core.ProfileId = "p1";
        // The token is issued for the same id as ProfileId; the log-in test later looks for "p1"
        // in the store.
        world.Core.AuthToken = world.Backend.Tokens.Issue("p1").Token;
    }

    public void Dispose() => world.Dispose();

    // The stored public data; the nickname, level, country, avatar and club tag read from it.
    public static TheoryData<string?, string, int, string, string, string?> PublicData => new()
    {
        { "{\"u\":\"Kai\",\"l\":7,\"o\":2,\"c\":\"NZ\",\"a\":\"fox\",\"b\":true,\"v\":\"1.2\",\"d\":0.5,\"ico\":{\"animalIndex\":3,\"bg1Color\":\"#fff\",\"tag\":\"KAI\"}}", "Kai", 7, "NZ", "fox", "KAI" },
        { "{\"u\":\"Kai\"}", "Kai", 0, "", "", null },
        { null, "", 1, "", "", null },
        { "", "", 1, "", "", null },
        { "{not json", "", 1, "", "", null },
    };

    /// <summary>The nickname is sent in lower case; each entry's public data reads through its accessors, with defaults when there is none or it is not JSON.</summary>
    [Theory]
    [MemberData(nameof(PublicData))]
    public void APlayerIsFoundByNicknameWithItsPublicData(string? meta, string nickname, int level, string country, string avatar, string? tag)
    {
        // The entry's nickname comes from the public data, not from the name registered here:
        // without data it reads as empty although "Kai" is registered. The level tells two cases
        // apart: data that lacks a level gives 0, while missing or broken data gives 1.
        PlayersRegistryBackend.Register(world.Backend.Store, "p7", "Kai", meta);
        // A second player whose name starts with the same letters. A search by prefix would return
        // both and fail the check for a single entry.
        PlayersRegistryBackend.Register(world.Backend.Store, "p8", "Kaito", "{}");
        // Only the last row holds broken JSON, but the text is expected for each row.
        world.Host.Log.Expect("JsonReaderException");

        var found = Find("KaI");

        var entry = Assert.Single(found);
        // The recorded body shows that the service lowers the case itself, before the request
        // leaves.
        Assert.Equal("{\"nickname\":\"kai\"}", MessagePackSerializer.ConvertToJson(world.Backend.Requests.To(FindPath)[0].Body));
        Assert.Equal(("p7", nickname, level, country, avatar, tag), (entry.PlayerID, entry.Nickname, entry.Level, entry.Country, entry.Avatar, entry.ClubIcon?.tag));
        Assert.Contains(world.Host.Log.Texts, t => t.Contains("Success Request", StringComparison.Ordinal));
    }

    [Fact]
    public void TheNicknameIsLowerCasedByTheDevicesCulture()
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("tr-TR");
        try
        {
            // No player is registered here, and Find insists on success, so a search without a
            // match has to succeed too.
            Find("KAI");
        }
        finally
        {
            // Put back even when the search throws, so that later code on this thread does not
            // inherit Turkish casing.
            CultureInfo.CurrentCulture = culture;
        }

        Assert.Equal("{\"nickname\":\"kaı\"}", MessagePackSerializer.ConvertToJson(world.Backend.Requests.To(FindPath)[0].Body));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("", false)]
    public void AnEmptyNicknameSendsNothingAndFinishesAGivenResultUnchanged(string? nickname, bool withResult)
    {
        var codes = new List<long>();
        var result = withResult ? new OperationResult<List<PlayerRegistryObject>>(r => codes.Add(r.Code)) : null;

        world.Run(registry.FindPlayerByNickname(nickname, result), 0.001f);

        // A single 0 means that the callback ran once and that no code was set, as 0 is the code
        // of a new result. Without a result there is nothing to finish, and the call must simply
        // end.
        Assert.Equal(withResult ? [0L] : [], codes);
        Assert.Empty(world.Backend.Requests.Entries);
    }

    /// <summary>
    /// The last three answers arrive with status 200, so the request itself succeeds and the
    /// failure arises in decoding: text that is not MessagePack, a map in place of the list of
    /// entries, and a number in place of the meta text. They must end with MalformedAnswer, not
    /// 200.
    /// </summary>
    public static TheoryData<string, Fault, long> Failures => new()
    {
        { "server error", Fault.Answer(500, "down"), 500 },
        { "not MessagePack", Fault.Answer(200, "<html>"), OperationCodes.MalformedAnswer },
        { "entries as a map", Fault.Answer(200, MessagePackSerializer.Serialize(new Dictionary<string, object> { ["status"] = 200, ["data"] = new Dictionary<string, object> { ["id"] = "p7" } })), OperationCodes.MalformedAnswer },
        { "meta as a number", Fault.Answer(200, MessagePackSerializer.Serialize(new Dictionary<string, object> { ["status"] = 200, ["data"] = new[] { new Dictionary<string, object> { ["id"] = "p7", ["meta"] = 5 } } })), OperationCodes.MalformedAnswer },
    };

    /// <summary>A failed or undecodable search finishes once without data and logs the code.</summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailedSearchLogsItsCode(string name, Fault fault, long code)
    {
        Assert.NotNull(name);
        world.Backend.Faults.Enqueue(FindPath, fault);
        world.Host.Log.Expect("FindPlayerByNickname failed with code : " + code.ToString(CultureInfo.InvariantCulture));
        world.Host.Log.Expect("cannot be decoded");
        var results = new List<OperationResult<List<PlayerRegistryObject>>>();

        world.Run(registry.FindPlayerByNickname("kai", new(results.Add)), 0.001f);

        var result = Assert.Single(results);
        Assert.Equal((code, false), (result.Code, result.HasData));
        Assert.Contains(world.Host.Log.Texts, t => t.Contains("FindPlayerByNickname failed with code : " + code.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
    }

    /// <summary>
    /// The last row is the counterpart of the one before it: the same path with a token answers
    /// 200, so the 401 comes from the missing token alone.
    /// </summary>
    public static TheoryData<string, string, object?, bool, int> Refusals => new()
    {
        { "nickname as a number", FindPath, new Dictionary<string, object?> { ["nickname"] = 5 }, true, 400 },
        { "empty nickname", FindPath, new Dictionary<string, object?> { ["nickname"] = "" }, true, 400 },
        { "nickname over 64 characters", FindPath, new Dictionary<string, object?> { ["nickname"] = new string('n', 65) }, true, 400 },
        { "no nickname", FindPath, new Dictionary<string, object?>(), true, 400 },
        { "log-in without a token", "/api/profile/login", null, false, 401 },
        { "log-in", "/api/profile/login", null, true, 200 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void TheBackendChecksRegistryAndProfileRequests(string name, string path, object? body, bool token, int status)
    {
        Assert.NotNull(name);
        if (!token)
        {
            world.Core.AuthToken = null;
        }

        var result = new OperationResult<DummyResult>();
        // The request is built by hand and sent through RunRequest, because FindPlayerByNickname
        // takes only a string and sends nothing for an empty one, so it could not produce these
        // bodies.
        var request = new RequestParams { Method = HttpMethods.Post, Url = "https://" + world.Backend.Host + path, Body = body is null ? null : MessagePackSerializer.Serialize(body) };

        world.Run(registry.RunRequest(request, result, null, null, false), 0.001f);

        Assert.Equal(status, result.Code);
    }

    [Fact]
    public void LoggingInMarksTheProfileAsUsed()
    {
        var codes = new List<long>();

        world.Run(profiles.Login(new OperationResult<DummyObject>(r => codes.Add(r.Code))), 0.001f);

        Assert.Equal([200L], codes);
        Assert.Empty(world.Backend.Requests.To("/api/profile/login")[0].Body);
        // The log-in body is empty, so the id under which the backend stores the profile cannot
        // come from there; the token was issued for "p1".
        Assert.NotNull(world.Backend.Store.GetText(PlayersRegistryBackend.ProfileScope, "p1"));
    }

    [Fact]
    public void AMalformedLogInAnswerFailsTheLogIn()
    {
        // The status alone does not make a log-in succeed: a body that cannot be decoded turns
        // this 200 into MalformedAnswer.
        world.Backend.Faults.Enqueue("/api/profile/login", Fault.Answer(200, "<html>"));
        world.Host.Log.Expect("cannot be decoded");
        var codes = new List<long>();

        world.Run(profiles.Login(new OperationResult<DummyObject>(r => codes.Add(r.Code))), 0.001f);

        Assert.Equal([OperationCodes.MalformedAnswer], codes);
    }

    /// <summary>Profiles are read as one batch of the players' "/profile" files, in the order of the ids.</summary>
    [Fact]
    public void ProfilesAreReadAsOneBatchOfProfileFiles()
    {
        // The file of b is stored before that of a, so the order of the names asked for follows
        // the ids given and not the order of storing.
        FileStorageBackend.PutApplicationFile(world.Backend.Store, FileStorageBackend.FileStorage, OnlineWorld.TestApplicationId, "b/profile", "{\"n\":\"B\"}"u8.ToArray(), Wire.Json);
        FileStorageBackend.PutApplicationFile(world.Backend.Store, FileStorageBackend.FileStorage, OnlineWorld.TestApplicationId, "a/profile", "{\"n\":\"A\"}"u8.ToArray(), Wire.Json);
        var result = new BatchOperationResult<Blob>();

        world.Run(profiles.GetProfiles(["a", "b", "nobody"], result), 0.001f);

        // A player without a profile file does not fail the batch: "nobody" is asked for, the code
        // is still 200, and two blobs come back.
        Assert.Equal(200, result.Code);
        var asked = MessagePackSerializer.Deserialize<NamesList>(world.Backend.Requests.To("/api/file-storage/batch")[0].Body);
        Assert.Equal(["a/profile", "b/profile", "nobody/profile"], asked.Names);
        // Sorted before comparing, so the test does not depend on the order in which the blobs
        // arrive.
        Assert.Equal(["a/profile={\"n\":\"A\"}", "b/profile={\"n\":\"B\"}"], result.Data!.Select(b => b.Name + "=" + Encoding.UTF8.GetString(b.Content!)).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Runs a search and returns its entries, which may be none. It fails the test with the
    /// answered code if the search did not succeed, so callers need not check for that.
    /// </summary>
    private List<PlayerRegistryObject> Find(string nickname)
    {
        var result = new OperationResult<List<PlayerRegistryObject>>();
        world.Run(registry.FindPlayerByNickname(nickname, result), 0.001f);
        Assert.True(result.Successful, "The search answered " + result.Code);
        return result.Data!;
    }
}
