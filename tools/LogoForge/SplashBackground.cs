using System.Numerics;

namespace LogoForge;

/// <summary>
/// The splash background: a light sky that warms towards the middle and a pale city skyline with a road
/// along the foot. It is larger than the 1280 x 720 screen so that the background shake never shows an edge.
/// </summary>
internal static class SplashBackground
{
    public const int Width = 1408;
    public const int Height = 792;

    public static void Paint(PixelCanvas c)
    {
        var top = Rgba.Hex("#fdfcf8");
        var bottom = Rgba.Hex("#e6edf5");
        c.Fill((x, y) => Rgba.Lerp(top, bottom, y / Height));
        var glow = new Vector2(Width / 2f, Height * 0.42f);
        c.Fill((x, y) =>
        {
            var d = Vector2.Distance(new Vector2(x, y), glow) / (Height * 0.75f);
            return Rgba.Hex("#fff6e6").WithAlpha(Math.Clamp(1f - d, 0f, 1f) * 0.8f);
        });

        // Two rows of buildings, the far one paler; a fixed seed keeps the picture the same on every run.
        var random = new Random(20240611);
        var ground = Height - 104f;
        Skyline(c, random, ground, 130f, 240f, Rgba.Hex("#e6ebf2"), windows: false);
        Skyline(c, random, ground, 70f, 170f, Rgba.Hex("#d6dee9"), windows: true);

        c.Shape(p => -(p.Y - ground), Rgba.Hex("#cfd8e3"));
        c.Shape(p => MathF.Abs(p.Y - (ground + 3f)) - 3f, Rgba.Hex("#bfcad8"));
        for (var x = 40f; x < Width; x += 120f)
        {
            var left = x;
            var dash = new Vector2(left, ground + 54f);
            c.Shape(p => Sdf.RoundedBox(p, dash, new Vector2(26f, 2.5f), 2.5f), Rgba.Hex("#f4f6f9"), dash - new Vector2(28f, 4f), dash + new Vector2(28f, 4f));
        }
    }

    private static void Skyline(PixelCanvas c, Random random, float ground, float minHeight, float maxHeight, Rgba color, bool windows)
    {
        var x = -20f;
        while (x < Width + 20f)
        {
            var w = 70f + random.NextSingle() * 90f;
            var h = minHeight + random.NextSingle() * (maxHeight - minHeight);
            var centre = new Vector2(x + w / 2f, ground - h / 2f);
            var half = new Vector2(w / 2f - 3f, h / 2f);
            c.Shape(p => Sdf.RoundedBox(p, centre, half, 4f), color, centre - half, centre + half);
            if (windows)
            {
                var window = Rgba.Hex("#e9eef4");
                for (var wy = ground - h + 18f; wy < ground - 22f; wy += 26f)
                    for (var wx = x + 14f; wx < x + w - 20f; wx += 20f)
                    {
                        var at = new Vector2(wx + 4f, wy + 6f);
                        if (random.NextSingle() < 0.7f) c.Shape(p => Sdf.RoundedBox(p, at, new Vector2(4f, 6f), 1.5f), window, at - new Vector2(5f, 7f), at + new Vector2(5f, 7f));
                    }
            }
            x += w + 6f + random.NextSingle() * 18f;
        }
    }
}
