using System.Runtime.CompilerServices;
using Cobble;
using Cobble.Logging;
using Cobble.Rendering;
using Trellis;
using Trellis.Localization;
using Trellis.Settings;
using Trellis.Sound;

namespace TesselGame;

/// <summary>
/// The player's options, kept in the stored settings: the volume of the three sound groups (under the names
/// the sound settings use, "Setting.{group}Volume"), the language ("Setting.Language"), full screen and window
/// size, shadows and draw distance, steering sensitivity, speed unit, and the key and pad bindings. One
/// instance per engine (<see cref="For"/>). Values are read once and kept; a stored value that is missing
/// takes its default, one that is not valid takes its default with a warning in the log. A setter checks
/// and stores the value at once and raises <see cref="Changed"/>; <see cref="Save"/> writes the settings to
/// disk (the options screen saves after each change and when it closes, so a slider drag does not write the
/// file every frame). Volumes are live: they read and set the sound group itself when it exists.
/// </summary>
/// <remarks>
/// Readers: the bus input takes <c>GameOptions.For(Engine).Bindings.Value(Engine.Input, InputAction.Throttle)</c>
/// and scales steering by <see cref="SteeringSensitivity"/>; the HUD shows <see cref="ToDisplaySpeed"/> with
/// <see cref="SpeedUnitLabel"/>; the renderer follows <see cref="Shadows"/> and <see cref="DrawDistance"/> and
/// listens to <see cref="Changed"/>; the window's owner calls <see cref="ApplyDisplay"/> at start. Reading is
/// free of allocation and may happen every frame.
/// </remarks>
public sealed class GameOptions
{
    /// <summary>Names of the stored options beside those of <see cref="Constant.Setting"/>.</summary>
    public static class SettingNames
    {
        /// <summary>Full screen, as 1 or 0.</summary>
        public const string Fullscreen = "Setting.Fullscreen";
        public const string FrameRate = "Setting.FrameRate";

        /// <summary>Window width in pixels, when not full screen.</summary>
        public const string WindowWidth = "Setting.WindowWidth";

        /// <summary>Window height in pixels, when not full screen.</summary>
        public const string WindowHeight = "Setting.WindowHeight";

        /// <summary>Shadow quality by name (Off, Low, High).</summary>
        public const string Shadows = "Setting.Shadows";

        /// <summary>Draw distance in metres.</summary>
        public const string DrawDistance = "Setting.DrawDistance";

        /// <summary>Steering sensitivity, a factor.</summary>
        public const string SteeringSensitivity = "Setting.SteeringSensitivity";

        /// <summary>Speed unit by name (KilometresPerHour, MilesPerHour).</summary>
        public const string SpeedUnit = "Setting.SpeedUnit";

        /// <summary>Multisample anti-aliasing of the window, as 1 or 0 (taken when the window opens).</summary>
        public const string AntiAliasing = "Setting.AntiAliasing";

        /// <summary>The on-screen driving buttons always shown (1), or only once the pointer or a touch uses them (0).</summary>
        public const string TouchControls = "Setting.TouchControlsAlwaysShown";

        /// <summary>Format of an action's bindings; {0} is the action's name, the value the text of <see cref="InputBindings.Format"/>.</summary>
        public const string Binding = "Setting.Input.{0}";
    }

    /// <summary>Music volume when none is stored (as the launch applies it).</summary>
    public const float DefaultMusicVolume = ProcedureLaunch.DefaultMusicVolume;

    /// <summary>Sound and interface sound volume when none is stored.</summary>
    public const float DefaultSoundVolume = ProcedureLaunch.DefaultSoundVolume;

    public const int DefaultWindowWidth = 1280;
    public const int DefaultWindowHeight = 720;

    /// <summary>Smallest and largest window side that is accepted.</summary>
    public const int MinWindowSide = 320;
    public const int MaxWindowSide = 7680;

    public const ShadowQuality DefaultShadows = ShadowQuality.High;

    public const float DefaultDrawDistance = 600f;
    public const float MinDrawDistance = 150f;
    public const float MaxDrawDistance = 1000f;

    public const float DefaultSteeringSensitivity = 1f;
    public const float MinSteeringSensitivity = 0.5f;
    public const float MaxSteeringSensitivity = 2f;

