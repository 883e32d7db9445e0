namespace TesselGame;

/// <summary>The kinds of solid street furniture the scenery places.</summary>
public enum PropKind
{
    Tree = 0,
    Lamp = 1,
    Railing = 2,
    Bollard = 3,
    Shelter = 4,
    DepotWall = 5,
    StopSign = 6,
}
