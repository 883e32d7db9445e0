using System.Numerics;
using Cobble;
using Cobble.Rendering;

namespace TesselGame.Tests.City;

public class StripedMarkingTests
{
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.5f, true)]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    [InlineData(0.5f, false)]
    [InlineData(1f, false)]
    public void A_marker_reads_back_its_fill_and_whether_bands_alternate(float fill, bool alternate)
    {
        var u = BandedSurface.Marker(fill, alternate);
        Assert.True(BandedSurface.IsMarker(u));
        var (readFill, readAlternate) = BandedSurface.Read(u);
        Assert.Equal(fill, readFill, 4);
        Assert.Equal(alternate, readAlternate);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0f, -1f)]
    public void Stripes_face_up_whichever_way_they_run_and_paint_the_middle_of_each_period(float dx, float dz)
    {
        // Ten bars 0.6 m wide every 1.2 m, as a crossing over a 12 m road.
        var b = new MeshBuilder();
        var a = new Vector3(3f, 0f, 4f);
        var dir = new Vector3(dx, 0f, dz);
        MeshKit.FlatStripes(b, a, a + dir * 12f, 3f, 0.01f, 10, 0.5f, Color.White);
        var m = b.Mesh;
        Assert.Equal(2, m.TriangleCount);
        for (var t = 0; t < 2; t++)
        {
            var (p0, p1, p2) = (m.Positions[m.Indices[3 * t]], m.Positions[m.Indices[3 * t + 1]], m.Positions[m.Indices[3 * t + 2]]);
            Assert.True(Vector3.Cross(p1 - p0, p2 - p0).Y > 0f, "a stripe faces up");
        }
        Assert.All(m.TexCoords, uv => Assert.Equal((0.5f, false), BandedSurface.Read(uv.X)));
        // The band coordinate runs from 0 at the start to the period count at the end, so a point s metres along
        // lies at v = s / 1.2: painted from 0.3 to 0.9 m of each period, bare at its ends.
        for (var i = 0; i < m.VertexCount; i++)
        {
            var along = Vector3.Dot(m.Positions[i] - a, dir);
            Assert.Equal(along / 1.2f, m.TexCoords[i].Y, 3);
        }
        Assert.True(BandedSurface.Covers(0.6f / 1.2f, 0.5f));
        Assert.True(BandedSurface.Covers(11.4f / 1.2f, 0.5f));
        Assert.False(BandedSurface.Covers(0.1f / 1.2f, 0.5f));
        Assert.False(BandedSurface.Covers(1.2f / 1.2f, 0.5f));
    }
}
