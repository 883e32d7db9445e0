/*
 * Draws and hit-tests immediate-mode pages: nothing is kept as a widget, and each frame
 * DrawOverlay rebuilds the clickable and blocking rectangles from the host's page list. The draw
 * helpers for the separate page kinds share one painter and one scale, and record a button only
 * when its page may be clicked. After the frame is drawn, HandleInput matches the mouse against
 * those rectangles and passes a finished click to the host. BlocksPointerAt reads the same lists,
 * so its answer is as old as the last pass. Install has to run first, since it connects all three
 * to the engine.
 */
using System.Numerics;
using Cobble.Input;
using Cobble.Logging;
using Cobble.Rendering;
using Cobble.UI;

namespace BusCity.Desktop.Host;

/// <summary>
/// Draws the desktop host's pages above the game and takes their clicks. While a page covers the game
/// (or the pointer is over a banner, native card, icon or the QA panel) the pointer is marked as taken,
/// so the game's UI does not react beneath it. The QA panel (F2 by default) lists the last bridge calls
/// and sends any callback by hand.
/// </summary>
public sealed class HostOverlay : IOverlay
{
    /// <summary>The host's own font, used when the game sets no default font.</summary>
    public const string FontPath = "GameMain/Fonts/FontMain-CN.ttf";

    private static readonly Color Dim = new(0, 0, 0, 160);
    private static readonly Color CardFill = new(250, 250, 252);
    private static readonly Color CardText = new(30, 32, 40);
    private static readonly Color CardDimText = new(100, 104, 116);
    private static readonly Color Accent = new(230, 120, 40);
    private static readonly Color ButtonFill = new(70, 130, 220);
    private static readonly Color SecondaryFill = new(170, 174, 186);
    private static readonly Color AdFill = new(28, 52, 96);
    private static readonly Color BannerFill = new(250, 196, 70);
    private static readonly Color ToastFill = new(20, 20, 24, 210);

    private readonly DesktopHost _host;
    private readonly Engine _engine;
    private readonly HostPainter _painter = new();
    private readonly HostQaPanel _panel;
    /// <summary>
    /// Buttons in draw order, so a later entry lies on top of an earlier one. Rebuilt on every
    /// pass.
    /// </summary>
    private readonly List<Hit> _hits = [];
    /// <summary>
    /// Areas of banners, native cards and icons that take the pointer. A covering page needs no
    /// entry, because BlocksPointerAt then answers true for the whole screen.
    /// </summary>
    private readonly List<RectF> _blockingRects = [];
    /// <summary>
    /// Held back until the loop over the pages has ended, so dropping a page cannot shift the list
    /// while it is being walked.
    /// </summary>
    private readonly List<(HostPage Page, string Reason)> _failedPages = [];
    private FontAsset? _ownFont;
    private bool _ownFontTried;
    /// <summary>
    /// The button the mouse went down on, kept until release. Null when the press began elsewhere.
    /// </summary>
    private Hit? _pressed;
    /// <summary>
    /// The second for which the countdown text was built. A running countdown shows at least 1, so
    /// -1 matches none and the first draw builds the text.
    /// </summary>
    private int _countdownSeconds = -1;
    private string _countdownText = "";

