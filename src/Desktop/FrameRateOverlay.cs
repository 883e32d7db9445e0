using System.Numerics;
using Cobble.Rendering;
using Cobble.UI;

namespace BusCity.Desktop;

/// <summary>
/// The frame-rate display: at the bottom of the screen, frames a second and the milliseconds a frame spends in update,
/// physics and render, averaged over half a second. Shown while the Display option is on (F3 flips it); the text
/// is written into a buffer of its own, so showing it allocates nothing.
/// </summary>
public sealed class FrameRateOverlay : IOverlay
{
    private const float TextSize = 16f;
    private const double Window = 0.5;
    private readonly Engine _engine;
    private readonly Func<bool> _shown;
    private readonly char[] _line = new char[96];
    private const string AllCharacters = "0123456789.-, fpsupdatemshyicrnd";
    private int _length;
    private double _since, _update, _physics, _render;
    private int _frames;
    private FontAsset? _font;
    private bool _fontTried;

    public FrameRateOverlay(Engine engine, Func<bool> shown)
    {
        _engine = engine;
        _shown = shown;
    }

    public int OverlayOrder => 4000;

    /// <summary>The last text shown (for checks).</summary>
    public ReadOnlySpan<char> Text => _line.AsSpan(0, _length);

    public void Install() => _engine.Rendering.AddOverlay(this);

    public void DrawOverlay(IGraphicsDevice graphics)
    {
        if (!_shown())
        {
            _frames = 0;
            _since = _update = _physics = _render = 0;
            return;
        }
        var t = _engine.LastFrame;
        _frames++;
        _since += _engine.Time.UnscaledDeltaTime;
        _update += t.UpdateMs;
        _physics += t.PhysicsMs;
        _render += t.RenderMs;
        if (_length == 0 || _since >= Window)
        {
            Compose(_frames / Math.Max(_since, 1e-6), _update / _frames, _physics / _frames, _render / _frames);
            _frames = 0;
            _since = _update = _physics = _render = 0;
        }
        if (_font == null)
        {
            _font = _engine.UI.DefaultFont ?? OwnFont();
            // Every character the line can hold, at once: a digit first seen later (a slow frame's time) would
            // otherwise grow the font's atlas in the middle of play.
            _font?.AddCharacters(AllCharacters);
        }
        var handle = default(FontHandle);
        var text = Text;
        if (_font != null)
        {
            _font.AddCharacters(text);
            _font.RequestPixelSize(TextSize);
            handle = _font.HandleFor(TextSize);
        }
        // Bottom centre: the level's read-outs hold the top and its controls the bottom corners.
        var size = graphics.MeasureText(handle, text, TextSize, 1f);
        var box = new RectF((graphics.Width - size.X) * 0.5f - 8f, graphics.Height - size.Y - 18f, size.X + 16f, size.Y + 10f);
        graphics.DrawRect(box, new Color(0, 0, 0, 150));
        graphics.DrawText(handle, text, new Vector2(box.X + 8f, box.Y + 5f), TextSize, 1f, Color.White);
    }

    // Before the menu has loaded the game's font (a level started from the command line), the display loads it.
    private FontAsset? OwnFont()
    {
        if (_fontTried) return null;
        _fontTried = true;
        try
        {
            return _engine.Assets.LoadFont(Host.HostOverlay.FontPath);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Cobble.Logging.Log.Warning(Cobble.Logging.LogChannel.App, $"frame-rate display: font {Host.HostOverlay.FontPath} not loaded ({ex.Message}); the device font is used");
            return null;
        }
    }

    // "60 fps  update 1.2 ms  physics 0.4 ms  render 12.3 ms", written into the buffer without a string.
    private void Compose(double fps, double update, double physics, double render)
    {
        var span = _line.AsSpan();
        var n = 0;
        Number(span, ref n, fps, "0");
        Word(span, ref n, " fps  update ");
        Number(span, ref n, update, "0.0");
        Word(span, ref n, " ms  physics ");
        Number(span, ref n, physics, "0.0");
        Word(span, ref n, " ms  render ");
        Number(span, ref n, render, "0.0");
        Word(span, ref n, " ms");
        _length = n;
    }

    private static void Number(Span<char> span, ref int n, double value, string format)
    {
        if (value.TryFormat(span[n..], out var written, format, System.Globalization.CultureInfo.InvariantCulture)) n += written;
    }

    private static void Word(Span<char> span, ref int n, string word)
    {
        var count = Math.Min(word.Length, span.Length - n);
        word.AsSpan(0, count).CopyTo(span[n..]);
        n += count;
    }
}
