using System.Numerics;
using Cobble.Platform.Raylib;

namespace Cobble.Tests.Rendering;

/// <summary>
/// A glyph left out of the atlas or overlapping another draws as a dot or garbage, which is
/// what big CJK sets did with the native packer.
/// </summary>
public class GlyphPackerTests
{
    private const int Padding = 2;

    public static TheoryData<string, (int Width, int Height)[]> GlyphSets => new()
    {
        { "ascii", Enumerable.Range(0, 95).Select(i => (8 + i % 9, 20 + i % 5)).ToArray() },
        // About the common Chinese set at 32 px, plus blank glyphs (spaces, missing).
        { "cjk", Enumerable.Range(0, 3600).Select(i => i % 50 == 0 ? (0, 0) : (26 + i % 7, 24 + i % 9)).ToArray() },
        { "mixed heights", Enumerable.Range(0, 700).Select(i => (1 + i * 37 % 60, 1 + i * 53 % 90)).ToArray() },
    };

    [Theory]
    [MemberData(nameof(GlyphSets))]
    public void Glyph_cells_lie_inside_a_power_of_two_atlas_without_overlapping(string name, (int Width, int Height)[] sizes)
    {
        _ = name;
        var positions = new (int X, int Y)[sizes.Length];

        var (width, height) = RaylibGlyphPacker.Pack(sizes, Padding, 8192, positions);

        Assert.True(BitOperations.IsPow2(width) && BitOperations.IsPow2(height), $"{width}x{height}");
        // Each glyph owns its padded cell: mark the cells and look for a pixel used twice.
        var owner = new int[width * height];
        for (var i = 0; i < sizes.Length; i++)
        {
            var (x0, y0) = (positions[i].X - Padding, positions[i].Y - Padding);
            var (x1, y1) = (positions[i].X + sizes[i].Width + Padding, positions[i].Y + sizes[i].Height + Padding);
            Assert.True(x0 >= 0 && y0 >= 0 && x1 <= width && y1 <= height, $"glyph {i} cell ({x0},{y0})-({x1},{y1}) outside {width}x{height}");
            for (var y = y0; y < y1; y++)
                for (var x = x0; x < x1; x++)
                {
                    Assert.True(owner[y * width + x] == 0, $"glyph {i} overlaps glyph {owner[y * width + x] - 1}");
                    owner[y * width + x] = i + 1;
                }
        }
    }

    [Theory]
    // 14x24 cells: 18 a row in 256, 6 rows.
    [InlineData(95, 10, 20, 256, 256)]
    // 34x34 cells: more than 1024² in all; 60 a row in 2048 makes 17 rows, 578 px.
    [InlineData(1000, 30, 30, 2048, 1024)]
    // 34x36 cells, a common Chinese set at 32 px: more than 2048² in all; 120 a row in 4096 makes 30 rows.
    [InlineData(3600, 30, 32, 4096, 2048)]
    public void Atlas_is_the_smallest_power_of_two_that_holds_the_shelves(int count, int glyphWidth, int glyphHeight, int width, int height)
    {
        var sizes = Enumerable.Repeat((glyphWidth, glyphHeight), count).ToArray();

        var size = RaylibGlyphPacker.Pack(sizes, Padding, 8192, new (int, int)[sizes.Length]);

        Assert.Equal((width, height), size);
    }

    [Fact]
    public void Too_many_glyphs_for_the_largest_atlas_is_an_error_not_a_silent_drop()
    {
        var sizes = Enumerable.Repeat((60, 60), 400).ToArray();
        Assert.Throws<InvalidOperationException>(() => RaylibGlyphPacker.Pack(sizes, Padding, 512, new (int, int)[sizes.Length]));
    }
}
