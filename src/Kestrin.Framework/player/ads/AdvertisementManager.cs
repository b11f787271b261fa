/*
 * Runs rewarded videos, interstitials, offer walls and banners through one adapter. A video
 * request goes through Show, which starts it at once, waits for it to become ready, or reports it
 * unavailable; a started one ends in Finish, called by the adapter's report or by the close guard.
 * The placement id, the caller's callback and the guard's state are single fields shared by both
 * video kinds, so they describe one advertisement at a time. Outcomes release the input lock
 * before telling anybody, which leaves listeners free to react at once. The rewarded quota is
 * counted down at each show and refilled by a timer that is saved with it.
 */
using Framework.Device;
using Framework.Helpers;
using Framework.SaveManagement;
using Framework.UI;
using Framework.VelmWin;
using Helm;
using Newtonsoft.Json;

namespace Framework.Advertisement;

/// <summary>
/// Shows advertisements through one network adapter, reports each outcome to the caller, to the listeners and as
/// a tracking event, and keeps a saved quota of rewarded videos per interval. While an advertisement is awaited or
/// on screen the touch input is locked under <see cref="FingerLockId"/>, and released at every outcome; a close
/// guard forces an advertisement closed when the player is clearly touching the game again (after 5 s). Without an
/// adapter, as on the desktop, every rewarded video and interstitial ends at once as not available.
/// </summary>
[Storage(Name = StorageName, File = "AdvertisementManager.dat", SaveFrequency = SaveFrequency.Seconds, Frequency = 1f)]
public sealed class AdvertisementManager : SaveObject, IGameLogic
{
    public const string StorageName = "AdvertisementManager";
    public const string LogId = "Ads";
    public const string LogIdRewarded = "RewardedVideo";
    public const string LogIdInterstitial = "Interstitial";
    public const string LogIdOfferWall = "OfferWall";
    public const string LogIdBanner = "Banner";
    public const string EventName_RewardedVideo = "RewardedVideo";
    public const string EventName_Interstitial = "Interstitial";
    public const string FingerLockId = "AdvertisementManager";
    public const string WaitScreenName = "TransactionInProgress";
    public const string RewardedTimerId = "RewardedVideos";
    /// <summary>
    /// Time an advertisement must have been up before a touch counts as the player being back in
    /// the game.
    /// </summary>
    public const float CloseGuardSeconds = 5f;
    public const float ReadinessPollSeconds = 0.5f;

    /// <summary>
    /// Null until SetAdapter receives one. Available uses it without a check, because Show goes
    /// there only after the adapter has reported ready.
    /// </summary>
    private IAdvertisementAdapter? adapter;
    /// <summary>
    /// Kept because the adapter's end reports carry no placement id; Finish takes it from here.
    /// </summary>
    private string? currentAdCategoryId;
    /// <summary>
    /// The caller's callback for the advertisement being shown. Finish clears it before calling it,
    /// so it runs once per show.
    /// </summary>
    private OnAdvertisingVideoResult? onAdEnd;
    private int offerWallPendingCredits;
    private int offerWallTotalCredits;
    /// <summary>
    /// Doubles as the guard's switch: positive means armed since that moment, zero or below means
    /// off.
    /// </summary>
    private float lastAdStartTime;
    /// <summary>
    /// What the guard runs to end the advertisement in the adapter's place; null while the guard is
    /// off.
    /// </summary>
    private Action? forceEndDelegate;

    /// <summary>
    /// These events are static and would keep listeners of the previous session alive, so a
    /// framework reset empties them.
    /// </summary>
    static AdvertisementManager() => FrameworkReset.Register(static () =>
    {
        OnRewardedVideoEnd = null;
        OnInterstitialVideoEnd = null;
        OnOfferWallCreditsReceived = null;
    });

    public delegate void OnAdvertisingVideoEnd(string? placementId, AdVideoResult result, Dictionary<string, object?> properties);

    public delegate void OnAdvertisingVideoResult(AdVideoResult result);

    public delegate bool OnOfferWallEnd(int credit, int totalCredit);

    public enum BannerSize
    {
        AUTO = 0,
        SIZE_320x50 = 1,
        SIZE_728x90 = 2,
    }

