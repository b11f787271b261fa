using Framework;
using Framework.Advertisement;
using Framework.Helpers;
using Framework.SaveManagement;

namespace Kestrin.Framework.Tests.Player;

[Collection(StaticStateCollection.Name)]
public sealed class AdvertisementManagerTests
{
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

        var expected = new Dictionary<string, object?> { ["id"] = "p", ["result"] = result, ["success"] = success, ["skipped"] = skipped, ["wasReady"] = wasReady };
        if (failure)
        {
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

        Assert.Equal([AdVideoResult.Failed], heard);
        Assert.Equal([AdVideoResult.Failed], ended);
        var tracked = Assert.Single(TrackingManager.Instance.Analytics.Events);
        Assert.Equal(eventName, tracked.Name);
        Assert.Equal((AdVideoResult.NotAvailable, !rewarded, false), (tracked.Properties!["result"], tracked.Properties["success"], tracked.Properties["wasReady"]));
    }

    [Fact]
    public void AnAdThatBecomesReadyWithinTheTimeoutIsShownAtTheNextHalfSecondCheck()
    {
        using var host = Start();
        var adapter = new FakeAdapter(host.Clock);
        var manager = AdvertisementManager.Instance!;
        manager.SetAdapter(adapter);
        adapter.ReadyAt = host.Clock.RealtimeSinceStartup + 1.2;

        manager.ShowRewardedVideo("p", null, 3f);
        host.StepSeconds(3.2, 0.05f);

        var shown = Assert.Single(adapter.Shown);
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
        manager.ShowRewardedVideo("p", ended.Add, 0f);

        host.StepSeconds(touchAt, 0.05f);
        host.Backend.Input.SetMouseButton(0, true);
        host.Step(2);
        host.Backend.Input.SetMouseButton(0, false);

        Assert.Equal(forced, adapter.ForcedClosed);
        Assert.Equal(forced ? [AdVideoResult.Finished] : [], ended);
        Assert.Equal(!forced, manager.IsGuardArmed);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 10)]
    public void OfferWallCreditsStayPendingUntilAListenerConsumesThem(bool consumes, int pending)
    {
        using var host = Start();
        var manager = AdvertisementManager.Instance!;
        AdvertisementManager.OnOfferWallCreditsReceived = (_, _) => consumes;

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
        Assert.Equal(manager, SaveManager.Instance.GetStorage<AdvertisementManager>(AdvertisementManager.StorageName)!.Data.Single());
    }

    private static FrameworkHost Start()
    {
        var host = new FrameworkHost();
        BaseStorage.IsCoreInitialized = static () => true;
        SaveManager.GetInitializeTask(null).Start();
        GameLogicProvider.GetInitializeTask().Start();
        return host;
    }

    private sealed class FakeAdapter(Helm.ManualClock clock) : IAdvertisementAdapter
    {
        public double ReadyAt { get; set; } = double.MaxValue;

        public List<double> Shown { get; } = [];

        public bool ForcedClosed { get; private set; }

        public bool CanShowInterstitial(string placementId) => clock.RealtimeSinceStartup >= ReadyAt;

        public void ShowInterstitial(string placementId) => Shown.Add(clock.RealtimeSinceStartup);

        public bool CanShowRewardedVideo(string placementId) => clock.RealtimeSinceStartup >= ReadyAt;

        public void ShowRewardedVideo(string placementId) => Shown.Add(clock.RealtimeSinceStartup);

        public bool CanShowOfferWall(string placementId) => false;

        public void ShowOfferWall(string placementId)
        {
        }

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

        public void ForceCloseAd() => ForcedClosed = true;
    }
}
