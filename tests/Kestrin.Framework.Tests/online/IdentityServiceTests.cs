/*
 * Checks how an identity is compared, registered, activated and exchanged for an API token. The
 * record tests need no world; the other two classes build an OnlineWorld, one with online on and
 * one with it off, and step its frames by hand. Registration or activation leads to a login, which
 * backs off and tries again on failure and on success fills world.Core and raises OnLogin. The
 * tests follow that path through the event lists, the log, the buffered tracking events and the
 * backend's request log. Waits run on the stepped clock, so the frame lengths and step counts
 * chosen here decide which retries a test sees.
 */
using Helm;
using LocalBackend.Faults;
using LocalBackend.Hosting;
using LocalBackend.Services;
using LocalBackend.Testing;
using Online;
using Online.Tracking;

namespace Kestrin.Framework.Tests.online;

/// <summary>
/// Works on plain values and touches no static state, so it can stay outside the shared collection.
/// </summary>
public sealed class IdentityRecordTests
{
    public static TheoryData<string, IdentityBundle?, bool> Comparisons => new()
    {
        { "same texts", new IdentityBundle("p1", "a"), true },
        { "same profile, other token", new IdentityBundle("p1", "b"), false },
        { "other profile, same token", new IdentityBundle("p2", "a"), false },
        { "none", null, false },
    };

    [Theory]
    [MemberData(nameof(Comparisons))]
    public void BundlesCompareByBothTexts(string name, IdentityBundle? other, bool equal)
    {
        // The name only labels the row in the test report; this line keeps the parameter in use.
        Assert.NotNull(name);
        var bundle = new IdentityBundle("p1", "a");
        Assert.Equal(equal, bundle.Equals(other));
        // The static Equals goes through the object overload, so the typed and untyped comparisons
        // are shown to agree, also for null.
        Assert.Equal(equal, Equals(bundle, other));
        // Equal bundles must share a hash code. Unequal ones may collide, so nothing is asserted
        // for them.
        if (equal)
        {
            Assert.Equal(bundle.GetHashCode(), other!.GetHashCode());
        }
    }

    [Fact]
    public void TheTextFormShowsTheProfileAndNeverTheToken()
    {
        Assert.Equal("IdentityBundle - p1", new IdentityBundle("p1", "secret-token").ToString());
        Assert.Equal("AuthInfo - p1", new AuthInfo { ProfileId = "p1", ApiToken = "secret-token" }.ToString());
    }
}

[Collection(StaticStateCollection.Name)]
public sealed class IdentityServiceTests : IDisposable
{
    private const string LoginPath = "/prod-auth-login";
    private const string RegisterPath = "/prod-auth-register";

    /// <summary>The stepped frame: a wait ends within one frame after its time.</summary>
    private const float FrameTime = 0.25f;

    private readonly OnlineWorld world;
    private readonly IdentityService identity;
    private readonly TrackingService tracking;
    /// <summary>
    /// Filled by OnLogin; its count is what tests wait on to know that a login has completed.
    /// </summary>
    private readonly List<AuthInfo> logins = [];
    /// <summary>
    /// Filled by the static OnIdentityAssigned event, which is raised for final activations.
    /// </summary>
    private readonly List<IdentityBundle> assigned = [];

