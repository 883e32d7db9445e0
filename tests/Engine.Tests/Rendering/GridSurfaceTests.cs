using System.Numerics;
using Cobble.Rendering;

namespace Cobble.Tests.Rendering;

/// <summary>A grid quad (a wall's windows in rows and columns) carries its pattern in its texture coordinates.</summary>
public sealed class GridSurfaceTests
{
    // A quad 10 m wide and 6 m tall: five columns of 2 m, each window 0.8 m wide in its middle (fill 0.4),
    // three rows of 2 m, each window 1 m tall (fill 0.5); the coordinates start a period in, so the first window
    // spans x 0.6..1.4 and y 0.5..1.5.
    private static MeshData Quad(float fillAcross = 0.4f, float fillUp = 0.5f)
    {
        var b = new MeshBuilder();
        b.AddGridQuad(new(0f, 0f, 0f), new(10f, 0f, 0f), new(10f, 6f, 0f), new(0f, 6f, 0f), Axis.Z, Color.White,
            1f, 6f, 1f, 4f, fillAcross, fillUp);
        return b.Mesh;
    }

    // The texture coordinates at a point of the quad (they run linearly across it).
    private static Vector2 At(MeshData m, float x, float y)
    {
        var (bl, br, tl) = (m.TexCoords[0], m.TexCoords[1], m.TexCoords[3]);
        return bl + (br - bl) * (x / 10f) + (tl - bl) * (y / 6f);
    }

    [Theory]
    // The middle of a window, its corners just inside, and the wall beside, above and between.
    [InlineData(1f, 1f, true)]
    [InlineData(0.64f, 0.54f, true)]
    [InlineData(1.36f, 1.46f, true)]
    [InlineData(2f, 1f, false)]
    [InlineData(1f, 2f, false)]
    [InlineData(0.55f, 1f, false)]
    [InlineData(1f, 1.55f, false)]
    [InlineData(9f, 5f, true)]
    [InlineData(9.45f, 5f, false)]
    public void A_point_is_drawn_only_inside_a_window_of_the_grid(float x, float y, bool drawn)
    {
        var m = Quad();
        Assert.Equal(2, m.TriangleCount);
        Assert.All(m.TexCoords, uv => Assert.True(BandedSurface.IsGrid(uv.X) && BandedSurface.IsMarker(uv.X)));
        Assert.Equal(drawn, BandedSurface.GridCovers(At(m, x, y)));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.337f, 0.871f)]
    public void Fills_are_kept_to_a_254th_of_a_period_each_side(float fillAcross, float fillUp)
    {
        var m = Quad(fillAcross, fillUp);
        // Across the middle row of windows at y = 3 m and up the middle column at x = 5 m.
        for (var x = 0.01f; x < 10f; x += 0.01f)
        {
            var off = MathF.Abs((1f + x / 2f) % 1f - 0.5f);
            if (MathF.Abs(off - fillAcross * 0.5f) < 1f / 254f || fillUp == 0f) continue;
            Assert.Equal(off < fillAcross * 0.5f, BandedSurface.GridCovers(At(m, x, 3f)));
        }
        for (var y = 0.01f; y < 6f; y += 0.01f)
        {
            var off = MathF.Abs((1f + y / 2f) % 1f - 0.5f);
            if (MathF.Abs(off - fillUp * 0.5f) < 1f / 254f || fillAcross == 0f) continue;
            Assert.Equal(off < fillUp * 0.5f, BandedSurface.GridCovers(At(m, 5f, y)));
        }
    }
}
