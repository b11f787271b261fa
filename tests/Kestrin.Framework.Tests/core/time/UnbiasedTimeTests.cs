/*
 * Exercises how UnbiasedTime turns the device clock into game time, using a network server time, a
 * plugin offset and a stored correction. The constructor installs a plugin, and a test then sets
 * the static NetworkTime and UserRecord before it calls MakeClock, because the first network check
 * already runs while the clock is being made. After that the tests move time with Step, StepFor or
 * Clock.Advance, change pause and focus through Player, and compare clock.Now with Clock.Now.
 */
using System.Collections;
using Framework;
using Helm;
using Kestrin.Framework.Tests.Core.Startup;

namespace Kestrin.Framework.Tests.Core.GameClock;

/// <summary>
/// The tests write static members of UnbiasedTime, and xUnit does not run classes of one collection
/// in parallel, so they cannot overwrite each other's setup.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class UnbiasedTimeTests : CoreTestBase
{
    private readonly FakeNetworkTime network = new();
    private readonly DesktopTimePlugin plugin = new();
    private readonly OffsetRecord record = new();

    public UnbiasedTimeTests()
    {
        UnbiasedTime.TimePlugin = plugin;
    }

    [Fact]
    public void WithOnlineOffWhenTheClockIsTheDeviceTimeAndTheSessionRunsAtOnce()
    {
        UnbiasedTime.NetworkTime = network;
        network.Available = true;
        network.ServerTime = Clock.UtcNow.AddHours(-3);
        var clock = MakeClock();
        clock.DebugOnlineDisabled = true;
        plugin.Offset = 40;

        // MakeClock has already started a session on the server time, three hours back. Only a new
        // session start reads the flag, after which neither those hours nor the plugin's 40
        // seconds may show.
        clock.SessionEnd();
        clock.SessionStart();

        Assert.Equal(Clock.Now, clock.Now);
        Assert.True(clock.IsSessionRunning);
    }

    [Fact]
    public void ASucceededCheckTakesTheServerOffsetAndStoresTheCorrectionInTheUserRecord()
    {
        plugin.Offset = 30;
        UnbiasedTime.UserRecord = record;
        UnbiasedTime.NetworkTime = network;
        network.Available = true;
        // The fraction is cut off, not rounded: -90.7 becomes -90, where rounding would give -91.
        network.ServerTime = Clock.UtcNow.AddSeconds(-90.7);

        var clock = MakeClock();

        Assert.True(clock.IsSessionRunning);
        Assert.True(clock.IsUsingInternetClock);
        Assert.Equal(Clock.Now.AddSeconds(-90), clock.Now);
        // The stored correction is what the plugin offset lacks to reach the online one: 90
        // seconds back in all, less the plugin's 30, leaves 60.
        Assert.Equal(60, record.UnbiasedTimeLocalOffset);
    }

    [Fact]
    public void AServerTimeNotYetKnownIsFetchedByTheServiceRoutine()
    {
        UnbiasedTime.NetworkTime = network;
        network.Available = true;
        // ServerTime stays null, so the first check has to go through SyncClock, which answers one
        // frame later. That is why the session starts after Step and not inside MakeClock.
        network.FetchedTime = Clock.UtcNow.AddSeconds(-20);

        var clock = MakeClock();
        Assert.False(clock.IsSessionRunning);
        Step();

        Assert.True(clock.IsSessionRunning);
        Assert.Equal(Clock.Now.AddSeconds(-20), clock.Now);
    }

    /// <summary>
    /// The shift is minus the sum of plugin offset and stored correction: 40 and 50 give -90, 0 and
    /// -15 give 15. Without a record the stored 50 is ignored and -40 remains.
    /// </summary>
    [Theory]
    [InlineData(true, 40, 50, -90)]
    [InlineData(false, 40, 50, -40)]
    [InlineData(true, 0, -15, 15)]
    public void WithoutAnOnlineOffsetThePluginOffsetAndTheStoredCorrectionApply(bool withRecord, long pluginOffset, long stored, int expectedShift)
    {
        plugin.Offset = pluginOffset;
        record.UnbiasedTimeLocalOffset = stored;
        UnbiasedTime.UserRecord = withRecord ? record : null;

        var clock = MakeClock();

        Assert.False(clock.IsUsingInternetClock);
        Assert.Equal(Clock.Now.AddSeconds(expectedShift), clock.Now);
        // With no server answer the correction is read but must not be rewritten.
        Assert.Equal(stored, record.UnbiasedTimeLocalOffset);
    }

    [Fact]
    public void DuringACheckTheClockStandsStillAtItsFirstValue()
    {
        // A service that is present but unavailable keeps the check open, so no session starts and
        // Now repeats its first value until the service answers.
        UnbiasedTime.NetworkTime = network;
        var clock = MakeClock();
        var first = clock.Now;

        Step(30);

        Assert.False(clock.IsSessionRunning);
        Assert.Equal(first, clock.Now);

        network.Available = true;
        network.ServerTime = Clock.UtcNow;
        Step();

        Assert.True(clock.IsSessionRunning);
        Assert.Equal(Clock.Now, clock.Now);
    }

    [Fact]
    public void InTheBackgroundTheClockStandsStillAndMovesAgainOnReturn()
    {
        var clock = MakeClock();
        Step(400);
        var before = clock.Now;

        Player.SetPaused(true);
        // Time passes while Now stands still, and on return the clock takes in the whole 120
        // seconds at once.
        Clock.Advance(120);

        Assert.Equal(before, clock.Now);
        Assert.False(clock.IsSessionRunning);

        Player.SetPaused(false);

        Assert.True(clock.IsSessionRunning);
        Assert.Equal(Clock.Now, clock.Now);
    }

    [Fact]
    public void LosingFocusStopsTheSessionAndRegainingItStartsAnother()
    {
        var clock = MakeClock();
        Step();
        var before = clock.Now;

        Player.SetFocused(false);
        Clock.Advance(5);
        Assert.Equal(before, clock.Now);

        Player.SetFocused(true);
        Assert.Equal(Clock.Now, clock.Now);
    }

    [Fact]
    public void EachFailedCheckLengthensTheGapBeforeTheNextByOnePointThree()
    {
        var clock = MakeClock();
        // The first check fails inside MakeClock because no network service is set, so the delay
        // has already grown from 6 to 7.8 seconds.
        Assert.Equal(6f * 1.3f, clock.HttpRequestDelay, 4);

        // The counter was set to the delay at wake, after the first check had already failed.
        StepFor(7.7f);
        clock.StartNetworkCheck();
        Assert.Equal(6f * 1.3f, clock.HttpRequestDelay, 4);

        // This brings the total to 7.9 seconds, past the 7.8 second gap, so the next check runs,
        // fails and raises the delay to 7.8 * 1.3 = 10.14. The 7.7 seconds that follow fall short
        // of that, and the call is refused.
        StepFor(0.2f);
        clock.StartNetworkCheck();
        Assert.Equal(10.14f, clock.HttpRequestDelay, 2);

        StepFor(7.7f);
        clock.StartNetworkCheck();
        Assert.Equal(10.14f, clock.HttpRequestDelay, 2);
    }

    [Fact]
    public void ASessionStartWhileChecksAreForbiddenDropsTheOnlineOffset()
    {
        UnbiasedTime.NetworkTime = network;
        network.Available = true;
        network.ServerTime = Clock.UtcNow.AddSeconds(-90);
        var clock = MakeClock();
        Assert.True(clock.IsUsingInternetClock);

        // No time passes between pause and return, so the new session falls inside the request
        // delay and may not ask the server again.
        Player.SetPaused(true);
        Player.SetPaused(false);

        Assert.False(clock.IsUsingInternetClock);
        Assert.Equal(Clock.Now, clock.Now);
        // Still 6 and not 7.8: neither a successful check nor a refused one lengthens the delay.
        Assert.Equal(6f, clock.HttpRequestDelay);
    }

    [Theory]
    [InlineData(-5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(2.5f, 2.5f)]
    public void TheRequestDelayIsNeverNegative(float written, float read)
    {
        var clock = MakeClock();

        clock.HttpRequestDelay = written;

        Assert.Equal(read, clock.HttpRequestDelay);
    }

    [Fact]
    public void ASecondInstantiateKeepsTheFirstClockAndAddsNothing()
    {
        var first = MakeClock();
        var other = new SceneObject("Other");

        Assert.Same(first, UnbiasedTime.Instantiate(other));
        Assert.Same(first, UnbiasedTime.Instance);
        Assert.Null(other.GetComponent<UnbiasedTime>());
    }

    [Fact]
    public void InstanceMakesAPersistentClockObjectOnFirstUse()
    {
        var clock = UnbiasedTime.Instance;

        Assert.Equal(UnbiasedTime.ObjectName, clock.sceneObject.name);
        Assert.Same(clock, UnbiasedTime.Instance);
    }

    [Fact]
    public void NowUtcIsTheGameClockInUtcWhateverTheDeviceZone()
    {
        // The two-hour zone must not leak into the offset: both UTC and local readings are off by
        // the same 90 seconds.
        Clock.LocalOffset = TimeSpan.FromHours(2);
        UnbiasedTime.NetworkTime = network;
        network.Available = true;
        network.ServerTime = Clock.UtcNow.AddSeconds(-90);
        var clock = MakeClock();

        Assert.Equal(DateTimeKind.Utc, clock.NowUtc.Kind);
        Assert.Equal(Clock.UtcNow.AddSeconds(-90), clock.NowUtc);
        Assert.Equal(Clock.Now.AddSeconds(-90), clock.Now);
    }

    /// <summary>
    /// Wakes the clock and runs its first check before returning, so network, record and offsets
    /// must be set beforehand.
    /// </summary>
    private static UnbiasedTime MakeClock() => UnbiasedTime.Instantiate(new SceneObject("Main"));

    private void StepFor(float seconds)
    {
        // The small margin absorbs float error in the running sum, which could otherwise add a
        // step: 0.2 seconds gives two steps, 7.7 gives 77.
        for (var t = 0f; t < seconds - 1e-4f; t += 0.1f)
        {
            Step(1, 0.1f);
        }
    }

    private sealed class OffsetRecord : ILocalOffsetRecord
    {
        public long UnbiasedTimeLocalOffset { get; set; }
    }

    private sealed class FakeNetworkTime : INetworkTimeService
    {
        public bool Available { get; set; }

        public DateTime? ServerTime { get; set; }

        public DateTime? FetchedTime { get; set; }

        public DateTime? CurrentExpectedServerTime => ServerTime;

        public IEnumerator SyncClock(Action<DateTime?> onServerTime)
        {
            // Holds the answer back by one frame, so a test can observe the clock while the check
            // is still open.
            yield return null;
            onServerTime(FetchedTime);
        }
    }
}
