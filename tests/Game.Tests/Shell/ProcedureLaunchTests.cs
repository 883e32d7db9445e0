/*
 * Runs ProcedureLaunch on a root from ShellHost.BuildLaunchRoot and checks what it settles:
 * language and variant, sound settings, heartbeat interval, the next procedure, or the stop on an
 * error screen. Tests seed the store through the host's constructor and adjust the LaunchParts in
 * the callback, while the root is still detached. They then step frames by hand: after the first,
 * ProcedureLaunch has done its work and is still current; the second moves on. Stored values are
 * checked through a reopened store, so they must have reached the disk.
 */
using Cobble.Logging;
using Cobble.UI;
using Trellis.Localization;
using Trellis.Resources;

namespace TesselGame.Tests.Shell;

/// <summary>
/// Each root built here carries a GameEntry, whose static properties are process-wide, so these
/// tests must not run beside another engine.
/// </summary>
[Collection(ShellCollection.Name)]
public sealed class ProcedureLaunchTests
{
    private const string LanguageKey = "Setting.Language";

    /// <summary>
    /// A stored text counts only if it is exactly a language's name: "Klingon", the number "14" and
    /// the lower-case "english" are passed over, the device language stands and the text is left as
    /// it was. French on the device and a stored "Japanese" are real languages without a variant
    /// here, so both fall back to English, and that choice is written to the store.
    /// </summary>
    [Theory]
    // Device language, stored text (null: none), language chosen, stored text afterwards, variant.
    [InlineData(Language.French, null, Language.English, "English", "en-us")]
    [InlineData(Language.English, "ChineseTraditional", Language.ChineseTraditional, "ChineseTraditional", "zh-tw")]
    [InlineData(Language.Korean, "Klingon", Language.Korean, "Klingon", "ko-kr")]
    [InlineData(Language.Korean, "14", Language.Korean, "14", "ko-kr")]
    [InlineData(Language.Korean, "english", Language.Korean, "english", "ko-kr")]
    [InlineData(Language.ChineseSimplified, "Japanese", Language.English, "English", "en-us")]
    public void The_launch_settles_the_language_and_the_variant(Language device, string? stored, Language expected, string storedAfter, string variant)
    {
        using var host = new ShellHost(store =>
        {
            // With null the key stays absent, which is a different case from a stored text that
            // cannot be read.
            if (stored != null) store.SetString(LanguageKey, stored);
        });
        LaunchParts parts = null!;
        host.BuildLaunchRoot(p =>
        {
            parts = p;
            p.Localization.Language = device;
        });

        // One frame is enough for the launch work; a second would already leave ProcedureLaunch
        // and fail the type check below.
        host.Frames(1);

        Assert.IsType<ProcedureLaunch>(parts.Procedure.CurrentProcedure);
        Assert.Equal(expected, parts.Localization.Language);
        Assert.Equal(variant, parts.Resource.CurrentVariant);
        Assert.Equal(storedAfter, host.ReopenStore().GetString(LanguageKey, "(none)"));
        // The built-in dictionary was read for the language chosen, not the device's.
        Assert.Equal(ExpectedConfirm(expected), parts.Localization.GetString("Dialog.ConfirmButton"));
    }

    [Fact]
    public void A_first_start_applies_the_default_sound_settings_and_stores_all_six()
    {
        using var host = new ShellHost();
        LaunchParts parts = null!;
        host.BuildLaunchRoot(p => parts = p);

        host.Frames(1);

        var sound = parts.Sound;
        // The expected volumes follow the order of the names: Music 0.3, Sound 1, UISound 1.
        Assert.Equal([0.3f, 1f, 1f], new[] { "Music", "Sound", "UISound" }.Select(g => sound.GetSoundGroup(g)!.Volume));
        Assert.All(sound.GetAllSoundGroups(), g => Assert.False(g.Mute));
        var saved = host.ReopenStore();
        // The fallbacks of -1 lie outside the real values, so a setting that was never stored
        // cannot pass as a stored default.
        Assert.Equal(0.3f, saved.GetFloat("Setting.MusicVolume", -1f));
        Assert.Equal(1f, saved.GetFloat("Setting.SoundVolume", -1f));
        Assert.Equal(1f, saved.GetFloat("Setting.UISoundVolume", -1f));
        Assert.Equal(0, saved.GetInt("Setting.MusicMuted", -1));
        Assert.Equal(0, saved.GetInt("Setting.SoundMuted", -1));
        Assert.Equal(0, saved.GetInt("Setting.UISoundMuted", -1));
    }

