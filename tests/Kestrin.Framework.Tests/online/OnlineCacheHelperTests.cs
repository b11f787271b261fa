/*
 * Checks the client's cache for leaderboard scores and ranks, clubs and player profiles by
 * counting what still reaches a local backend. Each of the three classes builds its own world,
 * adds the services it needs, logs in p1 and seeds boards, clubs or profile files. Tests then run
 * helper routines, move the host's clock past or short of a lifetime, and compare both the
 * delivered data and the recorded requests. Queued faults replace the backend's answers to show
 * what a failed read leaves in the cache.
 */
using System.Collections;
using LocalBackend.Faults;
using LocalBackend.Services;
using LocalBackend.Testing;
using MessagePack;
using Online;
using Online.Player;

namespace Kestrin.Framework.Tests.online;

[Collection(StaticStateCollection.Name)]
public sealed class OnlineCacheHelperTests : IDisposable
{
    private const string Board = "weekly";
    private const string PlayersPath = "/api/leaderboard/players";

    private readonly OnlineWorld world = new();

    public OnlineCacheHelperTests()
    {
        world.OnlineObject.AddComponent<LeaderboardService>();
        world.OnlineObject.AddComponent<LeaderboardServiceV2>();
        world.Host.StepSeconds(1);
        world.Core.ProfileId = "p1";
        world.Core.AuthToken = world.Backend.Tokens.Issue("p1").Token;
        // Ranks follow from the scores: a is 1, b is 2 and c is 3.
        Seed(Board, ("a", 30), ("b", 20), ("c", 10));
        // Club boards exist under two suffixes with the same scores for club-1 and club-2, so both
        // APIs give equal answers for these clubs. The second API adds "_clan", as the request
        // sent by GetClubRankV2 shows.
        Seed(Board + "Clan", ("club-1", 500), ("club-2", 400));
        Seed(Board + "_clan", ("club-1", 500), ("club-2", 400), ("club-3", 300));
    }

    public void Dispose() => world.Dispose();

    /// <summary>Within the 10 s lifetime a second read asks nothing; a score cached by one API is read by the other; after it, the backend is asked again.</summary>
    [Fact]
    public void ScoresAreCachedForTenSecondsAcrossBothApis()
    {
        var first = Scores(s => OnlineCacheHelper.GetScores(Board, ["a", "c"], s));
        world.Host.StepSeconds(5);
        // Five seconds in, the scores fetched by the first API still answer the second, which
        // sends no request of its own.
        var second = Scores(s => OnlineCacheHelper.GetScoresV2(Board, ["a", "c"], s));

        Assert.Equal([("a", 30L, 1L), ("c", 10L, 3L)], first);
        Assert.Equal(first, second);
        Assert.Single(world.Backend.Requests.To(PlayersPath));
        Assert.Empty(world.Backend.Requests.To("/api/leaderboardv2/getranksbyids"));

        // Eleven seconds have now passed, so a has expired and is asked for again together with b,
        // which was never cached.
        world.Host.StepSeconds(6);
        Scores(s => OnlineCacheHelper.GetScoresV2(Board, ["a", "b"], s));
        Assert.Equal("{\"ldb_name\":\"weekly\",\"ids\":[\"a\",\"b\"],\"country\":null}", SentJson("/api/leaderboardv2/getranksbyids"));
    }

    /// <summary>Only the players missing from the cache are asked for; the player's own new score is served from the cache.</summary>
    [Fact]
    public void OnlyMissingPlayersAreAskedFor()
    {
        // The cached 99 differs from the 30 stored in the backend, so getting 99 back proves that
        // the entry was not fetched.
        OnlineCacheHelper.UpdateCacheForScore(Board, "a", new LeaderboardScore { UserId = "a", Score = 99, Rank = 1 });

        var scores = Scores(s => OnlineCacheHelper.GetScores(Board, ["a", "b", "nobody"], s));

        // An unknown player is asked for but has no entry in the result; it is neither an error
        // nor a zero score.
        Assert.Equal([("a", 99L, 1L), ("b", 20L, 2L)], scores);
        Assert.Equal("{\"context\":\"weekly\",\"names\":[\"b\",\"nobody\"]}", SentJson(PlayersPath));
        Assert.Contains(world.Host.Log.Texts, t => t.Contains("GetScores: success. Retrieved 2 scores.", StringComparison.Ordinal));
    }

