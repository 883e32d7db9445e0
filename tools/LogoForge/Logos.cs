using System.Numerics;

namespace LogoForge;

/// <summary>
/// The four brand logos of the splash: a mark above a word mark and a small tagline, on a transparent
/// picture. The brands are our own: Halvern Games, Quillet Studio, Sorrel Play and Tessel Interactive
/// (the default logo).
/// </summary>
internal static class Logos
{
    public const int Width = 520;
    public const int Height = 320;

    private const float MarkCentreY = 100f;
    private const float WordTop = 200f;
    private const float TagTop = 272f;

    public static readonly string Characters = "HALVERNGAMESQuilletSTUDIOSORRELPLAYTESSELINTERACTIVE";

    /// <summary>File name (without extension) and painter of each logo.</summary>
    public static IEnumerable<(string Name, Action<PixelCanvas, Fonts> Paint)> All()
    {
        yield return ("logo_hv_min", Halvern);
        yield return ("logo_ql_min", Quillet);
        yield return ("logo_sr_min", Sorrel);
        yield return ("logo_ts_min", Tessel);
    }

    // A crimson hexagon with a white H and a thin gold rim.
    private static void Halvern(PixelCanvas c, Fonts fonts)
    {
        var centre = new Vector2(c.Width / 2f, MarkCentreY);
        var crimson = Rgba.Hex("#b3263b");
        var outer = Sdf.RegularPolygon(centre, 92f, 6, 90f);
        var inner = Sdf.RegularPolygon(centre, 80f, 6, 90f);
        c.Shadow(p => Sdf.Polygon(p - new Vector2(0f, 6f), outer), Rgba.Hex("#00000030"), 14f);
        c.Shape(p => Sdf.Polygon(p, outer), Rgba.Hex("#e3b04b"));
        c.Shape(p => Sdf.Polygon(p, inner), (x, y) => Rgba.Lerp(Rgba.Hex("#cf3a4f"), crimson, Math.Clamp((y - 20f) / 160f, 0f, 1f)));
        var white = Rgba.White;
        c.Shape(p => Sdf.RoundedBox(p, centre + new Vector2(-26f, 0f), new Vector2(9f, 42f), 3f), white);
        c.Shape(p => Sdf.RoundedBox(p, centre + new Vector2(26f, 0f), new Vector2(9f, 42f), 3f), white);
        c.Shape(p => Sdf.RoundedBox(p, centre, new Vector2(26f, 7f), 2f), white);
        Words(c, fonts, "HALVERN", "GAMES", Rgba.Hex("#2a1d24"), crimson);
    }

    // A teal disc with a white quill and its nib stroke.
    private static void Quillet(PixelCanvas c, Fonts fonts)
    {
        var centre = new Vector2(c.Width / 2f, MarkCentreY);
        var teal = Rgba.Hex("#1f8a8a");
        c.Shadow(p => Sdf.Circle(p, centre + new Vector2(0f, 6f), 86f), Rgba.Hex("#00000030"), 14f);
        c.Shape(p => Sdf.Circle(p, centre, 86f), (x, y) => Rgba.Lerp(Rgba.Hex("#2aa6a1"), teal, Math.Clamp((y - 14f) / 172f, 0f, 1f)));
        var white = Rgba.White;
        var vane = centre + new Vector2(8f, -12f);
        c.Shape(p => Sdf.Leaf(p, vane, 128f, 46f, -55f), white);
        // The shaft cuts through the vane and runs on to the nib.
        c.Shape(p => Sdf.Capsule(p, centre + new Vector2(46f, -66f), centre + new Vector2(-38f, 56f), 2.2f), teal);
        c.Shape(p => Sdf.Capsule(p, centre + new Vector2(-24f, 36f), centre + new Vector2(-40f, 60f), 3.2f), white);
        c.Shape(p => Sdf.Capsule(p, centre + new Vector2(-44f, 64f), centre + new Vector2(-10f, 64f), 2.5f), Rgba.Hex("#ffffffb0"));
        Words(c, fonts, "Quillet", "STUDIO", Rgba.Hex("#173b40"), teal);
    }

