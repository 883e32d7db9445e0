/*
 * Draws a tester's overlay for the desktop host and turns typing and clicks on it into callbacks
 * sent to the game. Draw lays the panel out from the top and from the bottom edge, and stores the
 * rectangles of the clear button and callback buttons as it goes. HandleInput tests the mouse
 * against those stored rectangles, so it works on the layout of the last Draw and finds no
 * callback buttons before the first one. The typed text is shared by both: HandleInput or the
 * Argument setter changes it, Draw shows it, and a click passes it to the host's SendCallback.
 */
using System.Globalization;
using System.Text;
using Cobble.Input;

namespace BusCity.Desktop.Host;

/// <summary>
/// The host's panel for testers: what the host answers, what is on screen, the last bridge calls with
/// their arguments and results, and buttons that send any callback by hand with the text typed into
/// its field. Texts are built when something changes, not every frame.
/// </summary>
internal sealed class HostQaPanel
{
    private const float Size = 15f;
    private const float LineHeight = 19f;
    private const float Pad = 10f;
    private const int Columns = 3;

    private static readonly Color Fill = new(16, 18, 24, 235);
    private static readonly Color Border = new(90, 96, 112);
    private static readonly Color Text = new(222, 226, 234);
    private static readonly Color Dim = new(150, 156, 170);
    private static readonly Color CallbackText = new(120, 214, 140);
    private static readonly Color FailedText = new(244, 112, 100);
    private static readonly Color Heading = new(240, 170, 60);
    private static readonly Color ButtonFill = new(52, 58, 74);

    private readonly DesktopHost _host;
    private readonly Engine _engine;
    private readonly HostPainter _painter;
    private readonly StringBuilder _argument = new();
    private readonly List<(RectF Rect, int Callback)> _buttons = [];
    /// <summary>
    /// String copy of _argument, remade only when the builder changes, so that Draw and
    /// SendCallback need no new string each time; every edit of the builder must refresh it.
    /// </summary>
    private string _argumentText = "";
    private string _status = "";
    private string _onScreen = "";
    private bool _statusLoop;
    private int _statusPages = -1;
    private RectF _field;
    private RectF _clear;
    /// <summary>
    /// What the left button went down on, in HitAt's codes: a callback index from 0, -1 for clear,
    /// -2 for nothing. It is kept between frames until the release.
    /// </summary>
    private int _pressed = -2;

    public HostQaPanel(DesktopHost host, Engine engine, HostPainter painter)
    {
        _host = host;
        _engine = engine;
        _painter = painter;
    }

    /// <summary>
    /// Neither Draw nor HandleInput looks at this flag; the caller has to test it.
    /// </summary>
    public bool IsOpen { get; set; }

    /// <summary>Where the panel was drawn last.</summary>
    public RectF Rect { get; private set; }

    /// <summary>The text the callback buttons send.</summary>
    public string Argument
    {
        get => _argumentText;
        set
        {
            _argument.Clear().Append(value);
            _argumentText = _argument.ToString();
        }
    }

    /// <summary>Where the button of callback <paramref name="index"/> (of <see cref="DesktopHost.CallbackNames"/>) was drawn last.</summary>
    internal RectF CallbackButtonRect(int index) => _buttons[index].Rect;

