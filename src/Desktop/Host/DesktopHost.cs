using System.Globalization;
using System.Text;
using Cobble.Hosting;
using Cobble.Logging;
using TesselGame;
using Trellis.Localization;
using static TesselGame.Constant;

namespace BusCity.Desktop.Host;

/// <summary>
/// The desktop's stand-in for the phone's native layer. It answers the game's 26 bridge methods (matched
/// by name, parameter types and return type), shows its pages above the game (consent, splash ad,
/// banner, native, icon, interstitial, video, full-screen and rewarded ads, payment sheet, toasts,
/// customer service, more games) and sends the 9 callbacks by name to the game's root object, which
/// the engine delivers on the main thread. Its answers come from <see cref="HostSettings"/>; with app
/// type 0 it accepts ad requests and shows nothing. Bridge calls arrive on the main thread.
/// </summary>
public sealed class DesktopHost : IHostBridge
{
    /// <summary>Real seconds a splash ad stays unless skipped.</summary>
    public const float SplashSeconds = 3f;

    /// <summary>Real seconds a rewarded video plays before the reward is granted.</summary>
    public const float RewardedSeconds = 5f;

    /// <summary>Real seconds an interstitial video plays before it closes itself.</summary>
    public const float InterstitialVideoSeconds = 5f;

    /// <summary>Real seconds a toast stays.</summary>
    public const float ToastSeconds = 2.5f;

    private readonly Dictionary<string, HostMethod> _methods = new(StringComparer.Ordinal);
    private readonly List<HostPage> _pages = [];
    private readonly List<HostToast> _toasts = [];
    private Engine? _engine;

    public DesktopHost(HostSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Settings = settings;
        AddMethods();
    }

    public HostSettings Settings { get; }

    /// <summary>The texts of the host's pages, in <see cref="PageLanguage"/>.</summary>
    public HostTexts Texts => HostTexts.For(PageLanguage);

    /// <summary>
    /// The language of the host's pages: the game's, so the consent page already speaks the language the game
    /// will (the launch settles it before any page shows); before the game has one, the system's.
    /// </summary>
    public Language PageLanguage => GameLanguage?.Invoke() is { } l && l != Language.Unspecified ? l : SystemLanguage;

    /// <summary>Reads the game's current language; set by <see cref="Attach"/> (tests may set their own).</summary>
    public Func<Language?>? GameLanguage { get; set; }

    /// <summary>The system's language, as the game's localization reads it at start.</summary>
    public Language SystemLanguage { get; init; } = Language.English;

    /// <summary>The last bridge calls and callbacks, for the QA panel and for tests.</summary>
    public HostCallLog Calls { get; } = new();

    /// <summary>Pages on screen, bottom first; the last modal one takes the clicks.</summary>
    public IReadOnlyList<HostPage> Pages => _pages;

    public IReadOnlyList<HostToast> Toasts => _toasts;

    /// <summary>Counts changes to <see cref="Pages"/>, so a viewer can tell when to describe them again.</summary>
    public int PagesVersion { get; private set; }

    /// <summary>The last state sent with "SetLoopAdState".</summary>
    public bool LoopAdState { get; private set; }

    /// <summary>Names of the methods the host answers.</summary>
    public IEnumerable<string> MethodNames => _methods.Keys;

    /// <summary>The callbacks the game's receiver takes, in the order the QA panel offers them.</summary>
    public static IReadOnlyList<string> CallbackNames { get; } =
    [
        nameof(AppMsgReceiver.OnLogin),
        nameof(AppMsgReceiver.OnPrivacyAgreed),
        nameof(AppMsgReceiver.OnSplashAdFinish),
        nameof(AppMsgReceiver.OnRewardedVideoAdSuccess),
        nameof(AppMsgReceiver.OnRewardedVideoAdFail),
        nameof(AppMsgReceiver.OnPaySuccess),
        nameof(AppMsgReceiver.OnPayFail),
        nameof(AppMsgReceiver.OnBannerAdSuccess),
        nameof(AppMsgReceiver.OnFullScreeAdSuccess),
    ];

    /// <summary>The topmost page that covers the game, or null.</summary>
    public HostPage? TopModal
    {
        get
        {
            for (var i = _pages.Count - 1; i >= 0; i--)
                if (_pages[i].IsModal) return _pages[i];
            return null;
        }
    }

