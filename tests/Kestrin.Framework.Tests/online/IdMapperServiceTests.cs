/*
 * Drives the id mapping and patch components against a local backend and checks the codes, data
 * and request bodies that come out. The constructor builds a fresh OnlineWorld with both
 * components for each test case, and Dispose takes it down again. Coroutine methods are run to
 * their end with world.Run, while callback methods are started and then waited for with StepUntil.
 * A test that needs an accepted request must first put a profile id and a matching token on
 * world.Core. Stored pairs and patches are written straight into the backend's store, so the reads
 * do not depend on the writes under test.
 */
using LocalBackend.Faults;
using LocalBackend.Services;
using LocalBackend.Testing;
using Online;

namespace Kestrin.Framework.Tests.online;

/// <summary>
/// Test classes in one xunit collection run one after another, which matters because they share
/// static state.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class IdMapperServiceTests : IDisposable
{
    private readonly OnlineWorld world = new();
    private readonly IdMapperService mapper;
    private readonly PatchService patcher;

    public IdMapperServiceTests()
    {
        mapper = world.OnlineObject.AddComponent<IdMapperService>();
        patcher = world.OnlineObject.AddComponent<PatchService>();
        // One frame passes so that the added components are past their first step before a test
        // calls them.
        world.Host.Step();
        world.Host.Log.Expect("Request Error");
    }

    public void Dispose() => world.Dispose();

    // Operation, token sent ("valid", "none", "wrong"), expected code, expected data as text.
    public static TheoryData<string, string, long, string?> Exchanges => new()
    {
        { "set own", "valid", 200, "count=2" },
        { "set own", "none", 401, null },
        { "set own", "wrong", 401, null },
        { "set other profile", "valid", 403, null },
        { "set without social id", "valid", 400, null },
        { "get", "valid", 200, "s0=p1,s1=p2" },
        { "get", "none", 401, null },
        { "get", "wrong", 401, null },
        { "patch", "valid", 200, "patch=p-7" },
        { "patch unknown version", "valid", 200, "patch=" },
        { "patch", "none", 401, null },
        { "patch", "wrong", 401, null },
    };

    /// <summary>
    /// One row is one call made as profile p1. The expected text is null when the answer carries no
    /// data, so a refusal must leave Data empty as well as give the right code.
    /// </summary>
    [Theory]
    [MemberData(nameof(Exchanges))]
    public void RequestsAreAnsweredOrRefusedByTheBackend(string operation, string token, long code, string? data)
    {
        var store = world.Backend.Store;
        store.PutText(IdMapperBackend.Scope, "social/s0", "p1");
        store.PutText(IdMapperBackend.Scope, "social/s1", "p2");
        IdMapperBackend.SetPatch(store, "1.2.0", "p-7");
        world.Core.ProfileId = "p1";
        // The "wrong" token is a live one issued to p2. Its 401 therefore comes from the mismatch
        // with profile p1 and not from an unknown token.
        world.Core.AuthToken = token switch
        {
            "valid" => world.Backend.Tokens.Issue("p1").Token,
            "wrong" => world.Backend.Tokens.Issue("p2").Token,
            _ => null,
        };

        // The "get" row also asks for s5, which is not stored; the answer leaves it out and still
        // succeeds. Its pairs are sorted by key, so the text does not depend on dictionary order.
        // In "set own", s0 and the new s9 both point at p1, which agrees with count=2, as s1
        // belongs to p2.
        var answer = operation switch
        {
            "set own" => Call<SetIDMappingAnswer>(r => world.Run(mapper.SetIdMap(new() { GameId = "p1", SocialId = "s9" }, r)), a => "count=" + a.Count),
            "set other profile" => Call<SetIDMappingAnswer>(r => world.Run(mapper.SetIdMap(new() { GameId = "p2", SocialId = "s9" }, r)), a => "count=" + a.Count),
            "set without social id" => Call<SetIDMappingAnswer>(r => world.Run(mapper.SetIdMap(new() { GameId = "p1" }, r)), a => "count=" + a.Count),
            "get" => Call<GetIDMappingAnswer>(r => world.Run(mapper.GetIdsMapping(new() { Ids = ["s0", "s1", "s5"] }, r)), a => string.Join(',', a.IdMapping!.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + p.Value))),
            "patch" => Call<PatchServiceAnswer>(r => world.Run(patcher.IGetPatch(r, "1.2.0")), a => "patch=" + a.Patch),
            _ => Call<PatchServiceAnswer>(r => world.Run(patcher.IGetPatch(r, "9.9.9")), a => "patch=" + a.Patch),
        };

        Assert.Equal((code, data), answer);
        // Both sides are false for the other rows, which proves that a refused write left no s9
        // pair behind.
        Assert.Equal(operation == "set own" && code == 200, store.GetText(IdMapperBackend.Scope, "social/s9") == "p1");
    }

    [Fact]
    public void LookupOfOneIdSendsAOneElementListAndFindsTheRegisteredPair()
    {
        world.Core.ProfileId = "p1";
        world.Core.AuthToken = world.Backend.Tokens.Issue("p1").Token;
        var registered = new List<OperationResult<SetIDMappingAnswer>>();
        mapper.RegisterIdMapping("fb-1", "p1", new OperationResult<SetIDMappingAnswer>(registered.Add));
        world.StepUntil(() => registered.Count == 1);
        var found = new List<OperationResult<GetIDMappingAnswer>>();

        mapper.GetIdMapping("fb-1", new OperationResult<GetIDMappingAnswer>(found.Add));
        world.StepUntil(() => found.Count == 1);

        Assert.Equal(1, registered[0].Data!.Count);
        Assert.Equal("p1", found[0].Data!.IdMapping!["fb-1"]);
        // The body is MessagePack, so it is turned into JSON to compare the exact key and the
        // one-element list.
        var body = world.Backend.Requests.Entries.Last(e => e.Path == "/api/idmapper/socialmap-get").Body;
        Assert.Equal("{\"social_ids\":[\"fb-1\"]}", MessagePack.MessagePackSerializer.ConvertToJson(body));
    }

    [Fact]
    public void APatchIsAskedOneFrameAfterTheCall()
    {
        world.Core.ProfileId = "p1";
        world.Core.AuthToken = world.Backend.Tokens.Issue("p1").Token;
        IdMapperBackend.SetPatch(world.Backend.Store, "1.2.0", "p-7");
        var results = new List<OperationResult<PatchServiceAnswer>>();

        patcher.GetPatch(new OperationResult<PatchServiceAnswer>(results.Add), "1.2.0");
        // Real time passes here but no frame does. A request sent during the call itself would
        // have reached the backend by now, so a count of 0 shows that sending waits for a frame.
        Thread.Sleep(200);
        var sentBeforeAFrame = world.Backend.Requests.To("/api/patcher/client").Count;
        world.StepUntil(() => results.Count == 1);

        Assert.Equal(0, sentBeforeAFrame);
        Assert.Equal("p-7", results[0].Data!.Patch);
        Assert.Equal("{\"version\":\"1.2.0\"}", MessagePack.MessagePackSerializer.ConvertToJson(world.Backend.Requests.To("/api/patcher/client")[0].Body));
    }

    [Theory]
    [InlineData("", "p1")]
    [InlineData("fb-1", "")]
    [InlineData(null, "p1")]
    public void RegistrationMissingAnIdSucceedsAtOnceWithoutAsking(string? socialId, string gameId)
    {
        var results = new List<OperationResult<SetIDMappingAnswer>>();

        mapper.RegisterIdMapping(socialId, gameId, new OperationResult<SetIDMappingAnswer>(results.Add));
        // A null callback must be tolerated on this early exit too.
        mapper.RegisterIdMapping(socialId, gameId, null);
        // Three frames give a late request or a second callback the chance to show up before the
        // checks.
        world.Host.Step(3);

        var result = Assert.Single(results);
        Assert.Equal(200, result.Code);
        Assert.Null(result.Data);
        Assert.DoesNotContain(world.Backend.Requests.Entries, e => e.Path.StartsWith("/api/idmapper", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(new byte[] { 0xC1 })]
    [InlineData(new byte[] { 0x82, 0xA6, 0x73, 0x74, 0x61, 0x74, 0x75, 0x73, 0xCC, 0xC8, 0xA4, 0x64, 0x61, 0x74, 0x61, 0xA3, 0x61, 0x62, 0x63 })]
    public void AMalformedAnswerFailsTheLookupWithALoggedError(byte[] body)
    {
        world.Host.Log.Expect("cannot be decoded");
        world.Core.ProfileId = "p1";
        world.Core.AuthToken = world.Backend.Tokens.Issue("p1").Token;
        // The fault must be queued before the lookup starts, since it replaces the answer to the
        // next request on this path.
        world.Backend.Faults.Enqueue("/api/idmapper/socialmap-get", Fault.Garbage(body));
        var results = new List<OperationResult<GetIDMappingAnswer>>();

        mapper.GetIdMapping(["s0"], new OperationResult<GetIDMappingAnswer>(results.Add));
        world.StepUntil(() => results.Count == 1);
        world.Host.Step(3);

        var result = Assert.Single(results);
        Assert.Equal(OperationCodes.MalformedAnswer, result.Code);
        Assert.Null(result.Data);
        Assert.Single(world.Host.Log.Entries, e => e.Text.Contains("cannot be decoded", StringComparison.Ordinal));
    }

    /// <summary>
    /// The code and data are read as soon as run returns, so run must drive the coroutine to its
    /// end. The show function is called only when there is data.
    /// </summary>
    private static (long Code, string? Data) Call<T>(Action<OperationResult<T>> run, Func<T, string> show)
        where T : class
    {
        var result = new OperationResult<T>();
        run(result);
        return (result.Code, result.Data is null ? null : show(result.Data));
    }
}