    public enum BannerPosition
    {
        TOP = 0,
        BOTTOM = 1,
        TOP_LEFT = 2,
        TOP_RIGHT = 3,
        BOTTOM_LEFT = 4,
        BOTTOM_RIGHT = 5,
    }

    /// <summary>Raised with the placement id, the result and the reported properties when a rewarded video ends.</summary>
    public static event OnAdvertisingVideoEnd? OnRewardedVideoEnd;

    public static event OnAdvertisingVideoEnd? OnInterstitialVideoEnd;

    /// <summary>A listener of offer-wall credits; true means it consumed them.</summary>
    public static event OnOfferWallEnd? OnOfferWallCreditsReceived;

    public static AdvertisementManager? Instance => GameLogicProvider.Instance.GetLogic<AdvertisementManager>();

    [JsonIgnore]
    public Action? OnNewRewardedVideoAvailable { get; set; }

    /// <summary>
    /// Read when the quota timer is started, in Initialize when no timer was saved and in
    /// Available. To shape the first interval it must be set before Initialize, since it is 0 until
    /// then.
    /// </summary>
    [JsonIgnore]
    public float RewardedVideosTimeInterval { get; set; }

    /// <summary>
    /// The quota a completed interval restores. It is not saved, so a value other than 2 has to be
    /// set in each run.
    /// </summary>
    [JsonIgnore]
    public int RewardedVideosPerInterval { get; set; } = 2;

    public GameTimer? TimerRewardedVideo { get => GetProperty<GameTimer>("TimerRewardedVideo"); set => SetProperty("TimerRewardedVideo", value); }

    /// <summary>
    /// Goes down by one at each rewarded show and is set, not increased, when the interval
    /// completes. With a quota of 2 and one video left it becomes 2, not 3.
    /// </summary>
    public int AvailableRewardedVideos { get => GetProperty<int>("AvailableRewardedVideos"); set => SetProperty("AvailableRewardedVideos", value); }

    [JsonIgnore]
    public bool AdapterExists => adapter is not null;

    [JsonIgnore]
    public int OfferWallPendingCredit => offerWallPendingCredits;

    [JsonIgnore]
    public int OfferWallTotalCredit => offerWallTotalCredits;

    /// <summary>Whether an advertisement is on screen with its close guard armed.</summary>
    [JsonIgnore]
    public bool IsGuardArmed => lastAdStartTime > 0f;

    /// <summary>
    /// A skipped rewarded video is not a success, whereas a skipped interstitial is, as the next
    /// method shows.
    /// </summary>
    public static bool IsRewardedVideoSuccess(AdVideoResult result) => result == AdVideoResult.Finished;

    public static bool IsInterstitialSuccess(AdVideoResult result) => result != AdVideoResult.Failed;

    /// <summary>Registers <paramref name="onEnd"/> once.</summary>
    public static void RegisterOnRewardedVideoEnd(OnAdvertisingVideoEnd onEnd)
    {
        // Removing a listener that is not registered does nothing, so after this pair the listener
        // is there once however often it is registered. A repeated call moves it to the end of the
        // order.
        OnRewardedVideoEnd -= onEnd;
        OnRewardedVideoEnd += onEnd;
    }

    public static void RegisterOnInterstitialEnd(OnAdvertisingVideoEnd onEnd)
    {
        OnInterstitialVideoEnd -= onEnd;
        OnInterstitialVideoEnd += onEnd;
    }

    /// <summary>
    /// Removes the listener, as the counterpart of RegisterOnRewardedVideoEnd.
    /// </summary>
    public static void OnregisterOnRewardedVideoEnd(OnAdvertisingVideoEnd onEnd) => OnRewardedVideoEnd -= onEnd;

    public static void UnregisterOnInterstitialEnd(OnAdvertisingVideoEnd onEnd) => OnInterstitialVideoEnd -= onEnd;

    /// <summary>A script-made end listener as the listener type; none for none.</summary>
    public static OnAdvertisingVideoEnd? ConvertCallback(Action<string?, AdVideoResult, Dictionary<string, object?>>? callback) =>
        callback is null ? null : new OnAdvertisingVideoEnd(callback);

    /// <summary>A script-made result callback as the callback type; none for none.</summary>
    public static OnAdvertisingVideoResult? ConvertCallback(Action<AdVideoResult>? callback) =>
        callback is null ? null : new OnAdvertisingVideoResult(callback);

