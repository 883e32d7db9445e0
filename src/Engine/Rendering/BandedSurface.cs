namespace Cobble.Rendering;

/// <summary>
/// How a mesh asks the lit shader for horizontal bands drawn per pixel (rows of windows): a texture coordinate u
/// of -1 or less marks the vertex, -1 - u is the fraction of each band period that is drawn, and v counts band
/// periods (storeys) up the surface. Such a surface is drawn untextured. Ordinary texture coordinates are never
/// below zero, so no other mesh is affected.
/// </summary>
public static class BandedSurface
{
    /// <summary>The u coordinate that marks a banded vertex whose bands fill <paramref name="fill"/> of each period.</summary>
    public static float Marker(float fill) => -1f - Math.Clamp(fill, 0f, 1f);

    /// <summary>Whether a texture coordinate u marks a banded vertex.</summary>
    public static bool IsMarker(float u) => u <= -1f;

    /// <summary>
    /// Whether the point at band coordinate <paramref name="v"/> of a surface filled <paramref name="fill"/> is drawn
    /// (the shader's test, for checks on the CPU).
    /// </summary>
    public static bool Covers(float v, float fill) => MathF.Abs(v - MathF.Floor(v) - 0.5f) <= fill * 0.5f;
}
