using Trellis.Localization;

namespace TesselGame;

/// <summary>
/// Everything the game asks of its publishing host: ads, payments, login, toasts, privacy pages,
/// customer service, more games, app type and language, quitting. A call only starts something on
/// the host; outcomes come back later as callbacks to <see cref="AppMsgReceiver"/>. A true result
/// means the request reached the host, not that an ad was shown or a payment made.
/// </summary>
public interface IPlatform
{
    /// <summary>True when the game runs inside a mini-game host.</summary>
    bool IsMiniGame { get; }

    /// <summary>True when advertising is switched on, as the platform reports it.</summary>
    bool SwitchEnable { get; }

    void InitPlatform(object? userData);

    /// <summary>Starts the host's login; the result arrives as the OnLogin callback.</summary>
    void Login(object? userData);

    /// <summary>True when the app may end itself through the engine.</summary>
    bool AllowEngineQuit { get; }

    /// <summary>True when the host shows its splash ad before the login.</summary>
    bool InitAdSdkAtFirst();

    /// <summary>The host's app type: 1 switches advertising on, 2 marks an overseas app.</summary>
    int GetAppType();

    /// <summary>Starts the splash ad; its end arrives as the OnSplashAdFinish callback.</summary>
    bool ShowSplashAd();

    /// <summary>Starts a rewarded video; the outcome arrives with <paramref name="rewardItem"/> as its text.</summary>
    bool ShowRewardedVideoAd(string? rewardItem);

    bool ShowBannerAd(bool isLimit);

    void HideBannerAd(bool forceClose);

    bool ShowInterstitialAd(bool isLimit);

    bool HideInterstitialAd(bool forceClose);

    bool ShowInterstitialVideoAd(bool isLimit);

    bool ShowNativeAd(bool isLimit, bool showBanner);

    void HideNativeAd(bool forceClose);

    bool ShowPushGrid9Ad(bool isLimit);

    bool HidePushGrid9Ad(bool forceClose);

    bool ShowPushBannerAd(bool isLimit);

    bool HidePushBannerAd(bool forceClose);

    bool ShowToast(string? message, float duration);

    bool ShowNativeIconAd(bool isLimit, bool showBanner);

    bool ShowFullScreenAd(bool isLimit);

    /// <summary>Starts a payment; the outcome arrives with <paramref name="payId"/> as its text.</summary>
    bool Pay(int money, string? payId, string? name, string? desc);

    /// <summary>Asks the host to deliver orders that were paid but not yet credited.</summary>
    bool Replenishment();

    /// <summary>True when the publisher's page of more games may be offered.</summary>
    bool MoreWonderfulAllowed();

    bool IsTimeEnable();

    /// <summary>Opens the publisher's page of more games.</summary>
    bool MoreWonderful();

    bool ContactCustomerService();

    /// <summary>Shows a privacy page (<see cref="Constant.Privacy"/>); with <paramref name="isFirst"/> the consent page.</summary>
    bool PrivacyPolicy(string? showType, bool isFirst);

    Language GetAppLanguage();

    bool Quit();

    /// <summary>Tells the host whether ads may loop.</summary>
    void LoopAd(bool loop);
}
