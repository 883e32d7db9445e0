/*
 * Checks GameOptions against a key-value store: defaults, reading back, bad entries, change
 * notices and the effect on sound, language and display. OptionsHost supplies an engine with the
 * services a test asks for and can seed the store; Restart gives the next run, and ReopenStore
 * shows what has been saved so far. Snapshot turns a set of options into one line, which is
 * compared with Defaults or with another run. Two rules must be kept apart: a bad stored value
 * gives way to its default, while a value set out of range is clamped or refused.
 */
using System.Globalization;
using Cobble.Logging;
using Cobble.Platform.Null;
using Cobble.Storage;
using Trellis.Localization;

namespace TesselGame.Tests.Options;

public sealed class GameOptionsTests
{
    // Every option in one line, to compare a whole set at once.
    private static string Snapshot(GameOptions o) => string.Join(" ",
        o.MusicVolume.ToString(CultureInfo.InvariantCulture), o.SoundVolume.ToString(CultureInfo.InvariantCulture),
        o.UISoundVolume.ToString(CultureInfo.InvariantCulture), o.Language, o.Fullscreen, $"{o.WindowWidth}x{o.WindowHeight}", o.Shadows,
        o.DrawDistance.ToString(CultureInfo.InvariantCulture), o.SteeringSensitivity.ToString(CultureInfo.InvariantCulture), o.SpeedUnit,
        o.AntiAliasing ? "AA" : "noAA", o.TouchControlsAlwaysShown ? "touch" : "notouch",
        string.Join(";", InputBindings.Actions.Select(o.Bindings.Format)));

    /// <summary>
    /// Has to match Snapshot field by field, so an option added there needs its default at the same
    /// place here. A binding reads key,key|pad, with None for an empty key slot, and the actions
    /// follow the order of InputBindings.Actions.
    /// </summary>
    private const string Defaults =
        "0.3 1 1 English False 1280x720 High 600 1 KilometresPerHour AA notouch " +
        "W,Up|RightTrigger;S,Down|LeftTrigger;Space,None|FaceDown;A,Left|LeftStickLeft;D,Right|LeftStickRight;H,None|FaceLeft;V,None|FaceUp;P,None|Start;" +
        "Q,None|LeftShoulder;E,None|RightShoulder";

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Nothing_stored_gives_the_defaults_with_or_without_the_sound_groups(bool withSound)
    {
        // Without a localization service the language still has to come out as English, and the
        // music volume as 0.3 even when no sound group exists to hold it.
        using var host = new OptionsHost(withSound: withSound, withLocalization: false);

        Assert.Equal(Defaults, Snapshot(host.Options));
        Assert.Equal("km/h", host.Options.SpeedUnitLabel);
        // Reading the defaults must not write them. A stored default would count as the player's
        // choice and hide any later change of the default.
        Assert.Equal(0, host.ReopenStore().Count);
    }

    /// <summary>
    /// Every value set here differs from its default, so one that is not stored, or not read back,
    /// shows up when the two snapshots are compared.
    /// </summary>
    [Fact]
    public void Every_option_set_is_stored_and_the_next_run_reads_it_back()
    {
        using var host = new OptionsHost();
        var o = host.Options;
        o.MusicVolume = 0.55f;
        o.SoundVolume = 0.25f;
        o.UISoundVolume = 0f;
        o.Fullscreen = true;
        Assert.True(o.SetWindowSize(1600, 900));
        o.Shadows = ShadowQuality.Low;
        o.DrawDistance = 350f;
        o.SteeringSensitivity = 1.5f;
        o.SpeedUnit = SpeedUnit.MilesPerHour;
        o.AntiAliasing = false;
        o.TouchControlsAlwaysShown = true;
        o.Bindings.BindKey(InputAction.Horn, 0, Cobble.Input.Key.B);
        o.Bindings.BindPad(InputAction.Camera, PadControl.DpadUp);
        // This has to be a language the host has texts for, since ChangeLanguage returns false for
        // one without.
        Assert.True(o.ChangeLanguage(Language.ChineseTraditional));
        Assert.True(o.Save());
        // Taken from the live options before the restart. The next run has neither sound groups
        // nor localization, so its volumes and language can come only from the store.
        var expected = Snapshot(o);

        using var next = host.Restart(withSound: false, withLocalization: false);

        Assert.Equal(expected, Snapshot(next.Options));
        // Two equal snapshots would also result if the setters did nothing, so the expected values
        // are spelled out here as well.
        Assert.Contains("0.55 0.25 0 ChineseTraditional True 1600x900 Low 350 1.5 MilesPerHour noAA touch", expected);
        // Binding key slot 0 of the horn leaves its empty second slot and its pad button as they
        // were.
        Assert.Contains("B,None|FaceLeft", expected);
        // The volumes keep the names the launch reads them by.
        Assert.Equal(0.55f, next.Store.GetFloat(Constant.Setting.MusicVolume));
        Assert.Equal(0.25f, next.Store.GetFloat(Constant.Setting.SoundVolume));
        Assert.Equal(0f, next.Store.GetFloat(Constant.Setting.UISoundVolume));
    }

