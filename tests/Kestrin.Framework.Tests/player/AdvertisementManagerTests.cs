/*
 * Checks how AdvertisementManager shows, awaits, ends and tracks ads, using a fake adapter and a
 * clock that moves only when a test steps it. Except for the property table test, a test calls
 * Start to set up the static services, reads AdvertisementManager.Instance, usually attaches a
 * FakeAdapter, asks for an ad and steps frames. Results then come from the manager itself or from
 * the test calling an On...Finished method in the adapter's place. The manager, its events and the
 * reachability source are static, so the class joins the static-state collection, whose tests do
 * not run in parallel with one another.
 */
using Framework;
using Framework.Advertisement;
using Framework.Helpers;
using Framework.SaveManagement;
using Kestrin.Framework.Tests.core.net;

namespace Kestrin.Framework.Tests.Player;

[Collection(StaticStateCollection.Name)]
public sealed class AdvertisementManagerTests
{
    /// <summary>
    /// A skip counts as success only when the ad is not rewarded, a failure never does, and
    /// NotAvailable is the one result here with wasReady false.
    /// </summary>
    public static TheoryData<AdVideoResult, bool, bool, bool, bool, bool> Outcomes => new()
    {
        // result, rewarded, success, skipped, wasReady, failure keys
        { AdVideoResult.NotAvailable, true, false, false, false, false },
        { AdVideoResult.Skipped, true, false, true, true, false },
        { AdVideoResult.Skipped, false, true, true, true, false },
        { AdVideoResult.Finished, true, true, false, true, false },
        { AdVideoResult.Failed, true, false, false, true, true },
        { AdVideoResult.Failed, false, false, false, true, true },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void AnOutcomeIsReportedWithItsSuccessSkipAndReadinessAndAFailureWithItsCode(AdVideoResult result, bool rewarded, bool success, bool skipped, bool wasReady, bool failure)
    {
        var properties = AdvertisementManager.GetCallbackProperties(result, rewarded, 0, null, null, "p");

        // The whole dictionary is compared, so a row without failure also proves that errorCode,
        // stringCode and reason are absent, not merely empty.
        var expected = new Dictionary<string, object?> { ["id"] = "p", ["result"] = result, ["success"] = success, ["skipped"] = skipped, ["wasReady"] = wasReady };
        if (failure)
        {
            // The call passes 0 and two nulls: the missing string code must come out as
            // "Undefined", while reason keeps its key with a null value.
            expected["errorCode"] = 0;
            expected["stringCode"] = "Undefined";
            expected["reason"] = null;
        }

        Assert.Equal(expected, properties);
    }

    [Theory]
    [InlineData(true, "RewardedVideo")]
    [InlineData(false, "Interstitial")]
    public void WithoutAnAdapterAnAdEndsAtOnceAsNotAvailableWhateverTheTimeoutWhileListenersHearFailed(bool rewarded, string eventName)
    {
        using var host = Start();
        var manager = AdvertisementManager.Instance!;
        var heard = new List<AdVideoResult>();
        // Both events write to one list, so the single entry expected below also proves that the
        // two kinds of ad do not both raise their end event.
        AdvertisementManager.RegisterOnRewardedVideoEnd((_, r, _) => heard.Add(r));
        AdvertisementManager.RegisterOnInterstitialEnd((_, r, _) => heard.Add(r));
        var ended = new List<AdVideoResult>();

        if (rewarded)
        {
            manager.ShowRewardedVideo("p", ended.Add, 5f);
        }
        else
        {
            manager.ShowInterstitial("p", ended.Add, 5f);
        }

        // No frame is stepped after the call, so the ad must end inside it in spite of the 5 s
        // time-out.
        Assert.Equal([AdVideoResult.Failed], heard);
        Assert.Equal([AdVideoResult.Failed], ended);
        var tracked = Assert.Single(TrackingManager.Instance.Analytics.Events);
        Assert.Equal(eventName, tracked.Name);
        // Analytics keeps the finer result: listeners and callback hear Failed, the tracked event
        // says NotAvailable. An unavailable interstitial is tracked as a success, an unavailable
        // rewarded video is not.
        Assert.Equal((AdVideoResult.NotAvailable, !rewarded, false), (tracked.Properties!["result"], tracked.Properties["success"], tracked.Properties["wasReady"]));
    }

    [Fact]
    public void AnAdThatBecomesReadyWithinTheTimeoutIsShownAtTheNextHalfSecondCheck()
    {
        using var host = Start();
        var adapter = new FakeAdapter(host.Clock);
        var manager = AdvertisementManager.Instance!;
        manager.SetAdapter(adapter);
        // With checks at 0.5, 1.0 and 1.5 s, an ad ready at 1.2 s is missed by the second check
        // and shown by the third.
        adapter.ReadyAt = host.Clock.RealtimeSinceStartup + 1.2;

        manager.ShowRewardedVideo("p", null, 3f);
        // Runs past the 3 s time-out, so a second showing at the end of the wait would make
        // Assert.Single fail.
        host.StepSeconds(3.2, 0.05f);

        var shown = Assert.Single(adapter.Shown);
        // The upper bound leaves room for one 0.05 s frame. Both bounds are clock readings, not
        // times since the call, so they need the clock to stand near zero when the ad is
        // requested.
        Assert.InRange(shown, 1.5, 1.55);
    }

    [Theory]
    [InlineData(4.9, false)]
    [InlineData(5.1, true)]
    public void TheCloseGuardForcesARewardedVideoToFinishOnATouchAfterFiveSeconds(double touchAt, bool forced)
    {
        using var host = Start();
        var adapter = new FakeAdapter(host.Clock) { ReadyAt = 0 };
        var manager = AdvertisementManager.Instance!;
        manager.SetAdapter(adapter);
        var ended = new List<AdVideoResult>();
        // The adapter is ready from time 0, so a zero time-out is enough to show the video within
        // this call; the guard's five seconds count from here.
        manager.ShowRewardedVideo("p", ended.Add, 0f);

        host.StepSeconds(touchAt, 0.05f);
        host.Backend.Input.SetMouseButton(0, true);
        // The button stays down for two frames so that the manager's per-frame work can see the
        // touch before it is released.
        host.Step(2);
        host.Backend.Input.SetMouseButton(0, false);

        // The fake never reports a result, so Finished can only come from the guard. At 4.9 s the
        // touch does nothing: no callback, no forced close, and the guard stays armed.
        Assert.Equal(forced, adapter.ForcedClosed);
        Assert.Equal(forced ? [AdVideoResult.Finished] : [], ended);
        Assert.Equal(!forced, manager.IsGuardArmed);
    }

    /// <summary>
    /// The rows cover four ways out: the adapter reports, the guard closes an ad that never
    /// reports, the wait times out, or the ad ends at once because nothing can be shown and no wait
    /// applies.
    /// </summary>
    public static TheoryData<string, bool, bool, AdVideoResult?, bool> LockOutcomes => new()
    {
        // ad, adapter, ready at once, result the adapter reports (none: it never reports), time-out (1 s) wanted
        { "rewarded", true, true, AdVideoResult.Finished, false },
        { "rewarded", true, true, AdVideoResult.Skipped, false },
        { "rewarded", true, true, AdVideoResult.Failed, false },
        { "interstitial", true, true, AdVideoResult.Finished, false },
        { "interstitial", true, true, AdVideoResult.Failed, false },
        { "rewarded", true, true, null, false },
        { "interstitial", true, true, null, false },
        { "rewarded", true, false, null, true },
        { "interstitial", true, false, null, false },
        { "rewarded", false, false, null, true },
        { "offerwall", true, true, null, false },
    };

    [Theory]
    [MemberData(nameof(LockOutcomes))]
    public void TheTouchLockIsHeldWhileAnAdIsAwaitedOrShownAndReleasedAtEveryOutcome(string ad, bool withAdapter, bool ready, AdVideoResult? reported, bool waits)
    {
        using var host = Start();
        var finger = new Helm.SceneObject("Finger").AddComponent<global::Framework.Device.Finger>();
        // The clock never reaches double.MaxValue, so that adapter stays unready for the whole
        // test.
        var adapter = new FakeAdapter(host.Clock) { ReadyAt = ready ? 0 : double.MaxValue };
        var manager = AdvertisementManager.Instance!;
        if (withAdapter)
        {
            manager.SetAdapter(adapter);
        }

        var ended = new List<AdVideoResult>();
        switch (ad)
        {
            case "rewarded":
                manager.ShowRewardedVideo("p", ended.Add, waits ? 1f : 0f);
                break;
            case "interstitial":
                manager.ShowInterstitial("p", ended.Add, waits ? 1f : 0f);
                break;
            default:
                manager.ShowOfferWall("p");
                break;
        }

        var shown = adapter.Shown.Count == 1;
        // Checked straight after the request. A wait holds the lock only with an adapter: the
        // rewarded row without one asks for 1 s but ends at once and must leave the finger free.
        Assert.Equal(shown || (waits && withAdapter), finger.IsLockedById(AdvertisementManager.FingerLockId));
        if (shown && reported is { } result)
        {
            // Moves on one frame, so the result arrives in a later frame than the showing.
            host.Step();
            if (ad == "rewarded")
            {
                manager.OnRewardedVideoFinished(result, null);
            }
            else
            {
                manager.OnInterstitialFinished(result, null);
            }
        }
        else if (shown && ad == "offerwall")
        {
            manager.OnOfferWallFinished(true, 5, 5);
        }
        else
        {
            // Unanswered: the time-out ends the wait, the close guard ends a shown ad at a touch after 5 s.
            host.StepSeconds(5.2, 0.05f);
            // After 5.2 s both the 1 s time-out and the 5 s guard limit have passed. Where the ad
            // has already ended, this touch must not end it a second time.
            host.Backend.Input.SetMouseButton(0, true);
            host.Step(2);
        }

        Assert.False(finger.IsLocked);
        // ShowOfferWall takes no end callback, so its count stays 0; each other row must call back
        // exactly once, whichever way the ad ended.
        Assert.Equal(ad == "offerwall" ? 0 : 1, ended.Count);
        Assert.False(manager.IsGuardArmed);
    }

    /// <summary>Without a network an ad that is not ready is not waited for: it ends at once as not available, with input free.</summary>
    [Theory]
    [InlineData("rewarded")]
    [InlineData("interstitial")]
    public void WithoutANetworkAnAdNotReadyEndsAtOnceAsNotAvailable(string ad)
    {
        using var host = Start();
        // Must follow Start, which sets a reachable network and would overwrite this.
        Helm.Application.reachabilitySource = new FakeReachability(Helm.NetworkReachability.NotReachable);
        var finger = new Helm.SceneObject("Finger").AddComponent<global::Framework.Device.Finger>();
        var manager = AdvertisementManager.Instance!;
        manager.SetAdapter(new FakeAdapter(host.Clock) { ReadyAt = double.MaxValue });
        var ended = new List<AdVideoResult>();

        if (ad == "rewarded")
        {
            manager.ShowRewardedVideo("p", ended.Add, 30f);
        }
        else
        {
            manager.ShowInterstitial("p", ended.Add, 30f);
        }

        // The 30 s time-out is given but no frame is stepped, so a manager that waited would leave
        // the list empty here.
        Assert.Equal([AdVideoResult.Failed], ended);
        Assert.False(finger.IsLocked);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 10)]
    public void OfferWallCreditsStayPendingUntilAListenerConsumesThem(bool consumes, int pending)
    {
        using var host = Start();
        var manager = AdvertisementManager.Instance!;
        // The handler's return value decides: true consumes the credits, false leaves them with
        // the manager.
        AdvertisementManager.OnOfferWallCreditsReceived += (_, _) => consumes;

        // Reports 10 new credits and a total of 30. The total is stored in both cases; only the 10
        // move between pending and consumed.
        manager.OnOfferWallFinished(true, 10, 30);

        Assert.Equal((pending, 30), (manager.OfferWallPendingCredit, manager.OfferWallTotalCredit));
    }

