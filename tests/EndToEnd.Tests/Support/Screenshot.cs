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
        if (other.Width != Width || other.Height != Height)
            throw new ArgumentException($"frames of {Width}x{Height} and {other.Width}x{other.Height} cannot be compared");
        var differing = 0;
        for (var i = 0; i < _rgba.Length; i += 4)
            if (!Close(_rgba, i, other._rgba, i, tolerance)) differing++;
        return differing / (double)(Width * Height);
    }

    /// <summary>
    /// Share of all pixels that changed as whole areas: a pixel counts when one frame's colour there is found within
    /// <paramref name="tolerance"/> nowhere within two pixels of it in the other frame, and the same holds for its
    /// eight neighbours. A missing wall or a wrong colour counts, even far off in the fog; outlines or a grille's thin
    /// stripes moved by a pixel or two (the bus settling on its springs, a shape drawn with a few sides fewer) do not.
    /// </summary>
    public double ShareOfChangedAreas(Screenshot other, int tolerance)
    {
        if (other.Width != Width || other.Height != Height)
            throw new ArgumentException($"frames of {Width}x{Height} and {other.Width}x{other.Height} cannot be compared");
        var changed = new bool[Width * Height];
        for (var y = Reach; y < Height - Reach; y++)
        for (var x = Reach; x < Width - Reach; x++)
            changed[y * Width + x] = !FoundNear(other, x, y, tolerance) || !other.FoundNear(this, x, y, tolerance);
        var solid = 0;
        for (var y = 2; y < Height - 2; y++)
        for (var x = 2; x < Width - 2; x++)
        {
            var all = true;
            for (var dy = -1; dy <= 1 && all; dy++)
            for (var dx = -1; dx <= 1 && all; dx++)
                all = changed[(y + dy) * Width + x + dx];
            if (all) solid++;
        }
        return solid / (double)(Width * Height);
    }

    // How far a pixel may have moved between the frames and still be the same surface.
    private const int Reach = 2;

    // Whether this frame's pixel at (x, y) has its colour within the tolerance somewhere in other's square of Reach around it.
    private bool FoundNear(Screenshot other, int x, int y, int tolerance)
    {
        var i = (y * Width + x) * 4;
        for (var dy = -Reach; dy <= Reach; dy++)
        for (var dx = -Reach; dx <= Reach; dx++)
        {
            var j = ((y + dy) * Width + x + dx) * 4;
            if (Close(_rgba, i, other._rgba, j, tolerance)) return true;
        }
        return false;
    }

    private static bool Close(byte[] a, int i, byte[] b, int j, int tolerance) =>
        Math.Abs(a[i] - b[j]) <= tolerance && Math.Abs(a[i + 1] - b[j + 1]) <= tolerance && Math.Abs(a[i + 2] - b[j + 2]) <= tolerance;

    /// <summary>Number of distinct colours (coarsely quantised): a blank frame has one or two.</summary>
    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (var i = 0; i < _rgba.Length; i += 4 * 7)
            set.Add((_rgba[i] >> 4) << 8 | (_rgba[i + 1] >> 4) << 4 | (_rgba[i + 2] >> 4));
        return set.Count;
    }
}