    [Fact]
    public void Without_a_settings_service_the_options_live_in_the_engine_store_itself()
    {
        // The window's owner may ask before the first scene has made the services.
        using var host = new OptionsHost(withSound: false, withLocalization: false, withSettings: false);
        host.Options.Fullscreen = true;
        host.Options.SetWindowSize(1920, 1080);
        Assert.True(host.Options.Save());

        using var next = host.Restart(withSound: false, withLocalization: false);

        Assert.True(next.Options.Fullscreen);
        Assert.Equal((1920, 1080), (next.Options.WindowWidth, next.Options.WindowHeight));
    }

    /// <summary>
    /// Each row spoils one entry, and the whole set must still equal Defaults, so no other option
    /// may shift. Numbers out of range are not clamped: a stored draw distance of 5000 becomes 600,
    /// not the upper limit of 1000. A value of the wrong type is refused, and so are a name in the
    /// wrong case (high) and a key with a stray space. A binding needs its one pad part, neither
    /// missing nor doubled.
    /// </summary>
    [Theory]
    [InlineData("Setting.Fullscreen", "int:7", "Setting.Fullscreen")]
    [InlineData("Setting.Fullscreen", "text:yes", "Setting.Fullscreen")]
    [InlineData("Setting.WindowWidth", "int:99999", "Setting.WindowWidth")]
    [InlineData("Setting.WindowHeight", "int:100", "Setting.WindowHeight")]
    [InlineData("Setting.WindowWidth", "text:wide", "Setting.WindowWidth")]
    [InlineData("Setting.Shadows", "text:Ultra", "Setting.Shadows")]
    [InlineData("Setting.Shadows", "text:high", "Setting.Shadows")]
    [InlineData("Setting.Shadows", "int:2", "Setting.Shadows")]
    [InlineData("Setting.DrawDistance", "float:NaN", "Setting.DrawDistance")]
    [InlineData("Setting.DrawDistance", "float:5000", "Setting.DrawDistance")]
    [InlineData("Setting.DrawDistance", "text:far", "Setting.DrawDistance")]
    [InlineData("Setting.SteeringSensitivity", "float:-1", "Setting.SteeringSensitivity")]
    [InlineData("Setting.SteeringSensitivity", "float:Infinity", "Setting.SteeringSensitivity")]
    [InlineData("Setting.SpeedUnit", "text:mph", "Setting.SpeedUnit")]
    [InlineData("Setting.MusicVolume", "float:7", "Setting.MusicVolume")]
    [InlineData("Setting.SoundVolume", "float:-0.5", "Setting.SoundVolume")]
    [InlineData("Setting.UISoundVolume", "text:loud", "Setting.UISoundVolume")]
    [InlineData("Setting.Input.Throttle", "text:W,Up", "Setting.Input.Throttle")]
    [InlineData("Setting.Input.Throttle", "text:W,Up|RightTrigger|FaceDown", "Setting.Input.Throttle")]
    [InlineData("Setting.Input.Horn", "text:7,None|FaceLeft", "Setting.Input.Horn")]
    [InlineData("Setting.Input.Horn", "text: H,Space|FaceLeft", "Setting.Input.Horn")]
    [InlineData("Setting.Input.Camera", "int:3", "Setting.Input.Camera")]
    [InlineData("Setting.Input.Brake", "text:W,Down|LeftTrigger", "重复")]
    [InlineData("Setting.Input.Camera", "text:V,None|Start", "重复")]
    [InlineData("Setting.Input.HandBrake", "text:Space,None|FaceLeft", "重复")]
    [InlineData("Setting.Input.Pause", "text:Escape,None|Start", "保留")]
    [InlineData("Setting.AntiAliasing", "int:2", "Setting.AntiAliasing")]
    [InlineData("Setting.TouchControlsAlwaysShown", "text:yes", "Setting.TouchControlsAlwaysShown")]
    [InlineData("Setting.Input.IndicatorLeft", "text:Q,None|Start", "重复")]
    public void A_bad_stored_value_falls_back_to_its_default_with_a_warning(string name, string stored, string logged)
    {
        // Opened before the host, so that warnings given while the host is being made are caught
        // too.
        using var log = new LogCapture(LogChannel.App);
        using var host = new OptionsHost(withLocalization: false, seed: store => Seed(store, name, stored));

        Assert.Equal(Defaults, Snapshot(host.Options));
        // Binding conflicts are recognised by a word in the log instead of the setting's name: 重复
        // for a duplicate, 保留 for a reserved key. Brake with W collides with Throttle, Camera with
        // Start collides with Pause, and Escape cannot be bound at all.
        Assert.True(log.Has(LogLevel.Warning, logged), $"no warning naming {logged}");
    }