    /// <summary>A script-made credit listener as the listener type; none for none.</summary>
    public static OnOfferWallEnd? ConvertCallback(Func<int, int, bool>? callback) =>
        callback is null ? null : new OnOfferWallEnd(callback);

    /// <summary>The reported properties of an outcome, into <paramref name="properties"/> or a new map.</summary>
    public static Dictionary<string, object?> GetCallbackProperties(AdVideoResult result, bool isRewarded, int errorCode, string? reason, Dictionary<string, object?>? properties, string? placementId)
    {
        // A map passed in is changed in place: the adapter's own entries stay, except under the
        // keys written here.
        properties ??= new Dictionary<string, object?>(StringComparer.Ordinal);
        properties["id"] = placementId;
        properties["result"] = result;
        // The rule depends on the kind. For Skipped, a rewarded video gives success false and an
        // interstitial success true; both give skipped true and wasReady true.
        properties["success"] = isRewarded ? result == AdVideoResult.Finished : result != AdVideoResult.Failed;
        properties["skipped"] = result == AdVideoResult.Skipped;
        properties["wasReady"] = result != AdVideoResult.NotAvailable;
        // The error keys exist only for Failed, so a reader of the map must not expect them after
        // another result.
        if (result == AdVideoResult.Failed)
        {
            properties["errorCode"] = errorCode;
            properties["stringCode"] = "Undefined";
            properties["reason"] = reason;
        }

        return properties;
    }

    public override void Initialize()
    {
        base.Initialize();
        // A loaded timer goes on with what is left of its interval instead of starting a full one,
        // so restarting the game does not lengthen the wait. With 40 left it runs for 40; a
        // negative remainder such as -15 is raised to 0.
        if (TimerRewardedVideo is { } timer)
        {
            // The handler is attached before the timer starts, so it is in place whenever the
            // interval completes.
            timer.OnComplete = OnIntervalComplete;
            timer.Start(UnbiasedTime.Instance.Now, Math.Max(0, timer.GetTimeLeft()));
            return;
        }

        var created = new GameTimer(RewardedTimerId) { OnComplete = OnIntervalComplete };
        TimerRewardedVideo = created;
        created.Start(UnbiasedTime.Instance.Now, RewardedVideosTimeInterval);
    }

    public void OnDataUpdated()
    {
    }

    public void SetAdapter(IAdvertisementAdapter? newAdapter)
    {
        // Null leaves the current adapter in place; this method cannot remove one.
        if (newAdapter is null)
        {
            Log.TraceCategory(LogId, "Null adapter set for advertisement manager. Manager won't initialize.");
            return;
        }

        adapter = newAdapter;
        Log.TraceCategory(LogId, "Initialized");
    }

    public IAdvertisementAdapter? GetAdapter() => adapter;

    public bool CanShowRewardedVideo() => true;

    /// <summary>
    /// Without an adapter this is false, and so are the interstitial and offer-wall checks below.
    /// </summary>
    public bool IsRewardedReady(string placementId) => adapter?.CanShowRewardedVideo(placementId) ?? false;

    public bool IsInterstitialReady(string placementId) => adapter?.CanShowInterstitial(placementId) ?? false;

    public bool IsOfferWallReady(string placementId) => adapter?.CanShowOfferWall(placementId) ?? false;

    public void ShowRewardedVideo(string placementId, OnAdvertisingVideoResult? onEnd, float timeout) => Show(true, placementId, onEnd, timeout);

    public void ShowInterstitial(string placementId, OnAdvertisingVideoResult? onEnd, float timeout) => Show(false, placementId, onEnd, timeout);

    public void OnRewardedNotAvailable(string? placementId, OnAdvertisingVideoResult? onEnd)
    {
        Log.TraceCategory(LogId, "OnRewardedNotAvailable: Cannot show ad now");
        Log.TraceCategory(LogIdRewarded, "Not available");
        // The lock and the wait screen go first, because this may follow a wait that set both, and
        // a callback below may ask for the next advertisement.
        ForceUnlockFinger();
        CloseWaitScreen();
        // Two results are reported on purpose of detail: the properties carry NotAvailable, hence
        // wasReady false and no error keys, while listeners and the caller receive Failed.
        var properties = GetCallbackProperties(AdVideoResult.NotAvailable, true, 0, null, null, placementId);
        OnRewardedVideoEnd?.Invoke(placementId, AdVideoResult.Failed, properties);
        TrackingManager.Instance.LogEvent(EventName_RewardedVideo, properties);
        onEnd?.Invoke(AdVideoResult.Failed);
    }

