/*
 * Pairs a yes-or-no query with a show call for each ad format; the show calls return void, so
 * their outcome cannot be read from the return value.
 */
namespace Framework.Advertisement;

/// <summary>An advertising network's side of the advertisement manager. The desktop has none.</summary>
public interface IAdvertisementAdapter
{
    bool CanShowInterstitial(string placementId);

    void ShowInterstitial(string placementId);

    bool CanShowRewardedVideo(string placementId);

    void ShowRewardedVideo(string placementId);

    bool CanShowOfferWall(string placementId);

    void ShowOfferWall(string placementId);

    bool CanShowBanner();

    /// <summary>
    /// Banners are described by size and position, with no placement id.
    /// </summary>
    void PreloadBanner(AdvertisementManager.BannerSize size, AdvertisementManager.BannerPosition position);

    void ShowBanner(AdvertisementManager.BannerSize size, AdvertisementManager.BannerPosition position);

    void HideBanner();

    void ForceCloseAd();
}

public enum AdVideoResult
{
    /// <summary>
    /// Being zero, this is what an unset AdVideoResult reads as.
    /// </summary>
    NotSupported = 0,
    NotInitialized = 1,
    NotAvailable = 2,
    Failed = 3,
    Skipped = 4,
    Finished = 5,
}
