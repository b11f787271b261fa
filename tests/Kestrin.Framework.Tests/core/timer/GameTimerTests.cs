/*
 * Runs GameTimer against a clock the test steps by hand, covering completion, looping, pausing,
 * tick counts, scheduler names and a save and reload. Timers are started relative to Now, which is
 * the UnbiasedTime clock, and StepSeconds or Step then lets their schedulers check for the end.
 * Watched routes completions into a shared list and has to come before Start, since a timer whose
 * end has passed completes inside that call. Loaded, OpenStorage and ResetSaves set up the tests
 * that need a timer as a load would leave it.
 */
using System.Collections;
using Framework;
using Framework.SaveManagement;
using Kestrin.Framework.Tests.Core.Startup;

namespace Kestrin.Framework.Tests.Core.Timers;

[Collection(StaticStateCollection.Name)]
public sealed class GameTimerTests : CoreTestBase
{
    /// <summary>
    /// Gets one entry per OnComplete call, so a looping timer appears once for each period it
    /// reports.
    /// </summary>
    private readonly List<GameTimer> completions = [];

    public GameTimerTests()
    {
        MakeUpdater();
        BaseStorage.IsCoreInitialized = static () => true;
    }

    /// <summary>
    /// Game time, not device time. The first read creates the clock if none exists, so a test with
    /// its own network service must set it before reading this.
    /// </summary>
    private DateTime Now => UnbiasedTime.Instance.Now;

    [Fact]
    public void ATimerChecksAfterItsDurationCompletesOnceAndDropsItsScheduler()
    {
        var timer = Watched(new GameTimer("FreeChest"));
        timer.Start(Now, 60);

        StepSeconds(59);
        Assert.Empty(completions);
        Assert.False(timer.IsFinished());

        StepSeconds(1);
        Assert.Equal([timer], completions);
        Assert.Equal(Now, timer.EndDate);
        Assert.Null(timer.Scheduler);
        Assert.True(timer.IsFinished());

        // Two more full lengths go by without a second completion, because the scheduler is gone.
        StepSeconds(120);
        Assert.Single(completions);
    }

    [Fact]
    public void ATimerStartedLongAgoCompletesInsideStart()
    {
        var timer = Watched(new GameTimer());

        // The end lies 70 seconds in the past, so Start itself calls the handler and leaves no
        // scheduler behind.
        timer.Start(Now.AddSeconds(-100), 30);

        Assert.Single(completions);
        Assert.Empty(Invoker.GetInstances());
    }

    [Fact]
    public void ATimerNeverChecksMoreOftenThanOnceASecond()
    {
        var timer = Watched(new GameTimer());
        // The end is 0.2 seconds away. The first half-second step passes it, but checks come a
        // full second apart, so the completion waits for the second step.
        timer.Start(Now.AddSeconds(-29.8), 30);

        Step(1, 0.5f);
        Assert.Empty(completions);

        Step(1, 0.5f);
        Assert.Single(completions);
    }

    [Fact]
    public void AHandlerThatRestartsItsTimerIsCalledAgainAtTheNextEnd()
    {
        var timer = new GameTimer("KickRefill");
        var refills = 0;
        timer.OnComplete = t =>
        {
            refills++;
            if (refills < 3)
            {
                // Start is called while the completion is still being handled, so the clean-up
                // after the handler must not drop the scheduler the new run needs.
                t.Start(Now, 10);
            }
        };

        timer.Start(Now, 10);
        StepSeconds(10);
        Assert.Equal(1, refills);
        Assert.NotNull(timer.Scheduler);

        StepSeconds(10);
        Assert.Equal(2, refills);

        // Long enough for three more periods, but the third call does not restart the timer, so
        // the count stays at 3.
        StepSeconds(30);
        Assert.Equal(3, refills);
        Assert.Null(timer.Scheduler);
    }

    /// <summary>
    /// The first end was 25 seconds ago, so 25 / 10 gives two whole periods, plus one for the end
    /// itself: 3 ticks. A MaxTick of 2 caps that at 2, and 0 or -1 still reports one.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(5, 3)]
    [InlineData(2, 2)]
    [InlineData(-1, 1)]
    public void ALoopingTimerReportsThePeriodsMissedUpToMaxTickAndKeepsItsPhase(int maxTick, int expected)
    {
        var timer = Watched(new GameTimer("Ads") { Loop = true, MaxTick = maxTick });

        timer.Start(Now.AddSeconds(-35), 10);

        Assert.Equal(expected, completions.Count);
        // Ends stay on the original ten-second grid whatever the cap drops: 35 seconds in, the
        // next one is 5 seconds away.
        Assert.Equal(5, timer.GetTimeLeft(), 6);
        Assert.NotNull(timer.Scheduler);

        StepSeconds(5);
        Assert.Equal(expected + 1, completions.Count);
        Assert.Equal(10, timer.GetTimeLeft(), 6);
    }

