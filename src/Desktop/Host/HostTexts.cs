/*
 * Holds the wording of the host's pages and picks it by language. For maps a Language to one of
 * four shared instances, and the private constructor turns that language into an index. Almost
 * every text goes through Pick, which uses the index to choose among four strings passed side by
 * side. Nothing changes after construction, so the members can be read in any order. A changed
 * text must be changed in all four arguments, because nothing checks that they agree.
 */
using System.Globalization;
using Trellis.Localization;

namespace BusCity.Desktop.Host;

/// <summary>
/// The texts of the host's pages in the game's four languages (simplified and traditional Chinese, English,
/// Korean), so the consent page and every ad or payment page speak the language the game chose. Any other
/// language reads English.
/// </summary>
public sealed class HostTexts
{
    /// <summary>
    /// The constructor is private, so these four are the only instances. For hands out the same
    /// object each time for a language.
    /// </summary>
    private static readonly HostTexts s_chineseSimplified = new(Language.ChineseSimplified);
    private static readonly HostTexts s_chineseTraditional = new(Language.ChineseTraditional);
    private static readonly HostTexts s_english = new(Language.English);
    private static readonly HostTexts s_korean = new(Language.Korean);

    /// <summary>
    /// Position of this language among Pick's arguments, from 0 to 3. Pick tests for 0, 1 and 3 and
    /// treats the rest as English.
    /// </summary>
    private readonly int _i;

    /// <summary>
    /// Called only by the static fields above. An unsupported language never gets here, because For
    /// has already replaced it with the English instance, whose Language property then says
    /// English.
    /// </summary>
    private HostTexts(Language language)
    {
        Language = language;
        // These numbers must match the cases in Pick. Korean gives 3, for example, and Pick
        // returns its fourth argument for 3. A new language needs an arm here, one in For, a
        // shared instance and a further argument to Pick.
        _i = language switch
        {
            Language.ChineseSimplified => 0,
            Language.ChineseTraditional => 1,
            Language.Korean => 3,
            _ => 2,
        };
    }

    /// <summary>The language these texts are in.</summary>
    public Language Language { get; }

    /// <summary>The texts for <paramref name="language"/>; English for a language the game does not offer.</summary>
    public static HostTexts For(Language language) => language switch
    {
        Language.ChineseSimplified => s_chineseSimplified,
        Language.ChineseTraditional => s_chineseTraditional,
        Language.Korean => s_korean,
        _ => s_english,
    };

    // One text in the four languages, in the order simplified Chinese, traditional Chinese, English, Korean.
    private string Pick(string zhCn, string zhTw, string en, string ko) => _i switch { 0 => zhCn, 1 => zhTw, 3 => ko, _ => en };

    public string AdLabel => Pick("广告", "廣告", "AD", "광고");
    /// <summary>
    /// ConsentBody quotes this label in its last sentence in all four languages, so change both
    /// together.
    /// </summary>
    public string Agree => Pick("同意", "同意", "Agree", "동의");
    public string Disagree => Pick("不同意", "不同意", "Disagree", "동의 안 함");
    public string QuitApp => Pick("退出游戏", "退出遊戲", "Quit game", "게임 종료");
    public string Close => Pick("关闭", "關閉", "Close", "닫기");
    public string Skip => Pick("跳过", "跳過", "Skip", "건너뛰기");
    public string Pay => Pick("确认支付", "確認付款", "Pay", "결제");
    public string Cancel => Pick("取消", "取消", "Cancel", "취소");

    /// <summary>
    /// Any value without an arm of its own reads Close, so a new button shows the wrong word until
    /// it gets an arm here.
    /// </summary>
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

    public string ConsentTitle => Pick("隐私政策与用户协议", "隱私權政策與使用者協議", "Privacy policy and terms of use", "개인정보 처리방침 및 이용약관");