    public void OnInterstitialNotAvailable(string? placementId, OnAdvertisingVideoResult? onEnd)
    {
        Log.TraceCategory(LogId, "OnInterstitialNotAvailable: Cannot show ad now");
        Log.TraceCategory(LogIdInterstitial, "Not available");
        // Same order as for rewarded videos: input and screen are freed before any callback runs.
        ForceUnlockFinger();
        CloseWaitScreen();
        var properties = GetCallbackProperties(AdVideoResult.NotAvailable, false, 0, null, null, placementId);
        OnInterstitialVideoEnd?.Invoke(currentAdCategoryId, AdVideoResult.Failed, properties);
        TrackingManager.Instance.LogEvent(EventName_Interstitial, properties);
        onEnd?.Invoke(AdVideoResult.Failed);
    }

    /// <summary>The adapter's report that the rewarded video ended.</summary>
    public void OnRewardedVideoFinished(AdVideoResult result, Dictionary<string, object?>? properties) => Finish(true, result, properties);

    /// <summary>The adapter's report that the interstitial ended.</summary>
    public void OnInterstitialFinished(AdVideoResult result, Dictionary<string, object?>? properties) => Finish(false, result, properties);

    public void ShowOfferWall(string placementId)
    {
        if (adapter is null)
        {
            Log.TraceCategory(LogIdOfferWall, "No adapter linked to advertisement manager");
            return;
        }

        currentAdCategoryId = placementId;
        if (adapter.CanShowOfferWall(placementId))
        {
            // Taken before the wall is shown; OnOfferWallFinished releases it, so the adapter has
            // to report the end for the input to return.
            LockFinger();
            adapter.ShowOfferWall(placementId);
            return;
        }

        Log.TraceCategory(LogIdOfferWall, "Not available");
        // Reported as a failure with no credits, so the normal end path runs and earlier pending
        // credits are offered to the listeners again.
        OnOfferWallFinished(false, 0, 0);
    }

    /// <summary>The adapter's report of the offer wall: credits are kept pending until a listener consumes them.</summary>
    public void OnOfferWallFinished(bool success, int credit, int totalCredit)
    {
        if (success)
        {
            // Credits add up while the total is replaced by the reported one. With 10 pending and
            // 5 earned, the listener is offered 15; if it answers false they stay, and another 5
            // makes 20.
            offerWallPendingCredits += credit;
            offerWallTotalCredits = totalCredit;
        }

        ForceUnlockFinger();
        // Pending credits are tested again after the listener ran, because it may have called
        // ConsumeOfferWallPendingCredit itself. With several listeners each one is called, and the
        // answer of the last decides.
        if (OnOfferWallCreditsReceived is { } listener && offerWallPendingCredits > 0
            && listener(offerWallPendingCredits, offerWallTotalCredits) && success && offerWallPendingCredits > 0)
        {
            ConsumeOfferWallPendingCredit();
        }
    }

    public void ConsumeOfferWallPendingCredit()
    {
        Log.TraceCategory(LogIdOfferWall, "Consumed {0} credit, Total is {1}", offerWallPendingCredits, offerWallTotalCredits);
        // Only the pending amount is cleared; the total stays as last reported.
        offerWallPendingCredits = 0;
    }

    public bool CanShowBanner()
    {
        if (adapter is null)
        {
            Log.TraceCategory(LogIdBanner, "No adapter linked to advertisement manager");
            return false;
        }

        return adapter.CanShowBanner();
    }

    /// <summary>
    /// Without an adapter this and the two banner calls below only leave a trace line.
    /// </summary>
    public void PreloadBanner(BannerSize size, BannerPosition position) => WithBannerAdapter()?.PreloadBanner(size, position);

    public void ShowBanner(BannerSize size, BannerPosition position) => WithBannerAdapter()?.ShowBanner(size, position);

    public void HideBanner() => WithBannerAdapter()?.HideBanner();

    public void OnBannerShown() => Log.TraceCategory(LogIdBanner, "OnBannerShown");

