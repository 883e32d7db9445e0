using Cobble;
using Cobble.Input;
using Cobble.Logging;
using Cobble.Rendering;

namespace Trellis.Debugger;

/// <summary>
/// The in-game debugger window: an overlay above the game with pages in tabs (a console of the log,
/// an information page, and any pages the app registers), opened and closed with a key (F1 unless
/// the scene sets another). Closed, it costs one key check per frame; open, it draws through the
/// engine's overlay list and allocates nothing beyond the texts pages build themselves.
/// Text uses the UI's default font when one is set (so CJK text shows), the device font otherwise.
/// </summary>
public sealed partial class DebuggerService : FrameworkService, IOverlay
{
    /// <summary>Path of the built-in log page.</summary>
    public const string ConsolePath = "Console";

    /// <summary>Path of the built-in information page.</summary>
    public const string InformationPath = "Information";

    // Scene settings.
    private Key _toggleKey = Key.F1;
    private bool _openAtStart;
    private int _logCapacity = 256;
    private float _fontSize = 16f;
    private float _windowX = 10f;
    private float _windowY = 10f;
    private float _windowWidth = 760f;
    private float _windowHeight = 520f;

    private readonly DebuggerCanvas _canvas = new();
    private readonly DebuggerNode _root = new("", null, null);
    private LogRingBuffer? _log;
    private bool _isOpen;
    private bool _overlayAdded;
    private bool _sinkAdded;

    /// <summary>Key that opens and closes the window; <see cref="Key.None"/> leaves it to code.</summary>
    public Key ToggleKey
    {
        get => _toggleKey;
        set => _toggleKey = value;
    }

