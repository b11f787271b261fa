/*
 * Checks that blocking web reads come to an end, whether the server stalls, answers in time or
 * cannot be reached at all. A loopback server supplies the answers, and the host runs without its
 * updater, so no stepped frame helps a request along. Errors are reported on the request or
 * reader, or as null with a log entry, not thrown.
 */
using System.Diagnostics;
using Framework.AssetManagement;
using Helm;

namespace Kestrin.Framework.Tests.assets;

[Collection(StaticStateCollection.Name)]
public sealed class BlockingRequestTests : IDisposable
{
    private readonly FrameworkHost host = new(withUpdater: false);
    private readonly LoopbackServer server = new();

    public void Dispose()
    {
        server.Dispose();
        host.Dispose();
    }

    [Fact]
    public void AStalledTransferEndsAtTheTimeOutWithAnErrorForEveryBlockingReader()
    {
        var url = server.Answer("slow.txt", 200, "late", hold: true);
        // The limit is static, so it applies to the three reads below without being passed to
        // them.
        BlockingRequest.Timeout = TimeSpan.FromMilliseconds(200);
        // With the server's root as the streaming assets path, the plain name slow.txt leads to
        // the same stalled address.
        Application.streamingAssetsPath = server.Root;
        host.Log.Expect("Could not load streaming asset slow.txt");
        var watch = Stopwatch.StartNew();

        using var request = BlockingRequest.Get(url);
        var reader = new AssetFileReader(url, AssetOrigin.StreamingAssets);
        var text = AssetManager.ReadFastStreamingAsset("slow.txt");

        // Three waits of 0.2 s in turn take about 0.6 s; the wide limit tolerates a slow machine
        // but still catches a wait that ignores the timeout.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), "the waits took " + watch.Elapsed);
        Assert.True(request.isDone);
        Assert.Equal("Request timed out after 0.2 s", request.error);
        Assert.Null(request.bytes);
        Assert.Equal("Request timed out after 0.2 s", reader.Error);
        Assert.Null(text);
    }

    [Fact]
    public void ATransferThatEndsInTimeKeepsItsAnswer()
    {
        var url = server.Answer("quick.txt", 200, "in time");

        using var request = BlockingRequest.Get(url);

        Assert.Null(request.error);
        Assert.Equal("in time", request.text);
    }

    /// <summary>
    /// The first address has a port above 65535, the highest there is, and the second has no host,
    /// so neither can be sent.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:99999/x")]
    [InlineData("http:///no-host")]
    public void AUrlTheClientCannotSendEndsTheRequestWithItsError(string url)
    {
        using var request = WebRequest.Get(url);

        Assert.True(request.Wait(TimeSpan.FromSeconds(5)));
        Assert.NotNull(request.error);
        // The error must come from the failed send itself, not from the five seconds running out.
        Assert.DoesNotContain("timed out", request.error, StringComparison.Ordinal);
    }
}