    /// <summary>Connects the host to the engine it serves: callbacks go to its root object, pages count down in its real time.</summary>
    public void Attach(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (_engine != null) throw new InvalidOperationException("the host already serves an engine");
        _engine = engine;
        GameLanguage ??= () => Trellis.ServiceRegistry.For(engine).Get<LocalizationService>()?.Language;
        engine.AfterDraw += () => Update(engine.Time.UnscaledDeltaTime);
    }

    public object? Call(string method, HostResultType resultType, object[] args)
    {
        var at = _engine?.Time.RealTimeSinceStartup ?? 0;
        var shownArgs = FormatArguments(args);
        if (!_methods.TryGetValue(method, out var m))
            throw Refuse(at, method, shownArgs, $"the host has no method '{method}'");
        if (!m.Accepts(args, resultType))
            throw Refuse(at, method, shownArgs, $"no method {method}({string.Join(", ", args.Select(a => HostMethod.TypeName(a?.GetType())))}) -> {HostMethod.ReturnName(resultType)}; the host has {m.Signature}");
        object? result;
        try
        {
            result = m.Body(args);
        }
        catch (Exception ex)
        {
            throw Refuse(at, method, shownArgs, $"{method} failed: {ex.Message}", ex);
        }
        Calls.Add(new HostCallRecord(at, false, method, shownArgs, FormatResult(result, resultType), false));
        return result;
    }

    /// <summary>Sends a callback to the game's root object; it arrives on the main thread in the next frame.</summary>
    public void SendCallback(string callback, string? text)
    {
        text ??= "";
        Calls.Add(new HostCallRecord(_engine?.Time.RealTimeSinceStartup ?? 0, true, callback, text, "", false));
        if (_engine == null)
        {
            Log.Warning(LogChannel.App, $"host: callback {callback} dropped, the host is not attached to an engine");
            return;
        }
        _engine.Host.SendMessage(TesselGlobal.RootObjectName, callback, text);
    }

    /// <summary>Counts timed pages and toasts down by <paramref name="realSeconds"/>; ends those whose time is up.</summary>
    public void Update(float realSeconds)
    {
        if (!(realSeconds > 0)) return;
        for (var i = _toasts.Count - 1; i >= 0; i--)
        {
            _toasts[i].Remaining -= realSeconds;
            if (_toasts[i].Remaining <= 0) _toasts.RemoveAt(i);
        }
        for (var i = _pages.Count - 1; i >= 0; i--)
        {
            if (i >= _pages.Count) continue;
            var page = _pages[i];
            if (page.Remaining <= 0) continue;
            page.Remaining = Math.Max(0f, page.Remaining - realSeconds);
            if (page.Remaining > 0) continue;
            switch (page.Kind)
            {
                case HostPageKind.SplashAd:
                    Remove(page);
                    break;
                case HostPageKind.RewardedVideo:
                    Remove(page);
                    SendCallback(nameof(AppMsgReceiver.OnRewardedVideoAdSuccess), page.Argument);
                    break;
                case HostPageKind.InterstitialVideo:
                    Remove(page);
                    break;
            }
        }
    }

    /// <summary>Presses a button of a page on screen: the page's outcome is sent and the page closes (or, for consent, waits on).</summary>
    public void Press(HostPage page, HostButton button)
    {
        ArgumentNullException.ThrowIfNull(page);
        if (!_pages.Contains(page) || !page.Buttons.Contains(button)) return;
        switch (page.Kind, button)
        {
            case (HostPageKind.Consent, HostButton.Agree):
                Remove(page);
                SendCallback(nameof(AppMsgReceiver.OnPrivacyAgreed), bool.TrueString);
                break;
            case (HostPageKind.Consent, HostButton.Disagree):
                // No refusal goes back: the game waits for agreement, so the page stays and says why.
                page.Declined = true;
                page.Body = Texts.ConsentBody + "\n\n" + Texts.ConsentDeclined;
                page.Buttons = [HostButton.Agree, HostButton.QuitApp];
                page.Revision++;
                break;
            case (_, HostButton.QuitApp):
                Remove(page);
                _engine?.Host.Quit();
                break;
            case (HostPageKind.SplashAd, _):
                Remove(page);
                break;
            case (HostPageKind.RewardedVideo, _):
                Remove(page);
                SendCallback(nameof(AppMsgReceiver.OnRewardedVideoAdFail), page.Argument);
                break;
            case (HostPageKind.Payment, HostButton.Pay):
                Remove(page);
                SendCallback(nameof(AppMsgReceiver.OnPaySuccess), page.Argument);
                break;
            case (HostPageKind.Payment, _):
                Remove(page);
                SendCallback(nameof(AppMsgReceiver.OnPayFail), page.Argument);
                break;
            case (HostPageKind.FullScreen, _):
                Remove(page);
                SendCallback(nameof(AppMsgReceiver.OnFullScreeAdSuccess), bool.TrueString);
                break;
            default:
                Remove(page);
                break;
        }
    }

