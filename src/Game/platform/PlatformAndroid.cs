using System.Globalization;
using System.Text;
using Cobble;
using Cobble.Hosting;
using Cobble.Logging;
using Trellis;
using Trellis.Localization;

namespace TesselGame;

/// <summary>
/// The platform of the native app shell: every operation calls a method of the native host by name
/// through the engine's host bridge (<see cref="Constant.AdMethodName"/>). A call that fails for any
/// reason is logged as a warning and answers its default; nothing reaches the caller as an exception.
/// </summary>
public sealed class PlatformAndroid : NativePlatformBase
{
    /// <summary>The app type is asked of the host only this long after start; later the last value stays.</summary>
    public const double AppTypeQueryWindowSeconds = 30.0;

    private const string CallFailedFormat = "调用Android层参数为【{0}】的方法【{1}】时发生错误：{2},使用默认返回值:{3}";
    private const string StaticCallFailedFormat = "调用Android层参数为【{0}】的静态方法【{1}】时发生错误：{2},使用默认返回值:{3}";

    private readonly Engine _engine;
    private int m_AppType;

    /// <param name="engine">The engine whose host bridge reaches the native layer and whose clock times the app-type window.</param>
    public PlatformAndroid(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
    }

    public override void InitPlatform(object? userData)
    {
    }

    /// <summary>
    /// Starts the native login; <paramref name="userData"/> is not passed on. When the call itself fails (no
    /// native layer, no such method) no login result will ever come, so it counts as a failed login at once.
    /// </summary>
    public override void Login(object? userData)
    {
        if (Call(Constant.AdMethodName.Login)) return;
        var receiver = GameEntry.Ad?.AppMsgReceiver;
        if (receiver != null) receiver.OnLogin(bool.FalseString);
        else Log.Warning(LogChannel.App, "登录调用失败，且没有回调接收器，登录结果无法送达");
    }

    /// <summary>True exactly when the native layer answers 0 (also when the call fails).</summary>
    public override bool AllowEngineQuit
    {
        get
        {
            var value = Call<int>(Constant.AdMethodName.AllowEngineQuit);
            var allowed = value == 0;
            Log.Info(LogChannel.App, string.Format(CultureInfo.InvariantCulture, "是否允许引擎退出:{0},原生返回值:{1}", allowed, value));
            return allowed;
        }
    }

    public override bool InitAdSdkAtFirst() => Call<bool>(Constant.AdMethodName.InitAdSdkAtFirst);

    /// <summary>
    /// During the first <see cref="AppTypeQueryWindowSeconds"/> of real time, asks the native layer each
    /// time (a reply that is not a decimal integer counts as 0); afterwards answers the last value read.
    /// </summary>
    public override int GetAppType()
    {
        if (_engine.Time.RealTimeSinceStartup > AppTypeQueryWindowSeconds) return m_AppType;
        var text = Call<string>(Constant.AdMethodName.GetAppType);
        m_AppType = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;
        return m_AppType;
    }

    public override bool ShowSplashAd() => Call(Constant.AdMethodName.ShowSplashAd);

    public override bool ShowRewardedVideoAd(string? rewardItem) => Call(Constant.AdMethodName.ShowRewardedVideoAd, rewardItem);

    public override bool ShowBannerAd(bool isLimit) => Call(Constant.AdMethodName.ShowBannerAd, isLimit);

    public override void HideBannerAd(bool forceClose) => Call(Constant.AdMethodName.HideBannerAd, forceClose);

    public override bool ShowInterstitialAd(bool isLimit) => Call(Constant.AdMethodName.ShowInterstitialAd, isLimit);

    public override bool HideInterstitialAd(bool forceClose) => Call(Constant.AdMethodName.HideInterstitialAd, forceClose);

    public override bool ShowInterstitialVideoAd(bool isLimit) => Call(Constant.AdMethodName.ShowInterstitialVideoAd, isLimit);

    public override bool ShowNativeAd(bool isLimit, bool showBanner) => Call(Constant.AdMethodName.ShowNativeAd, isLimit, showBanner);

    public override void HideNativeAd(bool forceClose) => Call(Constant.AdMethodName.HideNativeAd, forceClose);

    // The native layer has no push ads: these answer false without a call.
    public override bool ShowPushGrid9Ad(bool isLimit) => false;

    public override bool HidePushGrid9Ad(bool forceClose) => false;

    public override bool ShowPushBannerAd(bool isLimit) => false;

    public override bool HidePushBannerAd(bool forceClose) => false;

    /// <summary>Shows a toast; the native layer picks its own duration, so <paramref name="duration"/> is not passed.</summary>
    public override bool ShowToast(string? message, float duration) => Call(Constant.AdMethodName.ShowToast, message);

    public override bool ShowNativeIconAd(bool isLimit, bool showBanner) => Call(Constant.AdMethodName.ShowNativeIconAd, isLimit, showBanner);

    public override bool ShowFullScreenAd(bool isLimit) => Call(Constant.AdMethodName.ShowFullScreenAd, isLimit);

    public override bool Pay(int money, string? payId, string? name, string? desc) => Call(Constant.AdMethodName.Pay, money, payId, name, desc);

