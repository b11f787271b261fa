/*
 * Puts web requests through server and connection faults and checks that each one ends, with which
 * error and how soon. A fault is queued on the backend for a path before the request goes out, and
 * the test then steps frames until the operation reports that it is done. Two tests work at other
 * levels: one calls the fault injector directly, without a server, and one goes through the online
 * transport to see what a caller's result holds afterwards. The requests advance while the world
 * is stepped, so a test must keep stepping to see an end.
 */
using System.Diagnostics;
using Helm;
using LocalBackend.Faults;
using LocalBackend.Hosting;
using LocalBackend.Testing;
using Online;

namespace Kestrin.Framework.Tests.online;

/// <summary>A hostile or broken server never leaves a request pending: each ends as a failed request, within its time-out.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class RequestFaultTests : IDisposable
{
    private const string EchoPath = "/prod-echo";

    private readonly OnlineWorld world = new();

    public void Dispose() => world.Dispose();

    public static TheoryData<string> Faults => new()
    {
        "hang until released",
        "cut body",
        "huge declared length",
        "body over the cap",
        "dropped connection",
        "refused connection",
        "unpinned certificate",
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void EveryFaultEndsAsAFailedRequest(string fault)
    {
        var url = world.Backend.Url + EchoPath;
        switch (fault)
        {
            case "hang until released":
                world.Backend.Faults.Enqueue(EchoPath, Fault.HangUntilReleased);
                break;
            case "cut body":
                world.Backend.Faults.Enqueue(EchoPath, Fault.Cut);
                break;
            case "huge declared length":
                world.Backend.Faults.Enqueue(EchoPath, Fault.HugeDeclaredLength);
                break;
            case "body over the cap":
                // 3000 bytes against the limit of 2048 set below: the answer is complete and has
                // status 200, yet must count as failed.
                world.Backend.Faults.Enqueue(EchoPath, Fault.Answer(200, new byte[3000]));
                break;
            case "dropped connection":
                world.Backend.Faults.Enqueue(EchoPath, Fault.Drop);
                break;
            case "refused connection":
                // No fault is queued here; the address itself refuses the connection, so the
                // request never gets to a route.
                url = LocalBackendServer.RefusedUrl() + EchoPath;
                break;
            case "unpinned certificate":
                // The backend makes a fresh certificate each process: change its thumbprint's first digit to one it does not have.
                var real = world.Backend.Thumbprint;
                // Changing one digit keeps the pin well formed but wrong: a thumbprint starting
                // with 0 now starts with 1, any other with 0. The backend's certificate then
                // matches no pin.
                WebRequest.pinnedCertificates = [(real[0] == '0' ? "1" : "0") + real[1..]];
                break;
        }

        using var request = WebRequest.Create(url, "POST");
        // The hang can end only through this time-out. The bound of five seconds at the end leaves
        // room for a slow machine and still catches a request that ignores it.
        request.requestTimeout = TimeSpan.FromSeconds(1);
        request.answerLimit = 2048;
        request.SetBody([0xC0]);
        var watch = Stopwatch.StartNew();
        var operation = request.SendWebRequest();
        world.StepUntil(() => operation.isDone, deltaTime: 0.05f);

        Assert.True(request.isDone);
        Assert.NotNull(request.error);
        Assert.Null(request.bytes);
        // Code 0 holds even for the fault that answers 200: a failed request shows neither the
        // status nor the bytes it had received.
        Assert.Equal(0, request.responseCode);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), fault + " took " + watch.Elapsed);
    }

    [Fact]
    public void AHugeDeclaredLengthFailsAtOnceWithoutWaitingForTheTimeOut()
    {
        world.Backend.Faults.Enqueue(EchoPath, Fault.HugeDeclaredLength);
        using var request = WebRequest.Get(world.Backend.Url + EchoPath);
        // Far longer than the failure should take. An error that names the limit, and not the
        // time-out, shows that the declared length alone ended the request.
        request.requestTimeout = TimeSpan.FromSeconds(30);
        request.answerLimit = 1 << 20;

        world.StepUntil(() => request.SendWebRequest().isDone);

        Assert.StartsWith("Answer of " + Fault.HugeLength + " bytes exceeds the limit", request.error, StringComparison.Ordinal);
    }

    [Fact]
    public void AHungRouteAnswersOnceReleasedWithinItsTimeOut()
    {
        world.Backend.Faults.Enqueue(EchoPath, Fault.HangUntilReleased);
        using var request = WebRequest.Create(world.Backend.Url + EchoPath, "POST");
        request.SetBody([0x05]);
        request.SetRequestHeader("Content-Type", "application/x-msgpack");
        var operation = request.SendWebRequest();
        // Waits until the backend has recorded the request. Without this the five frames below
        // could pass before it arrived, and an unfinished operation would prove nothing about the
        // hang.
        world.StepUntil(() => world.Backend.Requests.To(EchoPath).Count == 1);
        world.Host.Step(5);
        Assert.False(operation.isDone);

        world.Backend.Faults.ReleaseHangs();
        world.StepUntil(() => operation.isDone);

        Assert.Null(request.error);
        Assert.Equal(200, request.responseCode);
    }

    [Fact]
    public async Task AHangLetGoBeforeTheRequestReachesItStillEnds()
    {
        // The request is recorded (and seen by a caller, who lets the hangs go) before it reaches its hang: the release
        // taken as it arrived is the one it waits for, not a later one nobody makes.
        var faults = new FaultInjector();
        faults.Enqueue(EchoPath, Fault.HangUntilReleased);
        // Must be taken before ReleaseHangs, as it stands for the release that was current when
        // the request arrived. Taken afterwards, it would be the next one, which this test never
        // makes.
        var release = faults.NextRelease;
        faults.ReleaseHangs();
        var context = new Microsoft.AspNetCore.Http.DefaultHttpContext();
        context.Request.Path = EchoPath;

        // The wait turns a hang into a TimeoutException after five seconds, so a failure cannot
        // block the test run.
        var served = await faults.ApplyAsync(context, release).WaitAsync(TimeSpan.FromSeconds(5));

        Assert.True(served);
    }

    /// <summary>Through the transport a hung route is a failed try like any other: logged, counted, code 0, no answer.</summary>
    [Fact]
    public void TheTransportEndsAHungTryAtTheOnlineTimeOut()
    {
        world.Backend.Faults.Enqueue(EchoPath, Fault.HangUntilReleased);
        // Shortens the time-out the transport gives its requests, so the hung try ends after half
        // a second.
        OnlineCore.RequestTimeoutSeconds = 0.5f;
        var result = new OperationResult<DummyResult>();

        world.Run(world.Functions.RunRequest(new RequestParams { Url = world.Backend.Url + EchoPath }, result, null, null, false), deltaTime: 0.05f);

        Assert.Equal(0, result.Code);
        Assert.Null(result.ResponseData);
        Assert.Equal(1, world.Core.RequestsFailed);
        Assert.Contains(world.Host.Log.Texts, t => t.StartsWith("[Online] Request Error: 0, error: Request aborted or timed out", StringComparison.Ordinal));
    }
}
