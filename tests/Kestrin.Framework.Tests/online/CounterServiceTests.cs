/*
 * Tests the counter service from both ends against a local backend: what the client sends and
 * refuses, and what the backend computes, rejects and lets expire. Each test gets a fresh world
 * with the service added and `p1` logged in. The `Run` helper executes an operation, insists on
 * success and returns the filled record, while tests of failures create their own
 * `OperationResult` to read the code. The tests also use the backend's clock for lifetimes, its
 * request log for the sent bytes and its fault queue for broken answers.
 */
using System.Collections;
using Framework;
using LocalBackend.Faults;
using LocalBackend.Testing;
using MessagePack;
using Online;

namespace Kestrin.Framework.Tests.online;

[Collection(StaticStateCollection.Name)]
public sealed class CounterServiceTests : IDisposable
{
    private const string Category = "goals";

    private readonly OnlineWorld world = new();
    private readonly CounterService counters;

    /// <summary>
    /// The service is added and the host stepped for a second before the login. None of this leaves
    /// an entry in the request log, which the test of bad records depends on.
    /// </summary>
    public CounterServiceTests()
    {
        counters = world.OnlineObject.AddComponent<CounterService>();
        world.Host.StepSeconds(1);
        world.LogIn("p1");
    }

    public void Dispose() => world.Dispose();

    /// <summary>Every operation through the backend: totals add up, ties share a rank, ranges and counts follow the scores.</summary>
    [Fact]
    public void EachOperationAnswersItsRecordFilledByTheBackend()
    {
        // The scores are chosen so that `b` and `c` tie at 20 between a higher and a lower item.
        foreach (var (item, score) in new[] { ("a", 30L), ("b", 20L), ("c", 20L), ("d", 10L) })
        {
            var set = Run<ScoreSetRqObj>(r => counters.SetScore(new ScoreSetRqObj { Category = Category, ItemId = item, Value = score, MetaData = [1, 2] }, r));
            // The request sets no lifetime, so the 10 is the record's default.
            Assert.Equal((score, 10), (set.Value, set.TTL));
        }

        // Contributions add up: 4 on a new item, then 4 + 11 = 15. `Value` is the amount sent and
        // `Total` what the backend holds afterwards.
        Assert.Equal(4, Run<Contribution>(r => counters.Contribute(new Contribution { Category = Category, ItemId = "e", Value = 4 }, r)).Total);
        Assert.Equal(15, Run<Contribution>(r => counters.Contribute(new Contribution { Category = Category, ItemId = "e", Value = 11 }, r)).Total);

        // A rank is one more than the number of items with a higher score. Only `a` beats `c`,
        // giving 2, and `a`, `b` and `c` beat `e`, giving 4, so the tie leaves rank 3 unused.
        var c = Run<GetItem>(r => counters.GetItem(new GetItem { Category = Category, ItemId = "c", GetRank = true }, r));
        Assert.Equal((20L, 2L), (c.Score, c.Rank));
        Assert.Equal([1, 2], c.MetaData);
        var e = Run<GetItem>(r => counters.GetItem(new GetItem { Category = Category, ItemId = "e", GetRank = true }, r));
        Assert.Equal((15L, 4L), (e.Score, e.Rank));
        // An unknown item is a success with null score and rank, which keeps it apart from an item
        // whose score is 0.
        var unknown = Run<GetItem>(r => counters.GetItem(new GetItem { Category = Category, ItemId = "zz", GetRank = true }, r));
        Assert.Equal((null, null), (unknown.Score, unknown.Rank));

        // From highest to lowest the order is a, b, c, e, d. The offset counts from zero, so
        // skipping one and taking three gives b, c and e.
        var range = Run<GetRange>(r => counters.GetRange(new GetRange { Category = Category, Offset = 1, Count = 3 }, r));
        Assert.Equal("id: b with score : 20\nid: c with score : 20\nid: e with score : 15\n", range.ToString());
        // Both bounds are inclusive: 15 brings in `e` and 20 brings in `b` and `c`.
        var byScore = Run<GetScoreRange>(r => counters.GetScoreRange(new GetScoreRange { Category = Category, Min = 15, Max = 20 }, r));
        Assert.Equal(["b", "c", "e"], byScore.Entries!.Select(x => x.ItemId));
        // From 11 to 20 leaves out `d` at 10 and `a` at 30. Without bounds all five count, and an
        // unused category gives 0 rather than an error.
        Assert.Equal(3, Run<GetCount>(r => counters.GetCount(new GetCount { Category = Category, Min = 11, Max = 20 }, r)).Count);
        Assert.Equal(5, Run<GetCount>(r => counters.GetCount(new GetCount { Category = Category }, r)).Count);
        Assert.Equal(0, Run<GetCount>(r => counters.GetCount(new GetCount { Category = "other" }, r)).Count);
    }

