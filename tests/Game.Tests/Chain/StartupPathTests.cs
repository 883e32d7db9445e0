using Cobble.Logging;
using Cobble.UI;
using Trellis.Sound;
using TesselGame.Tests.Shell;

namespace TesselGame.Tests.Chain;

/// <summary>The real start-up, from the Launcher scene to the menu scene, on the paths the native host's answers choose.</summary>
[Collection(ShellCollection.Name)]
public sealed class StartupPathTests
{
    private static readonly string[] Before =
        ["ProcedureLaunch", "ProcedureInitResources", "ProcedurePreloadLaunchRes", "ProcedurePrivacy"];

    private static readonly string[] After =
        ["ProcedureSplash", "ProcedureHealth", "ProcedurePreload", "ProcedureChangeScene", "ProcedureMenu"];

    [Theory]
    // App type, ad SDK first, the steps between the privacy step and the logo splash.
    [InlineData(0, false, new[] { "ProcedureLogin" })]
    [InlineData(1, false, new[] { "ProcedureLogin", "ProcedureSplashAd" })]
    [InlineData(1, true, new[] { "ProcedureSplashAd", "ProcedureLogin" })]
    [InlineData(0, true, new[] { "ProcedureSplashAd", "ProcedureLogin" })]
    public void The_host_s_answers_set_the_order_of_login_and_splash_ad(int appType, bool adSdkFirst, string[] middle)
    {
        using var host = new ChainHost();
        host.Bridge.AppType = appType;
        host.Bridge.AdSdkFirst = adSdkFirst;
        host.LoadLauncher();

        host.RunUntil<ProcedureMenu>();

        Assert.Equal([.. Before, .. middle, .. After], host.Procedures.Entered);
        Assert.Equal(1, host.Bridge.CallCount(Constant.AdMethodName.Login));
        Assert.Equal(middle.Contains("ProcedureSplashAd") ? 1 : 0, host.Bridge.CallCount(Constant.AdMethodName.ShowSplashAd));
    }

    [Fact]
    public void The_consent_page_is_shown_on_the_first_start_only()
    {
        using var installation = new TempFolder();
        using (var first = new ChainHost(installation.Path))
        {
            first.LoadLauncher();
            first.RunUntil<ProcedureMenu>();
            Assert.Equal(1, first.Bridge.CallCount(Constant.AdMethodName.PrivacyPolicy));
        }

        using var second = new ChainHost(installation.Path);
        Assert.Equal(1, second.Store.GetInt(Constant.Setting.PrivacyAgree));
        second.LoadLauncher();
        second.RunUntil<ProcedureMenu>();

        Assert.Equal(0, second.Bridge.CallCount(Constant.AdMethodName.PrivacyPolicy));
        Assert.Equal([.. Before, "ProcedureLogin", .. After], second.Procedures.Entered);
        // With the consent stored the privacy step lasts no time at all.
        Assert.Equal(second.Procedures.EnteredAt("ProcedurePrivacy"), second.Procedures.EnteredAt("ProcedureLogin"));
    }

    [Fact]
    public void The_start_up_ends_in_the_menu_scene_after_the_health_notice_s_time_with_the_engine_log_muted()
    {
        using var host = new ChainHost();
        host.LoadLauncher();

        host.RunUntil<ProcedureMenu>();

        var healthTime = GameEntry.BuiltinData!.BuildInfo!.HealthTime;
        Assert.Equal(3f, healthTime);
        var shown = host.Procedures.EnteredAt("ProcedurePreload") - host.Procedures.EnteredAt("ProcedureHealth");
        // Timed in game seconds from the notice's opening, which waits a frame or two for its template.
        Assert.InRange(shown, healthTime, healthTime + 0.5);

        var menu = host.Engine.Scenes.ActiveScene!;
        Assert.Equal("MainMenu", menu.Name);
        // The menu comes after the level scenes in the build order.
        var menuIndex = host.Engine.Scenes.GetBuildIndex("MainMenu");
        Assert.True(menuIndex > 0);
        Assert.Equal(menuIndex, menu.BuildIndex);
        Assert.True(host.Procedures.Has(LogLevel.Info, $"scene loader: scene 'MainMenu' loaded (build index {menuIndex})"));
        Assert.Equal(1, GameEntry.Procedure!.ProcedureMachine!.GetInt(ProcedurePreload.NextSceneIdKey));
        // The menu started the heartbeat: its helper logs whether the switch lets it run.
        Assert.True(host.Procedures.Has(LogLevel.Info, "A，心跳失效.") || host.Procedures.Has(LogLevel.Info, "B，心跳有效."));
        Assert.False(host.Engine.LogScope.EngineOutputEnabled);
        Assert.DoesNotContain(host.Procedures.At(LogLevel.Warning), l => l.StartsWith("[App]", StringComparison.Ordinal));
        // The whole start-up, every layer: no error line and no exception.
        Assert.Empty(host.Log.Problems);

        var canvas = menu.Roots.Single(r => r.Name == "Menu Canvas");
        var title = canvas.FindChild("Home/Title/Text")!.GetComponent<UiText>()!;
        Assert.Equal("BUS CITY", title.Text);
        Assert.NotNull(title.Font);
        // Quit asks first; its Yes ends the game.
        canvas.FindChild("Home/BottomBar/QuitButton")!.GetComponent<UiButton>()!.Click();
        host.Step();
        Assert.False(host.Engine.QuitRequested);
        canvas.FindChild("QuitDialog/Panel/Yes")!.GetComponent<UiButton>()!.Click();
        host.Step();
        Assert.True(host.Engine.QuitRequested);
    }

    [Theory]
    // Menu scene id in the config (null: as shipped), the destination, whether background music starts.
    [InlineData(null, "ProcedureMenu", true)]
    [InlineData("101", "ProcedureMain", false)]
    public void The_config_s_scene_id_picks_the_scene_its_music_and_the_destination(string? sceneId, string destination, bool music)
    {
        using var assets = new AssetsCopy();
        if (sceneId != null) assets.Write("GameMain/Configs/DefaultConfig.txt", $"\tScene.Menu\t\t{sceneId}\n");
        assets.Write("GameMain/Scenes/Level 1.scene", """{ "name": "Level 1", "objects": [] }""");
        using var host = new ChainHost(assetsRoot: assets.Root);
        host.LoadLauncher();
        // The music's serial id is kept process-wide; a run starts without one.
        host.RootComponent<SoundService>().StopMusic();

        host.RunUntil(() => host.Procedures.Entered.Contains(destination));
        host.RunFor(0.5f);

        Assert.Equal(destination, host.Procedures.Entered[^1]);
        Assert.Equal(sceneId == null ? "MainMenu" : "Level 1", host.Engine.Scenes.ActiveScene!.Name);
        Assert.Equal(music, SoundExtension.MusicSerialId.HasValue);
    }

    [Fact]
    public void On_first_entry_the_menu_leaves_the_start_up_s_tune_alone_and_its_next_change_replaces_it()
    {
        using var host = new ChainHost();
        host.LoadLauncher();
        host.RunUntil<ProcedureMenu>();
        host.RunFor(3f);

        var menu = host.Engine.FindFirst<menuController>()!;
        Assert.Equal(2, menu.clips.Count(c => c != null));
        Assert.True(SoundExtension.MusicSerialId.HasValue, "the start-up plays the menu tune from the music table");
        Assert.Null(menu.source!.Clip);

        menu.changeSong();

        Assert.False(SoundExtension.MusicSerialId.HasValue);
        Assert.Contains(menu.source.Clip, menu.clips);
    }
}
