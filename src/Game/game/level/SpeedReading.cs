namespace TesselGame;

/// <summary>
/// The player's bus speed in km/h as the level scripts read it. The bus's driving code sets it every
/// frame; tests set it by hand.
/// </summary>
public static class SpeedReading
{
    /// <summary>Speed of the player's bus, km/h (rigid-body speed × 3.6).</summary>
    public static float Current;
}
