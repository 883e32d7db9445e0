using Trellis.Localization;

namespace TesselGame;

/// <summary>
/// Placeholder for the vivo mini-game host: every operation it defines is not implemented yet. The ad
/// component never creates it; it only shows what a mini-game platform has to fill in.
/// </summary>
public sealed class PlatformVivoMiniGame : MiniGamePlatformBase
{
    private readonly bool m_AllowEngineQuit;

    public override bool AllowEngineQuit => m_AllowEngineQuit;

    public override void InitPlatform(object? userData) => throw new NotImplementedException();

    public override int GetAppType() => throw new NotImplementedException();

    public override bool ShowRewardedVideoAd(string? rewardItem) => throw new NotImplementedException();

    public override bool ShowBannerAd(bool isLimit) => throw new NotImplementedException();

    public override void HideBannerAd(bool forceClose) => throw new NotImplementedException();

    public override bool ShowInterstitialAd(bool isLimit) => throw new NotImplementedException();

    public override bool HideInterstitialAd(bool forceClose) => throw new NotImplementedException();

    public override bool ShowInterstitialVideoAd(bool isLimit) => throw new NotImplementedException();

    public override bool ShowNativeAd(bool isLimit, bool showBanner) => throw new NotImplementedException();

    public override void HideNativeAd(bool forceClose) => throw new NotImplementedException();

    public override bool ShowPushGrid9Ad(bool isLimit) => throw new NotImplementedException();

    public override bool HidePushGrid9Ad(bool forceClose) => throw new NotImplementedException();

    public override bool ShowPushBannerAd(bool isLimit) => throw new NotImplementedException();

    public override bool HidePushBannerAd(bool forceClose) => throw new NotImplementedException();

    public override bool ShowToast(string? message, float duration) => throw new NotImplementedException();

    public override bool ShowNativeIconAd(bool isLimit, bool showBanner) => throw new NotImplementedException();

    public override bool ShowFullScreenAd(bool isLimit) => throw new NotImplementedException();

    public override bool Pay(int money, string? payId, string? name, string? desc) => throw new NotImplementedException();

    public override bool Replenishment() => throw new NotImplementedException();

    public override bool MoreWonderfulAllowed() => throw new NotImplementedException();

    public override bool IsTimeEnable() => throw new NotImplementedException();

    public override bool MoreWonderful() => throw new NotImplementedException();

    public override bool ContactCustomerService() => throw new NotImplementedException();

    public override bool PrivacyPolicy(string? showType, bool isFirst) => throw new NotImplementedException();

    public override Language GetAppLanguage() => throw new NotImplementedException();

    public override bool Quit() => throw new NotImplementedException();

    public override void LoopAd(bool loop) => throw new NotImplementedException();
}
