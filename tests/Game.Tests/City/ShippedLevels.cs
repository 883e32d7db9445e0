using TesselGame.Tests.Support;

namespace TesselGame.Tests.City;

/// <summary>The shipped levels as the one list gives them (one per description file), read from the copied assets.</summary>
internal static class ShippedLevels
{
    public static readonly ContentList List = ContentList.Read(AppFiles.PathOf("Assets"));

    public static int Count => List.LevelCount;

    public static string Text(int level) => AppFiles.Read($"Assets/GameMain/Levels/Level {level}.txt");

    public static CityLayout Layout(int level) => CityLayout.FromText(Text(level));

    public static IEnumerable<object[]> Numbers() => List.Levels.Select(n => new object[] { n });
}
