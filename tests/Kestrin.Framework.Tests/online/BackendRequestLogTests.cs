/*
 * Drives a local backend over real requests to check its request log and the lines it prints. Each
 * test starts its own server and a client bound to it, posts, then reads what the server recorded
 * through `backend.Requests` or a `StringWriter` handed over in the options. No state passes
 * between the tests, so the counts they assert include their own warm-up requests. The limits come
 * from the `RequestLog` constants, while the expected entries are written out.
 */
using LocalBackend.Faults;
using LocalBackend.Hosting;
using LocalBackend.Services;
using LocalBackend.Testing;

namespace Kestrin.Framework.Tests.online;

/// <summary>The local backend's request log stays bounded, and a backend run by hand prints one line per request.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class BackendRequestLogTests
{
    /// <summary>Large posts, refused for want of a token, cost the backend no memory once answered.</summary>
    [Fact]
    public async Task AHundredPostsOf4MiBLeaveTheBackendsMemoryWhereItWas()
    {
        // This is 32 MiB of slack for unrelated allocations. Bodies kept whole would add about 400
        // MiB, while 100 bodies cut to 4 KiB add only about 400 KiB.
        const long Margin = 32 << 20;
        await using var backend = await LocalBackendServer.StartAsync();
        using var client = new BackendClient(backend);
        var body = new byte[RequestLog.MaxBodyBytes];
        Array.Fill(body, (byte)0xC4);
        // One post goes out before measuring, so one-time allocations fall into `before`. It is
        // also why the log holds 101 entries at the end, not 100.
        Assert.Equal(401, await client.PostAsync("/api/mail/add", body, null));
        var before = GC.GetTotalMemory(forceFullCollection: true);

        for (var i = 0; i < 100; i++)
        {
            Assert.Equal(401, await client.PostAsync("/api/mail/add", body, null));
        }

        var after = GC.GetTotalMemory(forceFullCollection: true);
        Assert.True(after - before < Margin, "The backend kept " + ((after - before) >> 20) + " MiB after 100 posts of 4 MiB");
        Assert.Equal(101, backend.Requests.Entries.Count);
    }

    /// <summary>The log keeps the last 1000 requests, each with the first 4 KiB of its body and the length it had.</summary>
    [Fact]
    public async Task TheLogKeepsTheLastThousandRequestsWithTheirBodiesCut()
    {
        await using var backend = await LocalBackendServer.StartAsync(new LocalBackendOptions { Services = [new CoreFunctions()] });
        using var client = new BackendClient(backend);
        var large = new byte[RequestLog.MaxLoggedBodyBytes + 1];
        // The two marks sit on either side of the cut: 5 is the last byte that fits and 7 the
        // first that does not. A kept body ending in 5 therefore shows that the log keeps the
        // start.
        large[^2] = 5;
        large[^1] = 7;

        // This request is number 1 of 1001, so the loop's last post pushes it out and `?n=0`
        // becomes the oldest entry.
        Assert.Equal(400, await client.PostAsync("/prod-echo", large, null));
        for (var i = 0; i < RequestLog.Capacity; i++)
        {
            Assert.Equal(200, await client.PostAsync("/prod-echo?n=" + i, new byte[] { 0xC0 }, null));
        }

        var entries = backend.Requests.Entries;
        Assert.Equal(RequestLog.Capacity, entries.Count);
        Assert.Equal(("?n=0", "?n=999"), (entries[0].Query, entries[^1].Query));
        backend.Requests.Clear();
        Assert.Equal(400, await client.PostAsync("/prod-echo", large, null));
        var cut = Assert.Single(backend.Requests.Entries);
        Assert.Equal((RequestLog.MaxLoggedBodyBytes, large.Length, (byte)5), (cut.Body.Length, cut.BodyLength, cut.Body[^1]));
    }

    /// <summary>Each request answered is one line: its time, method, path (no query), status and duration.</summary>
    [Fact]
    public async Task EachRequestIsOneLineWithItsMethodPathStatusAndTime()
    {
        using var lines = new StringWriter();
        // The inner block disposes the backend before the text is read, while the writer outlives
        // both.
        await using (var backend = await LocalBackendServer.StartAsync(new LocalBackendOptions { RequestLines = lines }))
        {
            using var client = new BackendClient(backend);
            await client.SendAsync(HttpMethod.Get, "/api/time?secret=x", null, null);
            await client.PostAsync("/api/mail/add", new byte[] { 0xC0 }, null);
            // `%0A` is an escaped line feed. Printed decoded, it would split this request over two
            // lines and the count below would be 4.
            await client.PostAsync("/prod-nope%0Aforged", null, null);
        }

        var printed = lines.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, printed.Length);
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} GET /api/time 200 \d+ ms$", printed[0]);
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} POST /api/mail/add 401 \d+ ms$", printed[1]);
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} POST /prod-nope%0Aforged 404 \d+ ms$", printed[2]);
    }
}
