namespace TesselGame;

/// <summary>What ended a level as game over; the first cause that comes is the one the dialog names.</summary>
public enum GameOverCause
{
    /// <summary>No cause recorded (the flag was set without one).</summary>
    None = 0,
    Crash = 1,
    TippedOver = 2,
    Water = 3,
    TimeUp = 4,
}
