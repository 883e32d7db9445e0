using System.Numerics;
using Cobble.Rendering;
using RL = Raylib_cs.Raylib;

namespace Cobble.Bench;

/// <summary>Engine mesh data uploaded straight through Raylib-cs, for the raw baselines.</summary>
internal static class RaylibMeshes
{
    /// <summary>Copies the mesh into a Raylib mesh (missing normals point up, missing colours are white) and uploads it.</summary>
    public static Raylib_cs.Mesh Upload(MeshData data)
    {
        var mesh = new Raylib_cs.Mesh(data.VertexCount, data.Indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        var vs = mesh.VerticesAs<Vector3>();
        var ns = mesh.NormalsAs<Vector3>();
        var ts = mesh.TexCoordsAs<Vector2>();
        var cs = mesh.ColorsAs<Raylib_cs.Color>();
        var ix = mesh.IndicesAs<ushort>();
        for (var i = 0; i < data.VertexCount; i++)
        {
            vs[i] = data.Positions[i];
            ns[i] = i < data.Normals.Count ? data.Normals[i] : new Vector3(0, 1, 0);
            ts[i] = i < data.TexCoords.Count ? data.TexCoords[i] : Vector2.Zero;
            var c = i < data.Colors.Count ? data.Colors[i] : Color.White;
            cs[i] = new Raylib_cs.Color(c.R, c.G, c.B, c.A);
        }
        for (var i = 0; i < data.Indices.Count; i++) ix[i] = (ushort)data.Indices[i];
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }
}
