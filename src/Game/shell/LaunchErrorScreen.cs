using System.Numerics;
using Cobble;
using Cobble.Logging;
using Cobble.UI;
using Trellis;

namespace TesselGame;

/// <summary>
/// A full-screen notice for a launch that cannot go on (the build data is missing or unreadable): a
/// message in the app's four languages and a Quit button. Built in code, because when it is needed the
/// app's forms and their tables are not there yet.
/// </summary>
public static class LaunchErrorScreen
{
    /// <summary>Name of the screen's top object.</summary>
    public const string ObjectName = "Launch Error Screen";

    /// <summary>The notice, one line per supported language.</summary>
    public const string Message =
        "The game's build data could not be read. Please reinstall the game.\n" +
        "游戏的构建数据无法读取，请重新安装游戏。\n" +
        "遊戲的建置資料無法讀取，請重新安裝遊戲。\n" +
        "게임의 빌드 데이터를 읽을 수 없습니다. 게임을 다시 설치해 주세요.";

    /// <summary>Label of the button that ends the app.</summary>
    public const string QuitLabel = "Quit · 退出 · 離開 · 종료";

    private const string FontName = "FontMain-CN";

    // Above every form and overlay canvas the app makes.
    private const int SortingOrder = 30000;

    /// <summary>Shows the screen in the active scene and answers its top object; its button quits through the framework's shutdown.</summary>
    public static SceneObject Show(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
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
        messageText.Text = Message;
        messageText.FontSize = 30f;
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
        labelText.Text = QuitLabel;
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
            error => Log.Warning(LogChannel.App, $"启动错误画面：字体【{FontName}】加载失败：{error}"));
        return root;
    }
}