    public override bool Replenishment() => Call(Constant.AdMethodName.Replenishment);

    public override bool MoreWonderfulAllowed() => Call<bool>(Constant.AdMethodName.MoreWonderfulAllowed);

    public override bool IsTimeEnable() => Call<bool>(Constant.AdMethodName.IsTimeEnable);

    public override bool MoreWonderful() => Call(Constant.AdMethodName.MoreWonderful);

    public override bool ContactCustomerService() => Call(Constant.AdMethodName.ContactCustomerService);

    public override bool PrivacyPolicy(string? showType, bool isFirst) => Call(Constant.AdMethodName.PrivacyPolicy, showType, isFirst);

    /// <summary>Native 0 (and a failed call) is simplified Chinese; another defined language number is that language; any other, unspecified.</summary>
    public override Language GetAppLanguage()
    {
        var value = Call<int>(Constant.AdMethodName.GetAppLanguage);
        return value == 0 ? Language.ChineseSimplified : EnumUtility.IntConvertToEnum<Language>(value);
    }

    /// <summary>Ends the app through the engine when the native layer allows it; otherwise asks the native layer to.</summary>
    public override bool Quit()
    {
        if (AllowEngineQuit)
        {
            _engine.Quit();
            return true;
        }
        return Call(Constant.AdMethodName.Quit);
    }

    public override void LoopAd(bool loop) => Call(Constant.AdMethodName.LoopAd, loop);

    /// <summary>Calls a native method that answers nothing; true when it returned normally.</summary>
    private bool Call(string method, params object?[] args)
    {
        try
        {
            Bridge().Call(method, HostResultType.None, AsArguments(args));
            return true;
        }
        catch (Exception ex)
        {
            Log.Warning(LogChannel.App, string.Format(CultureInfo.InvariantCulture, CallFailedFormat, GetArgsStr(args), method, ex.Message, bool.FalseString));
            return false;
        }
    }

    /// <summary>Calls a native method answering a bool, an int or a text; its default when the call fails.</summary>
    private T? Call<T>(string method, params object?[] args)
    {
        try
        {
            var result = Bridge().Call(method, ResultTypeOf<T>(), AsArguments(args));
            return (T?)result;
        }
        catch (Exception ex)
        {
            Log.Warning(LogChannel.App, string.Format(CultureInfo.InvariantCulture, CallFailedFormat, GetArgsStr(args), method, ex.Message, DefaultText<T>()));
            return default;
        }
    }

    /// <summary>
    /// The static-method form of <see cref="Call(string, object?[])"/>. The bridge knows no static methods of
    /// its own, so the call is the same; only its failure message differs. No operation uses it.
    /// </summary>
    internal bool CallStatic(string method, params object?[] args)
    {
        try
        {
            Bridge().Call(method, HostResultType.None, AsArguments(args));
            return true;
        }
        catch (Exception ex)
        {
            Log.Warning(LogChannel.App, string.Format(CultureInfo.InvariantCulture, StaticCallFailedFormat, GetArgsStr(args), method, ex.Message, bool.FalseString));
            return false;
        }
    }

    // Read each time it is needed: the host may be plugged in or taken away while the game runs.
    private HostBridge Bridge() => _engine.Host;

    // The bridge rejects absent elements itself (a failed call), so they are handed on as they are.
    private static object[] AsArguments(object?[] args) => (object[])(object)args;

    private static HostResultType ResultTypeOf<T>()
    {
        if (typeof(T) == typeof(bool)) return HostResultType.Bool;
        if (typeof(T) == typeof(int)) return HostResultType.Int;
        if (typeof(T) == typeof(string)) return HostResultType.Text;
        throw new NotSupportedException($"native calls answer bool, int or text, not {typeof(T).Name}");
    }

    private static string DefaultText<T>()
    {
        if (typeof(T) == typeof(bool)) return bool.FalseString;
        if (typeof(T) == typeof(int)) return "0";
        return "";
    }

    /// <summary>
    /// The arguments as one text for failure messages, with no separator: numbers, bools, texts and
    /// characters as their plain text, nested argument arrays in place, anything else (and absent
    /// elements) as JSON followed by ";".
    /// </summary>
    internal static string GetArgsStr(object?[]? args)
    {
        if (args == null) return "";
        var text = new StringBuilder();
        AppendArgs(text, args);
        return text.ToString();
    }

    private static void AppendArgs(StringBuilder text, object?[] args)
    {
        foreach (var arg in args) text.Append(ProcessObject(arg));
    }

    internal static string ProcessObject(object? o)
    {
        if (o?.GetType() == typeof(object[])) return GetArgsStr((object?[])o);
        if (IsBasicType(o)) return Convert.ToString(o, CultureInfo.InvariantCulture) ?? "";
        if (o == null) return "null;";
        try
        {
            return Json.ToJson(o) + ";";
        }
        catch (JsonConversionException)
        {
            return o.GetType().Name + ";";
        }
    }

    /// <summary>True for values whose exact type is int, long, float, double, bool, text or character.</summary>
    internal static bool IsBasicType(object? o) => o is int or long or float or double or bool or string or char;
}
