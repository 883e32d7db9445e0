using System.Numerics;

namespace Cobble.Rendering;

/// <summary>
/// How a mesh asks the lit shader for bands drawn per pixel (rows of windows, stripes painted on a road): a texture
/// coordinate u of -1 or less marks the vertex and v counts band periods (storeys) across the surface. From -1 down
/// to -2, -1 - u is the fraction of each period that is drawn and every second band is a little lighter; from -3
/// down to -4, -3 - u is the fraction and all bands are alike. From -8 down, the surface is a grid (a wall's
/// windows, cut into rows and columns at once): -8 - u is <see cref="GridBase"/> times the fill across, in
/// <see cref="GridSteps"/>ths, plus the coordinate across in periods, and v is the same for the fill and the
/// coordinate upwards; only where both bands are drawn is the surface drawn. Such a surface is drawn untextured.
/// Ordinary texture coordinates are never below zero, so no other mesh is affected.
/// </summary>
public static class BandedSurface
{
    /// <summary>The u coordinate from which on down a banded vertex belongs to a grid.</summary>
    public const float GridStart = -8f;

    /// <summary>The periods a grid's coordinate runs through in each direction (it stays in [0, GridBase)).</summary>
    public const float GridBase = 128f;

    /// <summary>The steps a grid's fill is rounded to.</summary>
    public const float GridSteps = 127f;

    /// <summary>
    /// The texture coordinates of a grid vertex at <paramref name="across"/> and <paramref name="up"/> periods (both in
    /// [0, <see cref="GridBase"/>)) whose periods are drawn for <paramref name="fillAcross"/> and
    /// <paramref name="fillUp"/> of their width and height, in their middle.
    /// </summary>
    public static Vector2 Grid(float across, float up, float fillAcross, float fillUp)
    {
        static float Code(float fill) => MathF.Round(Math.Clamp(fill, 0f, 1f) * GridSteps) * GridBase;
        return new Vector2(GridStart - (Code(fillAcross) + Math.Clamp(across, 0f, GridBase - 0.01f)), Code(fillUp) + Math.Clamp(up, 0f, GridBase - 0.01f));
    }

    /// <summary>Whether a texture coordinate u marks a grid vertex.</summary>
    public static bool IsGrid(float u) => u <= GridStart;

    /// <summary>Whether the grid point with texture coordinates <paramref name="uv"/> is drawn (the shader's test, for checks on the CPU).</summary>
    public static bool GridCovers(Vector2 uv)
    {
        var a = GridStart - uv.X;
        var fillAcross = MathF.Floor(a / GridBase);
        var fillUp = MathF.Floor(uv.Y / GridBase);
        return Covers(a - fillAcross * GridBase, fillAcross / GridSteps) && Covers(uv.Y - fillUp * GridBase, fillUp / GridSteps);
    }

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
