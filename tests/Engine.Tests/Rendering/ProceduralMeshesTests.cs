/*
 * Checks the generated box, plane, cylinder and sphere for counts, winding, normals, volume,
 * bounds and colour. The theories pass a shape name to Make, which builds it with fixed sizes, so
 * the expected numbers in Counts, Bounds and the volume rows all follow from Make's arguments.
 * Change a size or segment count there and those numbers must change with it.
 */
using System.Numerics;
using Cobble.Rendering;

namespace Cobble.Tests.Rendering;

public class ProceduralMeshesTests
{
    /// <summary>
    /// Red, green and blue all differ, so swapped channels would show.
    /// </summary>
    private static readonly Color Paint = new(10, 120, 200, 255);

    /// <summary>
    /// The box has 6 faces with 4 corners and 2 triangles each, so corners are not shared between
    /// faces. The sphere has 9 × 13 = 117 vertices and 192 - 24 = 168 triangles.
    /// </summary>
    public static TheoryData<string, int, int> Counts => new()
    {
        { "box", 24, 12 },
        { "plane", 4, 2 },
        // side: 2 × (16 + 1) seam-split columns; caps: 2 × (centre + 16 ring); 16 × 2 side + 2 × 16 cap triangles
        { "cylinder", 68, 64 },
        // (8 + 1) × (12 + 1) grid; the 12 pole triangles at each end collapse and are left out
        { "sphere", 117, 2 * 8 * 12 - 2 * 12 },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void Shapes_have_expected_vertex_and_triangle_counts(string shape, int vertices, int triangles)
    {
        var mesh = Make(shape);
        MeshAssert.WellFormed(mesh);
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(triangles, mesh.TriangleCount);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("plane")]
    [InlineData("cylinder")]
    [InlineData("sphere")]
    public void Front_faces_are_counter_clockwise_and_normals_unit_and_outward(string shape)
    {
        var mesh = Make(shape);
        MeshAssert.FrontFacesMatchNormals(mesh);
        if (shape == "plane")
        {
            // The plane passes through the origin, so the outward test below would give a dot
            // product of zero; its normals are compared with the Y axis instead.
            Assert.All(mesh.Normals, n => MeshAssert.Near(Axis.Y, n));
            return;
        }
        // Centred convex shapes: outward means away from the origin.
        for (var i = 0; i < mesh.VertexCount; i++)
            Assert.True(Vector3.Dot(mesh.Normals[i], mesh.Positions[i]) > 0f, $"normal {i} points inward");
    }

    /// <summary>
    /// The last number is the share of volume that may be missing. A 16-sided prism fills about
    /// 97.4% of its cylinder, which fits within the 3% allowed.
    /// </summary>
    [Theory]
    [InlineData("box", 2f * 4f * 6f, 1e-4f)]
    // Inscribed polygons: a little less than the round shape, never more.
    [InlineData("cylinder", MathF.PI * 1.5f * 1.5f * 4f, 0.03f)]
    [InlineData("sphere", 4f / 3f * MathF.PI * 8f, 0.1f)]
    public void Closed_shapes_enclose_their_volume(string shape, float volume, float relativeShortfall)
    {
        var enclosed = MeshAssert.SignedVolume(Make(shape));
        // The lower bound is positive, so a negative signed volume fails as well.
        Assert.InRange(enclosed, volume * (1f - relativeShortfall), volume * (1f + 1e-4f));
    }

    /// <summary>
    /// Half of each size in Make on either side of the origin: a box 2 × 4 × 6 reaches from (-1,
    /// -2, -3) to (1, 2, 3).
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Bounds => new()
    {
        { "box", new Vector3(-1f, -2f, -3f), new Vector3(1f, 2f, 3f) },
        { "plane", new Vector3(-5f, 0f, -10f), new Vector3(5f, 0f, 10f) },
        { "cylinder", new Vector3(-1.5f, -2f, -1.5f), new Vector3(1.5f, 2f, 1.5f) },
        { "sphere", new Vector3(-2f, -2f, -2f), new Vector3(2f, 2f, 2f) },
    };

    [Theory]
    [MemberData(nameof(Bounds))]
    public void Shapes_are_centred_with_the_requested_size(string shape, Vector3 min, Vector3 max)
    {
        var bounds = Make(shape).ComputeBounds();
        MeshAssert.Near(min, bounds.Min);
        MeshAssert.Near(max, bounds.Max);
    }

    [Fact]
    public void Colour_is_carried_by_every_vertex()
    {
        foreach (var shape in new[] { "box", "plane", "cylinder", "sphere" })
            Assert.All(Make(shape).Colors, c => Assert.Equal(Paint, c));
    }

    [Fact]
    public void Cylinder_side_normals_are_horizontal_and_caps_vertical()
    {
        var mesh = ProceduralMeshes.Cylinder(1f, 2f, 8, Paint);
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            // Cap normals have |Y| = 1 and side normals 0, so 0.5 tells them apart. A tilted side
            // normal below 0.5 still fails the strict check in the else branch.
            var onCapPlane = MathF.Abs(mesh.Normals[i].Y) > 0.5f;
            if (onCapPlane) MeshAssert.Near(new Vector3(0f, MathF.Sign(mesh.Positions[i].Y), 0f), mesh.Normals[i]);
            else Assert.Equal(0f, mesh.Normals[i].Y, 1e-5f);
        }
    }

    /// <summary>
    /// Box and plane sizes differ per axis, so mixed-up axes fail the bounds test. An unknown name
    /// throws instead of testing some default shape.
    /// </summary>
    private static MeshData Make(string shape) => shape switch
    {
        "box" => ProceduralMeshes.Box(new Vector3(2f, 4f, 6f), Paint),
        "plane" => ProceduralMeshes.Plane(10f, 20f, Paint),
        "cylinder" => ProceduralMeshes.Cylinder(1.5f, 4f, 16, Paint),
        "sphere" => ProceduralMeshes.Sphere(2f, 8, 12, Paint),
        _ => throw new ArgumentOutOfRangeException(nameof(shape)),
    };
}
