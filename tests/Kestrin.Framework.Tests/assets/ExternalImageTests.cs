/*
 * Tests how the asset manager fetches pictures from external URLs and keeps them in a cache
 * folder. DownloadExternalUrl returns true when it answers at once from the cache; otherwise it
 * returns false, and the callback runs later while frames are stepped. Answered collects the
 * callbacks, and WaitForAnswers steps the host until enough have come. One test goes through a
 * script instead, where the host of the URL must be listed.
 */
using Framework;
using Framework.AssetManagement;
using Helm;
using Kestrin.Testing;
using VelmScript;

namespace Kestrin.Framework.Tests.assets;

[Collection(StaticStateCollection.Name)]
public sealed class ExternalImageTests : IDisposable
{
    private readonly FrameworkHost host = new();
    private readonly LoopbackServer server = new();
    private readonly AssetManager assets;
    private readonly List<(Texture2D? Texture, string Url)> answers = [];

    public ExternalImageTests()
    {
        Application.streamingAssetsPath = host.Data.PathOf("streaming");
        assets = StartupProcessors.InstantiateAssetManager();
    }

    private string CacheFolder => host.Data.PathOf("cache/external");

    [Fact]
    public void APictureIsFetchedOnceThenServedFromTheCacheAtOnce()
    {
        // The server looks up the path alone, so the query does not change its answer; the manager
        // must still hand back the URL with its query.
        var url = server.Answer("friends/7/picture.png", 200, AssetWorld.RedPixelPng) + "?size=large";

        Assert.False(assets.DownloadExternalUrl(url, Answered));
        WaitForAnswers(1);
        // No frame is stepped after this call, so the second answer must already be in the list
        // when it returns.
        Assert.True(assets.DownloadExternalUrl(url, Answered));

        Assert.Equal(2, answers.Count);
        Assert.All(answers, a => Assert.Equal((1, 1, url), (a.Texture!.width, a.Texture.height, a.Url)));
        Assert.Equal(1, server.Requests);
        Assert.Single(Directory.GetFiles(CacheFolder));
    }

    [Fact]
    public void EachUrlHasACacheFileOfItsOwnNamedFromItsHashNotFromItsPath()
    {
        // The three URLs share one path and differ only in query or port. A cache name made from
        // the path would let them overwrite each other; three files show that the whole URL
        // counts.
        var local = server.Answer("avatars/precious.png", 200, AssetWorld.RedPixelPng);
        using var otherServer = new LoopbackServer();
        var other = otherServer.Answer("avatars/precious.png", 200, AssetWorld.RedPixelPng);

        assets.DownloadExternalUrl(local, Answered);
        assets.DownloadExternalUrl(local + "?v=2", Answered);
        assets.DownloadExternalUrl(other, Answered);
        WaitForAnswers(3);

        var files = Directory.GetFiles(CacheFolder).Select(Path.GetFileName).ToList();
        Assert.Equal(3, files.Count);
        // 64 hexadecimal digits are the length of a 256-bit hash, so nothing of the URL's own text
        // reaches the file name.
        Assert.All(files, f => Assert.Matches("^[0-9A-F]{64}$", f));
    }

    [Fact]
    public void AFailedFetchIsLoggedAndAnsweredWithNoTextureAndNothingIsCached()
    {
        var url = server.Answer("missing.png", 404, "gone");
        host.Log.Expect("Failed downloading: " + url);

        Assert.False(assets.DownloadExternalUrl(url, Answered));
        WaitForAnswers(1);

        Assert.Equal((null, url), Assert.Single(answers));
        // The folder need not exist after a failure, so its existence is checked first; GetFiles
        // would throw on a missing folder.
        Assert.False(Directory.Exists(CacheFolder) && Directory.GetFiles(CacheFolder).Length > 0);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void WithoutAUrlNothingIsAskedAndNothingCallsBack(string? url)
    {
        Assert.False(assets.DownloadExternalUrl(url, Answered));
        // The frames give a wrongly started request or callback time to show itself before the
        // counts are checked.
        host.Step(3);

        Assert.Empty(answers);
        Assert.Equal(0, server.Requests);
    }

    /// <summary>
    /// A picture a script asks for is fetched only from a listed host, whatever the case of its name; any other
    /// address is logged and never asked. The framework's own downloads above list nothing and are not limited.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "pictures.example" }, false)]
    [InlineData(new[] { "127.0.0.1" }, true)]
    public void PicturesThatScriptsAskForComeOnlyFromListedHosts(string[] hosts, bool fetched)
    {
        AssetManagerExternalUrlExtension.ScriptPictureHosts.UnionWith(hosts);
        // ScriptedPicture lives in a namespace under this one, which must be opened to scripts
        // before the script below can call it.
        ScriptReach.AllowNameSpace("Kestrin.Framework.Tests");
        var url = server.Answer("friends/7/picture.png", 200, AssetWorld.RedPixelPng);
        if (!fetched)
        {
            host.Log.Expect("A script asked for a picture from 127.0.0.1, which is not one of the ScriptPictureHosts: not downloaded");
        }

        // The script passes only a URL, so the callback travels through this static field and must
        // be set before the script runs.
        ScriptedPicture.answered = Answered;
        ScriptUtils.Execute("void runScript(string url) { ScriptedPicture.Fetch(url); }", url);
        if (fetched)
        {
            WaitForAnswers(1);
        }

        // The extra frames also run after a successful fetch, so a second request or answer would
        // be caught too.
        host.Step(3);
        Assert.Equal(fetched ? 1 : 0, server.Requests);
        Assert.Equal(fetched ? 1 : 0, answers.Count);
    }

    public void Dispose()
    {
        // Static, so it would otherwise keep pointing at this finished test instance.
        ScriptedPicture.answered = null;
        server.Dispose();
        host.Dispose();
    }

    private void Answered(Texture2D? texture, string url) => answers.Add((texture, url));

    // The server answers on its own threads, so the bound is wall time.
    private void WaitForAnswers(int count)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (answers.Count < count)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "No answer within 10 s.");
            // Callbacks are delivered while the host steps, so waiting without stepping would run
            // into the time limit.
            host.Step();
            Thread.Yield();
        }
    }
}

/// <summary>Native code a script calls to ask for a picture, as the toolkit's image helpers do.</summary>
public static class ScriptedPicture
{
    internal static Action<Texture2D?, string>? answered;

    /// <summary>
    /// Calls the same method as the direct tests, so a different outcome comes from the call being
    /// made on behalf of a script.
    /// </summary>
    public static void Fetch(string url) => AssetManager.Instance!.DownloadExternalUrl(url, answered);
}