    /// <summary>
    /// Takes down a page that could not be shown (drawing it failed): it ends as if closed, so a splash ad still
    /// reports its end and the game never waits on a page nobody can see.
    /// </summary>
    public void Drop(HostPage page, string reason)
    {
        ArgumentNullException.ThrowIfNull(page);
        if (!_pages.Contains(page)) return;
        Log.Warning(LogChannel.App, $"host: the page {page.Kind} could not be shown ({LogText.Outside(reason)}); it is closed");
        Remove(page);
    }

    /// <summary>The first page of <paramref name="kind"/> on screen, or null.</summary>
    public HostPage? Find(HostPageKind kind)
    {
        foreach (var p in _pages)
            if (p.Kind == kind) return p;
        return null;
    }

    private void AddMethods()
    {
        Type[] none = [];
        Type[] oneBool = [typeof(bool)];
        Type[] twoBools = [typeof(bool), typeof(bool)];
        Type[] oneText = [typeof(string)];

        Add(AdMethodName.Login, none, HostResultType.None, _ =>
        {
            SendCallback(nameof(AppMsgReceiver.OnLogin), bool.TrueString);
            return null;
        });
        Add(AdMethodName.AllowEngineQuit, none, HostResultType.Int, _ => 0);
        Add(AdMethodName.InitAdSdkAtFirst, none, HostResultType.Bool, _ => Settings.AdSdkFirst);
        Add(AdMethodName.GetAppType, none, HostResultType.Text, _ => Settings.AppType.ToString(CultureInfo.InvariantCulture));
        Add(AdMethodName.ShowSplashAd, none, HostResultType.None, _ => Void(ShowSplashAd()));
        Add(AdMethodName.ShowRewardedVideoAd, oneText, HostResultType.None, a => Void(ShowRewardedVideo((string)a[0])));
        Add(AdMethodName.ShowBannerAd, oneBool, HostResultType.None, _ => Void(ShowBanner()));
        Add(AdMethodName.HideBannerAd, oneBool, HostResultType.None, _ => Void(RemoveAll(HostPageKind.Banner)));
        Add(AdMethodName.ShowInterstitialAd, oneBool, HostResultType.None, _ =>
            Void(ShowAd(new HostPage(HostPageKind.Interstitial, Texts.InterstitialTitle, Texts.InterstitialBody, "", 0, HostButton.Close))));
        Add(AdMethodName.HideInterstitialAd, oneBool, HostResultType.None, _ => Void(RemoveAll(HostPageKind.Interstitial)));
        Add(AdMethodName.ShowInterstitialVideoAd, oneBool, HostResultType.None, _ =>
            Void(ShowAd(new HostPage(HostPageKind.InterstitialVideo, Texts.InterstitialVideoTitle, Texts.VideoBody, "", InterstitialVideoSeconds, HostButton.Close))));
        Add(AdMethodName.ShowNativeAd, twoBools, HostResultType.None, a =>
            Void(ShowNative(HostPageKind.Native, Texts.NativeTitle, Texts.NativeBody, (bool)a[1])));
        Add(AdMethodName.HideNativeAd, oneBool, HostResultType.None, _ =>
        {
            RemoveAll(HostPageKind.Native);
            RemoveAll(HostPageKind.NativeIcon);
            return null;
        });
        Add(AdMethodName.ShowToast, oneText, HostResultType.None, a => Void(ShowToast((string)a[0])));
        Add(AdMethodName.ShowNativeIconAd, twoBools, HostResultType.None, a =>
            Void(ShowNative(HostPageKind.NativeIcon, Texts.AdLabel, Texts.IconBody, (bool)a[1])));
        Add(AdMethodName.ShowFullScreenAd, oneBool, HostResultType.None, _ =>
            Void(ShowAd(new HostPage(HostPageKind.FullScreen, Texts.FullScreenTitle, Texts.SplashBody, "", 0, HostButton.Close))));
        Add(AdMethodName.Pay, [typeof(int), typeof(string), typeof(string), typeof(string)], HostResultType.None, a =>
            Void(ShowPayment((int)a[0], (string)a[1], (string)a[2], (string)a[3])));
        // Every payment is settled when it is made, so there is never an order to hand out again.
        Add(AdMethodName.Replenishment, none, HostResultType.None, _ => null);
        Add(AdMethodName.MoreWonderfulAllowed, none, HostResultType.Bool, _ => Settings.MoreGamesAllowed);
        Add(AdMethodName.IsTimeEnable, none, HostResultType.Bool, _ => false);
        Add(AdMethodName.MoreWonderful, none, HostResultType.None, _ => Void(ShowMoreGames()));
        Add(AdMethodName.ContactCustomerService, none, HostResultType.None, _ =>
            Void(ShowPage(new HostPage(HostPageKind.CustomerService, Texts.CustomerServiceTitle, Texts.CustomerServiceBody, "", 0, HostButton.Close))));
        Add(AdMethodName.PrivacyPolicy, [typeof(string), typeof(bool)], HostResultType.None, a => Void(ShowPrivacy((string)a[0], (bool)a[1])));
        // The game's own language unless the settings file or --language names one.
        Add(AdMethodName.GetAppLanguage, none, HostResultType.Int, _ => Settings.Language ?? (int)PageLanguage);
        Add(AdMethodName.Quit, none, HostResultType.None, _ =>
        {
            _engine?.Host.Quit();
            return null;
        });
        Add(AdMethodName.LoopAd, oneBool, HostResultType.None, a =>
        {
            LoopAdState = (bool)a[0];
            return null;
        });
    }

