namespace Trellis.Motion;

/// <summary>How a rotation motion travels from its start angles to its end angles.</summary>
public enum RotationPath
{
    /// <summary>The shortest turn between the two orientations (a target of 360° is no turn at all).</summary>
    Shortest = 0,

    /// <summary>Every angle from the start to the end Euler angles in turn (0° to 360° is one full spin).</summary>
    Euler,
}
