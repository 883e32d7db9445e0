using System.Numerics;

namespace TesselGame;

/// <summary>Something on the road that traffic and the autopilot keep their distance to: a traffic car or the player's bus.</summary>
public interface IRoadUser
{
    /// <summary>Centre of the footprint, world space.</summary>
    Vector3 RoadPosition { get; }

    /// <summary>Heading on the ground, world space, unit length.</summary>
    Vector3 RoadForward { get; }

    /// <summary>Half the length of the footprint, metres.</summary>
    float HalfLength { get; }

    /// <summary>Half the width of the footprint, metres.</summary>
    float HalfWidth { get; }

    /// <summary>Speed along <see cref="RoadForward"/> in m/s (negative when reversing).</summary>
    float RoadSpeed { get; }
}