    [Fact]
    public void WithAZeroIntervalTheQuotaIsBackAtTwoAsSoonAsEachVideoStarts()
    {
        using var host = Start();
        var adapter = new FakeAdapter(host.Clock) { ReadyAt = 0 };
        var manager = AdvertisementManager.Instance!;
        manager.SetAdapter(adapter);
        Assert.Equal(2, manager.AvailableRewardedVideos);

        manager.ShowRewardedVideo("p", null, 0f);

        Assert.Equal(2, manager.AvailableRewardedVideos);
        // The storage holds the manager object itself as its one entry; Single throws if there is
        // none or more than one.
        Assert.Equal(manager, SaveManager.Instance.GetStorage<AdvertisementManager>(AdvertisementManager.StorageName)!.Data.Single());
    }

    /// <summary>
    /// Builds the host and brings up the static services the manager needs: a reachable network,
    /// the core flag, then the save and game logic tasks. Tests read AdvertisementManager.Instance
    /// only after this. The caller owns the host and must dispose it.
    /// </summary>
    internal static FrameworkHost Start()
    {
        var host = new FrameworkHost();
        Helm.Application.reachabilitySource = new FakeReachability(Helm.NetworkReachability.ReachableViaLocalAreaNetwork);
        BaseStorage.IsCoreInitialized = static () => true;
        SaveManager.GetInitializeTask(null).Start();
        GameLogicProvider.GetInitializeTask().Start();
        return host;
    }

