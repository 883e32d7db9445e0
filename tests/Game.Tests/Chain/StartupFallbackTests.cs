using Cobble.Logging;
using TesselGame.Tests.Shell;

namespace TesselGame.Tests.Chain;

/// <summary>A broken installation (an asset missing or wrong) does not stop the start-up silently: it says what failed and goes on.</summary>
[Collection(ShellCollection.Name)]
public sealed class StartupFallbackTests
{
    private const string MenuConfig = "GameMain/Configs/DefaultConfig.txt";
    private const string BuildInfo = "GameMain/Configs/BuildInfo.json";

    // A build of the first brand of the splash's table, whose logo is not the form's own picture.
    private const string HalvernBuild = """{ "DevCompany": "Halvern Games", "HealthTime": 3, "HeartbeatCdTime": 30, "IsBaseGame": true }""";

    [Theory]
    // Asset removed (or none), asset rewritten with the text given (or none), the log line that names the failure, the procedure the start-up reaches.
    [InlineData("GameMain/DataTables/UIForm.txt", null, null, LogLevel.Error, "启动界面无法打开", "ProcedureMenu")]
    [InlineData("GameMain/DataTables/UISound.txt", null, null, LogLevel.Warning, "界面音效不播放", "ProcedureMenu")]
    [InlineData("GameMain/UI/UISprites/Logos/logo_hv_min.png", BuildInfo, HalvernBuild, LogLevel.Warning, "使用界面自带的标志", "ProcedureMenu")]
    [InlineData("GameMain/UI/UIForms/SplashForm.tmpl", null, null, LogLevel.Warning, "跳过闪屏", "ProcedureMenu")]
    [InlineData("GameMain/UI/UIForms/HealthForm.tmpl", null, null, LogLevel.Warning, "3 秒后继续", "ProcedureMenu")]
    [InlineData(MenuConfig, null, null, LogLevel.Error, "使用菜单场景编号 1", "ProcedureMenu")]
    [InlineData("GameMain/DataTables/Scene.txt", null, null, LogLevel.Warning, "场景表中没有编号 1 的行", "ProcedureMenu")]
    [InlineData("GameMain/Localization", null, null, LogLevel.Error, "使用内置字典的文本", "ProcedureMenu")]
    [InlineData(null, MenuConfig, "\tScene.Menu\t\t999\n", LogLevel.Warning, "场景表中没有编号 999 的行", "ProcedureMenu")]
    [InlineData("GameMain/Scenes/Level 1.scene", MenuConfig, "\tScene.Menu\t\t101\n", LogLevel.Error, "Level 1.scene】加载失败", "ProcedureMenu")]
    [InlineData(null, MenuConfig, "\tMenu\t\t1\n", LogLevel.Warning, "配置中没有【Scene.Menu】", "ProcedureMenu")]
    // Without the font the menu scene cannot be read: the start-up ends on the error screen built in code.
    [InlineData("GameMain/Fonts/FontMain-CN.ttf", null, null, LogLevel.Error, "显示启动错误画面", "ProcedureChangeScene")]
    public void A_broken_asset_is_reported_and_the_start_up_goes_on(string? remove, string? rewrite, string? text, LogLevel level, string report, string reaches)
    {
        using var assets = new AssetsCopy();
        if (remove != null) assets.Remove(remove);
        if (rewrite != null) assets.Write(rewrite, text!);
        using var host = new ChainHost(assetsRoot: assets.Root);
        host.LoadLauncher();

        host.RunUntil(() => host.Procedures.Entered.Contains(reaches) && host.Procedures.Has(level, report));

        if (reaches == nameof(ProcedureMenu))
        {
            Assert.Equal("MainMenu", host.Engine.Scenes.ActiveScene!.Name);
            Assert.True(host.Procedures.EnteredAt("ProcedurePreload") - host.Procedures.EnteredAt("ProcedureHealth") >= 3.0,
                "the health notice's time was cut short");
        }
        else
        {
            Assert.NotNull(host.Engine.Find(LaunchErrorScreen.ObjectName));
        }
    }

    // First game scene of a build that is not a base game, the scene that loads (a level after the last is no scene).
    public static TheoryData<string, string> FirstScenes => new()
    {
        { "MainMenu", "MainMenu" },
        { "Level 1", "Level 1" },
        { LevelFlow.LevelScene(LevelFlow.LevelCount + 1), "MainMenu" },
    };

    [Theory]
    [MemberData(nameof(FirstScenes))]
    public void A_build_that_is_not_a_base_game_loads_its_first_game_scene_by_name_after_the_scene_change(string firstScene, string loaded)
    {
        using var host = new ChainHost();
        host.LoadLauncher();
        var json = File.ReadAllText(Path.Combine(ShellHost.AssetsFolder, "GameMain/Configs/BuildInfo.json"))
            .Replace("\"IsBaseGame\": true", "\"IsBaseGame\": false", StringComparison.Ordinal)
            .Replace("\"FirstGameSceneName\": \"Level 1\"", $"\"FirstGameSceneName\": \"{firstScene}\"", StringComparison.Ordinal);
        host.RootComponent<BuiltinDataComponent>().m_BuildInfoTextAsset = ShellHost.Text("BuildInfo", json);

        host.RunUntil(() => host.Current is ProcedureFreeGame && host.Engine.Scenes.ActiveScene?.Name == loaded);
        host.RunFor(0.5f);

        Assert.Equal("ProcedureFreeGame", host.Procedures.Entered[^1]);
        Assert.Equal(["ProcedureChangeScene", "ProcedureFreeGame"], host.Procedures.Entered[^2..]);
        Assert.False(TesselGlobal.RootObject!.IsDestroyed);
        Assert.Equal(firstScene != loaded, host.Procedures.Has(LogLevel.Error, "首个游戏场景"));
    }
}