    private void Add(string name, Type[] parameters, HostResultType returns, Func<object[], object?> body) =>
        _methods.Add(name, new HostMethod(name, parameters, returns, body));

    private static object? Void(bool _) => null;

    // The game waits for OnSplashAdFinish in every case: also when no ad is shown, and whichever way a shown
    // one goes (its time is up, skipped, replaced, or it cannot be drawn), because removing a splash page ends it.
    private bool ShowSplashAd()
    {
        if (!Settings.ShowsAds || Settings.Unattended)
        {
            SendCallback(nameof(AppMsgReceiver.OnSplashAdFinish), bool.TrueString);
            return false;
        }
        RemoveAll(HostPageKind.SplashAd);
        AddPage(new HostPage(HostPageKind.SplashAd, Texts.SplashTitle, Texts.SplashBody, "", SplashSeconds, HostButton.Skip));
        return true;
    }

    private bool ShowRewardedVideo(string item)
    {
        if (Settings.Unattended)
        {
            SendCallback(nameof(AppMsgReceiver.OnRewardedVideoAdSuccess), item);
            return false;
        }
        if (!Settings.ShowsAds)
        {
            // Offline there is no video to watch, so no reward either.
            SendCallback(nameof(AppMsgReceiver.OnRewardedVideoAdFail), item);
            return false;
        }
        AddPage(new HostPage(HostPageKind.RewardedVideo, Texts.RewardedTitle, Texts.RewardedBody(item), item, RewardedSeconds, HostButton.Close));
        return true;
    }

    private bool ShowBanner()
    {
        if (!ShowAd(new HostPage(HostPageKind.Banner, Texts.AdLabel, Texts.BannerBody, "", 0, HostButton.Close))) return false;
        SendCallback(nameof(AppMsgReceiver.OnBannerAdSuccess), bool.TrueString);
        return true;
    }