    [Fact]
    public void ClubScoresAreReadFromTheClubBoard()
    {
        var scores = Scores(s => OnlineCacheHelper.GetClubScores(Board, ["club-2"], s));
        // The second read goes through the other API, and one request in total shows that both use
        // the same cached club entry.
        var again = Scores(s => OnlineCacheHelper.GetClubScoresV2(Board, ["club-2"], s));

        Assert.Equal([("club-2", 400L, 2L)], scores);
        Assert.Equal(scores, again);
        Assert.Single(world.Backend.Requests.Entries);
    }

    /// <summary>Club ranks are cached by score alone for 15 s: a rank fetched on one board is answered for another.</summary>
    [Fact]
    public void ClubRanksAreSharedByScoreForFifteenSeconds()
    {
        var first = new Dictionary<long, int>();
        // Only club-1 with 500 stands above 450, so that score ranks 2; 400 is club-2's own score
        // and ranks 2 as well.
        world.Run(OnlineCacheHelper.GetClubRank(Board, [450, 400], first));
        var second = new Dictionary<long, int>();
        // The board "another" has no entries. The rank 2 for 400 can therefore come only from the
        // cache, while 350 is really asked for and ranks 1 on the empty board.
        world.Run(OnlineCacheHelper.GetClubRankV2("another", [400, 350], second, "fr"));

        Assert.Equal(new Dictionary<long, int> { [450] = 2, [400] = 2 }, first);
        Assert.Equal(new Dictionary<long, int> { [400] = 2, [350] = 1 }, second);
        Assert.Equal("{\"ldb_name\":\"another_clan\",\"scores\":[350],\"country\":\"fr\"}", SentJson("/api/leaderboardv2/getranksbyscore"));

        // Past 15 s the rank of 400 is asked for again. With the earlier request for 350 that
        // makes two on this path.
        world.Host.StepSeconds(16);
        var third = new Dictionary<long, int>();
        world.Run(OnlineCacheHelper.GetClubRankV2(Board, [400], third));
        Assert.Equal(new Dictionary<long, int> { [400] = 2 }, third);
        Assert.Equal(2, world.Backend.Requests.To("/api/leaderboardv2/getranksbyscore").Count);
    }

    /// <summary>The active count is the rank of the entry at a score of 0, cached for 15 s; a board without such an entry gives none.</summary>
    [Fact]
    public void TheActiveCountIsCachedForFifteenSeconds()
    {
        // Places an entry at score 0 below a, b and c, so its rank, and with it the active count,
        // is 4. The entry itself is included in that number.
        Seed(Board, ("idle", 0));
        var counts = new List<int>();

        world.Run(OnlineCacheHelper.GetActiveCountInLeaderboard(Board, counts));
        world.Run(OnlineCacheHelper.GetActiveCountInLeaderboard(Board, counts));
        // The empty board has no entry to rank, so nothing is added to the list, although a
        // request is still sent.
        world.Run(OnlineCacheHelper.GetActiveCountInLeaderboard("empty", counts));

        Assert.Equal([4, 4], counts);
        Assert.Equal("{\"name\":\"weekly\",\"count\":1,\"offset\":0,\"score\":0,\"ascending\":false}", MessagePackSerializer.ConvertToJson(world.Backend.Requests.To("/api/leaderboard/query")[0].Body));
        Assert.Equal(2, world.Backend.Requests.To("/api/leaderboard/query").Count);
    }

