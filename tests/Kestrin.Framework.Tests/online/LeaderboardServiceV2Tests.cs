/*
 * Tests the second leaderboard service, whose boards hold entities with a country and metadata,
 * against a local backend. The constructor logs in p1, but Write switches the login to the entity
 * it writes for and leaves it that way. Reads go through Run when they should succeed and through
 * Fails when the answer is spoiled. Send posts raw maps under the service's path for bodies that
 * the typed queries cannot express, and SentJson reads back what was last sent to a path.
 */
using System.Collections;
using Framework;
using LocalBackend.Faults;
using LocalBackend.Testing;
using MessagePack;
using Online;

namespace Kestrin.Framework.Tests.online;

/// <summary>
/// Tests of one xUnit collection run one after another, so shared static state is not touched by
/// two of them at once.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class LeaderboardServiceV2Tests : IDisposable
{
    private const string Board = "clubs";

    private readonly OnlineWorld world = new();
    private readonly LeaderboardServiceV2 boards;

    public LeaderboardServiceV2Tests()
    {
        boards = world.OnlineObject.AddComponent<LeaderboardServiceV2>();
        // Gives the new component time to start before the login is set and requests are made.
        world.Host.StepSeconds(1);
        world.Core.ProfileId = "p1";
        world.Core.AuthToken = world.Backend.Tokens.Issue("p1").Token;
    }

    public void Dispose() => world.Dispose();

    /// <summary>Scores set and incremented are read back by range, by score, by id and counted, over the whole board or one country.</summary>
    [Fact]
    public void EachOperationReadsTheBoardAsWritten()
    {
        // b and c tie at 40, and three of the four are in fr, so ties and the country filter both
        // have something to show.
        foreach (var (id, score, country) in new[] { ("a", 50L, "fr"), ("b", 40L, "de"), ("c", 40L, "fr"), ("d", 10L, "fr") })
        {
            Write(id, r => boards.RegisterScore(new RegisterScoreQuery { LeaderboardName = Board, EntityId = id, Score = score, Country = country, Metadata = "m-" + id }, r));
        }

        // Adds to the stored score, 10 + 35 = 45. No country or metadata is given, and the entry
        // keeps fr and m-d, as the checks below rely on.
        Write("d", r => boards.IncrementScore(new IncrementScoreQuery { LeaderboardName = Board, TargetEntityId = "d", IncrementBy = 35 }, r));
        // e has no entry yet; the increment creates one that starts from 0, with the country
        // given.
        Write("e", r => boards.IncrementScore(new IncrementScoreQuery { LeaderboardName = Board, TargetEntityId = "e", IncrementBy = 5, TargetEntityCountry = "de" }, r));

        var all = Run<List<LeaderboardEntityObject>>(r => boards.GetRanksRange(new LeaderboardRangeQuery { LeaderboardName = Board }, r));
        // Equal scores share a rank and the next rank is skipped: two scores are above 40, so b
        // and c are both 3, and e with four above it is 5.
        Assert.Equal([("a", 50L, 1L), ("d", 45L, 2L), ("b", 40L, 3L), ("c", 40L, 3L), ("e", 5L, 5L)], all.Select(e => (e.EntityId!, e.Score, e.Rank)));
        // Metadata is written as text but comes back as its UTF-8 bytes.
        Assert.Equal("m-d"u8.ToArray(), all[1].Metadata);
        // French scores from 45 down are d and c, and offset 1 skips d. Rank 3 counts a and d
        // above c.
        var france = Run<List<LeaderboardEntityObject>>(r => boards.GetRanksRange(new LeaderboardRangeQuery { LeaderboardName = Board, Country = "fr", ReferenceScore = 45, Offset = 1 }, r));
        Assert.Equal([("c", 40L, 3L)], france.Select(e => (e.EntityId!, e.Score, e.Rank)));
        // Ascending reverses the whole order, ties included, so c comes before b and count 2 ends
        // the list there.
        var upward = Run<List<LeaderboardEntityObject>>(r => boards.GetRanksRange(new LeaderboardRangeQuery { LeaderboardName = Board, Ascending = true, Count = 2 }, r));
        Assert.Equal(["e", "c"], upward.Select(e => e.EntityId));

        // The scores need not be on the board: 60 has none above it, 40 has two and 0 has all
        // five, which gives 1, 3 and 6. For 41, which was not asked, the answer object returns -1.
        var byScores = Run<GetRanksByScoresAnswer>(r => boards.GetRanksByScores(new GetRanksByScoresQuery { LeaderboardName = Board, Scores = [60, 40, 0] }, r));
        Assert.Equal((1L, 3L, 6L, -1L), (byScores.GetRankOfScore(60), byScores.GetRankOfScore(40), byScores.GetRankOfScore(0), byScores.GetRankOfScore(41)));
        // The country narrows the comparison: in de just b with 40 is above 6, so the rank is 2,
        // where the whole board would give 5.
        var inGermany = Run<GetRanksByScoresAnswer>(r => boards.GetRanksByScores(new GetRanksByScoresQuery { LeaderboardName = Board, Scores = [6], Country = "de" }, r));
        Assert.Equal(2, inGermany.GetRankOfScore(6));

        // Entries come in the order of the ids asked, and the unknown zz is left out rather than
        // returned empty.
        var byIds = Run<List<LeaderboardEntityObject>>(r => boards.GetRanksByIds(new GetRanksByIdsQuery { LeaderboardName = Board, Ids = ["c", "zz", "a"] }, r));
        Assert.Equal([("c", 3L), ("a", 1L)], byIds.Select(e => (e.EntityId!, e.Rank)));

        // A null country counts the whole board, fr counts a, c and d, and a board without entries
        // counts 0 instead of failing.
        Assert.Equal(5, Run<LeaderboardCountAnswer>(r => boards.GetLeaderboardCount(Board, null, r)).count);
        Assert.Equal(3, Run<LeaderboardCountAnswer>(r => boards.GetLeaderboardCount(Board, "fr", r)).count);
        Assert.Equal(0, Run<LeaderboardCountAnswer>(r => boards.GetLeaderboardCount("empty", null, r)).count);
        Assert.Contains(world.Host.Log.Texts, t => t.Contains("[GetRanksByIds]", StringComparison.Ordinal) && t.Contains("Success Request", StringComparison.Ordinal));
    }

    [Fact]
    public void NewRecordsSendTheirDefaultsAndCountriesUnderTheirOwnKeys()
    {
        // With no reference score set, ref_score goes out as null and the range starts at the top.
        Run<List<LeaderboardEntityObject>>(r => boards.GetRanksRange(new LeaderboardRangeQuery { LeaderboardName = Board }, r));
        Run<LeaderboardCountAnswer>(r => boards.GetLeaderboardCount(Board, null, r));
        // An increment names the country target_Country on the wire, while a registration calls it
        // country. Mixing up the two keys would lose the country.
        Write("a", r => boards.IncrementScore(new IncrementScoreQuery { LeaderboardName = Board, TargetEntityId = "a", IncrementBy = 1, TargetEntityCountry = "fr" }, r));
        Write("a", r => boards.RegisterScore(new RegisterScoreQuery { LeaderboardName = Board, EntityId = "a", Country = "de" }, r));

        Assert.Equal("{\"ldb_name\":\"clubs\",\"ref_score\":null,\"count\":50,\"offset\":0,\"ascending\":false,\"country\":null}", SentJson("/api/leaderboardv2/getrange"));
        Assert.Equal("{\"ldb_name\":\"clubs\",\"country\":null}", SentJson("/api/leaderboardv2/getcount"));
        Assert.Contains("\"target_Country\":\"fr\"", SentJson("/api/leaderboardv2/incrementscore"), StringComparison.Ordinal);
        Assert.Contains("\"country\":\"de\"", SentJson("/api/leaderboardv2/registerscore"), StringComparison.Ordinal);
    }

    /// <summary>
    /// The rows are static but the service belongs to one test instance, so each row takes the
    /// service as an argument. The done callback receives just the code, which lets operations with
    /// different result types share one test.
    /// </summary>
    public static TheoryData<string, Func<LeaderboardServiceV2, Action<long>, IEnumerator>> BadQueries => new()
    {
        { "RegisterScore", (s, done) => s.RegisterScore(new RegisterScoreQuery { EntityId = "a" }, new(r => done(r.Code))) },
        { "IncrementScore", (s, done) => s.IncrementScore(null, new(r => done(r.Code))) },
        { "GetRanksRange", (s, done) => s.GetRanksRange(new LeaderboardRangeQuery { LeaderboardName = "" }, new(r => done(r.Code))) },
        { "GetRanksByScores", (s, done) => s.GetRanksByScores(new GetRanksByScoresQuery { LeaderboardName = Board, Scores = [] }, new(r => done(r.Code))) },
        { "GetRanksByIds", (s, done) => s.GetRanksByIds(new GetRanksByIdsQuery { LeaderboardName = Board }, new(r => done(r.Code))) },
        { "GetLeaderboardCount", (s, done) => s.GetLeaderboardCount(null, "fr", new(r => done(r.Code))) },
    };

    /// <summary>A query that cannot be valid warns with the operation's name and finishes the given result with its code unchanged; nothing is sent.</summary>
    [Theory]
    [MemberData(nameof(BadQueries))]
    public void ABadQueryIsNotSent(string operation, Func<LeaderboardServiceV2, Action<long>, IEnumerator> run)
    {
        var codes = new List<long>();

        world.Run(run(boards, codes.Add));

        // 0 is the code of a result that no answer has touched. The single item shows that the
        // caller is still told, once, that the operation has ended.
        Assert.Equal([0L], codes);
        // The constructor sends no request, so the log needs no clearing first.
        Assert.Empty(world.Backend.Requests.Entries);
        // Compares a whole log line, so the operation's name must be the last thing in it.
        Assert.Contains("Bad request data in query " + operation, world.Host.Log.Texts);
    }

    /// <summary>
    /// Each row spoils one field and keeps the others acceptable. Keys and paths are those of the
    /// wire, with the path given relative to the service.
    /// </summary>
    public static TheoryData<string, string, object> BackendRefusals => new()
    {
        { "score as text", "/registerscore", new Dictionary<string, object?> { ["ldb_name"] = Board, ["id"] = "a", ["score"] = "10" } },
        { "no score", "/registerscore", new Dictionary<string, object?> { ["ldb_name"] = Board, ["id"] = "a" } },
        { "country too long", "/registerscore", new Dictionary<string, object?> { ["ldb_name"] = Board, ["id"] = "a", ["score"] = 1L, ["country"] = new string('c', 17) } },
        { "data over 4 KiB", "/incrementscore", new Dictionary<string, object?> { ["ldb_name"] = Board, ["id"] = "a", ["increment_value"] = 1L, ["meta"] = new string('m', 4097) } },
        { "empty entity id", "/incrementscore", new Dictionary<string, object?> { ["ldb_name"] = Board, ["id"] = "", ["increment_value"] = 1L } },
        { "range of 0", "/getrange", new Dictionary<string, object?> { ["ldb_name"] = Board, ["count"] = 0 } },
        { "offset beyond 10000", "/getrange", new Dictionary<string, object?> { ["ldb_name"] = Board, ["count"] = 5, ["offset"] = 10_001 } },
        { "no scores", "/getranksbyscore", new Dictionary<string, object?> { ["ldb_name"] = Board, ["scores"] = Array.Empty<long>() } },
        { "over 1000 ids", "/getranksbyids", new Dictionary<string, object?> { ["ldb_name"] = Board, ["ids"] = Enumerable.Repeat("a", 1001).ToArray() } },
        { "name as a number", "/getcount", new Dictionary<string, object?> { ["ldb_name"] = 7 } },
    };

    [Theory]
    [MemberData(nameof(BackendRefusals))]
    public void TheBackendRefusesBadRequestsWith400(string name, string path, object body)
    {
        // Uses the label, which has no other part in the test.
        Assert.NotNull(name);

        // p1 is logged in while the write rows name other ids, so a 400 shows that the body's
        // content decides the answer here.
        Assert.Equal(400, Send(path, body));
    }

    [Fact]
    public void WritesNeedALogInAndAnOverflowingIncrementIsRefused()
    {
        // Write also logs in a, so the increment that follows comes from the entry's own player.
        Write("a", r => boards.RegisterScore(new RegisterScoreQuery { LeaderboardName = Board, EntityId = "a", Score = long.MaxValue }, r));
        var overflow = new OperationResult<DummyObject>();
        // Must be announced before the call, because the refused increment logs this error.
        world.Host.Log.Expect("IncrementScore failed with code : 400");
        // Not run through Write, which would fail the test on a refusal. Adding 1 to long.MaxValue
        // does not fit in a long, and the backend answers 400 instead of wrapping round to a
        // negative score.
        world.Run(boards.IncrementScore(new IncrementScoreQuery { LeaderboardName = Board, TargetEntityId = "a", IncrementBy = 1 }, overflow));
        // Removes the token but leaves the profile id, so the next write is anonymous.
        world.Core.AuthToken = null;
        var anonymous = Send("/registerscore", new Dictionary<string, object?> { ["ldb_name"] = Board, ["id"] = "a", ["score"] = 1L });

        Assert.Equal((400L, 401L), (overflow.Code, anonymous));
        // Read with the token still cleared: reads need no login. The stored score is untouched by
        // both refused writes.
        Assert.Equal(long.MaxValue, Run<List<LeaderboardEntityObject>>(r => boards.GetRanksByIds(new GetRanksByIdsQuery { LeaderboardName = Board, Ids = ["a"] }, r))[0].Score);
    }

    /// <summary>
    /// The third row puts wrong types under fields of several answers, and for the two reads that
    /// expect a list a map is already the wrong shape.
    /// </summary>
    public static TheoryData<string, byte[]> MalformedAnswers => new()
    {
        { "not MessagePack", "<html>oops</html>"u8.ToArray() },
        { "truncated", [0x82, 0xA6, (byte)'s', (byte)'t'] },
        { "fields of the wrong type", Envelope(new Dictionary<string, object> { ["count"] = "many", ["ranks"] = new[] { "x" }, ["ldb_name"] = 3 }) },
        { "a number for the data", Envelope(12) },
    };

    /// <summary>An answer that does not decode fails each read once with the malformed-answer code, no data and the operation's error line.</summary>
    [Theory]
    [MemberData(nameof(MalformedAnswers))]
    public void AMalformedAnswerFailsEachRead(string name, byte[] answer)
    {
        Assert.NotNull(name);
        world.Host.Log.Expect("cannot be decoded as");
        // One spoiled answer is queued per read path, and each read below takes the one for its
        // own path.
        foreach (var path in new[] { "/getrange", "/getranksbyscore", "/getranksbyids", "/getcount" })
        {
            world.Backend.Faults.Enqueue("/api/leaderboardv2" + path, Fault.Answer(200, answer));
        }

        foreach (var operation in new[] { "GetRanksRange", "GetRanksByScores", "GetRanksByIds", "GetLeaderboardCount" })
        {
            // The error line prints the malformed-answer code as a number, 590, so a change of
            // that constant has to be made here too.
            world.Host.Log.Expect(operation + " failed with code : 590");
        }

        // False stands for no data, which must hold for list answers as well as for single
        // records.
        Assert.Equal((OperationCodes.MalformedAnswer, false), Fails<List<LeaderboardEntityObject>>(r => boards.GetRanksRange(new LeaderboardRangeQuery { LeaderboardName = Board }, r)));
        Assert.Equal((OperationCodes.MalformedAnswer, false), Fails<GetRanksByScoresAnswer>(r => boards.GetRanksByScores(new GetRanksByScoresQuery { LeaderboardName = Board, Scores = [1] }, r)));
        Assert.Equal((OperationCodes.MalformedAnswer, false), Fails<List<LeaderboardEntityObject>>(r => boards.GetRanksByIds(new GetRanksByIdsQuery { LeaderboardName = Board, Ids = ["a"] }, r)));
        Assert.Equal((OperationCodes.MalformedAnswer, false), Fails<LeaderboardCountAnswer>(r => boards.GetLeaderboardCount(Board, null, r)));
    }

    /// <summary>
    /// Reports status 200 around the data, so the data's own shape is what makes the read fail.
    /// </summary>
    private static byte[] Envelope(object data) => MessagePackSerializer.Serialize(new Dictionary<string, object> { ["status"] = 200, ["data"] = data });

    /// <summary>
    /// Sends a raw body with the current login and returns just the code. The URL comes from the
    /// service's own builder, so a path such as /getrange ends up under /api/leaderboardv2.
    /// </summary>
    private long Send(string path, object body)
    {
        var result = new OperationResult<DummyResult>();
        var url = LeaderboardServiceV2.MakeGameApiUrl(LeaderboardServiceV2.ServiceName, path);
        world.Run(boards.RunRequest(new RequestParams { Method = HttpMethods.Post, Url = url, Body = MessagePackSerializer.Serialize(body) }, result, null, null, false));
        return result.Code;
    }

    // A player writes only its own score: the write runs logged in as the entity it names.
    private void Write(string entityId, Func<OperationResult<DummyObject>, IEnumerator> operation)
    {
        // The login stays on this entity after the method returns, so later calls in the same test
        // run as the last writer.
        world.LogIn(entityId);
        var result = new OperationResult<DummyObject>();
        world.Run(operation(result));
        Assert.True(result.Successful, "The write answered " + result.Code);
    }

    /// <summary>
    /// Requires exactly one completion and then returns its code and whether it holds data, so a
    /// read that reports its failure twice does not pass.
    /// </summary>
    private (long Code, bool HasData) Fails<T>(Func<OperationResult<T>, IEnumerator> operation)
    {
        var calls = new List<OperationResult<T>>();
        world.Run(operation(new OperationResult<T>(calls.Add)));
        var result = Assert.Single(calls);
        return (result.Code, result.HasData);
    }

    /// <summary>
    /// Fails with the result type and the answered code when the operation did not succeed;
    /// otherwise the data can be used directly.
    /// </summary>
    private T Run<T>(Func<OperationResult<T>, IEnumerator> operation)
    {
        var result = new OperationResult<T>();
        world.Run(operation(result));
        Assert.True(result.Successful, typeof(T).Name + " answered " + result.Code);
        return result.Data!;
    }

    /// <summary>
    /// Returns the newest body sent to the path as JSON text, so key names and nulls can be
    /// compared. The path must be the full one and must have been called.
    /// </summary>
    private string SentJson(string path) => MessagePackSerializer.ConvertToJson(world.Backend.Requests.To(path)[^1].Body);
}
