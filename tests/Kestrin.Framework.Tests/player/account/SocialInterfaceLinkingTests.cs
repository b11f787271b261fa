/*
 * Checks how the device interface stores a link to an identity on the local backend and reads it
 * back. The constructor generates a player identity, waits for its log-in, makes the account and
 * then empties the request record, so the tests count only their own traffic. Fetch has to come
 * before Link: it establishes whether a link is already there, and without that knowledge linking
 * is refused. The journal entry and the id mapping may still be on their way when Link returns, so
 * tests step the world until they have arrived before looking at them.
 */
using System.Text;
using Framework.UserManagement;
using Helm;
using Helm.Testing;
using LocalBackend.Faults;
using LocalBackend.Hosting;
using LocalBackend.Services;
using MessagePack;
using Online;

namespace Kestrin.Framework.Tests.Player.Account;

[Collection(StaticStateCollection.Name)]
public sealed class SocialInterfaceLinkingTests : IDisposable
{
    /// <summary>
    /// The path contains the device id and the application id, so it must agree with the device
    /// registered in the constructor.
    /// </summary>
    private const string SecretPath = "/api/file-storage/raw/user-secrets/device/device-a/" + LocalBackend.Testing.OnlineWorld.TestApplicationId + "/velmora-account";
    private const string JournalAddPath = "/api/journal/add";
    private const string MapSetPath = "/api/idmapper/socialmap-set";
    private const string MapGetPath = "/api/idmapper/socialmap-get";

    private readonly LocalBackendServer backend = LocalBackendServer.StartAsync().GetAwaiter().GetResult();
    private readonly TempFolder folder = new();
    private readonly AccountRun run;
    private readonly SocialInterfaceDevice device;
    private readonly IdentityBundle player;

    public SocialInterfaceLinkingTests()
    {
        NetworkAccounts.Register(backend.Store, "device", "device-a", "secret-a");
        run = new AccountRun(backend, folder, new DeviceIdentity("device-a", "secret-a"));
        var logins = 0;
        // Subscribed before the identity is generated, so that the log-in cannot be missed; the
        // wait below relies on this count.
        run.Identity.OnLogin += _ => logins++;
        var created = new OperationResult<IdentityBundle>();
        run.World.Run(run.Identity.GenerateIdentity(true, created));
        run.World.StepUntil(() => logins == 1);
        // Data is filled by the routine that Run drives, so it can be read only from here on.
        player = created.Data!;
        run.Instantiate();
        device = VLUser.Device!;
        // Drops the requests of the set-up, such as the registration, so that counts start at
        // zero.
        backend.Requests.Clear();
    }

