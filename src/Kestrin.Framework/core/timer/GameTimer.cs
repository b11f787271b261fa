using Framework.SaveManagement;
using Newtonsoft.Json;

namespace Framework;

/// <summary>
/// A saved countdown measured on the game clock. It keeps when its period started and how long it is, checks
/// itself through its own <see cref="Invoker"/> (at most once a second) and reports completion through
/// <see cref="OnComplete"/>. A looping timer reports every period that passed while nobody looked, up to "MaxTick".
/// A completing timer stops itself before raising <see cref="OnComplete"/>, so a handler may start it again.
/// </summary>
public sealed class GameTimer : SaveData
{
    public const string IdKey = "ID";
    public const string StartDateKey = "StartDate";
    public const string IsPausedKey = "IsPaused";
    public const string DurationKey = "Duration";
    public const string LoopKey = "Loop";
    public const string MaxTickKey = "MaxTick";
    public const string LogCategory = "GameTimer";
    private const string OwnerPrefix = "TimerModel";
    private const float ResumeRetrySeconds = 0.5f;

    public delegate void OnCompleteHandler(GameTimer timer);

    /// <summary>The completion handler; owners assign it (or combine handlers into it).</summary>
    [JsonIgnore]
    public OnCompleteHandler? OnComplete;

    private SystemUpdaterComponent? pauseSource;

    public GameTimer()
    {
        Scheduler = new Invoker(OwnerPrefix);
    }

    public GameTimer(string optionnalIdentifier)
    {
        if (optionnalIdentifier != string.Empty)
        {
            ID = optionnalIdentifier;
        }

        Scheduler = new Invoker(OwnerPrefix + "_" + optionnalIdentifier);
    }

    [JsonIgnore]
    public Invoker? Scheduler { get; private set; }

    [JsonIgnore]
    public DateTime EndDate { get; private set; }

    [JsonIgnore]
    public DateTime PauseDate { get; private set; } = DateTime.MinValue;

    public string? ID
    {
        get => GetProperty<string>(IdKey);
        set => SetProperty(IdKey, value);
    }

    public DateTime StartDate
    {
        get => GetProperty<DateTime>(StartDateKey);
        set => SetProperty(StartDateKey, value);
    }

    public bool IsPaused
    {
        get => GetProperty<bool>(IsPausedKey);
        set => SetProperty(IsPausedKey, value);
    }

    public double Duration
    {
        get => GetProperty<double>(DurationKey);
        set => SetProperty(DurationKey, value);
    }

    public bool Loop
    {
        get => GetProperty<bool>(LoopKey);
        set => SetProperty(LoopKey, value);
    }

    public int MaxTick
    {
        get => GetProperty<int>(MaxTickKey);
        set => SetProperty(MaxTickKey, value);
    }

    private static DateTime ClockNow => UnbiasedTime.Instance.Now;

    public override void OnInitialized(bool fromSave)
    {
        if (!fromSave)
        {
            return;
        }

        Scheduler = new Invoker(OwnerPrefix + "_" + ID);
        EndDate = StartDate.AddSeconds(Duration);
    }

    public void Start() => Start(ClockNow, -1);

    /// <summary>Starts a period at <paramref name="start"/>; a negative <paramref name="duration"/> keeps the stored one.</summary>
    public void Start(DateTime start, double duration)
    {
        Destroy();
        Scheduler = new Invoker(OwnerPrefix + "_" + ID);
        if (duration >= 0)
        {
            Duration = duration;
        }

        StartDate = start;
        EndDate = start.AddSeconds(Duration);
        SubscribePause();
        CheckCompletion();
    }

    public void Stop() => Destroy();

    public void Destroy()
    {
        UnsubscribePause();
        if (Scheduler is not null)
        {
            Scheduler.KillAll();
            Scheduler = null;
        }
    }

    public double GetTimeLeft() => (EndDate - ClockNow).TotalSeconds;

    public bool IsFinished() => !Loop && GetTimeLeft() <= 0;

    public int GetTickCount() => (int)(-GetTimeLeft() / Duration) + 1;

    public float GetProgressPercentage() => GetProgressPercentage(0f);

    public float GetProgressPercentage(float addTime) =>
        Math.Min(1f, (float)(Duration - (GetTimeLeft() - addTime)) / (float)Duration);

    public void Pause()
    {
        Scheduler?.Pause();
        PauseDate = ClockNow;
    }

    /// <summary>
    /// Resumes the checks and moves the period (start and end) later by the paused span, so the pause is not
    /// counted now nor after the next load; the pause is then used up, so a second resume moves nothing.
    /// </summary>
    public void Resume()
    {
        Scheduler?.Resume();
        if (PauseDate != DateTime.MinValue)
        {
            var paused = (ClockNow - PauseDate).TotalMilliseconds;
            StartDate = StartDate.AddMilliseconds(paused);
            EndDate = EndDate.AddMilliseconds(paused);
            PauseDate = DateTime.MinValue;
        }
    }

    public void Complete(bool wasSpeedUp)
    {
        if (!Loop)
        {
            EndDate = ClockNow;
            Destroy();
            OnComplete?.Invoke(this);
            return;
        }

        var left = GetTimeLeft();
        var duration = Duration;
        if (duration <= 0)
        {
            // Without a length every period has passed at once: restarting would complete again forever.
            Destroy();
            OnComplete?.Invoke(this);
            Log.ErrorCategory(LogCategory, "Timer {0} loops with a duration of {1} s: stopped after one completion", ID, duration);
            return;
        }

        if (MaxTick <= 0)
        {
            OnComplete?.Invoke(this);
        }
        else
        {
            var ticks = (int)(-left / duration) + 1;
            for (var i = 0; i < ticks && i < MaxTick; i++)
            {
                OnComplete?.Invoke(this);
            }
        }

        if (Loop)
        {
            Start(ClockNow.AddSeconds(GetTimeLeft() % Duration), -1);
        }
    }

    private void CheckCompletion()
    {
        if (Scheduler is null)
        {
            return;
        }

        var left = GetTimeLeft();
        if (left <= 0)
        {
            Complete(false);
            return;
        }

        Scheduler.Invoke(Math.Max((float)left, 1f), CheckCompletion);
    }

    private void SubscribePause()
    {
        UnsubscribePause();
        pauseSource = SystemCore.Updater;
        if (pauseSource is not null)
        {
            pauseSource.OnPauseEvent += OnPause;
        }
    }

    private void UnsubscribePause()
    {
        if (pauseSource is not null)
        {
            pauseSource.OnPauseEvent -= OnPause;
            pauseSource = null;
        }
    }

    private void OnPause(bool paused)
    {
        if (Scheduler is null)
        {
            return;
        }

        if (paused)
        {
            SubscribePause();
            CheckCompletion();
            Scheduler?.Pause();
            return;
        }

        if (!UnbiasedTime.Instance.IsSessionRunning)
        {
            SystemUpdater.CallDelayed(ResumeRetrySeconds, () => OnPause(false));
            return;
        }

        Scheduler.Resume();
        SubscribePause();
        CheckCompletion();
    }
}
