/*
 * Stands in for a graphics device in the UI tests. Handles, fonts, textures and measurements are
 * left to the null device inside, while this class keeps the window size and the record of calls.
 * BeginFrame empties a working list, the draw methods append to it, and EndFrame publishes a copy
 * as Draws, so tests see whole frames only. Font loads, releases and measurements are counted over
 * the device's whole life, whether or not Recording is on.
 */
using System.Numerics;
using Cobble.Platform.Null;
using Cobble.Rendering;

namespace Cobble.Tests.UI;

/// <summary>One 2D draw call seen by <see cref="RecordingGraphicsDevice"/>.</summary>
internal readonly record struct DrawCall(string Kind, RectF Dest, RectF Source, Color Color, string Text = "", float Size = 0, FontHandle Font = default);

/// <summary>A font built by the UI: its pixel size and the characters it was asked to carry.</summary>
internal sealed record FontLoad(FontHandle Handle, int PixelSize, int[] Codepoints);

/// <summary>
/// A headless device whose window can be resized while running and that records the 2D draws
/// of the last frame, the fonts loaded and the text measurements, on top of the null device.
/// </summary>
internal sealed class RecordingGraphicsDevice(int width = 1280, int height = 720) : IGraphicsDevice
{
    /// <summary>
    /// Gets the starting size only. Later changes are kept in Width and Height here and are not
    /// passed on.
    /// </summary>
    private readonly NullGraphicsDevice _inner = new(width, height);
    /// <summary>
    /// The frame in progress; it becomes visible through Draws when the frame ends.
    /// </summary>
    private readonly List<DrawCall> _drawing = [];

    /// <summary>Off for allocation checks: then nothing is recorded.</summary>
    public bool Recording { get; set; } = true;

    /// <summary>2D draws of the last completed frame, in order.</summary>
    public List<DrawCall> Draws { get; private set; } = [];

    /// <summary>
    /// Grows over the device's life and is not cleared per frame, so tests can tell a rebuild from
    /// a font that was kept.
    /// </summary>
    public List<FontLoad> FontLoads { get; } = [];
    public int FontReleases { get; private set; }
    public int LiveFontCount => _inner.LiveFontCount;
    /// <summary>
    /// Settable, so a test can reset it and count only what follows.
    /// </summary>
    public int MeasureCalls { get; set; }

    public bool IsHeadless => true;
    public int Width { get; private set; } = width;
    public int Height { get; private set; } = height;
    public bool CloseRequested => false;
    public bool IsFullscreen => false;
    public void SetFullscreen(bool fullscreen) { }

    /// <summary>
    /// Takes effect at once: whoever reads Width and Height next sees the new size.
    /// </summary>
    public void SetWindowSize(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public void SetTitle(string title) { }
    public MeshHandle UploadMesh(MeshData mesh) => _inner.UploadMesh(mesh);
    public void ReleaseMesh(MeshHandle mesh) => _inner.ReleaseMesh(mesh);
    public TextureHandle LoadTexture(ReadOnlySpan<byte> encodedImage, string debugName) => _inner.LoadTexture(encodedImage, debugName);
    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string debugName) => _inner.CreateTexture(width, height, rgba, debugName);
    public Vector2 GetTextureSize(TextureHandle texture) => _inner.GetTextureSize(texture);
    public void ReleaseTexture(TextureHandle texture) => _inner.ReleaseTexture(texture);

    public FontHandle LoadFont(ReadOnlySpan<byte> ttf, int pixelSize, ReadOnlySpan<int> codepoints, string debugName)
    {
        var handle = _inner.LoadFont(ttf, pixelSize, codepoints, debugName);
        // The codepoints arrive as a span, which cannot be stored in the record, so they are
        // copied into an array.
        FontLoads.Add(new FontLoad(handle, pixelSize, codepoints.ToArray()));
        return handle;
    }

    public void ReleaseFont(FontHandle font)
    {
        // Counts calls, while LiveFontCount reflects what the inner device still holds. After one
        // rebuild of a single size, releases and live fonts are both 1.
        FontReleases++;
        _inner.ReleaseFont(font);
    }

    public Vector2 MeasureText(FontHandle font, ReadOnlySpan<char> text, float size, float spacing)
    {
        MeasureCalls++;
        return _inner.MeasureText(font, text, size, spacing);
    }

    /// <summary>
    /// Clearing keeps the list's capacity, and it happens with Recording off as well.
    /// </summary>
    public void BeginFrame(Color clear) => _drawing.Clear();
    public void BeginWorld(in CameraView camera, in LightingSetup lighting) { }
    public void DrawMesh(MeshHandle mesh, in Material material, in Matrix4x4 world) { }
    public void EndWorld() { }

    public void DrawRect(in RectF rect, Color color)
    {
        if (Recording) _drawing.Add(new DrawCall("rect", rect, default, color));
    }

    /// <summary>
    /// Outlines leave no entry, so a test cannot find them in Draws or count them there.
    /// </summary>
    public void DrawRectOutline(in RectF rect, float thickness, Color color) { }

    public void DrawTexture(TextureHandle texture, in RectF source, in RectF dest, Color tint)
    {
        // The device takes source before dest, but DrawCall lists dest first; both are RectF, so a
        // swap would still compile.
        if (Recording) _drawing.Add(new DrawCall("texture", dest, source, tint));
    }

    public void DrawText(FontHandle font, ReadOnlySpan<char> text, Vector2 position, float size, float spacing, Color color)
    {
        // Only the position is known here, so Dest has zero width and height. The text is copied
        // from its span, which allocates and is one reason the allocation test turns Recording
        // off.
        if (Recording) _drawing.Add(new DrawCall("text", new RectF(position.X, position.Y, 0, 0), default, color, text.ToString(), size, font));
    }

    /// <summary>
    /// Clips are ignored, so the recorded rectangles are the ones requested, not the part left
    /// visible.
    /// </summary>
    public void PushClip(in RectF rect) { }
    public void PopClip() { }

    public void EndFrame()
    {
        // With Recording off, Draws keeps the last recorded frame instead of becoming empty.
        if (!Recording) return;
        // Makes a new list each frame, so one that a test took earlier does not change under it.
        Draws = [.. _drawing];
    }

    public bool SaveScreenshot(string path) => false;
    public void Dispose() => _inner.Dispose();
}
