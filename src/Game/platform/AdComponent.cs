using Cobble;
using Cobble.Logging;
using Trellis;
using Trellis.Localization;

namespace TesselGame;

/// <summary>
/// The one way from game code to the publishing host: ads, payments, login, toasts, privacy pages,
/// customer service, more games, app type, language and quitting. On its first frame it creates the
/// platform object and makes sure the callback receiver sits on the root object; afterwards almost
/// every operation forwards to the platform unchanged. Two build flags let a test build credit rewards
/// and payments without a native layer.
/// </summary>
public sealed class AdComponent : FrameworkService
{
    // Scene data.
    [CustomLabel("游戏运营平台")] private GamePlatform m_CurrentGamePlatformType = GamePlatform.Android;
    [CustomLabel("是否显示激励视频角标")] private bool m_RewardIconEnable;
    [CustomLabel("是否开启补单")] private bool m_ReplenishmentEnable;

    [RuntimeState] private bool m_IsLoopAd;
    [RuntimeState] private bool m_IsNeedMuteSound;
    [RuntimeState] private int[]? m_clickRateList;
    [RuntimeState] private IPlatform? m_CurrentGamePlatform;
    [RuntimeState] private AppMsgReceiver? m_AppMsgReceiver;
    [RuntimeState] private int m_AppType = -1;
    [RuntimeState] private bool m_Started;

    /// <summary>The build's test mode: rewarded videos (unless <see cref="SimAd"/>) and payments succeed at once.</summary>
    public bool SimulatedRewards => BuildInfo?.TestMode ?? false;

    /// <summary>The build simulates ads with in-game dialogs; rewards are then credited by those dialogs.</summary>
    public bool SimAd => BuildInfo?.SimAd ?? false;

    /// <summary>Whether rewarded-video badges are shown.</summary>
    public bool RewardIconEnable
    {
        get => m_RewardIconEnable;
        set => m_RewardIconEnable = value;
    }

    /// <summary>Whether one order-replenishment request goes out at start.</summary>
    public bool ReplenishmentEnable
    {
        get => m_ReplenishmentEnable;
        set => m_ReplenishmentEnable = value;
    }

    /// <summary>A mute request flag; every read is logged.</summary>
    public bool IsNeedMuteSound
    {
        get
        {
            Log.Info(LogChannel.App, string.Format("NeedMute:{0}", m_IsNeedMuteSound));
            return m_IsNeedMuteSound;
        }
        set => m_IsNeedMuteSound = value;
    }

    /// <summary>Which platform object start-up creates.</summary>
    public GamePlatform CurrentGamePlatformType
    {
        get => m_CurrentGamePlatformType;
        set => m_CurrentGamePlatformType = value;
    }

    /// <summary>The platform's answer; false while there is no platform object.</summary>
    public bool IsMiniGame => m_CurrentGamePlatform?.IsMiniGame ?? false;

    /// <summary>Click-rate list of the current mini-game platform, set by the switch.</summary>
    public int[]? ClickRateList
    {
        get => m_clickRateList;
        set => m_clickRateList = value;
    }

    /// <summary>The last loop-ad state; writing it also tells the platform, once there is one.</summary>
    public bool IsLoopAd
    {
        get => m_IsLoopAd;
        set
        {
            m_IsLoopAd = value;
            m_CurrentGamePlatform?.LoopAd(value);
        }
    }

    /// <summary>The platform object; none before start-up.</summary>
    public IPlatform? CurrentGamePlatform => m_CurrentGamePlatform;

    /// <summary>The callback receiver, searched for again when the one found before is gone.</summary>
    public AppMsgReceiver? AppMsgReceiver
    {
        get
        {
            if (m_AppMsgReceiver != null && !m_AppMsgReceiver.IsDestroyed) return m_AppMsgReceiver;
            m_AppMsgReceiver = Engine.FindFirst<AppMsgReceiver>();
            return m_AppMsgReceiver;
        }
    }

    public bool AllowEngineQuit => Platform()?.AllowEngineQuit ?? true;

    /// <summary>The platform's switch; false while there is no platform object.</summary>
    public bool SwitchEnable => m_CurrentGamePlatform?.SwitchEnable ?? false;

    public bool IsMoreWonderfulAllowed => Platform()?.MoreWonderfulAllowed() ?? false;

    public bool TimeEnable => Platform()?.IsTimeEnable() ?? false;

    /// <summary>
    /// Hands the component a platform object it does not create itself (an iOS build brings its own).
    /// Call it before start-up; with <see cref="GamePlatform.IOS"/> start-up keeps it.
    /// </summary>
    public void SupplyPlatform(IPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(platform);
        m_CurrentGamePlatform = platform;
    }

    public void Login(object? userData) => Platform()?.Login(userData);

    public bool InitAdSdkAtFirst() => Platform()?.InitAdSdkAtFirst() ?? false;

    public bool ShowSplashAd() => Platform()?.ShowSplashAd() ?? false;

    /// <summary>
    /// Starts a rewarded video. In a test build without simulated ads the reward is also reported as
    /// granted at once; the game learns either outcome from the event fired after this frame.
    /// </summary>
    public bool ShowRewardedVideoAd(string? rewardItem)
    {
        var result = Platform()?.ShowRewardedVideoAd(rewardItem) ?? false;
        if (SimAd) return result;
        if (SimulatedRewards) AppMsgReceiver?.OnRewardedVideoAdSuccess(rewardItem);
        return result;
    }