    private bool ShowNative(HostPageKind kind, string title, string body, bool showBanner)
    {
        if (!ShowAd(new HostPage(kind, title, body, "", 0, HostButton.Close))) return false;
        if (showBanner) ShowBanner();
        return true;
    }

    /// <summary>Shows an ad page in place of any of its kind; nothing offline or unattended.</summary>
    private bool ShowAd(HostPage page)
    {
        if (!Settings.ShowsAds || Settings.Unattended) return false;
        return ShowPage(page);
    }

    private bool ShowPage(HostPage page)
    {
        RemoveAll(page.Kind);
        AddPage(page);
        return true;
    }

    private bool ShowPayment(int money, string payId, string name, string desc)
    {
        if (Settings.Unattended)
        {
            SendCallback(nameof(AppMsgReceiver.OnPaySuccess), payId);
            return false;
        }
        AddPage(new HostPage(HostPageKind.Payment, Texts.PaymentTitle, Texts.PaymentBody(money, payId, name, desc), payId, 0, HostButton.Pay, HostButton.Cancel));
        return true;
    }

    private bool ShowToast(string message)
    {
        if (string.IsNullOrWhiteSpace(message)) return false;
        _toasts.Add(new HostToast(message, ToastSeconds));
        // A long run of toasts keeps only the latest few on screen.
        if (_toasts.Count > 4) _toasts.RemoveAt(0);
        return true;
    }

    private bool ShowMoreGames()
    {
        if (!string.IsNullOrWhiteSpace(Settings.MoreGamesUrl) && _engine != null) return _engine.Host.OpenUrl(Settings.MoreGamesUrl);
        if (Settings.Unattended) return false;
        return ShowPage(new HostPage(HostPageKind.MoreGames, Texts.MoreGamesTitle, Texts.MoreGamesBody, "", 0, HostButton.Close));
    }

    private bool ShowPrivacy(string showType, bool isFirst)
    {
        if (isFirst && showType == Privacy.PrivacyPolicy)
        {
            if (Settings.Unattended)
            {
                SendCallback(nameof(AppMsgReceiver.OnPrivacyAgreed), bool.TrueString);
                return false;
            }
            if (Find(HostPageKind.Consent) != null) return true;
            AddPage(new HostPage(HostPageKind.Consent, Texts.ConsentTitle, Texts.ConsentBody, "", 0, HostButton.Agree, HostButton.Disagree));
            return true;
        }
        if (Settings.Unattended) return false;
        return ShowPage(new HostPage(HostPageKind.Policy, Texts.PolicyTitle(showType), Texts.PolicyBody(showType), showType, 0, HostButton.Close));
    }

    private void AddPage(HostPage page)
    {
        _pages.Add(page);
        PagesVersion++;
    }

    private bool RemoveAll(HostPageKind kind)
    {
        var removed = 0;
        for (var i = _pages.Count - 1; i >= 0; i--)
        {
            if (_pages[i].Kind != kind) continue;
            _pages.RemoveAt(i);
            removed++;
        }
        if (removed == 0) return false;
        PagesVersion++;
        if (kind == HostPageKind.SplashAd) EndSplashAd();
        return true;
    }

    private void Remove(HostPage page)
    {
        if (!_pages.Remove(page)) return;
        PagesVersion++;
        if (page.Kind == HostPageKind.SplashAd) EndSplashAd();
    }

    private void EndSplashAd() => SendCallback(nameof(AppMsgReceiver.OnSplashAdFinish), bool.TrueString);

    private HostCallException Refuse(double at, string method, string shownArgs, string reason, Exception? inner = null)
    {
        Calls.Add(new HostCallRecord(at, false, method, shownArgs, reason, true));
        return inner == null ? new HostCallException(reason) : new HostCallException(reason, inner);
    }

    private static string FormatArguments(object[] args)
    {
        if (args.Length == 0) return "";
        var text = new StringBuilder();
        for (var i = 0; i < args.Length; i++)
        {
            if (i > 0) text.Append(", ");
            text.Append(FormatValue(args[i]));
        }
        return text.ToString();
    }

    private static string FormatValue(object? value) => value switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        bool b => b ? "True" : "False",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    private static string FormatResult(object? result, HostResultType type) =>
        type == HostResultType.None ? "ok" : FormatValue(result);
}
