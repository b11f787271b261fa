/*
 * Checks which interfaces the account holds and how a log-in moves from connecting to its end.
 * Tests make the account themselves, through Instantiate or LogIn, so that user data can be set
 * beforehand. Login connects the interfaces; the connection phase ends on a later frame, or by
 * time-out, and synchronisation follows before onFullLoginEnd is raised. Host.Step moves single
 * frames, while World.StepUntil runs on until a condition holds.
 */
using Framework;
using Framework.Helpers;
using Framework.SocialManagement;
using Framework.UserManagement;
using Helm;
using Helm.Testing;
using LocalBackend.Hosting;

namespace Kestrin.Framework.Tests.Player.Account;

/// <summary>The account's interfaces and its log-in's connection phase, with online off (nothing to synchronise with).</summary>
[Collection(StaticStateCollection.Name)]
public sealed class VLUserTests : IDisposable
{
    private readonly LocalBackendServer backend = LocalBackendServer.StartAsync().GetAwaiter().GetResult();
    private readonly TempFolder folder = new();
    private readonly AccountRun run;

    public VLUserTests()
    {
        run = new AccountRun(backend, folder, new DeviceIdentity("device-a", "secret-a"), online: false);
        // Offline, the device's link cannot be read: every log-in here reports that once.
        run.Host.Log.Expect("UserSecrets.GetSecret Failed");
    }