    /// <summary>
    /// The default of 1 has to reach the option, the sound group and the store. Otherwise the group
    /// would stay silent at 0, or the next run would meet the NaN again.
    /// </summary>
    [Fact]
    public void A_bad_stored_volume_is_put_right_in_the_group_and_the_store()
    {
        using var log = new LogCapture(LogChannel.App);
        using var host = new OptionsHost(seed: store => store.SetFloat(Constant.Setting.SoundVolume, float.NaN));
        // As the launch would have left it from the bad value.
        host.Sound!.GetSoundGroup("Sound")!.Volume = 0f;

        Assert.Equal(1f, host.Options.SoundVolume);
        Assert.Equal(1f, host.Sound.GetSoundGroup("Sound")!.Volume);
        Assert.Equal(1f, host.Store.GetFloat(Constant.Setting.SoundVolume));
    }

    /// <summary>
    /// Where a sound group exists, it holds the live volume: setting the option writes to both
    /// group and store, and reading the option asks the group, so the two cannot drift apart.
    /// </summary>
    [Fact]
    public void A_volume_drives_its_sound_group_and_reads_the_group_back()
    {
        using var host = new OptionsHost();
        var music = host.Sound!.GetSoundGroup("Music")!;

        host.Options.MusicVolume = 0.4f;
        Assert.Equal(0.4f, music.Volume);
        Assert.Equal(0.4f, host.Store.GetFloat(Constant.Setting.MusicVolume));

        // Someone else (the launch, a mute button) changing the group shows through the option.
        music.Volume = 0.7f;
        Assert.Equal(0.7f, host.Options.MusicVolume);

        // A volume that is set is limited to 1, so 3 becomes 1, whereas a stored 7 falls back to
        // the default. NaN fails every range comparison and so must be handled separately; the
        // sound volume still reads 1 after it.
        host.Options.UISoundVolume = 3f;
        Assert.Equal(1f, host.Sound.GetSoundGroup("UISound")!.Volume);
        host.Options.SoundVolume = float.NaN;
        Assert.Equal(1f, host.Options.SoundVolume);
    }

