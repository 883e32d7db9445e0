using TesselGame.Tests.Support;

namespace TesselGame.Tests.City;

/// <summary>The fifteen shipped level descriptions, read from the copied assets.</summary>
internal static class ShippedLevels
{
    public const int Count = 15;

    public static string Text(int level) => AppFiles.Read($"Assets/GameMain/Levels/Level {level}.txt");

    public static CityLayout Layout(int level) => CityLayout.FromText(Text(level));

    public static IEnumerable<object[]> Numbers() => Enumerable.Range(1, Count).Select(n => new object[] { n });
}
