/*
 * Exercises GroupService against the local backend: filters, the life of a group, request bodies,
 * preconditions, malformed answers, retries and the backend's own refusals. The constructor
 * attaches the service and logs in as p1, whom the helpers rely on as the creator of groups. Most
 * tests build state with Run and MakeGroup, which go through the real service calls, then read it
 * back with a query or batch, or inspect the recorded requests. Others queue a fault first, so
 * that the next call on that path gets a prepared answer. The world drives the coroutines in steps
 * of a millisecond, except where the retry test advances longer waits itself.
 */
using System.Collections;
using System.Diagnostics;
using LocalBackend.Faults;
using LocalBackend.Testing;
using MessagePack;
using Newtonsoft.Json.Linq;
using Online;
using Online.Player;

namespace Kestrin.Framework.Tests.online;

/// <summary>
/// LogIn and LoggedOut change the shared online core, so these tests must not overlap with others
/// that use it.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class GroupServiceTests : IDisposable
{
    /// <summary>
    /// Setting a rank and removing a member both post here; the tests tell them apart by the body.
    /// </summary>
    private const string RankPath = "/api/group/member/rank";

    private readonly OnlineWorld world = new();
    private readonly GroupService groups;

    public GroupServiceTests()
    {
        groups = world.OnlineObject.AddComponent<GroupService>();
        world.Host.Step(1, 0.001f);
        // Set for the whole class, because many tests provoke failing answers on purpose.
        world.Host.Log.Expect("Request Error");
        LogIn("p1");
    }

    public void Dispose() => world.Dispose();

    // Filters as (field, operator, value) triples; the names of the groups found, by name.
    public static TheoryData<string[], string[]> Filters => new()
    {
        { ["name", GroupQueryOperators.Equal, "bolt"], ["bolt"] },
        { ["name", GroupQueryOperators.NotEqual, "bolt"], ["azerty", "azure"] },
        { ["name", GroupQueryOperators.Like, "aze%"], ["azerty"] },
        { ["name", GroupQueryOperators.Like, "az%"], ["azerty", "azure"] },
        { ["name", GroupQueryOperators.Greater, "azure"], ["bolt"] },
        { ["name", GroupQueryOperators.LowerOrEqual, "azure"], ["azerty", "azure"] },
        { ["membersCount", GroupQueryOperators.Equal, "1"], ["azure"] },
        { ["membersCount", GroupQueryOperators.NotEqual, "1"], ["azerty", "bolt"] },
        { ["membersCount", GroupQueryOperators.GreaterOrEqual, "2"], ["azerty", "bolt"] },
        { ["membersCount", GroupQueryOperators.Greater, "2"], ["azerty"] },
        { ["membersCount", GroupQueryOperators.LowerOrEqual, "2"], ["azure", "bolt"] },
        { ["membersCount", GroupQueryOperators.Lower, "2"], ["azure"] },
        { ["name", GroupQueryOperators.Like, "az%", "membersCount", GroupQueryOperators.Greater, "1"], ["azerty"] },
        { ["name", GroupQueryOperators.Equal, "x' OR '1'='1"], [] },
    };

    /// <summary>Each operator over each field, computed by the backend's database; filters combine, values never become SQL.</summary>
    [Theory]
    [MemberData(nameof(Filters))]
    public void QueryFiltersSelectTheGroupsTheyHoldFor(string[] filters, string[] found)
    {
        // The member counts are 3, 1 and 2, so each comparison with "1" or "2" splits the groups
        // differently. For example, membersCount > 2 leaves only azerty.
        MakeGroup("azerty", "p1", "p2", "p3");
        MakeGroup("azure", "p1");
        MakeGroup("bolt", "p1", "p2");
        // Every three strings make one filter, so a row of six makes two that must both hold:
        // "az%" finds azerty and azure, and a count above 1 then drops azure.
        var query = new GroupQuery { Filters = [.. filters.Chunk(3).Select(f => new GroupQueryFilter { Field = f[0], Operator = f[1], Value = f[2] })] };

        var result = Query(query);

        Assert.Equal(200, result.Code);
        // Compares the order too: the groups must come back sorted by name.
        Assert.Equal(found, result.Data!.Select(g => g.Name));
        // Matches any name and must still find three groups, so an empty result above comes from
        // the filter and not from groups that are gone.
        Assert.Equal(3, Query(new GroupQuery { Filters = [new() { Field = "name", Operator = "LIKE", Value = "%" }] }).Data!.Count);
    }

    /// <summary>A group's life through the backend: made, named, given data, joined, ranked, left, read back by id.</summary>
    [Fact]
    public void AGroupIsMadeChangedAndReadBack()
    {
        var made = Run<Group>(r => groups.CreateGroup(r));
        Assert.NotEmpty(made.GroupId!);
        // The creator becomes the only member, with rank 0.
        Assert.Equal([("p1", 0)], made.Members!.Select(m => (m.ProfileId!, m.Rank)));
        var club = Run<Group>(r => groups.CreateGroupWithID(r, "club-1"));
        Assert.Equal("club-1", club.GroupId);

        Run<DummyObject>(r => groups.SetName("club-1", "Lions", r));
        Run<DummyObject>(r => groups.SetMetadata("club-1", [9], r));
        // Ranking somebody who is not yet a member adds them. That holds for rank 0 as well, which
        // is why p3 has to be removed explicitly below.
        Run<DummyObject>(r => groups.SetMemberRank("club-1", "p2", 3, r));
        Run<DummyObject>(r => groups.SetMemberRank("club-1", "p3", 0, r));
        Run<DummyObject>(r => groups.SetMemberMetadata("club-1", "p1", [5], r));
        Run<DummyObject>(r => groups.RemoveUserFromClub("club-1", "p3", r));

        var items = new List<Group>();
        var batch = new BatchOperationResult<Group> { ItemCallback = items.Add };
        // The unknown id yields no entry and no error; the other two come back in the order they
        // were asked for.
        world.Run(groups.GetGroups(["club-1", "unknown", made.GroupId!], batch, "weekly"), 0.001f);

        Assert.Equal(200, batch.Code);
        Assert.Equal(["club-1", made.GroupId], batch.Data!.Select(g => g.GroupId));
        // The item callback must have received the same groups in the same order as the final
        // list.
        Assert.Equal(batch.Data, items);
        var lions = batch.Data![0];
        Assert.Equal(("Lions", (byte)9), (lions.Name, lions.Metadata![0]));
        // p3 is gone, and p2 has a rank but null metadata because only p1's was set.
        Assert.Equal([("p1", 0, (byte?)5), ("p2", 3, null)], lions.Members!.Select(m => (m.ProfileId!, m.Rank, m.Metadata?[0])));
        Assert.True(lions.ContainMember("p2"));
        // Profile ids are compared with regard to case.
        Assert.False(lions.ContainMember("P2"));
        Assert.False(lions.ContainMember("p3"));
        Assert.False(new Group { Members = [] }.ContainMember("p1"));
    }

    /// <summary>What goes on the wire: no rank is nil, rank 0 is 0, member data names only the group, a batch its four keys in order.</summary>
    [Fact]
    public void RequestsCarryTheirKeysAsTheServerReadsThem()
    {
        MakeGroup("g", "p1");
        // CreateGroup returns an id chosen by the backend, so it is looked up by name for the
        // expected bodies.
        var gid = Query(new GroupQuery { Filters = [new() { Field = "name", Operator = "=", Value = "g" }] }).Data![0].GroupId!;

        // p9 was never a member, yet the call must succeed, since Run asserts that.
        Run<DummyObject>(r => groups.RemoveUserFromClub(gid, "p9", r));
        Run<DummyObject>(r => groups.SetMemberRank(gid, "p9", 0, r));
        Run<DummyObject>(r => groups.SetMemberMetadata(gid, "p1", [1], r));
        // A null result is accepted; only the request matters here.
        world.Run(groups.GetGroups([gid], null), 0.001f);

        var ranks = world.Backend.Requests.To(RankPath);
        // Indexes count from the end: the removal was sent before the rank change. Removal is the
        // same request with a null rank, so sending 0 in its place would keep the member.
        Assert.Equal("{\"gid\":\"" + gid + "\",\"pid\":\"p9\",\"rank\":null}", Json(ranks[^2].Body));
        Assert.Equal("{\"gid\":\"" + gid + "\",\"pid\":\"p9\",\"rank\":0}", Json(ranks[^1].Body));
        // The single byte 1 appears as Base64 "AQ==". There is no profile id in the body, so the
        // backend has to take the member from the token.
        Assert.Equal("{\"id\":\"" + gid + "\",\"metadata\":\"AQ==\"}", Json(world.Backend.Requests.To("/api/group/member/metadata")[0].Body));
        Assert.Equal("{\"names\":[\"" + gid + "\"],\"mainLdbRef\":null,\"v2\":false,\"ict\":false}", Json(world.Backend.Requests.To("/api/group/batch")[0].Body));
    }

    /// <summary>
    /// Each entry builds a coroutine whose callback passes its code to done, so any finish, good or
    /// bad, would leave a trace in the test's list.
    /// </summary>
    public static TheoryData<string, Func<GroupService, Action<long>, IEnumerator>> Unsent => new()
    {
        { "batch of no ids", (s, done) => s.GetGroups([], new BatchOperationResult<Group> { Callback = r => done(r.Code) }) },
        { "query without filters", (s, done) => s.QueryGroups(new GroupQuery { Filters = [] }, new BatchOperationResult<Group> { Callback = r => done(r.Code) }) },
        { "rank without profile", (s, done) => s.SetMemberRank("g", "", 1, new(r => done(r.Code))) },
        { "member data without group", (s, done) => s.SetMemberMetadata("", "p1", [1], new(r => done(r.Code))) },
        { "name while logged out", (s, done) => LoggedOut(s.SetName("g", "n", new(r => done(r.Code)))) },
        { "data while logged out", (s, done) => LoggedOut(s.SetMetadata("g", [1], new(r => done(r.Code)))) },
    };

    /// <summary>A failed precondition sends nothing and leaves the result unfinished.</summary>
    [Theory]
    [MemberData(nameof(Unsent))]
    public void AFailedPreconditionSendsNothingAndFinishesNothing(string name, Func<GroupService, Action<long>, IEnumerator> operation)
    {
        Assert.NotNull(name);
        var codes = new List<long>();

        world.Run(operation(groups, codes.Add), 0.001f);

        Assert.Empty(codes);
        // Looks at the whole request log. This works because the constructor's log-in takes its
        // token straight from the backend object and sends no request.
        Assert.Empty(world.Backend.Requests.Entries);
    }

    // The pack answered (as MessagePack of the data), whether there is an item callback; the code and the member-list state per group.
    public static TheoryData<string, object?, bool, long, string?> BatchAnswers => new()
    {
        { "no groups key", new Dictionary<string, object?> { ["context"] = "c" }, true, 200, "" },
        { "no pack", null, true, 200, "" },
        { "groups without members, with callback", new Dictionary<string, object?> { ["groups"] = new[] { new Dictionary<string, object?> { ["gid"] = "a" } } }, true, 200, "a:0" },
        { "groups without members, no callback", new Dictionary<string, object?> { ["groups"] = new[] { new Dictionary<string, object?> { ["gid"] = "a" } } }, false, 200, "a:none" },
        { "groups as text", new Dictionary<string, object?> { ["groups"] = "a" }, true, OperationCodes.MalformedAnswer, null },
        { "rank as text", new Dictionary<string, object?> { ["groups"] = new[] { new Dictionary<string, object?> { ["gid"] = "a", ["members"] = new[] { new Dictionary<string, object?> { ["rank"] = "1" } } } } }, true, OperationCodes.MalformedAnswer, null },
    };

    /// <summary>A batch always ends with a list on success, members present for the item callback; an answer that does not decode fails it once.</summary>
    [Theory]
    [MemberData(nameof(BatchAnswers))]
    public void BatchAnswersAreShapedForTheCaller(string name, object? pack, bool withItems, long code, string? groupsText)
    {
        Assert.NotNull(name);
        // A null pack becomes an envelope with status 200 and nil data, which must still end as a
        // success with an empty list.
        world.Backend.Faults.Enqueue("/api/group/batch", Fault.Answer(200, MessagePackSerializer.Serialize(new Dictionary<string, object?> { ["status"] = 200, ["data"] = pack })));
        // Registered for every row, including those that end with code 200.
        world.Host.Log.Expect("cannot be decoded as GroupPack");
        var finished = new List<BatchOperationResult<Group>>();
        // The item callback does nothing; its mere presence decides whether a missing member list
        // is turned into an empty one.
        var batch = new BatchOperationResult<Group> { Callback = r => finished.Add((BatchOperationResult<Group>)r), ItemCallback = withItems ? _ => { } : null };

        world.Run(groups.GetGroups(["a"], batch), 0.001f);

        var result = Assert.Single(finished);
        Assert.Equal(code, result.Code);
        // Writes each group as id and member count: "a:0" is an empty list, "a:none" a null one.
        // An empty text means a list without groups, while null means there is no list at all.
        Assert.Equal(groupsText, result.Data is null ? null : string.Join(",", result.Data.Select(g => g.GroupId + ":" + (g.Members?.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none"))));
    }

    /// <summary>
    /// The second value is appended to "/api/group" to find the path that gets the broken answer;
    /// both ways of creating share one path.
    /// </summary>
    public static TheoryData<string, string, Func<GroupService, Action<long, bool>, IEnumerator>> SingleOperations => new()
    {
        { "create", "/create", (s, done) => s.CreateGroup(new(r => done(r.Code, r.HasData))) },
        { "create with an id", "/create", (s, done) => s.CreateGroupWithID(new(r => done(r.Code, r.HasData)), "g") },
        { "name", "/name", (s, done) => s.SetName("g", "n", new(r => done(r.Code, r.HasData))) },
        { "member rank", "/member/rank", (s, done) => s.SetMemberRank("g", "p2", 1, new(r => done(r.Code, r.HasData))) },
    };

    /// <summary>An answer that does not decode fails each single-record operation once, with no data.</summary>
    [Theory]
    [MemberData(nameof(SingleOperations))]
    public void AMalformedAnswerFailsEachOperation(string name, string path, Func<GroupService, Action<long, bool>, IEnumerator> operation)
    {
        Assert.NotNull(name);
        // The body breaks off inside the first key, after the letter s, so decoding fails although
        // the HTTP status is 200.
        world.Backend.Faults.Enqueue("/api/group" + path, Fault.Answer(200, [0x82, 0xA6, (byte)'s']));
        world.Host.Log.Expect("cannot be decoded");
        var calls = new List<(long, bool)>();

        world.Run(operation(groups, (code, hasData) => calls.Add((code, hasData))), 0.001f);

        // Comparing the whole list also proves that the callback ran just once.
        Assert.Equal([(OperationCodes.MalformedAnswer, false)], calls);
    }

    /// <summary>The development search runs at each log-in and logs what it finds.</summary>
    [Fact]
    public void TheSearchTestLogsTheGroupsFoundAtLogIn()
    {
        MakeGroup("azerty", "p1");
        MakeGroup("bolt", "p1");
        // The identity service is added and stepped before the search is launched, so that it is
        // there to raise the log-in.
        var identity = world.OnlineObject.AddComponent<IdentityService>();
        world.Host.Step(1, 0.001f);
        groups.LaunchSearchTest();
        var logins = 0;
        identity.OnLogin += _ => logins++;

        // This run ends with the identity, while the search goes on separately; hence the wait for
        // its log line afterwards.
        world.Run(identity.GenerateIdentity(true, null), 0.001f);
        world.StepUntil(() => world.Host.Log.Texts.Any(t => t.Contains("Found 1 groups", StringComparison.Ordinal)), deltaTime: 0.001f);

        Assert.Equal(1, logins);
        var found = Assert.Single(world.Host.Log.Texts, t => t.Contains("Found group: ", StringComparison.Ordinal));
        Assert.Contains("\"name\":\"azerty\"", found, StringComparison.Ordinal);
        // The pattern "aze%" matches azerty but not bolt, which gives the one group found. The
        // last query on the path is the one from the search.
        Assert.Equal("{\"filters\":[{\"field\":\"name\",\"operator\":\"LIKE\",\"value\":\"aze%\"}],\"mainLdbRef\":null,\"v2\":false}", Json(world.Backend.Requests.To("/api/group/query")[^1].Body));
    }

    /// <summary>A rank change against a failing server is tried 5 times in all, 4, 8, 16 and 32 s of real time apart.</summary>
    [Fact]
    public void ARankChangeIsTriedFiveTimesWithDoublingWaits()
    {
        world.Backend.Faults.StatusSequence(RankPath, 500, 500, 500, 500, 500);
        var codes = new List<long>();
        // Started without waiting for its end, so that the test can move time forward itself
        // between the tries.
        var running = groups.StartCoroutine(groups.SetMemberRank("g", "p2", 1, new(r => codes.Add(r.Code))));
        Assert.Equal(1, RequestsAfterSettling(RankPath, 1));

        // Pairs each wait with the total of tries expected after it. The count is checked 0.3 s
        // before and 0.3 s after the wait: 3.7 s after the first check there is still one request,
        // at 4.3 s there are two. The next wait is measured from that point, so 7.7 s and 8.3 s
        // follow.
        foreach (var (wait, tries) in new[] { (4.0, 2), (8.0, 3), (16.0, 4), (32.0, 5) })
        {
            world.Host.StepSeconds(wait - 0.3, 0.05f);
            Assert.Equal(tries - 1, RequestsAfterSettling(RankPath, tries - 1));
            world.Host.StepSeconds(0.6, 0.05f);
            Assert.Equal(tries, RequestsAfterSettling(RankPath, tries));
        }

        world.StepUntil(() => running.isDone, deltaTime: 0.001f);
        // The caller hears only the final 500, not one code per try.
        Assert.Equal([500L], codes);
    }

    /// <summary>
    /// The caller column is null to stay p1, "none" to drop the token, or a profile to log in as.
    /// Size rows go just one past the limit: 65 characters, 4097 bytes, 11 filters, 101 ids.
    /// </summary>
    public static TheoryData<string, string, object?, string?, int> Refusals => new()
    {
        { "create without a token", "/create", null, "none", 401 },
        { "create a taken id", "/create", new Dictionary<string, object?> { ["gid"] = "g" }, null, 409 },
        { "create with an id as a number", "/create", new Dictionary<string, object?> { ["gid"] = 5 }, null, 400 },
        { "name over 64 characters", "/name", new Dictionary<string, object?> { ["gid"] = "g", ["name"] = new string('n', 65) }, null, 400 },
        { "name of an unknown group", "/name", new Dictionary<string, object?> { ["gid"] = "nope", ["name"] = "n" }, null, 404 },
        { "name without a token", "/name", new Dictionary<string, object?> { ["gid"] = "g", ["name"] = "n" }, "none", 401 },
        { "data as text", "/metadata", new Dictionary<string, object?> { ["id"] = "g", ["metadata"] = "x" }, null, 400 },
        { "data over 4 KiB", "/metadata", new Dictionary<string, object?> { ["id"] = "g", ["metadata"] = new byte[4097] }, null, 400 },
        { "member data of a non-member", "/member/metadata", new Dictionary<string, object?> { ["id"] = "g", ["metadata"] = new byte[1] }, "p7", 404 },
        { "rank as text", "/member/rank", new Dictionary<string, object?> { ["gid"] = "g", ["pid"] = "p2", ["rank"] = "1" }, null, 400 },
        { "rank in an unknown group", "/member/rank", new Dictionary<string, object?> { ["gid"] = "nope", ["pid"] = "p2", ["rank"] = 1 }, null, 404 },
        { "unknown field", "/query", Query1("members", "=", "1"), null, 400 },
        { "unknown operator", "/query", Query1("name", "~", "a"), null, 400 },
        { "count that is no number", "/query", Query1("membersCount", ">", "many"), null, 400 },
        { "LIKE on a count", "/query", Query1("membersCount", "LIKE", "1%"), null, 400 },
        { "eleven filters", "/query", new Dictionary<string, object?> { ["filters"] = Enumerable.Repeat(new Dictionary<string, object?> { ["field"] = "name", ["operator"] = "=", ["value"] = "a" }, 11).ToArray() }, null, 400 },
        { "batch of 101 ids", "/batch", new Dictionary<string, object?> { ["names"] = Enumerable.Range(0, 101).Select(i => "g" + i).ToArray() }, null, 400 },
        { "batch ids as a map", "/batch", new Dictionary<string, object?> { ["names"] = new Dictionary<string, int> { ["g"] = 1 } }, null, 400 },
    };

    /// <summary>The backend checks types, sizes, fields, operators and the caller, with the status the client expects.</summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void TheBackendRefusesBadGroupRequests(string name, string path, object? body, string? caller, int status)
    {
        Assert.NotNull(name);
        // Created by p1 before the caller changes, because creating needs a token. It makes the id
        // "g" taken for the 409 row, and leaves p7 outside the group for the member data row.
        Run<Group>(r => groups.CreateGroupWithID(r, "g"));
        if (caller == "none")
        {
            world.Core.AuthToken = null;
        }
        else if (caller is not null)
        {
            LogIn(caller);
        }

        var result = new OperationResult<DummyResult>();
        // Built by hand, not through the service's own methods, so that wrong types and oversized
        // values reach the backend.
        var request = new RequestParams { Method = HttpMethods.Post, Url = GroupService.MakeGameApiUrl(GroupService.ServiceName, path), Body = body is null ? null : MessagePackSerializer.Serialize(body) };

        world.Run(groups.RunRequest(request, result, null, null, false), 0.001f);

        Assert.Equal(status, result.Code);
    }

    /// <summary>
    /// Wraps one filter in the body of a query request. Field, operator and value go in unchecked,
    /// so a row can carry ones the backend must refuse.
    /// </summary>
    private static Dictionary<string, object?> Query1(string field, string op, string value) =>
        new() { ["filters"] = new[] { new Dictionary<string, object?> { ["field"] = field, ["operator"] = op, ["value"] = value } } };

    private static IEnumerator LoggedOut(IEnumerator operation)
    {
        // The operation already exists when the profile is cleared, so the test holds only if the
        // log-in check happens while the coroutine runs.
        Online.OnlineCore.Instance!.ProfileId = null;
        return operation;
    }

    /// <summary>
    /// Keeps the order of keys and shows nil as null, so a body can be compared as one string.
    /// </summary>
    private static string Json(byte[] body) => MessagePackSerializer.ConvertToJson(body);

    /// <summary>
    /// Profile and token are set together because the client checks the profile while the backend
    /// knows the caller by the token. A second call switches to another player.
    /// </summary>
    private void LogIn(string profileId)
    {
        world.Core.ProfileId = profileId;
        world.Core.AuthToken = world.Backend.Tokens.Issue(profileId).Token;
    }

    /// <summary>
    /// Makes a named group with exactly the given members, and expects p1 to be logged in. For
    /// "azerty" with p1, p2 and p3 it creates, names and sends two rank requests, which gives three
    /// members.
    /// </summary>
    private void MakeGroup(string name, params string[] members)
    {
        var made = Run<Group>(r => groups.CreateGroup(r));
        Run<DummyObject>(r => groups.SetName(made.GroupId!, name, r));
        // p1 is skipped because creating the group already made it a member; ranking it here would
        // change its rank from 0 to 1.
        foreach (var member in members.Where(m => m != "p1"))
        {
            Run<DummyObject>(r => groups.SetMemberRank(made.GroupId!, member, 1, r));
        }

        // p1 is a member by creation, so a list without it needs an explicit removal.
        if (!members.Contains("p1"))
        {
            Run<DummyObject>(r => groups.RemoveUserFromClub(made.GroupId!, "p1", r));
        }
    }

    /// <summary>
    /// Returns the result without checking success, so a caller that cares must look at Code.
    /// </summary>
    private BatchOperationResult<Group> Query(GroupQuery query)
    {
        var result = new BatchOperationResult<Group>();
        world.Run(groups.QueryGroups(query, result), 0.001f);
        return result;
    }

    /// <summary>
    /// Runs one operation to its end and returns its data. A failure stops the test here and names
    /// the record type and code, so callers use this only for steps that must succeed.
    /// </summary>
    private T Run<T>(Func<OperationResult<T>, IEnumerator> operation)
    {
        var result = new OperationResult<T>();
        world.Run(operation(result), 0.001f);
        Assert.True(result.Successful, typeof(T).Name + " answered " + result.Code);
        return result.Data!;
    }

    /// <summary>
    /// Waits in real time, without stepping the host, for requests already under way to reach the
    /// backend. On timeout it returns the lower count, and the caller's assertion reports it.
    /// </summary>
    private int RequestsAfterSettling(string path, int expected)
    {
        var watch = Stopwatch.StartNew();
        while (world.Backend.Requests.To(path).Count < expected && watch.Elapsed < TimeSpan.FromSeconds(5))
        {
            Thread.Sleep(5);
        }

        // Leaves time for a surplus request to arrive. When the expected count is already reached,
        // as in the checks before a wait ends, this pause is the only wait.
        Thread.Sleep(30);
        return world.Backend.Requests.To(path).Count;
    }
}
