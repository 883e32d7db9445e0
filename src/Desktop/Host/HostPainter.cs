using System.Numerics;
using Cobble.Rendering;
using Cobble.UI;

namespace BusCity.Desktop.Host;

/// <summary>
/// Text and box drawing for the host's pages with one font: the game's default font when it has one
/// (CJK glyphs), the host's own otherwise, the device font as a last resort. Glyphs met while drawing
/// are added to the font and built before the next frame is drawn.
/// </summary>
internal sealed class HostPainter
{
    private IGraphicsDevice _graphics = null!;
    private FontAsset? _font;

    public IGraphicsDevice Graphics => _graphics;

    /// <summary>Changes whenever the font's device glyphs are rebuilt; measured widths are stale then.</summary>
    public int FontGeneration => _font?.Generation ?? 0;

    public void Begin(IGraphicsDevice graphics, FontAsset? font)
    {
        _graphics = graphics;
        _font = font;
    }

    public void Rect(in RectF rect, Color color) => _graphics.DrawRect(rect, color);

    public void Outline(in RectF rect, float thickness, Color color) => _graphics.DrawRectOutline(rect, thickness, color);

    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty) return new Vector2(0f, size);
        return _graphics.MeasureText(Handle(text, size), text, size, 1f);
    }

    public void Text(ReadOnlySpan<char> text, float x, float y, float size, Color color)
    {
        if (text.IsEmpty) return;
        _graphics.DrawText(Handle(text, size), text, new Vector2(x, y), size, 1f, color);
    }

    /// <summary>Draws one line centred in <paramref name="rect"/>.</summary>
    public void TextCentered(ReadOnlySpan<char> text, in RectF rect, float size, Color color)
    {
        var m = Measure(text, size);
        Text(text, rect.X + (rect.Width - m.X) * 0.5f, rect.Y + (rect.Height - m.Y) * 0.5f, size, color);
    }

    /// <summary>A filled button with a centred label; lighter while the pointer is over it.</summary>
    public void Button(ReadOnlySpan<char> label, in RectF rect, float size, Color fill, Color text, bool hovered)
    {
        _graphics.DrawRect(rect, hovered ? Lighten(fill) : fill);
        TextCentered(label, rect, size, text);
    }

    /// <summary>Breaks <paramref name="text"/> into lines no wider than <paramref name="width"/>: at line breaks, between CJK characters, and at spaces between words.</summary>
    public void Wrap(string text, float width, float size, List<(int Start, int Length)> lines)
    {
        lines.Clear();
        var paragraphStart = 0;
        while (paragraphStart <= text.Length)
        {
            var paragraphEnd = text.IndexOf('\n', paragraphStart);
            if (paragraphEnd < 0) paragraphEnd = text.Length;
            var pos = paragraphStart;
            if (pos == paragraphEnd) lines.Add((pos, 0));
            while (pos < paragraphEnd)
            {
                var fit = pos + 1;
                var lastSpace = -1;
                for (var end = pos + 1; end <= paragraphEnd; end++)
                {
                    if (Measure(text.AsSpan(pos, end - pos), size).X > width) break;
                    fit = end;
                    if (text[end - 1] == ' ') lastSpace = end;
                }
                if (fit < paragraphEnd && lastSpace > pos && IsWordChar(text[fit - 1]) && IsWordChar(text[fit])) fit = lastSpace;
                lines.Add((pos, fit - pos));
                pos = fit;
                while (pos < paragraphEnd && text[pos] == ' ') pos++;
            }
            paragraphStart = paragraphEnd + 1;
        }
    }

    private FontHandle Handle(ReadOnlySpan<char> text, float size)
    {
        if (_font == null) return default;
        _font.AddCharacters(text);
        _font.RequestPixelSize(size);
        return _font.HandleFor(size);
    }

    // Latin letters and digits do not break inside a word; CJK characters break anywhere.
    private static bool IsWordChar(char c) => c < 0x2E80 && (char.IsLetterOrDigit(c) || c is '\'' or '-' or '.' or ',');

    private static Color Lighten(Color c) =>
        new((byte)Math.Min(255, c.R + 30), (byte)Math.Min(255, c.G + 30), (byte)Math.Min(255, c.B + 30), c.A);
}
