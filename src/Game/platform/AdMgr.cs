using Cobble.Logging;

namespace TesselGame;

/// <summary>
/// The gameplay scripts' way to the ad component: each operation forwards with the same arguments and
/// drops the result. It checks nothing itself; the scripts decide when to call.
/// </summary>
public static class AdMgr
{
    public static void ShowNativeAd(bool isLimit, bool showBanner) => Ads()?.ShowNativeAd(isLimit, showBanner);

    public static void ShowBannerAd(bool isLimit) => Ads()?.ShowBannerAd(isLimit);

    public static void HideNativeAd(bool forceClose) => Ads()?.HideNativeAd(forceClose);

    public static void HideBannerAd(bool forceClose) => Ads()?.HideBannerAd(forceClose);

    public static void ShowRewardedAd(string? rewardArgs) => Ads()?.ShowRewardedVideoAd(rewardArgs);

    private static AdComponent? Ads()
    {
        var ads = GameEntry.Ad;
        if (ads == null) Log.Warning(LogChannel.App, "AdMgr: 没有广告组件, 忽略广告请求.");
        return ads;
    }
}
