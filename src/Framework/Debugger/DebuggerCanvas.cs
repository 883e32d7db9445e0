using System.Globalization;
using System.Numerics;
using Cobble;
using Cobble.Input;
using Cobble.Rendering;
using Cobble.UI;

namespace Trellis.Debugger;

/// <summary>
/// Immediate-mode drawing for debugger pages: each call lays out and draws one control below the one
/// before (or beside it between <see cref="BeginRow"/> and <see cref="EndRow"/>) and answers at once
/// whether it was clicked. Controls are told apart by the order they are drawn in, so a page should
/// draw the same controls from frame to frame. A click is a left press and release on the same control.
/// Text overloads taking spans let pages show numbers and logs without building strings.
/// </summary>
public sealed class DebuggerCanvas
{
    private const float Padding = 6f;
    private const float Gap = 4f;

    private readonly char[] _number = new char[64];
    private IGraphicsDevice _graphics = null!;
    private InputState _input = null!;
    private FontAsset? _font;
    private FontHandle _handle;
    private RectF _area;
    private float _scroll;
    private bool _clip;
    private float _cursorX;
    private float _cursorY;
    private float _contentHeight;
    private bool _inRow;
    private bool _rowBoxed;
    private float _rowTop;
    private float _rowLeft;
    private float _rowHeight;
    private int _nextId;
    private int _heldId = -1;

    /// <summary>Pixel size of the text.</summary>
    public float FontSize { get; private set; } = 16f;

    /// <summary>Height of a line of text (a label or a field).</summary>
    public float LineHeight => FontSize + Gap;

    /// <summary>Default height of buttons and toggles.</summary>
    public float ControlHeight => FontSize + 2 * Padding;

    /// <summary>Width of the area the page draws in.</summary>
    public float Width => _area.Width;

    /// <summary>Visible height left below the last control.</summary>
    public float RemainingHeight => Math.Max(0f, _area.Height - (_cursorY - _scroll));

    /// <summary>Screen rectangle of the control drawn last.</summary>
    public RectF LastRect { get; private set; }

    /// <summary>Mouse wheel movement of this frame while the pointer is over the area; 0 otherwise.</summary>
    public float WheelDelta => _area.Contains(_input.MousePosition) ? _input.MouseWheel : 0f;

    /// <summary>True when the pointer is over <paramref name="rect"/> (and inside the visible area).</summary>
    public bool IsMouseOver(in RectF rect)
    {
        var mouse = _input.MousePosition;
        return rect.Contains(mouse) && (!_clip || _area.Contains(mouse));
    }

    /// <summary>A line of text.</summary>
    public void Label(string text) => Label(text.AsSpan(), DebuggerColors.Text);

    /// <inheritdoc cref="Label(string)"/>
    public void Label(string text, Color color) => Label(text.AsSpan(), color);

    /// <inheritdoc cref="Label(string)"/>
    public void Label(ReadOnlySpan<char> text, Color color)
    {
        var size = Measure(text);
        var height = Math.Max(size.Y, FontSize) + Gap;
        var rect = Place(_inRow ? size.X : Math.Max(size.X, _area.Width - _cursorX), height);
        if (IsVisible(rect)) DrawText(text, rect.X, rect.Y + Gap / 2, color);
    }

    /// <summary>A heading that starts a group of controls.</summary>
    public void Section(string title)
    {
        if (_inRow) EndRow();
        if (_cursorY > 0) _cursorY += Gap * 2;
        var size = Measure(title);
        var rect = Place(_area.Width - _cursorX, size.Y + Gap * 2);
        if (!IsVisible(rect)) return;
        DrawText(title, rect.X, rect.Y + Gap / 2, DebuggerColors.Accent);
        _graphics.DrawRect(new RectF(rect.X, rect.Bottom - 2, rect.Width, 1), DebuggerColors.Border);
    }

    /// <summary>A name and its value in two columns.</summary>
    public void Field(string name, ReadOnlySpan<char> value)
    {
        var column = Math.Max(150f, _area.Width * 0.35f);
        var width = _inRow ? column + Measure(value).X : _area.Width - _cursorX;
        var rect = Place(width, LineHeight);
        if (!IsVisible(rect)) return;
        DrawText(name, rect.X, rect.Y + Gap / 2, DebuggerColors.DimText);
        DrawText(value, rect.X + column, rect.Y + Gap / 2, DebuggerColors.Text);
    }

