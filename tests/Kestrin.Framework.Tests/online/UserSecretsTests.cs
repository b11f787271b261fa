/*
 * Checks how UserSecrets reads and writes a network account's secrets, and how the backend judges
 * the token sent with them. The constructor logs in as p1, registers accounts 42 and 43, and
 * stores one secret for 42; the tests then run GetSecret, PutPlayerSecret or a hand-built request
 * through world.Run. What was sent is read from the backend's request log, what was kept from its
 * file store, and what was tracked from the events TrackingService buffers.
 */
using Framework;
using Helm;
using LocalBackend.Services;
using LocalBackend.Testing;
using Online;
using Online.Tracking;

namespace Kestrin.Framework.Tests.online;

/// <summary>
/// Preferences and Application.version are static, so these tests must not run beside others that
/// use them.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class UserSecretsTests : IDisposable
{
    private const string App = OnlineWorld.TestApplicationId;

    /// <summary>
    /// Field initializers run before the constructor body, which already needs the world to add its
    /// components.
    /// </summary>
    private readonly OnlineWorld world = new();
    private readonly UserSecrets secrets;
    private readonly TrackingService tracking;

    public UserSecretsTests()
    {
        // Stored before TrackingService is added, so an id is already in place when the service
        // gets its first frame.
        Preferences.SetString(TrackingService.TrackingIdKey, "tracking-id");
        secrets = world.OnlineObject.AddComponent<UserSecrets>();
        tracking = world.OnlineObject.AddComponent<TrackingService>();
        world.Host.Step();
        world.Host.Log.Expect("Request Error");
        // The session has a token of its own, so a secret call that sent it in place of the
        // account's token would show in the results.
        world.Core.ProfileId = "p1";
        world.Core.AuthToken = world.Backend.Tokens.Issue("p1").Token;
        // Two accounts with valid tokens allow a row to send a genuine token that belongs to the
        // other account.
        NetworkAccounts.Register(world.Backend.Store, "device", "42", "tok-42");
        NetworkAccounts.Register(world.Backend.Store, "device", "43", "tok-43");
        // Only 42 gets a secret. Account 43 with its own token therefore ends in 404, which tells
        // a missing secret apart from a refused token with its 401.
        FileStore.Put(world.Backend.Store, UserSecretsBackend.StoreName, "", "device/42/" + App + "/velmora-account", "application/octet-stream", [1, 2]);
    }

    public void Dispose() => world.Dispose();

    // Operation, account id, token sent, expected code and data; whether the write reached the store.
    public static TheoryData<string, string, string?, long, string?> Exchanges => new()
    {
        { "get", "42", "tok-42", 200, "1,2" },
        { "get", "43", "tok-43", 404, null },
        { "get", "42", "tok-43", 401, null },
        { "get", "42", "guess", 401, null },
        { "get", "42", "", 401, null },
        { "get", "42", null, 401, null },
        { "put", "42", "tok-42", 200, null },
        { "put", "42", "tok-43", 401, null },
        { "put", "42", "", 401, null },
    };

    /// <summary>
    /// A wrong, foreign, empty or missing token gives 401 alike, so the code does not tell which of
    /// them it was.
    /// </summary>
    [Theory]
    [MemberData(nameof(Exchanges))]
    public void SecretsAreReadAndWrittenOnlyWithTheAccountsOwnToken(string operation, string account, string? token, long code, string? data)
    {
        var result = new OperationResult<Blob>();

        world.Run(operation == "get"
            ? secrets.GetSecret("velmora-account", result, "device", token, account)
            : secrets.PutPlayerSecret("velmora-account", [9], result, "device", token, account));

        // The bytes are joined into text so that a row can hold them: [1, 2] becomes "1,2". A
        // successful write brings back no data.
        Assert.Equal((code, data), (result.Code, result.Data is null ? null : string.Join(',', result.Data.Content!)));
        // Looks at 42's secret in each row. It must be [9] after an accepted write and the
        // original [1, 2] otherwise, so a refused write that still reached the store would be
        // noticed.
        var stored = FileStore.Get(world.Backend.Store, UserSecretsBackend.StoreName, "", "device/42/" + App + "/velmora-account")!.Value.Content;
        Assert.Equal(operation == "put" && code == 200 ? [9] : [1, 2], stored);
    }

    [Fact]
    public void ARequestNamesTheAccountInItsPathAndHeadersAndKeepsItsOwnAuthorization()
    {
        // Given a fixed value because it travels in the X-VX-Version header checked below.
        Application.version = "3.4.5";

        // Passes null for the result: a caller that does not need the outcome may leave it out.
        world.Run(secrets.PutPlayerSecret("velmora-account", [9], null, "device", "", "42"));

        // Without a token the header is the network's name and a blank, which HTTP trims at the end of a value.
        var sent = Assert.Single(world.Backend.Requests.Entries);
        Assert.Equal(("PUT", "/api/file-storage/raw/user-secrets/device/42/" + App + "/velmora-account"), (sent.Method, sent.Path));
        Assert.Equal(("device", "42", "3.4.5", "application/octet-stream"), (sent.Header("Authorization"), sent.Header("X-VX-device-id"), sent.Header("X-VX-Version"), sent.Header("Content-Type")));
        // The event names the file from user-secrets onwards, without the URL's prefix. It is
        // still in the buffer here, and the single entry in the backend's log is the write itself.
        Assert.Equal(("UserSecretsPut", "{\"filename\":\"user-secrets/device/42/" + App + "/velmora-account\"}"), (tracking.BufferedEvents[0].Kind, tracking.BufferedEvents[0].Properties));
    }

    /// <summary>
    /// Each row has a ".." step or an empty part, once in the account and once in the content path,
    /// as both become parts of the storage path.
    /// </summary>
    [Theory]
    [InlineData("42/../43", "velmora-account")]
    [InlineData("", "velmora-account")]
    [InlineData("42", "../../43/x")]
    [InlineData("42", "")]
    public void AnAccountOrPathThatWouldLeaveTheSecretsFolderIsRefusedBeforeSending(string account, string contentPath)
    {
        world.Host.Log.Expect("is not a valid storage path");
        var result = new OperationResult<Blob>();

        world.Run(secrets.GetSecret(contentPath, result, "device", "tok-42", account));

        // The 400 is made on the client, as the empty request log shows. The read is tracked all
        // the same, so an event does not prove that a request was sent.
        Assert.Equal(400, result.Code);
        Assert.Empty(world.Backend.Requests.Entries);
        Assert.Equal("UserSecretGet", Assert.Single(tracking.BufferedEvents).Kind);
    }

    [Fact]
    public void TheBackendRefusesATokenSentForAnotherAccountThanThePathNames()
    {
        var result = new OperationResult<Blob>();
        // Built by hand because GetSecret uses one account id for both path and header. Here token
        // and header agree on 43 and only the path says 42, so the 401 can come only from
        // comparing the path with the account.
        var request = new RequestParams
        {
            Url = "https://" + world.Backend.Host + "/api/file-storage/raw/user-secrets/device/42/" + App + "/velmora-account",
            Headers = new() { ["Authorization"] = "device tok-43", ["X-VX-device-id"] = "43" },
        };

        world.Run(secrets.RunRequest(request, result, null, null, false));

        Assert.Equal(401, result.Code);
    }
}
