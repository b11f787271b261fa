/*
 * Measures three costs of the online layer, one benchmark class each: encoding and decoding an
 * enveloped score board, a loopback HTTPS request, and a frame with no request in flight. Each
 * setup builds its data once, so the measured methods reuse the same bytes and objects. The
 * request and idle-frame classes work through static OnlineCore settings, so both begin with a
 * framework reset and end with another. Benchmarks return a decoded object, a length or a rank so
 * the work cannot be optimised away.
 */
using System.Net.Http;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Framework;
using Helm;
using LocalBackend.Hosting;
using MessagePack;
using MessagePack.Resolvers;
using Online;

namespace Kestrin.Bench;

/// <summary>
/// String keys make the library write a map, so the key names travel with every record. The keys
/// must stay the same for earlier bytes to decode into the same properties.
/// </summary>
[MessagePackObject]
public sealed class BenchScore
{
    [Key("pid")]
    public string? Pid { get; set; }

    [Key("score")]
    public long Score { get; set; }

    [Key("rank")]
    public int Rank { get; set; }

    [Key("metadata")]
    public string? Metadata { get; set; }

    [Key("time")]
    public DateTime? Time { get; set; }
}

[MessagePackObject]
public sealed class BenchBoard
{
    [Key("name")]
    public string? Name { get; set; }

    [Key("scores")]
    public List<BenchScore>? Scores { get; set; }

    [Key("tags")]
    public Dictionary<string, int>? Tags { get; set; }
}

/// <summary>The library's own form of the same envelope: a keyed record of status and data.</summary>
[MessagePackObject]
public sealed class PeerEnvelope
{
    [Key("status")]
    public int Status { get; set; }

    [Key("data")]
    public BenchBoard? Data { get; set; }
}

/// <summary>
/// The online codec with its envelope beside MessagePack-CSharp's own serializer on the same 50-score board:
/// encode and decode, the peer with the library's default options and with the untrusted-data mode the codec uses.
/// Dates travel as milliseconds in the codec, as the library's timestamp in the peer.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class OnlineCodecBenchmarks
{
    /// <summary>
    /// Standard already uses StandardResolver, so only the security mode separates this from the
    /// plain peer. That mode matters for Tags, whose string keys then get collision-resistant
    /// hashing.
    /// </summary>
    private static readonly MessagePackSerializerOptions PeerUntrusted = MessagePackSerializerOptions.Standard.WithResolver(StandardResolver.Instance).WithSecurity(MessagePackSecurity.UntrustedData);
    private readonly MessagePackHelper codec = new();
    private ServiceResponse<BenchBoard> envelope = null!;
    private PeerEnvelope peer = null!;
    private byte[] codecBytes = null!;
    private byte[] peerBytes = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The index also serves as the seconds value, so the count cannot pass 60 without the
        // DateTime constructor throwing. The last record, i = 49, has score 951, rank 50 and
        // second 49.
        var board = new BenchBoard
        {
            Name = "weekly",
            Scores = [.. Enumerable.Range(0, 50).Select(i => new BenchScore { Pid = "profile-" + i, Score = 1000 - i, Rank = i + 1, Metadata = "{\"c\":\"FR\"}", Time = new DateTime(2026, 1, 1, 0, 0, i, DateTimeKind.Utc) })],
            Tags = new() { ["season"] = 3, ["group"] = 7 },
        };
        // Both envelopes hold the same board instance, so the encoders differ only in how they
        // write it.
        envelope = new ServiceResponse<BenchBoard> { Status = 200, Data = board };
        peer = new PeerEnvelope { Status = 200, Data = board };
        // Each decoder reads bytes from its own encoder, since the two forms write dates
        // differently.
        codecBytes = codec.Serialize(envelope);
        peerBytes = MessagePackSerializer.Serialize(peer, MessagePackSerializerOptions.Standard);
    }

    [Benchmark]
    public byte[] CodecEncode() => codec.Serialize(envelope);

    [Benchmark]
    public byte[] PeerEncode() => MessagePackSerializer.Serialize(peer, MessagePackSerializerOptions.Standard);

    [Benchmark]
    public BenchBoard? CodecDecode() => codec.DeserializeResponse<BenchBoard>(codecBytes);

    [Benchmark]
    public BenchBoard? PeerDecode() => MessagePackSerializer.Deserialize<PeerEnvelope>(peerBytes, MessagePackSerializerOptions.Standard).Data;

    [Benchmark]
    public BenchBoard? PeerDecodeUntrusted() => MessagePackSerializer.Deserialize<PeerEnvelope>(peerBytes, PeerUntrusted).Data;
}