    /// <inheritdoc cref="Field(string, ReadOnlySpan{char})"/>
    public void Field(string name, string? value) => Field(name, (value ?? "").AsSpan());

    /// <inheritdoc cref="Field(string, ReadOnlySpan{char})"/>
    public void Field(string name, double value, string format = "F2") =>
        Field(name, value.TryFormat(_number, out var n, format, CultureInfo.InvariantCulture) ? _number.AsSpan(0, n) : "?");

    /// <inheritdoc cref="Field(string, ReadOnlySpan{char})"/>
    public void Field(string name, long value) =>
        Field(name, value.TryFormat(_number, out var n, default, CultureInfo.InvariantCulture) ? _number.AsSpan(0, n) : "?");

    /// <inheritdoc cref="Field(string, ReadOnlySpan{char})"/>
    public void Field(string name, bool value) => Field(name, value ? "yes" : "no");

    /// <summary>A button; true in the frame it is clicked.</summary>
    /// <param name="selected">Drawn highlighted (tabs, the current choice of several).</param>
    /// <param name="width">Fixed width in pixels; 0 fits the text.</param>
    /// <param name="height">Fixed height in pixels; 0 uses <see cref="ControlHeight"/>.</param>
    public bool Button(string text, bool selected = false, float width = 0, float height = 0) =>
        Button(text.AsSpan(), selected, width, height);

    /// <inheritdoc cref="Button(string, bool, float, float)"/>
    public bool Button(ReadOnlySpan<char> text, bool selected = false, float width = 0, float height = 0)
    {
        var size = Measure(text);
        var w = width > 0 ? width : size.X + 4 * Padding;
        var h = height > 0 ? height : ControlHeight;
        var rect = Place(w, h);
        var clicked = Interact(rect, out var hovered, out var held);
        if (!IsVisible(rect)) return clicked;
        var fill = held ? DebuggerColors.ControlHeld
            : hovered ? DebuggerColors.ControlHover
            : selected ? DebuggerColors.Selected
            : DebuggerColors.Control;
        _graphics.DrawRect(rect, fill);
        if (selected) _graphics.DrawRectOutline(rect, 1f, DebuggerColors.Accent);
        DrawText(text, rect.X + (w - size.X) / 2, rect.Y + (h - size.Y) / 2, DebuggerColors.Text);
        return clicked;
    }

    /// <summary>A check box with a label; answers the value after this frame's click.</summary>
    public bool Toggle(string text, bool value) => Toggle(text.AsSpan(), value);

    /// <inheritdoc cref="Toggle(string, bool)"/>
    public bool Toggle(ReadOnlySpan<char> text, bool value)
    {
        var size = Measure(text);
        var box = FontSize;
        var h = ControlHeight;
        var rect = Place(box + Padding + size.X + Padding, h);
        if (Interact(rect, out var hovered, out _)) value = !value;
        if (!IsVisible(rect)) return value;
        var boxRect = new RectF(rect.X, rect.Y + (h - box) / 2, box, box);
        _graphics.DrawRect(boxRect, hovered ? DebuggerColors.ControlHover : DebuggerColors.Control);
        _graphics.DrawRectOutline(boxRect, 1f, DebuggerColors.Border);
        if (value) _graphics.DrawRect(new RectF(boxRect.X + 3, boxRect.Y + 3, box - 6, box - 6), DebuggerColors.Accent);
        DrawText(text, boxRect.Right + Padding, rect.Y + (h - size.Y) / 2, DebuggerColors.Text);
        return value;
    }

    /// <summary>Empty space: down the page, or across inside a row.</summary>
    public void Space(float pixels = 8f)
    {
        if (_inRow) _cursorX += pixels;
        else
        {
            _cursorY += pixels;
            _contentHeight = Math.Max(_contentHeight, _cursorY);
        }
    }