    /// <summary>
    /// An ad source that is ready once the clock reaches ReadyAt and notes when each ad was shown.
    /// It never calls the manager back, so a test must report a result itself or let the time-out
    /// or close guard act.
    /// </summary>
    internal sealed class FakeAdapter(Helm.ManualClock clock) : IAdvertisementAdapter
    {
        /// <summary>
        /// In clock seconds, shared by interstitials, rewarded videos and offer walls. The default
        /// means never ready, so a test must set it to get an ad shown.
        /// </summary>
        public double ReadyAt { get; set; } = double.MaxValue;

        /// <summary>
        /// One clock reading per showing, with all three kinds in the same list, so its count tells
        /// whether anything was shown at all.
        /// </summary>
        public List<double> Shown { get; } = [];

        public bool ForcedClosed { get; private set; }

        public bool CanShowInterstitial(string placementId) => clock.RealtimeSinceStartup >= ReadyAt;

        public void ShowInterstitial(string placementId) => Shown.Add(clock.RealtimeSinceStartup);

        public bool CanShowRewardedVideo(string placementId) => clock.RealtimeSinceStartup >= ReadyAt;

        public void ShowRewardedVideo(string placementId) => Shown.Add(clock.RealtimeSinceStartup);

        public bool CanShowOfferWall(string placementId) => clock.RealtimeSinceStartup >= ReadyAt;

        public void ShowOfferWall(string placementId) => Shown.Add(clock.RealtimeSinceStartup);

        public bool CanShowBanner() => false;

        public void PreloadBanner(AdvertisementManager.BannerSize size, AdvertisementManager.BannerPosition position)
        {
        }

        public void ShowBanner(AdvertisementManager.BannerSize size, AdvertisementManager.BannerPosition position)
        {
        }

        public void HideBanner()
        {
        }

        /// <summary>
        /// Only sets the flag and reports nothing, which keeps a forced close apart from the result
        /// the manager gives to its callback.
        /// </summary>
        public void ForceCloseAd() => ForcedClosed = true;
    }
}
