using System.Collections;
using System.Diagnostics;
using Framework;
using Helm;
using Kestrin.Testing;
using LocalBackend.Hosting;
using Online;

namespace LocalBackend.Testing;

/// <summary>
/// A headless framework pointed at a local backend of its own, started in-process on 127.0.0.1 and a free port: the
/// hosts are the backend's "127.0.0.1:{port}", the two markers "127.0.0.1" (so the backend's URLs carry them), its
/// certificate is pinned, and the online scene object holds the hub and the cloud-function service. Online is on
/// unless asked otherwise. Frames are stepped with the real request running on its worker thread; every wait is
/// bounded in frames and in wall-clock time.
/// </summary>
public sealed class OnlineWorld : IDisposable
{
    public const string TestApplicationId = "kestrin-test-app";
    public const string LoopbackMarker = "127.0.0.1";

    /// <summary>Wall-clock seconds one request may take in a test: short, so a hung route ends the test quickly.</summary>
    public const float TestRequestTimeoutSeconds = 2f;

    private static readonly TimeSpan WallLimit = TimeSpan.FromSeconds(20);

    private readonly bool ownsBackend;

    public OnlineWorld(bool online = true, LocalBackendOptions? options = null)
        : this(LocalBackendServer.StartAsync(options).GetAwaiter().GetResult(), online)
    {
        ownsBackend = true;
    }

    /// <summary>A world on a backend the caller started and disposes, so several runs in turn can share it.</summary>
    public OnlineWorld(LocalBackendServer backend, bool online = true)
    {
        Host = new FrameworkHost();
        Backend = backend;
        PointAt(Backend);
        OnlineCore.OnlineEnabled = online;
        OnlineObject = new SceneObject("Online");
        Core = OnlineObject.AddComponent<OnlineCore>();
        Functions = OnlineObject.AddComponent<CloudFunctionService>();
        Host.Step();
    }

    public FrameworkHost Host { get; }

    public LocalBackendServer Backend { get; }

    public SceneObject OnlineObject { get; }

    public OnlineCore Core { get; }

    public CloudFunctionService Functions { get; }

    /// <summary>Logs the client in as <paramref name="profileId"/> with a token the backend issued for it, without a request.</summary>
    public void LogIn(string profileId)
    {
        Core.ProfileId = profileId;
        Core.AuthToken = Backend.Tokens.Issue(profileId).Token;
    }

    /// <summary>Points the online settings at <paramref name="backend"/> and trusts its certificate.</summary>
    public static void PointAt(LocalBackendServer backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        PointAt(backend.Host, backend.Env, backend.Thumbprint);
    }

    /// <summary>Points the online settings at the backend on <paramref name="host"/> ("127.0.0.1:{port}") and trusts the certificate of <paramref name="thumbprint"/>.</summary>
    public static void PointAt(string host, string env, string thumbprint)
    {
        OnlineCore.ApplicationId = TestApplicationId;
        OnlineCore.Protocol = "https";
        OnlineCore.Env = env;
        OnlineCore.MetaApiHost = host;
        OnlineCore.FunctionsHost = host;
        OnlineCore.FunctionsHostProxy = host;
        OnlineCore.FunctionHostPath = host;
        OnlineCore.BackendDomainMarker = LoopbackMarker;
        OnlineCore.FunctionsProjectMarker = LoopbackMarker;
        OnlineCore.RequestTimeoutSeconds = TestRequestTimeoutSeconds;
        WebRequest.pinnedCertificates = [thumbprint];
    }

    /// <summary>
    /// Steps frames of <paramref name="deltaTime"/> until <paramref name="condition"/> holds; returns the frames
    /// run. Fails after <paramref name="maxFrames"/> frames or 20 s of wall-clock time.
    /// </summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 100_000, float deltaTime = 0.25f)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var watch = Stopwatch.StartNew();
        for (var frame = 0; frame < maxFrames; frame++)
        {
            if (condition())
            {
                return frame;
            }

            Host.Step(1, deltaTime);
            if (watch.Elapsed > WallLimit)
            {
                break;
            }

            Thread.Sleep(1);
        }

        if (condition())
        {
            return maxFrames;
        }

        throw new TimeoutException("The condition did not hold within " + maxFrames + " frames or " + WallLimit.TotalSeconds + " s.");
    }

    /// <summary>Runs <paramref name="routine"/> on the cloud-function service until it ends.</summary>
    public void Run(IEnumerator routine, float deltaTime = 0.25f)
    {
        var running = Functions.StartCoroutine(routine);
        StepUntil(() => running.isDone, deltaTime: deltaTime);
    }

    public void Dispose()
    {
        if (ownsBackend)
        {
            Backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }

        Host.Dispose();
    }
}