    /// <summary>Reads that wait for a log-in send nothing until the player is logged in.</summary>
    [Fact]
    public void ScoresWaitForTheLogIn()
    {
        world.Core.AuthToken = null;
        var scores = new Dictionary<string, LeaderboardScore>();
        // Started as a coroutine instead of through world.Run, so the test can let 30 seconds go
        // by and log in while the read is still waiting.
        var running = world.Functions.StartCoroutine(OnlineCacheHelper.GetScores(Board, ["b"], scores));

        world.Host.StepSeconds(30);
        Assert.False(running.isDone);
        Assert.Empty(world.Backend.Requests.Entries);

        world.Core.AuthToken = world.Backend.Tokens.Issue("p1").Token;
        world.StepUntil(() => running.isDone);
        Assert.Equal(20, scores["b"].Score);
    }

    /// <summary>
    /// Each row holds a function, not a routine, because the test reads twice and needs a fresh
    /// routine each time. Code 590 is the client's own: the faulty answer arrives with status 200
    /// and a body that cannot be decoded.
    /// </summary>
    public static TheoryData<string, Func<IEnumerator>, string> MalformedReads => new()
    {
        { "scores, first API", () => OnlineCacheHelper.GetScores(Board, ["a"], []), "GetScores: failure. Code:590" },
        { "scores, second API", () => OnlineCacheHelper.GetScoresV2(Board, ["a"], []), "GetScores: failure. Code:590" },
        { "club ranks, first API", () => OnlineCacheHelper.GetClubRank(Board, [1], []), "GetClubRank: failure. Code:590" },
        { "club ranks, second API", () => OnlineCacheHelper.GetClubRankV2(Board, [1], []), "GetClubRank: failure. Code:590" },
        { "active count", () => OnlineCacheHelper.GetActiveCountInLeaderboard(Board, []), "GetActiveCountInLeaderboard: failure. Code:590" },
    };

    /// <summary>A malformed answer caches nothing: the read is logged as failed and the next one asks again.</summary>
    [Theory]
    [MemberData(nameof(MalformedReads))]
    public void AMalformedAnswerCachesNothing(string name, Func<IEnumerator> read, string line)
    {
        Assert.NotNull(name);
        // One fault is queued on each path, so any row meets it on its first read and the second
        // read gets a normal answer.
        foreach (var path in new[] { PlayersPath, "/api/leaderboard/ranks", "/api/leaderboard/query", "/api/leaderboardv2/getranksbyids", "/api/leaderboardv2/getranksbyscore" })
        {
            world.Backend.Faults.Enqueue(path, Fault.Answer(200, "<html>oops</html>"));
        }

        world.Host.Log.Expect("cannot be decoded as");
        world.Host.Log.Expect("failed with code : 590");
        world.Host.Log.Expect(line);

        world.Run(read());
        world.Run(read());

        Assert.Contains(world.Host.Log.Texts, t => t.Contains(line, StringComparison.Ordinal));
        // Exactly two requests: the first read cached nothing, and it did not retry the malformed
        // answer by itself.
        Assert.Equal(2, world.Backend.Requests.Entries.Count);
    }

    /// <summary>
    /// The actions only call the helper and never run the routine it returns, so a check placed
    /// inside an iterator body would not throw here. The first row shows that an empty board name
    /// is refused like a null.
    /// </summary>
    public static TheoryData<string, Action> BadArguments => new()
    {
        { "leaderboardName", () => OnlineCacheHelper.GetScores("", ["a"], []) },
        { "entries", () => OnlineCacheHelper.GetScoresV2(Board, null!, []) },
        { "leaderboardScores", () => OnlineCacheHelper.GetClubScores(Board, ["a"], null!) },
        { "scores", () => OnlineCacheHelper.GetClubRank(Board, null!, []) },
        { "activePlayerCount", () => OnlineCacheHelper.GetActiveCountInLeaderboard(Board, null!) },
    };

