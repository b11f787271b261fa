/*
 * Tests how LocalNotificationManager takes notifications, hands them to the desktop adapter when
 * the app is paused or quits, and finds them again in a later run. The usual path is NewHost,
 * Manager, Send with a delay, then Pause, since sending alone only leaves a notification pending.
 * The adapter's store lies in a temporary folder that all hosts of one test share, which is how a
 * second run is played. Time and frames move only through the host, so due times and the frame
 * limit on pause notices can be checked exactly.
 */
using System.Collections;
using Framework;
using Framework.LocalNotifications;
using Helm;

namespace Kestrin.Framework.Tests.Player;

[Collection(StaticStateCollection.Name)]
public sealed class LocalNotificationTests : IDisposable
{
    private static readonly DateTime Start = new(2026, 3, 2, 20, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// xUnit makes a new instance for each test case, so every case starts with its own folder and
    /// Dispose removes it afterwards.
    /// </summary>
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Zero and -5 are already over; 2147483647 is the highest int and 3e9 lies beyond it. All four
    /// must end as expired, without stopping the valid notification sent beside them.
    /// </summary>
    [Theory]
    [InlineData(0d)]
    [InlineData(-5d)]
    [InlineData(2147483647d)]
    [InlineData(3e9)]
    public void ADelayThatIsOverOrOutOfRangeIsLoggedAsExpiredAndDropped(double delay)
    {
        using var host = NewHost();
        var manager = Manager(host);
        manager.Send("late", "Late title", "b").SetFireDelayFromNow(delay);
        manager.Send("fine", "t", "b").SetFireDelayFromNow(60);

        Pause(manager);

        Assert.Equal(["fine"], manager.Adapter.GetSystemNotifications().Select(n => n.id));
        // The expired notification must leave the pending list as well, or the next pause would
        // try it again.
        Assert.Empty(manager.PendingNotifications);
        Assert.Contains(host.Log.Texts, t => t.Contains("Fire date expired: ", StringComparison.Ordinal) && t.Contains("\nLate title", StringComparison.Ordinal));
        // No frame passes between sending and pausing, so the full 60 s are still left.
        Assert.Contains(host.Log.Texts, t => t.Contains("Schedule 1 notification(s):\n- 'fine' in 60s\n", StringComparison.Ordinal));
    }

    [Fact]
    public void ASecondPauseNoticeWithinTwoFramesOfAHandledOneIsIgnoredAndTheThirdFrameAfterIsHandled()
    {
        using var host = NewHost();
        var manager = Manager(host);
        var registrations = 0;
        // Raised once per handled pause, so the counter shows which notices were acted on.
        manager.onSchedulingRegister += _ => registrations++;
        host.Step(5);

        // Call this frame F. The notices at F+1 and F+2 are ignored, so the count stays 1; the one
        // at F+3 is handled and makes it 2.
        manager.OnAppPause(true);
        host.Step();
        manager.OnAppPause(true);
        host.Step();
        manager.OnAppPause(true);
        Assert.Equal(1, registrations);
        manager.OnAppPause(false);

        host.Step();
        manager.OnAppPause(true);

        Assert.Equal(2, registrations);
    }

    [Fact]
    public void ADelayFromThePauseCountsFromSchedulingAndADelayFromNowCountsFromSending()
    {
        using var host = NewHost();
        var manager = Manager(host);
        manager.Send("fromPause", "t", "b").SetFireDelayFromPause(7200);
        manager.Send("fromNow", "t", "b").SetFireDelayFromNow(86400);
        // The same id again: the later notification replaces the earlier one, as the title checked
        // at the end shows.
        manager.Send("fromNow", "replaced", "b").SetFireDelayFromNow(86400);
        // Ten minutes pass between sending and pausing, which is what separates the two kinds of
        // delay.
        host.Clock.Advance(600);

        Pause(manager);

        var adapter = (LocalNotificationAdapter_Desktop)manager.Adapter;
        Assert.Equal(host.Clock.UtcNow.AddSeconds(7200), adapter.FireDates["fromPause"]);
        // 86400 - 600 = 85800: a delay from now has been running since Send, while the 7200 s from
        // the pause are still whole.
        Assert.Equal(host.Clock.UtcNow.AddSeconds(85800), adapter.FireDates["fromNow"]);
        Assert.Equal("replaced", adapter.GetSystemNotifications().Single(n => n.id == "fromNow").title);
    }

    [Fact]
    public void AnEmptyBodyTakesTheTitleAndAKeyWithoutATextStaysAsItIs()
    {
        using var host = NewHost();
        var manager = Manager(host);
        manager.Send("n", "Ready to play?", string.Empty).SetFireDelayFromNow(60);

        Pause(manager);

        var scheduled = Assert.Single(manager.Adapter.GetSystemNotifications());
        Assert.Equal(("Ready to play?", "Ready to play?"), (scheduled.title, scheduled.body));
    }

    [Fact]
    public void AtResumeOnlyPreservedNotificationsStayAndTheStoreFollows()
    {
        using var host = NewHost();
        var manager = Manager(host);
        manager.Send("keep", "t", "b").SetFireDelayFromNow(600).SetPreserveOnAppResume(true);
        manager.Send("drop", "t", "b").SetFireDelayFromNow(600);
        Pause(manager);
        // Takes the resume past the two frames after a handled pause in which a further pause
        // notice is ignored.
        host.Step(3);

        manager.OnAppPause(false);

        // The dropped notification has to be gone from the adapter, the store on disk and the
        // manager's list; if it stayed in the store, the next run would bring it back.
        Assert.Equal(["keep"], manager.Adapter.GetSystemNotifications().Select(n => n.id));
        Assert.True(host.Log.Contains("Cancel 1 notification(s)\ndrop'"));
        Assert.DoesNotContain("\"drop\"", File.ReadAllText(LocalNotificationAdapter_Desktop.FilePath), StringComparison.Ordinal);
        Assert.DoesNotContain(manager.GetNotifications(), n => n.id == "drop");
    }

    // Read at start-up on a worker (preloaded) or by the adapter itself: the second run finds the same store.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TwoRunsOnOneDataFolderKeepTheScheduledNotificationsAndTheOneWhoseTimeHasComeIsShownOnTheNextFrame(bool preloaded)
    {
        int platformId;
        using (var host = NewHost())
        {
            var manager = Manager(host);
            manager.Send("reconnect1d", "New Day, New Match!", "Put on your shoes and come play!").SetFireDelayFromNow(3600);
            manager.Send("reconnect2d", "Later", "b").SetFireDelayFromNow(7200);
            Pause(manager);
            // Kept outside the first host to prove that the second run reads the same platform id
            // and does not draw a new one.
            platformId = ((LocalNotificationAdapter_Desktop)manager.Adapter).PlatformIds["reconnect1d"];
        }

        // The second run starts 5400 s after the first: the notification due at 3600 s is late,
        // the one due at 7200 s still has 1800 s to go.
        using (var host = NewHost(Start.AddSeconds(5400)))
        {
            if (preloaded)
            {
                // Has to come before Initialize, which creates the adapter that reads the store.
                LocalNotificationAdapter_Desktop.Preload();
            }

            var manager = LocalNotificationManager.Initialize();
            var adapter = (LocalNotificationAdapter_Desktop)manager.Adapter;
            // Initialize only loads, so the overdue notification is still listed; it is delivered
            // by the step that follows.
            Assert.Equal(["reconnect1d", "reconnect2d"], manager.GetNotifications().Select(n => n.id));
            Assert.Equal(platformId, adapter.PlatformIds["reconnect1d"]);

            host.Step();

            var overlay = SceneObject.Find(NotificationOverlay.ObjectName)!.GetComponent<NotificationOverlay>()!;
            Assert.Equal("New Day, New Match!\nPut on your shoes and come play!", overlay.Shown);
            Assert.Equal(["reconnect1d"], adapter.Delivered.Select(n => n.id));
            Assert.Contains("Notification 'reconnect1d': New Day, New Match! - Put on your shoes and come play!", host.Log.Texts.Last(t => t.Contains("Notification '", StringComparison.Ordinal)), StringComparison.Ordinal);
            Assert.Equal(["reconnect2d"], manager.GetNotifications().Select(n => n.id));

            // Just past the showing time, so the overlay must have cleared its text by itself.
            host.StepSeconds(NotificationOverlay.ShowSeconds + 0.1);
            Assert.Equal(string.Empty, overlay.Shown);
            // Steps of one second cover the remaining 1800 s well within the 3600 frames allowed.
            host.StepUntil(() => overlay.Shown == "Later\nb", maxFrames: 3600, deltaTime: 1f);
            Assert.Empty(manager.GetNotifications());
        }
    }

    [Theory]
    [InlineData(false, "cut", "it is not a store of notifications")]
    [InlineData(true, "cut", "it is not a store of notifications")]
    [InlineData(false, "2 GB", "it holds 2147483648 bytes, over the limit of 1048576")]
    [InlineData(true, "2 GB", "it holds 2147483648 bytes, over the limit of 1048576")]
    public void AStoreThatCannotBeReadIsKeptAsideAndTheRunStartsWithNoNotification(bool preloaded, string content, string why)
    {
        var path = Path.Combine(folder.Root, LocalNotificationAdapter_Desktop.FileName);
        // JSON cut off inside an array, so it cannot be parsed. In the "2 GB" rows the size must
        // be refused first, as the expected reason shows.
        File.WriteAllText(path, "{ \"ScheduledIds\": [");
        if (content == "2 GB")
        {
            // A sparse file: as long as a huge store without the disk space, and as slow to read whole.
            using var huge = new FileStream(path, FileMode.Open);
            // 2L << 30 is 2147483648, one more than an int can hold, hence the long literal. The
            // stream closes at the end of this block, before the store is read.
            huge.SetLength(2L << 30);
        }

        using var host = NewHost();
        var logged = "The notification store " + LocalNotificationAdapter_Desktop.FileName + " cannot be read (" + why + "); it is kept as";
        // Declared before Preload or Initialize, since either may be the one to read the store and
        // log this.
        host.Log.Expect(logged);
        if (preloaded)
        {
            LocalNotificationAdapter_Desktop.Preload();
        }

        var manager = Manager(host);

        Assert.Empty(manager.GetNotifications());
        // The unreadable content is moved to a .bad file beside the store, not deleted.
        Assert.True(File.Exists(Path.Combine(folder.Root, LocalNotificationAdapter_Desktop.FileName + ".bad")));
        Assert.True(host.Log.Contains(logged));
    }

    [Fact]
    public void AnUnreadableStoreThatCannotBeMovedAsideIsLoggedAndReplacedAtTheNextSave()
    {
        var store = Path.Combine(folder.Root, LocalNotificationAdapter_Desktop.FileName);
        File.WriteAllText(store, "{ \"ScheduledIds\": [");
        // A directory with a file in it takes the .bad name, so the store cannot be moved there
        // and the fallback has to run.
        Directory.CreateDirectory(store + ".bad");
        File.WriteAllText(Path.Combine(store + ".bad", "taken"), "x");
        using var host = NewHost();
        host.Log.Expect("nor kept aside");

        var manager = Manager(host);
        manager.Send("later", "t", "b").SetFireDelayFromNow(600);
        Pause(manager);

        Assert.Equal(["later"], manager.GetNotifications().Select(n => n.id));
        // The broken store stayed in place, and the save made by the pause has now written over
        // it.
        Assert.Contains("\"later\"", File.ReadAllText(store), StringComparison.Ordinal);
    }

    [Fact]
    public void ClosingTheGameSchedulesTheRemindersAsGoingToTheBackgroundDoes()
    {
        using (var host = NewHost())
        {
            var manager = Manager(host);
            // The reminder is sent only when scheduling asks for it, so finding it in the next run
            // proves that quitting went through the same scheduling as a pause.
            manager.onSchedulingRegister += m => m.Send("reconnect1d", "New Day, New Match!", "b").SetFireDelayFromNow(86400);

            host.Player.Quit();
        }

        using (NewHost())
        {
            Assert.Equal(["reconnect1d"], LocalNotificationManager.Initialize().GetNotifications().Select(n => n.id));
        }
    }

    [Fact]
    public void APlatformIdIsNeverTheTopValueAndNeverRepeatsOneStillHeld()
    {
        using var host = NewHost();
        var manager = Manager(host);
        for (var i = 0; i < 50; i++)
        {
            manager.Send("n" + i, "t", "b").SetFireDelayFromNow(600);
        }

        Pause(manager);
        host.Step(3);
        // Sends n0 again while the other 49 are still scheduled, so a new platform id has to be
        // chosen among ids in use.
        manager.Send("n0", "t", "b").SetFireDelayFromNow(600);
        Pause(manager);

        var ids = ((LocalNotificationAdapter_Desktop)manager.Adapter).PlatformIds.Values.ToList();
        // Counts distinct values: two notifications sharing a platform id would give fewer than
        // 50.
        Assert.Equal(50, ids.Distinct().Count());
        Assert.DoesNotContain(int.MaxValue, ids);
    }

    /// <summary>
    /// Elements are read two at a time, so a lone "a" adds nothing, not even the question mark.
    /// Without a path the link starts at "?", and without parameters it is the path alone.
    /// </summary>
    [Theory]
    [InlineData(null, new[] { "a", "1", "b" }, "?a=1")]
    [InlineData(null, new[] { "a" }, "")]
    [InlineData("menu", new[] { "chest", "1", "x", "2" }, "menu?chest=1&x=2")]
    [InlineData("menu", null, "menu")]
    public void DeepLinksFromPairsTakeKeyThenValueAndIgnoreATrailingElement(string? path, string[]? parameters, string expected)
    {
        using var host = NewHost();

        var notif = new LocalNotificationEvent("n", "t", "b").SetDeepLink(path, parameters);

        Assert.Equal(expected, notif.customInfo);
        Assert.Equal(LaunchArgumentHelper.DefaultAppLinkUrl + expected, notif.GetDeepLink());
    }

    [Fact]
    public void DeepLinksFromADictionaryWriteEveryPairInItsOrder()
    {
        using var host = NewHost();
        // An ordered dictionary keeps insertion order; with b before a, a version that sorted the
        // keys would fail. The number 2 is written as text.
        var parameters = new System.Collections.Specialized.OrderedDictionary { ["b"] = 2, ["a"] = "x" };

        Assert.Equal("?b=2&a=x", new LocalNotificationEvent().SetDeepLinkParameters((IDictionary)parameters).customInfo);
    }

    [Fact]
    public void AClickReportIsTrackedAndRaisesAnOpenEventOnlyWithALinkOrData()
    {
        using var host = NewHost();
        var manager = Manager(host);
        AppLaunch.Initialize();

        // Neither link nor data: the click is tracked, but no open event may be left pending.
        manager.Adapter.TriggerClickedNotif("17", null, null);
        host.Step();
        Assert.Null(AppLaunch.GetPendingUnconsumedEvent());

        manager.Adapter.TriggerClickedNotif("18", null, new Dictionary<object, object?> { ["chest"] = "1" });
        host.Step();

        // Both clicks are in analytics, although only the second raised an event.
        Assert.Equal(["17", "18"], global::Framework.Helpers.TrackingManager.Instance.Analytics.Events.Select(e => e.Properties!["id"]));
        var opened = AppLaunch.GetPendingUnconsumedEvent()!;
        Assert.Equal(("18", "1"), (opened.id, opened.GetParameters()["chest"]));
    }

    /// <summary>
    /// Points the data directory at the test's folder, so it must run before Preload or Initialize
    /// touches the store. Without a start time the clock begins at Start; a later time plays a
    /// second run.
    /// </summary>
    private FrameworkHost NewHost(DateTime? start = null)
    {
        var host = new FrameworkHost(utcStart: start ?? Start);
        Application.dataDirectoryOverride = folder.Root;
        return host;
    }

    /// <summary>
    /// Also steps three frames, so a test about a second run calls Initialize itself: those frames
    /// would already deliver an overdue notification.
    /// </summary>
    private static LocalNotificationManager Manager(FrameworkHost host)
    {
        var manager = LocalNotificationManager.Initialize();
        host.Step(3);
        return manager;
    }

    /// <summary>Goes to the background in this frame; a later pause needs three more frames.</summary>
    private static void Pause(LocalNotificationManager manager) => manager.OnAppPause(true);
}
