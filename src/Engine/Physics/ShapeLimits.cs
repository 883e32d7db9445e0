namespace Cobble.Physics;

/// <summary>Bounds that keep degenerate collider settings from reaching the solver.</summary>
internal static class ShapeLimits
{
    /// <summary>Smallest half-size or radius a shape is built with (zero-size shapes have no volume).</summary>
    public const float MinExtent = 1e-4f;
}
