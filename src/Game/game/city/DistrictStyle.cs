/*
 * Supplies the fixed look of each district as plain data: sizes, chances and colours for the
 * buildings, and the light and fog of the scene. Of picks one arm by district and builds a new
 * object on each call, parsing its hex colours again, so changing one returned style leaves others
 * alone. A value without an arm of its own gets the last arm instead of an exception. CityScenery
 * reads the light and fog values from the style that the built scenery carries and applies them to
 * the scene.
 */
using System.Numerics;
using Cobble;

namespace TesselGame;

/// <summary>
/// How one district looks: building kinds and sizes, facade and roof colours, tree density, and the light
/// of its part of the day (sky and fog colour, sun colour and direction, ambient).
/// </summary>
public sealed class DistrictStyle
{
    /// <summary>
    /// Has no default, so an arm that omits it gets 0 floors. Each arm sets both ends of the range
    /// with the minimum below the maximum.
    /// </summary>
    public int MinFloors;
    public int MaxFloors;
    /// <summary>
    /// Height of one storey; the arms that omit it keep 3.2. Downtown's 24 floors at 3.6 come to
    /// 86.4.
    /// </summary>
    public float FloorHeight = 3.2f;
    public float MinWidth;
    public float MaxWidth;
    /// <summary>
    /// A block inside its pavement measures 56 - 2 * 6 - 2 * 4 = 36 m, so the largest depth set
    /// below, 18, is exactly half of it.
    /// </summary>
    public float Depth;
    /// <summary>
    /// Chances run from 0 to 1. Downtown omits this one and so gets 0, which CityRandom.Chance can
    /// never make true.
    /// </summary>
    public float GableChance;
    public float ParkChance;
    public float TreeChance;
    /// <summary>
    /// Set only for Downtown, while Warehouses is set for Harbour and Industrial, so no style has
    /// both.
    /// </summary>
    public bool Towers;
    public bool Warehouses;
    /// <summary>
    /// Must not stay empty if CityRandom.Pick is to draw from it: Range(0, 0) gives 0, and index 0
    /// of an empty array throws.
    /// </summary>
    public Color[] Facades = [];
    public Color[] Roofs = [];
    public Color Glass;
    public Color Courtyard;
    public Color Pavement;
    public Color Kerb;
    public Color Asphalt;
    /// <summary>
    /// Doubles as the fog colour when CityScenery applies the light.
    /// </summary>
    public Color Sky;
    public Color Ambient;
    public Color Sun;
    /// <summary>
    /// Multiplier that stays 1 unless an arm sets it; the arms range from 0.9 to 1.05.
    /// </summary>
    public float SunIntensity = 1f;
    /// <summary>Sun direction as pitch (down, negative) and yaw in degrees.</summary>
    public Vector2 SunAngles;
    /// <summary>
    /// Keep this below FogEnd. An arm that sets only one of the two is paired with the other's
    /// default.
    /// </summary>
    public float FogStart = 110f;
    public float FogEnd = 420f;

    private static Color C(string hex) => Color.Parse(hex);

    /// <summary>
    /// ToArray parses the whole list at once, so each style owns its own array.
    /// </summary>
    private static Color[] Cs(params string[] hex) => hex.Select(Color.Parse).ToArray();