    public void Dispose()
    {
        run.Dispose();
        folder.Dispose();
        backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OnlyAnExplicitInstantiationMakesTheAccountAndASoftResetLeavesItAsItWas(bool made)
    {
        var account = made ? run.Instantiate() : null;

        // The reset must neither make an account where there was none nor replace the one that
        // exists.
        SystemCore.Instantiate().SoftReset();

        // With nothing made both sides are null, so the one assertion covers both rows.
        Assert.Same(account, VLUser.Instance);
        Assert.Equal(made, VLUser.Facebook is not null);
        Assert.Null(new SocialInterfaceDevice().GetFetchResult());
        Assert.Equal(made ? ["device", "facebook", "google"] : null, account?.SocialInterfaces.Select(s => s.name));
    }

    /// <summary>
    /// Enabling appends at the end, so the device moves from first to last: device, facebook,
    /// google becomes facebook, google, then facebook, google, device. Setting false twice in the
    /// second row still adds just one device.
    /// </summary>
    public static TheoryData<string, bool, bool?[], string[][]> DeviceLogins => new()
    {
        // device log-in disabled before the account is made; then the values set one after another, with the list after each
        { "enabled", false, [true, false], [["facebook", "google"], ["facebook", "google", "device"]] },
        { "disabled", true, [false, false, true], [["facebook", "google", "device"], ["facebook", "google", "device"], ["facebook", "google"]] },
    };

    [Theory]
    [MemberData(nameof(DeviceLogins))]
    public void DisablingDeviceLogInRemovesTheDeviceAndEnablingItAppendsOneOnce(string name, bool disabledFirst, bool?[] settings, string[][] lists)
    {
        Assert.NotNull(name);
        // Set before Instantiate, because the account chooses its first list of interfaces from
        // the stored value.
        AccountRun.User.DisableDeviceLogin = disabledFirst;
        var account = run.Instantiate();
        Assert.Equal(disabledFirst ? ["facebook", "google"] : ["device", "facebook", "google"], account.SocialInterfaces.Select(s => s.name));

        for (var i = 0; i < settings.Length; i++)
        {
            account.DisableDeviceLogin = settings[i]!.Value;
            Assert.Equal(lists[i], account.SocialInterfaces.Select(s => s.name));
            Assert.Equal(settings[i]!.Value, VLUser.Device is null);
            // The setting is written through to the user data, so it reaches the next account that
            // is made from it.
            Assert.Equal(settings[i]!.Value, AccountRun.User.DisableDeviceLogin);
        }
    }

    [Fact]
    public void WhenEveryInterfaceConfirmsAtOnceTheConnectionPhaseStillEndsAFrameLater()
    {
        var account = run.Instantiate();
        var ended = 0;
        var connected = new List<string>();
        VLUser.onFullLoginEnd += () => ended++;
        VLUser.OnSocialLoginDone += s => connected.Add(s.name);

        account.Login();
        // Device and facebook have confirmed inside the call itself, yet the phase stays open
        // until a frame has passed. Code after Login must therefore not expect it to be finished.
        Assert.True(account.IsLogging);
        Assert.False(account.IsInitialLoggingDone);
        Assert.Null(AchievementsManager.Instance.socialPlatform);
        Assert.Equal(["device", "facebook"], connected);

        run.Host.Step();
        Assert.False(account.IsLogging);
        Assert.True(account.IsInitialLoggingDone);
        // The achievements get their platform only when the phase ends; it was null just before
        // the step.
        Assert.Same(SocialPlatform.Active, AchievementsManager.Instance.socialPlatform);
        // The end of the whole log-in comes later than the end of the connection phase, after the
        // synchronisation, so it needs a wait of its own.
        run.World.StepUntil(() => ended == 1);
        Assert.True(run.Host.Log.Contains("Login process done."));
    }

    [Fact]
    public void AConnectionOutsideALogInSynchronisesAgainAndALogInDuringOneOnlySynchronises()
    {
        var network = new FakeSocialNetwork { IsInitialized = true, LoginUser = ("u1", "t1") };
        network.GraphAnswers["me?fields=name,gender,picture.type(large)"] = new SocialNetworkResult { ResultDictionary = new Dictionary<string, object?>() };
        SocialInterfaceFacebook.Sdk = network;
        var account = run.Instantiate();
        var ended = 0;
        VLUser.onFullLoginEnd += () => ended++;
        // Each synchronisation logs this line once, so counting it tells them apart from log-ins,
        // which are counted by ended.
        int Synchronisations() => run.Host.Log.Texts.Count(t => t.Contains("Login process done.", StringComparison.Ordinal));

        account.Login();
        // Called while the first log-in is still connecting. It adds a synchronisation and an end
        // event of its own, so both counts reach 2.
        account.Login();
        run.World.StepUntil(() => ended == 2);
        Assert.Equal(2, Synchronisations());

        // Connecting outside a log-in leads to a third synchronisation but raises no end event, so
        // ended stays at 2.
        VLUser.Facebook!.ConnectToService();
        run.World.StepUntil(() => Synchronisations() == 3);
        Assert.Equal(2, ended);
    }

    [Fact]
    public void AnInterfaceThatNeverConfirmsIsConfirmedAfterSixtySecondsAndTheLogInGoesOn()
    {
        run.Host.Log.Expect("Social network initialization timeout");
        var account = run.Instantiate();
        // Added before Login, so that the connection phase has to wait for it as well.
        var stuck = account.CreateSocialInterface<StuckInterface>("gamecenter");
        var ended = 0;
        VLUser.onFullLoginEnd += () => ended++;

        account.Login();
        // 119 steps of half a second stop just short of the sixty seconds, with the phase still
        // open. The wait that follows crosses the limit.
        run.Host.StepSeconds(59.5, 0.5f);
        Assert.True(account.IsLogging);
        Assert.True(stuck.IsConnecting);
        run.World.StepUntil(() => ended == 1, deltaTime: 0.5f);

        // The time-out confirms the interface in its place, which clears IsConnecting and lets the
        // log-in go on.
        Assert.False(stuck.IsConnecting);
        Assert.Single(run.Host.Log.Errors, e => e.Contains("timeout", StringComparison.Ordinal));
    }

    [Fact]
    public void TheLogInReportsEveryNetworkOfTheIdentityLogsAndZeroForTheOthers()
    {
        // Three entries but two profiles: facebook counts p1 and p2, amazon counts p1, and the
        // total counts each profile once, giving 2 and not 3.
        AccountRun.User.RegisterIdentityLog("facebook", "p1", 0f);
        AccountRun.User.RegisterIdentityLog("facebook", "p2", 0f);
        AccountRun.User.RegisterIdentityLog("amazon", "p1", 0f);

        run.LogIn();

        var report = Assert.Single(TrackingManager.Instance.Analytics.Events, e => e.Name == "SocialLoginDone");
        Assert.Equal(
            ["totalIdentityCount_device=0", "totalIdentityCount_facebook=2", "totalIdentityCount_gamecenter=0", "totalIdentityCount_google=0", "totalIdentityCount_amazon=1", "totalIdentityCount=2"],
            report.Properties!.Select(p => p.Key + "=" + p.Value));
    }

    [Fact]
    public void ThePlayerNameFallsBackToTheProcessDefaultAndTheCustomNameIsStored()
    {
        var account = run.Instantiate();
        // Seven digits without a leading zero, so the number lies between 1000000 and 9999999.
        Assert.Matches("^[1-9][0-9]{6}$", account.GetPlayerName());
        // The fallback is a static value and not drawn anew at each call, so the name stays the
        // same between calls.
        Assert.Equal(VLUser.DefaultPlayerName, account.GetPlayerName());

        account.SetCustomName("Keeper");

        Assert.Equal("Keeper", account.GetPlayerName());
        Assert.Equal("Keeper", AccountRun.User.CustomName);
    }

    /// <summary>
    /// Its connection step does nothing, so it never confirms and stays connecting until the
    /// time-out steps in.
    /// </summary>
    private sealed class StuckInterface : SocialInterface
    {
        public override void ConnectToServiceImpl()
        {
        }
    }
}
