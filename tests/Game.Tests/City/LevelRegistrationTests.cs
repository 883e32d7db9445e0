using System.Text.Json;
using Cobble.Scenes;
using Cobble.UI;
using TesselGame.Tests.Support;

namespace TesselGame.Tests.City;

/// <summary>
/// A level is fully registered when every place that names it agrees with the one list (its description file):
/// the game's count, the build list at its build index (the unlock rule counts on it), the scene table, and the
/// menu's grid, whose button starts it and whose lock the menu hides on progress. And the files written from the
/// list are what the list gives (dotnet run --project tools/CityForge writes them). The menu's buttons read the
/// game entry's ad service, so these run with the other gameplay tests, one at a time.
/// </summary>
[Collection(Flow.FlowCollection.Name)]
public sealed class LevelRegistrationTests
{
    [Fact]
    public void The_game_counts_the_levels_and_buses_of_the_list()
    {
        Assert.True(ShippedLevels.Count >= 1);
        Assert.Equal(GameContent.LevelCount, ShippedLevels.Count);
        Assert.Equal(GameContent.BusCount, ShippedLevels.List.BusCount);
    }

    [Theory]
    [MemberData(nameof(ShippedLevels.Numbers), MemberType = typeof(ShippedLevels))]
    public void The_level_is_registered_everywhere_that_names_it(int level)
    {
        var scene = LevelFlow.LevelScene(level);
        var buildList = JsonSerializer.Deserialize<string[]>(AppFiles.Read("Assets/" + ContentWriters.BuildListAsset))!;
        Assert.Equal(level, Array.IndexOf(buildList, scene));
        Assert.True(File.Exists(AppFiles.PathOf($"Assets/GameMain/Scenes/{scene}.scene")), $"{scene}.scene is missing");

        var row = AppFiles.Read("Assets/" + ContentWriters.SceneTableAsset).Split('\n').Select(l => l.Split('\t'))
            .SingleOrDefault(c => c.Length > 3 && c[1] == (ContentWriters.FirstLevelSceneId + level - 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(row != null && row[3] == scene, $"the scene table has no row for {scene}");
    }

    [Fact]
    public void Every_level_button_of_the_shipped_menu_starts_its_level_and_every_lock_is_the_menus()
    {
        using var host = new GameHost();
        using var log = new LogCapture(host.Engine);
        ComponentTypes.Register(typeof(CityScenery).Assembly);
        SceneFiles.Install(host.Engine);
        var menuScene = host.Engine.Scenes.LoadImmediately(LevelFlow.MenuScene)!;
        var menu = menuScene.Roots.Single(r => r.GetComponent<menuController>() != null).GetComponent<menuController>()!;
        menu.playButton();
        var grid = menu.LevelSelectionDialog!.FindChild("Panel/Grid")!;
        Assert.Equal(ShippedLevels.Count, grid.Transform.ChildCount);

        foreach (var level in ShippedLevels.List.Levels)
        {
            var cell = grid.FindChild(LevelFlow.LevelScene(level));
            Assert.True(cell != null, $"the menu has no cell for level {level}");
            GamePrefs.SetInt(host.Engine, GamePrefs.MyLevel, 0);
            cell!.FindChild("Button")!.GetComponent<UiButton>()!.Click();
            Assert.True(GamePrefs.GetInt(host.Engine, GamePrefs.MyLevel, 0) == level, $"the button of level {level} does not start it");
            if (level >= 2) Assert.Same(cell.FindChild("Lock"), menu.LockOf(level));
        }
        Assert.Null(menu.LockOf(1));
        Assert.Empty(log.Problems);
    }

    public static TheoryData<string> DerivedFiles => [ContentWriters.BuildListAsset, ContentWriters.SceneTableAsset, MenuSceneWriter.SceneAsset];

    [Theory]
    [MemberData(nameof(DerivedFiles))]
    public void The_committed_file_is_what_the_list_gives(string asset)
    {
        var committed = AppFiles.Read("Assets/" + asset);
        var expected = asset switch
        {
            ContentWriters.BuildListAsset => ContentWriters.BuildList(ShippedLevels.List),
            ContentWriters.SceneTableAsset => ContentWriters.SceneTable(ShippedLevels.List),
            _ => MenuSceneWriter.Write(committed, ShippedLevels.List),
        };
        Assert.True(expected == committed, $"{asset} is out of date: run dotnet run --project tools/CityForge");
    }
}