    public void Draw(in RectF screen)
    {
        var rect = new RectF(10, 10, Math.Min(screen.Width - 20, 660), Math.Min(screen.Height - 20, 620));
        Rect = rect;
        _painter.Rect(rect, Fill);
        _painter.Outline(rect, 1f, Border);
        var x = rect.X + Pad;
        var y = rect.Y + Pad;
        _painter.Text("Desktop host - QA panel (F2)", x, y, Size + 3, Heading);
        y += LineHeight + 6;
        UpdateStatus();
        _painter.Text(_status, x, y, Size, Dim);
        y += LineHeight;
        _painter.Text(_onScreen, x, y, Size, Dim);
        y += LineHeight + 6;

        // Height kept free at the bottom: 19 + 8 + 30 + 8 + 102 = 167. The 3 * 34 is room for
        // three button rows, nine callbacks at three columns; a tenth name needs a larger number
        // here, or its row runs past the panel's edge.
        var sendHeight = LineHeight + 8 + 30 + 8 + 3 * 34;
        var listBottom = rect.Bottom - Pad - sendHeight - 10;
        _painter.Text("Recent calls (newest first)", x, y, Size, Heading);
        y += LineHeight;
        var calls = _host.Calls;
        // Stops before a line would cross into the send area. At the full height of 620 the list
        // runs from y 108 to 443, which holds 17 lines of 19.
        for (var age = 0; age < calls.Count && y + LineHeight <= listBottom; age++)
        {
            var record = calls.Recent(age);
            // Failure is tested first, so a callback that failed shows in the failure colour.
            _painter.Text(record.Line, x, y, Size, record.Failed ? FailedText : record.IsCallback ? CallbackText : Text);
            y += LineHeight;
        }
        if (calls.Count == 0) _painter.Text("(no calls yet)", x, y, Size, Dim);

        y = rect.Bottom - Pad - sendHeight;
        _painter.Text("Send a callback to the game, with this text:", x, y, Size, Heading);
        y += LineHeight + 8;
        var width = rect.Width - 2 * Pad;
        _field = new RectF(x, y, width - 90, 30);
        _painter.Rect(_field, new Color(6, 6, 10));
        _painter.Outline(_field, 1f, Border);
        _painter.Text(_argumentText, _field.X + 6, _field.Y + 6, Size, Text);
        var caretX = _field.X + 6 + _painter.Measure(_argumentText, Size).X + 1;
        // Doubling the seconds and testing the lowest bit shows the caret for half a second and
        // hides it for the next: 1.2 s gives 2, shown; 1.7 s gives 3, hidden.
        if (((int)(_engine.Time.UnscaledTime * 2) & 1) == 0) _painter.Rect(new RectF(caretX, _field.Y + 6, 2, 18), Text);
        _clear = new RectF(_field.Right + 10, y, 80, 30);
        _painter.Button("Clear", _clear, Size, ButtonFill, Text, _clear.Contains(_engine.Input.MousePosition));
        y += 38;

        // Emptied on each draw, otherwise the list would grow every frame and HitAt would match
        // outdated rectangles first.
        _buttons.Clear();
        var names = DesktopHost.CallbackNames;
        var buttonWidth = (width - (Columns - 1) * 8) / Columns;
        for (var i = 0; i < names.Count; i++)
        {
            // Fills row by row: index 4 lands in column 1, row 1. At full width each button is
            // (640 - 16) / 3 = 208 wide.
            var b = new RectF(x + (i % Columns) * (buttonWidth + 8), y + (i / Columns) * 34, buttonWidth, 28);
            _painter.Button(names[i], b, Size - 1, ButtonFill, Text, b.Contains(_engine.Input.MousePosition));
            _buttons.Add((b, i));
        }
    }

    public void HandleInput()
    {
        var input = _engine.Input;
        var typed = input.TypedChars;
        var changed = false;
        for (var i = 0; i < typed.Count; i++)
        {
            var cp = typed[i];
            // Drops control characters and delete, and also lone surrogates and out-of-range
            // values, on which ConvertFromUtf32 would throw.
            if (cp < 0x20 || cp == 0x7F || !Rune.IsValid(cp)) continue;
            _argument.Append(char.ConvertFromUtf32(cp));
            changed = true;
        }
        if (input.GetKeyPressed(Key.Backspace) && _argument.Length > 0)
        {
            // A character outside the basic plane takes two chars, so both go together; cutting
            // one would leave half a surrogate pair in the text.
            var cut = _argument.Length >= 2 && char.IsLowSurrogate(_argument[^1]) ? 2 : 1;
            _argument.Length -= cut;
            changed = true;
        }
        if (changed) _argumentText = _argument.ToString();

        var mouse = input.MousePosition;
        if (input.GetMouseButtonPressed(MouseButton.Left)) _pressed = HitAt(mouse);
        if (input.GetMouseButtonReleased(MouseButton.Left))
        {
            var pressed = _pressed;
            _pressed = -2;
            // A click counts only when press and release hit the same target, so dragging off a
            // button cancels it. This also keeps -2 from reaching the name look-up below.
            if (pressed == -2 || HitAt(mouse) != pressed) return;
            if (pressed == -1) Argument = "";
            else _host.SendCallback(DesktopHost.CallbackNames[pressed], _argumentText);
        }
    }

    // Index of the callback button under the pointer, -1 for the clear button, -2 for nothing.
    private int HitAt(System.Numerics.Vector2 mouse)
    {
        if (_clear.Contains(mouse)) return -1;
        for (var i = 0; i < _buttons.Count; i++)
            if (_buttons[i].Rect.Contains(mouse)) return _buttons[i].Callback;
        return -2;
    }

    private void UpdateStatus()
    {
        // Rebuilds only when the loop-ad state or the page version moves; settings are read again
        // only then. The empty-text test forces the first build.
        if (_statusLoop == _host.LoopAdState && _statusPages == _host.PagesVersion && _status.Length > 0) return;
        _statusLoop = _host.LoopAdState;
        _statusPages = _host.PagesVersion;
        var s = _host.Settings;
        _status = string.Create(CultureInfo.InvariantCulture,
            $"app type {s.AppType} | ad SDK first {YesNo(s.AdSdkFirst)} | more games {YesNo(s.MoreGamesAllowed)} | language {(s.Language is { } n ? n.ToString(System.Globalization.CultureInfo.InvariantCulture) : "the game's")} | loop ad {YesNo(_host.LoopAdState)}{(s.Unattended ? " | unattended" : "")}");
        var text = new StringBuilder("on screen: ");
        var pages = _host.Pages;
        if (pages.Count == 0) text.Append("nothing");
        for (var i = 0; i < pages.Count; i++)
        {
            if (i > 0) text.Append(", ");
            text.Append(pages[i].Kind);
        }
        _onScreen = text.ToString();
    }

    private static string YesNo(bool value) => value ? "yes" : "no";
}
