/*
 * Drives the online transport against the backend that OnlineWorld holds, covering URL building,
 * header choice, redirects, retries, decoding of answers and stored preferences. A typical test
 * queues a fault for a path, runs a request through Send, and then compares the result with the
 * backend's request log, the host's log and the counters on world.Core. Faults, login and retry
 * policy must be set before the request starts, because the run is already complete when Send
 * returns. TestService stands beside the tests to reach what ServiceComponent offers through a
 * concrete service.
 */
using System.Collections;
using Helm;
using LocalBackend.Faults;
using LocalBackend.Services;
using LocalBackend.Testing;
using Online;

namespace Kestrin.Framework.Tests.online;

/// <summary>
/// OnlineCore, Preferences and OnlineActivityRecorder hold static state, and xUnit runs the tests
/// of one collection one after another, so classes that share this collection do not change it
/// under each other.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class TransportTests : IDisposable
{
    /// <summary>
    /// Serves both as the tail of the request URL and as the key for queued faults and logged
    /// requests, so the two must stay the same text. It has the shape of a function's path:
    /// environment, hyphen, name.
    /// </summary>
    private const string EchoPath = "/prod-echo";

    /// <summary>
    /// xUnit builds a new instance of the class for each case, theory rows included, so the exact
    /// request counts asserted below belong to one case.
    /// </summary>
    private readonly OnlineWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Service, path and expected URL. The second row shows that an empty path adds no slash at the
    /// end.
    /// </summary>
    public static TheoryData<string, string, string> GameApiUrls => new()
    {
        { "leaderboard", "/query", "https://api.kestrin-online.invalid/api/leaderboard/query" },
        { "time", "", "https://api.kestrin-online.invalid/api/time" },
    };

    [Theory]
    [MemberData(nameof(GameApiUrls))]
    public void GameApiUrlsJoinSchemeHostServiceAndPath(string service, string path, string url)
    {
        // The URL parts come from static settings, so the expected text holds only once those are
        // back at their defaults.
        OnlineCore.Reset();
        Assert.Equal(url, TestService.MakeGameApiUrl(service, path));
    }

    /// <summary>
    /// Changes both settings at once to show which URL each one reaches: Protocol turns the
    /// game-API URL into http and leaves the function URL at https, while Env turns up in the
    /// function URL alone.
    /// </summary>
    [Fact]
    public void FunctionUrlsAreAlwaysHttpsWithTheEnvironmentBeforeTheName()
    {
        OnlineCore.Reset();
        OnlineCore.Protocol = "http";
        OnlineCore.Env = "dev";
        Assert.Equal("https://kestrin-cloud-functions.invalid/dev-uuid", TestService.MakeFunctionUrl("uuid"));
        Assert.Equal("http://api.kestrin-online.invalid/api/mail/pop", TestService.MakeGameApiUrl("mail", "/pop"));
    }

    /// <summary>
    /// The refused rows each put the host name where a plain text search would still find it (path,
    /// query, front of a longer domain), or change the port or scheme. Upper-case letters in the
    /// host make no difference, and text that is no URL gives false instead of an exception.
    /// </summary>
    public static TheoryData<string, bool> BackendUrls => new()
    {
        { "https://api.kestrin-online.invalid/api/time", true },
        { "https://API.Kestrin-Online.invalid/api/time", true },
        { "https://kestrin-cloud-functions.invalid/prod-uuid", true },
        { "https://functions.kestrin-online.invalid/prod-uuid", true },
        { "https://files.example.org/kestrin-online.invalid/blob", false },
        { "https://files.example.org/x?host=api.kestrin-online.invalid", false },
        { "https://api.kestrin-online.invalid.example.org/api/time", false },
        { "https://user@example.org/api.kestrin-online.invalid", false },
        { "https://api.kestrin-online.invalid:8443/api/time", false },
        { "ftp://api.kestrin-online.invalid/api/time", false },
        { "not a url", false },
    };

    /// <summary>The backend's headers go only to the configured hosts, compared on the parsed host and port.</summary>
    [Theory]
    [MemberData(nameof(BackendUrls))]
    public void OnlyTheConfiguredBackendHostsAreBackendUrls(string url, bool backend)
    {
        OnlineCore.Reset();
        Assert.Equal(backend, OnlineTransport.IsBackendUrl(url));
    }

    /// <summary>
    /// These names are also the labels of the switch in the test. A name without a matching label
    /// runs with the expectations set up before the switch, which is how "before login" works, so a
    /// row and its label must be renamed together.
    /// </summary>
    public static TheoryData<string> HeaderCases => new()
    {
        "before login",
        "after login",
        "caller's own authorization",
        "caller's content type and app id",
        "hosts without a marker",
        "get without body",
    };

    [Theory]
    [MemberData(nameof(HeaderCases))]
    public void RequestsCarryTheHeadersOfTheirCase(string name)
    {
        var request = new RequestParams { Url = world.Backend.Url + EchoPath, Method = HttpMethods.Post, Body = [0xC0] };
        // Starts as what a request without a login carries. A null value means that Header must
        // find nothing under that name.
        var expected = new Dictionary<string, string?>
        {
            ["Content-Type"] = "application/x-msgpack",
            ["X-VX-AppId"] = OnlineWorld.TestApplicationId,
            ["X-VX-ProfileId"] = null,
            ["Authorization"] = null,
        };
        switch (name)
        {
            // Uses a token the backend itself issued, and expects it behind the "vlm " scheme.
            case "after login":
                var token = world.Backend.Tokens.Issue("p1").Token;
                LogIn("p1", token);
                expected["X-VX-ProfileId"] = "p1";
                expected["Authorization"] = "vlm " + token;
                break;
            // For the profile id and the authorization the caller's values win over the session's:
            // p2 is expected although p1 is logged in.
            case "caller's own authorization":
                LogIn("p1", "t1");
                request.Headers = new() { ["Authorization"] = "google abc", ["X-VX-ProfileId"] = "p2" };
                expected["X-VX-ProfileId"] = "p2";
                expected["Authorization"] = "google abc";
                break;
            // Here the caller's headers lose: ContentType replaces the "content-type" entry
            // despite its different case, and the configured application id replaces
            // "someone-else".
            case "caller's content type and app id":
                request.ContentType = "application/json";
                request.Body = "null"u8.ToArray();
                request.Headers = new() { ["content-type"] = "text/plain", ["X-VX-AppId"] = "someone-else" };
                expected["Content-Type"] = "application/json";
                break;
            // With both markers naming other hosts, the test backend's address no longer counts as
            // a backend URL. The app id, profile and authorization are then all left out although
            // a session exists, and the content type is still sent.
            case "hosts without a marker":
                LogIn("p1", "t1");
                OnlineCore.BackendDomainMarker = "kestrin-online.invalid";
                OnlineCore.FunctionsProjectMarker = "kestrin-cloud-functions";
                expected["X-VX-AppId"] = null;
                break;
            // The expectations stay untouched, so the content type is sent even when there is no
            // body.
            case "get without body":
                request.Method = HttpMethods.Get;
                request.Body = null;
                break;
        }

        var result = Send(request);

        Assert.True(result.Successful, "code " + result.Code);
        // Single also proves that the request was sent once, with no second try.
        var received = Assert.Single(world.Backend.Requests.To(EchoPath));
        Assert.Equal(request.Method, received.Method);
        foreach (var header in expected)
        {
            Assert.Equal(header.Value, received.Header(header.Key));
        }
    }

    /// <summary>
    /// Calls FireRequest directly, because the order of the headers can be read from the request
    /// object but not from the lookups by name used above. The caller's text/plain gives way to the
    /// request's own content type, and the name is listed once.
    /// </summary>
    [Fact]
    public void HeadersAreSetInTheirOrderAndALaterNameReplacesAnEarlierOne()
    {
        LogIn("p1", "t1");
        var operation = OnlineTransport.FireRequest(new RequestParams { Url = world.Backend.Url + EchoPath, Headers = new() { ["X-Extra"] = "1", ["Content-Type"] = "text/plain" } }, out var request);
        Assert.NotNull(operation);
        var names = request!.requestHeaders.Select(h => h.Key + "=" + h.Value).ToArray();
        Assert.Equal(["X-Extra=1", "Content-Type=application/x-msgpack", "X-VX-AppId=" + OnlineWorld.TestApplicationId, "X-VX-ProfileId=p1", "Authorization=vlm t1"], names);
        // FireRequest only starts the request; the world has to be stepped until it ends before
        // the request is disposed.
        world.StepUntil(() => request.isDone);
        request.Dispose();
    }

    [Fact]
    public void ANon200AnswerIsLoggedCountedAndKeptAsTheResponse()
    {
        // The fault answers one request to the path. Send applies no retry options here, so the
        // 404 is final and both counters stand at 1.
        world.Backend.Faults.Enqueue(EchoPath, Fault.Answer(404, "no such thing"));

        var result = Send(new RequestParams { Url = world.Backend.Url + EchoPath });

        Assert.Equal(404, result.Code);
        Assert.Equal("no such thing"u8.ToArray(), result.ResponseData);
        Assert.Equal((1, 1), (world.Core.RequestsCount, world.Core.RequestsFailed));
        // The message opens with the status and closes with the method and the answer's body. GET
        // appears because the request names no method.
        Assert.Contains(world.Host.Log.Texts, t => t.StartsWith("[Online] Request Error: 404, error: HTTP/1.1 404", StringComparison.Ordinal) && t.EndsWith("Method: GET,\nno such thing", StringComparison.Ordinal));
    }

    public static TheoryData<string, int, string, bool> Redirects => new()
    {
        // where the redirect points, its status, the method sent, whether it is followed
        { "same server", 302, HttpMethods.Get, true },
        { "same server", 307, HttpMethods.Post, true },
        { "same server", 303, HttpMethods.Post, true },
        { "other port", 302, HttpMethods.Get, false },
        { "other port", 308, HttpMethods.Post, false },
        { "other host", 301, HttpMethods.Get, false },
        { "other scheme", 307, HttpMethods.Post, false },
    };

    /// <summary>
    /// A redirect is followed only on the backend's own scheme, host and port, with the backend's headers; one that
    /// leaves them sends nothing there and ends as a logged error with the redirect's status.
    /// </summary>
    [Theory]
    [MemberData(nameof(Redirects))]
    public void ARedirectIsFollowedOnlyOnTheSameServer(string target, int status, string method, bool followed)
    {
        // A second listener on a port of its own. It must receive nothing in any row, the followed
        // ones included.
        using var other = new assets.LoopbackServer();
        var port = new Uri(world.Backend.Url).Port;
        var location = target switch
        {
            "same server" => world.Backend.Url + EchoPath,
            "other port" => other.Root + "prod-echo",
            "other host" => "https://localhost:" + port + EchoPath,
            _ => "http://127.0.0.1:" + port + EchoPath,
        };
        LogIn("p1", world.Backend.Tokens.Issue("p1").Token);
        // Only the first request meets the redirect; a followed one reaches the same path again
        // and gets the ordinary answer.
        world.Backend.Faults.Enqueue(EchoPath, Fault.RedirectTo(status, location));
        var request = new RequestParams { Url = world.Backend.Url + EchoPath, Method = method, Body = method == HttpMethods.Post ? [0xC0] : null };

        var result = Send(request);

        Assert.Empty(other.Received);
        var received = world.Backend.Requests.To(EchoPath);
        if (followed)
        {
            Assert.True(result.Successful, "code " + result.Code);
            Assert.Equal(2, received.Count);
            // A 303 turns the POST into a GET without a body, while a 307 repeats the method and
            // the body. With 303, POST and [0xC0], the second request must therefore be a GET with
            // zero bytes.
            Assert.Equal(status == 303 ? HttpMethods.Get : method, received[1].Method);
            Assert.Equal(status == 303 ? [] : request.Body ?? [], received[1].Body);
            Assert.Equal(("p1", OnlineWorld.TestApplicationId), (received[1].Header("X-VX-ProfileId"), received[1].Header("X-VX-AppId")));
            return;
        }

        // From here on the redirect was refused: its own status becomes the result's code, and the
        // backend has seen the first request alone.
        Assert.Equal(status, result.Code);
        Assert.Single(received);
        Assert.Contains(world.Host.Log.Texts, t => t.StartsWith("[Online] Request Error: " + status + ", error: Redirect " + status + " to " + location + " not followed", StringComparison.Ordinal));
    }

    public static TheoryData<int, bool> EnvelopeAnswers => new()
    {
        // length of the text the envelope's data holds, whether the answer is whole
        { 10, true },
        { 300_000, true },
        { 300_000, false },
    };

    /// <summary>A game-API envelope of any length (a long one decoded beside the frame loop) finishes once, on the main thread.</summary>
    [Theory]
    [MemberData(nameof(EnvelopeAnswers))]
    public void AGameApiAnswerOfAnyLengthFinishesOnceOnTheMainThread(int length, bool whole)
    {
        world.Host.Log.Expect("cannot be decoded");
        var service = world.OnlineObject.AddComponent<TestService>();
        // A service registers on its first frame, so one frame passes before it is used.
        world.Host.Step();
        var text = new string('y', length);
        var body = new MessagePackHelper().Serialize(new ServiceResponse<string> { Status = 200, Data = text });
        // Both kinds of row send these exact bytes. Dropping the last three leaves an envelope
        // that ends too early, which must come out as MalformedAnswer with null data.
        world.Backend.Faults.Enqueue("/api/test/query", Fault.Garbage(whole ? body : body[..^3]));
        // Taken before the run and compared with the thread each callback notes, so a callback
        // made from a decoding thread would show.
        var mainThread = Environment.CurrentManagedThreadId;
        var calls = new List<(int Thread, long Code, string? Data)>();

        var running = service.StartCoroutine(service.Query(new OperationResult<string>(r => calls.Add((Environment.CurrentManagedThreadId, r.Code, r.Data)))));
        world.StepUntil(() => running.isDone);

        // The list collects every call, so Single catches a second completion as well as a missing
        // one.
        var call = Assert.Single(calls);
        Assert.Equal((mainThread, whole ? 200 : OperationCodes.MalformedAnswer, whole ? text : null), call);
    }

    /// <summary>A sign-in page answered with 200 counts as a 500, is counted once, and is retried by the policy.</summary>
    [Fact]
    public void ASignInPageCountsAsAServerErrorAndIsRetried()
    {
        // One page is queued, so the second try gets the ordinary answer: two requests, one
        // failure counted, final code 200.
        world.Backend.Faults.Enqueue(EchoPath, Fault.Answer(200, "<title>Sign in - Google Accounts</title>"));
        var result = new OperationResult<DummyResult>();
        result.ApplyRetryOptions(new RetryOptions { MaxRetries = 2, BaseRetryDelay = 1f, Incrementer = RetryOptions.NoopIncrementer });

        Send(new RequestParams { Url = world.Backend.Url + EchoPath }, result);

        Assert.Equal(2, world.Backend.Requests.To(EchoPath).Count);
        Assert.Equal(200, result.Code);
        Assert.Equal(1, world.Core.RequestsFailed);
        Assert.Contains(world.Host.Log.Texts, t => t.StartsWith("[Online] Request Error: Failed accessing Google service\nURL: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Name, answers in order, policy, expected tries, waits in seconds and final code. MaxRetries
    /// counts the first try too: 2 gives two sends and one wait. The defaults double from 4 s,
    /// SlowIncrementer adds 1 before each wait (5 gives 6, 7, 8, 9), and a delay of 0.25 s is
    /// raised to 1 s. Several rows list more answers than tries, so one send too many would be
    /// answered and then counted.
    /// </summary>
    public static TheoryData<string, int[], RetryOptions, int, float[], long> RetrySequences => new()
    {
        { "503, 503 then 200 under the defaults", [503, 503, 200], RetryOptions.RetryWithDefaults, 3, [4f, 8f], 200 },
        { "404 five times under the defaults", [404, 404, 404, 404, 404, 404], RetryOptions.RetryWithDefaults, 5, [4f, 8f, 16f, 32f], 404 },
        { "500 without retry", [500, 200], RetryOptions.NoRetry, 1, [], 500 },
        { "a short delay waits a whole second", [503, 200], new RetryOptions { MaxRetries = 3, BaseRetryDelay = 0.25f, Incrementer = RetryOptions.NoopIncrementer }, 2, [1f], 200 },
        { "login: two tries ten seconds apart", [503, 503, 503], new RetryOptions { MaxRetries = 2, BaseRetryDelay = 10f, Incrementer = RetryOptions.NoopIncrementer }, 2, [10f], 503 },
        { "time: 6, 7, 8, 9 s", [500, 500, 500, 500, 500], new RetryOptions { MaxRetries = 5, BaseRetryDelay = 5f, Incrementer = RetryOptions.SlowIncrementer }, 5, [6f, 7f, 8f, 9f], 500 },
    };

    /// <summary>
    /// Tries and the real-time waits between them, read from the activity recorder on the stepped clock: the wait
    /// from one answer to the next send is exactly the policy's, and a whole sequence costs no wall-clock wait.
    /// </summary>
    [Theory]
    [MemberData(nameof(RetrySequences))]
    public void RetriesFollowThePolicyOnTheEnginesClock(string name, int[] statuses, RetryOptions policy, int tries, float[] waits, long finalCode)
    {
        // The name only labels the row in the test output; this line keeps the parameter in use.
        Assert.NotNull(name);
        // Must be on before the request is sent, since the waits are worked out from the recorded
        // activities.
        OnlineActivityRecorder.Enabled = true;
        world.Backend.Faults.StatusSequence(EchoPath, statuses);
        var result = new OperationResult<DummyResult>();
        result.ApplyRetryOptions(policy);

        Send(new RequestParams { Url = world.Backend.Url + EchoPath, Method = HttpMethods.Post, Body = [0xC0] }, result);

        var sent = world.Backend.Requests.To(EchoPath);
        Assert.Equal(tries, sent.Count);
        // Each retry has to send the body again in full.
        Assert.All(sent, r => Assert.Equal([0xC0], r.Body));
        Assert.Equal(finalCode, result.Code);
        var activities = OnlineActivityRecorder.Activities;
        var measured = new List<float>();
        // Starts at 1 because a wait lies between two tries: three activities give two waits.
        // Rounding to hundredths lets the result be compared with the whole seconds in the table.
        for (var i = 1; i < activities.Count; i++)
        {
            measured.Add((float)Math.Round((activities[i].StartRequest - activities[i - 1].EndRequest).TotalSeconds, 2));
        }

        Assert.Equal(waits, measured);
        // Each try counts as failed except a last one that ended in 200: 503, 503, 200 gives 2,
        // and five times 404 gives 5.
        Assert.Equal(tries - (finalCode == 200 ? 1 : 0), world.Core.RequestsFailed);
    }

    [Fact]
    public void WithOnlineOffNothingIsSentAndTheRunEndsInItsFrame()
    {
        OnlineCore.OnlineEnabled = false;
        OnlineActivityRecorder.Enabled = true;
        var calls = 0;
        var result = new OperationResult<DummyResult>(r => calls++);

        // Switched off, FireRequest gives back neither an operation nor a request, so a caller has
        // to be ready for null in both.
        Assert.Null(OnlineTransport.FireRequest(new RequestParams { Url = world.Backend.Url + EchoPath }, out var request));
        Assert.Null(request);
        var run = world.Functions.StartCoroutine(world.Functions.RunRequest(new RequestParams { Url = world.Backend.Url + EchoPath }, result, null, null, false));

        // Checked before any frame is stepped: the coroutine must end inside StartCoroutine.
        Assert.True(run.isDone);
        // The code stays 0 and the callback is not called, so a caller cannot count on its
        // callback while online is off.
        Assert.Equal((0L, 0), (result.Code, calls));
        // RunRequest still leaves a record, marked as not sent; the direct FireRequest call above
        // leaves none.
        Assert.Equal(OnlineActivityRecorder.NotSentCode, Assert.Single(OnlineActivityRecorder.Activities).RequestResultCode);
        // Steps on before looking at the backend, so that a send put off to a later frame would be
        // noticed.
        world.Host.Step(10);
        Assert.Empty(world.Backend.Requests.Entries);
        Assert.Equal(0, world.Core.RequestsCount);
    }

    [Fact]
    public void AServiceRegistersOnItsFirstFrameWithTheHubBesideIt()
    {
        var service = world.OnlineObject.AddComponent<TestService>();
        // Adding the component is not enough; Available turns true after the first frame, and goes
        // false again as soon as online is switched off.
        Assert.False(TestService.Available);
        world.Host.Step();
        Assert.Same(service, TestService.Instance);
        Assert.Same(world.Core, service.Core);
        Assert.True(TestService.Available);
        OnlineCore.OnlineEnabled = false;
        Assert.False(TestService.Available);
        // When the service is unavailable the delegate's 7 is not used and the type's default
        // comes back.
        Assert.Equal(0, TestService.IfAvailable(() => 7));
    }

    [Fact]
    public void PlayerPrefsKeepJsonOfTheValueAndAnUnreadableOneGivesTheDefault()
    {
        world.Host.Log.Expect("cannot be read");
        // A key that was never written gives null, the same result as the unreadable text further
        // down.
        Assert.Null(TestService.GetPlayerPref<AuthInfo>("auth-test"));

        TestService.SetPlayerPref("auth-test", new AuthInfo { ProfileId = "p", ApiToken = null });
        // The key reaches Preferences unchanged, and null members are written out, so this text is
        // the stored format that existing preferences depend on.
        Assert.Equal("{\"ProfileId\":\"p\",\"ApiToken\":null,\"ExpirationTime\":null}", Preferences.GetString("auth-test"));
        Assert.Equal("p", TestService.GetPlayerPref<AuthInfo>("auth-test")!.ProfileId);

        Preferences.SetString("auth-test", "{ not json");
        Assert.Null(TestService.GetPlayerPref<AuthInfo>("auth-test"));
        TestService.ClearPlayerPref("auth-test");
        Assert.False(Preferences.HasKey("auth-test"));
    }

    /// <summary>
    /// Sets the session on the hub directly. No login request is sent, so the backend's log holds
    /// only what the test itself sends.
    /// </summary>
    private static void LogIn(string profileId, string token)
    {
        OnlineCore.Instance!.ProfileId = profileId;
        OnlineCore.Instance.AuthToken = token;
    }

    /// <summary>
    /// Runs one request to its end and returns the filled result. Pass a result of your own to set
    /// a retry policy first; the one created here has none, and the request is tried once.
    /// </summary>
    private OperationResult<DummyResult> Send(RequestParams request, OperationResult<DummyResult>? result = null)
    {
        result ??= new OperationResult<DummyResult>();
        world.Run(world.Functions.RunRequest(request, result, null, typeof(DummyResult), false));
        return result;
    }

    /// <summary>
    /// The smallest concrete service. Query goes out to /api/test/query, the path for which the
    /// envelope test queues its answer, so the two must change together.
    /// </summary>
    public sealed class TestService : ServiceComponent<TestService>
    {
        public IEnumerator Query<T>(OperationResult<T> result) => RunGameApi("test", "/query", HttpMethods.Post, [0xC0], result);
    }
}
