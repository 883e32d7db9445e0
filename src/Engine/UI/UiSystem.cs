using Cobble.Logging;

namespace Cobble.UI;

/// <summary>
/// Lays out, draws and routes the pointer to the 2D UI. Each frame: pointer events go out right
/// after input is read (against the layout the player saw last frame); after the game's late
/// frame the canvases are laid out again, fonts rebuilt for new characters and texts wrapped;
/// the render system then calls <see cref="Render"/> above the 3D world.
/// </summary>
public sealed partial class UiSystem
{
    private readonly Engine _engine;
    private readonly List<Canvas> _canvases = [];
    // Sized for a screen full of canvases and labels, so that a dialog shown in play adds nothing.
    private readonly List<Canvas> _layers = new(16);
    private readonly List<UiText> _texts = new(128);
    private readonly List<FontAsset> _fontsToRebuild = [];
    private int _nextCanvasIndex;
    private long _layoutFrame;

    internal UiSystem(Engine engine) => _engine = engine;

    /// <summary>Font for labels that name none.</summary>
    public FontAsset? DefaultFont { get; set; }

    /// <summary>Enabled canvases on active objects, in no particular order.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The canvas layers of the last layout in draw order (bottom first).</summary>
    public IReadOnlyList<Canvas> Layers => _layers;

    internal int NextCanvasIndex() => ++_nextCanvasIndex;

    /// <summary>
    /// Has <paramref name="font"/> rebuilt in this frame's layout when it gained characters or sizes: for
    /// text drawn without a label (overlays, debug windows). Call it before the late frame.
    /// </summary>
    public void RequestFontRebuild(FontAsset font)
    {
        if (font != null && font.NeedsRebuild && !_fontsToRebuild.Contains(font)) _fontsToRebuild.Add(font);
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _layers.Remove(canvas);
    }

    /// <summary>Draws every canvas layer in order; called by the render system after the 3D world.</summary>
    internal void Render()
    {
        var g = _engine.Graphics;
        for (var i = 0; i < _layers.Count; i++)
        {
            var layer = _layers[i];
            if (layer.LayoutFrame != _layoutFrame) continue;
            var elements = layer.Elements;
            for (var j = 0; j < elements.Count; j++)
            {
                var element = elements[j];
                if (element.IsDestroyed) continue;
                try
                {
                    element.Draw(g);
                }
                catch (Exception ex)
                {
                    Log.Error(LogChannel.Engine, $"exception drawing {element.GetType().Name} on '{element.Owner.Name}'", ex);
                }
            }
        }
    }
}