    /// <summary>A missing argument is refused when the operation is called, before its routine runs.</summary>
    [Theory]
    [MemberData(nameof(BadArguments))]
    public void AMissingArgumentIsRefusedAtOnce(string parameter, Action call) =>
        Assert.Equal(parameter, Assert.ThrowsAny<ArgumentException>(call).ParamName);

    /// <summary>
    /// Writes straight into the backend's table without a request, so seeding leaves the request
    /// log untouched.
    /// </summary>
    private void Seed(string board, params (string Id, long Score)[] entries) => world.Backend.Store.Run(connection =>
    {
        foreach (var (id, score) in entries)
        {
            LeaderboardTable.Set(connection, board, id, score, null, null);
        }

        return 0;
    });

    /// <summary>
    /// Sorts by player ID, because the result is a dictionary and its order should not decide a
    /// test. Players without a score are simply absent.
    /// </summary>
    private List<(string, long, long)> Scores(Func<Dictionary<string, LeaderboardScore>, IEnumerator> read)
    {
        var scores = new Dictionary<string, LeaderboardScore>();
        world.Run(read(scores));
        return [.. scores.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => (p.Key, p.Value.Score, p.Value.Rank))];
    }

    /// <summary>
    /// Decodes the latest request to the path, and throws if there was none.
    /// </summary>
    private string SentJson(string path) => MessagePackSerializer.ConvertToJson(world.Backend.Requests.To(path)[^1].Body);
}

[Collection(StaticStateCollection.Name)]
public sealed class OnlineClubCacheTests : IDisposable
{
    private const string BatchPath = "/api/group/batch";
    private const string QueryPath = "/api/group/query";

    private readonly OnlineWorld world = new();
    private readonly GroupService groups;

    public OnlineClubCacheTests()
    {
        groups = world.OnlineObject.AddComponent<GroupService>();
        world.Host.StepSeconds(1);
        world.Core.ProfileId = "p1";
        world.Core.AuthToken = world.Backend.Tokens.Issue("p1").Token;
        // The clubs are created through the service itself, which sends requests.
        foreach (var (id, name) in new[] { ("A", "Lions"), ("B", "Tigers"), ("C", "Bears") })
        {
            Run(groups.CreateGroupWithID(new OperationResult<Group>(), id));
            Run(groups.SetName(id, name, null));
        }

        // Forgets the setup's requests, so the tests count only their own.
        world.Backend.Requests.Clear();
    }

    public void Dispose() => world.Dispose();

    /// <summary>Cached clubs come first in entry order and only the others are asked for; within 10 minutes nothing is asked again.</summary>
    [Fact]
    public void OnlyClubsMissingFromTheCacheAreAskedFor()
    {
        Assert.Equal(["Lions"], Clubs(["A"]));
        // A is cached and B is not, so Lions comes before Tigers although B was named first. In
        // the next call both are cached and the entry order, Tigers then Lions, is kept.
        Assert.Equal(["Lions", "Tigers"], Clubs(["B", "A"]));
        var calls = new List<OperationResult<List<Group>>>();
        Assert.Equal(["Tigers", "Lions"], Clubs(["B", "A"], results: new BatchOperationResult<Group> { Callback = calls.Add }));

        Assert.Equal(["[\"A\"]", "[\"B\"]"], world.Backend.Requests.To(BatchPath).Select(r => Newtonsoft.Json.Linq.JObject.Parse(MessagePackSerializer.ConvertToJson(r.Body))["names"]!.ToString(Newtonsoft.Json.Formatting.None)));
        // With every club in the cache no request is made, and the caller's callback is not run
        // either.
        Assert.Empty(calls);

        // One second past the 10 minute lifetime, so A needs a third request.
        world.Host.StepSeconds(601);
        Clubs(["A"]);
        Assert.Equal(3, world.Backend.Requests.To(BatchPath).Count);
    }