    /// <summary>
    /// Save is not called here, so the reopened store shows that ChangeLanguage writes to disk
    /// itself. The last run has no localization service and can know Korean only from the stored
    /// name.
    /// </summary>
    [Fact]
    public void A_language_change_is_set_stored_under_the_language_setting_and_saved_at_once()
    {
        using var host = new OptionsHost();
        // Set on the service directly and before the listener is added, so the switch to Korean
        // starts from a known language and is the only change announced.
        host.Localization!.Language = Language.English;
        var kinds = new List<GameOptionKind>();
        host.Options.Changed += kinds.Add;

        Assert.True(host.Options.ChangeLanguage(Language.Korean));

        Assert.Equal(Language.Korean, host.Localization.Language);
        Assert.Equal("Korean", host.ReopenStore().GetString(Constant.Setting.Language));
        Assert.Equal([GameOptionKind.Language], kinds);
        using var next = host.Restart(withLocalization: false);
        Assert.Equal(Language.Korean, next.Options.Language);
    }

    /// <summary>
    /// A refusal has to leave no trace in the state: the active language stays English and the
    /// setting's key is not even created. The caller learns of it through the false result, and the
    /// log through a warning naming French.
    /// </summary>
    [Fact]
    public void A_language_without_texts_is_refused_and_nothing_is_stored()
    {
        using var log = new LogCapture(LogChannel.App);
        using var host = new OptionsHost();
        host.Localization!.Language = Language.English;

        Assert.False(host.Options.ChangeLanguage(Language.French));

        Assert.Equal(Language.English, host.Localization.Language);
        Assert.False(host.ReopenStore().HasKey(Constant.Setting.Language));
        Assert.True(log.Has(LogLevel.Warning, "French"));
    }

    /// <summary>
    /// Eight changes lead to three notices. The second Off, full screen false and 1280x720 repeat
    /// current values, the NaN distance is dropped, and Escape is refused as a key.
    /// </summary>
    [Fact]
    public void Changes_are_announced_once_with_their_kind_and_a_throwing_listener_does_not_stop_the_others()
    {
        using var log = new LogCapture(LogChannel.App);
        using var host = new OptionsHost();
        var o = host.Options;
        var kinds = new List<GameOptionKind>();
        // This listener comes first in line, and an ordinary event call would stop at its
        // exception and never reach kinds.Add. The listeners therefore have to be called one by
        // one, with the fault logged under the option's kind.
        o.Changed += _ => throw new InvalidOperationException("listener fault");
        o.Changed += kinds.Add;

        o.Shadows = ShadowQuality.Off;
        o.Shadows = ShadowQuality.Off;
        o.DrawDistance = 200f;
        o.DrawDistance = float.NaN;
        o.Fullscreen = false;
        o.SetWindowSize(1280, 720);
        o.Bindings.BindKey(InputAction.Camera, 1, Cobble.Input.Key.C);
        o.Bindings.BindKey(InputAction.Camera, 1, Cobble.Input.Key.Escape);

        Assert.Equal([GameOptionKind.Shadows, GameOptionKind.DrawDistance, GameOptionKind.Bindings], kinds);
        Assert.True(log.Has(LogLevel.Error, "Shadows"));
    }

    /// <summary>
    /// Draw distance is kept within 150 to 1000 and steering within 0.5 to 2, and a value outside
    /// moves to the nearer limit: 100 gives 150, 2000 gives 1000, 9 gives 2 and -3 gives 0.5. The
    /// second steering value lets each row reach both ends.
    /// </summary>
    [Theory]
    [InlineData(100f, 0.5f, 2f, 150f, 0.5f, 2f)]
    [InlineData(2000f, 9f, -3f, 1000f, 2f, 0.5f)]
    public void Ranged_options_are_kept_within_their_range(float distance, float steering, float steering2, float expectedDistance, float expectedSteering, float expectedSteering2)
    {
        using var host = new OptionsHost();
        host.Options.DrawDistance = distance;
        host.Options.SteeringSensitivity = steering;
        Assert.Equal((expectedDistance, expectedSteering), (host.Options.DrawDistance, host.Options.SteeringSensitivity));
        host.Options.SteeringSensitivity = steering2;
        Assert.Equal(expectedSteering2, host.Options.SteeringSensitivity);
    }

