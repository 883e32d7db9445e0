using System.Globalization;

namespace BusCity.Desktop.Host;

/// <summary>The texts of the host's pages, in Chinese or in English after the host's language.</summary>
public sealed class HostTexts
{
    private readonly bool _zh;

    public HostTexts(bool chinese) => _zh = chinese;

    public string AdLabel => _zh ? "广告" : "AD";
    public string Agree => _zh ? "同意" : "Agree";
    public string Disagree => _zh ? "不同意" : "Disagree";
    public string QuitApp => _zh ? "退出游戏" : "Quit game";
    public string Close => _zh ? "关闭" : "Close";
    public string Skip => _zh ? "跳过" : "Skip";
    public string Pay => _zh ? "确认支付" : "Pay";
    public string Cancel => _zh ? "取消" : "Cancel";

    public string Label(HostButton button) => button switch
    {
        HostButton.Agree => Agree,
        HostButton.Disagree => Disagree,
        HostButton.QuitApp => QuitApp,
        HostButton.Skip => Skip,
        HostButton.Pay => Pay,
        HostButton.Cancel => Cancel,
        _ => Close,
    };

    public string ConsentTitle => _zh ? "隐私政策与用户协议" : "Privacy policy and terms of use";

    public string ConsentBody => _zh
        ? "欢迎来到巴士城市！在您开始游戏之前，请仔细阅读并充分理解《隐私政策》与《用户协议》。\n"
          + "为了提供游戏与广告服务，我们会在您同意后处理必要的设备信息（如设备型号、系统版本、匿名设备标识），用于统计分析与广告展示；我们不会出售您的个人信息。\n"
          + "您可以随时在游戏的服务面板中查看隐私政策、个人信息收集清单和第三方SDK清单，也可以联系客服行使您的权利。\n"
          + "点击“同意”即表示您已阅读并同意上述内容。"
        : "Welcome to Bus City! Before you play, please read the privacy policy and the terms of use.\n"
          + "To run the game and its ads we process, with your consent, the device information they need (device model, system version, an anonymous device id) for statistics and for showing ads. We never sell your personal information.\n"
          + "The service panel of the game shows the privacy policy, the personal information we collect and the software kits we use at any time, and customer service helps you exercise your rights.\n"
          + "Press Agree to confirm that you have read and accept the above.";

    public string ConsentDeclined => _zh
        ? "您需要同意隐私政策才能使用本游戏。您可以重新考虑并点击“同意”，或者退出游戏。"
        : "The game can only be used once you agree to the privacy policy. You can still agree, or quit the game.";

    public string PolicyTitle(string? showType) => showType switch
    {
        "personal" => _zh ? "个人信息收集清单" : "Personal information we collect",
        "sdk" => _zh ? "第三方SDK清单" : "Software kits used by the game",
        _ => _zh ? "隐私政策" : "Privacy policy",
    };

    public string PolicyBody(string? showType) => showType switch
    {
        "personal" => _zh
            ? "设备信息：设备型号、系统版本，用于适配与统计。\n匿名设备标识：用于广告频次控制。\n网络状态：用于判断是否可以连接服务器。\n我们不收集您的通讯录、短信、位置等敏感信息。"
            : "Device information: model and system version, for compatibility and statistics.\nAnonymous device id: to limit how often ads show.\nNetwork state: to know whether the server can be reached.\nWe collect no contacts, messages or location.",
        "sdk" => _zh
            ? "广告SDK：展示横幅、原生、插屏与激励视频广告。\n支付SDK：处理游戏内购买。\n统计SDK：匿名统计游戏的使用情况。\n（桌面宿主：以上均为模拟，不会联网。）"
            : "Ad kit: shows banner, native, interstitial and rewarded video ads.\nPayment kit: handles in-game purchases.\nStatistics kit: counts use of the game anonymously.\n(Desktop host: all of these are simulated and go nowhere.)",
        null or "privacy" => ConsentBody,
        _ => _zh ? $"未知的页面类型【{showType}】。" : $"Unknown page kind '{showType}'.",
    };

    public string SplashTitle => _zh ? "开屏广告" : "Splash ad";
    public string SplashBody => _zh ? "巴士城市 · 驾驶你的城市巴士" : "Bus City - drive your own city bus";
    public string BannerBody => _zh ? "横幅广告 · 桌面宿主" : "Banner ad - desktop host";
    public string NativeTitle => _zh ? "原生广告" : "Native ad";
    public string NativeBody => _zh ? "新车上线！快来试驾全新双层巴士。" : "New bus in town! Try the double-decker.";
    public string IconBody => _zh ? "图标" : "Icon";
    public string InterstitialTitle => _zh ? "插屏广告" : "Interstitial ad";
    public string InterstitialBody => _zh ? "这是一条桌面宿主的插屏广告。" : "An interstitial ad of the desktop host.";
    public string InterstitialVideoTitle => _zh ? "插屏视频广告" : "Interstitial video ad";
    public string FullScreenTitle => _zh ? "全屏广告" : "Full-screen ad";
    public string VideoBody => _zh ? "正在播放视频广告……" : "Playing a video ad...";
    public string RewardedTitle => _zh ? "激励视频" : "Rewarded video";

    public string RewardedBody(string item) => _zh
        ? $"看完视频即可获得奖励【{item}】。提前关闭将不会获得奖励。"
        : $"Watch to the end to get the reward '{item}'. Closing early gives nothing.";

    public string PaymentTitle => _zh ? "支付确认" : "Confirm payment";

    public string PaymentBody(int money, string payId, string name, string desc)
    {
        var amount = (money / 100.0).ToString("0.00", CultureInfo.InvariantCulture);
        return _zh
            ? $"商品：{name}\n说明：{desc}\n金额：¥{amount}\n订单号：{payId}\n（桌面宿主：不会真的扣款。）"
            : $"Item: {name}\nDescription: {desc}\nAmount: {amount}\nOrder: {payId}\n(Desktop host: nothing is charged.)";
    }

    public string CustomerServiceTitle => _zh ? "联系客服" : "Customer service";

    public string CustomerServiceBody => _zh
        ? "客服邮箱：support@buscity.example\n服务时间：每天 9:00 - 21:00\n（桌面宿主：没有真实的客服系统。）"
        : "E-mail: support@buscity.example\nHours: every day 9:00 - 21:00\n(Desktop host: there is no real customer service.)";

    public string MoreGamesTitle => _zh ? "更多精彩游戏" : "More games";

    public string MoreGamesBody => _zh
        ? "· 城市出租车\n· 货运卡车大师\n· 校车司机\n· 机场摆渡车\n（桌面宿主：示例列表。）"
        : "- City Taxi\n- Cargo Truck Master\n- School Bus Driver\n- Airport Shuttle\n(Desktop host: an example list.)";

    public string SecondsLeft(int seconds) => _zh
        ? seconds.ToString(CultureInfo.InvariantCulture) + " 秒"
        : seconds.ToString(CultureInfo.InvariantCulture) + " s";
}
