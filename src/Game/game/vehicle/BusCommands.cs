namespace TesselGame;

/// <summary>
/// What the driver asks of the bus in one moment: the same few controls for the player (keys, pad,
/// on-screen buttons) and the autopilot, so that neither can do what the other cannot.
/// </summary>
public struct BusCommands
{
    /// <summary>-1..1: forward (positive) or backward (negative) intent. Backward brakes while rolling forward and reverses from a stand.</summary>
    public float Throttle;

    /// <summary>-1 (full left) .. 1 (full right), a share of the widest angle the current speed allows.</summary>
    public float Steer;

    /// <summary>0..1 service brake (space bar).</summary>
    public float Brake;
}
