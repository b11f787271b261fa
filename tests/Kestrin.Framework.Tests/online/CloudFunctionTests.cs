/*
 * Checks how a `CloudFunction` turns a call into a request and an answer into a result. Each test
 * creates an online world with a local backend, runs the call's coroutine with `world.Run`, then
 * looks at the request the backend logged and at the `OperationResult` or its callback. Bad
 * answers and failures are queued as faults on the echo path before the call, since the next
 * request there takes them. The second class uses a world with online switched off, where calls
 * must end by themselves without sending anything.
 */
using System.Text;
using LocalBackend.Faults;
using LocalBackend.Testing;
using Online;

namespace Kestrin.Framework.Tests.online;

[Collection(StaticStateCollection.Name)]
public sealed class CloudFunctionTests : IDisposable
{
    /// <summary>
    /// Where the function named "echo" arrives: the client puts `prod-` before the name. It serves
    /// both to find requests in the log and to queue faults.
    /// </summary>
    private const string EchoPath = "/prod-echo";

    private readonly OnlineWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The echo function returns the record it was sent, wrapped in an envelope with a status and
    /// the data. The values are therefore read one level down, through `result.Data.Data`.
    /// </summary>
    [Fact]
    public void AMessagePackCallMakesARoundTripThroughTheEnvelope()
    {
        var result = new OperationResult<ServiceResponse<TextRecord>>();
        var sent = new TextRecord { Text = "hello", Count = 2, Tags = new() { ["k"] = 1 } };

        world.Run(new CloudFunction("echo").Call(sent, result));

        Assert.True(result.Successful);
        Assert.Equal(200, result.Data!.Status);
        Assert.Equal(("hello", 2), (result.Data.Data!.Text, result.Data.Data.Count));
        var received = Assert.Single(world.Backend.Requests.To(EchoPath));
        Assert.Equal(("POST", "application/x-msgpack"), (received.Method, received.Header("Content-Type")));
    }

    /// <summary>
    /// With the JSON content type the answer is decoded straight into `TextRecord`, with no
    /// envelope around it. An unset member is still sent, as `null`.
    /// </summary>
    [Fact]
    public void AJsonFunctionSendsTheRecordsKeysAsMemberNames()
    {
        var result = new OperationResult<TextRecord>();

        world.Run(new CloudFunction("echo", HttpMethods.Post, CloudFunction.ContentJson).Call(new TextRecord { Text = "hi", Count = 4 }, result));

        var received = Assert.Single(world.Backend.Requests.To(EchoPath));
        Assert.Equal("{\"text\":\"hi\",\"count\":4,\"tags\":null}", Encoding.UTF8.GetString(received.Body));
        Assert.Equal(("hi", 4), (result.Data!.Text, result.Data.Count));
    }

    /// <summary>
    /// The overload without a query decides the verb itself: the same construction sends a POST
    /// when a record is passed, as in the round trip above. The content type header goes out even
    /// though the body is empty.
    /// </summary>
    [Fact]
    public void AFunctionMadeWithPostAndCalledWithoutAQuerySendsAGetWithoutBody()
    {
        var result = new OperationResult<ServiceResponse<string>>();

        world.Run(new CloudFunction("echo").Call(result));

        var received = Assert.Single(world.Backend.Requests.To(EchoPath));
        Assert.Equal("GET", received.Method);
        Assert.Empty(received.Body);
        Assert.Equal("application/x-msgpack", received.Header("Content-Type"));
        Assert.True(result.Successful);
    }

    /// <summary>
    /// Both logins are set, so the headers show which one wins. The token travels after the scheme
    /// word `vlm`.
    /// </summary>
    [Fact]
    public void CallWithAuthSendsTheGivenIdentityOverTheHubsLogin()
    {
        world.Core.ProfileId = "hub-profile";
        world.Core.AuthToken = "hub-token";

        world.Run(new CloudFunction("echo").CallWithAuth(new TextRecord(), new AuthInfo { ProfileId = "other", ApiToken = "other-token" }, new OperationResult<ServiceResponse<TextRecord>>()));

        var received = Assert.Single(world.Backend.Requests.To(EchoPath));
        Assert.Equal(("vlm other-token", "other"), (received.Header("Authorization"), received.Header("X-VX-ProfileId")));
    }