    // Two leaves on a stem, in warm orange and green.
    private static void Sorrel(PixelCanvas c, Fonts fonts)
    {
        var centre = new Vector2(c.Width / 2f, MarkCentreY);
        var orange = Rgba.Hex("#d9542b");
        var green = Rgba.Hex("#5a9e3a");
        c.Shadow(p => Sdf.Circle(p, centre + new Vector2(0f, 6f), 86f), Rgba.Hex("#00000022"), 14f);
        c.Shape(p => Sdf.Circle(p, centre, 86f), Rgba.Hex("#fff4e8"));
        c.Shape(p => MathF.Abs(Sdf.Circle(p, centre, 82f)) - 3f, Rgba.Hex("#f2c9a8"));
        // The stem goes first, so that the leaves cover where they join it.
        c.Shape(p => Sdf.Capsule(p, centre + new Vector2(-2f, 66f), centre + new Vector2(-22f, 14f), 3.2f), green);
        var big = centre + new Vector2(-14f, -14f);
        c.Shape(p => Sdf.Leaf(p, big, 118f, 58f, -60f), (x, y) => Rgba.Lerp(Rgba.Hex("#ee7448"), orange, Math.Clamp((y - 30f) / 120f, 0f, 1f)));
        c.Shape(p => Sdf.Capsule(p, big + Sdf.Rotate(new Vector2(-48f, 0f), -60f * MathF.PI / 180f), big + Sdf.Rotate(new Vector2(44f, 0f), -60f * MathF.PI / 180f), 1.8f), Rgba.Hex("#fff4e8"));
        var small = centre + new Vector2(26f, 34f);
        c.Shape(p => Sdf.Leaf(p, small, 66f, 32f, -20f), green);
        c.Shape(p => Sdf.Capsule(p, centre + new Vector2(-6f, 44f), centre + new Vector2(52f, 24f), 1.4f), Rgba.Hex("#cfe6c0"));
        Words(c, fonts, "SORREL", "PLAY", Rgba.Hex("#3b2418"), orange);
    }

    // Four rounded tiles, one turned, in the studio's colours.
    private static void Tessel(PixelCanvas c, Fonts fonts)
    {
        var centre = new Vector2(c.Width / 2f, MarkCentreY);
        var colors = new[] { Rgba.Hex("#f2a93b"), Rgba.Hex("#2bb3a3"), Rgba.Hex("#24305e"), Rgba.Hex("#e8615a") };
        var offsets = new[] { new Vector2(-38f, -38f), new Vector2(38f, -38f), new Vector2(-38f, 38f), new Vector2(38f, 38f) };
        for (var i = 0; i < 4; i++)
        {
            var tile = centre + offsets[i];
            var angle = i == 1 ? 12f * MathF.PI / 180f : 0f;
            var shade = tile + new Vector2(0f, 5f);
            c.Shadow(p => Sdf.RoundedBox(shade + Sdf.Rotate(p - shade, -angle), shade, new Vector2(31f, 31f), 10f), Rgba.Hex("#0000001c"), 9f);
        }
        for (var i = 0; i < 4; i++)
        {
            var tile = centre + offsets[i];
            var angle = i == 1 ? 12f * MathF.PI / 180f : 0f;
            var color = colors[i];
            c.Shape(p => Sdf.RoundedBox(tile + Sdf.Rotate(p - tile, -angle), tile, new Vector2(33f, 33f), 10f), color);
        }
        c.Shape(p => Sdf.Circle(p, centre + offsets[2], 11f), Rgba.Hex("#f5f3ee"));
        Words(c, fonts, "TESSEL", "INTERACTIVE", Rgba.Hex("#24305e"), Rgba.Hex("#e08a1e"));
    }

    private static void Words(PixelCanvas c, Fonts fonts, string word, string tag, Rgba wordColor, Rgba tagColor)
    {
        fonts.Word.DrawCentred(c, word, c.Width / 2f, WordTop, wordColor, spacing: word.Any(char.IsLower) ? 1f : 6f, weight: 1);
        fonts.Tag.DrawCentred(c, tag, c.Width / 2f, TagTop, tagColor, spacing: 9f, weight: 0);
    }
}
