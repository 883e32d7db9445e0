using System.Numerics;

namespace Cobble.Rendering;

/// <summary>
/// A triangle mesh on the CPU side: positions, normals, texture coordinates, per-vertex
/// colours and 16- or 32-bit indices. Procedural shapes and merged static scenery are built
/// as MeshData, then uploaded once to the graphics device.
/// </summary>
public sealed class MeshData
{
    public List<Vector3> Positions { get; } = [];
    public List<Vector3> Normals { get; } = [];
    public List<Vector2> TexCoords { get; } = [];
    public List<Color> Colors { get; } = [];
    public List<int> Indices { get; } = [];

    public int VertexCount => Positions.Count;
    public int TriangleCount => Indices.Count / 3;

    /// <summary>Local-space bounds, for culling and colliders.</summary>
    public (Vector3 Min, Vector3 Max) ComputeBounds()
    {
        if (Positions.Count == 0) return (Vector3.Zero, Vector3.Zero);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}
