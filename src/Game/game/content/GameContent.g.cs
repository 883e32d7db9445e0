// Written by tools/CityForge from the level descriptions (Assets/GameMain/Levels/Level N.txt) and the bus
// templates (Assets/GameMain/Templates/Buses/BusN.tmpl). Do not edit: add a description or a template and
// run the tool again.
namespace TesselGame;

/// <summary>How many levels and buses the game ships: one per level description and per bus template.</summary>
public static class GameContent
{
    /// <summary>Levels "Level 1" to "Level {LevelCount}".</summary>
    public const int LevelCount = 15;

    /// <summary>Buses 1 to {BusCount}.</summary>
    public const int BusCount = 4;
}
