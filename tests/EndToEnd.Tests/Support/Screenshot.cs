using Raylib_cs;

namespace Cobble.EndToEnd.Support;

/// <summary>A PNG read into RGBA pixels, with the region checks the screen tests use.</summary>
internal sealed class Screenshot
{
    private readonly byte[] _rgba;

    private Screenshot(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    public static unsafe Screenshot Load(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            if (image.Width == 0) throw new InvalidDataException($"{path} is not a readable image");
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return new Screenshot(image.Width, image.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
    }

    /// <summary>Share of pixels in a region (fractions of the screen) for which the test holds.</summary>
    public double Share(double x0, double y0, double x1, double y1, Func<(byte R, byte G, byte B), bool> test)
    {
        int hits = 0, total = 0;
        for (var y = (int)(y0 * Height); y < (int)(y1 * Height); y += 2)
        for (var x = (int)(x0 * Width); x < (int)(x1 * Width); x += 2)
        {
            total++;
            if (test(Pixel(x, y))) hits++;
        }
        return total == 0 ? 0 : hits / (double)total;
    }

    /// <summary>
    /// Share of all pixels in which some colour channel differs from <paramref name="other"/>'s by more than
    /// <paramref name="tolerance"/> (0-255): how far two frames of the same scene are from being the same picture.
    /// </summary>
    public double ShareDifferingFrom(Screenshot other, int tolerance)
    {
        var changed = ChangedMask(other, tolerance);
        var count = 0;
        foreach (var c in changed) if (c) count++;
        return count / (double)changed.Length;
    }

    /// <summary>
    /// Share of all pixels that differ from <paramref name="other"/>'s (as in <see cref="ShareDifferingFrom"/>) together
    /// with their whole 3x3 neighbourhood: changed areas, without the outlines a pixel wide that move when a shape is
    /// drawn with a few sides fewer or a leaf sways.
    /// </summary>
    public double ShareOfChangedAreas(Screenshot other, int tolerance)
    {
        var changed = ChangedMask(other, tolerance);
        var solid = 0;
        for (var y = 1; y < Height - 1; y++)
        for (var x = 1; x < Width - 1; x++)
        {
            var all = true;
            for (var dy = -1; dy <= 1 && all; dy++)
            for (var dx = -1; dx <= 1 && all; dx++)
                all = changed[(y + dy) * Width + x + dx];
            if (all) solid++;
        }
        return solid / (double)(Width * Height);
    }

    private bool[] ChangedMask(Screenshot other, int tolerance)
    {
        if (other.Width != Width || other.Height != Height)
            throw new ArgumentException($"frames of {Width}x{Height} and {other.Width}x{other.Height} cannot be compared");
        var mask = new bool[Width * Height];
        for (var p = 0; p < mask.Length; p++)
        {
            var i = p * 4;
            mask[p] = Math.Abs(_rgba[i] - other._rgba[i]) > tolerance || Math.Abs(_rgba[i + 1] - other._rgba[i + 1]) > tolerance
                || Math.Abs(_rgba[i + 2] - other._rgba[i + 2]) > tolerance;
        }
        return mask;
    }

    /// <summary>Number of distinct colours (coarsely quantised): a blank frame has one or two.</summary>
    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (var i = 0; i < _rgba.Length; i += 4 * 7)
            set.Add((_rgba[i] >> 4) << 8 | (_rgba[i + 1] >> 4) << 4 | (_rgba[i + 2] >> 4));
        return set.Count;
    }
}
