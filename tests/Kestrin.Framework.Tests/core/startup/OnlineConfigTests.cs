using System.Collections;
using System.Text;
using Framework;

namespace Kestrin.Framework.Tests.Core.Startup;

[Collection(StaticStateCollection.Name)]
public sealed class OnlineConfigTests : CoreTestBase
{
    private readonly SystemCore core;

    public OnlineConfigTests() => core = SystemCore.Instantiate();

    [Fact]
    public void FirstRunLogsBothMissingCachesAndEveryValueIsItsDefault()
    {
        MakeUpdater();
        core.InitializeOnlineConfig();
        RemoteConfig.Initialize();

        Assert.Null(SystemCore.onlineConfig);
        Assert.Equal(300f, core.OnlineConfigUpdateDelaySec);
        Assert.Equal(7, core.GetOnlineConfigProperty("system/any", 7));
        Assert.Null(core.GetOnlineConfigDictionary<object>("system"));
        Assert.Contains(Texts, t => t.Contains("Could not file local copy of config.json from Exception:", StringComparison.Ordinal) && t.Contains("[SystemCore]", StringComparison.Ordinal));
        Assert.Contains(Texts, t => t.Contains("Could not file local copy of remoteConfig.json from Exception:", StringComparison.Ordinal) && t.Contains("[RemoteConfig]", StringComparison.Ordinal));
    }

    [Fact]
    public void TheCachedTreeIsReadByPathsAndGivesTheRefreshDelay()
    {
        Data.WriteText("patch/config.json", """{ "system": { "onlineConfigUpdateDelay": 60, "tracking": { "on": "true" } }, "rate": "2.5" }""");

        core.InitializeOnlineConfig();

        Assert.Equal(60f, core.OnlineConfigUpdateDelaySec);
        Assert.Equal(2.5f, core.GetOnlineConfigProperty("rate", 0f));
        Assert.True(core.GetOnlineConfigProperty("system/tracking/on", false));
        Assert.Equal(-1, core.GetOnlineConfigProperty("system/missing/deep", -1));
        Assert.Equal("true", core.GetOnlineConfigDictionary<string>("system/tracking")!["on"]);
    }

