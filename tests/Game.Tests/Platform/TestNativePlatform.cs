/*
 * Gives the tests a concrete NativePlatformBase whose own ad, payment and system calls have no
 * effect. Whatever a test sees dispatched therefore comes from the simulated dialogs of the base,
 * reached through Plain, Reward and Splash. A test sets Dialogs on the instance to choose how
 * those dialogs are shown or confirmed.
 */
using Trellis.Localization;

namespace TesselGame.Tests.Platform;

/// <summary>A native platform that answers every request with false and exposes the simulated-ad dialogs of its base.</summary>
internal sealed class TestNativePlatform(AdComponent ads) : NativePlatformBase
{
    /// <summary>
    /// Ties the platform to the component given to the constructor, so it works with the host the
    /// test has built.
    /// </summary>
    protected override AdComponent? Ads => ads;

    public bool Plain(string? title, string? message) => ShowSimAdDialog(title, message);

    /// <summary>
    /// The item comes back in the reward event once the dialog is confirmed: gem10 is dispatched as
    /// "reward gem10 True".
    /// </summary>
    public bool Reward(string? item, string? title, string? message) => ShowSimRewardAdDialog(item, title, message);

    /// <summary>
    /// Confirming reports the splash as finished; with SimAd off the base reports it straight away
    /// and opens no dialog.
    /// </summary>
    public bool Splash(string? title, string? message) => ShowSimSplashAdDialog(title, message);

    public override bool AllowEngineQuit => true;
    public override void InitPlatform(object? userData) { }
    public override int GetAppType() => 0;
    /// <summary>
    /// Opens no dialog and credits nothing; tests of the simulated reward go through Reward
    /// instead.
    /// </summary>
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
    public override Language GetAppLanguage() => Language.ChineseSimplified;
    public override bool Quit() => false;
    public override void LoopAd(bool loop) { }
}
