using System.Globalization;

namespace TesselGame;

/// <summary>
/// The one list of levels and buses, read from where they are described: a level is a description file
/// "GameMain/Levels/Level N.txt", a bus a template "GameMain/Templates/Buses/BusN.tmpl", both numbered from 1
/// without gaps. Everything else that names the levels (the build list, the scene table, the menu's grid,
/// <see cref="GameContent"/>) is written from this list by tools/CityForge.
/// </summary>
public sealed record ContentList(int LevelCount, int BusCount)
{
    /// <summary>Asset path of level <paramref name="n"/>'s description.</summary>
    public static string LevelDescription(int n) => string.Format(CultureInfo.InvariantCulture, "GameMain/Levels/Level {0}.txt", n);

    /// <summary>Asset path of bus <paramref name="n"/>'s template.</summary>
    public static string BusTemplate(int n) => string.Format(CultureInfo.InvariantCulture, "GameMain/Templates/Buses/Bus{0}.tmpl", n);

    /// <summary>The list in the asset folder <paramref name="assetsRoot"/> (the folder holding GameMain).</summary>
    public static ContentList Read(string assetsRoot)
    {
        var levels = 0;
        while (File.Exists(Path.Combine(assetsRoot, LevelDescription(levels + 1)))) levels++;
        var buses = 0;
        while (File.Exists(Path.Combine(assetsRoot, BusTemplate(buses + 1)))) buses++;
        return new ContentList(levels, buses);
    }

    /// <summary>The level numbers, 1 to <see cref="LevelCount"/>.</summary>
    public IEnumerable<int> Levels => Enumerable.Range(1, LevelCount);
}
