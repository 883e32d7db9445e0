/*
 * Records what a frame draws so that tests can look up texts and click on them, while resources
 * and measurements go to a null device. BeginFrame empties the working list, drawing calls fill
 * it, and EndFrame publishes it as the result tests read between frames. Clipping, world drawing
 * and textures leave no record, so a text counts as drawn even if a clip would hide it.
 */
using System.Numerics;
using Cobble;
using Cobble.Platform.Null;
using Cobble.Rendering;

namespace Trellis.Tests.Debugger;

/// <summary>A headless device that remembers the texts drawn in the last frame, where and in which colour.</summary>
internal sealed class RecordingGraphicsDevice : IGraphicsDevice
{
    private readonly NullGraphicsDevice _inner = new();
    /// <summary>
    /// Texts of the frame in progress, kept apart so that lookups during a frame still see the last
    /// completed one.
    /// </summary>
    private readonly List<DrawnText> _drawing = [];

    public readonly record struct DrawnText(string Text, Vector2 Position, Color Color);

    /// <summary>Texts of the last completed frame, in drawing order.</summary>
    public List<DrawnText> Texts { get; private set; } = [];

    /// <summary>
    /// Counts filled rectangles only; outlines and textures are not included. Updated when a frame
    /// ends.
    /// </summary>
    public int RectsLastFrame { get; private set; }
    private int _rects;

    /// <summary>A point just inside the first text drawn last frame that equals <paramref name="text"/>.</summary>
    public Vector2 PointOn(string text)
    {
        // The whole text must match, case included. With duplicates the first drawn wins, so a
        // label that also appears elsewhere may give another control's position.
        var found = Texts.FindIndex(t => t.Text == text);
        // Fails the test with a list of all drawn texts, which shows what the label looked like
        // instead.
        Assert.True(found >= 0, $"'{text}' was not drawn; drawn: {string.Join(" | ", Texts.Select(t => t.Text))}");
        // Moves two units right and down from the text's position: a text at (10, 20) gives (12,
        // 22).
        return Texts[found].Position + new Vector2(2, 2);
    }

    public bool Drew(string text) => Texts.Exists(t => t.Text == text);

    public bool IsHeadless => true;
    public int Width => _inner.Width;
    public int Height => _inner.Height;
    public bool CloseRequested => false;
    public bool IsFullscreen => false;
    public void SetFullscreen(bool fullscreen) { }
    public void SetWindowSize(int width, int height) { }
    public void SetTitle(string title) { }
    public MeshHandle UploadMesh(MeshData mesh) => _inner.UploadMesh(mesh);
    public void ReleaseMesh(MeshHandle mesh) => _inner.ReleaseMesh(mesh);
    public TextureHandle LoadTexture(ReadOnlySpan<byte> encodedImage, string debugName) => _inner.LoadTexture(encodedImage, debugName);
    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string debugName) => _inner.CreateTexture(width, height, rgba, debugName);
    public Vector2 GetTextureSize(TextureHandle texture) => _inner.GetTextureSize(texture);
    public void ReleaseTexture(TextureHandle texture) => _inner.ReleaseTexture(texture);
    public FontHandle LoadFont(ReadOnlySpan<byte> ttf, int pixelSize, ReadOnlySpan<int> codepoints, string debugName) => _inner.LoadFont(ttf, pixelSize, codepoints, debugName);
    public void ReleaseFont(FontHandle font) => _inner.ReleaseFont(font);
    public Vector2 MeasureText(FontHandle font, ReadOnlySpan<char> text, float size, float spacing) => _inner.MeasureText(font, text, size, spacing);

    public void BeginFrame(Color clear)
    {
        // Without this, texts of earlier frames would pile up and a closed window would still seem
        // to draw.
        _drawing.Clear();
        _rects = 0;
    }

    public void BeginWorld(in CameraView camera, in LightingSetup lighting) { }
    public void DrawMesh(MeshHandle mesh, in Material material, in Matrix4x4 world) { }
    public void EndWorld() { }
    public void DrawRect(in RectF rect, Color color) => _rects++;
    public void DrawRectOutline(in RectF rect, float thickness, Color color) { }
    public void DrawTexture(TextureHandle texture, in RectF source, in RectF dest, Color tint) { }
    /// <summary>
    /// The span is valid only during the call, so the text is copied into a string.
    /// </summary>
    public void DrawText(FontHandle font, ReadOnlySpan<char> text, Vector2 position, float size, float spacing, Color color) =>
        _drawing.Add(new DrawnText(text.ToString(), position, color));
    public void PushClip(in RectF rect) { }
    public void PopClip() { }

    public void EndFrame()
    {
        // Copies into a new list, so the next BeginFrame cannot empty what a test is still
        // reading.
        Texts = [.. _drawing];
        RectsLastFrame = _rects;
    }

    public bool SaveScreenshot(string path) => false;

    public void Dispose() => _inner.Dispose();
}
