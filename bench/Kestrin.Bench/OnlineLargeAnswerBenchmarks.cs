using BenchmarkDotNet.Attributes;
using Framework;
using Framework.CloudSave;
using Helm;
using LocalBackend.Faults;
using LocalBackend.Hosting;
using Online;

namespace Kestrin.Bench;

/// <summary>
/// A cloud function answering an envelope of just under 16 MiB from the local backend on loopback HTTPS, while the
/// headless frame loop runs: a board of small score records (the costliest answer to decode for its size), or a
/// save's files (few large byte strings). <see cref="ArrivalFrame"/> is the frame in which the request's routine
/// sees the answer; <see cref="FrameWhileDecoding"/> the frame after it, while a decode that runs beside the frame
/// loop is still busy; <see cref="WholeAnswer"/> the whole call, whose allocated bytes over <see cref="AnswerBytes"/>
/// are what an answer costs in managed memory.
/// </summary>
[MemoryDiagnoser]
[MaxColumn]
[ShortRunJob]
public class OnlineLargeAnswerBenchmarks
{
    private const string Function = "big-answer";
    private static readonly TimeSpan TransferLimit = TimeSpan.FromSeconds(20);

    private LocalBackendServer backend = null!;
    private HelmPlayer player = null!;
    private SceneObject online = null!;
    private CloudFunction function = null!;
    private byte[] answer = null!;
    private OperationResult<ServiceResponse<BenchBoard>> boardResult = null!;
    private OperationResult<ServiceResponse<SaveContent>> filesResult = null!;
    private Routine? call;

    [Params("scores", "files")]
    public string Answer { get; set; } = "scores";

    /// <summary>The answer's size in bytes.</summary>
    public int AnswerBytes => answer.Length;

    [GlobalSetup]
    public void Setup()
    {
        FrameworkReset.ResetAll();
        player = new HelmPlayer(new NullBackend(), new ManualClock());
        backend = LocalBackendServer.StartAsync().GetAwaiter().GetResult();
        OnlineCore.OnlineEnabled = true;
        OnlineCore.ApplicationId = "bench";
        OnlineCore.FunctionsHost = OnlineCore.FunctionHostPath = OnlineCore.MetaApiHost = backend.Host;
        OnlineCore.BackendDomainMarker = OnlineCore.FunctionsProjectMarker = "127.0.0.1";
        OnlineCore.RequestTimeoutSeconds = 60f;
        WebRequest.pinnedCertificates = [backend.Thumbprint];
        online = new SceneObject("Online");
        online.AddComponent<OnlineCore>();
        online.AddComponent<CloudFunctionService>();
        player.Step(1f / 60f);
        function = new CloudFunction(Function);
        answer = Answer == "scores" ? Scores() : Files();
        if (answer.Length > OnlineCore.MaxAnswerBytes)
        {
            throw new InvalidOperationException("The answer of " + answer.Length + " bytes passes the transport's cap");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
        FrameworkReset.ResetAll();
    }

    [IterationSetup(Target = nameof(ArrivalFrame))]
    public void SendAndLetTheAnswerArrive() => SendAndWait();

    [IterationSetup(Target = nameof(FrameWhileDecoding))]
    public void SendAndSeeTheAnswer()
    {
        SendAndWait();
        player.Step(1f / 60f);
    }

    [IterationCleanup(Targets = [nameof(ArrivalFrame), nameof(FrameWhileDecoding)])]
    public void Finish() => StepUntilDone();

    /// <summary>The frame in which the routine resumes with the whole answer received.</summary>
    [Benchmark]
    [InvocationCount(1, 1)]
    public bool ArrivalFrame() => player.Step(1f / 60f);

    /// <summary>The next frame, while a decode running beside the frame loop may still be busy.</summary>
    [Benchmark]
    [InvocationCount(1, 1)]
    public bool FrameWhileDecoding() => player.Step(1f / 60f);

    /// <summary>The whole call: sent, received, decoded and finished.</summary>
    [Benchmark]
    [InvocationCount(1, 1)]
    public long WholeAnswer()
    {
        Send();
        StepUntilDone();
        return Answer == "scores" ? boardResult.Code : filesResult.Code;
    }

    private void Send()
    {
        backend.Faults.Enqueue("/prod-" + Function, Fault.Garbage(answer));
        var service = CloudFunctionService.Instance!;
        if (Answer == "scores")
        {
            boardResult = new OperationResult<ServiceResponse<BenchBoard>>();
            call = service.StartCoroutine(function.Call(new DummyObject(), boardResult));
        }
        else
        {
            filesResult = new OperationResult<ServiceResponse<SaveContent>>();
            call = service.StartCoroutine(function.Call(new DummyObject(), filesResult));
        }
    }

    // The answer is on its way once the backend has logged the request; its transfer on loopback then ends well
    // within the wait, with no frame stepped, so the next frame is the one that sees it.
    private void SendAndWait()
    {
        var before = backend.Requests.To("/prod-" + Function).Count;
        Send();
        using var pause = new ManualResetEventSlim();
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (backend.Requests.To("/prod-" + Function).Count == before && waited.Elapsed < TransferLimit)
        {
            pause.Wait(5);
        }

        pause.Wait(1500);
    }

    private void StepUntilDone()
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        using var pause = new ManualResetEventSlim();
        while (call is { isDone: false } && waited.Elapsed < TransferLimit)
        {
            player.Step(1f / 60f);
            pause.Wait(1);
        }

        if (call is { isDone: false })
        {
            throw new InvalidOperationException("The large answer did not finish within " + TransferLimit.TotalSeconds + " s");
        }
    }

    // Score records to just under 16 MiB: about 70 bytes each.
    private static byte[] Scores()
    {
        var scores = new List<BenchScore>();
        var board = new BenchBoard { Name = "weekly", Scores = scores, Tags = new() { ["season"] = 3 } };
        for (var i = 0; i < 225_000; i++)
        {
            scores.Add(new BenchScore { Pid = "profile-" + i, Score = 1_000_000 - i, Rank = i + 1, Metadata = "{\"c\":\"FR\"}", Time = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds(i) });
        }

        return new MessagePackHelper().Serialize(new ServiceResponse<BenchBoard> { Status = 200, Data = board });
    }

    // Sixteen files of just under 1 MiB each.
    private static byte[] Files()
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        var random = new System.Random(7);
        for (var i = 0; i < 16; i++)
        {
            var content = new byte[(1 << 20) - 4096];
            random.NextBytes(content);
            files["save/file-" + i + ".dat"] = content;
        }

        return new MessagePackHelper().Serialize(new ServiceResponse<SaveContent> { Status = 200, Data = new SaveContent { Files = files } });
    }
}