    [Fact]
    public void ALoopStoppedByAHandlerIsNotStartedAgain()
    {
        var timer = new GameTimer { Loop = true, MaxTick = 5 };
        var calls = 0;
        timer.OnComplete = t =>
        {
            calls++;
            t.Loop = false;
        };

        // The first end was 40 seconds ago, which makes 5 ticks. The handler clears Loop on the
        // first call, yet all five are still reported, and only the restart is skipped.
        timer.Start(Now.AddSeconds(-50), 10);

        Assert.Equal(5, calls);
        Assert.Empty(Invoker.GetInstances());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void ALoopWithoutALengthCompletesOnceAndStopsWithAnError(double duration)
    {
        Log.Expect("stopped after one completion");
        // With a length of zero or less the next end never lies ahead of now, so the loop would be
        // due again forever. It must stop after one completion and log an error naming the timer.
        var timer = Watched(new GameTimer("Broken") { Loop = true, Duration = duration });

        timer.Start(Now, -1);
        StepSeconds(3);

        Assert.Single(completions);
        Assert.Null(timer.Scheduler);
        Assert.Contains(Texts, t => t.Contains("Broken", StringComparison.Ordinal) && t.Contains("duration", StringComparison.Ordinal));
    }

    /// <summary>
    /// Reaching the end exactly counts as 1, and each further whole period adds one: 25 seconds
    /// past with length 10 gives 2 + 1 = 3, 9.5 past gives 1. Before the end the count is 0.
    /// </summary>
    [Theory]
    [InlineData(-25, 10, 3)]
    [InlineData(15, 10, 0)]
    [InlineData(0, 10, 1)]
    [InlineData(-9.5, 10, 1)]
    public void TheTickCountIsThePeriodsPassedSinceTheEndPlusOne(double left, double duration, int ticks)
    {
        var timer = Loaded(left, duration);

        Assert.Equal(ticks, timer.GetTickCount());
    }

    /// <summary>
    /// Time done plus addTime, divided by the length: 25 left of 100 gives 0.75, and 5 more gives
    /// 0.8. Ten seconds past the end would be 1.1 and is capped at 1, but there is no lower bound,
    /// so 150 left gives -0.5.
    /// </summary>
    [Theory]
    [InlineData(25, 0f, 0.75f)]
    [InlineData(25, 5f, 0.8f)]
    [InlineData(100, 0f, 0f)]
    [InlineData(150, 0f, -0.5f)]
    [InlineData(-10, 0f, 1f)]
    public void TheProgressIsThePartOfThePeriodDoneCappedAtOne(double left, float addTime, float progress)
    {
        var timer = Loaded(left, 100);

        Assert.Equal(progress, timer.GetProgressPercentage(addTime), 5);
    }

    [Fact]
    public void APausedSpanIsNotCountedAndASecondResumeMovesNothing()
    {
        var timer = Watched(new GameTimer("Pausable"));
        var start = Now;
        timer.Start(start, 20);
        StepSeconds(5);

        timer.Pause();
        StepSeconds(30);
        Assert.Empty(completions);
        Assert.True(timer.Scheduler!.isPaused);

        // Resume moves StartDate forward by the 30 paused seconds, so the 5 seconds already run
        // still count and 15 remain. The second call has no pause to account for and must not
        // shift the date again.
        timer.Resume();
        timer.Resume();
        Assert.Equal(start.AddSeconds(30), timer.StartDate);
        Assert.Equal(15, timer.GetTimeLeft(), 6);

        StepSeconds(14);
        Assert.Empty(completions);
        StepSeconds(1);
        Assert.Single(completions);
    }

    [Fact]
    public void AnApplicationPauseHoldsTheChecksAndAResumeWaitsForTheClockSession()
    {
        var network = new StalledNetworkTime();
        UnbiasedTime.NetworkTime = network;
        // The clock is made while the service is unavailable, so its session only starts once the
        // service is switched on and a step has run.
        var clock = UnbiasedTime.Instance;
        network.Available = true;
        network.ServerTime = Clock.UtcNow;
        Step();
        Assert.True(clock.IsSessionRunning);
        var timer = Watched(new GameTimer("Chest"));
        timer.Start(Now, 60);
        StepSeconds(10);

        network.Available = false;
        Player.SetPaused(true);
        Assert.True(timer.Scheduler!.isPaused);
        Player.SetPaused(false);
        Assert.False(clock.IsSessionRunning);

        // Ten seconds pass with the application back in front but no clock session. The scheduler
        // must stay paused, since game time is not known yet.
        Step(40, 0.25f);
        Assert.True(timer.Scheduler!.isPaused);

        network.Available = true;
        network.ServerTime = Clock.UtcNow;
        Step(4, 0.25f);
        Assert.True(clock.IsSessionRunning);
        Assert.False(timer.Scheduler!.isPaused);

        // At most 50 seconds of the timer remained, so 60 is enough to finish it.
        StepSeconds(60);
        Assert.Single(completions);
    }

    [Fact]
    public void ADestroyedTimerIgnoresChecksAndPauses()
    {
        var timer = Watched(new GameTimer());
        timer.Start(Now, 5);
        timer.Stop();

        // A pause and return after Stop must not bring a scheduler back, and the ten seconds that
        // follow run past the old end.
        Player.SetPaused(true);
        Player.SetPaused(false);
        StepSeconds(10);

        Assert.Empty(completions);
        Assert.Null(timer.Scheduler);
    }

    [Theory]
    [InlineData("", "Invoker-TimerModel-0")]
    [InlineData("FreeChest", "Invoker-TimerModel_FreeChest-0")]
    public void TheSchedulerIsNamedAfterTheTimer(string id, string uid)
    {
        var timer = id.Length == 0 ? new GameTimer() : new GameTimer(id);

        // The scheduler exists before Start is called. An id is appended to its name after an
        // underscore, and without one ID stays null.
        Assert.Equal(uid, timer.Scheduler!.GetUID());
        Assert.Equal(id.Length == 0 ? null : id, timer.ID);
    }

    [Fact]
    public void TheSavedKeysSurviveASaveAndTheLoadedTimerEndsWhereTheSavedOneWould()
    {
        var start = Now.AddSeconds(-15);
        var holder = new TimerHolder { chest = new GameTimer("FreeChest") { Loop = true, MaxTick = 4, IsPaused = true } };
        holder.chest.Start(start, 40);
        var storage = OpenStorage();
        storage.Push(holder);
        storage.Save(false);

        // Throws away the managers held in memory, so the second OpenStorage has to read the timer
        // from the file.
        ResetSaves();
        var loadedHolder = Assert.Single(OpenStorage().Data);
        loadedHolder.Initialize();
        var loaded = loadedHolder.chest!;

        Assert.True(loaded.FromSave);
        // The key set must match exactly, so an added, dropped or renamed key fails here. The end
        // date is not among them and is worked out again from start and length.
        Assert.Equal(
            new[] { GameTimer.IdKey, GameTimer.StartDateKey, GameTimer.IsPausedKey, GameTimer.DurationKey, GameTimer.LoopKey, GameTimer.MaxTickKey }.Order(StringComparer.Ordinal),
            loaded.PropertyDictionary!.Keys.Order(StringComparer.Ordinal));
        Assert.Equal("FreeChest", loaded.ID);
        Assert.Equal(start, loaded.StartDate);
        Assert.True(loaded.IsPaused);
        Assert.Equal(40, loaded.Duration);
        Assert.True(loaded.Loop);
        Assert.Equal(4, loaded.MaxTick);
        Assert.Equal(holder.chest.EndDate, loaded.EndDate);
        Assert.StartsWith("Invoker-TimerModel_FreeChest-", loaded.Scheduler!.GetUID(), StringComparison.Ordinal);
        Assert.Equal(25, loaded.GetTimeLeft(), 6);
    }

    /// <summary>A timer as a load leaves it before its owner starts it: the end derived from the saved start and length.</summary>
    private GameTimer Loaded(double left, double duration)
    {
        // Places the start so that the end falls left seconds from now: -25 with length 10 starts
        // 35 seconds ago and ended 25 seconds ago. OnInitialized then derives the end from both
        // values.
        var timer = new GameTimer { StartDate = Now.AddSeconds(left - duration), Duration = duration };
        timer.OnInitialized(true);
        return timer;
    }

    /// <summary>
    /// Used on both sides of the round trip with the same name and file, so the second call loads
    /// what the first storage saved.
    /// </summary>
    private static FileStorage<TimerHolder> OpenStorage()
    {
        var storage = SaveManager.Instance.AddStorage<TimerHolder>("Timers", "Timers.dat", true, false);
        storage.Initialize();
        storage.LoadSync();
        storage.Enable();
        return storage;
    }

    private static void ResetSaves()
    {
        SaveManager.ResetInstance();
        FileStorageManager.ResetStatics();
        BaseStorage.ResetStatics();
    }

    /// <summary>
    /// Assigns the handler rather than adding to it. Tests that restart or stop a timer from inside
    /// the handler set their own instead.
    /// </summary>
    private GameTimer Watched(GameTimer timer)
    {
        timer.OnComplete = completions.Add;
        return timer;
    }

    public sealed class TimerHolder : SaveData
    {
        public GameTimer? chest
        {
            get => GetProperty<GameTimer>("chest");
            set => SetProperty("chest", value);
        }
    }

    /// <summary>A server-time service whose availability the test switches; the server time is always known.</summary>
    private sealed class StalledNetworkTime : INetworkTimeService
    {
        public bool Available { get; set; }

        public DateTime? ServerTime { get; set; }

        public DateTime? CurrentExpectedServerTime => ServerTime;

        /// <summary>
        /// Being an iterator, it answers when first advanced and not when called, then ends without
        /// waiting a frame.
        /// </summary>
        public IEnumerator SyncClock(Action<DateTime?> onServerTime)
        {
            onServerTime(ServerTime);
            yield break;
        }
    }
}