    [Fact]
    public void CallNamedReachesTheFunctionWithItsPrefixOnTheCurrentHost()
    {
        var answers = new List<OperationResult<RemoteConfigAnswerProbe>>();

        // `CallNamed` returns no coroutine to run; it starts the work itself. The test therefore
        // steps frames until the callback has come.
        CloudFunctionService.CallNamed<TextRecord, RemoteConfigAnswerProbe>("remote-config", new TextRecord(), answers.Add);
        world.StepUntil(() => answers.Count == 1);

        // Besides `prod-`, this route puts `gqx-` before the name.
        Assert.Single(world.Backend.Requests.To("/prod-gqx-remote-config"));
    }

    public static TheoryData<string, byte[]> BadAnswers => new()
    {
        { "not MessagePack", [0xC1, 0x00] },
        { "truncated envelope", [0x82, 0xA6, .. "status"u8] },
        { "data of the wrong kind", [0x82, 0xA6, .. "status"u8, 0xCC, 0xC8, 0xA4, .. "data"u8, 0xA3, .. "odd"u8] },
    };

    /// <summary>A 200 answer that does not decode finishes the call with a failure code and a logged error; nothing is raised.</summary>
    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void AnUndecodableAnswerFinishesTheCallAsFailed(string name, byte[] body)
    {
        // The name only labels the row in the test's output; the assertion uses the parameter.
        Assert.NotNull(name);
        world.Host.Log.Expect("cannot be decoded");
        world.Backend.Faults.Enqueue(EchoPath, Fault.Garbage(body));
        var calls = new List<OperationResult<ServiceResponse<TextRecord>>>();

        world.Run(new CloudFunction("echo").Call(new TextRecord(), new OperationResult<ServiceResponse<TextRecord>>(calls.Add)));

        // The callback runs once even on failure, so a waiting caller is released and can read the
        // code. `Data` stays null rather than half filled.
        var result = Assert.Single(calls);
        Assert.Equal(OperationCodes.MalformedAnswer, result.Code);
        Assert.False(result.Successful);
        Assert.Null(result.Data);
        Assert.Contains(world.Host.Log.Errors, e => e.StartsWith("[Online] The answer of https://127.0.0.1:", StringComparison.Ordinal));
    }

    public static TheoryData<string, int, bool> AnswersOfEverySize => new()
    {
        // body format, length of the text the answer holds, whether the answer is whole
        { "msgpack", 10, true },
        { "msgpack", 300_000, true },
        { "msgpack", 300_000, false },
        { "json", 300_000, true },
        { "json", 300_000, false },
    };

    /// <summary>
    /// However long the answer (a long one is decoded beside the frame loop), the call finishes once, on the main
    /// thread, with the decoded data, or with a failure code and a logged error when the answer is cut short.
    /// </summary>
    [Theory]
    [MemberData(nameof(AnswersOfEverySize))]
    public void AnAnswerOfAnySizeFinishesOnceOnTheMainThread(string format, int length, bool whole)
    {
        // Expected in all rows, although the whole answers must log nothing; the last assertion
        // counts the errors exactly.
        world.Host.Log.Expect("cannot be decoded");
        var sent = new TextRecord { Text = new string('x', length), Count = 3 };
        var json = format == "json";
        var body = json ? Encoding.UTF8.GetBytes("{\"text\":\"" + sent.Text + "\",\"count\":3}") : new MessagePackHelper().Serialize(sent);
        // Dropping two bytes leaves the answer incomplete. The JSON text, for instance, then ends
        // in `"count":` without its value or closing brace.
        world.Backend.Faults.Enqueue(EchoPath, Fault.Garbage(whole ? body : body[..^2]));
        var mainThread = Environment.CurrentManagedThreadId;
        var calls = new List<(int Thread, long Code, TextRecord? Data)>();
        var function = json ? new CloudFunction("echo", HttpMethods.Post, CloudFunction.ContentJson) : new CloudFunction("echo");

        // The thread is noted inside the callback, because that is where game code would run. A
        // callback raised on the decoding thread would show another id.
        world.Run(function.Call(new TextRecord(), new OperationResult<TextRecord>(r => calls.Add((Environment.CurrentManagedThreadId, r.Code, r.Data)))));
        // Three further frames give a late second callback the chance to appear before the calls
        // are counted.
        world.Host.Step(3);

        var call = Assert.Single(calls);
        Assert.Equal(mainThread, call.Thread);
        Assert.Equal(whole ? 200 : OperationCodes.MalformedAnswer, call.Code);
        // When there is no data, the null-conditional reads give a null text and a count of 0,
        // matching the expected pair for a cut answer.
        Assert.Equal(whole ? (sent.Text, 3) : (null, 0), (call.Data?.Text, call.Data?.Count ?? 0));
        Assert.Equal(whole ? 0 : 1, world.Host.Log.Errors.Count(e => e.Contains("cannot be decoded", StringComparison.Ordinal)));
    }