    public HostOverlay(DesktopHost host, Engine engine)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(engine);
        _host = host;
        _engine = engine;
        // The panel draws with the same painter, so it relies on DrawOverlay having called Begin
        // for the frame.
        _panel = new HostQaPanel(host, engine, _painter);
    }

    /// <summary>Draw order: above the game's own overlays, below the framework's debugger window.</summary>
    public int OverlayOrder => 5000;

    /// <summary>Key that opens and closes the QA panel.</summary>
    public Key PanelKey { get; set; } = Key.F2;

    public bool IsPanelOpen
    {
        get => _panel.IsOpen;
        set => _panel.IsOpen = value;
    }

    internal HostQaPanel Panel => _panel;

    /// <summary>Where a page's button was drawn in the last frame; null when it was not drawn or takes no clicks.</summary>
    internal RectF? ButtonRect(HostPage page, HostButton button)
    {
        foreach (var hit in _hits)
            if (ReferenceEquals(hit.Page, page) && hit.Button == button) return hit.Rect;
        return null;
    }

    /// <summary>Registers the overlay with the engine: drawing, the pointer seam and the per-frame input.</summary>
    public void Install()
    {
        // The font file is read once here, at start, rather than in the middle of a frame.
        Font();
        // Call Install once: a second call would add HandleInput again, and one press of the panel
        // key would then toggle the panel twice.
        _engine.Rendering.AddOverlay(this);
        _engine.UI.PointerBlocker = BlocksPointerAt;
        _engine.AfterDraw += HandleInput;
    }

    /// <summary>True when the host takes the pointer at <paramref name="position"/> (judged on the last frame drawn).</summary>
    public bool BlocksPointerAt(Vector2 position)
    {
        if (_panel.IsOpen && _panel.Rect.Contains(position)) return true;
        // A covering page takes the pointer everywhere, also outside its visible card.
        if (_host.TopModal != null) return true;
        for (var i = 0; i < _blockingRects.Count; i++)
            if (_blockingRects[i].Contains(position)) return true;
        return false;
    }

    /// <summary>
    /// One pass: pages in list order, then toasts, then the QA panel, so each later layer covers
    /// the earlier ones.
    /// </summary>
    public void DrawOverlay(IGraphicsDevice graphics)
    {
        var font = Font();
        _painter.Begin(graphics, font);
        _hits.Clear();
        _blockingRects.Clear();
        // Layout sizes are written for 1280x720 and scaled by the tighter side: 1920x1080 gives
        // 1.5, and 2560x720 stays at 1. The limits keep text readable in a small window (640x360
        // gives 0.6, not 0.5) and stop growth at 2.
        var scale = Math.Clamp(Math.Min(graphics.Width / 1280f, graphics.Height / 720f), 0.6f, 2f);
        var screen = new RectF(0, 0, graphics.Width, graphics.Height);
        var pages = _host.Pages;
        var top = _host.TopModal;
        for (var i = 0; i < pages.Count; i++)
        {
            var page = pages[i];
            // Pages beneath a covering page are drawn but take no clicks.
            var interactive = top == null || ReferenceEquals(page, top);
            // Painted just before the top page itself, so it darkens the game and the pages drawn
            // earlier but not the page it belongs to.
            if (page.IsModal && ReferenceEquals(page, top)) _painter.Rect(screen, Dim);
            // Caught page by page, so one failing page does not keep the others, the toasts or the
            // panel from being drawn.
            try
            {
                DrawPage(page, screen, scale, interactive);
            }
            catch (Exception ex)
            {
                // A page that cannot be drawn is taken down after this pass, so nothing waits on it unseen.
                _failedPages.Add((page, ex.Message));
            }
        }
        foreach (var (page, reason) in _failedPages) _host.Drop(page, reason);
        _failedPages.Clear();
        DrawToasts(screen, scale);
        if (_panel.IsOpen) _panel.Draw(screen);
        if (font != null) _engine.UI.RequestFontRebuild(font);
    }

    // Runs after the frame is drawn: the rectangles of this frame's buttons are known.
    private void HandleInput()
    {
        var input = _engine.Input;
        // The toggle comes before the panel's own input, so a panel opened by this key press
        // already handles input in the same frame.
        if (PanelKey != Key.None && input.GetKeyPressed(PanelKey)) _panel.IsOpen = !_panel.IsOpen;
        if (_panel.IsOpen) _panel.HandleInput();
        var mouse = input.MousePosition;
        if (input.GetMouseButtonPressed(MouseButton.Left))
        {
            _pressed = null;
            // The panel lies above the pages: a click on it is not one on a page beneath.
            if (_panel.IsOpen && _panel.Rect.Contains(mouse)) return;
            // Walked backwards because the last button drawn is the topmost; the first match wins.
            for (var i = _hits.Count - 1; i >= 0; i--)
            {
                if (!_hits[i].Rect.Contains(mouse)) continue;
                _pressed = _hits[i];
                break;
            }
        }
        // Tested separately from the press rather than as an else, so a press and release that
        // arrive in the same frame still make a click.
        if (input.GetMouseButtonReleased(MouseButton.Left) && _pressed is { } hit)
        {
            _pressed = null;
            // Compared with the rectangle stored at press time. Sliding off the button before
            // letting go cancels the click.
            if (hit.Rect.Contains(mouse)) _host.Press(hit.Page, hit.Button);
        }
    }

    private void DrawPage(HostPage page, in RectF screen, float s, bool interactive)
    {
        switch (page.Kind)
        {
            case HostPageKind.Banner:
                DrawBanner(page, screen, s, interactive);
                break;
            case HostPageKind.Native:
                DrawNative(page, screen, s, interactive);
                break;
            case HostPageKind.NativeIcon:
                DrawIcon(page, screen, s, interactive);
                break;
            case HostPageKind.SplashAd or HostPageKind.FullScreen or HostPageKind.RewardedVideo or HostPageKind.InterstitialVideo:
                DrawFullScreenAd(page, screen, s, interactive);
                break;
            default:
                DrawCard(page, screen, s, interactive);
                break;
        }
    }

    private void DrawCard(HostPage page, in RectF screen, float s, bool interactive)
    {
        // Centred, with at least 20 pixels left on each side in a small window. At 1280x720 the
        // card is 760x500 with its corner at (260, 110).
        var w = Math.Min(screen.Width - 40f, 760f * s);
        var h = Math.Min(screen.Height - 40f, 500f * s);
        var card = new RectF((screen.Width - w) * 0.5f, (screen.Height - h) * 0.5f, w, h);
        _painter.Rect(card, CardFill);
        _painter.Rect(new RectF(card.X, card.Y, card.Width, 6f * s), Accent);
        var pad = 24f * s;
        var titleSize = 28f * s;
        _painter.Text(page.Title, card.X + pad, card.Y + pad, titleSize, CardText);
        if (page.Kind == HostPageKind.Interstitial) DrawAdTag(card.Right - pad - 48f * s, card.Y + pad, s);

        var buttonHeight = 48f * s;
        var bodyTop = card.Y + pad + titleSize + 16f * s;
        // The body gets what is left between the title and the button row. At scale 1 in a
        // 1280x720 window it runs from 178 to 522, a height of 344.
        var body = new RectF(card.X + pad, bodyTop, card.Width - 2 * pad, card.Bottom - pad - buttonHeight - 16f * s - bodyTop);
        DrawBody(page, body, 20f * s, page.Declined ? Accent : CardDimText);

        var buttons = page.Buttons;
        var buttonWidth = 170f * s;
        // Start of a right-aligned row: its width is taken off the card's inner right edge. With
        // two buttons at scale 1 and a card ending at 1020, they start at 644 and 826 and end at
        // 996.
        var x = card.Right - pad - buttons.Count * buttonWidth - (buttons.Count - 1) * 12f * s;
        for (var i = 0; i < buttons.Count; i++)
        {
            var rect = new RectF(x, card.Bottom - pad - buttonHeight, buttonWidth, buttonHeight);
            // Agree and Pay are highlighted, and so is a button that stands alone, whatever it is.
            var primary = buttons[i] is HostButton.Agree or HostButton.Pay || buttons.Count == 1;
            DrawButton(page, buttons[i], rect, 20f * s, primary ? ButtonFill : SecondaryFill, interactive);
            x += buttonWidth + 12f * s;
        }
    }

    private void DrawFullScreenAd(HostPage page, in RectF screen, float s, bool interactive)
    {
        _painter.Rect(screen, AdFill);
        var pad = 24f * s;
        DrawAdTag(pad, pad, s);
        var titleSize = 44f * s;
        var m = _painter.Measure(page.Title, titleSize);
        // The title's lower edge sits at 38% of the height, and the body starts just below that
        // line, so a change to one needs the same change to the other.
        _painter.Text(page.Title, (screen.Width - m.X) * 0.5f, screen.Height * 0.38f - m.Y, titleSize, Color.White);
        var bodyWidth = Math.Min(screen.Width - 2 * pad, 820f * s);
        var body = new RectF((screen.Width - bodyWidth) * 0.5f, screen.Height * 0.38f + 16f * s, bodyWidth, screen.Height * 0.3f);
        DrawBody(page, body, 24f * s, new Color(210, 220, 240), centered: true);

        var buttonWidth = 120f * s;
        var buttonHeight = 44f * s;
        // The top right slot. It is placed even when the page has no button yet, because the
        // countdown text is aligned to its left edge.
        var button = new RectF(screen.Width - pad - buttonWidth, pad, buttonWidth, buttonHeight);
        if (page.Remaining > 0)
        {
            // Rounded up, so 4.2 seconds left shows 5 and the count does not reach 0 while time
            // remains.
            var seconds = (int)MathF.Ceiling(page.Remaining);
            // The text is built again only when the shown second changes, not on every frame.
            if (seconds != _countdownSeconds)
            {
                _countdownSeconds = seconds;
                _countdownText = _host.Texts.SecondsLeft(seconds);
            }
            var cm = _painter.Measure(_countdownText, 22f * s);
            _painter.Text(_countdownText, button.X - 16f * s - cm.X, button.Y + (buttonHeight - cm.Y) * 0.5f, 22f * s, Color.White);
            // The divisor must be the full length for this kind of ad, or the bar would not start
            // empty. FullScreen shares the interstitial video's length.
            var total = page.Kind switch
            {
                HostPageKind.SplashAd => DesktopHost.SplashSeconds,
                HostPageKind.RewardedVideo => DesktopHost.RewardedSeconds,
                _ => DesktopHost.InterstitialVideoSeconds,
            };
            // With a length of 10 and 4 left the bar is 0.6 full. The clamp keeps it within the
            // screen if more time remains than the length.
            var progress = 1f - Math.Clamp(page.Remaining / total, 0f, 1f);
            var bar = new RectF(0, screen.Height - 8f * s, screen.Width, 8f * s);
            _painter.Rect(bar, new Color(255, 255, 255, 40));
            _painter.Rect(bar with { Width = bar.Width * progress }, Accent);
        }
        for (var i = 0; i < page.Buttons.Count; i++)
        {
            DrawButton(page, page.Buttons[i], button, 20f * s, new Color(0, 0, 0, 150), interactive);
            // Further buttons go leftwards, so the first in the list is the rightmost: at scale 1
            // and a width of 1280 they start at 1136, then 1004.
            button = button with { X = button.X - buttonWidth - 12f * s };
        }
    }

    private void DrawBanner(HostPage page, in RectF screen, float s, bool interactive)
    {
        // DrawNative and DrawToasts subtract the same 72 to stay above the banner; change all
        // three together.
        var h = 72f * s;
        var rect = new RectF(0, screen.Height - h, screen.Width, h);
        // A banner that is not interactive lies beneath a covering page, which already blocks the
        // whole screen.
        if (interactive) _blockingRects.Add(rect);
        _painter.Rect(rect, BannerFill);
        DrawAdTag(12f * s, rect.Y + 8f * s, s);
        _painter.TextCentered(page.Body, rect, 24f * s, CardText);
        DrawClose(page, new RectF(rect.Right - 48f * s, rect.Y + 8f * s, 40f * s, 40f * s), s, interactive);
    }

    private void DrawNative(HostPage page, in RectF screen, float s, bool interactive)
    {
        var w = Math.Min(360f * s, screen.Width - 32f);
        var h = 190f * s;
        // Stays above the banner's strip even when no banner is shown. At 1280x720 the card's top
        // is 720 - 72 - 16 - 190 = 442.
        var rect = new RectF(screen.Width - w - 16f * s, screen.Height - 72f * s - 16f * s - h, w, h);
        if (interactive) _blockingRects.Add(rect);
        _painter.Rect(rect, CardFill);
        _painter.Outline(rect, 1f, SecondaryFill);
        var pad = 14f * s;
        DrawAdTag(rect.X + pad, rect.Y + pad, s);
        _painter.Text(page.Title, rect.X + pad + 56f * s, rect.Y + pad, 22f * s, CardText);
        _painter.Rect(new RectF(rect.X + pad, rect.Y + pad + 36f * s, 90f * s, 90f * s), Accent);
        // Starts 104 to the right of the inner edge: the 90 wide square plus a gap of 14. At full
        // width and scale 1 this leaves 228x126 for the text.
        var body = new RectF(rect.X + pad + 104f * s, rect.Y + pad + 36f * s, rect.Width - 2 * pad - 104f * s, rect.Height - 2 * pad - 36f * s);
        DrawBody(page, body, 18f * s, CardDimText);
        DrawClose(page, new RectF(rect.Right - 36f * s, rect.Y + 6f * s, 30f * s, 30f * s), s, interactive);
    }

    private void DrawIcon(HostPage page, in RectF screen, float s, bool interactive)
    {
        var size = 104f * s;
        var rect = new RectF(screen.Width - size - 16f * s, 96f * s, size, size);
        if (interactive) _blockingRects.Add(rect);
        _painter.Rect(rect, Accent);
        _painter.TextCentered(page.Body, rect, 22f * s, Color.White);
        DrawAdTag(rect.X + 4f * s, rect.Y + 4f * s, s * 0.8f);
        DrawClose(page, new RectF(rect.Right - 26f * s, rect.Y + 2f * s, 24f * s, 24f * s), s, interactive);
    }

    private void DrawToasts(in RectF screen, float s)
    {
        var toasts = _host.Toasts;
        var y = screen.Height - 72f * s - 70f * s;
        // The last toast in the list gets the lowest place and earlier ones stack upwards. Toasts
        // add no hit or blocking rectangle, so clicks pass through them.
        for (var i = toasts.Count - 1; i >= 0; i--)
        {
            var text = toasts[i].Text;
            var size = 22f * s;
            var m = _painter.Measure(text, size);
            var rect = new RectF((screen.Width - m.X) * 0.5f - 20f * s, y, m.X + 40f * s, m.Y + 20f * s);
            _painter.Rect(rect, ToastFill);
            _painter.TextCentered(text, rect, size, Color.White);
            y -= rect.Height + 10f * s;
        }
    }

    private void DrawAdTag(float x, float y, float s)
    {
        var label = _host.Texts.AdLabel;
        var size = 16f * s;
        var m = _painter.Measure(label, size);
        var rect = new RectF(x, y, m.X + 12f * s, m.Y + 6f * s);
        _painter.Rect(rect, new Color(0, 0, 0, 120));
        _painter.TextCentered(label, rect, size, Color.White);
    }

    private void DrawClose(HostPage page, in RectF rect, float s, bool interactive)
    {
        var hovered = interactive && rect.Contains(_engine.Input.MousePosition);
        _painter.Rect(rect, hovered ? new Color(0, 0, 0, 200) : new Color(0, 0, 0, 130));
        _painter.TextCentered("×", rect, rect.Height * 0.7f, Color.White);
        // Without this entry the cross is still drawn but cannot be clicked, which is how a page
        // beneath a covering one behaves.
        if (interactive) _hits.Add(new Hit(rect, page, HostButton.Close));
    }

    private void DrawButton(HostPage page, HostButton button, in RectF rect, float size, Color fill, bool interactive)
    {
        var hovered = interactive && rect.Contains(_engine.Input.MousePosition);
        _painter.Button(_host.Texts.Label(button), rect, size, fill, Color.White, hovered);
        if (interactive) _hits.Add(new Hit(rect, page, button));
    }

    /// <summary>
    /// Draws the page's text line by line, using line breaks cached on the page so that wrapping is
    /// not repeated each frame.
    /// </summary>
    private void DrawBody(HostPage page, in RectF area, float size, Color color, bool centered = false)
    {
        // Laid out again when the text, the area or the font's glyphs change (widths measured before a
        // glyph was built are those of the fallback font).
        var generation = _painter.FontGeneration;
        var layout = page.Layout as BodyLayout;
        // The lines are offsets into the body, not copies, so a layout kept after the text changed
        // could slice past the end of a shorter one. Exact float comparison works here because an
        // unchanged window yields the same numbers.
        if (layout == null || layout.Revision != page.Revision || layout.Width != area.Width || layout.Size != size || layout.FontGeneration != generation)
        {
            layout ??= new BodyLayout();
            layout.Revision = page.Revision;
            layout.Width = area.Width;
            layout.Size = size;
            layout.FontGeneration = generation;
            _painter.Wrap(page.Body, area.Width, size, layout.Lines);
            page.Layout = layout;
        }
        var lineHeight = size * 1.45f;
        var y = area.Y;
        // Cuts off the last line where it crosses the lower edge. With size 20 the line step is
        // 29, so a 344 high area draws 12 lines and the twelfth, spanning 319 to 348, loses its
        // bottom.
        _painter.Graphics.PushClip(area);
        foreach (var (start, length) in layout.Lines)
        {
            if (y > area.Bottom) break;
            var line = page.Body.AsSpan(start, length);
            var x = centered ? area.X + (area.Width - _painter.Measure(line, size).X) * 0.5f : area.X;
            _painter.Text(line, x, y, size, color);
            y += lineHeight;
        }
        _painter.Graphics.PopClip();
    }

    /// <summary>
    /// The default font is looked up on each call, so one the game sets later replaces the host's
    /// own. Null means neither is available.
    /// </summary>
    private FontAsset? Font()
    {
        if (_engine.UI.DefaultFont is { } font) return font;
        if (!_ownFontTried)
        {
            // Set before the attempt, so a font that fails to load is not read, and the warning
            // not logged, again on every frame.
            _ownFontTried = true;
            try
            {
                _ownFont = _engine.Assets.LoadFont(FontPath);
            }
            catch (Exception ex)
            {
                Log.Warning(LogChannel.App, $"host: font {FontPath} could not be loaded ({ex.Message}); pages use the device font");
            }
        }
        return _ownFont;
    }

    /// <summary>
    /// A value copy, so the pressed button outlives the clearing of the hit list on the next pass.
    /// </summary>
    private readonly record struct Hit(RectF Rect, HostPage Page, HostButton Button);

    /// <summary>A page body broken into lines for one width and size.</summary>
    private sealed class BodyLayout
    {
        public readonly List<(int Start, int Length)> Lines = [];
        /// <summary>
        /// This and the fields below are the key the lines were built for; a new input to the
        /// wrapping needs a field here and a test in DrawBody.
        /// </summary>
        public int Revision;
        public int FontGeneration;
        public float Width;
        public float Size;
    }
}
