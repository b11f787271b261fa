using System.Collections;
using System.Net;
using System.Net.Sockets;
using System.Text;
using BenchmarkDotNet.Attributes;
using Framework;
using Framework.CloudSave;
using Helm;
using Online;

namespace Kestrin.Bench;

/// <summary>
/// A game-API answer of just under 16 MiB, served on loopback by a bare HTTP server that sends the same prepared bytes
/// each time (so what is measured is the client's own cost), while the headless frame loop runs: a board of small
/// score records (the costliest answer to decode for its size), or a save's files (few large byte strings).
/// <see cref="ArrivalFrame"/> is the frame in which the request's routine sees the answer; <see cref="FrameWhileDecoding"/>
/// the frame after it, while a decode that runs beside the frame loop is still busy; <see cref="WholeAnswer"/> the
/// whole call, whose allocated bytes over the answer's size are what an answer costs in managed memory;
/// <see cref="PlainTransfer"/> the peer: a plain HttpClient reading the same answer into one array.
/// </summary>
[MemoryDiagnoser]
[MaxColumn]
[ShortRunJob]
public class OnlineLargeAnswerBenchmarks
{
    private static readonly TimeSpan TransferLimit = TimeSpan.FromSeconds(20);

    private PreparedAnswerServer server = null!;
    private HelmPlayer player = null!;
    private SceneObject online = null!;
    private BigAnswerService service = null!;
    private System.Net.Http.HttpClient plain = null!;
    private byte[] answer = null!;
    private OperationResult<BenchBoard> boardResult = null!;
    private OperationResult<SaveContent> filesResult = null!;
    private Routine? call;

    [Params("scores", "files")]
    public string Answer { get; set; } = "scores";

    [GlobalSetup]
    public void Setup()
    {
        player = BenchHost.ResetFramework();
        answer = Answer == "scores" ? Scores() : Files();
        if (answer.Length > OnlineCore.MaxAnswerBytes)
        {
            throw new InvalidOperationException("The answer of " + answer.Length + " bytes passes the transport's cap");
        }

        server = new PreparedAnswerServer(answer);
        OnlineCore.OnlineEnabled = true;
        OnlineCore.ApplicationId = "bench";
        OnlineCore.Protocol = "http";
        OnlineCore.MetaApiHost = server.Host;
        OnlineCore.BackendDomainMarker = "127.0.0.1";
        OnlineCore.RequestTimeoutSeconds = 60f;
        online = new SceneObject("Online");
        online.AddComponent<OnlineCore>();
        service = online.AddComponent<BigAnswerService>();
        player.Step(1f / 60f);
        plain = new System.Net.Http.HttpClient();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        plain.Dispose();
        server.Dispose();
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

    /// <summary>The peer: a plain HttpClient POST of the same request, its answer read into one array.</summary>
    [Benchmark]
    [InvocationCount(1, 1)]
    public int PlainTransfer()
    {
        using var content = new System.Net.Http.ByteArrayContent([0xC0]);
        using var response = plain.PostAsync(ServiceComponent<BigAnswerService>.MakeGameApiUrl("big", ""), content).GetAwaiter().GetResult();
        return response.Content.ReadAsByteArrayAsync().GetAwaiter().GetResult().Length;
    }

    private void Send()
    {
        if (Answer == "scores")
        {
            boardResult = new OperationResult<BenchBoard>();
            call = service.StartCoroutine(service.Fetch(boardResult));
        }
        else
        {
            filesResult = new OperationResult<SaveContent>();
            call = service.StartCoroutine(service.Fetch(filesResult));
        }
    }

    // The answer has been written out once the server counts it; its transfer on loopback then ends well within the
    // wait, with no frame stepped, so the next frame is the one that sees it.
    private void SendAndWait()
    {
        var before = server.Answered;
        Send();
        using var pause = new ManualResetEventSlim();
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (server.Answered == before && waited.Elapsed < TransferLimit)
        {
            pause.Wait(5);
        }

        pause.Wait(500);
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

    // Score records to just under 16 MiB: about 74 bytes each.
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

/// <summary>A game-API service of the bench: one POST whose answer's envelope is decoded as the caller asks.</summary>
public sealed class BigAnswerService : ServiceComponent<BigAnswerService>
{
    public IEnumerator Fetch<T>(OperationResult<T> result) => RunGameApi("big", "", HttpMethods.Post, [0xC0], result);
}

/// <summary>
/// An HTTP/1.1 server on 127.0.0.1 and a free port that answers every request with the same prepared bytes (status
/// 200, a declared length, the body), keeping connections open; it allocates next to nothing per answer.
/// </summary>
public sealed class PreparedAnswerServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly byte[] head;
    private readonly byte[] body;
    private int answered;

    public PreparedAnswerServer(byte[] body)
    {
        this.body = body;
        head = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/x-msgpack\r\nContent-Length: " + body.Length + "\r\n\r\n");
        listener.Start();
        Host = "127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptAsync);
    }

    public string Host { get; }

    public int Answered => Volatile.Read(ref answered);

    public void Dispose() => listener.Stop();

    private async Task AcceptAsync()
    {
        while (true)
        {
            Socket socket;
            try
            {
                socket = await listener.AcceptSocketAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }

            _ = Task.Run(() => ServeAsync(socket));
        }
    }

    // Reads a request's head and its declared body, then writes the answer; until the client leaves.
    private async Task ServeAsync(Socket socket)
    {
        using (socket)
        {
            var buffer = new byte[64 << 10];
            var filled = 0;
            try
            {
                while (true)
                {
                    int end;
                    while ((end = buffer.AsSpan(0, filled).IndexOf("\r\n\r\n"u8)) < 0)
                    {
                        var read = await socket.ReceiveAsync(buffer.AsMemory(filled), SocketFlags.None).ConfigureAwait(false);
                        if (read == 0)
                        {
                            return;
                        }

                        filled += read;
                    }

                    var total = end + 4 + DeclaredLength(buffer.AsSpan(0, end));
                    while (filled < total)
                    {
                        var read = await socket.ReceiveAsync(buffer.AsMemory(filled), SocketFlags.None).ConfigureAwait(false);
                        if (read == 0)
                        {
                            return;
                        }

                        filled += read;
                    }

                    buffer.AsSpan(total, filled - total).CopyTo(buffer);
                    filled -= total;
                    await socket.SendAsync(head, SocketFlags.None).ConfigureAwait(false);
                    await socket.SendAsync(body, SocketFlags.None).ConfigureAwait(false);
                    Interlocked.Increment(ref answered);
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
            }
        }
    }

    private static int DeclaredLength(ReadOnlySpan<byte> head)
    {
        var text = Encoding.ASCII.GetString(head);
        var at = text.IndexOf("Content-Length:", StringComparison.OrdinalIgnoreCase);
        if (at < 0)
        {
            return 0;
        }

        var line = text[(at + 15)..];
        var stop = line.IndexOf('\r', StringComparison.Ordinal);
        return int.Parse(stop < 0 ? line : line[..stop], System.Globalization.CultureInfo.InvariantCulture);
    }
}
