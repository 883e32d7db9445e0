using System.Numerics;
using Cobble.Rendering;

namespace Cobble.Tests.Rendering;

/// <summary>Geometric checks shared by the mesh tests.</summary>
internal static class MeshAssert
{
    /// <summary>Every list has one entry per vertex and every index is in range.</summary>
    public static void WellFormed(MeshData mesh)
    {
        Assert.Equal(mesh.VertexCount, mesh.Normals.Count);
        Assert.Equal(mesh.VertexCount, mesh.TexCoords.Count);
        Assert.Equal(mesh.VertexCount, mesh.Colors.Count);
        Assert.Equal(0, mesh.Indices.Count % 3);
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
    }

    /// <summary>
    /// Normals are unit length and each triangle's counter-clockwise face normal agrees with
    /// its vertex normals, i.e. the front face is the side the normals point to.
    /// </summary>
    public static void FrontFacesMatchNormals(MeshData mesh)
    {
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 1e-4f));
        for (var t = 0; t < mesh.Indices.Count; t += 3)
        {
            var (a, b, c) = (mesh.Indices[t], mesh.Indices[t + 1], mesh.Indices[t + 2]);
            var face = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            Assert.True(face.Length() > 1e-9f, $"triangle {t / 3} is degenerate");
            face = Vector3.Normalize(face);
            foreach (var v in new[] { a, b, c })
                Assert.True(Vector3.Dot(face, mesh.Normals[v]) > 0.1f, $"triangle {t / 3} winds against normal {mesh.Normals[v]}");
        }
    }

    /// <summary>
    /// Volume enclosed by a closed mesh with outward counter-clockwise faces (divergence
    /// theorem); an inward or missing face makes it wrong.
    /// </summary>
    public static float SignedVolume(MeshData mesh)
    {
        double volume = 0;
        for (var t = 0; t < mesh.Indices.Count; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            var b = mesh.Positions[mesh.Indices[t + 1]];
            var c = mesh.Positions[mesh.Indices[t + 2]];
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }
        return (float)volume;
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
