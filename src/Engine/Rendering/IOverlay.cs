namespace Cobble.Rendering;

/// <summary>Something drawn above the game's UI each frame: debug windows, the native host's pages.</summary>
public interface IOverlay
{
    /// <summary>Overlays draw in ascending order.</summary>
    int OverlayOrder { get; }

    void DrawOverlay(IGraphicsDevice graphics);
}
