using Framework;

namespace Game.Meta;

/// <summary>
/// The kick-token stock (0 to 200), spent by matches and refilled by the scene's tokens every period while below
/// 200, counted by the saved timer "KickTokens" on the game clock. A refill due while no completion handler was
/// attached (the game was closed) is credited once when the main menu sets the timer up again.
/// </summary>
public sealed class KickTokenRefill
{
    public const string TimerId = "KickTokens";

    private readonly UserData profile;
    private readonly GameTimer.OnCompleteHandler onComplete;

    public KickTokenRefill(UserData profile)
    {
        this.profile = profile;
        onComplete = KickTokensTimerComplete;
    }

    /// <summary>Raised after each change of the stock, with the new stock.</summary>
    public event Action<int>? StockChanged;

    private static SceneTuning Tuning => GameTuning.Scene;

    public void SetTokenTimer()
    {
        var timer = profile.kickTokensGameTimer;
        if (timer is not null)
        {
            // A running period keeps its end; an expired one keeps its stored duration and completes at once.
            timer.OnComplete = onComplete;
            var left = timer.GetTimeLeft();
            if (left > 0)
            {
                timer.Start(UnbiasedTime.Instance.Now, left);
            }
            else
            {
                timer.Start(timer.StartDate, -1);
            }

            return;
        }

        var now = UnbiasedTime.Instance.Now;
        var target = now.Date.AddHours(9);
        if (now > target)
        {
            target = target.AddMinutes(Tuning.tokenTimer);
        }

        var created = new GameTimer(TimerId) { OnComplete = onComplete };
        profile.kickTokensGameTimer = created;
        created.Start(now, Math.Max(0, (target - now).TotalSeconds));
    }

    /// <summary>Restarts an expired timer for a new period; a timer with time left, or none, is left alone.</summary>
    public void ResetTimer()
    {
        var timer = profile.kickTokensGameTimer;
        if (timer is null || timer.GetTimeLeft() > 0)
        {
            return;
        }

        timer.OnComplete = onComplete;
        timer.Start(UnbiasedTime.Instance.Now, Tuning.tokenTimer * 60.0);
    }

    /// <summary>Adds <paramref name="value"/> to the stock, kept within 0 to 200.</summary>
    public void ChangeKickPointsStock(int value)
    {
        var stock = profile.kickPointsStock + value;
        profile.kickPointsStock = Math.Clamp(stock, 0, UserData.KickPointsStockMax);
        StockChanged?.Invoke(profile.kickPointsStock);
    }

    public static string StockText(int stock) => stock + "/" + UserData.KickPointsStockMax;

    /// <summary>"+20 tokens in " with hours, minutes and seconds, the larger parts only when above 0; null for a past time.</summary>
    public static string? TimerText(double secondsLeft)
    {
        var hours = (long)(secondsLeft / 3600);
        var minutes = (long)(secondsLeft % 3600 / 60);
        var seconds = (long)(secondsLeft - (3600 * hours) - (60 * minutes));
        if (hours > 0)
        {
            return "+20 tokens in " + hours + "h" + FreeChestTimer.TwoDigits(minutes) + "min" + FreeChestTimer.TwoDigits(seconds) + "s";
        }

        if (hours == 0 && minutes > 0)
        {
            return "+20 tokens in " + minutes + "min" + FreeChestTimer.TwoDigits(seconds) + "s";
        }

        return hours == 0 && minutes == 0 && seconds >= 0 ? "+20 tokens in " + seconds + "s" : null;
    }

    private void KickTokensTimerComplete(GameTimer timer)
    {
        ChangeKickPointsStock(Tuning.kickPointsEarned);
        if (profile.kickPointsStock < UserData.KickPointsStockMax)
        {
            ResetTimer();
        }
    }
}
