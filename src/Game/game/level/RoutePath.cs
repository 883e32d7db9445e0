using System.Numerics;
using Cobble;

namespace TesselGame;

/// <summary>What a point of the player's route leads to.</summary>
public enum RouteTargetKind
{
    /// <summary>A drop-off stop (passengers get off).</summary>
    DropOffStop = 0,

    /// <summary>A pick-up stop (passengers board).</summary>
    PickUpStop = 1,

    /// <summary>The parking zone at the end of the route.</summary>
    Parking = 2,
}

/// <summary>One place the bus must reach, in route order.</summary>
public struct RouteTarget
{
    /// <summary>Stop or parking.</summary>
    public RouteTargetKind Kind;

    /// <summary>Where the bus should stand (centre of the stop's or parking zone's volume), world space.</summary>
    public Vector3 Position;

    /// <summary>Index into <see cref="RoutePath.Points"/> of the route point nearest to <see cref="Position"/>.</summary>
    public int PointIndex;

    /// <summary>Name of the scene object holding the stop's or parking zone's trigger volume.</summary>
    public string ObjectName;
}

/// <summary>
/// The player's route through a level: the driving line (centre of the bus's lane, start to parking) and the
/// stops and parking zone along it, in order. Level scenes carry one, on an object named "route"; the HUD's
/// guide arrow and the autopilot read it. Data only: the level's own scripts decide when a stop is served.
/// </summary>
public sealed class RoutePath : Component
{
    /// <summary>Driving line, world space, in driving order.</summary>
    public Vector3[] Points = [];

    /// <summary>Stops and the parking zone, in driving order; the parking zone comes last.</summary>
    public RouteTarget[] Targets = [];
}
