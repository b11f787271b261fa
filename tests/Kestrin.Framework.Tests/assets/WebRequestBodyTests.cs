using Helm;

namespace Kestrin.Framework.Tests.assets;

[Collection(StaticStateCollection.Name)]
public sealed class WebRequestBodyTests : IDisposable
{
    private readonly FrameworkHost host = new(withUpdater: false);
    private readonly LoopbackServer server = new();

    public void Dispose()
    {
        server.Dispose();
        host.Dispose();
    }

    public static TheoryData<int, bool, int, bool> Bodies => new()
    {
        // body length, sent without a declared length, the request's cap (0: none), whether the body is kept
        { 0, false, 0, true },
        { 10, false, 0, true },
        { 10, true, 0, true },
        { (3 << 20) + 7, false, 0, true },
        { (3 << 20) + 7, true, 0, true },
        { (3 << 20) + 7, true, (3 << 20) + 7, true },
        { (3 << 20) + 7, true, 3 << 20, false },
        { (3 << 20) + 7, false, 3 << 20, false },
        { 50_000, true, 40_000, false },
    };

    /// <summary>Every body arrives whole and exactly as sent, declared or not, up to the cap; one byte past the cap fails the request.</summary>
    [Theory]
    [MemberData(nameof(Bodies))]
    public void TheBodyArrivesWholeUpToTheCap(int length, bool chunked, int cap, bool kept)
    {
        var body = new byte[length];
        new System.Random(length).NextBytes(body);
        var url = server.Answer("body", 200, body, chunk: chunked);
        using var request = WebRequest.Get(url);
        if (cap > 0)
        {
            request.answerLimit = cap;
        }

        Assert.True(request.Wait(TimeSpan.FromSeconds(20)));

        if (kept)
        {
            Assert.Null(request.error);
            Assert.Equal(body, request.bytes);
            Assert.Equal(1f, request.downloadProgress);
        }
        else
        {
            Assert.Null(request.bytes);
            Assert.Contains("exceeds the limit of " + cap + " bytes", request.error, StringComparison.Ordinal);
        }
    }
}