    /// <summary>The style of <paramref name="district"/>.</summary>
    public static DistrictStyle Of(District district) => district switch
    {
        District.OldTown => new DistrictStyle
        {
            MinFloors = 3, MaxFloors = 5, MinWidth = 6f, MaxWidth = 10f, Depth = 11f, GableChance = 0.85f, ParkChance = 0.08f, TreeChance = 0.5f,
            Facades = Cs("#e8c9a0", "#d98e6a", "#f1e2c4", "#c9a27e", "#e6b8a2", "#b8c8b0", "#f0d68a", "#d7d0c4"),
            Roofs = Cs("#a34a32", "#8c3b2a", "#b65c3c", "#6e4a3a"),
            Glass = C("#3c4a58"), Courtyard = C("#b9ad98"), Pavement = C("#c9bfae"), Kerb = C("#a59d90"), Asphalt = C("#5a5b60"),
            Sky = C("#f3d3b0"), Ambient = C("#8d8378"), Sun = C("#ffd9ac"), SunIntensity = 1.05f, SunAngles = new(-32f, 120f), FogStart = 100f, FogEnd = 380f,
        },
        District.Midtown => new DistrictStyle
        {
            MinFloors = 4, MaxFloors = 9, MinWidth = 11f, MaxWidth = 17f, Depth = 14f, GableChance = 0.05f, ParkChance = 0.12f, TreeChance = 0.6f,
            Facades = Cs("#d9d4c7", "#b7c2c9", "#e3c9a3", "#9fb3a8", "#c79a82", "#e8e2d6", "#8fa4b8", "#cfb8a0"),
            Roofs = Cs("#6d6f73", "#7c7a75", "#5f6570"),
            Glass = C("#35506b"), Courtyard = C("#8fae6a"), Pavement = C("#c4c6c8"), Kerb = C("#a6a9ad"), Asphalt = C("#55585e"),
            Sky = C("#8fc6ee"), Ambient = C("#7d8798"), Sun = C("#fff4e0"), SunAngles = new(-52f, 35f),
        },
        District.Downtown => new DistrictStyle
        {
            MinFloors = 9, MaxFloors = 24, FloorHeight = 3.6f, MinWidth = 14f, MaxWidth = 18f, Depth = 16f, ParkChance = 0.1f, TreeChance = 0.45f, Towers = true,
            Facades = Cs("#c8d3dc", "#9fb4c6", "#d8d2c4", "#7f95aa", "#b9c4b8", "#e1e4e6", "#a7a29a"),
            Roofs = Cs("#5d6268", "#6c7076"),
            Glass = C("#2f4e6e"), Courtyard = C("#b3b0a8"), Pavement = C("#bfc3c7"), Kerb = C("#9ea3a8"), Asphalt = C("#4e5157"),
            Sky = C("#a9d0ee"), Ambient = C("#7e8a9c"), Sun = C("#fff1dc"), SunAngles = new(-58f, -25f), FogStart = 130f, FogEnd = 460f,
        },
        District.Harbour => new DistrictStyle
        {
            MinFloors = 2, MaxFloors = 4, FloorHeight = 3.8f, MinWidth = 16f, MaxWidth = 30f, Depth = 15f, GableChance = 0.5f, ParkChance = 0.05f, TreeChance = 0.25f, Warehouses = true,
            Facades = Cs("#9c4f3c", "#b8664a", "#5f7f86", "#c2b59b", "#7a8b6f", "#a59a8a"),
            Roofs = Cs("#4f5458", "#6a4438", "#3f5a60"),
            Glass = C("#34454f"), Courtyard = C("#9a968c"), Pavement = C("#b5b3ab"), Kerb = C("#97958d"), Asphalt = C("#55575a"),
            Sky = C("#bcd6e2"), Ambient = C("#808a90"), Sun = C("#fff0d8"), SunIntensity = 0.95f, SunAngles = new(-40f, 70f), FogStart = 90f, FogEnd = 360f,
        },
        District.Industrial => new DistrictStyle
        {
            MinFloors = 2, MaxFloors = 4, FloorHeight = 4.2f, MinWidth = 18f, MaxWidth = 32f, Depth = 18f, GableChance = 0.3f, ParkChance = 0.04f, TreeChance = 0.2f, Warehouses = true,
            Facades = Cs("#b7b2a3", "#8e9aa0", "#c4a77a", "#7c8a7a", "#a8a8a0", "#9b7d64"),
            Roofs = Cs("#5c5f60", "#74706a"),
            Glass = C("#3b474f"), Courtyard = C("#9d9a90"), Pavement = C("#b2afa6"), Kerb = C("#95928a"), Asphalt = C("#58585a"),
            Sky = C("#cdd3cf"), Ambient = C("#858a88"), Sun = C("#fbeedd"), SunIntensity = 0.9f, SunAngles = new(-45f, 160f), FogStart = 80f, FogEnd = 330f,
        },
        _ => new DistrictStyle
        {
            MinFloors = 2, MaxFloors = 3, MinWidth = 8f, MaxWidth = 12f, Depth = 10f, GableChance = 0.9f, ParkChance = 0.1f, TreeChance = 0.8f,
            Facades = Cs("#f2e6d0", "#e9d2b4", "#cfe0e8", "#f4d7c8", "#dde7cf", "#ece3a8", "#d6c7e0", "#f7f1e6"),
            Roofs = Cs("#b0533c", "#6b7a8a", "#8e4b3a", "#5a6b5a", "#a46a48"),
            Glass = C("#40566a"), Courtyard = C("#8db866"), Pavement = C("#cdcac2"), Kerb = C("#aaa7a0"), Asphalt = C("#5b5d62"),
            Sky = C("#9fd1f2"), Ambient = C("#7f8a99"), Sun = C("#fff3df"), SunAngles = new(-48f, 20f),
        },
    };
}
