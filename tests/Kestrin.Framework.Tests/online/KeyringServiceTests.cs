/*
 * Runs the keyring service against a local backend and checks who may write an entry and who may
 * read it. The constructor logs in p1, links two facebook accounts to it and seeds one account
 * entry through the service, so a test starts from that state. Tests then drive the service's
 * operations with world.Run and judge them by the result's code and data, by the request log, or
 * by reading the store directly. Writes depend on the profile's API token, reads on the network
 * token of the entry's owner.
 */
using Helm;
using LocalBackend.Faults;
using LocalBackend.Services;
using LocalBackend.Testing;
using MessagePack;
using Online;

namespace Kestrin.Framework.Tests.online;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which keeps tests that
/// share static state apart.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class KeyringServiceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class per test case, so the store, the request log and
    /// the login start afresh.
    /// </summary>
    private readonly OnlineWorld world = new();
    private readonly KeyringService keyring;

    public KeyringServiceTests()
    {
        keyring = world.OnlineObject.AddComponent<KeyringService>();
        world.Host.Step();
        world.Host.Log.Expect("Request Error");
        // The login has to precede the Put below, because a write without a token is answered 401
        // and Put insists on 200.
        world.Core.ProfileId = "p1";
        world.Core.AuthToken = world.Backend.Tokens.Issue("p1").Token;
        NetworkAccounts.Register(world.Backend.Store, "facebook", "fb-1", "fb-token");
        NetworkAccounts.Register(world.Backend.Store, "facebook", "fb-2", "fb-token-2");
        NetworkAccounts.Link(world.Backend.Store, "facebook", "fb-1", "p1");
        NetworkAccounts.Link(world.Backend.Store, "facebook", "fb-2", "p1");
        Put(new KeyringEntry { Network = "facebook", Owner = "fb-1", Key = "account", Value = "{\"profileId\":\"p1\",\"accountToken\":\"at\"}" });
    }

    public void Dispose() => world.Dispose();

    // Operation; for writes the caller ("api": p1 with its token, "other api": p1 with p2's token, "other profile": p2
    // with its own, "none"), for reads the network token sent; expected code and data.
    public static TheoryData<string, string, long, string?> Exchanges => new()
    {
        { "put new", "api", 200, "facebook/fb-2/level=v" },
        { "put new", "none", 401, null },
        { "put new", "other api", 401, null },
        { "put over another profile's entry", "other profile", 403, null },
        { "get", "fb-token", 200, "facebook/fb-1/account={\"profileId\":\"p1\",\"accountToken\":\"at\"}" },
        { "get", "fb-token-2", 401, null },
        { "get", "", 401, null },
        { "get with another network as mode", "fb-token", 401, null },
        { "get absent key", "fb-token", 200, null },
    };

    /// <summary>
    /// A 200 with null data is how an absent key reads, so the code alone does not tell whether an
    /// entry was found.
    /// </summary>
    [Theory]
    [MemberData(nameof(Exchanges))]
    public void EntriesAreWrittenWithTheApiTokenAndReadWithTheOwnersToken(string operation, string token, long code, string? data)
    {
        var result = new OperationResult<KeyringEntry>();
        // Writes set the caller's profile and token and ignore the login of the constructor; reads
        // leave that login alone and vary the network token instead.
        if (operation.StartsWith("put", StringComparison.Ordinal))
        {
            (world.Core.ProfileId, world.Core.AuthToken) = token switch
            {
                "api" => ("p1", world.Backend.Tokens.Issue("p1").Token),
                "other api" => ("p1", world.Backend.Tokens.Issue("p2").Token),
                "other profile" => ("p2", world.Backend.Tokens.Issue("p2").Token),
                _ => ("p1", null),
            };
            // A put other than "put new" aims at the seeded account entry, so a refused write that
            // still reached the store would show as "stolen" below.
            var entry = operation == "put new" ? new KeyringEntry { Network = "facebook", Owner = "fb-2", Key = "level", Value = "v" } : new KeyringEntry { Network = "facebook", Owner = "fb-1", Key = "account", Value = "stolen" };
            world.Run(keyring.PutKey(entry, result));
        }
        else
        {
            var key = operation == "get absent key" ? "other" : "account";
            // The token stays valid for facebook here; sending it under the mode "device" is what
            // turns the answer into 401.
            var mode = operation == "get with another network as mode" ? "device" : "facebook";
            world.Run(keyring.GetKey(new KeyringAuth { Network = mode, Token = token }, new KeyringEntry { Network = "facebook", Owner = "fb-1", Key = key }, result));
        }

        Assert.Equal((code, data), (result.Code, result.Data is null ? null : result.Data.Network + "/" + result.Data.Owner + "/" + result.Data.Key + "=" + result.Data.Value));
        // Read from the store and not from the answer: the seeded value must survive all the
        // cases, the refused overwrite included.
        Assert.Equal("{\"profileId\":\"p1\",\"accountToken\":\"at\"}", Read("fb-1", "account"));
        // The new entry exists exactly when its write was answered 200; the 401 rows must leave
        // nothing behind.
        Assert.Equal(operation == "put new" && code == 200 ? "v" : null, Read("fb-2", "level"));
    }

    [Fact]
    public void AReadSendsTheNetworkAsModeAndAWriteGoesToTheServiceItself()
    {
        // Both calls pass null for the result, so the operations must also run for a caller who
        // wants no answer.
        world.Run(keyring.GetKey(new KeyringAuth { Network = "facebook", Token = "fb-token" }, new KeyringEntry { Network = "facebook", Owner = "fb-1", Key = "account" }, null));
        world.Run(keyring.PutKey(new KeyringEntry { Network = "facebook", Owner = "fb-2", Key = "k", Value = "v" }, null));

        // Counted from the end because the constructor's Put is already in the log: the read is
        // second to last and the write last.
        var query = world.Backend.Requests.Entries[^2];
        Assert.Equal("/api/keyring/query", query.Path);
        Assert.Contains("\"auth\":{\"mode\":\"facebook\",\"token\":\"fb-token\"}", MessagePackSerializer.ConvertToJson(query.Body), StringComparison.Ordinal);
        Assert.Equal(("PUT", "/api/keyring"), (world.Backend.Requests.Entries[^1].Method, world.Backend.Requests.Entries[^1].Path));
    }

    [Theory]
    [InlineData("", "account", "facebook")]
    [InlineData("fb-1", "", "facebook")]
    [InlineData("fb-1", "account", "")]
    public void AnEntryMissingAPartSendsNothingAndFinishesNothing(string owner, string key, string network)
    {
        var calls = 0;
        // Drops the constructor's own write from the log; otherwise the check for no entries would
        // fail.
        world.Backend.Requests.Clear();

        // In the third row the empty network is the auth mode for the read, while for the write it
        // is the entry's own network.
        world.Run(keyring.GetKey(new KeyringAuth { Network = network, Token = "t" }, new KeyringEntry { Network = "facebook", Owner = owner, Key = key }, new OperationResult<KeyringEntry>(_ => calls++)));
        world.Run(keyring.PutKey(new KeyringEntry { Network = network, Owner = owner, Key = key }, new OperationResult<KeyringEntry>(_ => calls++)));

        // The callback does not run at all, so a caller cannot rely on it to learn that an
        // incomplete entry was dropped.
        Assert.Equal(0, calls);
        Assert.Empty(world.Backend.Requests.Entries);
    }

    [Fact]
    public void TheAccountEntryGivesTheLinkedIdentity()
    {
        var result = new OperationResult<IdentityBundle>();

        world.Run(keyring.LoadThirdPartyKey("facebook", "fb-1", "fb-token", result));

        // The entry's JSON value, seeded with profileId p1 and accountToken at, comes back parsed
        // into the bundle.
        Assert.Equal((200, new IdentityBundle("p1", "at")), (result.Code, result.Data));
    }

    [Theory]
    [InlineData("not an identity", "is not an identity")]
    [InlineData(null, "cannot be decoded")]
    public void AnUnreadableAccountEntryOrAnswerFailsTheReadWithALoggedError(string? value, string logged)
    {
        world.Host.Log.Expect(logged);
        // Replaces the seeded entry through a normal write. A null value marks the case whose
        // answer is spoiled, so what is stored then does not matter.
        Put(new KeyringEntry { Network = "facebook", Owner = "fb-1", Key = "account", Value = value ?? "" });
        if (value is null)
        {
            // Queued on the query path, which reads use; writes go to /api/keyring.
            world.Backend.Faults.Enqueue("/api/keyring/query", Fault.Garbage([0x82, 0xA6, 0x73, 0x74, 0x61, 0x74, 0x75, 0x73, 0xCC, 0xC8, 0xA4, 0x64, 0x61, 0x74, 0x61, 0x05]));
        }

        var calls = new List<OperationResult<IdentityBundle>>();

        world.Run(keyring.LoadThirdPartyKey("facebook", "fb-1", "fb-token", new OperationResult<IdentityBundle>(calls.Add)));

        // The list collects one item per completion, so Single also proves that the failure is
        // reported exactly once.
        var result = Assert.Single(calls);
        Assert.Equal((OperationCodes.MalformedAnswer, null), (result.Code, result.Data));
        Assert.Single(world.Host.Log.Entries, e => e.Text.Contains(logged, StringComparison.Ordinal));
    }

    private void Put(KeyringEntry entry)
    {
        // Stops the test at once when seeding fails, so later assertions do not run on missing
        // data.
        var result = new OperationResult<KeyringEntry>();
        world.Run(keyring.PutKey(entry, result));
        Assert.Equal(200, result.Code);
    }

    /// <summary>
    /// Bypasses the service and its token checks. The store key is network, owner and key joined by
    /// newlines, and an absent entry gives null.
    /// </summary>
    private string? Read(string owner, string key) =>
        world.Backend.Store.Get(KeyringBackend.Scope, "facebook\n" + owner + "\n" + key) is { } bytes ? MessagePackSerializer.Deserialize<KeyringBackend.Stored>(bytes).Value : null;
}