    public void Dispose()
    {
        // The run goes first because it works with both the folder and the backend.
        run.Dispose();
        folder.Dispose();
        backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    private void Fetch() => run.World.Run(device.FetchLinkedIdentity());

    private void Link(IdentityBundle identity, bool overrideActive = true) => run.World.Run(device.LinkIdentity(identity, overrideActive));

    /// <summary>
    /// Counts every request to the path whatever its method. Reads and writes of the secret share
    /// one path, so tests that care filter by PUT.
    /// </summary>
    private int Sent(string path) => backend.Requests.To(path).Count;

    [Fact]
    public void AnAccountWhoseSavedLinkIsTheActiveIdentityCountsAsVerifiedWithoutAsking()
    {
        // The saved profile id matches the active identity, so Fetch can answer with that identity
        // and needs no request for the secret.
        device.LinkedIdentityProfileId = player.ProfileId;

        Fetch();

        Assert.True(device.linkPresenceVerified);
        Assert.Equal(player, device.GetLinkedIdentity());
        Assert.Empty(backend.Requests.To(SecretPath));
    }

    [Fact]
    public void ALinkIsStoredAsTheSecretTheJournalEntryAndTheIdMappingAndReadBackByAnotherRun()
    {
        Fetch();
        // Verified means that the answer is known, not that a link exists: here the backend
        // confirmed that there is none.
        Assert.True(device.linkPresenceVerified);
        Assert.False(device.HasLinkedIdentity());
        Assert.True(run.Host.Log.Contains("No identity found"));

        Link(player);
        run.World.StepUntil(() => Sent(JournalAddPath) == 1 && Sent(MapSetPath) == 1);

        // The fetch above read the same path, so the write is picked out by its method.
        var put = Assert.Single(backend.Requests.To(SecretPath), r => r.Method == "PUT");
        Assert.Equal(("device secret-a", "device-a", "application/octet-stream"), (put.Header("Authorization"), put.Header("X-VX-device-id"), put.Header("Content-Type")));
        Assert.Equal(player, MessagePackSerializer.Deserialize<IdentityBundle>(put.Body));
        var entry = MessagePackSerializer.Deserialize<Dictionary<string, object?>>(backend.Requests.To(JournalAddPath)[0].Body);
        Assert.Equal(("device-device-a", "AccountLink"), (entry["journalId"], entry["kind"]));
        // The payload is JSON text kept as bytes inside the MessagePack map, compared character by
        // character, including the space after the colon.
        Assert.Equal("{\"profileId\": \"" + player.ProfileId + "\"}", Encoding.UTF8.GetString((byte[])entry["payload"]!));
        var mapping = MessagePackSerializer.Deserialize<Dictionary<string, string>>(backend.Requests.To(MapSetPath)[0].Body);
        // The social id sent is the interface's name, a dash and the user id: "device" and
        // "device-a" give "device-device-a".
        Assert.Equal(("device-device-a", player.ProfileId), (mapping["social_id"], mapping["game_id"]));

        // A new interface object has no link in memory, so this identity must come from the
        // backend.
        var reader = new SocialInterfaceDevice { name = "device" };
        run.World.Run(reader.FetchLinkedIdentity());
        Assert.Equal(player, reader.GetLinkedIdentity());
    }

    /// <summary>
    /// A failed read is tried once more, so the first row needs two faults. Only the last row
    /// counts as verified: its body deserialises to null, which says that no identity is stored,
    /// while the other two leave that open.
    /// </summary>
    public static TheoryData<string, Fault[], bool, string> FailedReads => new()
    {
        // the secret read's answers; whether the link's presence counts as verified after it; the line logged
        { "a server error on both tries", [Fault.Answer(500), Fault.Answer(500)], false, "UserSecrets.GetSecret Failed" },
        { "bytes that are no identity", [Fault.Answer(200, [0xC1])], false, "Exception during IdentityBundle deserialize" },
        { "an empty identity", [Fault.Answer(200, [0xC0])], true, "Linked identity retrieved was null after deserialization." },
    };

    [Theory]
    [MemberData(nameof(FailedReads))]
    public void AReadThatFindsNoUsableIdentityLinksNothingAndOnlyAVerifiedAbsenceMayBeOverwritten(string name, Fault[] answers, bool verified, string logged)
    {
        Assert.NotNull(name);
        run.Host.Log.Expect(logged);
        run.Host.Log.Expect("Cannot associate account identity");
        run.Host.Log.Expect("Request Error");
        // The faults are used up by Fetch, so the write in Link reaches the backend's normal
        // handling.
        backend.Faults.Enqueue(SecretPath, answers);

        Fetch();
        Link(player);

        Assert.Equal(verified, device.linkPresenceVerified);
        Assert.True(run.Host.Log.Contains(logged));
        // After a verified absence the link goes through with one write. In the other rows it is
        // refused, because a link that could not be read might be overwritten unseen.
        Assert.Equal(verified, device.HasLinkedIdentity());
        Assert.Equal(verified ? 1 : 0, backend.Requests.To(SecretPath).Count(r => r.Method == "PUT"));
        // The flag is cleared on the failing paths too, so a failure does not leave the interface
        // looking busy.
        Assert.False(device.isFetchingLinkedIdentity);
    }

    [Fact]
    public void ADeviceThatDoesNotHoldTheSecretCannotReadTheLink()
    {
        run.Host.Log.Expect("UserSecrets.GetSecret Failed");
        run.Host.Log.Expect("Request Error");
        Fetch();
        Link(player);
        // The same device id with another secret. The interface is made anew, since the first one
        // holds the link in memory and would prove nothing.
        SystemInfo.deviceIdentity = new DeviceIdentity("device-a", "guessed");
        var impostor = new SocialInterfaceDevice { name = "device" };

        run.World.Run(impostor.FetchLinkedIdentity());

        Assert.False(impostor.linkPresenceVerified);
        Assert.Null(impostor.GetLinkedIdentity());
        // The refused read is also tried a second time, hence two requests with the wrong secret.
        Assert.Equal(2, backend.Requests.To(SecretPath).Count(r => r.Header("Authorization") == "device guessed"));
    }

    [Fact]
    public void RelinkingTheSameIdentityWritesNoSecretNorEntryButRegistersTheMappingAgain()
    {
        Fetch();
        Link(player);
        run.World.StepUntil(() => Sent(MapSetPath) == 1 && Sent(JournalAddPath) == 1);

        // A separate object with the same id and token, so sameness has to be judged by value and
        // not by reference.
        Link(new IdentityBundle(player.ProfileId, player.AccountToken));
        // Waiting for the second mapping shows that the relink has done its sending, so the
        // unchanged counts below are meaningful.
        run.World.StepUntil(() => Sent(MapSetPath) == 2);

        Assert.Equal(1, backend.Requests.To(SecretPath).Count(r => r.Method == "PUT"));
        Assert.Equal(1, Sent(JournalAddPath));
    }

    [Fact]
    public void ALinkedAccountIsNotOverriddenUnlessAskedAndApplyingNeedsAVerifiedLink()
    {
        run.Host.Log.Expect("Cannot override account identity");
        run.Host.Log.Expect("No identity, please fetch linked identity before trying to apply it.");
        // Applied before any fetch, this only logs that there is no identity yet.
        run.World.Run(device.ApplyLinkedIdentity());
        Fetch();
        Link(player);

        // With overriding off, a different identity is refused and nothing is sent, so the single
        // write below is still the player's.
        Link(new IdentityBundle("someone-else", "token"), overrideActive: false);

        Assert.Equal(player, device.GetLinkedIdentity());
        Assert.Equal(1, backend.Requests.To(SecretPath).Count(r => r.Method == "PUT"));
    }

    [Fact]
    public void ProfileIdsOfSocialIdsComeFromOneRequestThenFromTheCache()
    {
        Fetch();
        Link(player);
        // The mapping must have reached the backend before it is asked for, or "device-a" could
        // come back as unknown.
        run.World.StepUntil(() => Sent(MapSetPath) == 1);
        var first = new Dictionary<string, string?>();
        var second = new Dictionary<string, string?>();

        run.World.Run(device.GetProfileIdBySocialId(["device-a", "nobody"], first));
        run.World.Run(device.GetProfileIdBySocialId(["device-a"], second));

        // An unknown id is present in the result with null instead of being left out.
        Assert.Equal(new Dictionary<string, string?> { ["device-a"] = player.ProfileId, ["nobody"] = null }, first);
        Assert.Equal(new Dictionary<string, string?> { ["device-a"] = player.ProfileId }, second);
        // The first call asks for both ids in one request and the second is answered from the
        // cache, so one request in all.
        var asked = Assert.Single(backend.Requests.To(MapGetPath));
        Assert.Equal(["device-device-a", "device-nobody"], MessagePackSerializer.Deserialize<Dictionary<string, string[]>>(asked.Body)["social_ids"]);

        var reported = new List<(string, string?)>();
        // The callback form reports once per id, in the order given, and passes null for the
        // unknown one.
        device.FetchProfileIds(["device-a", "nobody"], (id, profile) => reported.Add((id, profile)));
        run.World.StepUntil(() => reported.Count == 2);
        Assert.Equal([("device-a", player.ProfileId), ("nobody", null)], reported);
    }
}
