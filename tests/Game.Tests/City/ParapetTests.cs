/*
 * Builds one parapet with MeshKit.Parapet and checks its triangles one by one for winding, height
 * and facing, while summing the area of the upward ones to compare with the ring's area at the
 * end.
 */
using System.Numerics;
using Cobble;
using Cobble.Rendering;

namespace TesselGame.Tests.City;

public class ParapetTests
{
    [Theory]
    [InlineData(8f, 11f, 0.3f)]
    [InlineData(6f, 6f, 0.5f)]
    public void A_parapet_faces_out_of_its_walls_and_covers_the_ring_on_top_once(float width, float depth, float thickness)
    {
        var b = new MeshBuilder();
        // The expected top height comes from min.Y alone (9 + 0.5 = 9.5); max.Y is 0, below it.
        var min = new Vector3(2f, 9f, -4f);
        var max = new Vector3(2f + width, 0f, -4f + depth);
        MeshKit.Parapet(b, min, max, 0.5f, thickness, Color.Gray);
        var m = b.Mesh;
        var topArea = 0f;
        for (var t = 0; t < m.TriangleCount; t++)
        {
            var (p0, p1, p2) = (m.Positions[m.Indices[3 * t]], m.Positions[m.Indices[3 * t + 1]], m.Positions[m.Indices[3 * t + 2]]);
            var cross = Vector3.Cross(p1 - p0, p2 - p0);
            var normal = m.Normals[m.Indices[3 * t]];
            // A triangle of zero area fails too, as its cross product is zero.
            Assert.True(Vector3.Dot(cross, normal) > 0f, "each triangle is wound to face along its normal");
            var centre = (p0 + p1 + p2) / 3f;
            if (normal.Y > 0.5f)
            {
                Assert.Equal(min.Y + 0.5f, centre.Y, 4);
                // Half the cross product's length is the triangle's area.
                topArea += cross.Length() * 0.5f;
                continue;
            }
            // An upright face lies on the outer or the inner outline and looks away from the parapet's solid part.
            var probe = centre + normal * 0.01f;
            var inOuter = probe.X > min.X && probe.X < max.X && probe.Z > min.Z && probe.Z < max.Z;
            // With thickness 0.3 the inner face near min.X is at x = 2.3: facing +X its probe at
            // 2.31 is in the opening and passes, facing -X it would be at 2.29, in the solid.
            var inInner = probe.X > min.X + thickness && probe.X < max.X - thickness && probe.Z > min.Z + thickness && probe.Z < max.Z - thickness;
            Assert.True(!inOuter || inInner, $"a wall at {centre} looks into the parapet");
        }
        // For 8 by 11 and 0.3 this is 88 - 7.4 * 10.4 = 11.04; overlapping top triangles would
        // exceed it, a gap would fall short.
        var ring = width * depth - (width - 2f * thickness) * (depth - 2f * thickness);
        Assert.Equal(ring, topArea, 3);
    }
}
