using Trellis.Localization;

namespace TesselGame;

/// <summary>
/// Defaults of the platform contract: not a mini-game, advertising on exactly at app type 1, a login
/// that does nothing, no ad SDK first and a splash ad that reports success. The rest is each platform's own.
/// </summary>
public abstract class PlatformBase : IPlatform
{
    public virtual bool IsMiniGame => false;

    public virtual bool SwitchEnable => GetAppType() == 1;

    public abstract void InitPlatform(object? userData);

    public virtual void Login(object? userData)
    {
    }

    public abstract bool AllowEngineQuit { get; }

    public virtual bool InitAdSdkAtFirst() => false;

    public abstract int GetAppType();

    public virtual bool ShowSplashAd() => true;

    public abstract bool ShowRewardedVideoAd(string? rewardItem);

    public abstract bool ShowBannerAd(bool isLimit);

    public abstract void HideBannerAd(bool forceClose);

    public abstract bool ShowInterstitialAd(bool isLimit);

    public abstract bool HideInterstitialAd(bool forceClose);

    public abstract bool ShowInterstitialVideoAd(bool isLimit);

    public abstract bool ShowNativeAd(bool isLimit, bool showBanner);

    public abstract void HideNativeAd(bool forceClose);

    public abstract bool ShowPushGrid9Ad(bool isLimit);

    public abstract bool HidePushGrid9Ad(bool forceClose);

    public abstract bool ShowPushBannerAd(bool isLimit);

    public abstract bool HidePushBannerAd(bool forceClose);

    public abstract bool ShowToast(string? message, float duration);

    public abstract bool ShowNativeIconAd(bool isLimit, bool showBanner);

    public abstract bool ShowFullScreenAd(bool isLimit);

    public abstract bool Pay(int money, string? payId, string? name, string? desc);

    public abstract bool Replenishment();

    public abstract bool MoreWonderfulAllowed();

    public abstract bool IsTimeEnable();

    public abstract bool MoreWonderful();

    public abstract bool ContactCustomerService();

    public abstract bool PrivacyPolicy(string? showType, bool isFirst);

    public abstract Language GetAppLanguage();

    public abstract bool Quit();

    public abstract void LoopAd(bool loop);
}
