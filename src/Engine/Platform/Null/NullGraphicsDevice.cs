using System.Buffers.Binary;
using System.Numerics;
using Cobble.Rendering;

namespace Cobble.Platform.Null;

/// <summary>
/// A graphics device without a window for headless runs and tests. It hands out handles,
/// remembers texture sizes (read from the image header) and estimates text size so layout
/// code behaves as with a real window; it draws nothing.
/// </summary>
public sealed class NullGraphicsDevice : IGraphicsDevice
{
    private readonly Dictionary<int, Vector2> m_textureSizes = [];
    private readonly HashSet<int> m_meshes = [];
    private readonly HashSet<int> m_fonts = [];
    private int m_nextId;
    private int m_clipDepth;
    private int m_meshDrawsThisFrame;

    public NullGraphicsDevice(int width = 1280, int height = 720)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        RequestedWindowSize = (width, height);
    }

    public bool IsHeadless => true;
    public int Width { get; }
    public int Height { get; }
    public bool CloseRequested { get; private set; }
    public bool IsFullscreen { get; private set; }

    /// <summary>The last size asked for with <see cref="SetWindowSize"/>; the virtual size stays fixed.</summary>
    public (int Width, int Height) RequestedWindowSize { get; private set; }
    public string Title { get; private set; } = "";

    /// <summary>Frames completed with <see cref="EndFrame"/>.</summary>
    public int FrameCount { get; private set; }
    /// <summary>Mesh draws in the last completed frame.</summary>
    public int MeshDrawsLastFrame { get; private set; }
    public int LiveMeshCount => m_meshes.Count;
    public int LiveTextureCount => m_textureSizes.Count;
    public int LiveFontCount => m_fonts.Count;
    /// <summary>Clip rectangles pushed and not yet popped in the current frame.</summary>
    public int ClipDepth => m_clipDepth;

    /// <summary>Makes <see cref="CloseRequested"/> true, as a user closing the window would.</summary>
    public void RequestClose() => CloseRequested = true;

    public void SetFullscreen(bool fullscreen) => IsFullscreen = fullscreen;
    public void SetWindowSize(int width, int height) => RequestedWindowSize = (width, height);
    public void SetTitle(string title) => Title = title ?? "";

    public MeshHandle UploadMesh(MeshData mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var id = NextId();
        m_meshes.Add(id);
        return new MeshHandle(id);
    }

    public void ReleaseMesh(MeshHandle mesh) => m_meshes.Remove(mesh.Id);

    public TextureHandle LoadTexture(ReadOnlySpan<byte> encodedImage, string debugName)
    {
        if (!TryReadImageSize(encodedImage, out var width, out var height))
            throw new InvalidDataException($"Texture '{debugName}' is not a PNG, QOI, GIF or BMP image");
        return AddTexture(width, height);
    }

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string debugName)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"Texture '{debugName}' needs {width * height * 4} bytes of RGBA, got {rgba.Length}", nameof(rgba));
        return AddTexture(width, height);
    }

    public Vector2 GetTextureSize(TextureHandle texture) =>
        m_textureSizes.TryGetValue(texture.Id, out var size) ? size : Vector2.Zero;

    public void ReleaseTexture(TextureHandle texture) => m_textureSizes.Remove(texture.Id);

    public FontHandle LoadFont(ReadOnlySpan<byte> ttf, int pixelSize, ReadOnlySpan<int> codepoints, string debugName)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(pixelSize, 1);
        if (ttf.IsEmpty) throw new InvalidDataException($"Font '{debugName}' is empty");
        var id = NextId();
        m_fonts.Add(id);
        return new FontHandle(id);
    }

    public void ReleaseFont(FontHandle font) => m_fonts.Remove(font.Id);

    /// <summary>
    /// Estimates like a proportional Latin font with full-width CJK and Hangul: 0.55 of the
    /// size per ordinary character, the full size per wide one; lines break at '\n'.
    /// </summary>
    public Vector2 MeasureText(FontHandle font, ReadOnlySpan<char> text, float size, float spacing)
    {
        if (text.IsEmpty) return Vector2.Zero;
        float widest = 0f, line = 0f;
        int lines = 1, glyphsInLine = 0;
        for (var i = 0; i < text.Length; i++)
        {
            int codepoint = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                codepoint = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            if (codepoint == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0f;
                glyphsInLine = 0;
                lines++;
                continue;
            }
            if (glyphsInLine > 0) line += spacing;
            line += size * (IsWideCodepoint(codepoint) ? 1f : 0.55f);
            glyphsInLine++;
        }
        return new Vector2(MathF.Max(widest, line), size * lines);
    }

    public void BeginFrame(Color clear) => m_meshDrawsThisFrame = 0;
    public void BeginWorld(in CameraView camera, in LightingSetup lighting) { }
    public void DrawMesh(MeshHandle mesh, in Material material, in Matrix4x4 world) => m_meshDrawsThisFrame++;
    public void EndWorld() { }
    public void DrawRect(in RectF rect, Color color) { }
    public void DrawRectOutline(in RectF rect, float thickness, Color color) { }
    public void DrawTexture(TextureHandle texture, in RectF source, in RectF dest, Color tint) { }
    public void DrawText(FontHandle font, ReadOnlySpan<char> text, Vector2 position, float size, float spacing, Color color) { }
    public void PushClip(in RectF rect) => m_clipDepth++;
    public void PopClip() => m_clipDepth = Math.Max(0, m_clipDepth - 1);

    public void EndFrame()
    {
        MeshDrawsLastFrame = m_meshDrawsThisFrame;
        m_clipDepth = 0;
        FrameCount++;
    }

    public bool SaveScreenshot(string path) => false;

    public void Dispose()
    {
        m_meshes.Clear();
        m_textureSizes.Clear();
        m_fonts.Clear();
    }

    /// <summary>Full-width scripts: CJK ideographs and punctuation, kana, Hangul, full-width forms.</summary>
    internal static bool IsWideCodepoint(int c) =>
        c is >= 0x1100 and <= 0x115F       // Hangul Jamo initials
        or >= 0x2E80 and <= 0x303E         // CJK radicals, ideographic description, CJK symbols and punctuation
        or >= 0x3041 and <= 0x33FF         // kana, Bopomofo, Hangul compatibility Jamo, CJK compatibility
        or >= 0x3400 and <= 0x4DBF         // CJK extension A
        or >= 0x4E00 and <= 0x9FFF         // CJK unified ideographs
        or >= 0xA000 and <= 0xA4CF         // Yi
        or >= 0xA960 and <= 0xA97F         // Hangul Jamo extended A
        or >= 0xAC00 and <= 0xD7A3         // Hangul syllables
        or >= 0xF900 and <= 0xFAFF         // CJK compatibility ideographs
        or >= 0xFE30 and <= 0xFE4F         // CJK compatibility forms
        or >= 0xFF00 and <= 0xFF60         // full-width forms
        or >= 0xFFE0 and <= 0xFFE6
        or >= 0x20000 and <= 0x3FFFD;      // supplementary ideographic planes

    /// <summary>Reads width and height from a PNG, QOI, GIF or BMP header without decoding the pixels.</summary>
    internal static bool TryReadImageSize(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        // PNG: 8-byte signature, then the IHDR chunk (length, "IHDR", big-endian width and height).
        if (data.Length >= 24 && data[..8].SequenceEqual(PngSignature) && data.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            width = BinaryPrimitives.ReadInt32BigEndian(data.Slice(16, 4));
            height = BinaryPrimitives.ReadInt32BigEndian(data.Slice(20, 4));
        }
        else if (data.Length >= 14 && data[..4].SequenceEqual("qoif"u8))
        {
            width = BinaryPrimitives.ReadInt32BigEndian(data.Slice(4, 4));
            height = BinaryPrimitives.ReadInt32BigEndian(data.Slice(8, 4));
        }
        else if (data.Length >= 10 && (data[..6].SequenceEqual("GIF89a"u8) || data[..6].SequenceEqual("GIF87a"u8)))
        {
            width = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(6, 2));
            height = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(8, 2));
        }
        else if (data.Length >= 26 && data[0] == (byte)'B' && data[1] == (byte)'M')
        {
            width = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(18, 4));
            // Negative height means rows stored top-down.
            height = Math.Abs(BinaryPrimitives.ReadInt32LittleEndian(data.Slice(22, 4)));
        }
        return width > 0 && height > 0;
    }

    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private TextureHandle AddTexture(int width, int height)
    {
        var id = NextId();
        m_textureSizes[id] = new Vector2(width, height);
        return new TextureHandle(id);
    }

    private int NextId() => ++m_nextId;
}
