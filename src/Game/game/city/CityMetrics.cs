using System.Numerics;

namespace TesselGame;

/// <summary>
/// The measures of the city grid, in metres. Intersections (nodes) sit on a square grid; two-lane streets
/// run between them with rounded kerb corners; blocks of buildings fill the squares between streets.
/// Right-hand traffic: a lane's centre lies <see cref="LaneOffset"/> to the right of the street's centre.
/// </summary>
public static class CityMetrics
{
    /// <summary>Distance between neighbouring intersections.</summary>
    public const float BlockPitch = 56f;

    /// <summary>Half the carriageway width (kerb to kerb is twice this).</summary>
    public const float RoadHalfWidth = 6f;

    /// <summary>From the street's centre line to the centre of either lane.</summary>
    public const float LaneOffset = 3f;

    /// <summary>
    /// Radius of the rounded kerb at a block's corner: wide enough that the longest bus (17.5 m, turning no
    /// tighter than about 15 m) takes a right turn from its lane's middle with its inner wheels on the road.
    /// </summary>
    public const float CornerRadius = 12f;

    /// <summary>
    /// Radius of the driving line's right turns (its left turns run round the corner at the kerb's own
    /// centre, 21 m). A little over the kerb's own 15 m, so that every bus can follow it; it still keeps the
    /// bus's centre more than 2 m off the inner kerb.
    /// </summary>
    public const float RightTurnRadius = 16.5f;

    /// <summary>
    /// Where the driving line's left turns come out of their arc, from the street's centre line. A long bus's
    /// front swings out past the arc it follows, towards the kerb ahead; coming out nearer the centre line and
    /// easing back into the lane over <see cref="LeftTurnSettle"/> metres keeps the front off that kerb.
    /// </summary>
    public const float LeftTurnExitOffset = 1.5f;

    /// <summary>Distance past a left turn's arc in which the driving line comes back to the lane's middle.</summary>
    public const float LeftTurnSettle = 12f;

    /// <summary>Width of the pavement around a block.</summary>
    public const float PavementWidth = 4f;

    /// <summary>Height of kerbs and pavements above the road.</summary>
    public const float KerbHeight = 0.15f;

    /// <summary>Half the side of a block's raised land, pavement included.</summary>
    public const float BlockHalf = BlockPitch * 0.5f - RoadHalfWidth;

    /// <summary>Where a junction's rounded corners end, measured from the intersection's centre along a street.</summary>
    public const float JunctionReach = RoadHalfWidth + CornerRadius;

    /// <summary>Spacing of driving-line points on straight stretches.</summary>
    public const float PointSpacing = 6f;

    /// <summary>Depth of a bus depot beyond the edge of the grid.</summary>
    public const float DepotDepth = 64f;

    /// <summary>Where the parking bay starts, measured from the last intersection towards the depot.</summary>
    public const float BayStart = 22f;

    /// <summary>Average speed a good driver keeps between stops, for timer estimates (30 km/h).</summary>
    public const float EstimateSpeed = 30f / 3.6f;

    /// <summary>Time spent at each stop while passengers get on or off, for timer estimates.</summary>
    public const float EstimateStopSeconds = 10f;

    /// <summary>Time the bus must stand in the parking zone, for timer estimates.</summary>
    public const float EstimateParkingSeconds = 8f;

    /// <summary>World position of intersection (column, row), on the road surface.</summary>
    public static Vector3 Node(int column, int row) => new(column * BlockPitch, 0f, row * BlockPitch);

    /// <summary>World centre of block cell (column, row), between nodes column..column+1 and row..row+1.</summary>
    public static Vector3 CellCentre(int column, int row) => new((column + 0.5f) * BlockPitch, 0f, (row + 0.5f) * BlockPitch);
}