/// <summary>
/// One round trip to the local backend's echo function on loopback HTTPS: the online transport (request record,
/// headers, pinned certificate, envelope decode) beside a bare HttpClient POST of the same bytes to the same route.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class OnlineRoundTripBenchmarks
{
    private LocalBackendServer backend = null!;
    private HttpClient bare = null!;
    private byte[] body = null!;
    private string url = null!;
    private HelmPlayer player = null!;
    private SceneObject online = null!;

    [GlobalSetup]
    public void Setup()
    {
        player = BenchHost.ResetFramework();
        // The backend starts before the settings below because its host and thumbprint are read
        // from the running server.
        backend = LocalBackendServer.StartAsync().GetAwaiter().GetResult();
        OnlineCore.OnlineEnabled = true;
        OnlineCore.ApplicationId = "bench";
        OnlineCore.FunctionsHost = OnlineCore.FunctionHostPath = OnlineCore.MetaApiHost = backend.Host;
        OnlineCore.BackendDomainMarker = OnlineCore.FunctionsProjectMarker = "127.0.0.1";
        WebRequest.pinnedCertificates = [backend.Thumbprint];
        online = new SceneObject("Online");
        online.AddComponent<OnlineCore>();
        online.AddComponent<CloudFunctionService>();
        player.Step(1f / 60f);
        url = CloudFunction.MakeUrl("echo");
        // Both benchmarks post these bytes. Time stays null here.
        body = new MessagePackHelper().Serialize(new BenchScore { Pid = "profile-1", Score = 1234, Rank = 5, Metadata = "{}" });
        var pin = backend.Thumbprint;
        // The pin alone decides: the certificate's SHA-256 in upper-case hex must equal the
        // thumbprint exactly, and a missing certificate is refused. The chain and policy results
        // are ignored, so a local certificate needs no trusted issuer.
        bare = new HttpClient(new SocketsHttpHandler
        {
            SslOptions = { RemoteCertificateValidationCallback = (_, certificate, _, _) => certificate is not null && Convert.ToHexString(SHA256.HashData(certificate.GetRawCertData())) == pin },
        });
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The client closes its pooled connections before the server is stopped, and the static
        // state is reset last.
        bare.Dispose();
        backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
        FrameworkReset.ResetAll();
    }

    [Benchmark(Baseline = true)]
    public int BareHttpClientPost()
    {
        // The answer is read to its end but not decoded, so decoding counts only towards the
        // transport's side.
        using var content = new ByteArrayContent(body);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/x-msgpack");
        using var response = bare.PostAsync(url, content).GetAwaiter().GetResult();
        return response.Content.ReadAsByteArrayAsync().GetAwaiter().GetResult().Length;
    }

    [Benchmark]
    public int OnlineTransport()
    {
        var operation = Online.OnlineTransport.FireRequest(new RequestParams { Url = url, Method = HttpMethods.Post, Body = body }, out var request);
        // This blocks the calling thread for up to ten seconds instead of stepping frames, so
        // frame time stays out of the figure. The bytes are decoded before the request is
        // disposed.
        request!.Wait(TimeSpan.FromSeconds(10));
        var score = new MessagePackHelper().DeserializeResponse<BenchScore>(request.bytes!);
        request.Dispose();
        return operation is null ? 0 : score!.Rank;
    }
}

/// <summary>A headless frame with the online scene object (hub and cloud-function service) and online on, while no request runs: 0 B.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class OnlineIdleFrameBenchmarks
{
    private HelmPlayer player = null!;

    [GlobalSetup]
    public void Setup()
    {
        player = BenchHost.ResetFramework();
        SystemUpdater.Initialize();
        OnlineCore.OnlineEnabled = true;
        var online = new SceneObject("Online");
        online.AddComponent<OnlineCore>();
        online.AddComponent<CloudFunctionService>();
        // Ten frames run first so that one-time start-up allocations fall outside the measurement.
        for (var i = 0; i < 10; i++)
        {
            player.Step(1f / 60f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => FrameworkReset.ResetAll();

    [Benchmark]
    public bool Frame() => player.Step(1f / 60f);
}
