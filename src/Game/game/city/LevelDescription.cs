namespace TesselGame;

/// <summary>The look of a part of the city: how tall, dense and colourful its buildings are.</summary>
public enum District
{
    Residential = 0,
    OldTown = 1,
    Midtown = 2,
    Downtown = 3,
    Harbour = 4,
    Industrial = 5,
}

/// <summary>One straight run of the route: a heading and how many blocks it lasts.</summary>
public readonly record struct RouteLeg(Heading Heading, int Blocks);

/// <summary>A bus stop on the route: its kind and the route segment (1 = the first block driven) it stands on.</summary>
public readonly record struct StopPlacement(RouteTargetKind Kind, int Segment);

/// <summary>A rectangle of grid cells filled with water, corners inclusive.</summary>
public readonly record struct WaterArea(int Column0, int Row0, int Column1, int Row1)
{
    public bool Contains(int column, int row) => column >= Column0 && column <= Column1 && row >= Row0 && row <= Row1;
}

/// <summary>A traffic car's loop: a start intersection and legs that come back to it.</summary>
public sealed record CarLoop(int Column, int Row, IReadOnlyList<RouteLeg> Legs);

/// <summary>
/// A level written compactly: the grid, the player's route as legs from a start intersection, the stops
/// along it, the parking bay in the depot at its end, water, traffic, the timer and the seed of the scenery.
/// Read from a text file by <see cref="LevelDescriptionParser"/>; expanded by <see cref="CityLayout"/>.
/// </summary>
public sealed class LevelDescription
{
    /// <summary>A short title shown nowhere in play; names the part of town.</summary>
    public string Title = "";

    /// <summary>Seeds the scenery (building heights and colours, trees, lamps) and the random traffic.</summary>
    public ulong Seed;

    public District District = District.Residential;

    /// <summary>Blocks across (columns, along +X) and down (rows, along +Z); intersections run 0..Columns and 0..Rows.</summary>
    public int Columns;
    public int Rows;

    public int StartColumn;
    public int StartRow;
    public Heading StartHeading;

    public List<RouteLeg> Route = [];
    public List<StopPlacement> Stops = [];

    /// <summary>Width of the marked parking bay (the bus is about 2.6 m wide).</summary>
    public float ParkingWidth = 4.5f;

    /// <summary>Length of the marked parking bay.</summary>
    public float ParkingLength = 18f;

    public List<WaterArea> Water = [];

    /// <summary>Explicit traffic loops, each driven by one car.</summary>
    public List<CarLoop> Cars = [];

    /// <summary>How many more cars circle randomly chosen blocks.</summary>
    public int RandomCars;

    /// <summary>When true, random traffic may circle blocks beside the route (cars meet the bus at junctions).</summary>
    public bool TrafficNearRoute;

    /// <summary>Seconds on the level's clock.</summary>
    public int Timer;

    /// <summary>Total number of route segments (blocks driven).</summary>
    public int SegmentCount
    {
        get
        {
            var n = 0;
            foreach (var leg in Route) n += leg.Blocks;
            return n;
        }
    }
}
