using System.Numerics;

namespace Cobble.Input;

/// <summary>Where a touch is in its life: down this frame, moving, held still, or lifted this frame.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
}

/// <summary>One finger on the screen (on desktop: the left mouse button). Positions in window pixels, origin top left.</summary>
/// <param name="DeltaPosition">Movement since the previous frame (zero in the frame it began).</param>
public readonly record struct Touch(Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