    [Fact]
    public void ARefreshAsksForEveryClubAndUpdatesTheCache()
    {
        Clubs(["A", "B"]);
        // The rename changes only the backend; the cached club would still be called Lions without
        // the forced refresh.
        Run(groups.SetName("A", "Eagles", null));

        Assert.Equal(["Eagles", "Tigers"], Clubs(["A", "B"], forceRefresh: true));
        // A plain read now finds the new name without a third request, so the refresh has
        // overwritten the cached entry.
        Assert.Equal(["Eagles"], Clubs(["A"]));
        Assert.Equal(2, world.Backend.Requests.To(BatchPath).Count);
    }

    [Fact]
    public void AFailedClubReadCachesNothing()
    {
        world.Backend.Faults.Enqueue(BatchPath, Fault.Answer(200, "<html>oops</html>"));
        world.Host.Log.Expect("cannot be decoded as");
        world.Host.Log.Expect("GetClubs: Request failure code:590");

        Assert.Empty(Clubs(["A"]));
        // The single queued fault is used up. Lions arriving now shows that the failed read was
        // not remembered as "no such club".
        Assert.Equal(["Lions"], Clubs(["A"]));
    }

    /// <summary>Searches with the same filters share one answer for 5 minutes, whatever their reference leaderboard.</summary>
    [Fact]
    public void JoinableClubsOfTheSameFiltersAreAskedForOnce()
    {
        var first = new List<Group>();
        world.Run(OnlineCacheHelper.GetJoinableClubs(Search("weekly"), first));
        var second = new List<Group>();
        // Differs from the first search in both leaderboard and API version, yet is answered from
        // the cache, since neither takes part in the key.
        world.Run(OnlineCacheHelper.GetJoinableClubs(Search("monthly", useV2: true), second));

        Assert.Equal(["Bears", "Lions"], first.Select(g => g.Name));
        Assert.Equal(first, second);
        Assert.Single(world.Backend.Requests.To(QueryPath));

        // One second past the 5 minute lifetime, so the same search is sent again.
        world.Host.StepSeconds(301);
        world.Run(OnlineCacheHelper.GetJoinableClubs(Search("weekly"), []));
        Assert.Equal(2, world.Backend.Requests.To(QueryPath).Count);
    }

    [Fact]
    public void AJoinableClubSearchTriesThreeTimes()
    {
        // The first two attempts are answered 500 and 503 and the third normally, so three
        // requests are the most this search needs.
        world.Backend.Faults.StatusSequence(QueryPath, 500, 503);
        // The cut-off text "50" matches the log lines of both the 500 and the 503.
        world.Host.Log.Expect("Request Error: 50");
        var found = new List<Group>();

        world.Run(OnlineCacheHelper.GetJoinableClubs(Search(null), found));

        Assert.Equal(3, world.Backend.Requests.To(QueryPath).Count);
        Assert.Equal(["Bears", "Lions"], found.Select(g => g.Name));
    }

    /// <summary>
    /// The key joins field, operator and value without separators and puts &amp;&amp; between
    /// filters. A search without filters has no key at all, so null is expected.
    /// </summary>
    public static TheoryData<string[], string?> QueryIds => new()
    {
        { [], null },
        { ["name", "LIKE", "L%"], "nameLIKEL%" },
        { ["membersCount", ">=", "2", "name", "!=", "Bears"], "membersCount>=2&&name!=Bears" },
    };

    /// <summary>
    /// The flat array is cut into groups of three: field, operator, value. Its length must be a
    /// multiple of three, or the indexing fails. The leaderboard set on the query must not appear
    /// in the key.
    /// </summary>
    [Theory]
    [MemberData(nameof(QueryIds))]
    public void ASearchIsKeyedByItsFilters(string[] filters, string? id) =>
        Assert.Equal(id, OnlineCacheHelper.GetGroupQueryId(new GroupQuery { Filters = [.. filters.Chunk(3).Select(f => new GroupQueryFilter { Field = f[0], Operator = f[1], Value = f[2] })], MainLdbRef = "weekly" }));

