/*
 * Stands in for a mini-game host's platform while a test runs the start-up. The login is answered
 * by a message through the engine to the root object, not by a return value, while the analytics
 * and privacy calls are only recorded for the test to read afterwards. The remaining members give
 * fixed answers, so the outcome does not depend on any real SDK.
 */
using Cobble;
using Trellis.Localization;

namespace TesselGame.Tests.Chain;

/// <summary>
/// A mini-game host for the start-up: its login answers through the root object's receiver (as the
/// host's SDK would), and it counts the analytics start the login procedure makes, noting which
/// procedure was current then. Every ad and payment answers false.
/// </summary>
internal sealed class FakeMiniGamePlatform(Engine engine) : MiniGamePlatformBase
{
    public int InitUmaSdkCalls { get; private set; }

    /// <summary>The procedure current at the (last) analytics start.</summary>
    public string? ProcedureAtInitUma { get; private set; }

    public int PrivacyPageCalls { get; private set; }

    public override bool AllowEngineQuit => true;

    public override void InitPlatform(object? userData)
    {
    }

    /// <summary>
    /// Reports success whatever the user data; nameof keeps the message tied to the receiver's
    /// method if that is renamed.
    /// </summary>
    public override void Login(object? userData) =>
        engine.Host.SendMessage(TesselGlobal.RootObjectName, nameof(AppMsgReceiver.OnLogin), bool.TrueString);

    public override void InitUmaSDK()
    {
        InitUmaSdkCalls++;
        // Read during the call, because the current procedure will have changed by the time the
        // test looks; null if none is running.
        ProcedureAtInitUma = GameEntry.Procedure?.CurrentProcedure?.GetType().Name;
    }

    public override int GetAppType() => 0;

    public override bool PrivacyPolicy(string? showType, bool isFirst)
    {
        // Claims the page was shown but sends no OnPrivacyAgreed, so a start-up that relied on
        // this page would get no agreement from it.
        PrivacyPageCalls++;
        return true;
    }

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
    public override Language GetAppLanguage() => Language.English;
    public override bool Quit() => false;
    public override void LoopAd(bool loop) { }
}
