using System.Numerics;
using Cobble;

namespace TesselGame;

/// <summary>
/// One raycast wheel of a bus, as set in the bus template. <see cref="Position"/> is the wheel centre in
/// the bus's local space with the suspension hanging fully out; the ray starts <see cref="BusController.SuspensionTravel"/>
/// above it and looks down for the road.
/// </summary>
[CloneByValue]
public sealed class BusWheel
{
    /// <summary>Wheel centre at full droop, bus local space (x right, y up, -z forward).</summary>
    public Vector3 Position;

    /// <summary>Tyre radius in metres.</summary>
    public float Radius = 0.5f;

    /// <summary>Turned by the steering (front axle).</summary>
    public bool Steers;

    /// <summary>Pushed by the engine (rear axle of a city bus).</summary>
    public bool Driven;

    /// <summary>Multiplies the tyre's grip (a trailing axle that should scrub less takes a small value).</summary>
    public float GripScale = 1f;

    /// <summary>Object placed at the wheel centre and turned by the steering (optional).</summary>
    public SceneObject? Visual;

    /// <summary>Object below <see cref="Visual"/> spun about its own x axis as the wheel rolls (optional).</summary>
    public SceneObject? Spin;
}
