/*
 * Tests the download manager against a real HTTP server on the loopback address. Download queues a
 * batch of files, and the tests then step frames until a callback has recorded what they wait for,
 * because transfers progress while frames are stepped. Results are pooled and reset once a
 * download has finished, so values are copied out inside onFinished. Some calls finish before
 * Download returns, and those tests step no frames.
 */
using Framework.Download;

namespace Kestrin.Framework.Tests.assets;

[Collection(StaticStateCollection.Name)]
public sealed class DownloadManagerTests : IDisposable
{
    private readonly AssetWorld world = new();
    private readonly LoopbackServer server = new();
    private readonly DownloadManager manager = new();

    public void Dispose()
    {
        server.Dispose();
        world.Dispose();
        DownloadManager.UnsupportedBrowserHost = null;
    }

    private static DownloadParameters OnFinished(Action<DownloadResult> finished) => new() { onFinished = finished };

    [Fact]
    public void Files_are_fetched_in_order_into_memory_and_into_files()
    {
        var a = server.Answer("a.txt", 200, "alpha");
        var b = server.Answer("dir/b.txt", 200, "beta");
        var output = Path.Combine(world.UserRoot, "patch", "new", "b.txt");
        string? content = null, token = null;
        var order = new List<string>();
        var finished = false;

        var result = manager.Download(new[] { new FileRequest(a), new FileRequest(b, output) }, OnFinished(r =>
        {
            // Content and token are copied here because the result is reset after this callback;
            // reading them from the returned object later would find them gone.
            content = System.Text.Encoding.UTF8.GetString(r.FileResults[0].Content!);
            token = r.Token;
            Assert.True(r.Success && r.AllFilesDownloaded);
            Assert.Equal(1f, r.Progress);
            finished = true;
        }));
        // The handler is attached after Download has returned and must still see both files, so no
        // file may finish inside the call itself.
        result.FileDownloadFinished += f => order.Add(f.Url!);
        world.StepUntilNetwork(() => finished);

        Assert.Equal("alpha", content);
        Assert.Equal("beta", File.ReadAllText(output));
        Assert.Equal([a, b], order);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", token);
        // No temporary file may stay beside the output once the download is done.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(output)!, "*.tmp*"));
    }

    [Fact]
    public void Downloads_run_one_after_another_with_unique_tokens()
    {
        var url = server.Answer("x", 200, "x");
        var events = new List<string>();
        var tokens = new HashSet<string>();
        for (var i = 0; i < 3; i++)
        {
            // A for loop shares one variable between its iterations, so without this copy the
            // callbacks, which run after the loop, would all write 3.
            var n = i;
            manager.Download(url, null, new DownloadParameters
            {
                onStarted = r => { events.Add("start" + n); tokens.Add(r.Token!); },
                onFinished = _ => events.Add("end" + n),
            });
        }

        world.StepUntilNetwork(() => events.Count == 6);

        // The three downloads are queued before a frame is stepped, yet a start must not come
        // before the previous end.
        Assert.Equal(["start0", "end0", "start1", "end1", "start2", "end2"], events);
        Assert.Equal(3, tokens.Count);
    }

