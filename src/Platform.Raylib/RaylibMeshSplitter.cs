using Cobble.Rendering;

namespace Cobble.Platform.Raylib;

/// <summary>
/// The native mesh takes 16-bit indices, so a mesh with more vertices than a ushort can
/// address is cut into pieces along triangle boundaries. Each piece carries only the
/// vertices its triangles use.
/// </summary>
internal static class RaylibMeshSplitter
{
    public const int MaxVerticesPerPiece = ushort.MaxValue + 1;

    /// <summary>Returns the mesh itself when it fits, otherwise pieces of at most <paramref name="maxVertices"/> vertices each.</summary>
    public static List<MeshData> Split(MeshData mesh, int maxVertices = MaxVerticesPerPiece)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxVertices, 3);
        if (mesh.VertexCount <= maxVertices && mesh.Indices.Count > 0) return [mesh];

        var indices = mesh.Indices;
        var triangleCornerCount = indices.Count > 0 ? indices.Count - indices.Count % 3 : mesh.VertexCount - mesh.VertexCount % 3;
        var hasNormals = mesh.Normals.Count == mesh.VertexCount;
        var hasTexCoords = mesh.TexCoords.Count == mesh.VertexCount;
        var hasColors = mesh.Colors.Count == mesh.VertexCount;

        var pieces = new List<MeshData>();
        // remap[v] is v's index in the current piece; stamp says which piece wrote it.
        var remap = new int[mesh.VertexCount];
        var stamp = new int[mesh.VertexCount];
        var pieceNumber = 1;
        var piece = new MeshData();

        for (var t = 0; t < triangleCornerCount; t += 3)
        {
            var newVertices = 0;
            for (var k = 0; k < 3; k++)
                if (stamp[CornerVertex(indices, t + k)] != pieceNumber) newVertices++;
            if (piece.VertexCount + newVertices > maxVertices)
            {
                pieces.Add(piece);
                piece = new MeshData();
                pieceNumber++;
            }
            for (var k = 0; k < 3; k++)
            {
                var v = CornerVertex(indices, t + k);
                if (stamp[v] != pieceNumber)
                {
                    stamp[v] = pieceNumber;
                    remap[v] = piece.VertexCount;
                    piece.Positions.Add(mesh.Positions[v]);
                    if (hasNormals) piece.Normals.Add(mesh.Normals[v]);
                    if (hasTexCoords) piece.TexCoords.Add(mesh.TexCoords[v]);
                    if (hasColors) piece.Colors.Add(mesh.Colors[v]);
                }
                piece.Indices.Add(remap[v]);
            }
        }
        if (piece.Indices.Count > 0) pieces.Add(piece);
        return pieces;
    }

    private static int CornerVertex(List<int> indices, int corner) => indices.Count > 0 ? indices[corner] : corner;
}
