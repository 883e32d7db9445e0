using System.Numerics;
using Cobble.Rendering;

namespace Cobble.UI;

/// <summary>
/// A text label drawn with a <see cref="FontAsset"/> (or the UI system's default font) in its box.
/// Sizes are in reference pixels and scale with the canvas. Lines wrap to the box width and are
/// cached until the text, font, size or width change, so steady frames allocate nothing.
/// Labels do not catch the pointer unless <see cref="UiGraphic.RaycastTarget"/> is set.
/// </summary>
public sealed class UiText : UiGraphic
{
    private string _text = "";

    public UiText() => RaycastTarget = false;

    /// <summary>Font to draw with; null uses <see cref="UiSystem.DefaultFont"/>.</summary>
    public FontAsset? Font;

    /// <summary>Height of a line of text in reference pixels.</summary>
    public float FontSize = 24f;

    public TextAlignment Alignment = TextAlignment.TopLeft;

    /// <summary>Breaks lines that do not fit the box width (explicit '\n' always breaks).</summary>
    public bool WordWrap = true;

    /// <summary>Distance between line tops as a multiple of the font size.</summary>
    public float LineSpacing = 1f;

    /// <summary>Extra space between characters in reference pixels.</summary>
    public float CharacterSpacing;

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    // Made with the text (a clone makes its own at its first layout), with room for a few lines: a label kept hidden
    // until some moment of play (a stop's notice) then lays out without allocating.
    [RuntimeState] private List<TextLine>? _lines = new(LinesRoom);
    private const int LinesRoom = 4;
    [RuntimeState] private string? _registeredText;
    [RuntimeState] private FontAsset? _registeredFont;
    [RuntimeState] private string? _linesText;
    [RuntimeState] private FontAsset? _linesFont;
    private int _linesGeneration;
    private float _linesSize;
    private float _linesWidth;
    private float _linesSpacing;
    private bool _linesWrap;
    private bool _linesValid;
    private FontHandle _handle;
    private float _pixelSize;

    /// <summary>The laid-out lines of the last frame (for tests and tools).</summary>
    internal IReadOnlyList<TextLine> Lines => _lines ??= [];

    /// <summary>Size of the laid-out text in screen pixels.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var lines = Lines;
            if (lines.Count == 0) return Vector2.Zero;
            var widest = 0f;
            for (var i = 0; i < lines.Count; i++) widest = MathF.Max(widest, lines[i].Width);
            return new Vector2(widest, (lines.Count - 1) * _pixelSize * LineSpacing + _pixelSize);
        }
    }

    /// <summary>Tells the font which characters and size this label needs; called during layout.</summary>
    internal void RegisterGlyphs(FontAsset? font)
    {
        _pixelSize = MathF.Max(1f, FontSize * PixelScale);
        if (font == null) return;
        if (!ReferenceEquals(_registeredText, _text) || !ReferenceEquals(_registeredFont, font))
        {
            font.AddCharacters(_text);
            _registeredText = _text;
            _registeredFont = font;
        }
        font.RequestPixelSize(_pixelSize);
    }

    /// <summary>Re-wraps the text when anything that shapes it changed; runs after fonts are rebuilt.</summary>
    internal void UpdateLines(IGraphicsDevice g, FontAsset? font)
    {
        _handle = font?.HandleFor(_pixelSize) ?? default;
        var generation = font?.Generation ?? 0;
        var width = ScreenRect.Width;
        var spacing = CharacterSpacing * PixelScale;
        if (_linesValid && ReferenceEquals(_linesText, _text) && ReferenceEquals(_linesFont, font)
            && _linesGeneration == generation && _linesSize == _pixelSize && _linesWidth == width
            && _linesSpacing == spacing && _linesWrap == WordWrap)
            return;
        _lines ??= new List<TextLine>(LinesRoom);
        TextLayout.BreakLines(_text, g, _handle, _pixelSize, spacing, width, WordWrap, _lines);
        _linesText = _text;
        _linesFont = font;
        _linesGeneration = generation;
        _linesSize = _pixelSize;
        _linesWidth = width;
        _linesSpacing = spacing;
        _linesWrap = WordWrap;
        _linesValid = true;
    }

    internal override void Draw(IGraphicsDevice graphics)
    {
        var lines = _lines;
        if (lines == null || lines.Count == 0 || !_linesValid || !ReferenceEquals(_linesText, _text)) return;
        var color = DrawColor;
        if (color.A == 0) return;
        var rect = ScreenRect;
        var lineHeight = _pixelSize * LineSpacing;
        var total = (lines.Count - 1) * lineHeight + _pixelSize;
        var column = (int)Alignment % 3;
        var row = (int)Alignment / 3;
        var y = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - total) * 0.5f,
            _ => rect.Bottom - total,
        };
        var text = _text.AsSpan();
        for (var i = 0; i < lines.Count; i++, y += lineHeight)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            var x = column switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - line.Width) * 0.5f,
                _ => rect.Right - line.Width,
            };
            // Whole pixels keep glyphs crisp.
            var position = new Vector2(MathF.Round(x), MathF.Round(y));
            graphics.DrawText(_handle, text.Slice(line.Start, line.Length), position, _pixelSize, _linesSpacing, color);
        }
    }
}
