/*
 * Tests two configurations that are cached in the patch folder and refreshed from outside.
 * OnlineConfigTests writes the cache of SystemCore, hands finished downloads straight to
 * OnOnlineConfigReceived, and runs the refresh routine against a local server that counts
 * connections. RemoteConfigTests gives RemoteConfig a service that stores its callbacks, so a test
 * chooses when an answer arrives and what it holds, and modules that record or throw. Both classes
 * share static state with other tests and therefore join the static-state collection. Game time
 * moves on when a test steps frames.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Framework;
using Framework.AssetManagement.Patch;
using Framework.Download;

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
        // With no cached file there is no tree, so the delay falls back to 300 s, a property gives
        // the fallback passed in, here 7, and a dictionary gives null.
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
        // The file holds 2.5 and true as strings. The type of the fallback argument sets the type
        // of the result, so they come back as a float and a bool.
        Assert.Equal(2.5f, core.GetOnlineConfigProperty("rate", 0f));
        Assert.True(core.GetOnlineConfigProperty("system/tracking/on", false));
        // The tree has no member called missing under system, so the path ends early and the
        // fallback comes back instead of an exception.
        Assert.Equal(-1, core.GetOnlineConfigProperty("system/missing/deep", -1));
        Assert.Equal("true", core.GetOnlineConfigDictionary<string>("system/tracking")!["on"]);
    }

    /// <summary>
    /// An object that is cut off, an array in place of an object, and an empty text. Each must
    /// leave the cache file, the tree in memory and the update event untouched.
    /// </summary>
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

        core.OnOnlineConfigReceived(Downloaded(Encoding.UTF8.GetBytes(downloaded)));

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

        core.OnOnlineConfigReceived(Downloaded(bytes));
        // This result is marked as failed although its bytes would parse, and the next one has no
        // error but no content either. Both must be ignored, so the first download stays in force
        // and the event count stays at 1.
        core.OnOnlineConfigReceived(Downloaded(Encoding.UTF8.GetBytes("{}"), "failed"));
        core.OnOnlineConfigReceived(Downloaded(null));

        // The cache is compared byte by byte, so it must hold the download as it came and not the
        // tree written out again.
        Assert.Equal(bytes, File.ReadAllBytes(Data.PathOf("patch/config.json")));
        Assert.Equal(45f, core.OnlineConfigUpdateDelaySec);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void TheRefreshRoutineDownloadsEveryDelayAndTheRunningWaitKeepsItsLength()
    {
        using var server = new CountingServer();
        // Points the downloads at the local server. This has to happen before the routine starts
        // its first download.
        PatchManager.StorageHost = server.Host;
        var host = MakeUpdater();
        core.InitializeOnlineConfig();
        host.StartCoroutine(core.StartOnlineTreeUpdate());
        Step();
        Assert.Equal(0, server.Connections);

        // The routine is already running but has made no connection; the download starts after the
        // patch has been initialised and a frame stepped.
        core.InitializePatch([".vld"]);
        Step();
        AwaitDownloads(server, 1);

        // The first wait lasts 300 s. After 299 s there is still one connection; two more seconds
        // make 301, which is past the end, and the second download starts.
        StepSeconds(299);
        Assert.Equal(1, server.Connections);
        StepSeconds(2);
        AwaitDownloads(server, 2);

        // The answer of the second download sets a delay of 60 s; the wait already running keeps its 300 s.
        core.OnOnlineConfigReceived(Downloaded(Encoding.UTF8.GetBytes("""{ "system": { "onlineConfigUpdateDelay": 60 } }""")));
        // 298 s is far beyond the new delay of 60 s but short of the old 300 s, so a wait that
        // read the delay again while running would show a third connection here.
        StepSeconds(298);
        Assert.Equal(2, server.Connections);
        StepSeconds(2);
        AwaitDownloads(server, 3);
        // The wait that begins after the third download takes the new delay, so 60 s are enough to
        // bring the fourth.
        StepSeconds(60);
        AwaitDownloads(server, 4);
    }

    /// <summary>The result of a finished download of one file: its bytes, or the error it failed with.</summary>
    private static DownloadResult Downloaded(byte[]? content, string? error = null)
    {
        var result = new DownloadResult([new FileRequest("https://content.test/config.json")]);
        var file = new DownloadFileResult { Content = content };
        if (error is not null)
        {
            file.Fail(error);
        }

        // Content and error are set on the file before this point, so the result is complete when
        // Finish is called.
        result.Start(file);
        result.Finish(file);
        return result;
    }

    // The transfer runs on the network threads: frames that take no game time are stepped until the server has
    // seen the download's connection, for at most 10 s.
    private void AwaitDownloads(CountingServer server, int count)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (server.Connections < count && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            Player.Step(0f);
            Thread.Yield();
        }

        // Checks for equality, so a connection too many fails the test just as one too few does.
        Assert.Equal(count, server.Connections);
    }

    /// <summary>A content server on 127.0.0.1 that counts the connections made to it and closes each at once, so every download fails.</summary>
    private sealed class CountingServer : IDisposable
    {
        private readonly TcpListener listener = new(IPAddress.Loopback, 0);
        private readonly Task loop;
        /// <summary>
        /// Raised on the server's task and read by the test thread, hence Interlocked for the write
        /// and Volatile for the read.
        /// </summary>
        private int connections;

        public CountingServer()
        {
            listener.Start();
            // The listener asks for port 0, which lets the system choose a free port. The real
            // number is known after Start, so Host cannot be built earlier.
            Host = "127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port;
            loop = Task.Run(Serve);
        }

        public string Host { get; }

        public int Connections => Volatile.Read(ref connections);

        public void Dispose()
        {
            // Stopping the listener makes a pending accept throw, which ends Serve. The wait then
            // lets the task finish, for at most 10 s, before the test is over.
            listener.Stop();
            loop.Wait(TimeSpan.FromSeconds(10));
        }

        private async Task Serve()
        {
            try
            {
                while (true)
                {
                    // The using closes the client at the end of the pass, right after it is
                    // counted, so the download gets no answer.
                    using var client = await listener.AcceptTcpClientAsync().ConfigureAwait(false);
                    Interlocked.Increment(ref connections);
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                // The listener was stopped (before the next accept began, it is no longer listening).
            }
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
        // No service is set in this test, so the update ends before a request is built: the module
        // is not asked to fill one.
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
        // Comes while the first update has no answer yet. Even after two more frames the service
        // must have seen one call.
        RemoteConfig.ScheduleUpdate();
        Step(2);
        Assert.Single(service.Calls);
        Assert.Equal("remote-config", service.Calls[0].Name);
        // The version was put there by RecordingModule.FillRequest, so the modules have filled the
        // request by the time the service gets it.
        Assert.Equal("1.0", service.Calls[0].Request.deprecation!.version);

        // Code 200 with a response is a success: it becomes CurrentConfig, is written to the cache
        // file and goes to the module once.
        service.Calls[0].Callback(new RemoteConfigResult(200, new RemoteConfig.Response { deprecation = new DeprecationResponse { max = "9" } }));
        Step(2);

        Assert.False(RemoteConfig.IsUpdatingGlobal);
        Assert.Equal("9", RemoteConfig.CurrentConfig!.deprecation!.max);
        Assert.Contains("\"max\":\"9\"", File.ReadAllText(RemoteConfig.configFilePath), StringComparison.Ordinal);
        Assert.Single(module.Responses);
    }

    /// <summary>
    /// Code 500 and code 200 without a response both count as failures and differ in the text that
    /// is logged. The module gets null in either case.
    /// </summary>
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
        // No frame is stepped before this: ScheduleUpdate has already called the service when it
        // returns.
        service.Calls[0].Callback(new RemoteConfigResult(code, null));

        Assert.Null(Assert.Single(module.Responses));
        // There was no cache before the fetch, and a failure must not create one.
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
        // The second update waits for the answer to the first, so two frames bring no second call.
        Assert.Single(service.Calls);

        service.Calls[0].Callback(new RemoteConfigResult(200, new RemoteConfig.Response { deprecation = new DeprecationResponse { min = "1" } }));
        Step(2);
        service.Calls[1].Callback(new RemoteConfigResult(404, null));

        // The failed second update still calls its callback, but with null, so nothing follows the
        // prefix in that entry.
        Assert.Equal(["first:1", "second:"], answers);
        // Answers to custom updates go to their callbacks and do not become the current
        // configuration.
        Assert.Null(RemoteConfig.CurrentConfig);
    }

    /// <summary>A module that throws on the cached answer is logged like a bad cache; the modules after it are skipped and the set-up goes on.</summary>
    [Fact]
    public void AModuleThatThrowsOnTheCacheDoesNotEndTheSetUp()
    {
        Data.WriteText("patch/remoteConfig.json", """{ "deprecation": { "min": "1.2" } }""");
        var after = new RecordingModule();
        // Modules are called in the order of registration, so the throwing one must come first for
        // the recording one to be skipped.
        RemoteConfig.Register(new ThrowingModule());
        RemoteConfig.Register(after);
        MakeUpdater();

        RemoteConfig.Initialize();
        Step(3);

        Assert.Empty(after.Responses);
        // A missing cache file is logged with the same opening text; the module's own message is
        // what tells this case apart.
        Assert.Contains(Texts, t => t.Contains("Could not file local copy of remoteConfig.json from Exception:", StringComparison.Ordinal) && t.Contains("module fault", StringComparison.Ordinal));
    }

    private sealed class ThrowingModule : IRemoteConfig
    {
        public void FillRequest(RemoteConfig.Request request)
        {
        }

        public void ParseResponse(RemoteConfig.Response? response) => throw new KeyNotFoundException("module fault");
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

        /// <summary>
        /// Null is stored as well, so a failed fetch leaves one null entry, while a module that was
        /// not called has an empty list.
        /// </summary>
        public void ParseResponse(RemoteConfig.Response? response) => Responses.Add(response);
    }

    /// <summary>
    /// Keeps the callbacks instead of answering. Until a test invokes one, the update that made the
    /// call stays open.
    /// </summary>
    private sealed class PendingService : IRemoteConfigService
    {
        public List<(string Name, RemoteConfig.Request Request, Action<RemoteConfigResult> Callback)> Calls { get; } = [];

        public void CallNamed(string funcName, RemoteConfig.Request request, Action<RemoteConfigResult> callback) =>
            Calls.Add((funcName, request, callback));
    }
}
