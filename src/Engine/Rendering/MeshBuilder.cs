using System.Numerics;

namespace Cobble.Rendering;

/// <summary>
/// Builds one <see cref="MeshData"/> from vertices, triangles and whole meshes appended
/// with a transform. Appending bakes the transform into positions and normals and the
/// tint into vertex colours, so static scenery of many parts and colours ends up as one
/// mesh and one draw call. Front faces are counter-clockwise seen from outside.
/// </summary>
public sealed class MeshBuilder
{
    private readonly MeshData m_mesh;

    public MeshBuilder() : this(new MeshData())
    {
    }

    /// <summary>Appends to an existing mesh instead of a new one.</summary>
    public MeshBuilder(MeshData target)
    {
        ArgumentNullException.ThrowIfNull(target);
        m_mesh = target;
    }

    /// <summary>The mesh being built; it stays usable after more appends.</summary>
    public MeshData Mesh => m_mesh;

    public int VertexCount => m_mesh.VertexCount;

    /// <summary>Adds one vertex and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 texCoord, Color color)
    {
        m_mesh.Positions.Add(position);
        m_mesh.Normals.Add(normal);
        m_mesh.TexCoords.Add(texCoord);
        m_mesh.Colors.Add(color);
        return m_mesh.Positions.Count - 1;
    }