    [Theory]
    [InlineData("{ \"system\": ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void ADownloadThatDoesNotParseKeepsTheGoodCacheAndTree(string downloaded)
    {
        const string good = """{ "system": { "onlineConfigUpdateDelay": 60 } }""";
        var cache = Data.WriteText("patch/config.json", good);
        core.InitializeOnlineConfig();
        var raised = 0;
        core.onOnlineConfigUpdate += () => raised++;

        core.OnOnlineConfigReceived(new ContentDownload(false, Encoding.UTF8.GetBytes(downloaded)));

        Assert.Equal(good, File.ReadAllText(cache));
        Assert.Equal(60f, core.OnlineConfigUpdateDelaySec);
        Assert.Equal(0, raised);
    }

    [Fact]
    public void AGoodDownloadReplacesCacheAndTreeAndRaisesTheUpdate()
    {
        core.InitializeOnlineConfig();
        var raised = 0;
        core.onOnlineConfigUpdate += () => raised++;
        var bytes = Encoding.UTF8.GetBytes("""{ "system": { "onlineConfigUpdateDelay": 45 } }""");

        core.OnOnlineConfigReceived(new ContentDownload(false, bytes));
        core.OnOnlineConfigReceived(new ContentDownload(true, null));

        Assert.Equal(bytes, File.ReadAllBytes(Data.PathOf("patch/config.json")));
        Assert.Equal(45f, core.OnlineConfigUpdateDelaySec);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void TheRefreshRoutineDownloadsEveryDelayAndTheRunningWaitKeepsItsLength()
    {
        var patch = new CountingPatch();
        FrameworkServices.PatchFactory = () => patch;
        var host = MakeUpdater();
        core.InitializeOnlineConfig();
        host.StartCoroutine(core.StartOnlineTreeUpdate());
        Step();
        Assert.Equal(0, patch.Downloads);

        core.InitializePatch([".vld"]);
        Step();
        Assert.Equal(1, patch.Downloads);

        StepSeconds(299);
        Assert.Equal(1, patch.Downloads);
        StepSeconds(2);
        Assert.Equal(2, patch.Downloads);
        StepSeconds(60);
        Assert.Equal(3, patch.Downloads);
        StepSeconds(60);
        Assert.Equal(4, patch.Downloads);
    }

    /// <summary>Answers the first download with a tree that sets the delay to 60 seconds, then fails.</summary>
    private sealed class CountingPatch : IPatchServices
    {
        public int Downloads { get; private set; }

        public bool Enabled
        {
            set { }
        }

        public void Init(string appVersion, IReadOnlyCollection<string> extensions)
        {
        }

        public void AddUpdaterSystem()
        {
        }

        public void AttachPatchInstalled()
        {
        }

        public void AddFilesInstallFilter(string[] extensions, string callback)
        {
        }

        public void SetRefreshDelay(float seconds)
        {
        }

        public void DownloadFromRoot(string relativeUri, Action<ContentDownload> onFinished)
        {
            Assert.Equal("config.json", relativeUri);
            Downloads++;
            onFinished(Downloads == 2
                ? new ContentDownload(false, Encoding.UTF8.GetBytes("""{ "system": { "onlineConfigUpdateDelay": 60 } }"""))
                : new ContentDownload(true, null));
        }
    }
}

[Collection(StaticStateCollection.Name)]
public sealed class RemoteConfigTests : CoreTestBase
{
    [Fact]
    public void TheCacheFeedsTheModulesAndAnUpdateWithoutServiceEndsQuietly()
    {
        Data.WriteText("patch/remoteConfig.json", """{ "deprecation": { "force": true, "min": "1.2", "except": ["1.3"] } }""");
        var module = new RecordingModule();
        RemoteConfig.Register(module);
        MakeUpdater();

        RemoteConfig.Initialize();
        Step(3);

        var seen = Assert.Single(module.Responses);
        Assert.True(seen!.deprecation!.force);
        Assert.Equal("1.2", seen.deprecation.min);
        Assert.False(RemoteConfig.IsUpdatingGlobal);
        Assert.Empty(module.Requests);
    }

    [Fact]
    public void TwoUpdatesInOneFrameMakeOneCallAndASuccessIsCachedAsJson()
    {
        var service = new PendingService();
        RemoteConfig.Service = service;
        var module = new RecordingModule();
        RemoteConfig.Register(module);
        MakeUpdater();

        RemoteConfig.ScheduleUpdate();
        RemoteConfig.ScheduleUpdate();
        Step(2);
        Assert.Single(service.Calls);
        Assert.Equal("remote-config", service.Calls[0].Name);
        Assert.Equal("1.0", service.Calls[0].Request.deprecation!.version);

        service.Calls[0].Callback(new RemoteConfigResult(200, new RemoteConfig.Response { deprecation = new DeprecationResponse { max = "9" } }));
        Step(2);

        Assert.False(RemoteConfig.IsUpdatingGlobal);
        Assert.Equal("9", RemoteConfig.CurrentConfig!.deprecation!.max);
        Assert.Contains("\"max\":\"9\"", File.ReadAllText(RemoteConfig.configFilePath), StringComparison.Ordinal);
        Assert.Single(module.Responses);
    }

    [Theory]
    [InlineData(500L, "Fetch failed")]
    [InlineData(200L, "Fetched data is null")]
    public void AFailedFetchCallsTheModulesWithNothingAndKeepsTheCache(long code, string trace)
    {
        var service = new PendingService();
        RemoteConfig.Service = service;
        var module = new RecordingModule();
        RemoteConfig.Register(module);
        MakeUpdater();

        RemoteConfig.ScheduleUpdate();
        service.Calls[0].Callback(new RemoteConfigResult(code, null));

        Assert.Null(Assert.Single(module.Responses));
        Assert.False(File.Exists(RemoteConfig.configFilePath));
        Assert.Contains(Texts, t => t.Contains("[RemoteConfig]", StringComparison.Ordinal) && t.EndsWith(": " + trace, StringComparison.Ordinal));
    }

    [Fact]
    public void CustomUpdatesRunOneAfterTheOtherEachWithItsCallback()
    {
        var service = new PendingService();
        RemoteConfig.Service = service;
        MakeUpdater();
        var answers = new List<string?>();

        RemoteConfig.ScheduleCustomUpdate(null, r => answers.Add("first:" + r?.deprecation?.min));
        RemoteConfig.ScheduleCustomUpdate(null, r => answers.Add("second:" + r?.deprecation?.min));
        Step(2);
        Assert.Single(service.Calls);

        service.Calls[0].Callback(new RemoteConfigResult(200, new RemoteConfig.Response { deprecation = new DeprecationResponse { min = "1" } }));
        Step(2);
        service.Calls[1].Callback(new RemoteConfigResult(404, null));

        Assert.Equal(["first:1", "second:"], answers);
        Assert.Null(RemoteConfig.CurrentConfig);
    }

    private sealed class RecordingModule : IRemoteConfig
    {
        public List<RemoteConfig.Request> Requests { get; } = [];

        public List<RemoteConfig.Response?> Responses { get; } = [];

        public void FillRequest(RemoteConfig.Request request)
        {
            request.deprecation = new DeprecationRequest { platform = "Linux", master = true, version = "1.0" };
            Requests.Add(request);
        }

        public void ParseResponse(RemoteConfig.Response? response) => Responses.Add(response);
    }

    private sealed class PendingService : IRemoteConfigService
    {
        public List<(string Name, RemoteConfig.Request Request, Action<RemoteConfigResult> Callback)> Calls { get; } = [];

        public void CallNamed(string funcName, RemoteConfig.Request request, Action<RemoteConfigResult> callback) =>
            Calls.Add((funcName, request, callback));
    }
}
