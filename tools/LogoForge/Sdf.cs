using System.Numerics;

namespace LogoForge;

/// <summary>
/// Signed distances in pixels (negative inside) of the shapes the art is made of. A canvas turns a
/// distance into coverage, which gives every edge one pixel of anti-aliasing.
/// </summary>
internal static class Sdf
{
    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    /// <summary>A box of half size <paramref name="half"/> about <paramref name="centre"/> with rounded corners.</summary>
    public static float RoundedBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>A stroke of width 2 × <paramref name="radius"/> from <paramref name="a"/> to <paramref name="b"/>, with round ends.</summary>
    public static float Capsule(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - radius;
    }

    /// <summary>A closed polygon (any winding, even-odd inside test).</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                inside = !inside;
        }
        return (inside ? -1f : 1f) * MathF.Sqrt(d);
    }

    /// <summary>A regular polygon of <paramref name="sides"/> corners on a circle of <paramref name="radius"/>, the first at <paramref name="startDegrees"/>.</summary>
    public static Vector2[] RegularPolygon(Vector2 centre, float radius, int sides, float startDegrees)
    {
        var points = new Vector2[sides];
        for (var i = 0; i < sides; i++)
        {
            var a = (startDegrees + 360f * i / sides) * MathF.PI / 180f;
            points[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        return points;
    }

    /// <summary>A leaf: the overlap of two circles, pointed at both ends, along the direction <paramref name="degrees"/>.</summary>
    public static float Leaf(Vector2 p, Vector2 centre, float length, float width, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        var local = Rotate(p - centre, -a);
        // Two circles whose overlap is length long and width wide.
        var half = length / 2f;
        var w = width / 2f;
        var r = (half * half + w * w) / (2f * w);
        var offset = r - w;
        var d1 = Vector2.Distance(local, new Vector2(0f, offset)) - r;
        var d2 = Vector2.Distance(local, new Vector2(0f, -offset)) - r;
        return MathF.Max(d1, d2);
    }

    public static Vector2 Rotate(Vector2 v, float radians)
    {
        var (s, c) = MathF.SinCos(radians);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
