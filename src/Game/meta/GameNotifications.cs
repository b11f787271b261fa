using Framework;
using Framework.LocalNotifications;
using Helm;

namespace Game.Meta;

/// <summary>
/// The reminders the game sends each time it goes to the background: come back tomorrow, the day after and the
/// day after that at 09:05 local time, the free chest once it is ready, and a nudge two hours after the pause.
/// </summary>
public static class GameNotifications
{
    public const string ReconnectTitle = "New Day, New Match!";
    public const string ReconnectBody = "Put on your shoes and come play!";
    public const string FreeChestTitle = "Your free chest is available!";
    public const string FreeChestBody = "Open your chest to get lots of amazing rewards!";
    public const string ReconnectSoonTitle = "Ready to play?";
    public const string ReconnectSoonBody = "Your opponent is waiting for you";

    /// <summary>Seconds after the pause of the two-hour nudge.</summary>
    public const double ReconnectSoonDelay = 7200;

    private static readonly (string Id, int Hours)[] Reconnects = [("reconnect1d", 24), ("reconnect2d", 48), ("reconnect3d", 72)];

    /// <summary>
    /// Sends the reminders to <paramref name="manager"/>, counted from the device's local time now. The free
    /// chest's reminder fires when its timer runs out and is left out when there is no timer or the chest is
    /// already ready to open.
    /// </summary>
    public static void Schedule(LocalNotificationManager manager, GameTimer? freeChestTimer)
    {
        var now = Time.Now;
        var morning = now.Date.AddHours(9).AddMinutes(5);
        foreach (var (id, hours) in Reconnects)
        {
            manager.Send(id, ReconnectTitle, ReconnectBody).SetFireDelayFromNow((morning.AddHours(hours) - now).TotalSeconds);
        }

        // The timer's time left, not its whole duration: a timer restarted at start-up or already run out would
        // otherwise announce a chest that is not ready, or one that is ready already.
        if (freeChestTimer?.GetTimeLeft() is > 0 and var left)
        {
            manager.Send("freeChestAvailable", FreeChestTitle, FreeChestBody).SetFireDelayFromNow(left);
        }

        manager.Send("reconnect2h", ReconnectSoonTitle, ReconnectSoonBody).SetFireDelayFromPause(ReconnectSoonDelay);
    }
}
