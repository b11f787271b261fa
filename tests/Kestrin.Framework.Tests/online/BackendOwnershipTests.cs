/*
 * Sends requests to a LocalBackendServer as the owner, a member, a stranger or nobody, and checks
 * who may change what. InitializeAsync starts the server and builds the state through the same
 * endpoints, apart from one account link written straight to the store. The theory rows supply
 * caller, path and body; the test takes a Snapshot of the database before and after the request. A
 * refusal must leave the two equal, while an accepted request must make them differ, with one
 * exception.
 */
using System.Text;
using LocalBackend.Hosting;
using LocalBackend.Services;
using LocalBackend.Testing;

namespace Kestrin.Framework.Tests.online;

/// <summary>
/// The local backend keeps each player's things their own: the owner of a group, a social id, a keyring account,
/// a score and a mailbox's share of it. The fixture: "owner" founded the group "g" (rank 0) with "member" at rank 1,
/// mapped the social id "fb-7", has the facebook account "fb-1" linked to it, and holds a score of 10 on both
/// leaderboard APIs; "member" has sent "owner" 100 mails, none read yet.
/// </summary>
public sealed class BackendOwnershipTests : IAsyncLifetime
{
    /// <summary>
    /// Shared by both leaderboard APIs; the group's score goes to a board of another name,
    /// "weeklyClan".
    /// </summary>
    private const string Board = "weekly";

    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test method; a constructor could
    /// not await the server's start.
    /// </summary>
    private LocalBackendServer backend = null!;
    private BackendClient client = null!;

    /// <summary>
    /// Runs anew for each test case, theory rows included, so no row sees the changes another one
    /// made.
    /// </summary>
    public async Task InitializeAsync()
    {
        backend = await LocalBackendServer.StartAsync();
        client = new BackendClient(backend);
        // The group must exist before ranks are given in it, and creating it as "owner" is what
        // makes that player the founder.
        await Expect(200, "/api/group/create", new Dictionary<string, object?> { ["gid"] = "g" }, "owner");
        // Sent by the founder, since a player who is not in the group is refused when adding
        // itself.
        await Expect(200, "/api/group/member/rank", new Dictionary<string, object?> { ["gid"] = "g", ["pid"] = "member", ["rank"] = 1 }, "owner");
        await Expect(200, "/api/idmapper/socialmap-set", new Dictionary<string, object?> { ["game_id"] = "owner", ["social_id"] = "fb-7" }, "owner");
        // Has to precede the keyring entry below: a write to an account that is linked to no
        // profile is answered with 403, as the "fb-9" row shows.
        NetworkAccounts.Link(backend.Store, "facebook", "fb-1", "owner");
        Assert.Equal(200, (await client.SendAsync(HttpMethod.Put, "/api/keyring", Entry("mine"), "owner")).Status);
        await Expect(200, "/prod-leaderboard-write", Score("owner", 10), "owner");
        await Expect(200, "/api/leaderboardv2/registerscore", new Dictionary<string, object?> { ["ldb_name"] = Board, ["id"] = "owner", ["score"] = 10L }, "owner");
        // Fills the sender's share exactly. Every one of these mails must still be accepted, so
        // with a limit of 100 the hundredth gets 200 and the next one, sent by a test, gets 400.
        for (var i = 0; i < MailBackend.MaxUnreadFromOneSender; i++)
        {
            await Expect(200, "/api/mail/add", Mail(), "member");
        }
    }

    public async Task DisposeAsync()
    {
        // The client is closed before the server it talks to.
        client.Dispose();
        await backend.DisposeAsync();
    }

