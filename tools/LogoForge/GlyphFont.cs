using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace LogoForge;

/// <summary>
/// Glyphs of a TrueType font rasterised at one pixel size on the CPU (no window or GPU needed), painted
/// onto a <see cref="PixelCanvas"/> by their grey-level coverage.
/// </summary>
internal sealed unsafe class GlyphFont : IDisposable
{
    private readonly Dictionary<int, int> _index = [];
    private readonly GlyphInfo* _glyphs;
    private readonly int _count;

    public GlyphFont(byte[] ttf, int pixelSize, string characters)
    {
        PixelSize = pixelSize;
        var codepoints = characters.EnumerateRunes().Select(r => r.Value).Append(' ').Distinct().ToArray();
        fixed (byte* data = ttf)
        fixed (int* cps = codepoints)
            _glyphs = RL.LoadFontData(data, ttf.Length, pixelSize, cps, codepoints.Length, FontType.Default);
        if (_glyphs == null) throw new InvalidDataException("the font could not be read as TrueType");
        _count = codepoints.Length;
        for (var i = 0; i < _count; i++) _index[_glyphs[i].Value] = i;
    }

    public int PixelSize { get; }

    /// <summary>Width of <paramref name="text"/> in pixels with <paramref name="spacing"/> extra pixels between characters.</summary>
    public float Measure(string text, float spacing = 0f)
    {
        var width = 0f;
        var first = true;
        foreach (var rune in text.EnumerateRunes())
        {
            if (!_index.TryGetValue(rune.Value, out var i)) continue;
            if (!first) width += spacing;
            width += Advance(i);
            first = false;
        }
        return width;
    }

    /// <summary>
    /// Paints <paramref name="text"/> with its line's top at <paramref name="top"/>, starting at <paramref name="left"/>.
    /// <paramref name="weight"/> above 0 thickens the strokes by painting the glyphs that many pixels around.
    /// </summary>
    public void Draw(PixelCanvas canvas, string text, float left, float top, Rgba color, float spacing = 0f, int weight = 0)
    {
        var x = left;
        foreach (var rune in text.EnumerateRunes())
        {
            if (!_index.TryGetValue(rune.Value, out var i)) continue;
            var glyph = _glyphs[i];
            if (glyph.Image.Data != null)
            {
                for (var dy = -weight; dy <= weight; dy++)
                    for (var dx = -weight; dx <= weight; dx++)
                        if (dx * dx + dy * dy <= weight * weight)
                            Blit(canvas, glyph.Image, (int)MathF.Round(x) + glyph.OffsetX + dx, (int)MathF.Round(top) + glyph.OffsetY + dy, color);
            }
            x += Advance(i) + spacing;
        }
    }

    /// <summary>Paints <paramref name="text"/> centred on <paramref name="centreX"/>.</summary>
    public void DrawCentred(PixelCanvas canvas, string text, float centreX, float top, Rgba color, float spacing = 0f, int weight = 0) =>
        Draw(canvas, text, centreX - Measure(text, spacing) / 2f, top, color, spacing, weight);

    private float Advance(int i) => _glyphs[i].AdvanceX > 0 ? _glyphs[i].AdvanceX : PixelSize * 0.3f;

    private static void Blit(PixelCanvas canvas, Image image, int left, int top, Rgba color)
    {
        var data = (byte*)image.Data;
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
            {
                var coverage = data[y * image.Width + x] / 255f;
                if (coverage > 0f) canvas.Blend(left + x, top + y, color, coverage);
            }
    }

    public void Dispose() => RL.UnloadFontData(_glyphs, _count);
}
