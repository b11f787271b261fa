/*
 * Drives SocialInterfaceFacebook on its own, without a backend or a log-in of the account. A
 * FakeSocialNetwork sits in the static Sdk: it answers from what a test put into GraphAnswers,
 * LoginUser, LoginAnswer or DialogAnswer, and records what it was asked in Calls, GraphRequests
 * and AppEvents. Tests set the answers first, call the interface, then read the records, the
 * callbacks and the stored user data. The fake's answers arrive before the call returns, so only
 * the time-out test has to step the host.
 */
using Framework;
using Framework.Helpers;
using Framework.SaveManagement;
using Framework.SocialManagement;
using Framework.UserManagement;
using Helm;

namespace Kestrin.Framework.Tests.Player.Account;

/// <summary>
/// Sdk, OnLoginStatusUpdate and IsCoreInitialized are static and shared by the whole process.
/// Classes in one xUnit collection do not run in parallel, which keeps their tests from changing
/// these under each other.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class SocialInterfaceFacebookTests : IDisposable
{
    private readonly FrameworkHost host = new();
    private readonly FakeSocialNetwork network = new();
    private readonly SocialInterfaceFacebook facebook;
    /// <summary>
    /// Collects each log-in status raised by the static event: empty means nothing was reported,
    /// which differs from a reported false.
    /// </summary>
    private readonly List<bool> statuses = [];

    public SocialInterfaceFacebookTests()
    {
        // The core check is made to answer true before the save and game logic tasks start, and
        // both start before the interface is made, because the tests read and write VLUserData.
        BaseStorage.IsCoreInitialized = static () => true;
        SaveManager.GetInitializeTask(null).Start();
        GameLogicProvider.GetInitializeTask().Start();
        SocialInterfaceFacebook.Sdk = network;
        SocialInterfaceFacebook.OnLoginStatusUpdate += statuses.Add;
        facebook = new SocialInterfaceFacebook { name = "facebook" };
    }

    private static VLUserData User => VLUserData.Instance!;

    public void Dispose() => host.Dispose();

    [Fact]
    public void AFirstConnectionWithoutAutomaticLogInInitialisesAndConfirmsAsNotConnected()
    {
        // The automatic log-in flag has not been set, so connecting stops after initialising: no
        // LogIn call is recorded and no status is raised.
        facebook.ConnectToService();

        Assert.Equal(["Init", "ActivateApp"], network.Calls);
        Assert.False(facebook.IsConnecting);
        Assert.False(facebook.IsConnected());
        Assert.Empty(statuses);
    }

    /// <summary>
    /// The network answers with "Ada Lovelace". Without a stored custom name it is shortened to the
    /// first name and the initial, "Ada L."; a stored "Zed" is left alone, while the full name is
    /// kept as FacebookName in both rows.
    /// </summary>
    public static TheoryData<string?, string> Names => new()
    {
        // the custom name already stored; the one kept after the profile answer
        { null, "Ada L." },
        { "Zed", "Zed" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void AnAutomaticLogInKeepsTheProfileNameAndPictureAndACustomNameOnlyWhenNoneIsSet(string? customName, string keptName)
    {
        // This flag is what makes ConnectToService go on from initialising to logging in.
        User.FacebookAutoLogin = true;
        User.CustomName = customName;
        network.LoginUser = ("u42", "token-u42");
        // The answer is found by the exact request text, so a change to the fields the interface
        // asks for needs the same change here. The picture's address lies two levels down, under
        // picture, data, url.
        network.GraphAnswers["me?fields=name,gender,picture.type(large)"] = new SocialNetworkResult
        {
            RawResult = "{...}",
            ResultDictionary = new Dictionary<string, object?>
            {
                ["name"] = "Ada Lovelace",
                ["picture"] = new Dictionary<string, object?> { ["data"] = new Dictionary<string, object?> { ["url"] = "https://pictures.invalid/ada.png" } },
            },
        };

        facebook.ConnectToService();

        Assert.Equal(["Init", "ActivateApp", "LogIn read default,user_friends"], network.Calls);
        Assert.True(facebook.IsConnected());
        Assert.False(facebook.IsConnecting);
        Assert.Equal([true], statuses);
        Assert.Equal(("Ada Lovelace", keptName, "https://pictures.invalid/ada.png"), (User.FacebookName, User.CustomName, User.PictureUrl));
        Assert.True(User.FacebookAutoLogin);
        Assert.Equal(("u42", "token-u42"), (facebook.GetUserId(), facebook.GetUserToken()));
    }

    [Fact]
    public void ARefusedLogInIsConfirmedReportedAndLoggedAndStopsTheAutomaticLogIn()
    {
        // No LoginUser is set, so the fake refuses the log-in and the error line has to be
        // announced beforehand.
        host.Log.Expect("FBLoginCallback error refused");
        User.FacebookAutoLogin = true;

        facebook.ConnectToService();

        Assert.False(facebook.IsConnecting);
        Assert.Equal([false], statuses);
        // The refusal clears the stored flag, so a later connection does not try to log in by
        // itself again.
        Assert.False(User.FacebookAutoLogin);
        Assert.Single(host.Log.Errors);
    }

    [Fact]
    public void LoggingInWhenAlreadyLoggedInSendsNothingAndReportsConnected()
    {
        (network.IsInitialized, network.IsLoggedIn) = (true, true);

        // False here means that no log-in was sent, not that the user is logged out: the status
        // raised is still true.
        Assert.False(facebook.LogIn());

        Assert.Empty(network.Calls);
        Assert.Equal([true], statuses);
    }

    /// <summary>
    /// A listed status settles the answer, declined as much as granted. Only a permission missing
    /// from the list leads to a publish log-in, whose error then decides.
    /// </summary>
    public static TheoryData<string, string?, string?, bool, string[]> Permissions => new()
    {
        // status listed for the permission (none: not listed); error of the publish log-in; granted; log-ins asked
        { "granted", "granted", null, true, [] },
        { "declined", "declined", null, false, [] },
        { "never asked, then granted", null, null, true, ["LogIn publish publish_actions"] },
        { "never asked, then refused", null, "refused", false, ["LogIn publish publish_actions"] },
    };

    [Theory]
    [MemberData(nameof(Permissions))]
    public void APermissionIsAskedOnlyWhenItWasNeverAsked(string name, string? status, string? publishError, bool granted, string[] logIns)
    {
        Assert.NotNull(name);
        // Another permission is listed as granted in every row, so the interface must match the
        // permission's name and not settle for some granted entry.
        var listed = new List<object?> { new Dictionary<string, object?> { ["permission"] = "user_friends", ["status"] = "granted" } };
        if (status is not null)
        {
            listed.Add(new Dictionary<string, object?> { ["permission"] = "publish_actions", ["status"] = status });
        }

        network.GraphAnswers["/me/permissions"] = new SocialNetworkResult { ResultDictionary = new Dictionary<string, object?> { ["data"] = listed } };
        // A null error makes this a successful log-in. The rows with a listed status never get as
        // far as using it.
        network.LoginAnswer = new SocialNetworkResult { Error = publishError };
        var answers = new List<bool>();

        facebook.RequestPermission("publish_actions", answers.Add);

        Assert.Equal([granted], answers);
        // The permission query is a graph request and does not show up in Calls, so the list holds
        // just the log-ins.
        Assert.Equal(logIns, network.Calls);
    }

    /// <summary>
    /// The confirm flag picks the route. The share dialog counts as posted only with a post id, so
    /// closing it gives false; the feed post counts unless the answer has an error or says
    /// cancelled. A declined permission ends both before anything is sent.
    /// </summary>
    public static TheoryData<string, string?, bool, SocialNetworkResult, bool> Posts => new()
    {
        // the publish permission's status; whether the user confirms in the share dialog; the answer; posted
        { "shared with a post id", "granted", true, new SocialNetworkResult { PostId = "p1", RawResult = "{}" }, true },
        { "share dialog closed", "granted", true, new SocialNetworkResult { RawResult = "{}" }, false },
        { "posted to the feed", "granted", false, new SocialNetworkResult { RawResult = """{"id":"7"}""" }, true },
        { "feed post cancelled", "granted", false, new SocialNetworkResult { RawResult = """{"cancelled":true}""" }, false },
        { "feed post failed", "granted", false, new SocialNetworkResult { Error = "denied", RawResult = "" }, false },
        { "publishing declined", "declined", false, new SocialNetworkResult { RawResult = "{}" }, false },
    };

    [Theory]
    [MemberData(nameof(Posts))]
    public void APostNeedsThePublishPermissionAndSucceedsOnlyWhenTheNetworkConfirmsIt(string name, string? permission, bool confirm, SocialNetworkResult answer, bool posted)
    {
        Assert.NotNull(name);
        // Only the row with the "denied" error logs this line. Expecting it allows the line
        // without demanding it, so the other rows can share the set-up.
        host.Log.Expect("Post error denied");
        (network.IsInitialized, network.IsLoggedIn) = (true, true);
        network.GraphAnswers["/me/permissions"] = new SocialNetworkResult
        {
            ResultDictionary = new Dictionary<string, object?> { ["data"] = new List<object?> { new Dictionary<string, object?> { ["permission"] = "publish_actions", ["status"] = permission } } },
        };
        // Both routes get the same answer, so the request counts below are what shows which one
        // was taken.
        network.GraphAnswers["/me/feed"] = answer;
        network.DialogAnswer = answer;
        var results = new List<bool>();

        facebook.PostOnWall(confirm, null, "goal!", "https://example.invalid/match", "Match", "caption", "description", null, null, results.Add);

        Assert.Equal([posted], results);
        var feed = network.GraphRequests.Where(r => r.Path == "/me/feed").ToList();
        // Granted without confirmation gives one feed request; the dialog route and a declined
        // permission give none.
        Assert.Equal(permission == "granted" && !confirm ? 1 : 0, feed.Count);
        Assert.Equal(permission == "granted" && confirm, network.Calls.Contains("FeedShare https://example.invalid/match"));
        if (feed.Count == 1)
        {
            // The picture was passed as null and still goes out as an empty field instead of being
            // left out.
            Assert.Equal(["message=goal!", "link=https://example.invalid/match", "name=Match", "caption=caption", "description=description", "picture="], feed[0].Form!.Select(f => f.Key + "=" + f.Value));
        }
    }

    [Fact]
    public void AStoryIsPostedInTheApplicationsNamespaceAsExplicitlyShared()
    {
        (network.IsInitialized, network.IsLoggedIn) = (true, true);
        // A story needs the publish permission as well, so it is granted here to let the post
        // through.
        network.GraphAnswers["/me/permissions"] = new SocialNetworkResult
        {
            ResultDictionary = new Dictionary<string, object?> { ["data"] = new List<object?> { new Dictionary<string, object?> { ["permission"] = "publish_actions", ["status"] = "granted" } } },
        };
        network.GraphAnswers["/me/lanternreach:win"] = new SocialNetworkResult { RawResult = "{}" };
        var answers = new List<SocialNetworkResult>();

        facebook.PostStory("win", new Dictionary<string, string> { ["cup"] = "gold" }, answers.Add);

        Assert.Single(answers);
        // The last request is taken because the permission query comes before the post.
        var (path, method, form) = network.GraphRequests[^1];
        Assert.Equal(("/me/lanternreach:win", "POST"), (path, method));
        // The flag for explicit sharing is added after the caller's own parameters.
        Assert.Equal(["cup=gold", "fb:explicitly_shared=true"], form!.Select(f => f.Key + "=" + f.Value));
    }

    [Fact]
    public void ErasingRequestsSendsOneBatchPostWithoutSpaces()
    {
        // Each id becomes a sub-request of its own inside one post: "17" turns into a GET of
        // "17?method=delete". The batch is compared as exact text, so added spaces or another key
        // order would fail.
        facebook.EraseRequests(["17", "18"], _ => { });

        var (path, method, form) = Assert.Single(network.GraphRequests);
        Assert.Equal(("/", "POST"), (path, method));
        Assert.Equal("""[{"method":"GET","relative_url":"17?method=delete"},{"method":"GET","relative_url":"18?method=delete"}]""", form!["batch"]);
        Assert.Equal("false", form["include_headers"]);
    }

    /// <summary>
    /// Events without an amount carry the value 1; credits and the cart carry the amount or price.
    /// An empty content id or type is left out of the parameters, and success is written as 1 or 0.
    /// </summary>
    public static TheoryData<string, Action<SocialInterfaceFacebook>, string, float, string[]> AppEvents => new()
    {
        { "achievement", f => f.LogUnlockedAchievementEvent("first goal"), "fb_mobile_achievement_unlocked", 1f, ["fb_description=first goal"] },
        { "level", f => f.LogAchievedLevelEvent("7"), "fb_mobile_level_achieved", 1f, ["fb_level=7"] },
        { "search with content", f => f.LogSearchedEvent("kit", "k1", "red", true), "fb_mobile_search", 1f, ["fb_content_type=kit", "fb_search_string=red", "fb_success=1", "fb_content_id=k1"] },
        { "view without content", f => f.LogViewedEvent("kit", "", "red", false), "fb_mobile_content_view", 1f, ["fb_content_type=kit", "fb_search_string=red", "fb_success=0"] },
        { "credits", f => f.LogSpentCreditEvent("gems", 30), "fb_mobile_spent_credits", 30f, ["fb_content_type=gems"] },
        { "credits without type", f => f.LogSpentCreditEvent("", 2), "fb_mobile_spent_credits", 2f, [] },
        { "cart", f => f.LogAddedToCartEvent("pack", 1.99, "EUR", "c9"), "fb_mobile_add_to_cart", 1.99f, ["fb_content_type=pack", "fb_currency=EUR", "fb_content_id=c9"] },
    };

    [Theory]
    [MemberData(nameof(AppEvents))]
    public void AppEventsCarryTheirNameValueAndParameters(string name, Action<SocialInterfaceFacebook> log, string eventName, float value, string[] parameters)
    {
        Assert.NotNull(name);
        log(facebook);

        var logged = Assert.Single(network.AppEvents);
        Assert.Equal((eventName, value), (logged.Name, logged.Value));
        // Comparing the parameters as a sequence also fixes their order, for instance the content
        // id coming last.
        Assert.Equal(parameters, logged.Parameters.Select(p => p.Key + "=" + p.Value));
    }

    /// <summary>
    /// A missing list of receivers still counts as a success, with Count=0. A cancelled request has
    /// no count, and a failed one carries the error text.
    /// </summary>
    public static TheoryData<string, SocialNetworkResult, string[]> AppRequests => new()
    {
        { "cancelled", new SocialNetworkResult { Cancelled = true }, ["Result=Cancelled"] },
        { "sent to two", new SocialNetworkResult { To = ["a", "b"] }, ["Result=Success", "Count=2"] },
        { "sent to none named", new SocialNetworkResult(), ["Result=Success", "Count=0"] },
        { "failed", new SocialNetworkResult { Error = "dialog failed" }, ["Result=Error", "Error=dialog failed"] },
    };

    [Theory]
    [MemberData(nameof(AppRequests))]
    public void AnAppRequestIsReportedThenHandedToTheCaller(string name, SocialNetworkResult answer, string[] properties)
    {
        Assert.NotNull(name);
        network.DialogAnswer = answer;
        var handed = new List<SocialNetworkResult>();

        facebook.SendAppRequest("play with me", "Invite", ["a", "b"], null, null, handed.Add);

        // The caller gets the very same answer object in every case, cancelled and failed ones
        // included, so it has to look at the outcome itself.
        Assert.Same(answer, Assert.Single(handed));
        var tracked = Assert.Single(TrackingManager.Instance.Analytics.Events);
        Assert.Equal("Facebook AppRequest", tracked.Name);
        Assert.Equal(properties, tracked.Properties!.Select(p => p.Key + "=" + p.Value));
    }

    [Fact]
    public void OnTheDesktopTheNetworkNeverConnectsAndRequestsAreDroppedOrRefused()
    {
        // The absent network replaces the fake put in by the constructor, and automatic log-in is
        // switched on to show that even then no connection comes about.
        SocialInterfaceFacebook.Sdk = new AbsentSocialNetworkSdk();
        User.FacebookAutoLogin = true;
        var posted = new List<bool>();
        var pending = new List<SocialNetworkResult>();
        var erased = new List<SocialNetworkResult>();

        facebook.ConnectToService();
        facebook.PostOnWall(false, null, "hi", null, null, null, null, null, null, posted.Add);
        facebook.FetchAllPendingRequest(pending.Add);
        facebook.EraseRequest("17", erased.Add);

        Assert.False(facebook.IsConnecting);
        Assert.False(facebook.IsConnected());
        Assert.Equal((string.Empty, string.Empty), (facebook.GetUserId(), facebook.GetUserToken()));
        // Posting and fetching requests only log a line when nobody is connected and never call
        // back, so a caller must not wait for an answer. Erasing does call back, with an error.
        Assert.Empty(posted);
        Assert.Empty(pending);
        Assert.Equal(AbsentSocialNetworkSdk.NotAvailable, Assert.Single(erased).Error);
        Assert.True(host.Log.Contains("Attempting to post on facebook on non-connected user"));
        Assert.True(host.Log.Contains("Attempting to retrieve App Requests on non-connected user"));
    }

    [Fact]
    public void TheConnectionProcessGivesUpAfterItsTimeOutWhileTheNetworkNeverInitialises()
    {
        var answers = new List<bool>();
        // The process is started on its own and nothing initialises the fake, so only the limit of
        // 2 seconds can end it.
        FacebookConnectionProcess.Start(answers.Add, 2f);

        // Steps of 0.1 up to 1.9 seconds stay below the limit. The next 0.4 reach 2.3, which
        // passes it with some room for rounding and frame order, and the single answer is false.
        host.StepSeconds(1.9f, 0.1f);
        Assert.Empty(answers);
        host.StepSeconds(0.4f, 0.1f);

        Assert.Equal([false], answers);
    }
}
