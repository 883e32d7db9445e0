using Cobble.Rendering;

namespace Cobble.UI;

/// <summary>
/// A textured or solid-colour rectangle. Without a texture it draws <see cref="UiGraphic.Color"/>
/// (with rounded corners when <see cref="CornerRadius"/> is set); with one it draws the texture
/// (or its <see cref="SourceRect"/> for sprite sheets) tinted by the colour.
/// </summary>
public sealed class UiImage : UiGraphic
{
    private float _fillAmount = 1f;

    public Texture? Texture;

    /// <summary>Part of the texture to draw, in texture pixels; an empty rect means the whole texture.</summary>
    public RectF SourceRect;

    public FillMethod FillMethod = FillMethod.None;
    public FillOrigin FillOrigin = FillOrigin.Start;

    /// <summary>Keeps the texture's aspect ratio, fitted and centred in the box.</summary>
    public bool PreserveAspect;

    /// <summary>Corner radius in reference pixels for solid-colour panels.</summary>
    public float CornerRadius;

    /// <summary>How much of the image a fill shows, 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
    }

    /// <summary>Most strips drawn per rounded corner; enough for a smooth curve at UI sizes.</summary>
    private const int MaxCornerStrips = 12;

    internal override void Draw(IGraphicsDevice graphics)
    {
        var color = DrawColor;
        if (color.A == 0) return;
        var dest = ScreenRect;
        if (dest.Width <= 0 || dest.Height <= 0) return;

        var texture = Texture;
        if (texture == null || !texture.Handle.IsValid)
        {
            ApplyFill(ref dest);
            if (dest.Width <= 0 || dest.Height <= 0) return;
            var radius = CornerRadius * PixelScale;
            if (radius >= 0.5f) DrawRounded(graphics, dest, radius, color);
            else graphics.DrawRect(dest, color);
            return;
        }

        var source = SourceRect.Width > 0 && SourceRect.Height > 0
            ? SourceRect
            : new RectF(0, 0, texture.Width, texture.Height);
        if (PreserveAspect) dest = FitAspect(dest, source.Width, source.Height);
        ApplyFill(ref dest, ref source);
        if (dest.Width <= 0 || dest.Height <= 0) return;
        graphics.DrawTexture(texture.Handle, source, dest, color);
    }

    private void ApplyFill(ref RectF dest)
    {
        var unused = dest;
        ApplyFill(ref dest, ref unused);
    }

    /// <summary>Crops the destination and the source alike so the texture is cut, not squeezed.</summary>
    private void ApplyFill(ref RectF dest, ref RectF source)
    {
        if (FillMethod == FillMethod.None) return;
        var f = _fillAmount;
        if (FillMethod == FillMethod.Horizontal)
        {
            if (FillOrigin == FillOrigin.Start)
            {
                dest = dest with { Width = dest.Width * f };
                source = source with { Width = source.Width * f };
            }
            else
            {
                dest = new RectF(dest.X + dest.Width * (1 - f), dest.Y, dest.Width * f, dest.Height);
                source = new RectF(source.X + source.Width * (1 - f), source.Y, source.Width * f, source.Height);
            }
        }
        else if (FillOrigin == FillOrigin.Start)
        {
            // Grows up from the bottom edge; screen and texture rows both run downwards.
            dest = new RectF(dest.X, dest.Y + dest.Height * (1 - f), dest.Width, dest.Height * f);
            source = new RectF(source.X, source.Y + source.Height * (1 - f), source.Width, source.Height * f);
        }
        else
        {
            dest = dest with { Height = dest.Height * f };
            source = source with { Height = source.Height * f };
        }
    }

    internal static RectF FitAspect(in RectF box, float width, float height)
    {
        if (width <= 0 || height <= 0) return box;
        var scale = MathF.Min(box.Width / width, box.Height / height);
        var w = width * scale;
        var h = height * scale;
        return new RectF(box.X + (box.Width - w) * 0.5f, box.Y + (box.Height - h) * 0.5f, w, h);
    }

    /// <summary>A rounded panel from non-overlapping strips, so translucent colours blend once.</summary>
    private static void DrawRounded(IGraphicsDevice g, in RectF r, float radius, Color color)
    {
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f);
        var strips = Math.Clamp((int)MathF.Ceiling(radius / 2f), 1, MaxCornerStrips);
        var stripHeight = radius / strips;
        for (var k = 0; k < strips; k++)
        {
            var dy = radius - (k + 0.5f) * stripHeight;
            var inset = radius - MathF.Sqrt(MathF.Max(0, radius * radius - dy * dy));
            var width = r.Width - 2 * inset;
            g.DrawRect(new RectF(r.X + inset, r.Y + k * stripHeight, width, stripHeight), color);
            g.DrawRect(new RectF(r.X + inset, r.Bottom - (k + 1) * stripHeight, width, stripHeight), color);
        }
        var middle = r.Height - 2 * radius;
        if (middle > 0) g.DrawRect(new RectF(r.X, r.Y + radius, r.Width, middle), color);
    }
}