    [Fact]
    public void Stored_sound_settings_reach_their_groups()
    {
        using var host = new ShellHost(store =>
        {
            // Only three of the six settings are stored. Sound has none, so its unmuted state
            // below comes from the defaults.
            store.SetInt("Setting.MusicMuted", 1);
            store.SetFloat("Setting.MusicVolume", 0.5f);
            store.SetFloat("Setting.UISoundVolume", 0.25f);
        });
        LaunchParts parts = null!;
        host.BuildLaunchRoot(p => parts = p);

        host.Frames(1);

        var music = parts.Sound.GetSoundGroup("Music")!;
        Assert.True(music.Mute);
        Assert.Equal(0.5f, music.Volume);
        Assert.False(parts.Sound.GetSoundGroup("Sound")!.Mute);
        Assert.Equal(0.25f, parts.Sound.GetSoundGroup("UISound")!.Volume);
    }

    [Fact]
    public void The_heartbeat_gets_the_builds_interval_in_seconds()
    {
        using var host = new ShellHost();
        LaunchParts parts = null!;
        host.BuildLaunchRoot(p =>
        {
            parts = p;
            // The record holds nothing but the interval, so the other members keep their empty
            // values and the launch must still get through.
            p.BuiltinData.m_BuildInfoTextAsset = ShellHost.Text("BuildInfo", """{"HeartbeatCdTime": 30}""");
        });
        // The root is live but no frame has run, so the component's own default still applies; the
        // launch replaces it with the record's 30.
        Assert.Equal(HeartbeatComponent.DefaultHeartbeatTime, parts.Heartbeat.HeartbeatTime);

        host.Frames(1);

        Assert.Equal(30f, parts.Heartbeat.HeartbeatTime);
        Assert.NotNull(parts.BuiltinData.MiniGameInfo);
    }

    /// <summary>
    /// Package and Unspecified both go to ProcedureInitResources, and both updatable modes go to
    /// ProcedureCheckVersion. The last case shows that editor resource mode takes precedence: with
    /// Updatable it goes to ProcedurePreloadLaunchRes instead.
    /// </summary>
    [Theory]
    [InlineData(ResourceMode.Package, false, typeof(ProcedureInitResources))]
    [InlineData(ResourceMode.Unspecified, false, typeof(ProcedureInitResources))]
    [InlineData(ResourceMode.Updatable, false, typeof(ProcedureCheckVersion))]
    [InlineData(ResourceMode.UpdatableWhilePlaying, false, typeof(ProcedureCheckVersion))]
    [InlineData(ResourceMode.Updatable, true, typeof(ProcedurePreloadLaunchRes))]
    public void The_first_update_after_entering_goes_on_by_resource_mode(ResourceMode mode, bool editorResourceMode, Type next)
    {
        using var host = new ShellHost();
        LaunchParts parts = null!;
        host.BuildLaunchRoot(p =>
        {
            parts = p;
            p.Resource.ResourceMode = mode;
            p.Base.EditorResourceMode = editorResourceMode;
        });

        // The first frame enters and must not move on yet; the change belongs to the second.
        host.Frames(1);
        Assert.IsType<ProcedureLaunch>(parts.Procedure.CurrentProcedure);
        host.Frames(1);
        Assert.IsType(next, parts.Procedure.CurrentProcedure);
    }

