using System.Numerics;

namespace Cobble.UI;

/// <summary>
/// A layout box inside its parent's box (or the canvas). Coordinates follow screen pixels:
/// origin top left, y grows downwards, so anchor (0,0) is the parent's top-left corner and
/// (1,1) its bottom-right one; a positive <see cref="AnchoredPosition"/>.Y moves down.
/// Offsets and sizes are in reference pixels of the canvas. When the two anchors differ on an
/// axis the box stretches with the parent: size = parentSize * (max - min) + SizeDelta.
/// The object's <see cref="Transform.LocalScale"/> (x, y) scales the box about its pivot and
/// everything beneath it; rotation is ignored.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);

    /// <summary>The point of the box that <see cref="AnchoredPosition"/> places, (0,0) top left, (1,1) bottom right.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchors' reference point, in reference pixels.</summary>
    public Vector2 AnchoredPosition;

    /// <summary>Size in reference pixels, added to the stretched size when the anchors differ.</summary>
    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>The box on screen in pixels, computed once per frame before drawing.</summary>
    public RectF ScreenRect { get; internal set; }

    /// <summary>Fills the parent box exactly.</summary>
    public void StretchToParent()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
    }

    /// <summary>
    /// Lays this box out inside <paramref name="parent"/> (screen pixels). <paramref name="unit"/> is
    /// screen pixels per reference pixel on each axis (canvas scale times inherited local scale).
    /// </summary>
    public RectF ComputeRect(in RectF parent, Vector2 unit)
    {
        var x0 = parent.X + parent.Width * AnchorMin.X;
        var x1 = parent.X + parent.Width * AnchorMax.X;
        var y0 = parent.Y + parent.Height * AnchorMin.Y;
        var y1 = parent.Y + parent.Height * AnchorMax.Y;
        var width = x1 - x0 + SizeDelta.X * unit.X;
        var height = y1 - y0 + SizeDelta.Y * unit.Y;
        var pivotX = MathUtil.Lerp(x0, x1, Pivot.X) + AnchoredPosition.X * unit.X;
        var pivotY = MathUtil.Lerp(y0, y1, Pivot.Y) + AnchoredPosition.Y * unit.Y;
        var scale = Transform.LocalScale;
        width *= scale.X;
        height *= scale.Y;
        return new RectF(pivotX - width * Pivot.X, pivotY - height * Pivot.Y, width, height);
    }
}
