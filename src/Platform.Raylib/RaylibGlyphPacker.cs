namespace Cobble.Platform.Raylib;

/// <summary>
/// Places glyph bitmaps in a font atlas in shelves (tallest first). Each glyph gets its own
/// cell with <c>padding</c> empty pixels on every side, so bilinear sampling of the padded
/// source rectangle never bleeds into a neighbour. The atlas is the smallest power-of-two
/// square that fits, cut down to the power-of-two height the shelves use.
/// </summary>
internal static class RaylibGlyphPacker
{
    public const int MinAtlasSize = 64;

    /// <summary>
    /// Writes each glyph's top-left corner (inside its padding) to <paramref name="positions"/>
    /// and returns the atlas size. Throws when the glyphs do not fit in <paramref name="maxSize"/>².
    /// </summary>
    public static (int Width, int Height) Pack(ReadOnlySpan<(int Width, int Height)> sizes, int padding, int maxSize, Span<(int X, int Y)> positions)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(padding);
        if (positions.Length < sizes.Length) throw new ArgumentException("One position per glyph is needed", nameof(positions));

        long area = 0;
        var widestCell = 0;
        var heights = new int[sizes.Length];
        var order = new int[sizes.Length];
        for (var i = 0; i < sizes.Length; i++)
        {
            var (w, h) = sizes[i];
            ArgumentOutOfRangeException.ThrowIfNegative(w);
            ArgumentOutOfRangeException.ThrowIfNegative(h);
            area += (long)(w + 2 * padding) * (h + 2 * padding);
            widestCell = Math.Max(widestCell, w + 2 * padding);
            // Tallest first keeps shelves tight; the sort is stable enough for equal heights.
            heights[i] = -h;
            order[i] = i;
        }
        Array.Sort(heights, order);

        // No square smaller than the total cell area can work; larger ones are tried in turn.
        var side = NextPowerOfTwo(Math.Max(MinAtlasSize, Math.Max(widestCell, (int)Math.Ceiling(Math.Sqrt(area)))));
        for (; side <= maxSize; side *= 2)
        {
            var used = TryShelves(sizes, order, padding, side, positions);
            if (used >= 0 && used <= side) return (side, Math.Min(side, NextPowerOfTwo(Math.Max(1, used))));
        }
        throw new InvalidOperationException($"{sizes.Length} glyphs do not fit in a {maxSize}x{maxSize} atlas");
    }

    /// <summary>Lays out shelves in a square of <paramref name="side"/>; returns the height used, or -1 when a glyph is wider than the atlas.</summary>
    private static int TryShelves(ReadOnlySpan<(int Width, int Height)> sizes, int[] order, int padding, int side, Span<(int X, int Y)> positions)
    {
        int x = 0, y = 0, shelfHeight = 0;
        foreach (var i in order)
        {
            var cellWidth = sizes[i].Width + 2 * padding;
            var cellHeight = sizes[i].Height + 2 * padding;
            if (cellWidth > side) return -1;
            if (x + cellWidth > side)
            {
                y += shelfHeight;
                x = 0;
                shelfHeight = 0;
                if (y > side) return y;
            }
            positions[i] = (x + padding, y + padding);
            x += cellWidth;
            shelfHeight = Math.Max(shelfHeight, cellHeight);
        }
        return y + shelfHeight;
    }

    private static int NextPowerOfTwo(int value)
    {
        var p = 1;
        while (p < value) p <<= 1;
        return p;
    }
}
