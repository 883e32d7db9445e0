using Cobble.Logging;
using Trellis.Localization;
using Trellis.Procedures;
using Trellis.Resources;

namespace TesselGame;

/// <summary>
/// The entrance procedure. On entering it reads the build records, settles the display language and the
/// resource variant, applies the stored sound settings, adds the built-in dictionary and hands the
/// heartbeat its interval; on its first update it goes on by resource mode. Without a build record the
/// launch cannot go on: it logs, shows <see cref="LaunchErrorScreen"/> and stays.
/// </summary>
public sealed class ProcedureLaunch : ProcedureBase
{
    /// <summary>Music group volume when none is stored.</summary>
    public const float DefaultMusicVolume = 0.3f;

    /// <summary>Sound and UI sound group volume when none is stored.</summary>
    public const float DefaultSoundVolume = 1f;

    private bool m_CannotLaunch;

    public override bool UseNativeDialog => false;

    /// <summary>True when this launch stopped for want of its build record.</summary>
    public bool CannotLaunch => m_CannotLaunch;

    /// <summary>The resource variant of a language: the four supported ones have their own, any other "zh-cn".</summary>
    public static string VariantOf(Language language) => language switch
    {
        Language.ChineseSimplified => "zh-cn",
        Language.ChineseTraditional => "zh-tw",
        Language.English => "en-us",
        Language.Korean => "ko-kr",
        _ => "zh-cn",
    };

    /// <summary>Whether the app has texts and resources for <paramref name="language"/>.</summary>
    public static bool IsSupported(Language language) =>
        language is Language.ChineseSimplified or Language.ChineseTraditional or Language.English or Language.Korean;

    protected override void OnEnter(ProcedureOwner procedureOwner)
    {
        base.OnEnter(procedureOwner);
        m_CannotLaunch = false;
        InitBuiltinSettings();
        InitCustomSettings();
        if (m_CannotLaunch) LaunchErrorScreen.Show(Engine, LaunchFailure.BuildData);
    }

    protected override void OnTick(ProcedureOwner procedureOwner, float elapsed, float realElapsed)
    {
        base.OnTick(procedureOwner, elapsed, realElapsed);
        if (m_CannotLaunch) return;
        if (IsEditorResourceMode())
        {
            ChangeState<ProcedurePreloadLaunchRes>(procedureOwner);
            return;
        }
        var resource = GameEntry.Resource;
        if (resource == null) Log.Warning(LogChannel.App, "启动：没有资源组件，按单机模式继续");
        if (resource == null || resource.ResourceMode is ResourceMode.Package or ResourceMode.Unspecified)
            ChangeState<ProcedureInitResources>(procedureOwner);
        else
            ChangeState<ProcedureCheckVersion>(procedureOwner);
    }

    private static bool IsEditorResourceMode() => GameEntry.Base?.EditorResourceMode ?? false;

    private void InitBuiltinSettings()
    {
        var builtinData = GameEntry.BuiltinData;
        if (builtinData == null)
        {
            Log.Error(LogChannel.App, "启动失败：根对象上没有 BuiltinDataComponent，无法读取构建数据");
            m_CannotLaunch = true;
        }
        else
        {
            builtinData.InitBuildInfo();
            builtinData.InitMiniGameInfo();
            if (builtinData.BuildInfo == null)
            {
                Log.Error(LogChannel.App, "启动失败：构建数据 BuildInfo 缺失或无法解析");
                m_CannotLaunch = true;
            }
        }
        InitLanguageSettings();
        InitCurrentVariant();
        InitSoundSettings();
        builtinData?.InitDefaultDictionary();
    }

    private static void InitLanguageSettings()
    {
        var localization = GameEntry.Localization;
        if (localization == null)
        {
            Log.Warning(LogChannel.App, "启动：没有本地化组件，语言保持不变");
            return;
        }
        var baseService = GameEntry.Base;
        if (baseService != null && baseService.EditorResourceMode && baseService.EditorLanguage != (int)Language.Unspecified)
        {
            // Development: the editor's language wins over the device's and the stored one.
            localization.Language = (Language)baseService.EditorLanguage;
            return;
        }

        var language = localization.Language;
        var setting = GameEntry.Setting;
        if (setting != null && setting.HasSetting(Constant.Setting.Language)
            && TryParseLanguageName(setting.GetString(Constant.Setting.Language), out var stored))
        {
            language = stored;
        }

        if (!IsSupported(language))
        {
            language = Language.English;
            if (setting != null)
            {
                setting.SetString(Constant.Setting.Language, language.ToString());
                setting.Save();
            }
        }
        localization.Language = language;
    }

    private static void InitCurrentVariant()
    {
        if (IsEditorResourceMode()) return;
        var resource = GameEntry.Resource;
        var localization = GameEntry.Localization;
        if (resource == null || localization == null) return;
        var variant = VariantOf(localization.Language);
        resource.SetCurrentVariant(variant);
        Log.Info(LogChannel.App, $"启动：语言【{localization.Language}】，资源变体【{variant}】");
    }

    private static void InitSoundSettings()
    {
        var sound = GameEntry.Sound;
        var setting = GameEntry.Setting;
        if (sound == null || setting == null)
        {
            Log.Warning(LogChannel.App, "启动：没有声音组件或设置组件，声音设置未应用");
            return;
        }
        sound.Mute("Music", setting.GetBool(Constant.Setting.MusicMuted, false));
        sound.SetVolume("Music", setting.GetFloat(Constant.Setting.MusicVolume, DefaultMusicVolume));
        sound.Mute("Sound", setting.GetBool(Constant.Setting.SoundMuted, false));
        sound.SetVolume("Sound", setting.GetFloat(Constant.Setting.SoundVolume, DefaultSoundVolume));
        sound.Mute("UISound", setting.GetBool(Constant.Setting.UISoundMuted, false));
        sound.SetVolume("UISound", setting.GetFloat(Constant.Setting.UISoundVolume, DefaultSoundVolume));
    }

    private static void InitCustomSettings() => InitHeartbeatSetting();

    private static void InitHeartbeatSetting()
    {
        var buildInfo = GameEntry.BuiltinData?.BuildInfo;
        if (buildInfo == null) return;
        var heartbeat = GameEntry.Heartbeat;
        if (heartbeat == null)
        {
            Log.Warning(LogChannel.App, "启动：没有心跳组件，心跳间隔未设置");
            return;
        }
        heartbeat.SetHeartbeatTime(buildInfo.HeartbeatCdTime);
    }

    // Only a language's exact name counts; numbers and other spellings are ignored.
    private static bool TryParseLanguageName(string text, out Language language) =>
        Enum.TryParse(text, ignoreCase: false, out language) && string.Equals(Enum.GetName(language), text, StringComparison.Ordinal);
}
