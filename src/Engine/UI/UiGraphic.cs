using Cobble.Rendering;

namespace Cobble.UI;

/// <summary>
/// Something a canvas draws. The UI system lays it out once per frame (its rect, the alpha of
/// the groups above it, the control it belongs to) and draws it in hierarchy order.
/// </summary>
public abstract class UiGraphic : Component
{
    public Color Color = Color.White;

    /// <summary>Whether the pointer can hit this graphic (and so the control it belongs to).</summary>
    public bool RaycastTarget = true;

    /// <summary>Where the graphic lies on screen in pixels (its object's box, or the nearest box above).</summary>
    public RectF ScreenRect { get; internal set; }

    /// <summary>Product of the alphas of the canvas groups above.</summary>
    public float GroupAlpha { get; internal set; } = 1f;

    /// <summary>Screen pixels per reference pixel for this graphic (canvas scale times inherited scale).</summary>
    public float PixelScale { get; internal set; } = 1f;

    /// <summary>Tint set by the control that uses this graphic as its target (hover, pressed, disabled).</summary>
    internal Color StateTint { get; set; } = Color.White;

    /// <summary>The nearest control at or above this graphic, if any.</summary>
    [RuntimeState] internal UiSelectable? Control;

    /// <summary>False when a group above turned interaction off.</summary>
    internal bool GroupInteractable { get; set; } = true;

    /// <summary>False when a group above lets the pointer pass through.</summary>
    internal bool GroupBlocksPointer { get; set; } = true;

    /// <summary>The colour actually drawn: own colour times control tint times group alpha.</summary>
    protected Color DrawColor => Multiply(Color, StateTint).WithAlphaScaled(GroupAlpha);

    /// <summary>Draws the graphic; called once per frame by the UI system.</summary>
    internal abstract void Draw(IGraphicsDevice graphics);

    internal static Color Multiply(Color a, Color b) => new(
        (byte)((a.R * b.R + 127) / 255),
        (byte)((a.G * b.G + 127) / 255),
        (byte)((a.B * b.B + 127) / 255),
        (byte)((a.A * b.A + 127) / 255));
}
