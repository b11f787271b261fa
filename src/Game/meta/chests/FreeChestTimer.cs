using Framework;

namespace Game.Meta;

/// <summary>
/// The free chest's daily timer "FreeChest": after an opening the chest is blocked until the next 09:00 local time
/// on the game clock. The chest button drives it; its completion handler is not saved and is attached again each
/// time the button is set up.
/// </summary>
public static class FreeChestTimer
{
    public const string TimerId = "FreeChest";

    /// <summary>Today at 09:00:00, or tomorrow when now is later than that.</summary>
    public static DateTime NextTarget(DateTime now)
    {
        var target = now.Date.AddHours(9);
        return now > target ? target.AddDays(1) : target;
    }

    /// <summary>
    /// Attaches <paramref name="onComplete"/> and restarts the saved timer for its time left (an expired one
    /// completes at once); a profile without one gets a new timer to the next 09:00.
    /// </summary>
    public static void Init(UserData profile, GameTimer.OnCompleteHandler onComplete)
    {
        var now = UnbiasedTime.Instance.Now;
        if (profile.freeChestGameTimer is { } timer)
        {
            timer.OnComplete = onComplete;
            var left = timer.GetTimeLeft();
            timer.Start(now, Math.Max(0, left));
            return;
        }

        var created = new GameTimer(TimerId) { OnComplete = onComplete };
        profile.freeChestGameTimer = created;
        created.Start(now, (NextTarget(now) - now).TotalSeconds);
    }

    /// <summary>The chest was just opened: the timer runs again to the next 09:00.</summary>
    public static void Reset(UserData profile, GameTimer.OnCompleteHandler onComplete)
    {
        var now = UnbiasedTime.Instance.Now;
        var timer = profile.freeChestGameTimer ??= new GameTimer(TimerId);
        timer.OnComplete = onComplete;
        timer.Start(now, (NextTarget(now) - now).TotalSeconds);
    }

    /// <summary>"H" "h " "MM" "min" of the time left plus one minute, so a started minute counts as a whole one.</summary>
    public static string Text(double secondsLeft)
    {
        var shifted = secondsLeft + 60;
        var hours = (long)(shifted / 3600);
        var minutes = (long)(shifted % 3600 / 60);
        return hours + "h " + TwoDigits(minutes) + "min";
    }

    internal static string TwoDigits(long value) => value <= 9 ? "0" + value : value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
