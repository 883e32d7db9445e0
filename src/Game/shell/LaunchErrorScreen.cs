using System.Numerics;
using Cobble;
using Cobble.Logging;
using Cobble.UI;
using Trellis;
using Trellis.Localization;

namespace TesselGame;

/// <summary>
/// A full-screen notice for a launch that cannot go on: what failed, in the player's language (all four
/// languages while the language is not known yet), and a Quit button. Built in code, because when it is needed
/// the app's forms and their tables may be what is broken. When the main font is the missing file, the notice
/// font carried inside the assembly draws it; should that fail too, the notice falls back to English, which
/// the built-in font draws, so it never shows as question marks.
/// </summary>
public static class LaunchErrorScreen
{
    /// <summary>Name of the screen's top object.</summary>
    public const string ObjectName = "Launch Error Screen";

    private const string FontName = "FontMain-CN";

    // Above every form and overlay canvas the app makes.
    private const int SortingOrder = 30000;

    /// <summary>Name of the notice font inside this assembly (a cut of the main font with the screen's characters).</summary>
    public const string NoticeFontResource = "TesselGame.FontNotice.ttf";

    /// <summary>Reads the font the screen falls back to when the main font cannot load; null when there is none.</summary>
    public static Func<byte[]?> NoticeFont { get; set; } = ReadNoticeFont;

    private static readonly Language[] s_languages = [Language.ChineseSimplified, Language.ChineseTraditional, Language.English, Language.Korean];

    /// <summary>The notice in one language: what failed and what to do.</summary>
    public static string MessageIn(Language language, LaunchFailure failure)
    {
        var i = Array.IndexOf(s_languages, language) is var n and >= 0 ? n : 2;
        string[] title = ["游戏无法启动。", "遊戲無法啟動。", "The game cannot start.", "게임을 시작할 수 없습니다."];
        string[] what = failure switch
        {
            LaunchFailure.BuildData => ["无法读取游戏的构建数据（BuildInfo）。", "無法讀取遊戲的建置資料（BuildInfo）。", "The game's build data (BuildInfo) could not be read.", "게임의 빌드 데이터(BuildInfo)를 읽을 수 없습니다."],
            LaunchFailure.ConsentPage => ["无法打开隐私同意页面。", "無法開啟隱私同意頁面。", "The privacy consent page could not be opened.", "개인정보 동의 화면을 열 수 없습니다."],
            LaunchFailure.MainFont => ["游戏字体文件（FontMain-CN.ttf）缺失或无法读取。", "遊戲字型檔（FontMain-CN.ttf）遺失或無法讀取。", "The game's font file (FontMain-CN.ttf) is missing or unreadable.", "게임 글꼴 파일(FontMain-CN.ttf)이 없거나 읽을 수 없습니다."],
            _ => ["无法加载菜单场景。", "無法載入選單場景。", "The menu scene could not be loaded.", "메뉴 화면을 불러올 수 없습니다."],
        };
        string[] advice = ["请重新安装游戏。", "請重新安裝遊戲。", "Please reinstall the game.", "게임을 다시 설치해 주세요."];
        return $"{title[i]}\n{what[i]}\n{advice[i]}";
    }

    /// <summary>The notice for <paramref name="language"/>, or in all four languages when it is none of them.</summary>
    public static string Message(Language language, LaunchFailure failure) =>
        Array.IndexOf(s_languages, language) >= 0
            ? MessageIn(language, failure)
            : string.Join("\n\n", s_languages.Select(l => MessageIn(l, failure)));

    /// <summary>Label of the button that ends the app.</summary>
    public static string QuitLabel(Language language) => language switch
    {
        Language.ChineseSimplified => "退出",
        Language.ChineseTraditional => "離開",
        Language.English => "Quit",
        Language.Korean => "종료",
        _ => "Quit · 退出 · 離開 · 종료",
    };

    /// <summary>Shows the screen in the active scene and answers its top object; its button quits through the framework's shutdown.</summary>
    public static SceneObject Show(Engine engine, LaunchFailure failure)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var language = GameEntry.Localization?.Language ?? Language.Unspecified;
        Log.Info(LogChannel.App, $"启动错误画面：{MessageIn(Language.English, failure).Replace('\n', ' ')}");
        var root = engine.CreateObject(ObjectName);
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        root.AddComponent<UiRect>().StretchToParent();

        var backdrop = engine.CreateObject("Backdrop", root.Transform);
        backdrop.AddComponent<UiRect>().StretchToParent();
        backdrop.AddComponent<UiImage>().Color = new Color(18, 20, 26);

        var message = engine.CreateObject("Message", root.Transform);
        var messageRect = message.AddComponent<UiRect>();
        messageRect.AnchorMin = new Vector2(0.1f, 0.2f);
        messageRect.AnchorMax = new Vector2(0.9f, 0.65f);
        messageRect.SizeDelta = Vector2.Zero;
        var messageText = message.AddComponent<UiText>();
        messageText.Text = Message(language, failure);
        messageText.FontSize = Array.IndexOf(s_languages, language) >= 0 ? 30f : 22f;
        messageText.LineSpacing = 1.5f;
        messageText.Alignment = TextAlignment.Center;
        messageText.Color = new Color(235, 235, 240);

        var quit = engine.CreateObject("Quit", root.Transform);
        var quitRect = quit.AddComponent<UiRect>();
        quitRect.AnchorMin = quitRect.AnchorMax = new Vector2(0.5f, 0.78f);
        quitRect.SizeDelta = new Vector2(360f, 72f);
        var quitImage = quit.AddComponent<UiImage>();
        quitImage.Color = new Color(200, 70, 60);
        quitImage.CornerRadius = 12f;
        var button = quit.AddComponent<UiButton>();
        button.TargetGraphic = quitImage;
        button.Clicked += () => FrameworkShutdown.Shutdown(engine, ShutdownType.Quit);

        var label = engine.CreateObject("Label", quit.Transform);
        label.AddComponent<UiRect>().StretchToParent();
        var labelText = label.AddComponent<UiText>();
        labelText.Text = QuitLabel(language);
        labelText.FontSize = 28f;
        labelText.Alignment = TextAlignment.Center;
        labelText.Color = Color.White;

        // The CJK font arrives a frame or more later; until then the default font draws what it can.
        engine.Assets.LoadAsync<FontAsset>(
            AssetUtility.GetFontAsset(FontName),
            font =>
            {
                if (!messageText.IsDestroyed) messageText.Font = font;
                if (!labelText.IsDestroyed) labelText.Font = font;
            },
            error =>
            {
                Log.Warning(LogChannel.App, $"启动错误画面：字体【{FontName}】加载失败：{error}");
                UseFallbackFont(engine, messageText, labelText, failure);
            });
        return root;
    }

    // The main font is what is missing: the notice font inside the assembly, else English only.
    private static void UseFallbackFont(Engine engine, UiText message, UiText label, LaunchFailure failure)
    {
        if (message.IsDestroyed) return;
        if (NoticeFont() is { Length: > 0 } bytes)
        {
            var font = new FontAsset(engine.Graphics, bytes, "FontNotice");
            message.Font = font;
            if (!label.IsDestroyed) label.Font = font;
            Log.Info(LogChannel.App, "启动错误画面：使用内置的提示字体");
            return;
        }
        message.Text = MessageIn(Language.English, failure);
        if (!label.IsDestroyed) label.Text = QuitLabel(Language.English);
    }

    private static byte[]? ReadNoticeFont()
    {
        using var stream = typeof(LaunchErrorScreen).Assembly.GetManifestResourceStream(NoticeFontResource);
        if (stream == null) return null;
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
