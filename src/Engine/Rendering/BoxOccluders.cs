using System.Numerics;

namespace Cobble.Rendering;

/// <summary>
/// Solid, opaque world-axis boxes (the bodies of buildings) that hide what lies behind them. Each camera draws
/// the ones in view into its <see cref="OcclusionBuffer"/> and leaves out renderers wholly hidden behind them.
/// Only boxes whose whole volume is drawn opaque belong here: a box that is not drawn would hide what is seen.
/// </summary>
public sealed class BoxOccluders : Component
{
    /// <summary>The boxes in world space, min and max corners.</summary>
    public List<(Vector3 Min, Vector3 Max)> Boxes { get; } = [];

    /// <summary>Used only by cameras whose culling mask has this bit.</summary>
    public int RenderLayer = 1;

    protected override void OnEnabled() => Engine.Rendering.Register(this);

    protected override void OnDisabled() => Engine.Rendering.Unregister(this);
}