    /// <summary>
    /// Each language is one argument made of four lines joined with +, and only the commas separate
    /// languages. The text also serves as the privacy policy page through PolicyBody, so an edit
    /// here changes both.
    /// </summary>
    public string ConsentBody => Pick(
        "欢迎来到巴士城市！在您开始游戏之前，请仔细阅读并充分理解《隐私政策》与《用户协议》。\n"
        + "为了提供游戏与广告服务，我们会在您同意后处理必要的设备信息（如设备型号、系统版本、匿名设备标识），用于统计分析与广告展示；我们不会出售您的个人信息。\n"
        + "您可以随时在游戏的服务面板中查看隐私政策、个人信息收集清单和第三方SDK清单，也可以联系客服行使您的权利。\n"
        + "点击“同意”即表示您已阅读并同意上述内容。",
        "歡迎來到巴士城市！在您開始遊戲之前，請仔細閱讀並充分理解《隱私權政策》與《使用者協議》。\n"
        + "為了提供遊戲與廣告服務，我們會在您同意後處理必要的裝置資訊（如裝置型號、系統版本、匿名裝置識別碼），用於統計分析與廣告展示；我們不會出售您的個人資料。\n"
        + "您可以隨時在遊戲的服務面板中查看隱私權政策、個人資料收集清單和第三方SDK清單，也可以聯絡客服行使您的權利。\n"
        + "點擊「同意」即表示您已閱讀並同意上述內容。",
        "Welcome to Bus City! Before you play, please read the privacy policy and the terms of use.\n"
        + "To run the game and its ads we process, with your consent, the device information they need (device model, system version, an anonymous device id) for statistics and for showing ads. We never sell your personal information.\n"
        + "The service panel of the game shows the privacy policy, the personal information we collect and the software kits we use at any time, and customer service helps you exercise your rights.\n"
        + "Press Agree to confirm that you have read and accept the above.",
        "버스 시티에 오신 것을 환영합니다! 게임을 시작하기 전에 개인정보 처리방침과 이용약관을 읽어 주세요.\n"
        + "게임과 광고를 제공하기 위해, 동의하시면 필요한 기기 정보(기기 모델, 시스템 버전, 익명 기기 식별자)를 통계와 광고 표시에 사용합니다. 개인정보는 절대 판매하지 않습니다.\n"
        + "게임의 서비스 패널에서 언제든지 개인정보 처리방침, 수집하는 개인정보 목록과 사용하는 소프트웨어 키트 목록을 볼 수 있으며, 고객센터를 통해 권리를 행사할 수 있습니다.\n"
        + "'동의'를 누르면 위 내용을 읽고 동의한 것으로 간주됩니다.");

    /// <summary>
    /// The wording offers two ways on, agreeing or quitting, so it fits a page that has both the
    /// Agree and the QuitApp buttons. The Chinese versions quote the Agree label.
    /// </summary>
    public string ConsentDeclined => Pick(
        "您需要同意隐私政策才能使用本游戏。您可以重新考虑并点击“同意”，或者退出游戏。",
        "您需要同意隱私權政策才能使用本遊戲。您可以重新考慮並點擊「同意」，或者退出遊戲。",
        "The game can only be used once you agree to the privacy policy. You can still agree, or quit the game.",
        "개인정보 처리방침에 동의해야 게임을 이용할 수 있습니다. 지금 동의하거나 게임을 종료할 수 있습니다.");

    /// <summary>
    /// Matching is exact and case-sensitive. Null, "privacy" and unknown kinds all get the privacy
    /// title.
    /// </summary>
    public string PolicyTitle(string? showType) => showType switch
    {
        "personal" => Pick("个人信息收集清单", "個人資料收集清單", "Personal information we collect", "수집하는 개인정보 목록"),
        "sdk" => Pick("第三方SDK清单", "第三方SDK清單", "Software kits used by the game", "게임이 사용하는 소프트웨어 키트"),
        _ => Pick("隐私政策", "隱私權政策", "Privacy policy", "개인정보 처리방침"),
    };

