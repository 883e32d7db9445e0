using System.Numerics;
using Cobble;
using Cobble.Rendering;

namespace TesselGame;

/// <summary>
/// Low-poly shapes appended straight into a <see cref="MeshBuilder"/> with their colour in the vertices:
/// boxes, flat quads, raised slabs from convex outlines (pavements, quays, islands), gabled roofs,
/// cylinders and cones. Faces are counter-clockwise seen from outside, as the engine's builders are.
/// </summary>
public static class MeshKit
{
    /// <summary>A box from <paramref name="min"/> to <paramref name="max"/>; the bottom face is left out unless asked for.</summary>
    public static void Box(MeshBuilder b, Vector3 min, Vector3 max, Color color, bool bottom = false, Color? top = null)
    {
        var (x0, y0, z0) = (min.X, min.Y, min.Z);
        var (x1, y1, z1) = (max.X, max.Y, max.Z);
        b.AddQuad(new(x1, y0, z1), new(x1, y0, z0), new(x1, y1, z0), new(x1, y1, z1), Axis.X, color);
        b.AddQuad(new(x0, y0, z0), new(x0, y0, z1), new(x0, y1, z1), new(x0, y1, z0), -Axis.X, color);
        b.AddQuad(new(x0, y0, z1), new(x1, y0, z1), new(x1, y1, z1), new(x0, y1, z1), Axis.Z, color);
        b.AddQuad(new(x1, y0, z0), new(x0, y0, z0), new(x0, y1, z0), new(x1, y1, z0), -Axis.Z, color);
        b.AddQuad(new(x0, y1, z1), new(x1, y1, z1), new(x1, y1, z0), new(x0, y1, z0), Axis.Y, top ?? color);
        if (bottom) b.AddQuad(new(x0, y0, z0), new(x1, y0, z0), new(x1, y0, z1), new(x0, y0, z1), -Axis.Y, color);
    }

    /// <summary>The four upright sides of the box <paramref name="min"/>..<paramref name="max"/> (a pole or trunk whose ends nobody sees).</summary>
    public static void Prism(MeshBuilder b, Vector3 min, Vector3 max, Color color)
    {
        var (x0, y0, z0) = (min.X, min.Y, min.Z);
        var (x1, y1, z1) = (max.X, max.Y, max.Z);
        b.AddQuad(new(x1, y0, z1), new(x1, y0, z0), new(x1, y1, z0), new(x1, y1, z1), Axis.X, color);
        b.AddQuad(new(x0, y0, z0), new(x0, y0, z1), new(x0, y1, z1), new(x0, y1, z0), -Axis.X, color);
        b.AddQuad(new(x0, y0, z1), new(x1, y0, z1), new(x1, y1, z1), new(x0, y1, z1), Axis.Z, color);
        b.AddQuad(new(x1, y0, z0), new(x0, y0, z0), new(x0, y1, z0), new(x1, y1, z0), -Axis.Z, color);
    }

    /// <summary>
    /// A parapet round the top of the box <paramref name="min"/>..<paramref name="max"/> (its footprint; min.Y is the roof),
    /// <paramref name="height"/> tall and <paramref name="thickness"/> thick: its outer, inner and top faces, the same
    /// surface as four overlapping boxes along the edges without the ends and bottoms hidden inside one another.
    /// </summary>
    public static void Parapet(MeshBuilder b, Vector3 min, Vector3 max, float height, float thickness, Color color)
    {
        var (x0, z0, x1, z1) = (min.X, min.Z, max.X, max.Z);
        var (i0, k0, i1, k1) = (x0 + thickness, z0 + thickness, x1 - thickness, z1 - thickness);
        var y0 = min.Y;
        var y1 = min.Y + height;
        // Outer walls, as the body's walls go on.
        b.AddQuad(new(x1, y0, z1), new(x1, y0, z0), new(x1, y1, z0), new(x1, y1, z1), Axis.X, color);
        b.AddQuad(new(x0, y0, z0), new(x0, y0, z1), new(x0, y1, z1), new(x0, y1, z0), -Axis.X, color);
        b.AddQuad(new(x0, y0, z1), new(x1, y0, z1), new(x1, y1, z1), new(x0, y1, z1), Axis.Z, color);
        b.AddQuad(new(x1, y0, z0), new(x0, y0, z0), new(x0, y1, z0), new(x1, y1, z0), -Axis.Z, color);
        // Inner walls, facing the roof.
        b.AddQuad(new(i1, y0, k0), new(i1, y0, k1), new(i1, y1, k1), new(i1, y1, k0), -Axis.X, color);
        b.AddQuad(new(i0, y0, k1), new(i0, y0, k0), new(i0, y1, k0), new(i0, y1, k1), Axis.X, color);
        b.AddQuad(new(i1, y0, k1), new(i0, y0, k1), new(i0, y1, k1), new(i1, y1, k1), -Axis.Z, color);
        b.AddQuad(new(i0, y0, k0), new(i1, y0, k0), new(i1, y1, k0), new(i0, y1, k0), Axis.Z, color);
        // The top: full-length strips along X, strips along Z between them.
        FlatRect(b, x0, z0, x1, k0, y1, color);
        FlatRect(b, x0, k1, x1, z1, y1, color);
        FlatRect(b, x0, k0, i0, k1, y1, color);
        FlatRect(b, i1, k0, x1, k1, y1, color);
    }

