/*
 * Checks the static state of OnlineCore and how OnlineSettings fills it from a configuration: when
 * online play is available, which functions host is used, when login callbacks run and how the
 * authorization value is built. xUnit makes a new instance of the class for each test case, so
 * each one gets its own FrameworkHost and disposes it afterwards. The settings are static, so the
 * class sits in the static state collection, whose tests xUnit does not run in parallel with one
 * another. Where a test needs a hub, it adds an OnlineCore component to a scene object and then
 * reads the static members.
 */
using Framework;
using Helm;
using Online;

namespace Kestrin.Framework.Tests.online;

[Collection(StaticStateCollection.Name)]
public sealed class OnlineCoreTests : IDisposable
{
    private readonly FrameworkHost host = new(withUpdater: false);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Availability depends on the switch and the hub alone. The token only decides the login,
    /// where null and empty both count as not logged in.
    /// </summary>
    public static TheoryData<string, bool, bool, string?, bool, bool> States => new()
    {
        // case, online, hub, token, available, logged in
        { "initial settings with a hub", false, true, "t", false, false },
        { "online without a hub", true, false, "t", false, false },
        { "online with a hub, no login", true, true, null, true, false },
        { "empty token", true, true, "", true, false },
        { "logged in", true, true, "t", true, true },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void AvailabilityNeedsTheSwitchAndTheHubAndLoginNeedsAToken(string name, bool online, bool hub, string? token, bool available, bool loggedIn)
    {
        // Uses the parameter, which otherwise serves only to label the case in the test report.
        Assert.NotNull(name);
        OnlineCore.OnlineEnabled = online;
        if (hub)
        {
            new SceneObject("Online").AddComponent<OnlineCore>().AuthToken = token;
        }

        // The callback gives 3 on its first run (1 + 2), while 0 is the default when online is
        // unavailable. The counter shows that the callback is then not called at all, rather than
        // called with its answer dropped.
        var asked = 0;
        Assert.Equal((available, loggedIn), (OnlineCore.Available, OnlineCore.LoggedIn));
        Assert.Equal(available ? 3 : 0, OnlineCore.IfAvailable(() => ++asked + 2));
        Assert.Equal(available ? 1 : 0, asked);
    }

    [Theory]
    [InlineData(DeviceLanguage.ChineseSimplified, true)]
    [InlineData(DeviceLanguage.ChineseTraditional, true)]
    [InlineData(DeviceLanguage.Japanese, false)]
    [InlineData(DeviceLanguage.English, false)]
    public void AChineseSystemLanguageSwitchesFunctionsToTheProxyHost(DeviceLanguage language, bool proxy)
    {
        // The language has to be set before the component is added, as the asserts read the host
        // straight afterwards without stepping a frame.
        SystemInfo.deviceLanguage = language;
        new SceneObject("Online").AddComponent<OnlineCore>();

        Assert.Equal(proxy ? OnlineCore.FunctionsHostProxy : OnlineCore.FunctionsHost, OnlineCore.FunctionHostPath);
        Assert.Equal(proxy, OnlineCore.UseFunctionHostProxy);
        Assert.Contains("[Online] Starting online with env: prod", host.Log.Texts);
    }

    [Fact]
    public void SettingTheHostPathToTheProxysTextReadsAsTheProxy()
    {
        // Only the path is assigned here, so the proxy flag has to follow from its text.
        OnlineCore.FunctionHostPath = OnlineCore.DefaultFunctionsHostProxy;
        Assert.True(OnlineCore.UseFunctionHostProxy);
    }

    [Fact]
    public void WhenLoggedInRunsAtOnceOrOnceAtTheNextLoginInCallOrder()
    {
        OnlineCore.OnlineEnabled = true;
        var core = new SceneObject("Online").AddComponent<OnlineCore>();
        var runs = new List<string>();
        OnlineCore.WhenLoggedIn(() => runs.Add("first"));
        OnlineCore.WhenLoggedIn(() => runs.Add("second"));
        Assert.Empty(runs);

        core.AuthToken = "t";
        // The second notification must find nothing left to run. If the waiting callbacks were
        // kept, the list would read first, second, first, second, now.
        OnlineCore.NotifyLoggedIn();
        OnlineCore.NotifyLoggedIn();
        OnlineCore.WhenLoggedIn(() => runs.Add("now"));

        Assert.Equal(["first", "second", "now"], runs);
    }

    /// <summary>
    /// An empty token still gives the scheme word and its blank, so the value is never shortened to
    /// the word alone.
    /// </summary>
    [Theory]
    [InlineData("abc", "vlm abc")]
    [InlineData("", "vlm ")]
    public void TheAuthorizationValueIsTheSchemeWordABlankAndTheToken(string token, string header) =>
        Assert.Equal(header, OnlineCore.FormatAuthTokenHeader(token));

    [Fact]
    public void TheConfigurationsOnlinePartSetsTheLayerAndBadValuesKeepTheDefaults()
    {
        // These messages belong to the two bad values below, the timeout of 0 and the protocol
        // "gopher". Each keeps its default, while valid neighbours such as MaxAnswerBytes are
        // still taken.
        host.Log.Expect("must be above 0");
        host.Log.Expect("is neither https nor http");
        var text = """
            { "Online": { "OnlineEnabled": true, "ApplicationId": "app", "MetaApiHost": "api.example.test", "FunctionsHost": "fn-project.example.test",
              "BackendDomainMarker": "example.test", "FunctionsProjectMarker": "fn-project", "Env": "dev", "Protocol": "gopher",
              "RequestTimeoutSeconds": 0, "MaxAnswerBytes": 4096, "PinnedCertificates": ["ab:cd"], "RecordActivity": true } }
            """;
        var configuration = Newtonsoft.Json.JsonConvert.DeserializeObject<SystemConfiguration>(text)!;

        OnlineSettings.Apply(configuration.Online);

        Assert.True(OnlineCore.OnlineEnabled);
        Assert.Equal(("app", "dev", "https"), (OnlineCore.ApplicationId, OnlineCore.Env, OnlineCore.Protocol));
        Assert.Equal("fn-project.example.test", OnlineCore.FunctionHostPath);
        Assert.Equal((OnlineCore.DefaultRequestTimeoutSeconds, 4096L), (OnlineCore.RequestTimeoutSeconds, OnlineCore.MaxAnswerBytes));
        // The fingerprint is normalised on the way in: the colon is dropped and the letters become
        // upper case, so "ab:cd" reads as "ABCD".
        Assert.Equal(["ABCD"], WebRequest.pinnedCertificates);
        Assert.True(OnlineActivityRecorder.Enabled);
        Assert.True(OnlineTransport.IsBackendUrl("https://api.example.test/api/time"));
    }

    [Fact]
    public void TheShippedConfigurationLeavesOnlineOff()
    {
        // The file is read from the test's output directory, so the build has to copy it there
        // under "shipped".
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "shipped", "kestrinHelm.conf"));
        var configuration = Newtonsoft.Json.JsonConvert.DeserializeObject<SystemConfiguration>(text);

        Assert.NotNull(configuration);
        OnlineSettings.Apply(configuration.Online);
        Assert.False(OnlineCore.OnlineEnabled);
        Assert.False(OnlineActivityRecorder.Enabled);
    }
}
