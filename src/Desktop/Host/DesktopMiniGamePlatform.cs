using TesselGame;
using Trellis.Localization;

namespace BusCity.Desktop.Host;

/// <summary>
/// The platform object the executable supplies when it plays a mini-game host (--mini-game), as a build for
/// such a host brings its own. It is a mini-game, so the login procedure starts the remote switch and its
/// whole sequence runs against the switch server; its advertising switch is the remote switch's answer. Its
/// login, pages and ads go to the desktop host through the engine's host bridge (the same calls the native
/// app makes), so the host answers the login and shows the privacy, customer-service and more-games pages.
/// Ads that ask for the switch (<c>isLimit</c>) are shown only while it is on.
/// </summary>
public sealed class DesktopMiniGamePlatform : MiniGamePlatformBase
{
    private readonly Engine _engine;
    private readonly PlatformAndroid _host;

    public DesktopMiniGamePlatform(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
        _host = new PlatformAndroid(engine);
    }

    /// <summary>The remote switch's answer: a configuration accepted and no area limit.</summary>
    public override bool SwitchEnable => GameEntry.Switch?.SwitchEnable ?? false;

    public override bool AllowEngineQuit => true;

    public override void InitPlatform(object? userData)
    {
    }

    /// <summary>The host logs the user in and answers OnLogin; a host that cannot be called makes it a failed login at once.</summary>
    public override void Login(object? userData) => _host.Login(userData);

    public override int GetAppType() => _host.GetAppType();

    public override bool ShowRewardedVideoAd(string? rewardItem) => _host.ShowRewardedVideoAd(rewardItem);

    public override bool ShowBannerAd(bool isLimit) => AllowShowAd(isLimit) && _host.ShowBannerAd(isLimit);

    public override void HideBannerAd(bool forceClose) => _host.HideBannerAd(forceClose);

    public override bool ShowInterstitialAd(bool isLimit) => AllowShowAd(isLimit) && _host.ShowInterstitialAd(isLimit);

    public override bool HideInterstitialAd(bool forceClose) => _host.HideInterstitialAd(forceClose);

    public override bool ShowInterstitialVideoAd(bool isLimit) => AllowShowAd(isLimit) && _host.ShowInterstitialVideoAd(isLimit);

    public override bool ShowNativeAd(bool isLimit, bool showBanner) => AllowShowAd(isLimit) && _host.ShowNativeAd(isLimit, showBanner);

    public override void HideNativeAd(bool forceClose) => _host.HideNativeAd(forceClose);

    // The host has no push ads.
    public override bool ShowPushGrid9Ad(bool isLimit) => false;

    public override bool HidePushGrid9Ad(bool forceClose) => false;

    public override bool ShowPushBannerAd(bool isLimit) => false;

    public override bool HidePushBannerAd(bool forceClose) => false;

    public override bool ShowToast(string? message, float duration) => _host.ShowToast(message, duration);

    public override bool ShowNativeIconAd(bool isLimit, bool showBanner) => AllowShowAd(isLimit) && _host.ShowNativeIconAd(isLimit, showBanner);

    public override bool ShowFullScreenAd(bool isLimit) => AllowShowAd(isLimit) && _host.ShowFullScreenAd(isLimit);

    public override bool Pay(int money, string? payId, string? name, string? desc) => _host.Pay(money, payId, name, desc);

    public override bool Replenishment() => _host.Replenishment();

    public override bool MoreWonderfulAllowed() => _host.MoreWonderfulAllowed();

    public override bool IsTimeEnable() => _host.IsTimeEnable();

    public override bool MoreWonderful() => _host.MoreWonderful();

    public override bool ContactCustomerService() => _host.ContactCustomerService();

    public override bool PrivacyPolicy(string? showType, bool isFirst) => _host.PrivacyPolicy(showType, isFirst);

    public override Language GetAppLanguage() => _host.GetAppLanguage();

    public override bool Quit()
    {
        _engine.Quit();
        return true;
    }

    public override void LoopAd(bool loop) => _host.LoopAd(loop);
}