    /// <summary>
    /// Uses the same keys as PolicyTitle, but tells an unknown kind apart: null and "privacy" give
    /// the consent text, while "terms" gives "Unknown page kind 'terms'." A new kind needs an arm
    /// in both methods.
    /// </summary>
    public string PolicyBody(string? showType) => showType switch
    {
        "personal" => Pick(
            "设备信息：设备型号、系统版本，用于适配与统计。\n匿名设备标识：用于广告频次控制。\n网络状态：用于判断是否可以连接服务器。\n我们不收集您的通讯录、短信、位置等敏感信息。",
            "裝置資訊：裝置型號、系統版本，用於適配與統計。\n匿名裝置識別碼：用於廣告頻次控制。\n網路狀態：用於判斷是否可以連線伺服器。\n我們不收集您的通訊錄、簡訊、位置等敏感資訊。",
            "Device information: model and system version, for compatibility and statistics.\nAnonymous device id: to limit how often ads show.\nNetwork state: to know whether the server can be reached.\nWe collect no contacts, messages or location.",
            "기기 정보: 모델과 시스템 버전, 호환성과 통계용.\n익명 기기 식별자: 광고 노출 빈도 제한용.\n네트워크 상태: 서버 연결 가능 여부 확인용.\n연락처, 메시지, 위치 등 민감한 정보는 수집하지 않습니다."),
        "sdk" => Pick(
            "广告SDK：展示横幅、原生、插屏与激励视频广告。\n支付SDK：处理游戏内购买。\n统计SDK：匿名统计游戏的使用情况。\n（桌面宿主：以上均为模拟，不会联网。）",
            "廣告SDK：展示橫幅、原生、插頁與獎勵影片廣告。\n付款SDK：處理遊戲內購買。\n統計SDK：匿名統計遊戲的使用情況。\n（桌面宿主：以上均為模擬，不會連網。）",
            "Ad kit: shows banner, native, interstitial and rewarded video ads.\nPayment kit: handles in-game purchases.\nStatistics kit: counts use of the game anonymously.\n(Desktop host: all of these are simulated and go nowhere.)",
            "광고 키트: 배너, 네이티브, 전면 및 보상형 동영상 광고를 표시합니다.\n결제 키트: 게임 내 구매를 처리합니다.\n통계 키트: 게임 이용을 익명으로 집계합니다.\n(데스크톱 호스트: 모두 모의 기능이며 네트워크에 연결하지 않습니다.)"),
        null or "privacy" => ConsentBody,
        _ => Pick($"未知的页面类型【{showType}】。", $"未知的頁面類型【{showType}】。", $"Unknown page kind '{showType}'.", $"알 수 없는 페이지 종류 '{showType}'."),
    };

    public string SplashTitle => Pick("开屏广告", "開屏廣告", "Splash ad", "스플래시 광고");
    public string SplashBody => Pick("巴士城市 · 驾驶你的城市巴士", "巴士城市 · 駕駛你的城市巴士", "Bus City - drive your own city bus", "버스 시티 - 나만의 시내버스를 운전하세요");
    public string BannerBody => Pick("横幅广告 · 桌面宿主", "橫幅廣告 · 桌面宿主", "Banner ad - desktop host", "배너 광고 - 데스크톱 호스트");
    public string NativeTitle => Pick("原生广告", "原生廣告", "Native ad", "네이티브 광고");
    public string NativeBody => Pick("新车上线！快来试驾全新双层巴士。", "新車上線！快來試駕全新雙層巴士。", "New bus in town! Try the double-decker.", "새 버스 출시! 2층 버스를 타 보세요.");
    public string IconBody => Pick("图标", "圖示", "Icon", "아이콘");
    public string InterstitialTitle => Pick("插屏广告", "插頁廣告", "Interstitial ad", "전면 광고");
    public string InterstitialBody => Pick("这是一条桌面宿主的插屏广告。", "這是一則桌面宿主的插頁廣告。", "An interstitial ad of the desktop host.", "데스크톱 호스트의 전면 광고입니다.");
    public string InterstitialVideoTitle => Pick("插屏视频广告", "插頁影片廣告", "Interstitial video ad", "전면 동영상 광고");
    public string FullScreenTitle => Pick("全屏广告", "全螢幕廣告", "Full-screen ad", "전체 화면 광고");
    /// <summary>
    /// Names no kind of ad, so it reads correctly under any of the video titles.
    /// </summary>
    public string VideoBody => Pick("正在播放视频广告……", "正在播放影片廣告……", "Playing a video ad...", "동영상 광고 재생 중...");
    public string RewardedTitle => Pick("激励视频", "獎勵影片", "Rewarded video", "보상형 동영상");

