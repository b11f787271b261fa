using Framework.Advertisement;
using Framework.UI;
using Framework.VelmWin;

namespace Framework.DebugWindows;

/// <summary>
/// The advertising window "AdsDebug": each second it shows, for the rewarded video, the interstitial and the offer
/// wall, whether the advertisement manager could show one now ("YES"/"NO"), and its buttons ask for one.
/// </summary>
public static class UI_DebugKestrin_AdsDebug_Root1
{
    public const float RefreshSeconds = 1f;

    public static void OnInit(VLWContainer sender, VLWContainer window) => UpdateAdsInfo(sender);

    /// <summary>Shows what each kind of advertisement could do now, then again in a second while the window lives.</summary>
    public static void UpdateAdsInfo(VLWContainer sender)
    {
        var ads = AdvertisementManager.Instance;
        ShowAdInfo(sender, "AdType1", "ShowRewardedVideo", ads?.IsRewardedReady(string.Empty) ?? false);
        ShowAdInfo(sender, "AdType2", "ShowInterstitial", ads?.IsInterstitialReady(string.Empty) ?? false);
        ShowAdInfo(sender, "AdType3", "ShowOfferWall", ads?.IsOfferWallReady(string.Empty) ?? false);
        ScriptUtils.CallDelayed(RefreshSeconds, sender, nameof(UpdateAdsInfo));
    }

    /// <summary>The container's "MethodName" shows the advertisement's name, its "CanShow" whether it can show.</summary>
    public static void ShowAdInfo(VLWContainer sender, string containerName, string AdName, bool canShow)
    {
        var container = sender.FindChild(containerName, true);
        UIUtils.SetTextSimple(container?.FindChild("MethodName", true), AdName);
        UIUtils.SetTextSimple(container?.FindChild("CanShow", true), GetBoolString(canShow));
    }

    public static string GetBoolString(bool b) => b ? "YES" : "NO";
}

public static class UI_DebugKestrin_AdsDebug_Root1_AdType1_AdShowButton
{
    public static void OnClick(VLWContainer sender, VLWContainer window) => AdvertisementManager.Instance?.ShowRewardedVideo(string.Empty, null, 0f);
}

public static class UI_DebugKestrin_AdsDebug_Root1_AdType2_AdShowButton
{
    public static void OnClick(VLWContainer sender, VLWContainer window) => AdvertisementManager.Instance?.ShowInterstitial(string.Empty, null, 0f);
}

public static class UI_DebugKestrin_AdsDebug_Root1_AdType3_AdShowButton
{
    public static void OnClick(VLWContainer sender, VLWContainer window) => AdvertisementManager.Instance?.ShowOfferWall(string.Empty);
}

public static class UI_DebugKestrin_AdsDebug_Root1_BG
{
    public static void OnClick(VLWContainer sender, VLWContainer window)
    {
    }
}

public static class UI_DebugKestrin_AdsDebug_Root1_Close
{
    public static void OnClick(VLWContainer sender, VLWContainer window) => DebugWindows.CloseOwnScreen(window);
}