    [Fact]
    public void MissingArgumentsAreRefusedAtOnce()
    {
        Assert.Equal("entries", Assert.Throws<ArgumentNullException>(() => OnlineCacheHelper.GetClubs(null!, [])).ParamName);
        Assert.Equal("resultClubs", Assert.Throws<ArgumentNullException>(() => OnlineCacheHelper.GetClubs(["A"], null!)).ParamName);
        Assert.Equal("groupQuery", Assert.Throws<ArgumentNullException>(() => OnlineCacheHelper.GetJoinableClubs(null!, [])).ParamName);
        Assert.Equal("groupsFound", Assert.Throws<ArgumentNullException>(() => OnlineCacheHelper.GetJoinableClubs(new GroupQuery(), null!)).ParamName);
    }

    /// <summary>
    /// Leaves out Tigers, so of the three seeded clubs Bears and Lions are found.
    /// </summary>
    private static GroupQuery Search(string? leaderboard, bool useV2 = false) => new()
    {
        Filters = [new GroupQueryFilter { Field = GroupServerFields.Name, Operator = GroupQueryOperators.NotEqual, Value = "Tigers" }],
        MainLdbRef = leaderboard,
        IsV2 = useV2,
    };

    /// <summary>
    /// Keeps the order of delivery, unlike the sorted score helper, because the order is part of
    /// what the club tests check.
    /// </summary>
    private List<string?> Clubs(string[] ids, bool forceRefresh = false, BatchOperationResult<Group>? results = null)
    {
        var clubs = new List<Group>();
        world.Run(OnlineCacheHelper.GetClubs(ids, clubs, forceRefresh, results));
        return [.. clubs.Select(c => c.Name)];
    }

    private void Run(IEnumerator routine) => world.Run(routine);
}

[Collection(StaticStateCollection.Name)]
public sealed class OnlinePlayerCacheTests : IDisposable
{
    private const string BatchPath = "/api/file-storage/batch";

    private readonly OnlineWorld world = new();