    /// <summary>
    /// The item name is inserted as given, untranslated. The Korean text writes the particle in
    /// both forms, 을(를), because the right one depends on the name's last sound.
    /// </summary>
    public string RewardedBody(string item) => Pick(
        $"看完视频即可获得奖励【{item}】。提前关闭将不会获得奖励。",
        $"看完影片即可獲得獎勵【{item}】。提前關閉將不會獲得獎勵。",
        $"Watch to the end to get the reward '{item}'. Closing early gives nothing.",
        $"끝까지 보면 보상 '{item}'을(를) 받습니다. 일찍 닫으면 보상이 없습니다.");

    public string PaymentTitle => Pick("支付确认", "付款確認", "Confirm payment", "결제 확인");

    /// <summary>
    /// The price comes in hundredths of the currency unit. The three strings are inserted
    /// unchanged, and a null one leaves its place blank.
    /// </summary>
    public string PaymentBody(int money, string payId, string name, string desc)
    {
        // Dividing by 100.0 rather than 100 keeps the fraction: 1234 gives "12.34" and 5 gives
        // "0.05". The invariant culture keeps the decimal point the same on every machine.
        var amount = (money / 100.0).ToString("0.00", CultureInfo.InvariantCulture);
        // Only the Chinese texts put ¥ before the amount; English and Korean show the bare number.
        return Pick(
            $"商品：{name}\n说明：{desc}\n金额：¥{amount}\n订单号：{payId}\n（桌面宿主：不会真的扣款。）",
            $"商品：{name}\n說明：{desc}\n金額：¥{amount}\n訂單編號：{payId}\n（桌面宿主：不會真的扣款。）",
            $"Item: {name}\nDescription: {desc}\nAmount: {amount}\nOrder: {payId}\n(Desktop host: nothing is charged.)",
            $"상품: {name}\n설명: {desc}\n금액: {amount}\n주문 번호: {payId}\n(데스크톱 호스트: 실제로 결제되지 않습니다.)");
    }

    public string CustomerServiceTitle => Pick("联系客服", "聯絡客服", "Customer service", "고객센터");

    public string CustomerServiceBody => Pick(
        "客服邮箱：support@buscity.example\n服务时间：每天 9:00 - 21:00\n（桌面宿主：没有真实的客服系统。）",
        "客服信箱：support@buscity.example\n服務時間：每天 9:00 - 21:00\n（桌面宿主：沒有真實的客服系統。）",
        "E-mail: support@buscity.example\nHours: every day 9:00 - 21:00\n(Desktop host: there is no real customer service.)",
        "이메일: support@buscity.example\n운영 시간: 매일 9:00 - 21:00\n(데스크톱 호스트: 실제 고객센터는 없습니다.)");

    public string MoreGamesTitle => Pick("更多精彩游戏", "更多精彩遊戲", "More games", "더 많은 게임");

    /// <summary>
    /// One string with a line break between entries, so a page showing it must honour '\n'. Each
    /// language lists the same games in the same order.
    /// </summary>
    public string MoreGamesBody => Pick(
        "· 城市出租车\n· 货运卡车大师\n· 校车司机\n· 机场摆渡车\n（桌面宿主：示例列表。）",
        "· 城市計程車\n· 貨運卡車大師\n· 校車司機\n· 機場接駁車\n（桌面宿主：範例清單。）",
        "- City Taxi\n- Cargo Truck Master\n- School Bus Driver\n- Airport Shuttle\n(Desktop host: an example list.)",
        "- 시티 택시\n- 화물 트럭 마스터\n- 스쿨버스 기사\n- 공항 셔틀\n(데스크톱 호스트: 예시 목록.)");

    /// <summary>
    /// The space belongs to the unit because Korean has none: 5 gives "5 s" in English and "5초" in
    /// Korean.
    /// </summary>
    public string SecondsLeft(int seconds) =>
        seconds.ToString(CultureInfo.InvariantCulture) + Pick(" 秒", " 秒", " s", "초");
}