    // The caller (none: no token), the path and body of a POST (a keyring entry is PUT), and the status refused.
    public static TheoryData<string, string?, string, object, int> Refusals => new()
    {
        { "a member renames the group", "member", "/api/group/name", new Dictionary<string, object?> { ["gid"] = "g", ["name"] = "Taken" }, 403 },
        { "a member replaces the group's data", "member", "/api/group/metadata", new Dictionary<string, object?> { ["id"] = "g", ["metadata"] = new byte[] { 1 } }, 403 },
        { "a member makes itself rank 0", "member", "/api/group/member/rank", new Dictionary<string, object?> { ["gid"] = "g", ["pid"] = "member", ["rank"] = 0 }, 403 },
        { "a member removes the founder", "member", "/api/group/member/rank", new Dictionary<string, object?> { ["gid"] = "g", ["pid"] = "owner", ["rank"] = null }, 403 },
        { "a stranger joins the group", "stranger", "/api/group/member/rank", new Dictionary<string, object?> { ["gid"] = "g", ["pid"] = "stranger", ["rank"] = 5 }, 403 },
        { "a stranger takes over a mapped social id", "stranger", "/api/idmapper/socialmap-set", new Dictionary<string, object?> { ["game_id"] = "stranger", ["social_id"] = "fb-7" }, 403 },
        { "a stranger squats the owner's keyring account", "stranger", "/api/keyring", Entry("squatted"), 403 },
        { "a stranger writes a keyring account linked to no profile", "stranger", "/api/keyring", new Dictionary<string, object?> { ["network"] = "facebook", ["owner"] = "fb-9", ["key"] = "account", ["value"] = "v" }, 403 },
        { "a stranger writes another's score", "stranger", "/prod-leaderboard-write", Score("owner", 99), 403 },
        { "a stranger registers another's score", "stranger", "/api/leaderboardv2/registerscore", new Dictionary<string, object?> { ["ldb_name"] = Board, ["id"] = "owner", ["score"] = 99L }, 403 },
        { "a stranger increments another's score", "stranger", "/api/leaderboardv2/incrementscore", new Dictionary<string, object?> { ["ldb_name"] = Board, ["id"] = "owner", ["increment_value"] = 5L }, 403 },
        { "a stranger writes the group's score", "stranger", "/api/leaderboard/group", GroupScore(), 403 },
        { "a counter contribution without a token", null, "/api/counters/contribute", new Dictionary<string, object?> { ["category"] = "goals", ["item_id"] = "a", ["value"] = 1L }, 401 },
        { "a counter set without a token", null, "/api/counters/set", new Dictionary<string, object?> { ["category"] = "goals", ["item_id"] = "a", ["value"] = 1L, ["ttl_days"] = 10 }, 401 },
        { "a journal entry without a token", null, "/api/journal/add", new Dictionary<string, object?> { ["journalId"] = "j", ["kind"] = "goal" }, 401 },
        { "a mail without a token", null, "/api/mail/add", Mail(), 401 },
        { "a sender's 101st unread mail in one mailbox", "member", "/api/mail/add", Mail(), 400 },
    };

    /// <summary>Each refusal answers its status and changes nothing the backend keeps.</summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task EachPlayersThingsAreRefusedToOthers(string name, string? caller, string path, object body, int status)
    {
        // The name only labels the row in the test results; nothing else in this method uses it.
        Assert.NotNull(name);
        if (caller is not null)
        {
            // The token is fetched before the first snapshot, so that any row signing in adds is
            // not taken for a change made by the refused request. A null caller gets no token,
            // which is what the 401 rows need.
            client.TokenOf(caller);
        }

        var before = Snapshot();

        // The keyring is the one path here written with PUT, so the verb follows from the path and
        // the rows need no column for it.
        var (answered, text) = await client.SendAsync(path == "/api/keyring" ? HttpMethod.Put : HttpMethod.Post, path, body, caller);

        Assert.Equal(status, answered);
        // A refusal must also carry some text; its wording is not checked here.
        Assert.NotEmpty(Encoding.UTF8.GetString(text));
        // Compares the whole database, so a request that is refused after writing part of its data
        // fails too.
        Assert.Equal(before, Snapshot());
    }

    // What the rules still let each player do: the caller, the path and body of a POST (a keyring entry is PUT).
    public static TheoryData<string, string, string, object> Allowed => new()
    {
        { "the founder renames the group", "owner", "/api/group/name", new Dictionary<string, object?> { ["gid"] = "g", ["name"] = "Lions" } },
        { "the founder makes the member rank 0", "owner", "/api/group/member/rank", new Dictionary<string, object?> { ["gid"] = "g", ["pid"] = "member", ["rank"] = 0 } },
        { "a member leaves the group", "member", "/api/group/member/rank", new Dictionary<string, object?> { ["gid"] = "g", ["pid"] = "member", ["rank"] = null } },
        { "a member writes the group's score", "member", "/api/leaderboard/group", GroupScore() },
        { "the owner maps its social id again", "owner", "/api/idmapper/socialmap-set", new Dictionary<string, object?> { ["game_id"] = "owner", ["social_id"] = "fb-7" } },
        { "the owner rewrites its keyring entry", "owner", "/api/keyring", Entry("still mine") },
        { "the owner increments its score", "owner", "/api/leaderboardv2/incrementscore", new Dictionary<string, object?> { ["ldb_name"] = Board, ["id"] = "owner", ["increment_value"] = 5L } },
        { "another sender mails the flooded mailbox", "stranger", "/api/mail/add", Mail() },
        { "the flooding sender mails another mailbox", "member", "/api/mail/add", new Dictionary<string, object?> { ["mailboxId"] = "stranger", ["kind"] = "gift", ["payload"] = new byte[] { 1 } } },
    };

