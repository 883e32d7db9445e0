using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace LogoForge;

/// <summary>
/// An RGBA picture in floats that shapes and text are painted onto, source over, and that is saved as
/// PNG. Shapes are given as signed distance functions; each pixel is covered by how far its centre lies
/// inside, so edges come out anti-aliased at any size.
/// </summary>
internal sealed class PixelCanvas
{
    private readonly float[] _pixels;

    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        _pixels = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    public Vector2 Centre => new(Width / 2f, Height / 2f);

    /// <summary>Paints every pixel with <paramref name="colorAt"/> (x, y in pixels), over what is there.</summary>
    public void Fill(Func<float, float, Rgba> colorAt)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
                Blend(x, y, colorAt(x + 0.5f, y + 0.5f), 1f);
    }

    /// <summary>Paints the inside of <paramref name="sdf"/> with one colour.</summary>
    public void Shape(Func<Vector2, float> sdf, Rgba color) => Shape(sdf, (_, _) => color);

    /// <summary>Paints the inside of <paramref name="sdf"/> with one colour, looking only at the pixels between <paramref name="min"/> and <paramref name="max"/>.</summary>
    public void Shape(Func<Vector2, float> sdf, Rgba color, Vector2 min, Vector2 max) => Shape(sdf, (_, _) => color, min, max);

    /// <summary>Paints the inside of <paramref name="sdf"/> with a colour per pixel (gradients).</summary>
    public void Shape(Func<Vector2, float> sdf, Func<float, float, Rgba> colorAt) =>
        Shape(sdf, colorAt, Vector2.Zero, new Vector2(Width, Height));

    private void Shape(Func<Vector2, float> sdf, Func<float, float, Rgba> colorAt, Vector2 min, Vector2 max)
    {
        var x0 = Math.Max(0, (int)MathF.Floor(min.X) - 1);
        var y0 = Math.Max(0, (int)MathF.Floor(min.Y) - 1);
        var x1 = Math.Min(Width, (int)MathF.Ceiling(max.X) + 1);
        var y1 = Math.Min(Height, (int)MathF.Ceiling(max.Y) + 1);
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var coverage = Math.Clamp(0.5f - sdf(p), 0f, 1f);
                if (coverage <= 0f) continue;
                Blend(x, y, colorAt(p.X, p.Y), coverage);
            }
        }
    }

    /// <summary>A soft shadow: the shape blurred outwards by <paramref name="softness"/> pixels.</summary>
    public void Shadow(Func<Vector2, float> sdf, Rgba color, float softness)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var d = sdf(new Vector2(x + 0.5f, y + 0.5f));
                var t = Math.Clamp(1f - d / softness, 0f, 1f);
                if (t <= 0f) continue;
                Blend(x, y, color, t * t * (3f - 2f * t));
            }
        }
    }

    /// <summary>Paints one pixel's colour at <paramref name="coverage"/> over the pixel.</summary>
    public void Blend(int x, int y, Rgba c, float coverage)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var a = c.A * coverage;
        if (a <= 0f) return;
        var i = (y * Width + x) * 4;
        var da = _pixels[i + 3];
        var outA = a + da * (1f - a);
        if (outA <= 0f) return;
        _pixels[i] = (c.R * a + _pixels[i] * da * (1f - a)) / outA;
        _pixels[i + 1] = (c.G * a + _pixels[i + 1] * da * (1f - a)) / outA;
        _pixels[i + 2] = (c.B * a + _pixels[i + 2] * da * (1f - a)) / outA;
        _pixels[i + 3] = outA;
    }

    /// <summary>Writes the picture as an 8-bit RGBA PNG, making its folder when needed.</summary>
    public unsafe void SavePng(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var bytes = (byte*)RL.MemAlloc((uint)(Width * Height * 4));
        // A little noise below one step of 8 bits hides the banding of soft gradients.
        var dither = new Random(1);
        for (var i = 0; i < _pixels.Length; i++)
        {
            var noise = (i & 3) == 3 ? 0f : dither.NextSingle() - 0.5f;
            bytes[i] = (byte)Math.Clamp(MathF.Round(Math.Clamp(_pixels[i], 0f, 1f) * 255f + noise), 0f, 255f);
        }
        var image = new Image
        {
            Data = bytes,
            Width = Width,
            Height = Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        try
        {
            if (!RL.ExportImage(image, path)) throw new IOException($"could not write {path}");
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
