namespace Trellis.Motion;

/// <summary>How a looping motion starts its next round.</summary>
public enum LoopMode
{
    /// <summary>Every loop plays from the start again.</summary>
    Restart = 0,

    /// <summary>Every second loop plays backwards, so the motion swings to and fro.</summary>
    PingPong,
}