    /// <summary>Pixel size of the window's text.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = Math.Clamp(float.IsFinite(value) ? value : 16f, 8f, 96f);
    }

    /// <summary>Where the window sits on screen (kept inside the screen when drawn).</summary>
    public RectF WindowRect
    {
        get => new(_windowX, _windowY, _windowWidth, _windowHeight);
        set
        {
            _windowX = value.X;
            _windowY = value.Y;
            _windowWidth = Math.Max(200f, value.Width);
            _windowHeight = Math.Max(120f, value.Height);
        }
    }

    /// <summary>Answers the current procedure's name for the information page; unset, the page shows none.</summary>
    public Func<string?>? ProcedureNameProvider { get; set; }

    /// <summary>The latest log lines, kept from the service's creation on (whether the window is open or not).</summary>
    public LogRingBuffer LogBuffer => _log ??= new LogRingBuffer(Math.Max(16, _logCapacity));

    public bool IsOpen
    {
        get => _isOpen;
        set
        {
            if (value) Open();
            else Close();
        }
    }

    /// <summary>Draw order among overlays: above everything the game adds by default.</summary>
    public int OverlayOrder => 10000;

    public void Open()
    {
        if (_isOpen) return;
        _isOpen = true;
        UpdateOverlay();
        Enter(CurrentPage);
    }

    public void Close()
    {
        if (!_isOpen) return;
        Leave(CurrentPage);
        _isOpen = false;
        UpdateOverlay();
    }

    public void Toggle() => IsOpen = !_isOpen;

    protected override void OnCreated()
    {
        base.OnCreated();
        Log.AddSink(LogBuffer);
        _sinkAdded = true;
        RegisterPage(ConsolePath, new ConsolePage(LogBuffer));
        RegisterPage(InformationPath, new InformationPage(this));
        if (_openAtStart) Open();
    }

    protected override void OnEnabled() => UpdateOverlay();

    protected override void OnDisabled() => UpdateOverlay();

    protected override void OnFrame()
    {
        if (_toggleKey != Key.None && Engine.Input.GetKeyPressed(_toggleKey)) Toggle();
        if (!_isOpen) return;
        // Glyphs met while drawing last frame get built before this frame is drawn.
        var font = Engine.UI.DefaultFont;
        if (font != null) Engine.UI.RequestFontRebuild(font);
        var page = CurrentPage;
        if (page == null) return;
        try
        {
            page.OnUpdate(Engine.Time.DeltaTime, Engine.Time.UnscaledDeltaTime);
        }
        catch (Exception ex)
        {
            Log.Error(LogChannel.Framework, $"debugger: page '{page.Title}' failed to update", ex);
        }
    }

    protected override void OnDestroyed()
    {
        if (_isOpen) Leave(CurrentPage);
        _isOpen = false;
        UpdateOverlay();
        ShutdownAll(_root);
        _root.Children.Clear();
        if (_sinkAdded && _log != null) Log.RemoveSink(_log);
        _sinkAdded = false;
        base.OnDestroyed();
    }

    private void UpdateOverlay()
    {
        var wanted = _isOpen && IsActiveAndEnabled;
        if (wanted == _overlayAdded || Owner == null) return;
        if (wanted) Engine.Rendering.AddOverlay(this);
        else Engine.Rendering.RemoveOverlay(this);
        _overlayAdded = wanted;
    }

    /// <summary>Draws the window: the tab rows, then the page shown, scrolled by the mouse wheel.</summary>
    public void DrawOverlay(IGraphicsDevice graphics)
    {
        if (!_isOpen) return;
        var window = FitOnScreen(graphics);
        graphics.DrawRect(window, DebuggerColors.Window);
        graphics.DrawRectOutline(window, 1f, DebuggerColors.Border);

        var canvas = _canvas;
        canvas.BeginFrame(graphics, Engine.Input, Engine.UI.DefaultFont, _fontSize);
        var inner = new RectF(window.X + 8, window.Y + 8, window.Width - 16, window.Height - 16);
        canvas.BeginArea(inner, 0f, clip: false);
        var closeClicked = DrawTabs(canvas);
        var tabsHeight = canvas.EndArea();

        var leaf = _root.ShownLeaf();
        if (leaf?.Page is { } page)
        {
            var content = new RectF(inner.X, inner.Y + tabsHeight + 4, inner.Width, Math.Max(0f, inner.Height - tabsHeight - 4));
            canvas.BeginArea(content, leaf.Scroll, clip: true);
            var wheel = canvas.WheelDelta;
            if (!string.Equals(page.Title, leaf.Name, StringComparison.Ordinal) && !string.IsNullOrEmpty(page.Title))
                canvas.Label(page.Title, DebuggerColors.DimText);
            try
            {
                page.OnDraw(canvas);
            }
            catch (Exception ex)
            {
                if (!leaf.Faulted) Log.Error(LogChannel.Framework, $"debugger: page '{page.Title}' failed to draw", ex);
                leaf.Faulted = true;
            }
            var height = canvas.EndArea();
            leaf.Scroll = Math.Clamp(leaf.Scroll - wheel * canvas.LineHeight * 3f, 0f, Math.Max(0f, height - content.Height));
        }
        canvas.EndFrame();
        if (closeClicked) Close();
    }

    /// <summary>One row of tabs per level of the chosen path; the first row also holds the close button.</summary>
    private bool DrawTabs(DebuggerCanvas canvas)
    {
        var closeClicked = false;
        var group = _root;
        var first = true;
        while (group.Page == null && group.Children.Count > 0)
        {
            canvas.BeginRow();
            var selected = Math.Clamp(group.Selected, 0, group.Children.Count - 1);
            for (var i = 0; i < group.Children.Count; i++)
                if (canvas.Button(group.Children[i].Name, selected: i == selected)) Select(group, i);
            if (first)
            {
                canvas.Space(12f);
                closeClicked = canvas.Button("Close");
                first = false;
            }
            canvas.EndRow();
            group = group.Children[Math.Clamp(group.Selected, 0, group.Children.Count - 1)];
        }
        return closeClicked;
    }

    private RectF FitOnScreen(IGraphicsDevice graphics)
    {
        var width = Math.Min(_windowWidth, Math.Max(100f, graphics.Width - 4f));
        var height = Math.Min(_windowHeight, Math.Max(80f, graphics.Height - 4f));
        var x = Math.Clamp(_windowX, 0f, Math.Max(0f, graphics.Width - width));
        var y = Math.Clamp(_windowY, 0f, Math.Max(0f, graphics.Height - height));
        return new RectF(x, y, width, height);
    }
}