    /// <summary>Adds a triangle; <paramref name="a"/>, <paramref name="b"/>, <paramref name="c"/> run counter-clockwise seen from the front.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        m_mesh.Indices.Add(a);
        m_mesh.Indices.Add(b);
        m_mesh.Indices.Add(c);
    }

    /// <summary>Adds a flat quad of four new vertices given counter-clockwise seen from the front.</summary>
    public void AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal, Color color)
    {
        var i0 = AddVertex(p0, normal, new Vector2(0f, 1f), color);
        var i1 = AddVertex(p1, normal, new Vector2(1f, 1f), color);
        var i2 = AddVertex(p2, normal, new Vector2(1f, 0f), color);
        var i3 = AddVertex(p3, normal, new Vector2(0f, 0f), color);
        AddTriangle(i0, i1, i2);
        AddTriangle(i0, i2, i3);
    }

    /// <summary>
    /// Adds a flat quad (counter-clockwise seen from the front, <paramref name="p0"/> and <paramref name="p1"/> along
    /// its bottom edge) that the lit shader draws as <paramref name="storeys"/> horizontal bands: of each storey
    /// only the middle <paramref name="fill"/> fraction is drawn, in <paramref name="color"/> with every second
    /// storey a little lighter (unless not <paramref name="alternate"/>), and the rest shows what is behind. Rows of windows on a wall cost two triangles
    /// instead of two a storey. The pattern is carried in the texture coordinates (see <see cref="BandedSurface"/>);
    /// <paramref name="firstBand"/> is the band coordinate at the bottom edge, which shifts the bands up or down.
    /// </summary>
    public void AddBandedQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal, Color color, float storeys, float fill, bool alternate = true, float firstBand = 0f)
    {
        var u = BandedSurface.Marker(fill, alternate);
        var i0 = AddVertex(p0, normal, new Vector2(u, firstBand), color);
        var i1 = AddVertex(p1, normal, new Vector2(u, firstBand), color);
        var i2 = AddVertex(p2, normal, new Vector2(u, firstBand + storeys), color);
        var i3 = AddVertex(p3, normal, new Vector2(u, firstBand + storeys), color);
        AddTriangle(i0, i1, i2);
        AddTriangle(i0, i2, i3);
    }

    /// <summary>
    /// Adds a flat quad (counter-clockwise seen from the front, <paramref name="p0"/> and <paramref name="p1"/> along
    /// its bottom edge) that the lit shader draws as a grid: periods along the bottom edge from
    /// <paramref name="acrossStart"/> to <paramref name="acrossEnd"/> and upwards from <paramref name="upStart"/> to
    /// <paramref name="upEnd"/> (all in [0, 128)), of each only the middle <paramref name="fillAcross"/> by
    /// <paramref name="fillUp"/> drawn, the rest showing what is behind: a wall's rows and columns of windows from
    /// two triangles. The fills are rounded to 127ths (see <see cref="BandedSurface"/>).
    /// </summary>
    public void AddGridQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal, Color color,
        float acrossStart, float acrossEnd, float upStart, float upEnd, float fillAcross, float fillUp)
    {
        var i0 = AddVertex(p0, normal, BandedSurface.Grid(acrossStart, upStart, fillAcross, fillUp), color);
        var i1 = AddVertex(p1, normal, BandedSurface.Grid(acrossEnd, upStart, fillAcross, fillUp), color);
        var i2 = AddVertex(p2, normal, BandedSurface.Grid(acrossEnd, upEnd, fillAcross, fillUp), color);
        var i3 = AddVertex(p3, normal, BandedSurface.Grid(acrossStart, upEnd, fillAcross, fillUp), color);
        AddTriangle(i0, i1, i2);
        AddTriangle(i0, i2, i3);
    }

    /// <summary>
    /// Appends a whole mesh moved by <paramref name="transform"/>. Normals go through the
    /// inverse transpose so non-uniform scale keeps them perpendicular; a mirroring
    /// transform flips the winding so the faces stay front-facing. The tint multiplies the
    /// source's vertex colours (white when the source has none).
    /// </summary>
    public MeshBuilder Append(MeshData source, in Matrix4x4 transform, Color? tint = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        var baseIndex = m_mesh.Positions.Count;
        var count = source.VertexCount;

        var normalMatrix = Matrix4x4.Invert(transform, out var inverse) ? Matrix4x4.Transpose(inverse) : transform;
        var hasNormals = source.Normals.Count == count;
        var hasTexCoords = source.TexCoords.Count == count;
        var hasColors = source.Colors.Count == count;
        var multiply = tint ?? Color.White;

        m_mesh.Positions.EnsureCapacity(baseIndex + count);
        m_mesh.Normals.EnsureCapacity(baseIndex + count);
        m_mesh.TexCoords.EnsureCapacity(baseIndex + count);
        m_mesh.Colors.EnsureCapacity(baseIndex + count);

        for (var i = 0; i < count; i++)
        {
            m_mesh.Positions.Add(Vector3.Transform(source.Positions[i], transform));
            var normal = hasNormals ? Vector3.TransformNormal(source.Normals[i], normalMatrix) : Axis.Y;
            var length = normal.Length();
            m_mesh.Normals.Add(length > 1e-12f ? normal / length : Axis.Y);
            m_mesh.TexCoords.Add(hasTexCoords ? source.TexCoords[i] : Vector2.Zero);
            m_mesh.Colors.Add(Multiply(hasColors ? source.Colors[i] : Color.White, multiply));
        }

        var mirrored = transform.GetDeterminant() < 0f;
        var indices = source.Indices;
        if (indices.Count == 0)
        {
            // A non-indexed source is a plain triangle list.
            for (var t = 0; t + 2 < count; t += 3)
                AddOrientedTriangle(baseIndex + t, baseIndex + t + 1, baseIndex + t + 2, mirrored);
        }
        else
        {
            m_mesh.Indices.EnsureCapacity(m_mesh.Indices.Count + indices.Count);
            for (var t = 0; t + 2 < indices.Count; t += 3)
                AddOrientedTriangle(baseIndex + indices[t], baseIndex + indices[t + 1], baseIndex + indices[t + 2], mirrored);
        }
        return this;
    }

    private void AddOrientedTriangle(int a, int b, int c, bool mirrored)
    {
        if (mirrored) AddTriangle(a, c, b);
        else AddTriangle(a, b, c);
    }

    private static Color Multiply(Color a, Color b) => new(
        (byte)((a.R * b.R + 127) / 255),
        (byte)((a.G * b.G + 127) / 255),
        (byte)((a.B * b.B + 127) / 255),
        (byte)((a.A * b.A + 127) / 255));
}
