using System.Numerics;

namespace Cobble.Rendering;

/// <summary>
/// Simple shapes built on the CPU, centred on the origin, right-handed with Y up.
/// Normals point outwards and front faces are counter-clockwise, so back-face culling
/// shows them. The colour goes into the vertex colours; draw them with a white material
/// (or a tint) and merge many into one mesh with <see cref="Merge"/>.
/// </summary>
public static class ProceduralMeshes
{
    /// <summary>An axis-aligned box of the given full size: 24 vertices (flat faces), 12 triangles.</summary>
    public static MeshData Box(Vector3 size, Color color)
    {
        var builder = new MeshBuilder();
        var h = size * 0.5f;
        // Each face: outward normal n, right u and up v seen from outside, with u × v = n.
        AddBoxFace(builder, Axis.X, -Axis.Z, Axis.Y, h, color);
        AddBoxFace(builder, -Axis.X, Axis.Z, Axis.Y, h, color);
        AddBoxFace(builder, Axis.Y, Axis.X, -Axis.Z, h, color);
        AddBoxFace(builder, -Axis.Y, Axis.X, Axis.Z, h, color);
        AddBoxFace(builder, Axis.Z, Axis.X, Axis.Y, h, color);
        AddBoxFace(builder, -Axis.Z, -Axis.X, Axis.Y, h, color);
        return builder.Mesh;
    }

    /// <summary>A capped cylinder along Y from -height/2 to +height/2; the side is smooth, the caps flat.</summary>
    public static MeshData Cylinder(float radius, float height, int segments, Color color)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var builder = new MeshBuilder();
        var top = height * 0.5f;
        var bottom = -top;

        // Side: one extra column so the texture seam has its own vertices.
        var sideStart = builder.VertexCount;
        for (var s = 0; s <= segments; s++)
        {
            var u = (float)s / segments;
            var dir = Around(u);
            builder.AddVertex(new Vector3(dir.X * radius, bottom, dir.Z * radius), dir, new Vector2(u, 1f), color);
            builder.AddVertex(new Vector3(dir.X * radius, top, dir.Z * radius), dir, new Vector2(u, 0f), color);
        }
        for (var s = 0; s < segments; s++)
        {
            var b0 = sideStart + s * 2;
            var t0 = b0 + 1;
            var b1 = b0 + 2;
            var t1 = b0 + 3;
            builder.AddTriangle(b0, b1, t1);
            builder.AddTriangle(b0, t1, t0);
        }

        AddCap(builder, radius, top, Axis.Y, segments, color);
        AddCap(builder, radius, bottom, -Axis.Y, segments, color);
        return builder.Mesh;
    }

    /// <summary>A flat rectangle in the XZ plane at y = 0, facing +Y.</summary>
    public static MeshData Plane(float width, float depth, Color color)
    {
        var builder = new MeshBuilder();
        var hx = width * 0.5f;
        var hz = depth * 0.5f;
        builder.AddQuad(
            new Vector3(-hx, 0f, hz), new Vector3(hx, 0f, hz),
            new Vector3(hx, 0f, -hz), new Vector3(-hx, 0f, -hz),
            Axis.Y, color);
        return builder.Mesh;
    }

    /// <summary>A UV sphere: <paramref name="rings"/> bands from pole to pole, <paramref name="segments"/> around.</summary>
    public static MeshData Sphere(float radius, int rings, int segments, Color color)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var builder = new MeshBuilder();
        for (var r = 0; r <= rings; r++)
        {
            var v = (float)r / rings;
            var polar = v * MathF.PI;
            var ringRadius = MathF.Sin(polar);
            var y = MathF.Cos(polar);
            for (var s = 0; s <= segments; s++)
            {
                var u = (float)s / segments;
                var around = Around(u);
                var normal = new Vector3(around.X * ringRadius, y, around.Z * ringRadius);
                builder.AddVertex(normal * radius, normal, new Vector2(u, v), color);
            }
        }

        var stride = segments + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = r * stride + s;
                var b = a + stride;
                var c = b + 1;
                var d = a + 1;
                // The first triangle collapses at the bottom pole, the second at the top one.
                if (r != rings - 1) builder.AddTriangle(a, b, c);
                if (r != 0) builder.AddTriangle(a, c, d);
            }
        }
        return builder.Mesh;
    }

    /// <summary>
    /// Bakes many transformed and tinted meshes into one, so static scenery costs a single
    /// upload and a single draw call. Vertex counts may exceed 65535; the device splits.
    /// </summary>
    public static MeshData Merge(IEnumerable<(MeshData Mesh, Matrix4x4 Transform, Color? Tint)> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var builder = new MeshBuilder();
        foreach (var (mesh, transform, tint) in parts)
            builder.Append(mesh, transform, tint);
        return builder.Mesh;
    }

    /// <summary>Unit direction in XZ at fraction <paramref name="u"/> of a turn, starting at +Z and turning towards +X.</summary>
    private static Vector3 Around(float u)
    {
        var angle = u * MathF.Tau;
        return new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
    }

    private static void AddBoxFace(MeshBuilder builder, Vector3 n, Vector3 u, Vector3 v, Vector3 half, Color color)
    {
        var center = n * half;
        var du = u * half;
        var dv = v * half;
        builder.AddQuad(center - du - dv, center + du - dv, center + du + dv, center - du + dv, n, color);
    }

    private static void AddCap(MeshBuilder builder, float radius, float y, Vector3 normal, int segments, Color color)
    {
        var center = builder.AddVertex(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f), color);
        var ringStart = builder.VertexCount;
        for (var s = 0; s < segments; s++)
        {
            var dir = Around((float)s / segments);
            builder.AddVertex(new Vector3(dir.X * radius, y, dir.Z * radius), normal,
                new Vector2(0.5f + dir.X * 0.5f, 0.5f - dir.Z * 0.5f), color);
        }
        var facingUp = normal.Y > 0f;
        for (var s = 0; s < segments; s++)
        {
            var p0 = ringStart + s;
            var p1 = ringStart + (s + 1) % segments;
            if (facingUp) builder.AddTriangle(center, p0, p1);
            else builder.AddTriangle(center, p1, p0);
        }
    }
}