    /// <summary>The rules refuse only others: each owner still changes what is its own.</summary>
    [Theory]
    [MemberData(nameof(Allowed))]
    public async Task EachPlayerStillChangesWhatIsItsOwn(string name, string caller, string path, object body)
    {
        Assert.NotNull(name);
        // Fetched before the snapshot here as well: a row added by signing in would make the
        // snapshots differ and let a request that changed nothing pass.
        client.TokenOf(caller);
        var before = Snapshot();

        var (status, _) = await client.SendAsync(path == "/api/keyring" ? HttpMethod.Put : HttpMethod.Post, path, body, caller);

        Assert.Equal(200, status);
        // Mapping the social id to the player who already has it is accepted but need not change a
        // row, so no difference is demanded. The exception is found by the row's name; rename the
        // row and this text together.
        if (name != "the owner maps its social id again")
        {
            Assert.NotEqual(before, Snapshot());
        }
    }

    /// <summary>Once the owner reads its mail, the flooding sender may write again.</summary>
    [Fact]
    public async Task ASendersShareOfAMailboxFreesAsTheOwnerReadsIt()
    {
        // The fixture has already used up the member's share of this mailbox, so one more mail is
        // refused until the owner reads.
        Assert.Equal(400, await client.PostAsync("/api/mail/add", Mail(), "member"));

        // A single pop by the mailbox's owner is enough for the next mail to be accepted.
        Assert.Equal(200, (await client.SendAsync(HttpMethod.Get, "/api/mail/pop", null, "owner")).Status);

        Assert.Equal(200, await client.PostAsync("/api/mail/add", Mail(), "member"));
    }

    /// <summary>
    /// "owner" in this body is the network account, not a player. The right to write comes from the
    /// link between "fb-1" and the calling player, so the same body succeeds for the owner and gets
    /// 403 for a stranger.
    /// </summary>
    private static Dictionary<string, object?> Entry(string value) => new() { ["network"] = "facebook", ["owner"] = "fb-1", ["key"] = "account", ["value"] = value };

    /// <summary>
    /// "pid" says whose score is written, while the caller is known by the token. Keeping the two
    /// apart lets a row have a stranger write the owner's score.
    /// </summary>
    private static Dictionary<string, object?> Score(string pid, long score) => new() { ["mode"] = "LATEST", ["leaderboardName"] = Board, ["pid"] = pid, ["score"] = score };

    /// <summary>
    /// The body names no player, so the caller's membership of "g" decides: the member is accepted
    /// and the stranger refused.
    /// </summary>
    private static Dictionary<string, object?> GroupScore() => new() { ["mode"] = "LATEST", ["leaderboardName"] = Board + "Clan", ["group"] = "g", ["score"] = 7L };

    /// <summary>
    /// The body names the mailbox but not the sender, who is known by the token. The same mail
    /// therefore gets 400 from the member, 200 from the stranger and 401 without a token.
    /// </summary>
    private static Dictionary<string, object?> Mail() => new() { ["mailboxId"] = "owner", ["kind"] = "gift", ["payload"] = new byte[] { 1 } };

    /// <summary>
    /// Checks each setup step at once, so a broken fixture fails at the step that caused it and not
    /// later in a test.
    /// </summary>
    private async Task Expect(int status, string path, object body, string caller) => Assert.Equal(status, await client.PostAsync(path, body, caller));

    // Every row of every table the backend keeps, as text: equal snapshots mean nothing changed.
    private string Snapshot() => backend.Store.Run(connection =>
    {
        var tables = new List<string>();
        using (var list = connection.CreateCommand())
        {
            // Reading the table names from the database brings a newly added table into the
            // comparison without a change here. SQLite's internal tables are left out, and the
            // sorting keeps the order stable between snapshots.
            list.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%' ORDER BY name";
            using var reader = list.ExecuteReader();
            while (reader.Read())
            {
                tables.Add(reader.GetString(0));
            }
        }

        var text = new StringBuilder();
        foreach (var table in tables)
        {
            using var rows = connection.CreateCommand();
            // A table name cannot be passed as an SQL parameter, so it is joined into the text in
            // double quotes.
            rows.CommandText = "SELECT * FROM \"" + table + "\"";
            using var reader = rows.ExecuteReader();
            while (reader.Read())
            {
                text.Append(table);
                for (var i = 0; i < reader.FieldCount; i++)
                {
                    // A byte array would otherwise print as its type name, and two different
                    // payloads would look the same. As hex, the payload { 1 } becomes "01".
                    text.Append('|').Append(reader.GetValue(i) is byte[] bytes ? Convert.ToHexString(bytes) : reader.GetValue(i));
                }

                text.Append('\n');
            }
        }

        return text.ToString();
    });
}