    public bool ShowInterstitialAd(bool isLimit) => Platform()?.ShowInterstitialAd(isLimit) ?? false;

    public bool HideInterstitialAd(bool forceClose) => Platform()?.HideInterstitialAd(forceClose) ?? false;

    public bool ShowInterstitialVideoAd(bool isLimit) => Platform()?.ShowInterstitialVideoAd(isLimit) ?? false;

    public bool ShowNativeAd(bool isLimit, bool showBanner) => Platform()?.ShowNativeAd(isLimit, showBanner) ?? false;

    public void HideNativeAd(bool forceClose) => Platform()?.HideNativeAd(forceClose);

    public bool ShowNativeIconAd(bool isLimit, bool showBanner) => Platform()?.ShowNativeIconAd(isLimit, showBanner) ?? false;

    public bool ShowBannerAd(bool isLimit) => Platform()?.ShowBannerAd(isLimit) ?? false;

    public void HideBannerAd(bool forceClose) => Platform()?.HideBannerAd(forceClose);

    public bool ShowPushGrid9Ad(bool isLimit) => Platform()?.ShowPushGrid9Ad(isLimit) ?? false;

    public bool HidePushGrid9Ad(bool forceClose) => Platform()?.HidePushGrid9Ad(forceClose) ?? false;

    public bool ShowPushBannerAd(bool isLimit) => Platform()?.ShowPushBannerAd(isLimit) ?? false;

    public bool HidePushBannerAd(bool forceClose) => Platform()?.HidePushBannerAd(forceClose) ?? false;

    public bool ShowFullScreenAd(bool isLimit) => Platform()?.ShowFullScreenAd(isLimit) ?? false;

    public void ShowToast(string? message, float duration) => Platform()?.ShowToast(message, duration);

    /// <summary>Starts a payment. In a test build the payment is also reported as done at once, whatever the platform answered.</summary>
    public bool Pay(int money, string? payId, string? payName, string? desc)
    {
        var result = Platform()?.Pay(money, payId, payName, desc) ?? false;
        if (SimulatedRewards) AppMsgReceiver?.OnPaySuccess(payId);
        return result;
    }

    public bool MoreWonderful() => Platform()?.MoreWonderful() ?? false;

    public bool ContactCustomerService() => Platform()?.ContactCustomerService() ?? false;

    public bool PrivacyPolicy(string? showType, bool isFirst) => Platform()?.PrivacyPolicy(showType, isFirst) ?? false;

    public bool Replenishment() => Platform()?.Replenishment() ?? false;

    public Language GetAppLanguage() => Platform()?.GetAppLanguage() ?? Language.ChineseSimplified;

    public bool Quit() => Platform()?.Quit() ?? false;

    /// <summary>The app type, read from the platform once and kept for the run (a failed first read keeps 0).</summary>
    public int GetAppType()
    {
        if (m_AppType < 0)
        {
            var platform = Platform();
            if (platform == null) return 0;
            m_AppType = platform.GetAppType();
        }
        return m_AppType;
    }

    /// <summary>True when the app is the overseas edition (app type 2).</summary>
    public bool IsSea() => GetAppType() == 2;

    /// <inheritdoc cref="IsSea"/>
    public bool IsOverseas() => GetAppType() == 2;

    /// <summary>Asks for a store rating; this build has none.</summary>
    public void ShowGameComment()
    {
    }

    protected override void OnFirstFrame() => Init();

    private BuildInfo? BuildInfo => Service<BuiltinDataComponent>()?.BuildInfo;

    private void Init()
    {
        if (m_Started) return;
        m_Started = true;
        InitCurrentPlatform();
        if (m_ReplenishmentEnable) m_CurrentGamePlatform?.Replenishment();
    }

    private void InitCurrentPlatform()
    {
        // Every platform type but iOS runs on the native bridge; iOS keeps the platform it was given.
        if (m_CurrentGamePlatformType != GamePlatform.IOS) m_CurrentGamePlatform = new PlatformAndroid(Engine);
        if (m_CurrentGamePlatform == null)
            Log.Warning(LogChannel.App, $"平台类型{m_CurrentGamePlatformType}没有平台对象, 广告与支付请求将被忽略.");
        m_CurrentGamePlatform?.InitPlatform(null);

        var receiver = Engine.FindFirst<AppMsgReceiver>();
        if (receiver != null)
        {
            Log.Info(LogChannel.App, string.Format("已有{0},无需再次添加.", nameof(TesselGame.AppMsgReceiver)));
        }
        else
        {
            var root = Engine.Find(TesselGlobal.RootObjectName);
            if (root == null)
            {
                Log.Warning(LogChannel.App, $"没有找到框架根节点{TesselGlobal.RootObjectName}, {nameof(TesselGame.AppMsgReceiver)}添加到{Owner.Name}.");
                root = Owner;
            }
            receiver = root.AddComponent<AppMsgReceiver>();
            Log.Info(LogChannel.App, string.Format("已将{0}添加到框架根节点.", nameof(TesselGame.AppMsgReceiver)));
        }
        m_AppMsgReceiver = receiver;
    }

    // Calls made before start-up have no platform to go to: logged and answered with the defaults.
    private IPlatform? Platform()
    {
        var platform = m_CurrentGamePlatform;
        if (platform == null) Log.Warning(LogChannel.App, "广告组件尚未初始化平台, 忽略调用.");
        return platform;
    }
}
