/*
 * Posts bodies that each break a rule to a LocalBackendServer and compares the status and the
 * complete answer text. The rows cover wrong types, missing fields, lengths and numbers out of
 * range, lists of the wrong size, unsuitable names and bodies that are not the expected
 * MessagePack map. InitializeAsync starts the server and creates a group, then the test method
 * sends one row's body through BackendClient.
 */
using System.Text;
using LocalBackend.Hosting;
using LocalBackend.Testing;

namespace Kestrin.Framework.Tests.online;

/// <summary>A request the local backend refuses with 400 is told which field broke which rule.</summary>
public sealed class BackendRefusalTextTests : IAsyncLifetime
{
    /// <summary>
    /// Set in InitializeAsync, so neither this nor the client may be used in a constructor or a
    /// field initializer.
    /// </summary>
    private LocalBackendServer backend = null!;
    private BackendClient client = null!;

    public async Task InitializeAsync()
    {
        backend = await LocalBackendServer.StartAsync();
        // Built from the running server, so it can only come after the start above.
        client = new BackendClient(backend);
        // Every row is sent as "p1", and the group rows name "g". Founding it as that player means
        // a missing group or a missing right cannot be the reason for a refusal; only the field is
        // left.
        Assert.Equal(200, await client.PostAsync("/api/group/create", new Dictionary<string, object?> { ["gid"] = "g" }, "p1"));
    }

    public async Task DisposeAsync()
    {
        // Disposed first, while the server it was built from is still running.
        client.Dispose();
        await backend.DisposeAsync();
    }

    // The path POSTed as "p1", its body (MessagePack of the value; raw bytes as they are), and the whole answer.
    public static TheoryData<string, object, string> Refusals => new()
    {
        { "/api/group/member/rank", new Dictionary<string, object?> { ["gid"] = "g", ["pid"] = "p2", ["rank"] = "1" }, "\"rank\" must be a whole number" },
        { "/api/group/member/rank", new Dictionary<string, object?> { ["pid"] = "p2", ["rank"] = 1 }, "\"gid\" must be text of 1 to 128 characters" },
        { "/api/group/name", new Dictionary<string, object?> { ["gid"] = "g", ["name"] = new string('n', 65) }, "\"name\" must be text of 1 to 64 characters" },
        { "/api/group/metadata", new Dictionary<string, object?> { ["id"] = "g", ["metadata"] = "text" }, "\"metadata\" must be bytes (MessagePack bin), not text" },
        { "/api/group/metadata", new Dictionary<string, object?> { ["id"] = "g", ["metadata"] = new byte[4097] }, "\"metadata\" must be at most 4 KiB" },
        { "/api/group/batch", new Dictionary<string, object?> { ["names"] = Enumerable.Range(0, 101).Select(i => "g" + i).ToArray() }, "\"names\" must be a list of 1 to 100 entries" },
        { "/api/group/batch", new Dictionary<string, object?> { ["names"] = new[] { "g", "" } }, "\"names[]\" must be text of 1 to 128 characters" },
        { "/api/group/query", new Dictionary<string, object?> { ["filters"] = new[] { new Dictionary<string, object?> { ["field"] = "name", ["operator"] = "~", ["value"] = "a" } } }, "\"filters[].operator\" must be one of =, !=, >=, >, <=, <, LIKE" },
        { "/api/group/query", new byte[] { 0x93, 1, 2, 3 }, "The body must be a MessagePack map of \"filters\" (a list, each entry a map), \"mainLdbRef\" (text), \"v2\" (true or false)" },
        { "/api/group/query", new byte[] { 0x82, 0xA7 }, "The body is not one whole MessagePack value" },
        { "/api/counters/set", new Dictionary<string, object?> { ["category"] = "goals", ["item_id"] = "a", ["value"] = 1L, ["ttl_days"] = 0 }, "\"ttl_days\" must be a whole number from 1 to 3650" },
        { "/api/counters/contribute", new Dictionary<string, object?> { ["category"] = "goals", ["item_id"] = "a", ["value"] = 0L }, "\"value\" must be a whole number other than 0" },
        { "/api/journal/add", new Dictionary<string, object?> { ["journalId"] = "j", ["kind"] = "goal", ["payload"] = new byte[16385] }, "\"payload\" must be at most 16 KiB" },
        { "/api/journal/query", new Dictionary<string, object?> { ["journalId"] = "j", ["start"] = 10L, ["end"] = 5L }, "\"end\" must not be before \"start\"" },
        { "/api/mail/add", new Dictionary<string, object?> { ["mailboxId"] = "p2", ["kind"] = "gift" }, "\"payload\" must be bytes, at most 16 KiB" },
        { "/api/leaderboardv2/getrange", new Dictionary<string, object?> { ["ldb_name"] = "b", ["count"] = 501 }, "\"count\" must be a whole number from 1 to 500" },
        { "/api/leaderboardv2/registerscore", new Dictionary<string, object?> { ["ldb_name"] = "b", ["id"] = "p1", ["score"] = 1L, ["country"] = new string('c', 17) }, "\"country\" must be text of 0 to 16 characters" },
        { "/prod-leaderboard-write", new Dictionary<string, object?> { ["mode"] = "BEST", ["leaderboardName"] = "b", ["pid"] = "p1", ["score"] = 1L }, "\"mode\" must be \"LATEST\"" },
        { "/api/file-storage/batch", new Dictionary<string, object?> { ["names"] = new[] { "a/../b" } }, "\"names[]\" must be a slash-separated path of at most 32 segments and 512 characters, no segment empty, \".\" or \"..\", without a backslash, a colon or a control character" },
        { "/prod-save-write", new Dictionary<string, object?> { ["metadata"] = new Dictionary<string, object?> { ["progress"] = 1L }, ["filename"] = "../x" }, "\"filename\" must be one plain name of 1 to 64 characters, without '/', '\\', ':', or a control character, and not \".\" or \"..\"" },
    };

    /// <summary>The 400 answer's text names the field and its rule, the first broken one of the request.</summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A400NamesTheFieldAndItsRule(string path, object body, string text)
    {
        // A row's body that is itself a byte array is sent unencoded, which is how the broken
        // MessagePack cases reach the server. A byte array inside a map, such as "metadata", is
        // encoded along with that map.
        var (status, answer) = await client.SendAsync(HttpMethod.Post, path, body, "p1");

        // Status and text are compared as one pair, so a failure shows both. The text must match
        // in full, which means that rewording a message or moving a limit in the backend needs the
        // same change in the rows. Several rows sit just past a limit: 65 characters where 64 are
        // allowed, 4097 bytes for 4 KiB (4 × 1024 = 4096), 16385 bytes for 16 KiB, 101 names for
        // 100 and a count of 501 for 500. An error in a list entry is reported as "names[]",
        // without the entry's position.
        Assert.Equal((400, text), (status, Encoding.UTF8.GetString(answer)));
    }
}
