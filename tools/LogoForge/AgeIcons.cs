using System.Numerics;

namespace LogoForge;

/// <summary>
/// The age-rating badges of the health notice, one per age that builds use: a rounded tile in the age's
/// colour with the age in large figures over a white band that reads 适龄提示 ("age rating").
/// </summary>
internal static class AgeIcons
{
    public const int Width = 104;
    public const int Height = 136;

    public static readonly string Characters = "0123456789+适龄提示";

    public static readonly (int Age, string Color)[] Ages = [(8, "#3aa655"), (12, "#2f7fd1"), (16, "#ee9a1c")];

    public static void Paint(PixelCanvas c, Fonts fonts, int age, Rgba color)
    {
        var centre = c.Centre;
        var half = new Vector2(Width / 2f - 4f, Height / 2f - 4f);
        var dark = Rgba.Lerp(color, new Rgba(0f, 0f, 0f), 0.18f);
        c.Shape(p => Sdf.RoundedBox(p, centre, half, 16f), (x, y) => Rgba.Lerp(color, dark, Math.Clamp(y / Height, 0f, 1f)));
        // The white band at the foot, inside the tile's border.
        c.Shape(p => MathF.Max(Sdf.RoundedBox(p, centre, half - new Vector2(5f), 12f), -(p.Y - (Height - 40f))), Rgba.White);
        fonts.AgeNumber.DrawCentred(c, $"{age}+", centre.X, 16f, Rgba.White, spacing: -1f, weight: 1);
        fonts.AgeLabel.DrawCentred(c, "适龄提示", centre.X, Height - 33f, dark, spacing: 1f);
    }
}