    [Fact]
    public void In_editor_resource_mode_the_editor_language_wins_and_no_variant_is_set()
    {
        using var host = new ShellHost(store => store.SetString(LanguageKey, "English"));
        LaunchParts parts = null!;
        host.BuildLaunchRoot(p =>
        {
            parts = p;
            p.Base.EditorResourceMode = true;
            // Store, editor and device each name a different language, so the result shows which
            // source won. EditorLanguage is an int, hence the cast.
            p.Base.EditorLanguage = (int)Language.Korean;
            p.Localization.Language = Language.French;
        });

        host.Frames(1);

        Assert.Equal(Language.Korean, parts.Localization.Language);
        Assert.Null(parts.Resource.CurrentVariant);
        // The editor's language applies to this run only and must not overwrite the player's
        // stored choice.
        Assert.Equal("English", host.ReopenStore().GetString(LanguageKey));
    }

    /// <summary>
    /// The cases are no asset, an empty text and a truncated object. The component logs nothing for
    /// the first two, so the error expected below has to come from the launch itself.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{ \"Age\": ")]
    public void Without_a_readable_build_record_the_launch_stops_on_an_error_screen_whose_button_quits(string? buildInfoText)
    {
        using var log = new LogCapture();
        using var host = new ShellHost();
        LaunchParts parts = null!;
        host.BuildLaunchRoot(p =>
        {
            parts = p;
            p.BuiltinData.m_BuildInfoTextAsset = buildInfoText == null ? null : ShellHost.Text("BuildInfo", buildInfoText);
        });

        // A normal launch leaves ProcedureLaunch on the second frame, so still being there after
        // five shows that it has stopped for good.
        host.Frames(5);

        Assert.IsType<ProcedureLaunch>(parts.Procedure.CurrentProcedure);
        Assert.True(parts.Procedure.GetProcedure<ProcedureLaunch>()!.CannotLaunch);
        Assert.True(log.Has(LogLevel.Error, "BuildInfo"));
        // The steps that need no build record still ran.
        Assert.Equal(0.3f, parts.Sound.GetSoundGroup("Music")!.Volume);
        // With no record there is no interval to apply, so the component keeps its default.
        Assert.Equal(HeartbeatComponent.DefaultHeartbeatTime, parts.Heartbeat.HeartbeatTime);

        var screen = host.Engine.Find(LaunchErrorScreen.ObjectName);
        Assert.NotNull(screen);
        // Gathers the texts of the whole screen, because the message may sit on any child. The
        // check below looks for "BuildInfo" and the second line of the localized message in one
        // and the same text.
        var texts = new List<UiText>();
        screen.GetComponentsInChildren(texts);
        // It names what failed, in the game's language.
        Assert.Contains(texts, t => t.Text.Contains("BuildInfo", StringComparison.Ordinal) && t.Text.Contains(LaunchErrorScreen.MessageIn(GameEntry.Localization?.Language ?? Trellis.Localization.Language.English, LaunchFailure.BuildData).Split('\n')[1], StringComparison.Ordinal));
        // Showing the screen must not end the game by itself; only the click does, and the request
        // is checked one frame later.
        Assert.False(host.Engine.QuitRequested);
        screen.GetComponentInChildren<UiButton>()!.Click();
        host.Frames(1);
        Assert.True(host.Engine.QuitRequested);
    }

    /// <summary>
    /// The confirm button's text in the shipped dictionary for the four languages the launch can
    /// choose here. Another language gives "?", so an unexpected row fails on the text instead of
    /// passing unnoticed.
    /// </summary>
    private static string ExpectedConfirm(Language language) => language switch
    {
        Language.ChineseSimplified => "确定",
        Language.ChineseTraditional => "確定",
        Language.English => "OK",
        Language.Korean => "확인",
        _ => "?",
    };
}
