namespace Cobble;

/// <summary>Milliseconds one frame spent in updates (components, schedules, routines, UI), physics steps and drawing.</summary>
public readonly record struct FrameTimings(double UpdateMs, double PhysicsMs, double RenderMs, double TotalMs);
