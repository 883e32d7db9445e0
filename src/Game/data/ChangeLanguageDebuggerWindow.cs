using Cobble.Logging;
using Trellis;
using Trellis.Debugger;
using Trellis.Localization;
using Trellis.Settings;

namespace TesselGame;

/// <summary>
/// A debugger page that switches the display language: a press sets the language, stores its name under
/// <see cref="Constant.Setting.Language"/>, saves, and on the next update restarts the app through the
/// framework's shutdown, so the launch reads the stored language again. The window scrolls its pages
/// itself, so the page keeps no scroll position of its own.
/// </summary>
public sealed class ChangeLanguageDebuggerWindow : IDebuggerPage
{
    /// <summary>Where the page sits among the debugger's tabs.</summary>
    public const string PagePath = "Other/Language";

    private const float ButtonHeight = 30f;

    private readonly LocalizationService m_Localization;
    private readonly SettingService m_Setting;
    private bool m_NeedRestart;

    /// <summary>A page that works on the given services (those of the root object).</summary>
    public ChangeLanguageDebuggerWindow(LocalizationService localization, SettingService setting)
    {
        m_Localization = localization ?? throw new ArgumentNullException(nameof(localization));
        m_Setting = setting ?? throw new ArgumentNullException(nameof(setting));
    }

    public string Title => "Change Language";

    /// <summary>True from a press until the restart on the next update.</summary>
    public bool NeedRestart => m_NeedRestart;

    public void Initialize() { }

    public void Shutdown() { }

    public void OnEnter() { }

    public void OnLeave() { }

    /// <summary>Performs a pending restart.</summary>
    public void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        if (!m_NeedRestart) return;
        m_NeedRestart = false;
        Log.Info(LogChannel.App, $"切换语言为【{m_Localization.Language}】，重新启动游戏");
        FrameworkShutdown.Shutdown(m_Localization.Engine, ShutdownType.Restart);
    }

    public void OnDraw(DebuggerCanvas canvas) => DrawSectionChangeLanguage(canvas);

    /// <summary>Sets <paramref name="language"/> as the display language, stores it and asks for a restart, as a button press does.</summary>
    public void ChangeLanguage(Language language)
    {
        m_Localization.Language = language;
        SaveLanguage();
    }

    private void DrawSectionChangeLanguage(DebuggerCanvas canvas)
    {
        canvas.Section("Change Language");
        canvas.BeginRow(boxed: true);
        var current = m_Localization.Language;
        if (canvas.Button("Chinese Simplified", current == Language.ChineseSimplified, height: ButtonHeight)) ChangeLanguage(Language.ChineseSimplified);
        if (canvas.Button("Chinese Traditional", current == Language.ChineseTraditional, height: ButtonHeight)) ChangeLanguage(Language.ChineseTraditional);
        if (canvas.Button("English", current == Language.English, height: ButtonHeight)) ChangeLanguage(Language.English);
        canvas.EndRow();
    }

    private void SaveLanguage()
    {
        m_Setting.SetString(Constant.Setting.Language, m_Localization.Language.ToString());
        m_Setting.Save();
        m_NeedRestart = true;
    }
}