    /// <summary>
    /// An HTTP failure keeps the server's own code, here 500, in contrast to the client's code for
    /// an answer that cannot be decoded. The extra frames would reveal a repeated callback.
    /// </summary>
    [Fact]
    public void AFailingCallRunsItsCallbackOnceWithoutData()
    {
        world.Backend.Faults.Enqueue(EchoPath, Fault.Answer(500, "down"));
        var calls = new List<OperationResult<ServiceResponse<TextRecord>>>();

        world.Run(new CloudFunction("echo").Call(new TextRecord(), new OperationResult<ServiceResponse<TextRecord>>(calls.Add)));
        world.Host.Step(5);

        var result = Assert.Single(calls);
        Assert.Equal(500, result.Code);
        Assert.Null(result.Data);
    }

    /// <summary>
    /// With `text/plain` the coroutine ends without a request and without the callback, so callers
    /// cannot rely on the callback to learn that the call is over.
    /// </summary>
    [Fact]
    public void AnotherContentTypeSendsAndFinishesNothing()
    {
        var calls = 0;

        world.Run(new CloudFunction("echo", HttpMethods.Post, "text/plain").Call(new TextRecord(), new OperationResult<DummyObject>(_ => calls++)));

        Assert.Equal(0, calls);
        Assert.Empty(world.Backend.Requests.Entries);
    }

    /// <summary>
    /// The address is settled in the constructor. `before` is made while the proxy host is set but
    /// not yet switched on, and it keeps the backend's address when read after the switch. Only
    /// functions made later use the proxy, so a long-lived function object does not follow a change
    /// of host.
    /// </summary>
    [Fact]
    public void AFunctionObjectKeepsTheHostItWasMadeWith()
    {
        OnlineCore.FunctionsHostProxy = "functions.kestrin-online.invalid";
        var before = new CloudFunction("uuid");
        OnlineCore.UseFunctionHostProxy = true;

        Assert.Equal(world.Backend.Url + "/prod-uuid", before.Url);
        Assert.Equal("https://functions.kestrin-online.invalid/prod-uuid", new CloudFunction("uuid").Url);
    }

    /// <summary>A record standing for any answer: the test only looks at the path the call reached.</summary>
    public sealed class RemoteConfigAnswerProbe
    {
        public object? deprecation { get; set; }
    }
}

/// <summary>Online off with the service registered: a call ends one frame later with its code and never runs its callback.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class CloudFunctionOfflineTests : IDisposable
{
    /// <summary>
    /// The world is built offline, yet `world.Functions` exists and can run coroutines.
    /// </summary>
    private readonly OnlineWorld world = new(online: false);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Only the overload with a query has a code of its own; the other two share `Unavailable`.
    /// </summary>
    public static TheoryData<string, long> Calls => new()
    {
        { "with a query", OperationCodes.UnavailableWithQuery },
        { "without a query", OperationCodes.Unavailable },
        { "with authorization", OperationCodes.Unavailable },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void ACallEndsAfterOneFrameWithItsCodeAndNoCallback(string call, long code)
    {
        var calls = 0;
        var result = new OperationResult<DummyObject>(_ => calls++);
        var function = new CloudFunction("echo");
        var routine = call switch
        {
            "with a query" => function.Call(new TextRecord(), result),
            "without a query" => function.Call(result),
            _ => function.CallWithAuth(new TextRecord(), new AuthInfo(), result),
        };

        // Started by hand instead of through `world.Run`, so that the coroutine can be seen
        // unfinished before the frame and finished after it.
        var run = world.Functions.StartCoroutine(routine);
        Assert.False(run.isDone);
        world.Host.Step();

        Assert.True(run.isDone);
        // The code is written to the result although the callback does not run. Offline, a caller
        // has to wait for the coroutine and read `result.Code`.
        Assert.Equal((code, 0), (result.Code, calls));
        // Ten more frames would let a delayed request reach the log before it is checked.
        world.Host.Step(10);
        Assert.Empty(world.Backend.Requests.Entries);
    }
}
