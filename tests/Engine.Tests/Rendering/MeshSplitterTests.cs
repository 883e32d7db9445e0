/*
 * Checks that RaylibMeshSplitter.Split turns one mesh into pieces whose vertices 16-bit indices
 * can reach. The tests cover a mesh that needs no cut, a merged one above the limit, very small
 * limits and a mesh without indices. Where a cut happens, AssertSameTriangles walks the pieces
 * beside the source to prove that nothing was lost, reordered or altered.
 */
using System.Numerics;
using Cobble.Platform.Raylib;
using Cobble.Rendering;

namespace Cobble.Tests.Rendering;

/// <summary>The native mesh has 16-bit indices, so big merged meshes are cut into pieces.</summary>
public class MeshSplitterTests
{
    [Fact]
    public void A_mesh_that_fits_is_passed_through()
    {
        var sphere = ProceduralMeshes.Sphere(1f, 8, 8, Color.White);
        Assert.Same(sphere, Assert.Single(RaylibMeshSplitter.Split(sphere)));
    }

    [Fact]
    public void Merged_scenery_above_the_ushort_limit_splits_into_addressable_pieces()
    {
        var box = ProceduralMeshes.Box(Vector3.One, Color.White);
        // A box has 24 vertices, so 3000 of them give 72000, above the 65536 that a ushort can
        // address. The varying red channel lets the colour check notice corners taken from another
        // box.
        var parts = Enumerable.Range(0, 3000).Select(i =>
            (box, Matrix4x4.CreateTranslation(i % 60 * 2f, 0f, i / 60 * 2f), (Color?)new Color((byte)i, 50, 90)));
        var merged = ProceduralMeshes.Merge(parts);
        // Guards the premise: with a smaller merge the test would pass without any split.
        Assert.True(merged.VertexCount > ushort.MaxValue + 1);

        var pieces = RaylibMeshSplitter.Split(merged);

        Assert.True(pieces.Count >= 2);
        Assert.All(pieces, p =>
        {
            MeshAssert.WellFormed(p);
            Assert.InRange(p.VertexCount, 1, ushort.MaxValue + 1);
        });
        AssertSameTriangles(merged, pieces);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(100)]
    public void Every_triangle_survives_small_piece_limits(int maxVertices)
    {
        // A limit of 3 is the tightest case, since a piece then holds a single triangle's corners.
        var sphere = ProceduralMeshes.Sphere(1f, 10, 14, new Color(1, 2, 3));

        var pieces = RaylibMeshSplitter.Split(sphere, maxVertices);

        Assert.All(pieces, p => Assert.InRange(p.VertexCount, 3, maxVertices));
        AssertSameTriangles(sphere, pieces);
    }

    [Fact]
    public void A_triangle_list_without_indices_is_indexed_on_the_way()
    {
        var list = new MeshData();
        list.Positions.AddRange([Vector3.Zero, Axis.X, Axis.Y, Axis.Z, Vector3.One, -Axis.X]);

        var piece = Assert.Single(RaylibMeshSplitter.Split(list));

        Assert.Equal([0, 1, 2, 3, 4, 5], piece.Indices);
        Assert.Equal(list.Positions, piece.Positions);
    }

    /// <summary>Same triangles, in the same order, with the same corner attributes.</summary>
    private static void AssertSameTriangles(MeshData original, List<MeshData> pieces)
    {
        // Runs on across pieces and is not reset, so piece order counts too.
        var corner = 0;
        foreach (var piece in pieces)
        {
            foreach (var index in piece.Indices)
            {
                var source = original.Indices[corner++];
                Assert.Equal(original.Positions[source], piece.Positions[index]);
                Assert.Equal(original.Normals[source], piece.Normals[index]);
                Assert.Equal(original.TexCoords[source], piece.TexCoords[index]);
                Assert.Equal(original.Colors[source], piece.Colors[index]);
            }
        }
        // Catches triangles missing at the end, which the loop alone would not notice.
        Assert.Equal(original.Indices.Count, corner);
    }
}
