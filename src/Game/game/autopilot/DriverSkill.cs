namespace TesselGame;

/// <summary>How the autopilot drives: as a sure, quick driver, or as a first-time player at a keyboard.</summary>
public enum DriverSkill
{
    /// <summary>Smooth controls, sees every car and knows where each is going.</summary>
    Expert = 0,

    /// <summary>
    /// Reacts late, steers, drives and brakes with keys (all or nothing), slows down more for bends and
    /// sees only the traffic in front of the windscreen, guessing that each car drives straight on.
    /// </summary>
    Novice = 1,
}