    /// <summary>An item lives its days on the server's clock; an expired item contributed to starts again from the amount.</summary>
    [Fact]
    public void AnItemExpiresAfterItsLifetime()
    {
        // The test moves the clock forward by ten days and an hour in all. The token's lifetime is
        // raised to 30 days first and the login repeated under the new clock, so that the later
        // requests are not refused for an expired token.
        world.Backend.Clock.Set(new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        world.Backend.Tokens.Lifetime = TimeSpan.FromDays(30);
        world.LogIn("p1");
        // `short` gets one day. `long` names no lifetime and so gets the default for
        // contributions.
        Run<ScoreSetRqObj>(r => counters.SetScore(new ScoreSetRqObj { Category = Category, ItemId = "short", Value = 50, TTL = 1 }, r));
        Run<Contribution>(r => counters.Contribute(new Contribution { Category = Category, ItemId = "long", Value = 7 }, r));

        world.Backend.Clock.Advance(TimeSpan.FromHours(23));
        Assert.Equal(2, Run<GetCount>(r => counters.GetCount(new GetCount { Category = Category }, r)).Count);
        // Now 25 hours have passed: one day is over, so `short` is gone and `long` remains.
        world.Backend.Clock.Advance(TimeSpan.FromHours(2));
        Assert.Equal(["long"], Run<GetRange>(r => counters.GetRange(new GetRange { Category = Category }, r)).Entries!.Select(x => x.ItemId));
        // The total is 3, not 53, because the expired score is not carried over.
        Assert.Equal(3, Run<Contribution>(r => counters.Contribute(new Contribution { Category = Category, ItemId = "short", Value = 3 }, r)).Total);
        // After ten days and an hour `long` has run out. `short`, started again nine days ago, is
        // still there, so its new life follows the contribution's default and not its earlier
        // single day.
        world.Backend.Clock.Advance(TimeSpan.FromDays(9));
        Assert.Equal(["short"], Run<GetRange>(r => counters.GetRange(new GetRange { Category = Category }, r)).Entries!.Select(x => x.ItemId));
    }

    /// <summary>Records made with their defaults carry them on the wire.</summary>
    [Fact]
    public void NewRecordsSendTheirDefaults()
    {
        // The records set only what they must, so the other values in the sent JSON are defaults.
        // The item request is compared whole, which also fixes the order of its keys; the others
        // are checked in part.
        Run<GetItem>(r => counters.GetItem(new GetItem { Category = Category, ItemId = "a" }, r));
        Run<ScoreSetRqObj>(r => counters.SetScore(new ScoreSetRqObj { Category = Category, ItemId = "a" }, r));
        Run<GetRange>(r => counters.GetRange(new GetRange { Category = Category }, r));
        Run<Contribution>(r => counters.Contribute(new Contribution { Category = Category, ItemId = "a" }, r));

        Assert.Equal("{\"category\":\"goals\",\"item_id\":\"a\",\"get_rank\":false,\"meta\":null,\"score\":0,\"rank\":0}", SentJson("/api/counters/item"));
        Assert.Contains("\"value\":1,\"ttl_days\":10", SentJson("/api/counters/set"), StringComparison.Ordinal);
        Assert.Contains("\"offset\":0,\"count\":50", SentJson("/api/counters/range"), StringComparison.Ordinal);
        Assert.Contains("\"value\":1,\"total\":0", SentJson("/api/counters/contribute"), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row wraps its operation in a function that takes the service, since the data is static
    /// and has no test instance. Passing on only the code lets operations with different record
    /// types share one test.
    /// </summary>
    public static TheoryData<string, Func<CounterService, Action<long>, IEnumerator>, string> BadRecords => new()
    {
        { "contribution of 0", (s, done) => s.Contribute(new Contribution { Category = Category, ItemId = "a", Value = 0 }, new(r => done(r.Code))), "Running Contribute request with bad data" },
        { "contribution without item", (s, done) => s.Contribute(new Contribution { Category = Category }, new(r => done(r.Code))), "Running Contribute request with bad data" },
        { "no record to set", (s, done) => s.SetScore(null, new(r => done(r.Code))), "Running SetScore request with bad data" },
        { "item without category", (s, done) => s.GetItem(new GetItem { ItemId = "a" }, new(r => done(r.Code))), "Running GetItem request with bad data" },
        { "range of 0", (s, done) => s.GetRange(new GetRange { Category = Category, Count = 0 }, new(r => done(r.Code))), "Running GetRange request with bad data" },
        { "score range without category", (s, done) => s.GetScoreRange(new GetScoreRange { Category = "" }, new(r => done(r.Code))), "Running GetScoreRange request with bad data" },
        { "count without category", (s, done) => s.GetCount(new GetCount(), new(r => done(r.Code))), "Running GetCount request with bad data" },
    };

    /// <summary>A record that cannot be valid finishes with 400 and a warning; nothing is sent.</summary>
    [Theory]
    [MemberData(nameof(BadRecords))]
    public void ABadRecordIsRefusedWithoutARequest(string name, Func<CounterService, Action<long>, IEnumerator> operation, string warning)
    {
        Assert.NotNull(name);
        var codes = new List<long>();

        world.Run(operation(counters, codes.Add));

        // Comparing the whole list checks two things: the code is 400 and the callback ran exactly
        // once. As the request log is empty, the client made up this code itself.
        Assert.Equal([400L], codes);
        Assert.Empty(world.Backend.Requests.Entries);
        Assert.Contains(world.Host.Log.Texts, t => t.Contains(warning, StringComparison.Ordinal));
    }

    /// <summary>
    /// The bodies are plain dictionaries because the typed records could not carry text as a value
    /// or a number as a category. Several rows sit just past a limit, such as 4097 bytes of data
    /// for 4 KiB and a count of 501 for 500.
    /// </summary>
    public static TheoryData<string, string, object> BackendRefusals => new()
    {
        { "category too long", "/set", new Dictionary<string, object?> { ["category"] = new string('c', 129), ["item_id"] = "a", ["value"] = 1L, ["ttl_days"] = 10 } },
        { "lifetime of 0 days", "/set", new Dictionary<string, object?> { ["category"] = Category, ["item_id"] = "a", ["value"] = 1L, ["ttl_days"] = 0 } },
        { "lifetime of 11 years", "/set", new Dictionary<string, object?> { ["category"] = Category, ["item_id"] = "a", ["value"] = 1L, ["ttl_days"] = 4000 } },
        { "data over 4 KiB", "/contribute", new Dictionary<string, object?> { ["category"] = Category, ["item_id"] = "a", ["value"] = 1L, ["meta"] = new byte[4097] } },
        { "value as text", "/contribute", new Dictionary<string, object?> { ["category"] = Category, ["item_id"] = "a", ["value"] = "1" } },
        { "no value", "/contribute", new Dictionary<string, object?> { ["category"] = Category, ["item_id"] = "a" } },
        { "category as a number", "/item", new Dictionary<string, object?> { ["category"] = 5, ["item_id"] = "a" } },
        { "negative range", "/range", new Dictionary<string, object?> { ["category"] = Category, ["count"] = -5 } },
        { "range over 500", "/range", new Dictionary<string, object?> { ["category"] = Category, ["count"] = 501 } },
        { "negative offset", "/range", new Dictionary<string, object?> { ["category"] = Category, ["count"] = 5, ["offset"] = -1 } },
        { "not a map", "/count", new object[] { Category } },
    };

    /// <summary>The backend checks what it receives: a wrong type, size or range is answered 400.</summary>
    [Theory]
    [MemberData(nameof(BackendRefusals))]
    public void TheBackendRefusesBadRequestsWith400(string name, string path, object body)
    {
        Assert.NotNull(name);
        var result = new OperationResult<DummyResult>();
        // Building the request by hand and sending it with `RunRequest` passes by the checks the
        // service's own methods make, some of which would stop these records on the client. The
        // 400 thus comes from the backend.
        var request = new RequestParams { Method = HttpMethods.Post, Url = CounterService.MakeGameApiUrl(CounterService.ServiceName, path), Body = MessagePackSerializer.Serialize(body) };

        world.Run(counters.RunRequest(request, result, null, null, false));

        Assert.Equal(400, result.Code);
    }

    /// <summary>
    /// The stored score is one below the largest `long`, so adding 1 would still fit and adding 2
    /// is the smallest amount that overflows. The old score is read back to show that the refused
    /// contribution neither wrapped nor capped it.
    /// </summary>
    [Fact]
    public void AContributionThatWouldOverflowIsRefusedAndTheTotalKept()
    {
        Run<ScoreSetRqObj>(r => counters.SetScore(new ScoreSetRqObj { Category = Category, ItemId = "a", Value = long.MaxValue - 1 }, r));
        var result = new OperationResult<Contribution>();

        world.Run(counters.Contribute(new Contribution { Category = Category, ItemId = "a", Value = 2 }, result));

        Assert.Equal(400, result.Code);
        Assert.Equal(long.MaxValue - 1, Run<GetItem>(r => counters.GetItem(new GetItem { Category = Category, ItemId = "a" }, r)).Score);
    }

    /// <summary>
    /// The first two rows are broken as MessagePack. The last two are well formed but hold the
    /// wrong type, so they fail only when mapped onto `GetCount`.
    /// </summary>
    public static TheoryData<string, byte[]> MalformedAnswers => new()
    {
        { "not MessagePack", "<html>oops</html>"u8.ToArray() },
        { "truncated envelope", [0x82, 0xA6, (byte)'s', (byte)'t'] },
        { "count as text", MessagePackSerializer.Serialize(new Dictionary<string, object> { ["status"] = 200, ["data"] = new Dictionary<string, object> { ["count"] = "many" } }) },
        { "data as a list", MessagePackSerializer.Serialize(new Dictionary<string, object> { ["status"] = 200, ["data"] = new[] { 1, 2 } }) },
    };

    /// <summary>An answer that does not decode finishes the operation once with the malformed-answer code and no data.</summary>
    [Theory]
    [MemberData(nameof(MalformedAnswers))]
    public void AMalformedAnswerFailsTheOperation(string name, byte[] answer)
    {
        Assert.NotNull(name);
        // The fault answers with HTTP 200, so only decoding can make the operation fail.
        world.Backend.Faults.Enqueue("/api/counters/count", Fault.Answer(200, answer));
        world.Host.Log.Expect("cannot be decoded as GetCount");
        var calls = new List<OperationResult<GetCount>>();

        world.Run(counters.GetCount(new GetCount { Category = Category }, new OperationResult<GetCount>(calls.Add)));

        var result = Assert.Single(calls);
        Assert.Equal(OperationCodes.MalformedAnswer, result.Code);
        Assert.Null(result.Data);
    }

    /// <summary>
    /// Runs one operation to its end and returns its record. The result object is created here and
    /// handed to the operation, so callers write only the call. A failure stops the test with the
    /// type and code, such as `GetCount answered 400`, before the null-forgiving read of `Data`.
    /// </summary>
    private T Run<T>(Func<OperationResult<T>, IEnumerator> operation)
    {
        var result = new OperationResult<T>();
        world.Run(operation(result));
        Assert.True(result.Successful, typeof(T).Name + " answered " + result.Code);
        return result.Data!;
    }

    /// <summary>
    /// Shows the body of the last request logged for a path as JSON. At least one must have been
    /// sent, otherwise the index throws.
    /// </summary>
    private string SentJson(string path) => MessagePackSerializer.ConvertToJson(world.Backend.Requests.To(path)[^1].Body);
}
