using System.Globalization;
using TesselGame;

// Writes everything that follows the list of levels and buses (the level descriptions Assets/GameMain/Levels/
// Level N.txt and the bus templates Assets/GameMain/Templates/Buses/BusN.tmpl):
//   - Assets/GameMain/Scenes/Level N.scene from each description (the scenery itself is built from the
//     description when the level loads; the scene holds the gameplay objects: route, stops, parking, water,
//     traffic, buses, level UI);
//   - the scene build list, the scene table and the game's level and bus counts (game/content/GameContent.g.cs);
//   - the main menu's level grid, its lock fields and its backdrop street in MainMenu.scene.
// Run by hand after adding or editing a description; the outputs are committed.
//   dotnet run --project tools/CityForge [-- --assets DIR] [--check]
// --check writes nothing and exits 1 when a committed file differs from what the list gives.
var assets = ArgValue(args, "--assets") ?? Path.Combine(FindRepoRoot(), "src", "Game", "Assets");
var check = args.Contains("--check");
var levels = Path.Combine(assets, "GameMain", "Levels");
var scenes = Path.Combine(assets, "GameMain", "Scenes");
var stale = 0;
for (var n = 1; ; n++)
{
    var source = Path.Combine(levels, $"Level {n}.txt");
    if (!File.Exists(source)) break;
    CityLayout layout;
    try
    {
        layout = CityLayout.FromText(await File.ReadAllTextAsync(source));
    }
    catch (FormatException ex)
    {
        Console.Error.WriteLine($"{source}: {ex.Message}");
        return 2;
    }
    var text = LevelSceneWriter.Write(n, $"GameMain/Levels/Level {n}.txt", layout, t => File.Exists(Path.Combine(assets, t)));
    var target = Path.Combine(scenes, $"Level {n}.scene");
    var d = layout.Description;
    var estimate = layout.EstimatedSeconds;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"Level {n,2} {d.District,-11} route {layout.RouteLength,6:0} m, {layout.Stops.Count} stops, {layout.Traffic.Count,2} cars, estimate {estimate,5:0} s, timer {d.Timer,4} s ({d.Timer / estimate:0.00}x)"));
    if (check)
    {
        if (!File.Exists(target) || await File.ReadAllTextAsync(target) != text)
        {
            Console.Error.WriteLine($"{target} is out of date");
            stale++;
        }
        continue;
    }
    await File.WriteAllTextAsync(target, text);
}
var list = ContentList.Read(assets);
var contentSource = Path.GetFullPath(Path.Combine(assets, "..", "game", "content", "GameContent.g.cs"));
var menuPath = Path.Combine(assets, MenuSceneWriter.SceneAsset);
var derived = new (string Path, string Text)[]
{
    (Path.Combine(assets, ContentWriters.BuildListAsset), ContentWriters.BuildList(list)),
    (Path.Combine(assets, ContentWriters.SceneTableAsset), ContentWriters.SceneTable(list)),
    (contentSource, ContentWriters.GameContentSource(list)),
    (menuPath, MenuSceneWriter.Write(await File.ReadAllTextAsync(menuPath), list)),
};
Console.WriteLine($"{list.LevelCount} levels, {list.BusCount} buses");
foreach (var (path, text) in derived)
{
    if (check)
    {
        if (!File.Exists(path) || await File.ReadAllTextAsync(path) != text)
        {
            Console.Error.WriteLine($"{path} is out of date");
            stale++;
        }
        continue;
    }
    await File.WriteAllTextAsync(path, text);
}
return stale == 0 ? 0 : 1;

static string? ArgValue(string[] args, string name)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

static string FindRepoRoot()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "BusCity.sln"))) return dir.FullName;
    throw new DirectoryNotFoundException("BusCity.sln not found above the tool; pass --assets DIR");
}
