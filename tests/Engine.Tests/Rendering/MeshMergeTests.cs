/*
 * Checks how meshes are combined by ProceduralMeshes.Merge, which takes parts made of a mesh, a
 * transform and an optional tint, and by MeshBuilder.Append. The tests merge simple closed shapes
 * and compare bounds, normals, colours and counts with values worked out by hand, leaving winding
 * and volume to MeshAssert. UnitBox is shared as both input and reference, so merging must not
 * change it.
 */
using System.Numerics;
using Cobble.Rendering;

namespace Cobble.Tests.Rendering;

public class MeshMergeTests
{
    private static readonly MeshData UnitBox = ProceduralMeshes.Box(Vector3.One, Color.White);

    [Fact]
    public void Translation_moves_the_bounds_and_keeps_normals()
    {
        var merged = ProceduralMeshes.Merge([(UnitBox, Matrix4x4.CreateTranslation(10f, 2f, -3f), null)]);

        var (min, max) = merged.ComputeBounds();
        MeshAssert.Near(new Vector3(9.5f, 1.5f, -3.5f), min);
        MeshAssert.Near(new Vector3(10.5f, 2.5f, -2.5f), max);
        Assert.Equal(UnitBox.Normals, merged.Normals);
    }

    [Fact]
    public void Rotation_turns_the_normals_with_the_faces()
    {
        var rotation = Matrix4x4.CreateRotationY(MathF.PI / 2f);
        var merged = ProceduralMeshes.Merge([(UnitBox, rotation, null)]);

        // Comparing index by index relies on the merge keeping the vertex order. The same matrix
        // serves for the normals only because a pure rotation keeps right angles.
        for (var i = 0; i < merged.VertexCount; i++)
            MeshAssert.Near(Vector3.TransformNormal(UnitBox.Normals[i], rotation), merged.Normals[i]);
        // The +X face now faces -Z.
        Assert.Contains(merged.Normals, n => Vector3.Distance(n, -Axis.Z) < 1e-5f);
        MeshAssert.FrontFacesMatchNormals(merged);
    }

    /// <summary>
    /// The shear maps (x, y, z) to (x + 0.8y, y, z + 0.3y). The top face stays level, yet its
    /// normal (0, 1, 0) put through the same matrix would become (0.8, 1, 0.3); the right one is
    /// still (0, 1, 0).
    /// </summary>
    public static TheoryData<string, Matrix4x4> Distortions => new()
    {
        { "non-uniform scale", Matrix4x4.CreateScale(4f, 0.5f, 2f) },
        // Shear: a plain transform of the normals would tilt them off the faces.
        { "shear", new Matrix4x4(1f, 0f, 0f, 0f, 0.8f, 1f, 0.3f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 0f, 1f) },
        { "scale and rotate", Matrix4x4.CreateScale(3f, 1f, 1f) * Matrix4x4.CreateRotationZ(0.7f) * Matrix4x4.CreateTranslation(1f, 2f, 3f) },
    };

    [Theory]
    [MemberData(nameof(Distortions))]
    public void Normals_stay_unit_and_perpendicular_to_distorted_faces(string name, Matrix4x4 transform)
    {
        _ = name;
        var merged = ProceduralMeshes.Merge([(UnitBox, transform, null)]);

        MeshAssert.FrontFacesMatchNormals(merged);
        for (var t = 0; t < merged.Indices.Count; t += 3)
        {
            var a = merged.Positions[merged.Indices[t]];
            var b = merged.Positions[merged.Indices[t + 1]];
            var c = merged.Positions[merged.Indices[t + 2]];
            // One corner is enough, as a box has four vertices of its own per face with a common
            // normal. Being perpendicular to two edges from the same corner means being
            // perpendicular to the face.
            var n = merged.Normals[merged.Indices[t]];
            Assert.Equal(0f, Vector3.Dot(n, Vector3.Normalize(b - a)), 1e-4f);
            Assert.Equal(0f, Vector3.Dot(n, Vector3.Normalize(c - a)), 1e-4f);
        }
    }

    /// <summary>
    /// Each case has an odd number of negative factors, which reverses the winding unless the merge
    /// swaps it back.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, 1f)]
    [InlineData(1f, -2f, 1f)]
    [InlineData(-1f, -1f, -1f)]
    public void Mirroring_keeps_faces_pointing_outwards(float sx, float sy, float sz)
    {
        var merged = ProceduralMeshes.Merge([(ProceduralMeshes.Sphere(1f, 6, 8, Color.White), Matrix4x4.CreateScale(sx, sy, sz), null)]);

        MeshAssert.FrontFacesMatchNormals(merged);
        // The check above would also pass if faces and normals both pointed inwards; only the sign
        // of the volume shows that.
        Assert.True(MeshAssert.SignedVolume(merged) > 0f, "mirrored mesh turned inside out");
    }

    [Fact]
    public void Parts_keep_their_own_vertices_and_tinted_colours()
    {
        var red = new Color(200, 0, 0);
        var half = new Color(128, 128, 255, 255);
        var painted = ProceduralMeshes.Box(Vector3.One, new Color(255, 200, 100));

        // Scale comes first in the product, so the doubled box stays centred at x = 5; the other
        // order would put it at 10.
        var merged = ProceduralMeshes.Merge(
        [
            (UnitBox, Matrix4x4.CreateTranslation(-5f, 0f, 0f), red),
            (painted, Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(5f, 0f, 0f), half),
            (UnitBox, Matrix4x4.Identity, null),
        ]);

        MeshAssert.WellFormed(merged);
        // A box has 24 vertices and 12 triangles, so these totals show that nothing is shared or
        // dropped between parts.
        Assert.Equal(3 * 24, merged.VertexCount);
        Assert.Equal(3 * 12, merged.TriangleCount);
        // Offsets of later parts are right when the closed pieces add up: 1 + 8 + 1.
        Assert.Equal(10f, MeshAssert.SignedVolume(merged), 1e-3f);
        var (min, max) = merged.ComputeBounds();
        // The left box gives -5 - 0.5 = -5.5, and the doubled one gives 5 + 1 = 6 and the ±1 in Y
        // and Z.
        MeshAssert.Near(new Vector3(-5.5f, -1f, -1f), min);
        MeshAssert.Near(new Vector3(6f, 1f, 1f), max);

        Assert.All(merged.Colors.Take(24), c => Assert.Equal(red, c));
        // Tint multiplies the part's own vertex colour: 255·128, 200·128, 100·255 (/255).
        Assert.All(merged.Colors.Skip(24).Take(24), c => Assert.Equal(new Color(128, 100, 100), c));
        Assert.All(merged.Colors.Skip(48), c => Assert.Equal(Color.White, c));
    }

    [Fact]
    public void Appending_a_mesh_without_colours_or_normals_fills_them_in()
    {
        var bare = new MeshData();
        bare.Positions.AddRange([Vector3.Zero, Axis.X, -Axis.Z]);
        bare.Indices.AddRange([0, 1, 2]);

        // The result must be exactly the tint, so a missing vertex colour has to count as white in
        // the multiplication.
        var built = new MeshBuilder().Append(bare, Matrix4x4.Identity, Color.Gray).Mesh;

        MeshAssert.WellFormed(built);
        Assert.All(built.Colors, c => Assert.Equal(Color.Gray, c));
        Assert.All(built.Normals, n => Assert.Equal(1f, n.Length(), 1e-5f));
    }
}
