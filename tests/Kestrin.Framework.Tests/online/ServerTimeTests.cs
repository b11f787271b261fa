/*
 * Tests how the client knows the server's time: first the clock that carries a received time
 * forward, then the component that fetches that time from the backend and sets the clock. The
 * clock tests set times by hand and advance a test host. The fetcher tests run whole fetches
 * against the local backend, whose own clock is set to a fixed noon, and check the clock, the
 * requests sent and the log. In both, real time must have passed the first second before a time is
 * set, or the clock gives no expected time.
 */
using Framework;
using Helm;
using LocalBackend.Faults;
using LocalBackend.Testing;
using Online;

namespace Kestrin.Framework.Tests.online;

[Collection(StaticStateCollection.Name)]
public sealed class DistributedClockTests : IDisposable
{
    private static readonly DateTime Noon = new(2030, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly FrameworkHost host = new(withUpdater: false);

    public void Dispose() => host.Dispose();

    [Fact]
    public void BeforeAnyFetchThereIsNoExpectedTime()
    {
        var clock = new DistributedClock();
        host.Clock.Advance(5);
        Assert.Null(clock.CurrentExpectedServerTime);
        Assert.Null(clock.TimeSinceLastFetch);
    }

    [Fact]
    public void ATimeSetInTheFirstSecondGivesNoExpectedTimeUntilTheNext()
    {
        var clock = new DistributedClock();
        host.Clock.Advance(0.5);
        // Set at 0.5 s after startup: the time is kept as the last server time, but 30 s later
        // there is still no expected time. The same value set again at 30.5 s counts, and two
        // seconds on the clock reads noon plus 2 s.
        clock.SetCurrentServerTime(Noon);
        host.Clock.Advance(30);

        Assert.Equal(Noon, clock.LastServerTime);
        Assert.Null(clock.CurrentExpectedServerTime);
        clock.SetCurrentServerTime(Noon);
        host.Clock.Advance(2);
        Assert.Equal(Noon.AddSeconds(2), clock.CurrentExpectedServerTime);
    }

    /// <summary>Real time counts, not game time: a pause changes nothing; a local reading is turned into UTC.</summary>
    [Fact]
    public void TheExpectedTimeAdvancesInRealTimeAlsoWhileTheGameIsPaused()
    {
        var clock = new DistributedClock();
        host.Step(60);
        clock.SetCurrentServerTime(Noon.ToLocalTime());
        // With the scale at 0 game time stands still, so the 30 s found below can come only from
        // real time.
        Time.timeScale = 0f;
        host.StepSeconds(30);

        Assert.Equal(Noon.AddSeconds(30), clock.CurrentExpectedServerTime);
        Assert.Equal(DateTimeKind.Utc, clock.CurrentExpectedServerTime!.Value.Kind);
    }
}

[Collection(StaticStateCollection.Name)]
public sealed class ServerTimeFetcherTests : IDisposable
{
    private const string TimePath = "/api/time";
    private static readonly DateTime Noon = new(2030, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly OnlineWorld world = new();
    private readonly ServerTimeFetcher fetcher;

    public ServerTimeFetcherTests()
    {
        fetcher = world.OnlineObject.AddComponent<ServerTimeFetcher>();
        // Moves past the first second, in which a time that is set would give no expected time.
        world.Host.StepSeconds(2);
        world.Backend.Clock.Set(Noon);
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void AFetchSetsTheClockWhichAdvancesUntilAResync()
    {
        var received = new List<DateTime>();
        fetcher.TimeReceived += received.Add;
        var result = new OperationResult<ServerTimeInfo>();

        world.Run(fetcher.SyncClock(result));
        var fetchedAt = world.Host.Clock.RealtimeSinceStartup;

        Assert.True(result.Successful);
        Assert.Equal(Noon, result.Data!.ServerTime);
        Assert.Equal([Noon], received);
        Assert.Same(fetcher, UnbiasedTime.NetworkTime);
        world.Host.StepSeconds(30);
        // Measured and not taken as exactly 30 s, since whole frames may add up to slightly more
        // or less. The expected time must follow the real clock to the millisecond.
        var elapsed = world.Host.Clock.RealtimeSinceStartup - fetchedAt;
        Assert.Equal(Noon.AddSeconds(elapsed), fetcher.Clock.CurrentExpectedServerTime!.Value, TimeSpan.FromMilliseconds(1));

        // The clock had reached about half a minute past noon. A second fetch must replace that
        // with the new time, not add to it.
        world.Backend.Clock.Set(Noon.AddHours(2));
        world.Run(fetcher.SyncClock(null));
        Assert.Equal(Noon.AddHours(2), fetcher.Clock.LastServerTime);
        Assert.Equal(Noon.AddHours(2), fetcher.Clock.CurrentExpectedServerTime!.Value, TimeSpan.FromSeconds(1));
        var request = world.Backend.Requests.To(TimePath)[0];
        Assert.Equal(("GET", OnlineWorld.TestApplicationId), (request.Method, request.Header("X-VX-AppId")));
    }

    /// <summary>
    /// Each row gives a name, the queued faults, whether the result is left without retry options,
    /// the number of tries, the final code and the warning. An answer of 200 that holds no usable
    /// time is not tried again, even though those rows allow retries.
    /// </summary>
    public static TheoryData<string, Fault[], bool, int, long, string?> Failures => new()
    {
        { "500 on every try of the own policy", [.. Enumerable.Repeat(Fault.Answer(500), 5)], false, 5, 500, "[Online] Time fetch failed: 500" },
        { "a caller's NoRetry gets one try", [Fault.Answer(503)], true, 1, 503, "[Online] Time fetch failed: 503" },
        { "no time text", [Fault.Answer(200, "{\"serverTimeMillis\":5,\"serverTime\":\"\"}")], false, 1, 200, "[Online] Time fetch failed: no value" },
        { "not JSON", [Fault.Answer(200, "<html>")], false, 1, OperationCodes.MalformedAnswer, "[Online] Time fetch failed: 590" },
        { "a time that does not parse", [Fault.Answer(200, "{\"serverTime\":\"half past noon\"}")], false, 1, OperationCodes.MalformedAnswer, "[Online] Time fetch failed: 590" },
    };

    /// <summary>A failed fetch logs one warning, finishes once and leaves the clock where it was.</summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailedFetchWarnsOnceAndKeepsTheClock(string name, Fault[] faults, bool callersNoRetry, int tries, long code, string? warning)
    {
        Assert.NotNull(name);
        // A good fetch first, so that there is a time to keep. It also accounts for the extra
        // request in the count below: five failed tries make six requests.
        world.Run(fetcher.SyncClock(null));
        world.Backend.Faults.Enqueue(TimePath, faults);
        var calls = new List<OperationResult<ServerTimeInfo>>();
        var result = new OperationResult<ServerTimeInfo>(calls.Add);
        if (!callersNoRetry)
        {
            // A MaxRetries of 5 gives five requests in all, the first included. The 503 row skips
            // this and its fresh result gets a single try.
            result.ApplyRetryOptions(new RetryOptions { MaxRetries = 5, BaseRetryDelay = 5f, Incrementer = RetryOptions.SlowIncrementer });
        }

        world.Run(fetcher.SyncClock(result));

        Assert.Equal(tries + 1, world.Backend.Requests.To(TimePath).Count);
        // The callback must have run exactly once, after the last try, and not once for each try.
        Assert.Equal(code, Assert.Single(calls).Code);
        Assert.Null(result.Data);
        Assert.Equal(Noon, fetcher.Clock.LastServerTime);
        Assert.Single(world.Host.Log.Texts, t => t == warning);
    }

    [Fact]
    public void WithOnlineOffAFetchSendsNothingAndFinishesNothing()
    {
        OnlineCore.OnlineEnabled = false;
        var calls = 0;

        // The coroutine ends but the result's callback does not run, so a caller that waits for
        // the callback gets no word while online is off.
        world.Run(fetcher.SyncClock(new OperationResult<ServerTimeInfo>(_ => calls++)));

        Assert.Equal(0, calls);
        Assert.Empty(world.Backend.Requests.Entries);
        Assert.DoesNotContain(world.Host.Log.Texts, t => t.Contains("Time fetch failed", StringComparison.Ordinal));
        Assert.Null(fetcher.Clock.LastServerTime);
    }

    /// <summary>A period under 10 s is raised to 10; the first active frame fetches; exactly 10 s after a start nothing starts, the frame after does.</summary>
    [Fact]
    public void AutomaticFetchesStartEveryTenSecondsAtTheLeast()
    {
        fetcher.SynchronizationDelayInSeconds = 5;
        fetcher.AutoSynchronize = true;

        world.Host.Step(1, 1f);
        Assert.Equal(10, fetcher.SynchronizationDelayInSeconds);
        Assert.Equal(TimeSpan.Zero, fetcher.TimeSinceLastFetchStarted);
        // Ten frames of one second bring the time since the start to exactly 10 s, which is not
        // yet enough. The eleventh frame starts the next fetch and the time drops back to zero.
        world.Host.Step(10, 1f);
        Assert.Equal(TimeSpan.FromSeconds(10), fetcher.TimeSinceLastFetchStarted);
        world.Host.Step(1, 1f);
        Assert.Equal(TimeSpan.Zero, fetcher.TimeSinceLastFetchStarted);
        world.StepUntil(() => world.Backend.Requests.To(TimePath).Count >= 2 && fetcher.Clock.LastServerTime is not null);
    }
}