    /// <summary>A box given by its centre on the ground and its size, turned by <paramref name="yawDegrees"/> about the vertical.</summary>
    public static void TurnedBox(MeshBuilder b, Vector3 baseCentre, Vector3 size, float yawDegrees, Color color)
    {
        var box = ProceduralMeshes.Box(size, color);
        var m = Matrix4x4.CreateRotationY(yawDegrees * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(baseCentre + new Vector3(0f, size.Y * 0.5f, 0f));
        b.Append(box, m);
    }

    /// <summary>A flat rectangle at height <paramref name="y"/> facing up, from (x0, z0) to (x1, z1).</summary>
    public static void FlatRect(MeshBuilder b, float x0, float z0, float x1, float z1, float y, Color color) =>
        b.AddQuad(new(x0, y, z1), new(x1, y, z1), new(x1, y, z0), new(x0, y, z0), Axis.Y, color);

    /// <summary>A flat strip of width <paramref name="width"/> from <paramref name="a"/> to <paramref name="b2"/> at height <paramref name="y"/>, facing up.</summary>
    public static void FlatStrip(MeshBuilder b, Vector3 a, Vector3 b2, float width, float y, Color color)
    {
        if (!StripCorners(a, b2, width, y, out var p0, out var p1, out var p2, out var p3, out var facesUp)) return;
        // Wind so the face looks up whichever way the strip runs.
        if (facesUp) b.AddQuad(p0, p1, p2, p3, Axis.Y, color);
        else b.AddQuad(p3, p2, p1, p0, Axis.Y, color);
    }

    // The corners of a flat strip from a to b2 (p0, p1 at a; p2, p3 at b2) and whether that winding faces up;
    // false for a strip of no length.
    private static bool StripCorners(Vector3 a, Vector3 b2, float width, float y,
        out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3, out bool facesUp)
    {
        var dir = b2 - a;
        dir.Y = 0f;
        if (dir.LengthSquared() < 1e-8f)
        {
            p0 = p1 = p2 = p3 = default;
            facesUp = false;
            return false;
        }
        dir = Vector3.Normalize(dir);
        var side = new Vector3(-dir.Z, 0f, dir.X) * (width * 0.5f);
        p0 = new Vector3(a.X, y, a.Z) - side;
        p1 = new Vector3(a.X, y, a.Z) + side;
        p2 = new Vector3(b2.X, y, b2.Z) + side;
        p3 = new Vector3(b2.X, y, b2.Z) - side;
        facesUp = Vector3.Cross(p1 - p0, p2 - p0).Y > 0f;
        return true;
    }

    /// <summary>
    /// Stripes painted on the ground as one quad that the lit shader cuts per pixel: a strip <paramref name="width"/>
    /// wide from <paramref name="a"/> to <paramref name="b2"/> at height <paramref name="y"/>, split along its length into
    /// <paramref name="periods"/> equal periods whose middle <paramref name="fill"/> is drawn (dashes of a centre line,
    /// the bars of a crossing), facing up. Two triangles instead of two a stripe.
    /// </summary>
    public static void FlatStripes(MeshBuilder b, Vector3 a, Vector3 b2, float width, float y, int periods, float fill, Color color)
    {
        if (periods < 1 || !StripCorners(a, b2, width, y, out var p0, out var p1, out var p2, out var p3, out var facesUp)) return;
        // The edge at a stays the quad's bottom edge (band coordinate 0) whichever way it is wound to face up.
        if (facesUp) b.AddBandedQuad(p0, p1, p2, p3, Axis.Y, color, periods, fill, alternate: false);
        else b.AddBandedQuad(p1, p0, p3, p2, Axis.Y, color, periods, fill, alternate: false);
    }

    /// <summary>
    /// A raised slab: the convex outline <paramref name="outline"/> (XZ, any winding) extruded from
    /// <paramref name="y0"/> to <paramref name="y1"/>, with its top and its side walls.
    /// </summary>
    public static void Slab(MeshBuilder b, IReadOnlyList<Vector2> outline, float y0, float y1, Color top, Color side)
    {
        var n = outline.Count;
        if (n < 3) return;
        var ccw = SignedArea(outline) < 0f; // counter-clockwise seen from above (+Y) means negative area in X/Z.
        var start = b.VertexCount;
        for (var i = 0; i < n; i++)
        {
            var p = outline[i];
            b.AddVertex(new Vector3(p.X, y1, p.Y), Axis.Y, new Vector2(0f, 0f), top);
        }
        for (var i = 1; i + 1 < n; i++)
        {
            if (ccw) b.AddTriangle(start, start + i, start + i + 1);
            else b.AddTriangle(start, start + i + 1, start + i);
        }
        for (var i = 0; i < n; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % n];
            if (Vector2.DistanceSquared(p, q) < 1e-8f) continue;
            var edge = q - p;
            var outward = ccw ? new Vector2(-edge.Y, edge.X) : new Vector2(edge.Y, -edge.X);
            outward = Vector2.Normalize(outward);
            var normal = new Vector3(outward.X, 0f, outward.Y);
            var a = new Vector3(p.X, y0, p.Y);
            var c = new Vector3(q.X, y0, q.Y);
            var quad0 = ccw ? a : c;
            var quad1 = ccw ? c : a;
            b.AddQuad(quad0, quad1, new Vector3(quad1.X, y1, quad1.Z), new Vector3(quad0.X, y1, quad0.Z), normal, side);
        }
    }

