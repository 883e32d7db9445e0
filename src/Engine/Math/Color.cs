/*
 * Stores a colour as four bytes and converts it to and from 0..1 floats and hex text. Float input
 * goes through ToByte, which rounds and clamps, while Lerp blends the bytes directly. Parse wraps
 * TryParse and throws where that returns false; ToString writes a form that TryParse reads back to
 * the same colour.
 */
using System.Globalization;

namespace Cobble;

/// <summary>An 8-bit RGBA colour, the one colour type of the engine.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(230, 41, 55);
    public static readonly Color Green = new(0, 228, 48);
    public static readonly Color Blue = new(0, 121, 241);
    public static readonly Color Yellow = new(253, 249, 0);
    public static readonly Color Gray = new(130, 130, 130);

    /// <summary>Builds a colour from components in 0..1.</summary>
    public static Color FromFloats(float r, float g, float b, float a = 1f) =>
        new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    public float Rf => R / 255f;
    public float Gf => G / 255f;
    public float Bf => B / 255f;
    public float Af => A / 255f;

    /// <summary>The same colour with its alpha multiplied by <paramref name="factor"/> (0..1).</summary>
    public Color WithAlphaScaled(float factor) => this with { A = ToByte(Af * factor) };

    public Color WithAlpha(float alpha) => this with { A = ToByte(alpha) };

    public static Color Lerp(Color a, Color b, float t)
    {
        // With t held in 0..1 each blend stays between its two bytes, so the casts can't overflow.
        // They drop the fraction: 0 to 255 at t = 0.5 gives 127.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            (byte)(a.R + (b.R - a.R) * t),
            (byte)(a.G + (b.G - a.G) * t),
            (byte)(a.B + (b.B - a.B) * t),
            (byte)(a.A + (b.A - a.A) * t));
    }

    /// <summary>Parses "#rgb", "#rrggbb" or "#rrggbbaa" (the leading # optional).</summary>
    public static bool TryParse(string? text, out Color color)
    {
        color = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.Trim();
        if (s.StartsWith('#')) s = s[1..];
        // Short form doubles each digit: "f80" becomes "ff8800".
        if (s.Length == 3) s = string.Concat(s[0], s[0], s[1], s[1], s[2], s[2]);
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits carry no alpha, so move them up a byte and append an opaque one: 0xFF8800
        // becomes 0xFF8800FF, the same layout as eight digits.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public static Color Parse(string text) =>
        TryParse(text, out var c) ? c : throw new FormatException($"'{text}' is not a colour (expected #rrggbb or #rrggbbaa)");

    public override string ToString() => $"#{R:x2}{G:x2}{B:x2}{A:x2}";

    /// <summary>
    /// Clamping comes before the cast, so 1.2 (306) gives 255 and negatives give 0.
    /// </summary>
    private static byte ToByte(float f) => (byte)Math.Clamp(MathF.Round(f * 255f), 0f, 255f);
}
