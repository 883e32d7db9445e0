using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Cobble.Platform.Raylib;

/// <summary>
/// Builds a native font from TTF bytes with an atlas sized for the glyph set. The native
/// loader guesses one atlas size and drops glyphs that do not fit (they draw as dots), which
/// happens with thousands of CJK glyphs; here the glyphs are rasterised natively, then
/// packed by <see cref="RaylibGlyphPacker"/> into an atlas as large as they need.
/// </summary>
internal static unsafe class RaylibFontAtlas
{
    public const int GlyphPadding = 2;
    public const int MaxAtlasSize = 8192;

    /// <summary>
    /// Loads the font with the given code points (plus space and '?', which the native text
    /// drawing falls back to). The result owns its glyphs, rectangles and texture and is
    /// freed with the native UnloadFont.
    /// </summary>
    public static Font Load(ReadOnlySpan<byte> ttf, int pixelSize, ReadOnlySpan<int> codepoints, string debugName)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(pixelSize, 1);
        if (ttf.IsEmpty) throw new InvalidDataException($"Font '{debugName}' is empty");

        var unique = new List<int>(codepoints.Length + 2) { ' ', '?' };
        var seen = new HashSet<int>(unique);
        foreach (var c in codepoints)
            if (c > 0 && seen.Add(c)) unique.Add(c);
        var wanted = unique.ToArray();

        GlyphInfo* glyphs;
        fixed (byte* data = ttf)
        fixed (int* cps = wanted)
            glyphs = RL.LoadFontData(data, ttf.Length, pixelSize, cps, wanted.Length, FontType.Default);
        if (glyphs == null) throw new InvalidDataException($"Font '{debugName}' could not be read as TrueType");

        var count = wanted.Length;
        Texture2D texture = default;
        Rectangle* recs = null;
        try
        {
            FixBlankAdvances(glyphs, count, pixelSize);

            var sizes = new (int Width, int Height)[count];
            for (var i = 0; i < count; i++)
                sizes[i] = glyphs[i].Image.Data == null ? (0, 0) : (glyphs[i].Image.Width, glyphs[i].Image.Height);
            var positions = new (int X, int Y)[count];
            var (atlasWidth, atlasHeight) = RaylibGlyphPacker.Pack(sizes, GlyphPadding, MaxAtlasSize, positions);

            texture = UploadAtlas(glyphs, sizes, positions, atlasWidth, atlasHeight);
            RL.SetTextureFilter(texture, TextureFilter.Bilinear);

            // Rectangles come from the native allocator: UnloadFont frees them with it.
            recs = (Rectangle*)RL.MemAlloc((uint)(count * sizeof(Rectangle)));
            for (var i = 0; i < count; i++)
                recs[i] = new Rectangle(positions[i].X, positions[i].Y, sizes[i].Width, sizes[i].Height);

            return new Font
            {
                BaseSize = pixelSize,
                GlyphCount = count,
                GlyphPadding = GlyphPadding,
                Texture = texture,
                Recs = recs,
                Glyphs = glyphs,
            };
        }
        catch
        {
            if (recs != null) RL.MemFree(recs);
            if (texture.Id != 0) RL.UnloadTexture(texture);
            RL.UnloadFontData(glyphs, count);
            throw;
        }
    }

    /// <summary>
    /// The native rasteriser leaves the advance at zero for glyphs without a bitmap other
    /// than the ASCII space (ideographic space, tab). Give them a width so text does not collapse.
    /// </summary>
    private static void FixBlankAdvances(GlyphInfo* glyphs, int count, int pixelSize)
    {
        var spaceAdvance = pixelSize / 4;
        for (var i = 0; i < count; i++)
            if (glyphs[i].Value == ' ' && glyphs[i].AdvanceX > 0) spaceAdvance = glyphs[i].AdvanceX;
        for (var i = 0; i < count; i++)
        {
            ref var g = ref glyphs[i];
            if (g.AdvanceX != 0 || g.Image.Data != null) continue;
            g.AdvanceX = g.Value switch
            {
                '\t' => spaceAdvance * 4,
                0x3000 => pixelSize,
                0x2002 or 0x2003 or 0x2009 or 0x00A0 or 0x202F => spaceAdvance,
                _ => 0,
            };
        }
    }

    /// <summary>Copies the 8-bit glyph coverage into a grey+alpha atlas (white, alpha = coverage) and uploads it.</summary>
    private static Texture2D UploadAtlas(GlyphInfo* glyphs, (int Width, int Height)[] sizes, (int X, int Y)[] positions, int width, int height)
    {
        var pixels = new byte[width * height * 2];
        for (var p = 0; p < pixels.Length; p += 2) pixels[p] = 255;

        for (var i = 0; i < sizes.Length; i++)
        {
            var (w, h) = sizes[i];
            if (w == 0 || h == 0) continue;
            var source = (byte*)glyphs[i].Image.Data;
            var (x0, y0) = positions[i];
            for (var y = 0; y < h; y++)
            {
                var row = ((y0 + y) * width + x0) * 2 + 1;
                for (var x = 0; x < w; x++)
                    pixels[row + x * 2] = source[y * w + x];
            }
        }

        fixed (byte* data = pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedGrayAlpha,
            };
            var texture = RL.LoadTextureFromImage(image);
            if (texture.Id == 0) throw new InvalidOperationException($"Font atlas of {width}x{height} could not be uploaded");
            return texture;
        }
    }
}
