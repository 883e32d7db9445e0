namespace TesselGame;

/// <summary>The on-screen driving buttons.</summary>
public enum OnScreenControl
{
    SteerLeft = 0,
    SteerRight = 1,
    Throttle = 2,
    BrakeReverse = 3,
    Horn = 4,
}
