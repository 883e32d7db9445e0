using System.Numerics;

namespace Cobble.Rendering;

/// <summary>
/// What the engine needs from a drawing backend. The engine core only talks to this
/// interface; the window backend implements it with the native library and the null
/// backend (headless runs, tests) does nothing. Handles are opaque integers so that no
/// backend type leaks out.
/// </summary>
public interface IGraphicsDevice : IDisposable
{
    /// <summary>True for the null backend: nothing is drawn and no window exists.</summary>
    bool IsHeadless { get; }

    /// <summary>Size of the drawable area in pixels (a fixed virtual size when headless).</summary>
    int Width { get; }
    int Height { get; }

    /// <summary>True once the user asked to close the window (never for Esc).</summary>
    bool CloseRequested { get; }

    bool IsFullscreen { get; }
    void SetFullscreen(bool fullscreen);
    void SetWindowSize(int width, int height);
    void SetTitle(string title);

    /// <summary>Uploads a mesh once; the handle stays valid until <see cref="ReleaseMesh"/>.</summary>
    MeshHandle UploadMesh(MeshData mesh);
    void ReleaseMesh(MeshHandle mesh);

    /// <summary>Loads a PNG (or other supported image) from encoded bytes.</summary>
    TextureHandle LoadTexture(ReadOnlySpan<byte> encodedImage, string debugName);
    /// <summary>Creates a texture from raw RGBA8 pixels.</summary>
    TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string debugName);
    Vector2 GetTextureSize(TextureHandle texture);
    void ReleaseTexture(TextureHandle texture);

    /// <summary>Loads a TTF font at the given pixel size with exactly the given code points in its atlas.</summary>
    FontHandle LoadFont(ReadOnlySpan<byte> ttf, int pixelSize, ReadOnlySpan<int> codepoints, string debugName);
    void ReleaseFont(FontHandle font);
    /// <summary>Size in pixels of a single line of text drawn at <paramref name="size"/>.</summary>
    Vector2 MeasureText(FontHandle font, ReadOnlySpan<char> text, float size, float spacing);

    /// <summary>Starts a frame and clears to the given colour.</summary>
    void BeginFrame(Color clear);

    /// <summary>Starts drawing the 3D world from a camera with a lighting setup.</summary>
    void BeginWorld(in CameraView camera, in LightingSetup lighting);
    void DrawMesh(MeshHandle mesh, in Material material, in Matrix4x4 world);
    void EndWorld();

    /// <summary>2D drawing in screen pixels, origin top left. Called between EndWorld and EndFrame.</summary>
    void DrawRect(in RectF rect, Color color);
    void DrawRectOutline(in RectF rect, float thickness, Color color);
    void DrawTexture(TextureHandle texture, in RectF source, in RectF dest, Color tint);
    void DrawText(FontHandle font, ReadOnlySpan<char> text, Vector2 position, float size, float spacing, Color color);
    void PushClip(in RectF rect);
    void PopClip();

    void EndFrame();

    /// <summary>Saves what was drawn last as a PNG file. Returns false when nothing can be captured.</summary>
    bool SaveScreenshot(string path);
}