    public OnlinePlayerCacheTests()
    {
        world.OnlineObject.AddComponent<BlobStorage>();
        world.OnlineObject.AddComponent<ProfileService>();
        world.Host.StepSeconds(1);
        world.Core.ProfileId = "p1";
        world.Core.AuthToken = world.Backend.Tokens.Issue("p1").Token;
        // p2 and p5 have readable profiles, p3 has a file of zero length and p4 has no file: the
        // three cases the cache has to tell apart.
        Profile("p2", "{\"Name\":\"Ana\",\"Level\":7}");
        Profile("p3", "");
        Profile("p5", "{\"Name\":\"Bo\",\"Level\":2}");
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// A player whose profile file is empty is delivered as nothing, warned about and not asked for again within
    /// 5 minutes; one with no file at all is asked for again; each delivery refreshes the lifetime.
    /// </summary>
    [Fact]
    public void ProfilesAndMissingProfilesAreCachedForFiveMinutes()
    {
        world.Host.Log.Expect("GetPlayers: Retrieved 1 empty profiles.\nNullProfiles:\np3\n");

        Assert.Equal(["Ana"], Players("p2", "p3", "p4"));
        // Only p5 is requested here. The empty profile of p3 is remembered, yet its warning is
        // logged again, which the count of two below confirms.
        Assert.Equal(["Ana", "Bo"], Players("p3", "p2", "p5"));
        Assert.Equal([["p2", "p3", "p4"], ["p5"]], AskedFor());
        Assert.Equal(2, world.Host.Log.Texts.Count(t => t.Contains("GetPlayers: Retrieved 1 empty profiles.\nNullProfiles:\np3\n", StringComparison.Ordinal)));

        // Three reads 200 s apart span 600 s, twice the lifetime, without a new request. This
        // works only because each read starts the 5 minutes afresh, for the empty profile too.
        for (var call = 0; call < 3; call++)
        {
            world.Host.StepSeconds(200);
            Assert.Equal(["Ana", "Bo"], Players("p2", "p3", "p5"));
        }

        Assert.Equal(2, AskedFor().Count);
        // With no read for 301 s the entry lapses and p2 is asked for again.
        world.Host.StepSeconds(301);
        Players("p2");
        Assert.Equal(["p2"], AskedFor()[^1]);
    }

    [Fact]
    public void AProfileThatIsNotItsJsonIsSkipped()
    {
        // Valid JSON, but the text in Level cannot become an integer, so it is the conversion to
        // TestProfile that fails.
        Profile("p6", "{\"Level\":\"very high\"}");
        world.Host.Log.Expect("GetPlayers: Exception during deserialization TestProfile:\n");

        Assert.Equal(["Ana"], Players("p6", "p2"));
        Assert.Equal(["Ana"], Players("p6", "p2"));
        // The unreadable profile is not cached, so p6 is requested again, while p2 from the same
        // batch is kept.
        Assert.Equal([["p6", "p2"], ["p6"]], AskedFor());
        Assert.Contains(world.Host.Log.Errors, t => t.Contains("GetPlayers: Exception during deserialization TestProfile:\n", StringComparison.Ordinal));
    }

    [Fact]
    public void AFailedReadDeliversWhatTheCacheHeld()
    {
        Players("p2");
        world.Backend.Faults.Enqueue(BatchPath, Fault.Answer(200, "<html>oops</html>"));
        world.Host.Log.Expect("cannot be decoded as FilePack");
        world.Host.Log.Expect("GetPlayers: Request failure code:590");

        // Only p5 needs the request that fails. The cached p2 is still delivered, so a failed read
        // can give a partial list; the next call fetches p5 because the fault is used up.
        Assert.Equal(["Ana"], Players("p2", "p5"));
        Assert.Equal(["Ana", "Bo"], Players("p2", "p5"));
    }

    [Fact]
    public void MissingArgumentsAreRefusedAtOnce()
    {
        Assert.Equal("entries", Assert.Throws<ArgumentNullException>(() => OnlineCacheHelper.GetPlayers<TestProfile>(null!, [])).ParamName);
        Assert.Equal("resultPlayers", Assert.Throws<ArgumentNullException>(() => OnlineCacheHelper.GetPlayers<TestProfile>(["p2"], null!)).ParamName);
    }

    /// <summary>
    /// Stores the file directly in the backend, bypassing the client, so a test can plant an empty
    /// or unreadable profile.
    /// </summary>
    private void Profile(string id, string json) =>
        FileStore.Put(world.Backend.Store, FileStorageBackend.FileStorage, OnlineWorld.TestApplicationId, id + "/profile", "application/json", System.Text.Encoding.UTF8.GetBytes(json));

    private List<string?> Players(params string[] ids)
    {
        var players = new List<TestProfile>();
        world.Run(OnlineCacheHelper.GetPlayers(ids, players));
        return [.. players.Select(p => p.Name)];
    }

    /// <summary>
    /// Gives one list of player IDs per batch request, oldest first. The suffix is cut off by
    /// length without a check, so it relies on every requested name ending in "/profile".
    /// </summary>
    private List<List<string>> AskedFor() =>
        [.. world.Backend.Requests.To(BatchPath).Select(r => MessagePackSerializer.Deserialize<NamesList>(r.Body).Names!.ConvertAll(n => n[..^"/profile".Length]))];

    /// <summary>
    /// The helper puts this type's name into its error log, and the expected log text contains it,
    /// so renaming the class means changing that text too.
    /// </summary>
    public sealed class TestProfile
    {
        public string? Name { get; set; }

        public int Level { get; set; }
    }
}
