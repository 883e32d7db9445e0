namespace Cobble;

/// <summary>
/// Where one frame's time went, in milliseconds (updates of components, schedules, routines and UI; physics
/// steps; drawing), how many physics steps ran and how many the per-frame cap dropped.
/// </summary>
public readonly record struct FrameTimings(double UpdateMs, double PhysicsMs, double RenderMs, double TotalMs, int PhysicsSteps = 0, int DroppedSteps = 0);