    /// <summary>Releases the manager's input lock when it is held.</summary>
    public void ForceUnlockFinger()
    {
        // The lock is released only if it is held under this manager's id, so locks of other
        // holders stay and calling this twice does no harm.
        if (Finger.Exists && Finger.Instance!.IsLockedById(FingerLockId))
        {
            Finger.Instance.UnlockControl(FingerLockId);
        }
    }

    private static void OpenWaitScreen()
    {
        // Without a window manager there is no screen to show, and the wait goes on without one.
        if (VLWWindowManager.Instance is not null)
        {
            UIManager.Instance.AddScreen(WaitScreenName, UIManager.UILayer.Default);
        }
    }

    private static void CloseWaitScreen()
    {
        if (VLWWindowManager.Instance is not null)
        {
            UIManager.Instance.CloseScreen(WaitScreenName);
        }
    }

    // The manager holds its lock once at most, so one release at the outcome always frees the input.
    private static void LockFinger()
    {
        if (Finger.Exists && !Finger.Instance!.IsLockedById(FingerLockId))
        {
            Finger.Instance.LockControl(FingerLockId);
        }
    }

    private IAdvertisementAdapter? WithBannerAdapter()
    {
        if (adapter is null)
        {
            Log.TraceCategory(LogIdBanner, "No adapter linked to advertisement manager");
        }

        return adapter;
    }