    public const SpeedUnit DefaultSpeedUnit = SpeedUnit.KilometresPerHour;

    /// <summary>Miles per hour in one kilometre per hour.</summary>
    public const float MilesPerKilometre = 0.621371f;

    /// <summary>The sound groups whose volume the options set.</summary>
    public const string MusicGroup = "Music";
    public const string SoundGroup = "Sound";
    public const string UISoundGroup = "UISound";

    /// <summary>The languages the game has texts for, in the order the options screen lists them.</summary>
    public static readonly IReadOnlyList<Language> Languages =
        [Language.ChineseSimplified, Language.ChineseTraditional, Language.English, Language.Korean];

    /// <summary>Window sizes the options screen offers, smallest first.</summary>
    public static readonly IReadOnlyList<(int Width, int Height)> WindowSizes =
        [(1024, 576), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440)];

    private static readonly ConditionalWeakTable<Engine, GameOptions> s_ByEngine = new();

    private readonly Engine m_Engine;
    private readonly InputBindings m_Bindings = new();
    private bool m_Fullscreen;
    private bool m_ShowFrameRate;
    private int m_WindowWidth = DefaultWindowWidth;
    private int m_WindowHeight = DefaultWindowHeight;
    private ShadowQuality m_Shadows = DefaultShadows;
    private float m_DrawDistance = DefaultDrawDistance;
    private float m_SteeringSensitivity = DefaultSteeringSensitivity;
    private SpeedUnit m_SpeedUnit = DefaultSpeedUnit;
    private bool m_AntiAliasing = true;
    private bool m_TouchControlsAlwaysShown;
    private bool m_Loading;
    private bool m_ReportedNoStore;

    /// <summary>Options of <paramref name="engine"/>, read from its stored settings now.</summary>
    public GameOptions(Engine engine)
    {
        m_Engine = engine ?? throw new ArgumentNullException(nameof(engine));
        m_Bindings.Changed += OnBindingsChanged;
        Reload();
    }

    /// <summary>The options of <paramref name="engine"/>: made and read on first use, then shared by every caller.</summary>
    public static GameOptions For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return s_ByEngine.GetValue(engine, static e => new GameOptions(e));
    }

    /// <summary>Raised after an option changed, with the option; subscribers that throw are logged and skipped.</summary>
    public event Action<GameOptionKind>? Changed;

    /// <summary>Volume of sound group "Music", 0..1.</summary>
    public float MusicVolume
    {
        get => GetVolume(MusicGroup, DefaultMusicVolume);
        set => SetVolume(MusicGroup, value, GameOptionKind.MusicVolume);
    }

    /// <summary>Volume of sound group "Sound" (the game's sounds), 0..1.</summary>
    public float SoundVolume
    {
        get => GetVolume(SoundGroup, DefaultSoundVolume);
        set => SetVolume(SoundGroup, value, GameOptionKind.SoundVolume);
    }

    /// <summary>Volume of sound group "UISound" (the interface's sounds), 0..1.</summary>
    public float UISoundVolume
    {
        get => GetVolume(UISoundGroup, DefaultSoundVolume);
        set => SetVolume(UISoundGroup, value, GameOptionKind.UISoundVolume);
    }

    /// <summary>The display language: the localization's current one, else the stored one, else English.</summary>
    public Language Language
    {
        get
        {
            var localization = Service<LocalizationService>();
            if (localization != null) return localization.Language;
            return TryLanguageName(GetString(Constant.Setting.Language), out var stored) ? stored : Language.English;
        }
    }

    /// <summary>Full screen rather than a window.</summary>
    public bool Fullscreen
    {
        get => m_Fullscreen;
        set => SetSwitch(ref m_Fullscreen, value, SettingNames.Fullscreen, GameOptionKind.Fullscreen);
    }

    /// <summary>Whether the frame-rate display (frames a second and the frame's update, physics and render times) is shown; off by default.</summary>
    public bool ShowFrameRate
    {
        get => m_ShowFrameRate;
        set => SetSwitch(ref m_ShowFrameRate, value, SettingNames.FrameRate, GameOptionKind.FrameRate);
    }

    /// <summary>Window width in pixels when not full screen.</summary>
    public int WindowWidth => m_WindowWidth;

    /// <summary>Window height in pixels when not full screen.</summary>
    public int WindowHeight => m_WindowHeight;

    /// <summary>Shadow quality for the renderer.</summary>
    public ShadowQuality Shadows
    {
        get => m_Shadows;
        set
        {
            if (!Enum.IsDefined(value))
            {
                Log.Warning(LogChannel.App, $"选项：阴影质量【{(int)value}】无效，保持【{m_Shadows}】");
                return;
            }
            if (m_Shadows == value) return;
            m_Shadows = value;
            SetString(SettingNames.Shadows, value.ToString());
            Raise(GameOptionKind.Shadows);
        }
    }

    /// <summary>How far the renderer draws, in metres (<see cref="MinDrawDistance"/> to <see cref="MaxDrawDistance"/>).</summary>
    public float DrawDistance
    {
        get => m_DrawDistance;
        set => SetRanged(ref m_DrawDistance, value, MinDrawDistance, MaxDrawDistance, SettingNames.DrawDistance, GameOptionKind.DrawDistance);
    }

    /// <summary>Factor on the steering input (<see cref="MinSteeringSensitivity"/> to <see cref="MaxSteeringSensitivity"/>; 1 as it comes).</summary>
    public float SteeringSensitivity
    {
        get => m_SteeringSensitivity;
        set => SetRanged(ref m_SteeringSensitivity, value, MinSteeringSensitivity, MaxSteeringSensitivity, SettingNames.SteeringSensitivity, GameOptionKind.SteeringSensitivity);
    }

    /// <summary>The unit speeds are shown in.</summary>
    public SpeedUnit SpeedUnit
    {
        get => m_SpeedUnit;
        set
        {
            if (!Enum.IsDefined(value))
            {
                Log.Warning(LogChannel.App, $"选项：速度单位【{(int)value}】无效，保持【{m_SpeedUnit}】");
                return;
            }
            if (m_SpeedUnit == value) return;
            m_SpeedUnit = value;
            SetString(SettingNames.SpeedUnit, value.ToString());
            Raise(GameOptionKind.SpeedUnit);
        }
    }

    /// <summary>Smooth edges (multisample anti-aliasing, on by default); the window takes a change when it opens next.</summary>
    public bool AntiAliasing
    {
        get => m_AntiAliasing;
        set => SetSwitch(ref m_AntiAliasing, value, SettingNames.AntiAliasing, GameOptionKind.AntiAliasing);
    }

    /// <summary>The on-screen driving buttons always shown; when false (the default) they appear once the pointer or a touch uses them.</summary>
    public bool TouchControlsAlwaysShown
    {
        get => m_TouchControlsAlwaysShown;
        set => SetSwitch(ref m_TouchControlsAlwaysShown, value, SettingNames.TouchControls, GameOptionKind.TouchControls);
    }

    /// <summary>"km/h" or "mph".</summary>
    public string SpeedUnitLabel => m_SpeedUnit == SpeedUnit.MilesPerHour ? "mph" : "km/h";

    /// <summary>The key and pad bindings; every change to them is stored and raises <see cref="Changed"/> with <see cref="GameOptionKind.Bindings"/>.</summary>
    public InputBindings Bindings => m_Bindings;

    /// <summary>A speed in kilometres per hour in the chosen unit.</summary>
    public float ToDisplaySpeed(float kilometresPerHour) =>
        m_SpeedUnit == SpeedUnit.MilesPerHour ? kilometresPerHour * MilesPerKilometre : kilometresPerHour;

    /// <summary>Sets the window size (both sides <see cref="MinWindowSide"/> to <see cref="MaxWindowSide"/>); false, and nothing changes, otherwise.</summary>
    public bool SetWindowSize(int width, int height)
    {
        if (!IsWindowSide(width) || !IsWindowSide(height))
        {
            Log.Warning(LogChannel.App, $"选项：窗口大小【{width}x{height}】无效，保持【{m_WindowWidth}x{m_WindowHeight}】");
            return false;
        }
        if (width == m_WindowWidth && height == m_WindowHeight) return true;
        m_WindowWidth = width;
        m_WindowHeight = height;
        SetInt(SettingNames.WindowWidth, width);
        SetInt(SettingNames.WindowHeight, height);
        Raise(GameOptionKind.WindowSize);
        return true;
    }

    /// <summary>
    /// Puts the window into the stored state: full screen, or a window of the stored size. For whoever owns
    /// the window, at start and after a change; only what differs from the device's state is asked for.
    /// </summary>
    public void ApplyDisplay(IGraphicsDevice graphics)
    {
        ArgumentNullException.ThrowIfNull(graphics);
        if (m_Fullscreen)
        {
            if (!graphics.IsFullscreen) graphics.SetFullscreen(true);
            return;
        }
        if (graphics.IsFullscreen) graphics.SetFullscreen(false);
        if (graphics.Width != m_WindowWidth || graphics.Height != m_WindowHeight) graphics.SetWindowSize(m_WindowWidth, m_WindowHeight);
    }

    /// <summary>
    /// Makes <paramref name="language"/> the display language the way the language page does: sets it, stores its
    /// name under "Setting.Language" and saves at once. The texts and resources of the new language come with a
    /// restart, which the caller asks the framework for. False for a language the game has no texts for.
    /// </summary>
    public bool ChangeLanguage(Language language)
    {
        if (!ProcedureLaunch.IsSupported(language))
        {
            Log.Warning(LogChannel.App, $"选项：不支持语言【{language}】，语言未改变");
            return false;
        }
        var localization = Service<LocalizationService>();
        if (localization != null) localization.Language = language;
        SetString(Constant.Setting.Language, language.ToString());
        Save();
        Raise(GameOptionKind.Language);
        return true;
    }

    /// <summary>Writes the stored settings to disk now; false when that failed or there is nowhere to write.</summary>
    public bool Save()
    {
        var setting = Service<SettingService>();
        if (setting != null) return setting.Save();
        return m_Engine.Store?.Save() ?? false;
    }

    /// <summary>Reads every option from the stored settings again (bad values take their defaults, logged); raises no notice.</summary>
    public void Reload()
    {
        m_Fullscreen = ReadBool(SettingNames.Fullscreen, false);
        m_ShowFrameRate = ReadBool(SettingNames.FrameRate, false);
        ReadWindowSize();
        m_Shadows = ReadEnum(SettingNames.Shadows, DefaultShadows);
        m_DrawDistance = ReadRanged(SettingNames.DrawDistance, DefaultDrawDistance, MinDrawDistance, MaxDrawDistance);
        m_SteeringSensitivity = ReadRanged(SettingNames.SteeringSensitivity, DefaultSteeringSensitivity, MinSteeringSensitivity, MaxSteeringSensitivity);
        m_SpeedUnit = ReadEnum(SettingNames.SpeedUnit, DefaultSpeedUnit);
        m_AntiAliasing = ReadBool(SettingNames.AntiAliasing, true);
        m_TouchControlsAlwaysShown = ReadBool(SettingNames.TouchControls, false);
        CheckStoredVolume(MusicGroup, DefaultMusicVolume);
        CheckStoredVolume(SoundGroup, DefaultSoundVolume);
        CheckStoredVolume(UISoundGroup, DefaultSoundVolume);
        ReadBindings();
    }

    /// <summary>The stored name of an action's bindings.</summary>
    public static string BindingSettingName(InputAction action) => string.Format(SettingNames.Binding, action);

    private float GetVolume(string groupName, float defaultVolume)
    {
        var group = Service<SoundService>()?.GetSoundGroup(groupName);
        if (group != null) return group.Volume;
        var stored = GetFloat(VolumeName(groupName), float.NaN);
        return IsVolume(stored) ? stored : defaultVolume;
    }

    private void SetVolume(string groupName, float volume, GameOptionKind kind)
    {
        if (float.IsNaN(volume))
        {
            Log.Warning(LogChannel.App, $"选项：音量 NaN 无效，声音组【{groupName}】的音量未改变");
            return;
        }
        volume = Math.Clamp(volume, 0f, 1f);
        var group = Service<SoundService>()?.GetSoundGroup(groupName);
        if (group != null) group.Volume = volume;
        SetFloat(VolumeName(groupName), volume);
        Raise(kind);
    }

    // A stored volume that is not a number in 0..1 falls back to the default, in the store and in the group
    // (the launch applies stored volumes as it finds them).
    private void CheckStoredVolume(string groupName, float defaultVolume)
    {
        var name = VolumeName(groupName);
        if (!Has(name)) return;
        var stored = GetFloat(name, float.NaN);
        if (IsVolume(stored)) return;
        Log.Warning(LogChannel.App, $"选项：设置【{name}】的存储值无效，使用默认值{defaultVolume}");
        SetFloat(name, defaultVolume);
        var group = Service<SoundService>()?.GetSoundGroup(groupName);
        if (group != null) group.Volume = defaultVolume;
    }

    // An on/off option stored as 1 or 0; listeners hear only of a real change.
    private void SetSwitch(ref bool field, bool value, string name, GameOptionKind kind)
    {
        if (field == value) return;
        field = value;
        SetInt(name, value ? 1 : 0);
        Raise(kind);
    }

    private void SetRanged(ref float field, float value, float min, float max, string name, GameOptionKind kind)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning(LogChannel.App, $"选项：【{name}】的值【{value}】无效，保持【{field}】");
            return;
        }
        value = Math.Clamp(value, min, max);
        if (value == field) return;
        field = value;
        SetFloat(name, value);
        Raise(kind);
    }

    private void ReadWindowSize()
    {
        m_WindowWidth = DefaultWindowWidth;
        m_WindowHeight = DefaultWindowHeight;
        var hasWidth = Has(SettingNames.WindowWidth);
        var hasHeight = Has(SettingNames.WindowHeight);
        if (!hasWidth && !hasHeight) return;
        var width = GetInt(SettingNames.WindowWidth, int.MinValue);
        var height = GetInt(SettingNames.WindowHeight, int.MinValue);
        if (!IsWindowSide(width) || !IsWindowSide(height))
        {
            Log.Warning(LogChannel.App, $"选项：设置【{SettingNames.WindowWidth}】/【{SettingNames.WindowHeight}】的存储值无效，使用默认值{DefaultWindowWidth}x{DefaultWindowHeight}");
            return;
        }
        m_WindowWidth = width;
        m_WindowHeight = height;
    }

    private bool ReadBool(string name, bool defaultValue)
    {
        if (!Has(name)) return defaultValue;
        var value = GetInt(name, int.MinValue);
        if (value is 0 or 1) return value == 1;
        Log.Warning(LogChannel.App, $"选项：设置【{name}】的存储值无效，使用默认值{defaultValue}");
        return defaultValue;
    }

    private float ReadRanged(string name, float defaultValue, float min, float max)
    {
        if (!Has(name)) return defaultValue;
        var value = GetFloat(name, float.NaN);
        if (float.IsFinite(value) && value >= min && value <= max) return value;
        Log.Warning(LogChannel.App, $"选项：设置【{name}】的存储值无效，使用默认值{defaultValue}");
        return defaultValue;
    }

    private T ReadEnum<T>(string name, T defaultValue) where T : struct, Enum
    {
        if (!Has(name)) return defaultValue;
        var text = GetString(name);
        if (Enum.TryParse(text, ignoreCase: false, out T value) && string.Equals(Enum.GetName(value), text, StringComparison.Ordinal)) return value;
        Log.Warning(LogChannel.App, $"选项：设置【{name}】的存储值无效，使用默认值{defaultValue}");
        return defaultValue;
    }

    // Each action's text is read on its own (an unreadable one keeps the action's defaults); if the result binds
    // a control twice or binds a reserved key, every binding goes back to its default.
    private void ReadBindings()
    {
        var loaded = new InputBindings();
        for (var i = 0; i < InputBindings.Actions.Count; i++)
        {
            var action = InputBindings.Actions[i];
            var name = BindingSettingName(action);
            if (!Has(name)) continue;
            if (!loaded.TrySetFromText(action, GetString(name)))
                Log.Warning(LogChannel.App, $"选项：设置【{name}】的存储值无效，使用默认按键");
        }
        if (!loaded.IsConsistent())
        {
            Log.Warning(LogChannel.App, "选项：存储的按键设置中有重复或保留的按键，全部按键恢复默认");
            loaded.ResetToDefaults();
        }
        m_Loading = true;
        try
        {
            m_Bindings.CopyFrom(loaded);
        }
        finally
        {
            m_Loading = false;
        }
    }

    private void OnBindingsChanged()
    {
        if (m_Loading) return;
        for (var i = 0; i < InputBindings.Actions.Count; i++)
        {
            var action = InputBindings.Actions[i];
            SetString(BindingSettingName(action), m_Bindings.Format(action));
        }
        Raise(GameOptionKind.Bindings);
    }

    private void Raise(GameOptionKind kind)
    {
        var handlers = Changed;
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<GameOptionKind>)handler)(kind);
            }
            catch (Exception ex)
            {
                Log.Error(LogChannel.App, $"选项：处理选项【{kind}】变化时出错", ex);
            }
        }
    }

    // The three groups' keys are made once: the volumes are read every frame (level flow, bus sounds).
    private static readonly string MusicVolumeName = string.Format(Constant.Setting.SoundGroupVolume, MusicGroup);
    private static readonly string SoundVolumeName = string.Format(Constant.Setting.SoundGroupVolume, SoundGroup);
    private static readonly string UISoundVolumeName = string.Format(Constant.Setting.SoundGroupVolume, UISoundGroup);

    private static string VolumeName(string groupName) => groupName switch
    {
        MusicGroup => MusicVolumeName,
        SoundGroup => SoundVolumeName,
        UISoundGroup => UISoundVolumeName,
        _ => string.Format(Constant.Setting.SoundGroupVolume, groupName),
    };

    private static bool IsVolume(float value) => float.IsFinite(value) && value >= 0f && value <= 1f;

    private static bool IsWindowSide(int side) => side is >= MinWindowSide and <= MaxWindowSide;

    private static bool TryLanguageName(string text, out Language language) =>
        Enum.TryParse(text, ignoreCase: false, out language) && string.Equals(Enum.GetName(language), text, StringComparison.Ordinal)
        && ProcedureLaunch.IsSupported(language);

    private T? Service<T>() where T : Component => ServiceRegistry.For(m_Engine).Get<T>();

    // The settings service of the root object when there is one, else the engine's key/value store itself
    // (the window's owner may read the options before the first scene made the services).
    private bool Has(string name)
    {
        var setting = Service<SettingService>();
        if (setting != null) return setting.HasSetting(name);
        return Store()?.HasKey(name) ?? false;
    }

    private int GetInt(string name, int defaultValue)
    {
        var setting = Service<SettingService>();
        if (setting != null) return setting.GetInt(name, defaultValue);
        return Store()?.GetInt(name, defaultValue) ?? defaultValue;
    }

    private float GetFloat(string name, float defaultValue)
    {
        var setting = Service<SettingService>();
        if (setting != null) return setting.GetFloat(name, defaultValue);
        return Store()?.GetFloat(name, defaultValue) ?? defaultValue;
    }

    private string GetString(string name)
    {
        var setting = Service<SettingService>();
        if (setting != null) return setting.GetString(name, "");
        return Store()?.GetString(name, "") ?? "";
    }

    private void SetInt(string name, int value)
    {
        var setting = Service<SettingService>();
        if (setting != null) setting.SetInt(name, value);
        else Store()?.SetInt(name, value);
    }

    private void SetFloat(string name, float value)
    {
        var setting = Service<SettingService>();
        if (setting != null) setting.SetFloat(name, value);
        else Store()?.SetFloat(name, value);
    }

    private void SetString(string name, string value)
    {
        var setting = Service<SettingService>();
        if (setting != null) setting.SetString(name, value);
        else Store()?.SetString(name, value);
    }

    private Cobble.Storage.KeyValueStore? Store()
    {
        var store = m_Engine.Store;
        if (store == null && !m_ReportedNoStore)
        {
            m_ReportedNoStore = true;
            Log.Warning(LogChannel.App, "选项：没有设置组件也没有键值存储，选项只在本次运行中有效");
        }
        return store;
    }
}
