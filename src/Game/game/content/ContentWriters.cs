using System.Globalization;
using System.Text;

namespace TesselGame;

/// <summary>
/// The files written from the <see cref="ContentList"/> besides the level scenes and the menu: the scene build
/// list (levels at build indexes 1 to N, so "levelComplete" unlocks level N + 1), the scene table and
/// <see cref="GameContent"/>.
/// </summary>
public static class ContentWriters
{
    /// <summary>Asset path of the build list.</summary>
    public const string BuildListAsset = "GameMain/Scenes/BuildList.json";

    /// <summary>Asset path of the scene table.</summary>
    public const string SceneTableAsset = "GameMain/DataTables/Scene.txt";

    /// <summary>Scene table id of level 1; level n has this plus n - 1.</summary>
    public const int FirstLevelSceneId = 101;

    /// <summary>["Launcher", "Level 1", …, "Level N", "MainMenu", "BusSelection"].</summary>
    public static string BuildList(ContentList list)
    {
        var names = new List<string> { "Launcher" };
        names.AddRange(list.Levels.Select(LevelFlow.LevelScene));
        names.Add(LevelFlow.MenuScene);
        names.Add(menuController.BusSelectionScene);
        return "[" + string.Join(", ", names.Select(n => "\"" + n + "\"")) + "]\n";
    }

    /// <summary>The scene table: the menu (id 1, with its music) and one row per level (ids from 101, no table music).</summary>
    public static string SceneTable(ContentList list)
    {
        var sb = new StringBuilder();
        sb.Append("#\tScenes\n");
        sb.Append("#\tId\t\tAssetName\tBackgroundMusicId\n");
        sb.Append("#\tint\t\tstring\tint\n");
        sb.Append("#\tScene id\tRemark\tScene asset\tMusic id (0: none)\n");
        sb.Append("\t1\tMain menu (config Scene.Menu)\tMainMenu\t1\n");
        foreach (var n in list.Levels)
            sb.Append(CultureInfo.InvariantCulture, $"\t{FirstLevelSceneId + n - 1}\tLevel {n}; plays its own music clips\t{LevelFlow.LevelScene(n)}\t0\n");
        return sb.ToString();
    }

    /// <summary>The source of <see cref="GameContent"/>.</summary>
    public static string GameContentSource(ContentList list) => string.Create(CultureInfo.InvariantCulture, $$"""
        // Written by tools/CityForge from the level descriptions (Assets/GameMain/Levels/Level N.txt) and the bus
        // templates (Assets/GameMain/Templates/Buses/BusN.tmpl). Do not edit: add a description or a template and
        // run the tool again.
        namespace TesselGame;

        /// <summary>How many levels and buses the game ships: one per level description and per bus template.</summary>
        public static class GameContent
        {
            /// <summary>Levels "Level 1" to "Level {LevelCount}".</summary>
            public const int LevelCount = {{list.LevelCount}};

            /// <summary>Buses 1 to {BusCount}.</summary>
            public const int BusCount = {{list.BusCount}};
        }

        """);
}
