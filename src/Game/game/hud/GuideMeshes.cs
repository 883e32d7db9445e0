using System.Numerics;
using Cobble;
using Cobble.Rendering;

namespace TesselGame;

/// <summary>The guide arrow's mesh: a flat, thick chevron arrow pointing forward (-Z), made once and shared.</summary>
public static class GuideMeshes
{
    private static Mesh? s_Arrow;

    /// <summary>An arrow 3.2 m long and 0.35 m thick, centred on the origin.</summary>
    public static Mesh Arrow() => s_Arrow ??= new Mesh(BuildArrow(), "guide arrow");

    private static MeshData BuildArrow()
    {
        // Outline in the ground plane (x right, z back): a shaft and a head, tip at -Z.
        Vector2[] outline =
        [
            new(0f, -1.6f), new(1.05f, -0.35f), new(0.42f, -0.35f), new(0.42f, 1.6f),
            new(-0.42f, 1.6f), new(-0.42f, -0.35f), new(-1.05f, -0.35f),
        ];
        const float half = 0.175f;
        var builder = new MeshBuilder();
        var white = Color.White;
        // Top and bottom faces as fans over the convex head and the shaft.
        Face(builder, outline, half, true, white);
        Face(builder, outline, -half, false, white);
        for (var i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            var edge = new Vector3(b.X - a.X, 0f, b.Y - a.Y);
            // The outline runs clockwise seen from above, so up × edge points out of the arrow.
            var normal = Vector3.Normalize(Vector3.Cross(Axis.Up, edge));
            builder.AddQuad(new Vector3(b.X, -half, b.Y), new Vector3(a.X, -half, a.Y), new Vector3(a.X, half, a.Y), new Vector3(b.X, half, b.Y), normal, white);
        }
        return builder.Mesh;
    }

    private static void Face(MeshBuilder builder, Vector2[] o, float y, bool up, Color colour)
    {
        var normal = up ? Axis.Up : Axis.Down;
        // Head triangle (0,1,6) and shaft quad (2,3,4,5).
        Triangle(builder, o[0], o[1], o[6], y, normal, up, colour);
        Triangle(builder, o[2], o[3], o[4], y, normal, up, colour);
        Triangle(builder, o[2], o[4], o[5], y, normal, up, colour);
    }

    private static void Triangle(MeshBuilder builder, Vector2 a, Vector2 b, Vector2 c, float y, Vector3 normal, bool up, Color colour)
    {
        var ia = builder.AddVertex(new Vector3(a.X, y, a.Y), normal, Vector2.Zero, colour);
        var ib = builder.AddVertex(new Vector3(b.X, y, b.Y), normal, Vector2.Zero, colour);
        var ic = builder.AddVertex(new Vector3(c.X, y, c.Y), normal, Vector2.Zero, colour);
        var faceNormal = Vector3.Cross(new Vector3(b.X - a.X, 0, b.Y - a.Y), new Vector3(c.X - a.X, 0, c.Y - a.Y));
        var facesUp = faceNormal.Y > 0;
        if (facesUp == up) builder.AddTriangle(ia, ib, ic);
        else builder.AddTriangle(ia, ic, ib);
    }
}