    [Fact]
    public void An_empty_url_fails_its_file_without_a_transfer_and_the_others_are_fetched()
    {
        var a = server.Answer("a", 200, "a");
        (bool HasError, bool Success, string? Error, int Done)? seen = null;

        manager.Download(new[] { a, "", a }, null, OnFinished(r => seen = (r.HasError, r.Success, r.Error, r.FileDownloaded)));
        world.StepUntilNetwork(() => seen is not null);

        // FileDownloaded counts the failed file too, giving 3 of 3, while the server saw two
        // requests. One failed file is enough to set HasError and clear Success, and its message
        // becomes the error of the whole result.
        Assert.Equal((true, false, "Url cannot be null or empty", 3), seen);
        Assert.Equal(2, server.Requests);
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    public void An_error_answer_fails_the_file_and_leaves_the_existing_output_alone(int status)
    {
        // The error answer carries a body, which must not end up in the output file; the old
        // content "kept" proves that it is not written there.
        var url = server.Answer("m", status, "error page");
        var output = Path.Combine(world.UserRoot, "patch", "m.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(output)!);
        File.WriteAllText(output, "kept");
        string? error = null;

        manager.Download(url, output, OnFinished(r => error = r.Error ?? "none"));
        world.StepUntilNetwork(() => error is not null);

        Assert.Contains(status.ToString(System.Globalization.CultureInfo.InvariantCulture), error);
        Assert.Equal("kept", File.ReadAllText(output));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/a")]
    [InlineData("config.json")]
    public void Only_http_and_https_are_downloaded_and_anything_else_fails_at_once(string url)
    {
        var log = world.Log;
        string? error = null;

        // No frame is stepped, so the refusal must reach onFinished inside this call. It is
        // reported through the result alone: the log stays empty and no download remains current.
        manager.Download(url, null, OnFinished(r => error = r.Error));

        Assert.StartsWith("Only http and https URLs can be downloaded", error);
        Assert.Empty(log.Entries);
        Assert.Null(manager.CurrentDownload);
    }

    [Fact]
    public void Cancel_keeps_the_file_in_flight_and_starts_no_other()
    {
        // The held answer keeps the first file in flight until Release, so Cancel surely comes in
        // the middle of a transfer.
        var slow = server.Answer("slow", 200, "first", hold: true);
        var other = server.Answer("other", 200, "other");
        (bool Canceled, bool All, int Done, bool Success)? seen = null;

        manager.Download(new[] { slow, other, other }, null, OnFinished(r => seen = (r.Canceled, r.AllFilesDownloaded, r.FileDownloaded, r.Success)));
        // GetStatus takes a piece of the URL. It finds the file right after Download returns, so
        // the first transfer is started inside that call.
        Assert.Equal(0f, manager.GetStatus("slow")!.Progress);
        manager.Cancel();
        server.Release();
        world.StepUntilNetwork(() => seen is not null);

        // The file in flight is completed and counted, so 1 of 3 is done. Success is false because
        // of the cancellation, though no file failed, and the single request shows that the others
        // were never started.
        Assert.Equal((true, false, 1, false), seen);
        Assert.Equal(1, server.Requests);
    }

    [Fact]
    public void Status_finds_a_started_file_of_the_running_download_only()
    {
        var slow = server.Answer("pkg/slow.bin", 200, "x", hold: true);
        var finished = false;

        manager.Download(slow, null, OnFinished(_ => finished = true));

        Assert.Equal(slow, manager.GetStatus("pkg/")!.Url);
        // A piece that matches no started file gives null, and so does a matching one once its
        // download has finished.
        Assert.Null(manager.GetStatus("other/"));
        server.Release();
        world.StepUntilNetwork(() => finished);
        Assert.Null(manager.GetStatus("pkg/"));
    }

    [Fact]
    public void A_download_without_files_ends_inside_the_call_and_its_result_is_already_reset()
    {
        var calls = new List<string>();

        var result = manager.Download(Array.Empty<FileRequest>(), new DownloadParameters
        {
            onStarted = _ => calls.Add("started"),
            onFinished = _ => calls.Add("finished"),
        });

        // Both callbacks have run before Download returns, so the caller receives a result that is
        // already reset and has no token. Code that needs the outcome must take it in the
        // callback.
        Assert.Equal(["started", "finished"], calls);
        Assert.Null(result.Token);
    }

    [Fact]
    public void A_handler_on_a_pooled_result_is_not_raised_by_a_later_download()
    {
        var url = server.Answer("a", 200, "a");
        var raised = 0;
        var finished = 0;
        var first = manager.Download(url, null, OnFinished(_ => finished++));
        // Only the first download may raise this handler. The second may get the same pooled
        // object, so a handler that survived the reset would bring the count to 2.
        first.FileDownloadFinished += _ => raised++;
        world.StepUntilNetwork(() => finished == 1);

        manager.Download(url, null, OnFinished(_ => finished++));
        world.StepUntilNetwork(() => finished == 2);

        Assert.Equal(1, raised);
    }

    [Fact]
    public void A_transfer_ending_on_the_unsupported_browser_page_fails()
    {
        // Naming the test server as the unsupported-browser host turns an ordinary 200 answer into
        // a failure, because the address where the transfer ends is checked as well as the status.
        DownloadManager.UnsupportedBrowserHost = "127.0.0.1";
        var url = server.Answer("unsupportedbrowser", 200, "please update");
        string? error = null;

        manager.Download(url, null, OnFinished(r => error = r.Error ?? "none"));
        world.StepUntilNetwork(() => error is not null);

        Assert.Equal("Facebook-UnsupportedBrowser", error);
    }
}
