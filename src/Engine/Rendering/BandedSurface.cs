namespace Cobble.Rendering;

/// <summary>
/// How a mesh asks the lit shader for bands drawn per pixel (rows of windows, stripes painted on a road): a texture
/// coordinate u of -1 or less marks the vertex and v counts band periods (storeys) across the surface. From -1 down
/// to -2, -1 - u is the fraction of each period that is drawn and every second band is a little lighter; from -3
/// down to -4, -3 - u is the fraction and all bands are alike. Such a surface is drawn untextured. Ordinary texture
/// coordinates are never below zero, so no other mesh is affected.
/// </summary>
public static class BandedSurface
{
    /// <summary>
    /// The u coordinate that marks a banded vertex whose bands fill <paramref name="fill"/> of each period, every
    /// second one lighter when <paramref name="alternate"/>.
    /// </summary>
    public static float Marker(float fill, bool alternate = true) => (alternate ? -1f : -3f) - Math.Clamp(fill, 0f, 1f);

    /// <summary>Whether a texture coordinate u marks a banded vertex.</summary>
    public static bool IsMarker(float u) => u <= -1f;

    /// <summary>The fill and the alternation a marker <paramref name="u"/> carries (the shader's reading).</summary>
    public static (float Fill, bool Alternate) Read(float u)
    {
        var m = -u - 1f;
        return m >= 1.5f ? (m - 2f, false) : (m, true);
    }

    /// <summary>
    /// Whether the point at band coordinate <paramref name="v"/> of a surface filled <paramref name="fill"/> is drawn
    /// (the shader's test, for checks on the CPU).
    /// </summary>
    public static bool Covers(float v, float fill) => MathF.Abs(v - MathF.Floor(v) - 0.5f) <= fill * 0.5f;
}
