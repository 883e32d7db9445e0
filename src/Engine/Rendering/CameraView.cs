using System.Numerics;

namespace Cobble.Rendering;

/// <summary>A perspective view: where the eye is, what it looks at, and its vertical field of view.</summary>
public readonly record struct CameraView(Vector3 Position, Vector3 Target, Vector3 Up, float FieldOfViewDegrees, float Near, float Far);

/// <summary>One directional light, an ambient term and linear fog, as the lit shader uses them.</summary>
public readonly record struct LightingSetup(
    Vector3 LightDirection,
    Color LightColor,
    float LightIntensity,
    Color Ambient,
    Color FogColor,
    float FogStart,
    float FogEnd)
{
    public static readonly LightingSetup Default = new(
        Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f)),
        new Color(255, 248, 235), 0.85f,
        new Color(110, 118, 135),
        new Color(178, 204, 230), 120f, 420f);
}
