/*
 * Exercises launch links from two sides. The first class calls LaunchArgumentHelper directly to
 * parse, build and encode links, and restores the static settings it changes in finally blocks.
 * The second raises links and notifications through AppLaunch, steps frames and reads what arrives
 * in a list. Delivery there depends on core.MarkInitialized, so the point at which a test calls it
 * decides when the list may fill.
 */
using Framework;

namespace Kestrin.Framework.Tests.Core.Startup;

public sealed class LaunchArgumentHelperTests
{
    [Fact]
    public void QueryParametersDropPiecesWithoutEqualsAndKeepTheRestOfTheValue()
    {
        // The query splits into a=1, b and c=2=3. The piece b has no equals sign and is dropped; c
        // is cut at its first equals sign, which leaves 2=3 as the value.
        var parameters = LaunchArgumentHelper.GetParametersFromUrl("scheme://x?a=1&b&c=2=3")!;

        Assert.Equal(new Dictionary<string, string> { ["a"] = "1", ["c"] = "2=3" }, parameters);
        Assert.Empty(LaunchArgumentHelper.GetParametersFromUrl("scheme://x")!);
        // An empty URL gives null, while a URL without a query gives an empty dictionary, so a
        // caller has to handle both.
        Assert.Null(LaunchArgumentHelper.GetParametersFromUrl(""));
    }

    [Theory]
    [InlineData("scheme://x?a=1", true)]
    [InlineData("scheme://x?", false)]
    [InlineData("scheme://x", false)]
    [InlineData("", false)]
    public void UrlParametersNeedSomethingAfterTheQuestionMark(string url, bool expected) =>
        Assert.Equal(expected, LaunchArgumentHelper.HasUrlParameters(url));

    /// <summary>
    /// A last name without a value is dropped: a, 1, b gives ?a=1, and a alone gives an empty
    /// string without even the question mark.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a", "1", "b" }, "?a=1")]
    [InlineData(new[] { "a", "1", "b", "2" }, "?a=1&b=2")]
    [InlineData(new[] { "a" }, "")]
    [InlineData(new[] { "q", "x&y=z #%" }, "?q=x%26y%3Dz%20%23%25")]
    public void QueriesFromArraysTakeNamesAndValuesInPairsAndEncodeThem(string[] parameters, string expected) =>
        Assert.Equal(expected, LaunchArgumentHelper.GetQueryFromParameters(parameters));

    [Fact]
    public void DeepLinksEncodeOutsideTextSoItCannotAddParameters()
    {
        Assert.Equal("com.kestrin.game://?a=1&b=2", LaunchArgumentHelper.CreateAppDeepLink("a", "1", "b", "2"));

        // The ampersand inside the value becomes a percent code, so parsing the link gives back
        // one gift entry and no admin entry.
        var link = LaunchArgumentHelper.CreateAppDeepLink("gift", "x&admin=1");

        Assert.Equal(new Dictionary<string, string> { ["gift"] = "x&admin=1" }, LaunchArgumentHelper.GetParametersFromUrl(link));
    }

    [Fact]
    public void TheAppLinkFollowsThePackageIdSetting()
    {
        try
        {
            AppVersion.PackageId = "org.example.other";

            Assert.Equal("org.example.other://", LaunchArgumentHelper.DefaultAppLinkUrl);
            Assert.Equal("org.example.other://?a=1", LaunchArgumentHelper.CreateAppDeepLink("a", "1"));
        }
        finally
        {
            // PackageId is static, and other tests here expect links that begin with
            // com.kestrin.game.
            AppVersion.Reset();
        }
    }

    /// <summary>
    /// Colon, slash, question mark, equals sign and ampersand become %3A, %2F, %3F, %3D and %26;
    /// letters and dots stay as they are.
    /// </summary>
    [Fact]
    public void WebEncodingReplacesTheFiveLinkCharactersAsPeersExpect() =>
        Assert.Equal("com.kestrin.game%3A%2F%2F%3Fa%3D1%26b%3D2", LaunchArgumentHelper.EncodeDeepLinkForWeb("com.kestrin.game://?a=1&b=2"));

