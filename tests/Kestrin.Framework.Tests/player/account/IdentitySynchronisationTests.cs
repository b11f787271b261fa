/*
 * Runs the account log-in end to end on one local backend and checks which profile each run ends
 * up with. The tests go through Play, which starts an AccountRun on a folder and device, logs in,
 * steps the world until online is logged in, lets the test look at the live state, then quits.
 * Between runs only the backend's store and the folder carry state over, so reusing a folder
 * stands for the same install and reusing a DeviceIdentity for the same device.
 */
using Framework.CloudSave;
using Framework.Helpers;
using Framework.SocialManagement;
using Framework.UserManagement;
using Helm;
using Helm.Testing;
using LocalBackend.Hosting;
using LocalBackend.Services;
using Online;

namespace Kestrin.Framework.Tests.Player.Account;

/// <summary>
/// Runs of an application that makes the account and logs in, one after another on one local backend: profile
/// folders and devices as installs of the game, the social network played by a fake one.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class IdentitySynchronisationTests : IDisposable
{
    private const string RegisterPath = "/prod-auth-register";

    private static readonly DeviceIdentity DeviceA = new("device-a", "secret-a");
    private static readonly DeviceIdentity DeviceB = new("device-b", "secret-b");

    private readonly LocalBackendServer backend = LocalBackendServer.StartAsync().GetAwaiter().GetResult();
    private readonly List<TempFolder> folders = [];

    public IdentitySynchronisationTests()
    {
        // The ids and secrets registered here are the ones the runs present later, the facebook
        // pair being the one LoggedInNetwork hands out, so they must change together.
        NetworkAccounts.Register(backend.Store, "device", DeviceA.Id, DeviceA.Secret);
        NetworkAccounts.Register(backend.Store, "device", DeviceB.Id, DeviceB.Secret);
        NetworkAccounts.Register(backend.Store, "facebook", "fb-1", "fb-token-1");
    }

    public void Dispose()
    {
        // The runs themselves are already disposed inside Play, so only the folders and the
        // backend are left to release.
        folders.ForEach(f => f.Dispose());
        backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    private TempFolder NewFolder()
    {
        var folder = new TempFolder();
        folders.Add(folder);
        return folder;
    }

    /// <summary>One whole run: start, log in, note what a test reads, quit.</summary>
    private (string? ProfileId, int Registrations, List<string> Log) Play(TempFolder folder, DeviceIdentity device, FakeSocialNetwork? network = null, long localProgress = 0, Action<AccountRun, VLUser>? check = null)
    {
        // The backend records requests across all runs of a test, so the count before the run is
        // subtracted at the end. A second run that registers nothing gives 1 - 1 = 0.
        var registrationsBefore = backend.Requests.To(RegisterPath).Count;
        using var run = new AccountRun(backend, folder, device);
        // The fake goes in after the run is made and before LogIn, so that the log-in already
        // talks to it.
        if (network is not null)
        {
            SocialInterfaceFacebook.Sdk = network;
        }

        // The provider is static, so each run sets its own. Level 1 differs from the level 3
        // pushed as the remote save, which lets a test tell the two saves apart.
        CloudSaveService.metaDataProvider = () => new SaveMetadata { Progress = localProgress, ProfileLevel = 1 };
        var account = run.LogIn();
        run.World.StepUntil(() => OnlineCore.LoggedIn);
        // The check runs before Quit because it reads static state of the live run, such as
        // AccountRun.User and VLUser.Device.
        check?.Invoke(run, account);
        run.Quit();
        // The result is built after Quit but before the using disposes the run, and the log is
        // copied into a list so that it outlives the run.
        return (run.Identity.ActiveIdentity?.ProfileId, backend.Requests.To(RegisterPath).Count - registrationsBefore, run.Host.Log.Texts.ToList());
    }

    private static FakeSocialNetwork LoggedInNetwork() =>
        new() { IsInitialized = true, IsLoggedIn = true, AccessTokenUserId = "fb-1", AccessToken = "fb-token-1" };

    [Fact]
    public void TwoProfileFoldersOnOneDeviceFindTheSameProfileThroughTheDeviceLink()
    {
        var first = Play(NewFolder(), DeviceA);
        // The second folder is empty, so only the link that the first run stored for the device
        // can lead to the profile. That is why no second registration is expected.
        var second = Play(NewFolder(), DeviceA, check: (run, account) =>
        {
            Assert.Equal(first.ProfileId, AccountRun.User.OnlineProfileId);
            Assert.Equal(first.ProfileId, VLUser.Device!.GetLinkedIdentity()!.ProfileId);
        });

        Assert.NotNull(first.ProfileId);
        Assert.Equal(1, first.Registrations);
        Assert.Equal(first.ProfileId, second.ProfileId);
        Assert.Equal(0, second.Registrations);
        Assert.Contains(second.Log, t => t.Contains("Applying device identity: IdentityBundle - " + first.ProfileId, StringComparison.Ordinal));
    }

    [Fact]
    public void ANewInstallOnAnotherDeviceWithoutALinkGetsItsOwnProfile()
    {
        var first = Play(NewFolder(), DeviceA);
        // DeviceB is known to the backend but no profile is linked to it, so the search finds
        // nothing and this run registers a profile of its own.
        var other = Play(NewFolder(), DeviceB);

        Assert.Equal(1, other.Registrations);
        Assert.NotEqual(first.ProfileId, other.ProfileId);
        Assert.Contains(other.Log, t => t.Contains("No identity found on social networks. Creating a new one...", StringComparison.Ordinal));
    }

    [Fact]
    public void TwoRunsOnOneFolderKeepOneIdentity()
    {
        // Sharing the folder lets the second run start with the identity already active, which the
        // log line below tells apart from finding it through the device link.
        var folder = NewFolder();
        var first = Play(folder, DeviceA);
        var second = Play(folder, DeviceA);

        Assert.Equal(first.ProfileId, second.ProfileId);
        Assert.Equal(0, second.Registrations);
        Assert.Contains(second.Log, t => t.Contains("Active identity found. Verifying social network links.", StringComparison.Ordinal));
    }

    [Fact]
    public void TheAccountTokenAndTheDeviceSecretNeverReachTheLog()
    {
        string? token = null;
        // The token is issued during the run, so it has to be picked up while the user data is
        // live, before the log can be searched for it.
        var run = Play(NewFolder(), DeviceA, check: (_, _) => token = AccountRun.User.OnlineToken);

        Assert.NotNull(token);
        Assert.DoesNotContain(run.Log, t => t.Contains(token, StringComparison.Ordinal) || t.Contains(DeviceA.Secret, StringComparison.Ordinal));
    }

    /// <summary>
    /// The local save stands at 10 in the test, so 0, 10 and 50 lie below, level with and above it.
    /// A tie goes to the local identity: only 50 keeps the old link.
    /// </summary>
    public static TheoryData<string, long, bool> RemoteProgress => new()
    {
        // the cloud-save progress of the profile the social account is linked to; whether that link is kept
        { "less advanced than the local save", 0, false },
        { "as advanced as the local save", 10, false },
        { "more advanced than the local save", 50, true },
    };

    [Theory]
    [MemberData(nameof(RemoteProgress))]
    public void ASocialLinkIsTakenOverByTheLocalIdentityUnlessItsSaveIsMoreAdvanced(string name, long remote, bool kept)
    {
        Assert.NotNull(name);
        // The first run links the social account to its own profile and pushes a cloud save with
        // the row's progress, which gives the second run something to compare with.
        var linked = Play(NewFolder(), DeviceA, LoggedInNetwork(), check: (run, account) =>
        {
            Assert.True(account.IsSocialInterfaceLinked("facebook"));
            var pack = new SavePack { Metadata = new SaveMetadata { Progress = remote, ProfileLevel = 3 }, Content = new SaveContent { Files = new() { ["profile"] = [1] } } };
            var pushed = new OperationResult<SavePack>();
            run.World.Run(SaveStorage.Instance!.PushSave(pack, pushed));
            Assert.True(pushed.Successful);
        });

        // A new folder on another device, but the same social account, with local progress 10.
        var other = Play(NewFolder(), DeviceB, LoggedInNetwork(), 10, (_, account) =>
        {
            Assert.Equal(remote, account.GetFetchResult("facebook")!.progress);
            Assert.Equal(3, account.GetFetchResult("facebook")!.profileLevel);
            // A kept link still points at the first run's profile. Otherwise it now points at the
            // identity fetched under LOCAL_ID, the one this run plays with.
            Assert.Equal(kept ? linked.ProfileId : account.GetFetchResult(VLUser.LOCAL_ID)!.identity!.ProfileId, VLUser.Facebook!.LinkedIdentityProfileId);
            var overrides = TrackingManager.Instance.Analytics.Events.Where(e => e.Name == "Override Social Identities").ToList();
            if (kept)
            {
                Assert.Empty(overrides);
            }
            else
            {
                // Taking a link over is reported in one event with the properties in this order.
                // With a remote progress of 0 the last one reads overridenProgress=0.
                Assert.Equal(["progressCurrent=10", "overridenSocials=facebook", "overridenProgress=" + remote], Assert.Single(overrides).Properties!.Select(p => p.Key + "=" + p.Value));
            }
        });

        // This holds for every row: a takeover moves the social link and does not merge the two
        // profiles.
        Assert.NotEqual(linked.ProfileId, other.ProfileId);
    }
}
