/*
 * Tests score writes, slices, player lookups and rank lookups of the leaderboard service against a
 * local backend, together with the tracking event that a player's write queues. Tests log in with
 * LogIn, then call the service through Run when success is expected or Fails when the answer is
 * malformed. Send skips the typed methods and posts a raw map, which is how wrong types and sizes
 * reach the backend. SentJson shows the last body sent to a path, so the wire format can be
 * compared as text.
 */
using System.Collections;
using Framework;
using Helm;
using LocalBackend.Faults;
using LocalBackend.Services;
using LocalBackend.Testing;
using MessagePack;
using Online;
using Online.Tracking;

namespace Kestrin.Framework.Tests.online;

/// <summary>
/// Keeps these tests from running in parallel with the other classes of the collection, as xUnit
/// runs one collection in sequence.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class LeaderboardServiceTests : IDisposable
{
    private const string Board = "weekly";

    private readonly OnlineWorld world = new();
    private readonly TrackingService tracking;
    private readonly LeaderboardService boards;

    public LeaderboardServiceTests()
    {
        // Stored before the tracking component is added, so the id is already there when the
        // component starts.
        Preferences.SetString(TrackingService.TrackingIdKey, "tracking-id");
        tracking = world.OnlineObject.AddComponent<TrackingService>();
        boards = world.OnlineObject.AddComponent<LeaderboardService>();
        // Lets the added components start up before a test uses them. No player is logged in at
        // this point, which ScoreWritesNeedALogIn depends on.
        world.Host.StepSeconds(1);
    }

    public void Dispose() => world.Dispose();

    /// <summary>Players write their own scores; slices, entries and ranks come back from the backend with shared ranks for ties.</summary>
    [Fact]
    public void ScoresWrittenArePlacedOnTheBoard()
    {
        // p2 and p3 tie on purpose, to show how ranks are shared and in which order equal scores
        // are listed.
        foreach (var (player, score) in new[] { ("p1", 300L), ("p2", 200L), ("p3", 200L), ("p4", 100L) })
        {
            // A score is accepted from its own player, so the login changes with each write.
            LogIn(player);
            // UserId and ApplicationId are not set here; the answer must carry the logged-in
            // player and the application's id.
            var written = Run<ScoreUpdate>(r => boards.PostScore(new ScoreUpdate { LeaderboardName = Board, Score = score, Metadata = [7] }, r));
            Assert.Equal((player, OnlineWorld.TestApplicationId), (written.UserId, written.ApplicationId));
        }

        var top = Run<LeaderboardScorePack>(r => boards.Query(new LeaderboardQuery { Name = Board }, r));
        Assert.Equal(Board, top.Name);
        // A rank is one plus the number of strictly higher scores: both 200s have one above them
        // and get 2, and 100 has three above it and gets 4, so rank 3 is skipped.
        Assert.Equal([("p1", 300L, 1L), ("p2", 200L, 2L), ("p3", 200L, 2L), ("p4", 100L, 4L)], top.Scores!.Select(s => (s.UserId!, s.Score, s.Rank)));
        Assert.Equal([7], top.Scores![0].Metadata);

        // Scores from 250 down are p2, p3 and p4; offset 1 skips p2 and count 2 takes the other
        // two.
        var below = Run<LeaderboardScorePack>(r => boards.Query(new LeaderboardQuery { Name = Board, Score = 250, Offset = 1, Count = 2 }, r));
        Assert.Equal(["p3", "p4"], below.Scores!.Select(s => s.UserId));
        // Going up from 150 leaves out p4 with 100. The tied pair also turns round, p3 before p2,
        // so ascending is the exact reverse of the descending order.
        var upward = Run<LeaderboardScorePack>(r => boards.Query(new LeaderboardQuery { Name = Board, Score = 150, Ascending = true }, r));
        Assert.Equal(["p3", "p2", "p1"], upward.Scores!.Select(s => s.UserId));

        // The answer keeps the order of the request and leaves out an id without a score, so
        // positions in the two lists need not match.
        var players = Run<LeaderboardScorePack>(r => boards.GetPlayers(Board, ["p3", "nobody", "p1"], r));
        Assert.Equal([("p3", 2L), ("p1", 1L)], players.Scores!.Select(s => (s.UserId!, s.Rank)));
        Assert.Equal("{\"context\":\"weekly\",\"names\":[\"p3\",\"nobody\",\"p1\"]}", SentJson("/api/leaderboard/players"));

        // The scores need not be on the board. 1000 has none above it and ranks 1, 200 has one and
        // ranks 2, 150 has three and ranks 4, -5 has four and ranks 5.
        var ranks = Run<LeaderboardScoreRanks>(r => boards.GetRanks(Board, [1000, 200, 150, -5], r));
        Assert.Equal(new Dictionary<long, long> { [1000] = 1, [200] = 2, [150] = 4, [-5] = 5 }, ranks.MakeMapping());

        LogIn("p2");
        // The latest score replaces the earlier one even when it is lower: p2 drops from 200 to 50
        // and moves to the end.
        Run<ScoreUpdate>(r => boards.PostScore(new ScoreUpdate { LeaderboardName = Board, Score = 50 }, r));
        Assert.Equal(["p1", "p3", "p4", "p2"], Run<LeaderboardScorePack>(r => boards.Query(new LeaderboardQuery { Name = Board }, r)).Scores!.Select(s => s.UserId));
    }

    /// <summary>A player's write clears the group and queues the tracking event; a group's write keeps the group and queues none.</summary>
    [Fact]
    public void PlayerAndGroupWritesSendWhatTheyOwn()
    {
        LogIn("p1");
        GroupBackend.AddMember(world.Backend.Store, "club-9", "p1", 1);
        // The update names a group although it is a player's score; the sent body below must hold
        // null in its place.
        Run<ScoreUpdate>(r => boards.PostScore(new ScoreUpdate { LeaderboardName = Board, Score = 42, Group = "club-9" }, r));
        // Uses a board of its own, so the final query finds the group's entry alone.
        var groupWrite = Run<ScoreUpdate>(r => boards.PostGroupScore(new ScoreUpdate { LeaderboardName = Board + "Clan", Score = 900, Group = "club-9" }, r));

        var sent = SentJson("/prod-leaderboard-write");
        Assert.Contains("\"mode\":\"LATEST\"", sent, StringComparison.Ordinal);
        Assert.Contains("\"group\":null", sent, StringComparison.Ordinal);
        Assert.Contains("\"group\":\"club-9\"", SentJson("/api/leaderboard/group"), StringComparison.Ordinal);
        Assert.Equal("club-9", groupWrite.Group);
        // Checked after both writes, so a single event proves that the group write added none.
        var ev = Assert.Single(tracking.BufferedEvents);
        // The event carries the mode as the number 0, while the request body carries it as the
        // text LATEST.
        Assert.Equal(("ScoreUpdate", "{\"leaderboardName\":\"weekly\",\"mode\":0,\"score\":42}"), (ev.Kind, ev.Properties));
        Assert.Contains(world.Host.Log.Texts, t => t.Contains("Uploaded score 42 on weekly as p1: 200", StringComparison.Ordinal));
        Assert.Contains(world.Host.Log.Texts, t => t.Contains("Uploaded group score 900 on weeklyClan as club-9: 200", StringComparison.Ordinal));
        // On a group board the entry's user id is the group's name, not that of the player who
        // wrote it.
        Assert.Equal(["club-9"], Run<LeaderboardScorePack>(r => boards.Query(new LeaderboardQuery { Name = Board + "Clan" }, r)).Scores!.Select(s => s.UserId));
    }

    /// <summary>An empty player id is the caller's and stays empty: the backend refuses a score that is not the caller's own, and the write is still logged and tracked.</summary>
    [Theory]
    [InlineData("")]
    [InlineData("p2")]
    public void AScoreForAnotherPlayerIsRefused(string userId)
    {
        LogIn("p1");
        var result = new OperationResult<ScoreUpdate>();

        // An empty id differs from one left unset: unset is filled with the logged-in player,
        // while the empty text is sent as given and refused.
        world.Run(boards.PostScore(new ScoreUpdate { LeaderboardName = Board, Score = 5, UserId = userId }, result));

        Assert.Equal(403, result.Code);
        Assert.Contains("\"pid\":\"" + userId + "\"", SentJson("/prod-leaderboard-write"), StringComparison.Ordinal);
        Assert.Single(tracking.BufferedEvents);
        Assert.Contains(world.Host.Log.Texts, t => t.Contains("Uploaded score 5 on weekly as " + userId + ": 403", StringComparison.Ordinal));
    }

    [Fact]
    public void ANewQueryAsksForFiftyFromTheTopScore()
    {
        // The board has no scores, and Run still demands success, so querying an empty board is
        // not an error.
        Run<LeaderboardScorePack>(r => boards.Query(new LeaderboardQuery { Name = Board }, r));

        Assert.Equal("{\"name\":\"weekly\",\"count\":50,\"offset\":0,\"score\":999999999,\"ascending\":false}", SentJson("/api/leaderboard/query"));
    }

    /// <summary>
    /// Each row breaks one rule, and the limits are passed by one: 501 for a slice of 500, 1001
    /// scores for 1000, 4097 bytes for 4 KiB. The maps use the wire's own keys, since the typed
    /// queries could not hold such values as text for a score.
    /// </summary>
    public static TheoryData<string, string, object> BackendRefusals => new()
    {
        { "slice of 0", "/api/leaderboard/query", new Dictionary<string, object?> { ["name"] = Board, ["count"] = 0, ["score"] = 5L } },
        { "slice over 500", "/api/leaderboard/query", new Dictionary<string, object?> { ["name"] = Board, ["count"] = 501, ["score"] = 5L } },
        { "negative offset", "/api/leaderboard/query", new Dictionary<string, object?> { ["name"] = Board, ["count"] = 5, ["offset"] = -1, ["score"] = 5L } },
        { "slice without score", "/api/leaderboard/query", new Dictionary<string, object?> { ["name"] = Board, ["count"] = 5 } },
        { "board name too long", "/api/leaderboard/ranks", new Dictionary<string, object?> { ["name"] = new string('b', 129), ["scores"] = new[] { 1L } } },
        { "scores as text", "/api/leaderboard/ranks", new Dictionary<string, object?> { ["name"] = Board, ["scores"] = "1,2" } },
        { "over 1000 scores", "/api/leaderboard/ranks", new Dictionary<string, object?> { ["name"] = Board, ["scores"] = new long[1001] } },
        { "empty player id", "/api/leaderboard/players", new Dictionary<string, object?> { ["context"] = Board, ["names"] = new[] { "p1", "" } } },
        { "unknown mode", "/prod-leaderboard-write", new Dictionary<string, object?> { ["mode"] = "BEST", ["leaderboardName"] = Board, ["pid"] = "p1", ["score"] = 1L } },
        { "score as text", "/prod-leaderboard-write", new Dictionary<string, object?> { ["mode"] = "LATEST", ["leaderboardName"] = Board, ["pid"] = "p1", ["score"] = "1" } },
        { "data over 4 KiB", "/prod-leaderboard-write", new Dictionary<string, object?> { ["mode"] = "LATEST", ["leaderboardName"] = Board, ["pid"] = "p1", ["score"] = 1L, ["metadata"] = new byte[4097] } },
        { "group score without group", "/api/leaderboard/group", new Dictionary<string, object?> { ["mode"] = "LATEST", ["leaderboardName"] = Board, ["pid"] = "p1", ["score"] = 1L } },
        { "not a map", "/api/leaderboard/query", new object[] { Board } },
    };

    /// <summary>The backend checks what it receives: a wrong type, size or range is answered 400.</summary>
    [Theory]
    [MemberData(nameof(BackendRefusals))]
    public void TheBackendRefusesBadRequestsWith400(string name, string path, object body)
    {
        // Makes use of the parameter, which otherwise just labels the case in the test output.
        Assert.NotNull(name);
        // Without a login the score writes among the rows would be answered 401, as
        // ScoreWritesNeedALogIn shows, and their bodies would not be what is tested.
        LogIn("p1");

        Assert.Equal(400, Send(path, body));
    }

    [Theory]
    [InlineData("/prod-leaderboard-write")]
    [InlineData("/api/leaderboard/group")]
    public void ScoreWritesNeedALogIn(string path)
    {
        // Has all the fields that either path asks for, so the missing login is what remains to be
        // refused.
        var body = new Dictionary<string, object?> { ["mode"] = "LATEST", ["leaderboardName"] = Board, ["pid"] = "p1", ["score"] = 1L, ["group"] = "g" };

        Assert.Equal(401, Send(path, body));
    }

    /// <summary>
    /// One map mixes fields of several answer records, each with a wrong type, so the same bytes
    /// fail to decode as a score pack, as ranks and as a score update.
    /// </summary>
    private static readonly Dictionary<string, object> WrongTypes = new() { ["name"] = 5, ["scores"] = 3, ["ranks"] = "many", ["score"] = "high", ["leaderboardName"] = 5 };

    /// <summary>Each case: the game-API answer (an envelope) and the score function's answer (the record itself).</summary>
    public static TheoryData<string, byte[], byte[]> MalformedAnswers => new()
    {
        { "not MessagePack", "<html>oops</html>"u8.ToArray(), "<html>oops</html>"u8.ToArray() },
        { "truncated", [0x82, 0xA6, (byte)'s', (byte)'t'], [0x82, 0xA6, (byte)'s', (byte)'t'] },
        { "fields of the wrong type", Envelope(WrongTypes), MessagePackSerializer.Serialize(WrongTypes) },
        { "a list for a record", Envelope(new[] { 1, 2 }), MessagePackSerializer.Serialize(new[] { 1, 2 }) },
    };

    /// <summary>An answer that does not decode finishes every read and write once with the malformed-answer code and no data.</summary>
    [Theory]
    [MemberData(nameof(MalformedAnswers))]
    public void AMalformedAnswerFailsEachOperation(string name, byte[] envelope, byte[] record)
    {
        Assert.NotNull(name);
        LogIn("p1");
        // Announced before the operations run, since the failed decoding logs an error.
        world.Host.Log.Expect("cannot be decoded as");
        // Faults are queued per path, so the order of the calls below does not matter.
        foreach (var path in new[] { "/api/leaderboard/query", "/api/leaderboard/players", "/api/leaderboard/ranks", "/api/leaderboard/group" })
        {
            world.Backend.Faults.Enqueue(path, Fault.Answer(200, envelope));
        }

        // The score function answers with the bare record and no envelope, so it needs its own
        // malformed bytes.
        world.Backend.Faults.Enqueue("/prod-leaderboard-write", Fault.Answer(200, record));

        // The second value is HasData: a failed decoding must not leave a partly filled record in
        // the result.
        Assert.Equal((OperationCodes.MalformedAnswer, false), Fails<LeaderboardScorePack>(r => boards.Query(new LeaderboardQuery { Name = Board }, r)));
        Assert.Equal((OperationCodes.MalformedAnswer, false), Fails<LeaderboardScorePack>(r => boards.GetPlayers(Board, ["p1"], r)));
        Assert.Equal((OperationCodes.MalformedAnswer, false), Fails<LeaderboardScoreRanks>(r => boards.GetRanks(Board, [1], r)));
        Assert.Equal((OperationCodes.MalformedAnswer, false), Fails<ScoreUpdate>(r => boards.PostGroupScore(new ScoreUpdate { LeaderboardName = Board, Group = "g" }, r)));
        Assert.Equal((OperationCodes.MalformedAnswer, false), Fails<ScoreUpdate>(r => boards.PostScore(new ScoreUpdate { LeaderboardName = Board }, r)));
    }

    /// <summary>
    /// Ranks arrive keyed by the score written as text. A score without an answer is left out (20),
    /// a score asked twice appears once (-7), a rank for a score not asked is dropped (6), and null
    /// ranks give an empty mapping.
    /// </summary>
    public static TheoryData<long[], Dictionary<string, long>?, Dictionary<long, long>> Mappings => new()
    {
        { [10, 20], new Dictionary<string, long> { ["10"] = 3 }, new Dictionary<long, long> { [10] = 3 } },
        { [-7, -7, 5], new Dictionary<string, long> { ["-7"] = 9, ["5"] = 1, ["6"] = 2 }, new Dictionary<long, long> { [-7] = 9, [5] = 1 } },
        { [1], null, [] },
    };

    [Theory]
    [MemberData(nameof(Mappings))]
    public void MakeMappingPairsEachAnsweredScoreWithItsRank(long[] scores, Dictionary<string, long>? ranks, Dictionary<long, long> expected) =>
        Assert.Equal(expected, new LeaderboardScoreRanks { Scores = [.. scores], Ranks = ranks }.MakeMapping());

    /// <summary>
    /// The status inside says 200, so the failure has to come from decoding the data and not from a
    /// reported error.
    /// </summary>
    private static byte[] Envelope(object data) => MessagePackSerializer.Serialize(new Dictionary<string, object> { ["status"] = 200, ["data"] = data });

    /// <summary>
    /// Sets the profile and a token issued for that same profile together; changing one alone would
    /// leave a mismatched login.
    /// </summary>
    private void LogIn(string profileId)
    {
        world.Core.ProfileId = profileId;
        world.Core.AuthToken = world.Backend.Tokens.Issue(profileId).Token;
    }

    /// <summary>
    /// Posts any body as MessagePack through the service's own request path, so the current login
    /// is sent along, and returns just the code. The path is given in full because the cases cover
    /// both /api paths and the score function's.
    /// </summary>
    private long Send(string path, object body)
    {
        var result = new OperationResult<DummyResult>();
        var url = "https://" + world.Backend.Host + path;
        world.Run(boards.RunRequest(new RequestParams { Method = HttpMethods.Post, Url = url, Body = MessagePackSerializer.Serialize(body) }, result, null, null, false));
        return result.Code;
    }

    /// <summary>
    /// Collects each completion in a list, so an operation that finishes twice, or not at all,
    /// fails here before its code is compared.
    /// </summary>
    private (long Code, bool HasData) Fails<T>(Func<OperationResult<T>, IEnumerator> operation)
    {
        var calls = new List<OperationResult<T>>();
        world.Run(operation(new OperationResult<T>(calls.Add)));
        var result = Assert.Single(calls);
        return (result.Code, result.HasData);
    }

    /// <summary>
    /// Runs the operation to its end and stops the test with the answered code when it did not
    /// succeed, so callers can use the data without checking it.
    /// </summary>
    private T Run<T>(Func<OperationResult<T>, IEnumerator> operation)
    {
        var result = new OperationResult<T>();
        world.Run(operation(result));
        Assert.True(result.Successful, typeof(T).Name + " answered " + result.Code);
        return result.Data!;
    }

    /// <summary>
    /// Takes the newest request to the path, so a test that calls an operation twice sees the
    /// second body. At least one request must have been sent there.
    /// </summary>
    private string SentJson(string path) => MessagePackSerializer.ConvertToJson(world.Backend.Requests.To(path)[^1].Body);
}
