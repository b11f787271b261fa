/*
 * Tests how the deprecation system judges a version against the latest remote answer. The first
 * tests hand answers straight to ParseResponse and then query a version. The last two go through
 * RemoteConfig, where a recording service replaces the real one, so the test itself decides when
 * an answer arrives. The constructor sets the service and the log format in static members, which
 * is why the class belongs to the static-state collection.
 */
using Framework;
using Framework.DeprecatedVersions;
using Kestrin.Framework.Tests.Core.Startup;

namespace Kestrin.Framework.Tests.assets;

[Collection(StaticStateCollection.Name)]
public sealed class DeprecationTests : CoreTestBase
{
    private readonly PendingService service = new();

    public DeprecationTests()
    {
        RemoteConfig.Service = service;
        MakeUpdater();
        // The texts compared below begin with the category in brackets, so the format must be set
        // before the first message is logged.
        global::Framework.Log.categoryFormat = "[{1}]: {2}";
    }

    /// <summary>
    /// Read from the static on each use, so it follows whatever system is current; the cast throws
    /// if that is another implementation.
    /// </summary>
    private static DeprecationSystemGoogleCloud Check => (DeprecationSystemGoogleCloud)SystemCore.deprecationSystem;

    /// <summary>
    /// The cases are judged against min 1.2.0, max 1.4.9, exceptions 1.3.0 and 1.4.0, and specifics
    /// 1.4.0 and 2.0.0. 1.4.10 lies outside because parts compare as numbers; compared as text it
    /// would sort before 1.4.9. 1.4.0 is in both lists and comes out deprecated, so a specific
    /// entry beats an exception. Text that is not three non-negative numbers is not deprecated.
    /// </summary>
    public static TheoryData<string, bool> RangeCases => new()
    {
        { "1.2.0", true },
        { "1.4.9", true },
        { "1.3.7", true },
        { "1.4.10", false },
        { "1.1.99", false },
        { "1.3", false },
        { "1.3.x", false },
        { "1.-3.0", false },
        { "", false },
        { "1.3.0", false },
        { "1.4.0", true },
        { "2.0.0", true },
    };

    [Theory]
    [MemberData(nameof(RangeCases))]
    public void NamedVersionsThenExceptionsThenTheClosedRangeDecide(string version, bool deprecated)
    {
        Check.ParseResponse(Answer(new DeprecationResponse { min = "1.2.0", max = "1.4.9", except = ["1.3.0", "1.4.0"], specific = ["1.4.0", "2.0.0"] }));

        Assert.Equal(deprecated, Check.IsVersionDeprecated("Android", version));
    }

    [Fact]
    public void BeforeAnyAnswerOnlyTheZeroVersionIsInTheRange()
    {
        // Without an answer the closed range behaves as if both ends were 0.0.0, so that version
        // alone falls inside it.
        Assert.True(Check.IsVersionDeprecated("Android", "0.0.0"));
        Assert.False(Check.IsVersionDeprecated("Android", "1.0.0"));
        Assert.False(Check.IsGameVersionDeprecated());
    }

    [Fact]
    public void AForcedAnswerDeprecatesEveryVersionAndDeprecateVersionOnlyReports()
    {
        // Force outranks the exception list: 1.0 is excepted here and still reported as
        // deprecated.
        Check.ParseResponse(Answer(new DeprecationResponse { force = true, except = ["1.0"] }));
        var reports = new List<(string, string, bool)>();

        Check.DeprecateVersion("Android", "1.0", false, (platform, version, answer) => reports.Add((platform, version, answer)));

        Assert.True(Check.IsGameVersionDeprecated());
        Assert.Equal([("Android", "1.0", true)], reports);
        Assert.Contains("[DeprecationSystemGoogleCloud]: Fetch Success:\nForcedDeprecation: True\nMin: null\nMax: null\nExceptions: 1.0\nSpecifics: null", Texts);
    }

    [Fact]
    public void ABoundThatIsNotAVersionKeepsThePreviousOneAndAMissingPartChangesNothing()
    {
        Check.ParseResponse(Answer(new DeprecationResponse { min = "1.2.0", max = "1.4.9" }));
        // The bounds are taken one by one. "1.0" has two parts, so min stays 1.2.0 while max moves
        // to 1.5.0; hence 1.1.0 is still below the range and 1.5.0 is its upper end.
        Check.ParseResponse(Answer(new DeprecationResponse { min = "1.0", max = "1.5.0" }));
        // An answer without a deprecation part and a null answer each log "No data fetched", which
        // makes the count of two below.
        Check.ParseResponse(new RemoteConfig.Response());
        Check.ParseResponse(null);

        Assert.False(Check.IsVersionDeprecated("Android", "1.1.0"));
        Assert.True(Check.IsVersionDeprecated("Android", "1.5.0"));
        Assert.Equal(2, Texts.Count(t => t == "[DeprecationSystemGoogleCloud]: No data fetched"));
    }

    [Fact]
    public void EveryRemoteUpdateAsksForTheRunningVersionAndTheAnswerIsParsed()
    {
        Helm.Application.version = "2.1.0";
        Helm.Application.platform = "Android";

        RemoteConfig.ScheduleUpdate();
        Step();
        var (_, request, callback) = Assert.Single(service.Calls);
        // The service never answers by itself, so running the recorded callback stands for the
        // arrival of the network answer.
        callback(new RemoteConfigResult(200, Answer(new DeprecationResponse { specific = ["2.1.0"] })));

        Assert.Equal(("Android", true, "2.1.0"), (request.deprecation!.platform, request.deprecation.master, request.deprecation.version));
        Assert.True(SystemCore.deprecationSystem.IsGameVersionDeprecated());
    }

    [Fact]
    public void ARefreshCallsBackOnceItsRequestIsSentAndParsesTheAnswerWhenItArrives()
    {
        var finished = 0;

        SystemCore.deprecationSystem.UpdateDeprecationInfo(() => finished++);
        Step(2);
        // The callback has run although no answer was delivered, so it signals that the request
        // went out and not that the deprecation state is up to date.
        Assert.Equal(1, finished);
        Assert.False(SystemCore.deprecationSystem.IsGameVersionDeprecated());

        Assert.Single(service.Calls).Callback(new RemoteConfigResult(200, Answer(new DeprecationResponse { force = true })));

        Assert.True(SystemCore.deprecationSystem.IsGameVersionDeprecated());
        Assert.Equal(1, finished);
    }

    private static RemoteConfig.Response Answer(DeprecationResponse part) => new() { deprecation = part };

    private sealed class PendingService : IRemoteConfigService
    {
        public List<(string Name, RemoteConfig.Request Request, Action<RemoteConfigResult> Callback)> Calls { get; } = [];

        public void CallNamed(string funcName, RemoteConfig.Request request, Action<RemoteConfigResult> callback) =>
            Calls.Add((funcName, request, callback));
    }
}