    /// <summary>Lays the following controls side by side (wrapping when the width runs out) until <see cref="EndRow"/>.</summary>
    /// <param name="boxed">Draws a frame around the row.</param>
    public void BeginRow(bool boxed = false)
    {
        if (_inRow) EndRow();
        _inRow = true;
        _rowBoxed = boxed;
        _rowTop = _cursorY;
        _rowLeft = boxed ? Padding : 0f;
        _rowHeight = 0f;
        _cursorX = _rowLeft;
        if (boxed) _cursorY += Padding;
    }

    /// <summary>Ends the row begun by <see cref="BeginRow"/>.</summary>
    public void EndRow()
    {
        if (!_inRow) return;
        _inRow = false;
        _cursorY += _rowHeight;
        if (_rowBoxed)
        {
            _cursorY += Padding;
            var frame = new RectF(_area.X, _area.Y + _rowTop - _scroll, _area.Width, _cursorY - _rowTop);
            if (IsVisible(frame)) _graphics.DrawRectOutline(frame, 1f, DebuggerColors.Border);
        }
        _cursorY += Gap;
        _cursorX = 0f;
        _contentHeight = Math.Max(_contentHeight, _cursorY);
    }

    internal void BeginFrame(IGraphicsDevice graphics, InputState input, FontAsset? font, float fontSize)
    {
        _graphics = graphics;
        _input = input;
        _font = font;
        FontSize = Math.Clamp(fontSize, 8f, 96f);
        _handle = default;
        if (font != null)
        {
            font.RequestPixelSize(FontSize);
            _handle = font.HandleFor(FontSize);
        }
        _nextId = 0;
        // A press that no control claims this frame lets go of whatever was held.
        if (input.GetMouseButtonPressed(MouseButton.Left)) _heldId = -1;
    }

    internal void EndFrame()
    {
        if (_input.GetMouseButtonReleased(MouseButton.Left)) _heldId = -1;
    }

    internal void BeginArea(in RectF area, float scroll, bool clip)
    {
        _area = area;
        _scroll = scroll;
        _clip = clip;
        _cursorX = 0f;
        _cursorY = 0f;
        _contentHeight = 0f;
        _inRow = false;
        if (clip) _graphics.PushClip(area);
    }

    /// <summary>Closes the area; answers the height its content took.</summary>
    internal float EndArea()
    {
        if (_inRow) EndRow();
        if (_clip) _graphics.PopClip();
        _clip = false;
        return Math.Max(_contentHeight, _cursorY);
    }

    private RectF Place(float width, float height)
    {
        width = Math.Max(0f, width);
        RectF rect;
        if (_inRow)
        {
            if (_cursorX > _rowLeft && _cursorX + width > _area.Width - _rowLeft)
            {
                _cursorY += _rowHeight + Gap;
                _cursorX = _rowLeft;
                _rowHeight = 0f;
            }
            rect = new RectF(_area.X + _cursorX, _area.Y + _cursorY - _scroll, width, height);
            _cursorX += width + Gap;
            _rowHeight = Math.Max(_rowHeight, height);
        }
        else
        {
            rect = new RectF(_area.X + _cursorX, _area.Y + _cursorY - _scroll, width, height);
            _cursorY += height + Gap;
            _contentHeight = Math.Max(_contentHeight, _cursorY);
        }
        LastRect = rect;
        return rect;
    }

    private bool Interact(in RectF rect, out bool hovered, out bool held)
    {
        var id = _nextId++;
        hovered = IsMouseOver(rect);
        if (hovered && _input.GetMouseButtonPressed(MouseButton.Left)) _heldId = id;
        held = _heldId == id && _input.GetMouseButton(MouseButton.Left);
        if (_heldId != id || !_input.GetMouseButtonReleased(MouseButton.Left)) return false;
        _heldId = -1;
        return hovered;
    }

    private bool IsVisible(in RectF rect) => rect.Bottom >= _area.Y && rect.Y <= _area.Bottom;

    private Vector2 Measure(ReadOnlySpan<char> text)
    {
        if (text.IsEmpty) return new Vector2(0f, FontSize);
        _font?.AddCharacters(text);
        return _graphics.MeasureText(_handle, text, FontSize, 1f);
    }

    private void DrawText(ReadOnlySpan<char> text, float x, float y, Color color)
    {
        if (text.IsEmpty) return;
        _graphics.DrawText(_handle, text, new Vector2(x, y), FontSize, 1f, color);
    }
}
