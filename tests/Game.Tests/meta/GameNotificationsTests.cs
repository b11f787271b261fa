/*
 * Checks which local notifications the game schedules and when they fire, on a host whose clock
 * starts at a chosen time. One theory covers the comeback reminders with no chest timer, the other
 * the free chest reminder with a timer partly or fully run down. Each creates the host first, then
 * the notification manager, then schedules and reads the pending list.
 */
using Framework;
using Framework.LocalNotifications;
using Game.Meta;

namespace Game.Tests.Meta;

[Collection("broker")]
public sealed class GameNotificationsTests
{
    /// <summary>
    /// The first reminder skips today even when 09:05 is still ahead: from 08:00 it is 25 h 5 min
    /// away, and from 09:05 exactly 24 h.
    /// </summary>
    public static TheoryData<int, int, double> Mornings => new()
    {
        // local hour and minute now, seconds until the first reminder
        { 22, 0, (11 * 3600) + 300 },
        { 8, 0, (25 * 3600) + 300 },
        { 9, 5, 24 * 3600 },
        { 9, 4, (24 * 3600) + 60 },
    };

    [Theory]
    [MemberData(nameof(Mornings))]
    public void TheReconnectRemindersFireAt0905TomorrowAndTheTwoDaysAfter(int hour, int minute, double first)
    {
        using var host = new FrameworkHost(utcStart: new DateTime(2026, 3, 2, hour, minute, 0, DateTimeKind.Utc));
        var manager = LocalNotificationManager.Initialize();

        GameNotifications.Schedule(manager, null);

        var sent = manager.PendingNotifications.ToList();
        Assert.Equal(["reconnect1d", "reconnect2d", "reconnect3d", "reconnect2h"], sent.Select(n => n.id));
        Assert.Equal([first, first + 86400, first + 172800], sent.Take(3).Select(n => n.ComputeFireDelay()));
        Assert.All(sent.Take(3), n => Assert.Equal(("New Day, New Match!", "Put on your shoes and come play!", false), (n.title, n.body, n.isDelayedFromAppPause)));
        // This reminder counts its 7200 seconds from the moment the app is paused, so its raw
        // delay is checked instead of a computed fire time.
        Assert.Equal(("Ready to play?", "Your opponent is waiting for you", true, 7200d), (sent[3].title, sent[3].body, sent[3].isDelayedFromAppPause, sent[3].delay));
    }

    /// <summary>
    /// 1800 of 3600 seconds elapsed leaves 1800; at exactly 3600 nothing is left and no reminder is
    /// expected.
    /// </summary>
    [Theory]
    [InlineData(3600d, 1800d, 1800d)]
    [InlineData(3600d, 3600d, null)]
    [InlineData(3600d, 7200d, null)]
    public void TheFreeChestReminderFiresWhenItsTimerRunsOutAndIsLeftOutWhenTheChestIsReady(double duration, double elapsed, double? expected)
    {
        using var host = new FrameworkHost(utcStart: new DateTime(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc));
        var timer = new GameTimer("FreeChest");
        timer.Start(UnbiasedTime.Instance.Now, duration);
        host.Clock.Advance(elapsed);
        var manager = LocalNotificationManager.Initialize();

        GameNotifications.Schedule(manager, timer);

        // Gives null when the reminder is absent, which then matches a null expectation, and
        // throws if it was scheduled twice.
        var chest = manager.PendingNotifications.SingleOrDefault(n => n.id == "freeChestAvailable");
        Assert.Equal(expected, chest?.ComputeFireDelay());
        if (chest is not null)
        {
            Assert.Equal(("Your free chest is available!", "Open your chest to get lots of amazing rewards!"), (chest.title, chest.body));
        }
    }
}