    public IdentityServiceTests()
    {
        world = new OnlineWorld();
        // A known tracking id: the tracking service then asks the backend for none, and the log holds only the identity's requests.
        Preferences.SetString(TrackingService.TrackingIdKey, "tracking-id");
        // The components come after the stored preference, so that the tracking service finds the
        // id when it starts.
        identity = world.OnlineObject.AddComponent<IdentityService>();
        tracking = world.OnlineObject.AddComponent<TrackingService>();
        world.Host.Step();
        identity.OnLogin += logins.Add;
        IdentityService.OnIdentityAssigned += assigned.Add;
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void ARegisteredIdentityLogsInAndItsTokenOpensTheBackend()
    {
        var result = new OperationResult<IdentityBundle>();

        world.Run(identity.GenerateIdentity(true, result));
        // The login can still be under way when the registration routine has ended, so frames are
        // stepped until OnLogin has fired.
        world.StepUntil(() => logins.Count == 1);

        Assert.True(result.Successful);
        var bundle = result.Data!;
        Assert.Equal([bundle], assigned);
        Assert.Equal(bundle, identity.ActiveIdentity);
        var auth = Assert.Single(logins);
        Assert.Equal(bundle.ProfileId, auth.ProfileId);
        Assert.Equal((auth.ProfileId, auth.ApiToken), (world.Core.ProfileId, world.Core.AuthToken));
        Assert.True(OnlineCore.LoggedIn);
        Assert.NotNull(auth.ExpirationTime);
        Assert.Equal(["GET", "POST"], world.Backend.Requests.Entries.Select(r => r.Method));
        // One registration followed by one login is the whole traffic. This has to be checked
        // before the echo call below, which adds a request of its own.
        Assert.Equal([RegisterPath, LoginPath], world.Backend.Requests.Entries.Select(r => r.Path));

        var echo = new OperationResult<DummyResult>();
        // No token is passed here: the request takes it from world.Core, which the login has
        // filled.
        world.Run(world.Functions.RunRequest(new RequestParams { Url = world.Backend.Url + "/prod-echo" }, echo, null, null, false));
        Assert.Equal(200, echo.Code);
        Assert.Equal("vlm " + auth.ApiToken, world.Backend.Requests.To("/prod-echo")[0].Header("Authorization"));

        // The activation is tracked before the registration event, because the identity becomes
        // active inside the registration routine.
        Assert.Equal(["ActiveIdentity", "GenerateIdentity"], tracking.BufferedEvents.Select(e => e.Kind));
        Assert.Contains(tracking.BufferedEvents, e => e.Properties == "{\"status\":200}");
        var secrets = new[] { bundle.AccountToken!, auth.ApiToken! };
        // Neither the account token nor the API token may appear in any log or console line.
        Assert.DoesNotContain(world.Host.Log.Texts.Concat(world.Host.Console.Texts), t => secrets.Any(s => t.Contains(s, StringComparison.Ordinal)));
    }

    /// <summary>
    /// Each failed attempt is two tries 10 s apart; then a warning and a wait in game time of 7.5 s, 15 s and 20 s
    /// before the next attempt, read from the activity recorder on the stepped clock.
    /// </summary>
    [Fact]
    public void ALoginThatFailsThreeTimesBacksOffThenLogsInOnce()
    {
        // The recorder has to be on before the first login, or Gaps would have no activities to
        // measure.
        OnlineActivityRecorder.Enabled = true;
        var account = IdentityFunctions.NewIdentity(world.Backend.Store);
        // Three attempts of two tries use up the six failures, so the seventh request is the one
        // that succeeds.
        world.Backend.Faults.StatusSequence(LoginPath, 500, 500, 500, 500, 500, 500);
        var finished = 0;
        var result = new OperationResult<AuthInfo>(_ => finished++);

        identity.StartCoroutine(identity.GenerateApiToken(new IdentityBundle(account.ProfileId, account.AccountToken), result, IdentityService.FirstLoginRetryDelay, true));
        world.StepUntil(() => logins.Count == 1);
        // Another 40 frames of 0.25 s, 10 s in all, would bring out a second login or a retry that
        // was left running.
        world.Host.Step(40, 0.25f);

        // The wait doubles from 7.5 to 15, and the next doubling to 30 is held at 20.
        Assert.Equal(["Failed login 500, retrying in 7.5", "Failed login 500, retrying in 15", "Failed login 500, retrying in 20"], LoginWarnings());
        Assert.Single(logins);
        Assert.Equal(7, world.Backend.Requests.To(LoginPath).Count);
        // The 10 s entries lie between the two tries of an attempt; the others are the back-off
        // after it.
        float[] waits = [10f, 7.5f, 10f, 15f, 10f, 20f];
        var gaps = Gaps();
        Assert.Equal(waits.Length, gaps.Count);
        // A wait can end only on a frame, so a gap may exceed its nominal time by up to one frame
        // but may not fall short of it.
        Assert.All(waits.Zip(gaps), w => Assert.InRange(w.Second, w.First, w.First + FrameTime));
        // The callback ran once, for the success, and not for the three failed attempts before it.
        Assert.Equal((1, 200L), (finished, result.Code));
        Assert.Same(logins[0], result.Data);
    }

    [Fact]
    public void ALoginThatKeepsFailingRetriesWithoutEndAndRegistersNothing()
    {
        // Six attempts need at most 12 answers at two tries each, so the queue of 40 does not run
        // out during the test.
        world.Backend.Faults.StatusSequence(LoginPath, Enumerable.Repeat(401, 40).ToArray());
        var calls = 0;
        var result = new OperationResult<AuthInfo>(_ => calls++);

        identity.StartCoroutine(identity.GenerateApiToken(new IdentityBundle("nobody", "wrong"), result, IdentityService.FirstLoginRetryDelay, true));
        world.StepUntil(() => LoginWarnings().Count == 6, deltaTime: 0.5f);

        // The delay is the text after the last space. It is parsed with the invariant culture
        // because the message writes a decimal point.
        Assert.Equal([7.5f, 15f, 20f, 20f, 20f, 20f], LoginWarnings().Select(w => float.Parse(w[(w.LastIndexOf(' ') + 1)..], System.Globalization.CultureInfo.InvariantCulture)));
        // The result already holds the code of the last failure, yet its callback has not run: a
        // login that keeps retrying is not reported as finished.
        Assert.Equal((0, 401L), (calls, result.Code));
        Assert.Empty(logins);
        Assert.False(OnlineCore.LoggedIn);
        Assert.Empty(world.Backend.Requests.To(RegisterPath));
    }

    /// <summary>
    /// The columns are the label, the assumeIsFinal argument, and whether the call goes through
    /// SetActiveIdentity or runs the routine directly.
    /// </summary>
    public static TheoryData<string, bool, bool> Activations => new()
    {
        { "SetActiveIdentity(bundle, false) is final all the same", false, true },
        { "SetActiveIdentity(bundle, true)", true, true },
        { "the routine with false only hands the token back", false, false },
    };

    [Theory]
    [MemberData(nameof(Activations))]
    public void AnActivationIsFinalUnlessTheRoutineIsAskedOtherwise(string name, bool assumeIsFinal, bool viaStarter)
    {
        Assert.NotNull(name);
        var account = IdentityFunctions.NewIdentity(world.Backend.Store);
        var bundle = new IdentityBundle(account.ProfileId, account.AccountToken);
        // SetActiveIdentity activates for good even when given false, so the first row expects
        // true. Only the direct routine with false yields false.
        var final = viaStarter || assumeIsFinal;

        if (viaStarter)
        {
            // This returns before the login is done, so the test waits for OnLogin. The direct
            // routine below can simply be run to its end.
            identity.SetActiveIdentity(bundle, assumeIsFinal);
            world.StepUntil(() => logins.Count == 1);
        }
        else
        {
            world.Run(identity.SetActiveIdentityCoroutine(bundle, assumeIsFinal));
        }

        // The active identity is set in either case. A call that is not final still sends its
        // login request, but raises no event and leaves OnlineCore logged out.
        Assert.Equal(bundle, identity.ActiveIdentity);
        Assert.Equal(final ? [bundle] : [], assigned);
        Assert.Equal(final ? 1 : 0, logins.Count);
        Assert.Equal(final, OnlineCore.LoggedIn);
        Assert.Single(world.Backend.Requests.To(LoginPath));
        Assert.Contains(world.Host.Log.Texts, t => t.Contains("Setting active identity (1): " + account.ProfileId, StringComparison.Ordinal));
    }

    [Fact]
    public void ASecondActivationCarriesTheCountTwo()
    {
        var account = IdentityFunctions.NewIdentity(world.Backend.Store);
        var bundle = new IdentityBundle(account.ProfileId, account.AccountToken);

        world.Run(identity.SetActiveIdentityCoroutine(bundle, true));
        // The same bundle is activated again on purpose: the count rises per activation, not per
        // distinct identity.
        world.Run(identity.SetActiveIdentityCoroutine(bundle, true));

        var events = tracking.BufferedEvents.Where(e => e.Kind == "ActiveIdentity").Select(e => Newtonsoft.Json.Linq.JObject.Parse(e.Properties!)).ToArray();
        Assert.Equal([1, 2], events.Select(e => (int)e["count"]!));
        Assert.All(events, e => Assert.NotNull(e["timeStart"]));
        Assert.Contains(world.Host.Log.Texts, t => t.Contains("Setting active identity (2): ", StringComparison.Ordinal));
    }

    [Fact]
    public void GenerateUuidReadsTheJsonAnswer()
    {
        var result = new OperationResult<UuidGenerationResponse>();

        world.Run(identity.GenerateUuid(result));

        Assert.True(Guid.TryParse(result.Data?.GeneratedUuid, out _));
        var request = Assert.Single(world.Backend.Requests.To("/prod-uuid"));
        // The content type is checked because this request uses JSON.
        Assert.Equal(("GET", "application/json"), (request.Method, request.Header("Content-Type")));
    }

    public static TheoryData<string> Tokens => new() { "valid", "expired", "another profile", "unknown" };

    /// <summary>The backend checks every token it is sent: only a live token with its own profile id passes.</summary>
    [Theory]
    [MemberData(nameof(Tokens))]
    public void TheBackendRefusesATokenThatIsNotLiveForItsProfile(string name)
    {
        // The clock is fixed before the token is issued, so that its expiry is reckoned from a
        // known time.
        world.Backend.Clock.Set(new DateTime(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc));
        var (token, _) = world.Backend.Tokens.Issue("p1");
        world.Core.ProfileId = name == "another profile" ? "p2" : "p1";
        world.Core.AuthToken = name == "unknown" ? "made-up" : token;
        if (name == "expired")
        {
            // Advancing by exactly the lifetime is enough for a 401: a token is no longer live at
            // the very moment its lifetime has passed.
            world.Backend.Clock.Advance(world.Backend.Tokens.Lifetime);
        }

        var result = new OperationResult<DummyResult>();
        world.Run(world.Functions.RunRequest(new RequestParams { Url = world.Backend.Url + "/prod-echo" }, result, null, null, false));

        Assert.Equal(name == "valid" ? 200 : 401, result.Code);
    }

    public static TheoryData<string> BackendFaults => new() { "refused", "hung", "garbage" };

    /// <summary>A backend that refuses, hangs or answers garbage costs one warning per attempt, none per frame while the next one waits.</summary>
    [Theory]
    [MemberData(nameof(BackendFaults))]
    public void ABrokenBackendLogsOncePerAttempt(string fault)
    {
        world.Host.Log.Expect("cannot be decoded");
        switch (fault)
        {
            case "refused":
                // FunctionHostPath takes a host and port without the scheme, hence Authority. From
                // here on logins go to an address that refuses connections.
                OnlineCore.FunctionHostPath = new Uri(LocalBackendServer.RefusedUrl()).Authority;
                break;
            case "hung":
                // Two hangs are queued because one attempt can make two tries.
                world.Backend.Faults.Enqueue(LoginPath, Fault.HangUntilReleased, Fault.HangUntilReleased);
                break;
            default:
                world.Backend.Faults.Enqueue(LoginPath, Fault.Garbage([0xC1]));
                break;
        }

        identity.SetActiveIdentity(new IdentityBundle("p", "t"), true);
        world.StepUntil(() => LoginWarnings().Count == 1);
        // The baseline is taken after the first warning. The next 20 frames cover 5 s, which is
        // less than the first wait of 7.5 s, so no new attempt can begin and the log must not
        // grow.
        var lines = world.Host.Log.Entries.Count;
        world.Host.Step(20, 0.25f);

        Assert.Equal(lines, world.Host.Log.Entries.Count);
        // Requests still held by the backend are let go before the world is disposed.
        world.Backend.Faults.ReleaseHangs();
    }

    /// <summary>
    /// Cuts off whatever the logger puts before "Failed", so tests can compare the whole message
    /// from there on.
    /// </summary>
    private List<string> LoginWarnings() =>
        world.Host.Log.Entries.Where(e => e.Type == LogType.Warning && e.Text.Contains("Failed login", StringComparison.Ordinal)).Select(e => e.Text[e.Text.IndexOf("Failed", StringComparison.Ordinal)..]).ToList();

    private List<float> Gaps()
    {
        var activities = OnlineActivityRecorder.Activities.Where(a => a.URL!.EndsWith(LoginPath, StringComparison.Ordinal)).ToArray();
        // Skip(1) shifts the index by one, so activities[i] is the request before a. Each gap runs
        // from the end of one login request to the start of the next, and 7 requests give 6 gaps.
        return [.. activities.Skip(1).Select((a, i) => (float)(a.StartRequest - activities[i].EndRequest).TotalSeconds)];
    }
}

/// <summary>Online off, with the cloud-function service registered.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class IdentityServiceOfflineTests : IDisposable
{
    private readonly OnlineWorld world = new(online: false);
    private readonly IdentityService identity;
    private readonly TrackingService tracking;

    public IdentityServiceOfflineTests()
    {
        identity = world.OnlineObject.AddComponent<IdentityService>();
        tracking = world.OnlineObject.AddComponent<TrackingService>();
        world.Host.Step();
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void RegistrationFinishesWith400AndActivatesNothing()
    {
        var assigned = 0;
        IdentityService.OnIdentityAssigned += _ => assigned++;
        var calls = new List<OperationResult<IdentityBundle>>();

        world.Run(identity.GenerateIdentity(true, new OperationResult<IdentityBundle>(calls.Add)));
        // Ten more frames would reveal a second callback or a late activation.
        world.Host.Step(10);

        Assert.Equal(400, Assert.Single(calls).Code);
        Assert.False(identity.HasActiveIdentity);
        Assert.Equal(0, assigned);
        // Only the registration is tracked. There is no ActiveIdentity event, since nothing was
        // activated.
        var ev = Assert.Single(tracking.BufferedEvents);
        Assert.Equal(("GenerateIdentity", "{\"status\":400}"), (ev.Kind, ev.Properties));
        Assert.Empty(world.Backend.Requests.Entries);
    }

    /// <summary>Every attempt ends one frame after it starts with 421 and the back-off goes on.</summary>
    [Fact]
    public void AnActivationNeverLogsInAndEachAttemptEndsWith421()
    {
        var logins = 0;
        identity.OnLogin += _ => logins++;

        identity.SetActiveIdentity(new IdentityBundle("p", "t"), true);
        // A single frame is enough for the first attempt to fail and announce its wait.
        world.Host.Step(1, 0.25f);
        Assert.Contains(world.Host.Log.Texts, t => t.EndsWith("Failed login 421, retrying in 7.5", StringComparison.Ordinal));
        // This covers 45.5 s: the three waits of 42.5 s plus 3 s for the frames the attempts
        // themselves take. The fourth warning falls inside that span, while the fifth is still
        // most of a 20 s wait away.
        world.Host.StepSeconds(7.5 + 15 + 20 + 3, 0.25f);

        var warnings = world.Host.Log.Texts.Where(t => t.Contains("Failed login 421, retrying in ", StringComparison.Ordinal)).Select(t => t[(t.LastIndexOf(' ') + 1)..]);
        Assert.Equal(["7.5", "15", "20", "20"], warnings);
        Assert.Equal(0, logins);
        // The identity stays active although no login succeeded, so having an identity does not
        // imply being logged in.
        Assert.True(identity.HasActiveIdentity);
        Assert.Empty(world.Backend.Requests.Entries);
    }
}