    // The signed area of an outline in (X, Z); negative when its order faces up (+Y).
    private static float SignedArea(IReadOnlyList<Vector2> poly)
    {
        var area = 0f;
        for (var i = 0; i < poly.Count; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % poly.Count];
            area += p.X * q.Y - q.X * p.Y;
        }
        return area * 0.5f;
    }

    /// <summary>A rectangle from (x0, z0) to (x1, z1) with its corners rounded by <paramref name="radius"/>, as a convex outline.</summary>
    public static List<Vector2> RoundedRect(float x0, float z0, float x1, float z1, float radius, int cornerSteps = 5)
    {
        var pts = new List<Vector2>();
        radius = MathF.Min(radius, MathF.Min(x1 - x0, z1 - z0) * 0.5f);
        (float cx, float cz, float a0)[] corners =
        [
            (x1 - radius, z1 - radius, 0f),
            (x0 + radius, z1 - radius, MathF.PI * 0.5f),
            (x0 + radius, z0 + radius, MathF.PI),
            (x1 - radius, z0 + radius, MathF.PI * 1.5f),
        ];
        foreach (var (cx, cz, a0) in corners)
        {
            for (var s = 0; s <= cornerSteps; s++)
            {
                var a = a0 + MathF.PI * 0.5f * s / cornerSteps;
                pts.Add(new Vector2(cx + MathF.Cos(a) * radius, cz + MathF.Sin(a) * radius));
            }
        }
        return pts;
    }

    /// <summary>Keeps the part of a convex outline where <c>dot(p, normal) &lt;= limit</c> (one half-plane clip).</summary>
    public static List<Vector2> Clip(IReadOnlyList<Vector2> poly, Vector2 normal, float limit)
    {
        var result = new List<Vector2>();
        for (var i = 0; i < poly.Count; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % poly.Count];
            var dp = Vector2.Dot(p, normal) - limit;
            var dq = Vector2.Dot(q, normal) - limit;
            if (dp <= 0f) result.Add(p);
            if ((dp < 0f && dq > 0f) || (dp > 0f && dq < 0f)) result.Add(Vector2.Lerp(p, q, dp / (dp - dq)));
        }
        return result;
    }

    /// <summary>A gabled roof over a rectangle, ridge along X when <paramref name="ridgeAlongX"/>, else along Z.</summary>
    public static void GableRoof(MeshBuilder b, Vector3 min, Vector3 max, float height, bool ridgeAlongX, Color roof, Color gable)
    {
        var y0 = min.Y;
        var y1 = min.Y + height;
        if (ridgeAlongX)
        {
            var zm = (min.Z + max.Z) * 0.5f;
            var slopeN = Vector3.Normalize(new Vector3(0f, max.Z - zm, height));
            var slopeS = Vector3.Normalize(new Vector3(0f, max.Z - zm, -height));
            b.AddQuad(new(min.X, y0, max.Z), new(max.X, y0, max.Z), new(max.X, y1, zm), new(min.X, y1, zm), slopeN, roof);
            b.AddQuad(new(max.X, y0, min.Z), new(min.X, y0, min.Z), new(min.X, y1, zm), new(max.X, y1, zm), slopeS, roof);
            Triangle(b, new(min.X, y0, min.Z), new(min.X, y0, max.Z), new(min.X, y1, zm), -Axis.X, gable);
            Triangle(b, new(max.X, y0, max.Z), new(max.X, y0, min.Z), new(max.X, y1, zm), Axis.X, gable);
        }
        else
        {
            var xm = (min.X + max.X) * 0.5f;
            var slopeE = Vector3.Normalize(new Vector3(height, max.X - xm, 0f));
            var slopeW = Vector3.Normalize(new Vector3(-height, max.X - xm, 0f));
            b.AddQuad(new(max.X, y0, max.Z), new(max.X, y0, min.Z), new(xm, y1, min.Z), new(xm, y1, max.Z), slopeE, roof);
            b.AddQuad(new(min.X, y0, min.Z), new(min.X, y0, max.Z), new(xm, y1, max.Z), new(xm, y1, min.Z), slopeW, roof);
            Triangle(b, new(min.X, y0, max.Z), new(max.X, y0, max.Z), new(xm, y1, max.Z), Axis.Z, gable);
            Triangle(b, new(max.X, y0, min.Z), new(min.X, y0, min.Z), new(xm, y1, min.Z), -Axis.Z, gable);
        }
    }

    public static void Triangle(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 normal, Color color)
    {
        var i0 = b.AddVertex(p0, normal, Vector2.Zero, color);
        var i1 = b.AddVertex(p1, normal, Vector2.Zero, color);
        var i2 = b.AddVertex(p2, normal, Vector2.Zero, color);
        b.AddTriangle(i0, i1, i2);
    }

    /// <summary>An upright cylinder standing on <paramref name="baseCentre"/>.</summary>
    public static void Cylinder(MeshBuilder b, Vector3 baseCentre, float radius, float height, int segments, Color color) =>
        b.Append(ProceduralMeshes.Cylinder(radius, height, segments, color), Matrix4x4.CreateTranslation(baseCentre + new Vector3(0f, height * 0.5f, 0f)));

    /// <summary>An upright cone (a low-poly tree crown, a roof spire) standing on <paramref name="baseCentre"/>.</summary>
    public static void Cone(MeshBuilder b, Vector3 baseCentre, float radius, float height, int segments, Color color)
    {
        var apex = baseCentre + new Vector3(0f, height, 0f);
        for (var s = 0; s < segments; s++)
        {
            var a0 = MathF.Tau * s / segments;
            var a1 = MathF.Tau * (s + 1) / segments;
            var p0 = baseCentre + new Vector3(MathF.Sin(a0) * radius, 0f, MathF.Cos(a0) * radius);
            var p1 = baseCentre + new Vector3(MathF.Sin(a1) * radius, 0f, MathF.Cos(a1) * radius);
            var mid = (a0 + a1) * 0.5f;
            var normal = Vector3.Normalize(new Vector3(MathF.Sin(mid) * height, radius, MathF.Cos(mid) * height));
            Triangle(b, p0, p1, apex, normal, color);
            Triangle(b, p1, p0, baseCentre, -Axis.Y, color);
        }
    }

    /// <summary>A low-poly ball (a round tree crown), centred on <paramref name="centre"/>.</summary>
    public static void Ball(MeshBuilder b, Vector3 centre, Vector3 radii, Color color) =>
        b.Append(ProceduralMeshes.Sphere(1f, 3, 6, color), Matrix4x4.CreateScale(radii) * Matrix4x4.CreateTranslation(centre));
}