    /// <summary>
    /// A bad size is refused as a whole and not clamped. In the first two rows one side is
    /// acceptable, yet neither side changes and no key is written.
    /// </summary>
    [Theory]
    [InlineData(319, 720)]
    [InlineData(1280, 0)]
    [InlineData(7681, 4320)]
    public void A_window_size_out_of_bounds_is_refused(int width, int height)
    {
        using var host = new OptionsHost();
        Assert.False(host.Options.SetWindowSize(width, height));
        Assert.Equal((1280, 720), (host.Options.WindowWidth, host.Options.WindowHeight));
        Assert.False(host.Store.HasKey(GameOptions.SettingNames.WindowWidth));
    }

    [Fact]
    public void Apply_display_asks_the_device_only_for_what_differs()
    {
        using var host = new OptionsHost();
        // The null device notes a requested size in RequestedWindowSize but goes on being
        // 1280x720, so the test can see whether a request was made.
        var device = new NullGraphicsDevice(1280, 720);

        host.Options.SetWindowSize(1600, 900);
        host.Options.ApplyDisplay(device);
        Assert.Equal((false, (1600, 900)), (device.IsFullscreen, device.RequestedWindowSize));

        host.Options.Fullscreen = true;
        host.Options.ApplyDisplay(device);
        Assert.True(device.IsFullscreen);

        host.Options.Fullscreen = false;
        host.Options.SetWindowSize(1280, 720);
        // Another size request would have changed the noted size to (1280, 720). That it still
        // reads (1600, 900) afterwards shows that none was made.
        host.Options.ApplyDisplay(device);
        // The device is already 1280x720: it leaves full screen and is not asked for a size again.
        Assert.Equal((false, (1600, 900)), (device.IsFullscreen, device.RequestedWindowSize));
    }

    /// <summary>
    /// A mile is 1.609344 km, so 100 km/h is 100 / 1.609344 = 62.1371 mph, compared to three
    /// decimals. Kilometres per hour pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData(SpeedUnit.KilometresPerHour, 100f, 100f, "km/h")]
    [InlineData(SpeedUnit.MilesPerHour, 100f, 62.1371f, "mph")]
    public void Speeds_are_shown_in_the_chosen_unit(SpeedUnit unit, float kmh, float shown, string label)
    {
        using var host = new OptionsHost();
        host.Options.SpeedUnit = unit;
        Assert.Equal(shown, host.Options.ToDisplaySpeed(kmh), 3);
        Assert.Equal(label, host.Options.SpeedUnitLabel);
    }

    /// <summary>
    /// Callers that ask separately for one engine's options must get the same object, or a change
    /// made through one would not reach listeners added through another. Two engines must stay
    /// apart, or their settings would mix.
    /// </summary>
    [Fact]
    public void The_options_of_an_engine_are_one_shared_instance()
    {
        using var host = new OptionsHost();
        using var other = new OptionsHost();
        Assert.Same(GameOptions.For(host.Engine), GameOptions.For(host.Engine));
        Assert.NotSame(GameOptions.For(host.Engine), GameOptions.For(other.Engine));
    }

    /// <summary>
    /// Stores one entry with the type named before the first colon; anything other than int or
    /// float is stored as text. This lets a row store the wrong type on purpose: text:yes puts the
    /// string yes where a switch is expected. float:NaN and float:Infinity work because float.Parse
    /// accepts both names in the invariant culture.
    /// </summary>
    private static void Seed(KeyValueStore store, string name, string stored)
    {
        var colon = stored.IndexOf(':');
        var kind = stored[..colon];
        var value = stored[(colon + 1)..];
        switch (kind)
        {
            case "int": store.SetInt(name, int.Parse(value, CultureInfo.InvariantCulture)); break;
            case "float": store.SetFloat(name, float.Parse(value, CultureInfo.InvariantCulture)); break;
            default: store.SetString(name, value); break;
        }
    }
}
