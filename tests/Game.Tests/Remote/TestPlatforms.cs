using Trellis.Localization;

namespace TesselGame.Tests.Remote;

/// <summary>
/// A host platform for the switch and heartbeat tests: mini-game or native as told, with a fixed native
/// switch answer. Its login does nothing, as the base's (a mini-game host whose SDK never reports); every ad
/// and payment answers false.
/// </summary>
internal class SilentPlatform(bool miniGame, bool nativeSwitch = false) : PlatformBase
{
    public override bool IsMiniGame => miniGame;
    public override bool SwitchEnable => nativeSwitch;
    public override bool AllowEngineQuit => true;
    public override void InitPlatform(object? userData) { }
    public override int GetAppType() => nativeSwitch ? 1 : 0;
    public override bool ShowRewardedVideoAd(string? rewardItem) => false;
    public override bool ShowBannerAd(bool isLimit) => false;
    public override void HideBannerAd(bool forceClose) { }
    public override bool ShowInterstitialAd(bool isLimit) => false;
    public override bool HideInterstitialAd(bool forceClose) => false;
    public override bool ShowInterstitialVideoAd(bool isLimit) => false;
    public override bool ShowNativeAd(bool isLimit, bool showBanner) => false;
    public override void HideNativeAd(bool forceClose) { }
    public override bool ShowPushGrid9Ad(bool isLimit) => false;
    public override bool HidePushGrid9Ad(bool forceClose) => false;
    public override bool ShowPushBannerAd(bool isLimit) => false;
    public override bool HidePushBannerAd(bool forceClose) => false;
    public override bool ShowToast(string? message, float duration) => false;
    public override bool ShowNativeIconAd(bool isLimit, bool showBanner) => false;
    public override bool ShowFullScreenAd(bool isLimit) => false;
    public override bool Pay(int money, string? payId, string? name, string? desc) => false;
    public override bool Replenishment() => false;
    public override bool MoreWonderfulAllowed() => false;
    public override bool IsTimeEnable() => false;
    public override bool MoreWonderful() => false;
    public override bool ContactCustomerService() => false;
    public override bool PrivacyPolicy(string? showType, bool isFirst) => false;
    public override Language GetAppLanguage() => Language.English;
    public override bool Quit() => false;
    public override void LoopAd(bool loop) { }
}

/// <summary>A mini-game host whose login reaches its SDK (counted); the SDK's answer is the test's business.</summary>
internal sealed class LoggingInPlatform() : SilentPlatform(miniGame: true)
{
    public int LoginCalls { get; private set; }

    public override void Login(object? userData) => LoginCalls++;
}

/// <summary>A host whose own quit is counted: a mini-game host, or a native one whose switch is on.</summary>
internal sealed class QuitCountingPlatform(bool miniGame) : SilentPlatform(miniGame, nativeSwitch: !miniGame)
{
    public int QuitCalls { get; private set; }

    public override bool Quit()
    {
        QuitCalls++;
        return true;
    }
}