    [Fact]
    public void LaunchArgumentsAndTheAppLinkComeFromTheCommandLine()
    {
        try
        {
            LaunchIntent.Current = LaunchIntent.FromCommandLine(["--headless", "--launch-arg", "startqabot", "--app-link", "com.kestrin.game://?p=1"]);

            Assert.True(LaunchArgumentHelper.GetLaunchArgument("startqabot"));
            Assert.False(LaunchArgumentHelper.GetLaunchArgument("other"));
            Assert.Equal("com.kestrin.game://?p=1", LaunchArgumentHelper.GetAppLinkUrl());
        }
        finally
        {
            LaunchIntent.Current = null;
        }

        // Once Current is null the argument is no longer found, so the earlier answer was not kept
        // in a copy elsewhere.
        Assert.False(LaunchArgumentHelper.GetLaunchArgument("startqabot"));
    }
}

[Collection(StaticStateCollection.Name)]
public sealed class AppLaunchTests : CoreTestBase
{
    private readonly List<AppLaunchEvent> delivered = [];
    private readonly SystemCore core;

    public AppLaunchTests()
    {
        core = SystemCore.Instantiate();
        MakeUpdater();
        AppLaunch.onOpenEvent += delivered.Add;
        // Adding the same handler a second time must not double the deliveries: the tests below
        // expect one list entry for one event.
        AppLaunch.onOpenEvent += delivered.Add;
    }

    [Fact]
    public void ALinkRaisedBeforeCoreEndIsHeldAndDeliveredOnceInitialised()
    {
        AppLaunch.TriggerCommandLineEvent("https://site/promo?code=7");
        Step(10);
        Assert.Empty(delivered);
        Assert.Contains(Texts, t => t.Contains("New event: AppResume - https://site/promo?code=7", StringComparison.Ordinal));

        core.MarkInitialized();
        Step();

        var launch = Assert.Single(delivered);
        Assert.Equal("7", launch.GetParameters()["code"]);
        // Delivery does not consume an event. It stays pending until ConsumeEvent is called, and
        // then the count falls to 0.
        Assert.Same(launch, AppLaunch.GetPendingUnconsumedEvent());
        AppLaunch.ConsumeEvent(launch);
        Assert.Equal(0, AppLaunch.GetUnconsumedEventsCount());
    }

    /// <summary>
    /// The number is how many deliveries come on top of the first. The same address with the same
    /// code adds none; one more parameter adds one, and so does another host, so equal parameters
    /// alone do not make a duplicate.
    /// </summary>
    [Theory]
    [InlineData("https://site/promo?code=7", 0)]
    [InlineData("https://site/promo?code=7&more=1", 1)]
    [InlineData("https://other/promo?code=7", 1)]
    public void ALinkWithTheSameParametersIsADuplicate(string second, int extra)
    {
        core.MarkInitialized();
        AppLaunch.TriggerCommandLineEvent("https://site/promo?code=7");
        Step(4);
        AppLaunch.TriggerCommandLineEvent(second);
        Step(4);

        Assert.Equal(1 + extra, delivered.Count);
    }

    [Fact]
    public void ResumingWithTheSameLaunchLinkRaisesOneEvent()
    {
        core.MarkInitialized();
        LaunchIntent.Current = new LaunchIntent("https://site/x?a=1", null);
        AppLaunch.Initialize();
        Step(4);
        // Pausing and unpausing is a resume during which LaunchIntent.Current still holds the link
        // that Initialize has already raised.
        Player.SetPaused(true);
        Player.SetPaused(false);
        Step(4);

        Assert.Single(delivered);
    }

    [Fact]
    public void ANotificationWithoutLinkOrDataIsDiscardedAndOneWithDataIsDeliveredAtOnce()
    {
        core.MarkInitialized();
        AppLaunch.TriggerNotifEvent("n1", null, null);
        // The empty link does not matter here because there is data. No frame is stepped before
        // the check, so delivery happens within this call.
        AppLaunch.TriggerNotifEvent("n2", "", new Dictionary<object, object?> { ["reward"] = 5, ["none"] = null });

        var launch = Assert.Single(delivered);
        // The empty link is written as the bare app link, and the null value as the word null.
        Assert.Equal("Notif - com.kestrin.game:// - reward=5, none=null", launch.ToString());
        Assert.Contains(Texts, t => t.Contains("Discarding non-important event:Notif - com.kestrin.game://", StringComparison.Ordinal));
    }
}