    private void Show(bool rewarded, string placementId, OnAdvertisingVideoResult? onEnd, float timeout)
    {
        var name = rewarded ? "ShowRewardedVideo" : "ShowInterstitial";
        Log.TraceCategory(LogId, name + ": placementId=" + placementId + " timeout=" + timeout.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Set before any route is taken, since even the unavailable path may report it to
        // listeners.
        currentAdCategoryId = placementId;
        if (adapter is null)
        {
            NotAvailable(rewarded, placementId, onEnd);
            return;
        }

        Log.TraceCategory(LogId, name + ": Testing if ad availability and ready...");
        // Availability is asked before anything is locked or opened, so a ready advertisement
        // starts without a wait screen.
        if (rewarded ? IsRewardedReady(placementId) : IsInterstitialReady(placementId))
        {
            Log.TraceCategory(LogId, name + ": Is ready !");
            LockFinger();
            Available(rewarded, placementId, onEnd);
            return;
        }

        Log.TraceCategory(LogId, name + ": Not ready !");
        // Waiting needs a positive timeout and a network. With a timeout of 0, or offline, the
        // request is answered as unavailable at once.
        if (timeout > 0f && Application.internetReachability != NetworkReachability.NotReachable)
        {
            Log.TraceCategory(LogId, name + ": Waiting for ad to be ready (timeout=" + timeout.ToString(System.Globalization.CultureInfo.InvariantCulture) + ") !");
            // The input stays locked for the whole wait. Both continuations undo this:
            // NotAvailable unlocks and closes the screen, while Available closes the screen and
            // leaves the unlocking to Finish.
            LockFinger();
            OpenWaitScreen();
            ScriptUtils.WaitWithTimeout(
                ReadinessPollSeconds,
                timeout,
                () => rewarded ? IsRewardedReady(placementId) : IsInterstitialReady(placementId),
                () => Available(rewarded, placementId, onEnd),
                () => NotAvailable(rewarded, placementId, onEnd));
            return;
        }

        NotAvailable(rewarded, placementId, onEnd);
    }

    private void NotAvailable(bool rewarded, string placementId, OnAdvertisingVideoResult? onEnd)
    {
        if (rewarded)
        {
            OnRewardedNotAvailable(placementId, onEnd);
        }
        else
        {
            OnInterstitialNotAvailable(placementId, onEnd);
        }
    }

    private void Available(bool rewarded, string placementId, OnAdvertisingVideoResult? onEnd)
    {
        if (rewarded)
        {
            Log.TraceCategory(LogId, "OnRewardedAvailable: Showing ad now");
            AvailableRewardedVideos--;
            // Only a finished timer is restarted, so further shows do not postpone the refill.
            // With a quota of 2, the first show leaves 1 and starts the interval, the second
            // leaves 0 while it runs, and its completion brings back 2.
            if (TimerRewardedVideo is { } timer && timer.IsFinished() && AvailableRewardedVideos < RewardedVideosPerInterval)
            {
                timer.Start(UnbiasedTime.Instance.Now, RewardedVideosTimeInterval);
            }

            // The callback and the guard are set before the adapter is called, because an adapter
            // may report the end from inside the call. Set afterwards, the callback would miss
            // that report and the guard would stay armed with nothing on screen.
            onAdEnd = onEnd;
            // A rewarded video closed by the guard counts as Finished, and therefore as a success.
            StartAdClosedSecurity(() => OnRewardedVideoFinished(AdVideoResult.Finished, null));
            CloseWaitScreen();
            adapter!.ShowRewardedVideo(placementId);
            return;
        }

        Log.TraceCategory(LogId, "OnInterstitialAvailable: Showing ad now");
        currentAdCategoryId = placementId;
        onAdEnd = onEnd;
        // A forced interstitial end counts as Failed, so its properties get the error keys.
        StartAdClosedSecurity(() => OnInterstitialFinished(AdVideoResult.Failed, null));
        CloseWaitScreen();
        adapter!.ShowInterstitial(placementId);
    }

    private void Finish(bool rewarded, AdVideoResult result, Dictionary<string, object?>? properties)
    {
        Log.TraceCategory(rewarded ? LogIdRewarded : LogIdInterstitial, "Finished with Result: {0}", result);
        ForceUnlockFinger();
        // The guard is disarmed before the listeners run. If one of them starts another
        // advertisement, its fresh guard is not switched off by this one's end.
        StopAdClosedSecurity();
        var completed = GetCallbackProperties(result, rewarded, 0, null, properties, currentAdCategoryId);
        (rewarded ? OnRewardedVideoEnd : OnInterstitialVideoEnd)?.Invoke(currentAdCategoryId, result, completed);
        TrackingManager.Instance.LogEvent(rewarded ? EventName_RewardedVideo : EventName_Interstitial, completed);
        if (onAdEnd is { } end)
        {
            // Cleared before the call, so a callback that shows the next advertisement does not
            // lose its new entry, and a second end report finds nothing to call.
            onAdEnd = null;
            end(result);
        }
    }

    private void StartAdClosedSecurity(Action forceEnd)
    {
        Log.TraceCategory(LogId, "StartAdClosedSecurity: START");
        // The clock can read 0 at the very start, which would mean an unarmed guard; the smallest
        // positive float keeps it armed.
        lastAdStartTime = Math.Max(Time.unscaledTime, float.Epsilon);
        forceEndDelegate = forceEnd;
        SystemUpdater.CallDelayedFrames(1, CheckAdClosed);
    }

    private void StopAdClosedSecurity()
    {
        Log.TraceCategory(LogId, "StopAdClosedSecurity: STOP");
        // No scheduled check is cancelled here: the one still pending sees the negative value and
        // does not schedule another.
        lastAdStartTime = -1f;
        forceEndDelegate = null;
    }

    /// <summary>
    /// Runs once per frame by rescheduling itself while the guard is armed. For an advertisement
    /// started at 100, a button held at 104 is ignored and one held at 105.1 forces the end; the
    /// button's held state counts, not a new press.
    /// </summary>
    private void CheckAdClosed()
    {
        if (!(lastAdStartTime > 0f))
        {
            return;
        }

        // The desktop's finger is the left mouse button.
        if (Time.unscaledTime - lastAdStartTime > CloseGuardSeconds && Input.GetMouseButton(0))
        {
            Log.TraceCategory(LogId, "AdClosedSecurity: Triggered, forcing the ad to close now");
            adapter?.ForceCloseAd();
            // Read after ForceCloseAd, since an adapter that reports the end during that call has
            // already gone through Finish and cleared the delegate. Only the log line is left
            // then, and the outcome is not reported twice.
            if (forceEndDelegate is { } force)
            {
                force();
            }
            else
            {
                Log.TraceCategory(LogId, "ERROR: forceEndDelegate should never be null");
            }

            return;
        }

        SystemUpdater.CallDelayedFrames(1, CheckAdClosed);
    }

    /// <summary>
    /// The timer is not restarted here: the next interval begins with the next rewarded video
    /// shown. The quota is refilled before the callback, which can already read the new count.
    /// </summary>
    private void OnIntervalComplete(GameTimer timer)
    {
        AvailableRewardedVideos = RewardedVideosPerInterval;
        OnNewRewardedVideoAvailable?.Invoke();
    }
}
