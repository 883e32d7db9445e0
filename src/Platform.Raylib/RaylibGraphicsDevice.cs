/*
 * Owns the native window and turns the integer handles callers hold into native meshes, textures
 * and fonts, kept in one dictionary per kind. Loading adds an entry under a fresh id, releasing
 * removes it and frees the GPU side, and drawing looks it up by id. A frame runs from BeginFrame
 * to EndFrame, with an optional BeginWorld and EndWorld pass for meshes and the 2D calls on top;
 * EndFrame closes a world pass or clips left open. DrawMesh writes each surface into one shared
 * material and into the lit shader. Dispose frees the GPU resources first, because closing the
 * window takes the graphics context with it.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Cobble.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Cobble.Platform.Raylib;

/// <summary>
/// The windowed drawing backend on the native library: opens the window, uploads meshes,
/// textures and font atlases, draws the world with <see cref="RaylibLitShader"/> and the 2D
/// layer on top. Everything runs on the thread that created it. The per-frame calls do not
/// allocate: text goes through a reused UTF-8 buffer and meshes through one native material.
/// </summary>
public sealed unsafe class RaylibGraphicsDevice : IGraphicsDevice
{
    /// <summary>
    /// The native mesh draw walks this many entries of Maps, so a smaller allocation would be read
    /// past its end.
    /// </summary>
    private const int MaterialMapCount = 12; // the native MAX_MATERIAL_MAPS
    private const int MinWindowWidth = 320;
    private const int MinWindowHeight = 240;

    /// <summary>
    /// One handle maps to an array because UploadMesh may split a mesh into several native pieces.
    /// </summary>
    private readonly Dictionary<int, RlMesh[]> m_meshes = [];
    private readonly Dictionary<int, Texture2D> m_textures = [];
    private readonly Dictionary<int, Font> m_fonts = [];
    /// <summary>
    /// Each entry is already intersected with the ones below it, so the last one is the clip in
    /// force.
    /// </summary>
    private readonly List<RectF> m_clipStack = [];
    private readonly RaylibLitShader m_shader;
    /// <summary>
    /// Stands in for a missing texture: sampling white leaves the material and vertex colours
    /// unchanged. It belongs to the library, so it is kept out of m_textures and Dispose does not
    /// unload it.
    /// </summary>
    private readonly Texture2D m_whiteTexture;
    /// <summary>
    /// Its Maps pointer is unmanaged memory owned by this class and freed in Dispose.
    /// </summary>
    private RlMaterial m_material;
    private byte[] m_utf8 = new byte[256];
    /// <summary>
    /// The last id handed out, shared by meshes, textures and fonts. Counting starts at 1.
    /// </summary>
    private int m_nextId;
    /// <summary>
    /// The size to return to when fullscreen ends; SetFullscreen and SetWindowSize keep it up to
    /// date.
    /// </summary>
    private int m_windowedWidth;
    private int m_windowedHeight;
    /// <summary>
    /// Makes EndFrame do nothing without a matching BeginFrame, and tells SaveScreenshot that
    /// batched drawing may still be pending.
    /// </summary>
    private bool m_inFrame;
    private bool m_inWorld;
    private bool m_disposed;

    public RaylibGraphicsDevice(int width, int height, string title, bool fullscreen, bool resizable, int msaaSamples, bool vsync)
    {
        // Checked before any native call, so a size that is too small throws without opening a
        // window.
        ArgumentOutOfRangeException.ThrowIfLessThan(width, MinWindowWidth);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, MinWindowHeight);

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = 0;
        if (resizable) flags |= ConfigFlags.ResizableWindow;
        // Four samples is the one level requested: 8 also gives 4x, while 2 gives none.
        if (msaaSamples >= 4) flags |= ConfigFlags.Msaa4xHint;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        // The flags must be set before InitWindow, which reads them while creating the window and
        // its context.
        RL.SetConfigFlags(flags);
        RL.InitWindow(width, height, title ?? "");
        // InitWindow does not throw when it fails, so readiness is tested before anything uses the
        // context.
        if (!RL.IsWindowReady()) throw new WindowUnavailableException("the window library could not start (no display, or no OpenGL 3.3)");

        // Esc belongs to the game (menus, pause); only the window's close button quits.
        RL.SetExitKey(KeyboardKey.Null);
        if (resizable) RL.SetWindowMinSize(MinWindowWidth, MinWindowHeight);
        m_windowedWidth = width;
        m_windowedHeight = height;

        try
        {
            // Compiling needs the live context, so this comes after InitWindow. If it throws, the
            // caller gets no object to dispose, so the window is closed here.
            m_shader = new RaylibLitShader();
        }
        catch
        {
            RL.CloseWindow();
            throw;
        }
        m_whiteTexture = new Texture2D
        {
            Id = Rlgl.GetTextureIdDefault(),
            Width = 1,
            Height = 1,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        // One material reused for every mesh draw; only its colour and texture change.
        m_material = new RlMaterial
        {
            Shader = m_shader.Shader,
            Maps = (MaterialMap*)NativeMemory.AllocZeroed((nuint)(MaterialMapCount * sizeof(MaterialMap))),
        };
        // The other maps stay zeroed, and the native draw binds only maps with a non-zero texture
        // id.
        m_material.Maps[(int)MaterialMapIndex.Albedo].Texture = m_whiteTexture;
        m_material.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor(255, 255, 255, 255);

        // Done last, so SetFullscreen can record the real windowed size before it switches.
        if (fullscreen) SetFullscreen(true);
    }

    public bool IsHeadless => false;
    public int Width => RL.GetScreenWidth();
    public int Height => RL.GetScreenHeight();
    public bool CloseRequested => RL.WindowShouldClose();
    public bool IsFullscreen => RL.IsWindowFullscreen();

    public void SetFullscreen(bool fullscreen)
    {
        // Needed because ToggleFullscreen flips the state: calling it when the state already
        // matches would do the opposite of what was asked.
        if (fullscreen == IsFullscreen) return;
        // Read before the toggle, so leaving fullscreen centres the window on the monitor it was
        // covering.
        var monitor = RL.GetCurrentMonitor();
        var monitorWidth = RL.GetMonitorWidth(monitor);
        var monitorHeight = RL.GetMonitorHeight(monitor);
        if (fullscreen)
        {
            // Taken from the live window, because the user may have resized it by dragging since
            // the last SetWindowSize.
            m_windowedWidth = RL.GetScreenWidth();
            m_windowedHeight = RL.GetScreenHeight();
            // Switch at the desktop resolution rather than changing the monitor's mode.
            if (monitorWidth > 0 && monitorHeight > 0) RL.SetWindowSize(monitorWidth, monitorHeight);
            RL.ToggleFullscreen();
        }
        else
        {
            // Fullscreen is left first, so that the new size and position apply to an ordinary
            // window.
            RL.ToggleFullscreen();
            var (w, h) = WindowedSizeFor(m_windowedWidth, m_windowedHeight, monitorWidth, monitorHeight);
            RL.SetWindowSize(w, h);
            if (monitorWidth > 0 && monitorHeight > 0)
            {
                // The monitor's origin is added because monitors share one desktop space. On a
                // 1920x1080 monitor, a 1280x720 window lands 320 right of and 180 below that
                // origin.
                var origin = RL.GetMonitorPosition(monitor);
                RL.SetWindowPosition((int)origin.X + (monitorWidth - w) / 2, (int)origin.Y + (monitorHeight - h) / 2);
            }
        }
    }

    public void SetWindowSize(int width, int height)
    {
        // Small sizes are raised to the minimum here, whereas the constructor rejects them.
        width = Math.Max(MinWindowWidth, width);
        height = Math.Max(MinWindowHeight, height);
        m_windowedWidth = width;
        m_windowedHeight = height;
        // In fullscreen the size is remembered for when the window comes back.
        if (!IsFullscreen) RL.SetWindowSize(width, height);
    }

    public void SetTitle(string title) => RL.SetWindowTitle(title ?? "");

    /// <summary>
    /// The size to return to from fullscreen: the remembered window unless it would cover the
    /// whole monitor (e.g. the game started fullscreen), then 1280x720 or three quarters of
    /// the monitor, whichever is smaller.
    /// </summary>
    internal static (int Width, int Height) WindowedSizeFor(int rememberedWidth, int rememberedHeight, int monitorWidth, int monitorHeight)
    {
        // With no monitor size to compare against, the remembered size is returned as it is.
        if (monitorWidth <= 0 || monitorHeight <= 0) return (rememberedWidth, rememberedHeight);
        // Both sides must be strictly smaller than the monitor: a window as wide as the screen is
        // not reused even if it is shorter.
        if (rememberedWidth >= MinWindowWidth && rememberedHeight >= MinWindowHeight
            && rememberedWidth < monitorWidth && rememberedHeight < monitorHeight)
            return (rememberedWidth, rememberedHeight);
        // On 1920x1080 both ratios are 1.125, capped to 1, giving 1280x720. On 1366x768 the height
        // ratio 576/720 = 0.8 is the smaller, giving 1024x576. One scale for both sides keeps 16:9
        // unless the minimum size takes over.
        var scale = MathF.Min(1f, MathF.Min(monitorWidth * 0.75f / 1280f, monitorHeight * 0.75f / 720f));
        return (Math.Max(MinWindowWidth, (int)(1280 * scale)), Math.Max(MinWindowHeight, (int)(720 * scale)));
    }

    public MeshHandle UploadMesh(MeshData mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        // UploadPiece stores indices as 16-bit values, so a large mesh has to be cut into pieces
        // that each index their own vertices. The single handle returned covers them all.
        var pieces = RaylibMeshSplitter.Split(mesh);
        var uploaded = new RlMesh[pieces.Count];
        for (var i = 0; i < pieces.Count; i++)
            uploaded[i] = UploadPiece(pieces[i]);
        var id = NextId();
        m_meshes[id] = uploaded;
        return new MeshHandle(id);
    }

    public void ReleaseMesh(MeshHandle mesh)
    {
        // Removing the entry before unloading means a second release of the same handle finds
        // nothing and returns.
        if (!m_meshes.Remove(mesh.Id, out var pieces)) return;
        foreach (var piece in pieces) RL.UnloadMesh(piece);
    }

    public TextureHandle LoadTexture(ReadOnlySpan<byte> encodedImage, string debugName)
    {
        Image image;
        // The native side reads the file type as a C string, so the literals from FileTypeOf carry
        // their own terminating zero. Both pointers are valid only inside the fixed block.
        fixed (byte* data = encodedImage)
        fixed (byte* fileType = FileTypeOf(encodedImage))
            image = RL.LoadImageFromMemory((sbyte*)fileType, data, encodedImage.Length);
        // The decoder signals failure with null pixel data, not an exception.
        if (image.Data == null) throw new InvalidDataException($"Texture '{debugName}' could not be decoded");
        try
        {
            // The upload copies the pixels to the GPU, so the decoded image can be freed in the
            // finally block, which also runs when AddTexture throws.
            return AddTexture(RL.LoadTextureFromImage(image), debugName);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string debugName)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        // Four bytes per pixel, rows packed without padding: 2x3 needs exactly 24. A shorter span
        // would let the upload read past its end.
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"Texture '{debugName}' needs {width * height * 4} bytes of RGBA, got {rgba.Length}", nameof(rgba));
        fixed (byte* data = rgba)
        {
            // This image only borrows the caller's pinned pixels. It must be uploaded inside the
            // fixed block and not passed to UnloadImage, which would try to free managed memory.
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return AddTexture(RL.LoadTextureFromImage(image), debugName);
        }
    }

    /// <summary>
    /// An unknown or released handle gives zero, so check before dividing by the result.
    /// </summary>
    public Vector2 GetTextureSize(TextureHandle texture) =>
        m_textures.TryGetValue(texture.Id, out var t) ? new Vector2(t.Width, t.Height) : Vector2.Zero;

    public void ReleaseTexture(TextureHandle texture)
    {
        if (m_textures.Remove(texture.Id, out var t)) RL.UnloadTexture(t);
    }

    public FontHandle LoadFont(ReadOnlySpan<byte> ttf, int pixelSize, ReadOnlySpan<int> codepoints, string debugName)
    {
        var font = RaylibFontAtlas.Load(ttf, pixelSize, codepoints, debugName);
        var id = NextId();
        // From here the font belongs to m_fonts and is unloaded by ReleaseFont or Dispose.
        m_fonts[id] = font;
        return new FontHandle(id);
    }

    public void ReleaseFont(FontHandle font)
    {
        if (m_fonts.Remove(font.Id, out var f)) RL.UnloadFont(f);
    }

    public Vector2 MeasureText(FontHandle font, ReadOnlySpan<char> text, float size, float spacing)
    {
        // Uses the same encoding and font fallback as DrawText, so the measured size matches what
        // is drawn for the same arguments.
        if (text.IsEmpty) return Vector2.Zero;
        var utf8 = ToUtf8(text);
        fixed (byte* p = utf8)
            return RL.MeasureTextEx(FontOf(font), (sbyte*)p, size, spacing);
    }

    public void BeginFrame(Color clear)
    {
        RL.BeginDrawing();
        RL.ClearBackground(ToNative(clear));
        m_inFrame = true;
    }

    public void BeginWorld(in CameraView camera, in LightingSetup lighting)
    {
        // Closes a pass left open, so 3D modes do not nest.
        if (m_inWorld) EndWorld();
        // Unusable planes are replaced: near 0 with far 0 becomes 0.05 and 1000.05. Far must end
        // up beyond near for the projection to work.
        var near = camera.Near > 0f ? camera.Near : 0.05f;
        var far = camera.Far > near ? camera.Far : near + 1000f;
        // The native 3D mode reads its clip planes from here.
        Rlgl.SetClipPlanes(near, far);
        RL.BeginMode3D(new Camera3D(camera.Position, camera.Target, camera.Up, camera.FieldOfViewDegrees, CameraProjection.Perspective));
        // Fog is measured from the eye, so these values have to be set again for each camera.
        m_shader.SetLighting(camera, lighting);
        m_inWorld = true;
    }

    public void DrawMesh(MeshHandle mesh, in Rendering.Material material, in Matrix4x4 world)
    {
        // An unknown or released mesh is skipped without an error.
        if (!m_meshes.TryGetValue(mesh.Id, out var pieces)) return;
        m_shader.SetSurface(material.Unlit, material.Emission);
        // A ref into the native array, so the two writes below change what m_material.Maps points
        // at and not a copy.
        ref var albedo = ref m_material.Maps[(int)MaterialMapIndex.Albedo];
        albedo.Color = ToNative(material.Color);
        // A missing or released texture falls back to white, so the mesh still appears in its
        // plain colours.
        albedo.Texture = material.Texture.IsValid && m_textures.TryGetValue(material.Texture.Id, out var texture)
            ? texture
            : m_whiteTexture;
        // The native side multiplies column vectors, ours row vectors: same numbers, transposed.
        var transform = Matrix4x4.Transpose(world);
        foreach (var piece in pieces)
            RL.DrawMesh(piece, m_material, transform);
    }

    public void EndWorld()
    {
        // Lets EndFrame and BeginWorld call this whether or not a pass is open.
        if (!m_inWorld) return;
        RL.EndMode3D();
        m_inWorld = false;
    }

    public void DrawRect(in RectF rect, Color color) =>
        RL.DrawRectangleRec(ToNative(rect), ToNative(color));

    public void DrawRectOutline(in RectF rect, float thickness, Color color) =>
        RL.DrawRectangleLinesEx(ToNative(rect), thickness, ToNative(color));

    public void DrawTexture(TextureHandle texture, in RectF source, in RectF dest, Color tint)
    {
        if (!m_textures.TryGetValue(texture.Id, out var t)) return;
        // With a zero origin and no rotation, dest's X and Y are the top-left corner.
        RL.DrawTexturePro(t, ToNative(source), ToNative(dest), Vector2.Zero, 0f, ToNative(tint));
    }

    public void DrawText(FontHandle font, ReadOnlySpan<char> text, Vector2 position, float size, float spacing, Color color)
    {
        if (text.IsEmpty) return;
        var utf8 = ToUtf8(text);
        fixed (byte* p = utf8)
            RL.DrawTextEx(FontOf(font), (sbyte*)p, position, size, spacing, ToNative(color));
    }

    public void PushClip(in RectF rect)
    {
        // A nested clip can only narrow its parent: 0..100 followed by 50..200 leaves 50..100.
        var clip = m_clipStack.Count > 0 ? m_clipStack[^1].Intersect(rect) : rect;
        m_clipStack.Add(clip);
        ApplyClip(clip);
    }

    public void PopClip()
    {
        // An extra pop is ignored.
        if (m_clipStack.Count == 0) return;
        m_clipStack.RemoveAt(m_clipStack.Count - 1);
        // The native scissor holds one rectangle and does not nest, so the parent's has to be
        // applied again.
        if (m_clipStack.Count > 0) ApplyClip(m_clipStack[^1]);
        else RL.EndScissorMode();
    }

    public void EndFrame()
    {
        if (!m_inFrame) return;
        // The 3D mode must end before EndDrawing presents the frame.
        EndWorld();
        if (m_clipStack.Count > 0)
        {
            // Clips left open would otherwise carry over and cut off the next frame's drawing.
            m_clipStack.Clear();
            RL.EndScissorMode();
        }
        RL.EndDrawing();
        m_inFrame = false;
    }

    /// <summary>
    /// Reads the back buffer. Inside a frame (after drawing, before <see cref="EndFrame"/>)
    /// that is exactly this frame; after EndFrame most drivers still hold the last frame there.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        // Draws are batched, so they are flushed first; otherwise the latest ones would be missing
        // from the image.
        if (m_inFrame) Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        if (image.Data == null) return false;
        byte* png = null;
        try
        {
            var size = 0;
            fixed (byte* fileType = ".png\0"u8)
                png = RL.ExportImageToMemory(image, (sbyte*)fileType, &size);
            if (png == null || size <= 0) return false;
            var directory = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
            // The span views native memory, so the write has to finish before the finally block
            // frees it. I/O and access errors become false, while other exceptions reach the
            // caller.
            File.WriteAllBytes(path, new ReadOnlySpan<byte>(png, size));
            return true;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
        finally
        {
            // The library allocated this buffer, so its own MemFree releases it.
            if (png != null) RL.MemFree(png);
            RL.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (m_disposed) return;
        m_disposed = true;
        foreach (var pieces in m_meshes.Values)
            foreach (var piece in pieces) RL.UnloadMesh(piece);
        m_meshes.Clear();
        foreach (var texture in m_textures.Values) RL.UnloadTexture(texture);
        m_textures.Clear();
        foreach (var font in m_fonts.Values) RL.UnloadFont(font);
        m_fonts.Clear();
        m_shader.Dispose();
        // Allocated with NativeMemory in the constructor, so it must be freed the same way and not
        // by the library.
        NativeMemory.Free(m_material.Maps);
        m_material.Maps = null;
        RL.CloseWindow();
    }

    private static RlMesh UploadPiece(MeshData data)
    {
        var vertexCount = data.VertexCount;
        // Integer division drops an incomplete last triangle: 7 indices give 2 triangles, and the
        // loop below copies 6.
        var triangleCount = data.Indices.Count / 3;
        var mesh = new RlMesh(vertexCount, triangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();

        var positions = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var texCoords = mesh.TexCoordsAs<Vector2>();
        var colors = mesh.ColorsAs<byte>();
        // An attribute is used only if it has one entry per vertex. Otherwise the whole channel
        // gets a default: normals along Axis.Y, zero texture coordinates or white.
        var hasNormals = data.Normals.Count == vertexCount;
        var hasTexCoords = data.TexCoords.Count == vertexCount;
        var hasColors = data.Colors.Count == vertexCount;
        for (var i = 0; i < vertexCount; i++)
        {
            positions[i] = data.Positions[i];
            normals[i] = hasNormals ? data.Normals[i] : Axis.Y;
            texCoords[i] = hasTexCoords ? data.TexCoords[i] : Vector2.Zero;
            var c = hasColors ? data.Colors[i] : Color.White;
            // Colours are four bytes per vertex, so vertex 2 fills bytes 8 to 11.
            colors[i * 4] = c.R;
            colors[i * 4 + 1] = c.G;
            colors[i * 4 + 2] = c.B;
            colors[i * 4 + 3] = c.A;
        }
        var indices = mesh.IndicesAs<ushort>();
        // The cast keeps 16 bits, so each index in a piece must be below 65536.
        for (var i = 0; i < triangleCount * 3; i++)
            indices[i] = (ushort)data.Indices[i];

        // Passed by ref because the upload writes the GPU buffer ids into the struct; false asks
        // for static buffers.
        RL.UploadMesh(ref mesh, false);
        // The GPU has the vertices now; keep only the indices, which the native draw checks
        // to choose indexed drawing. UnloadMesh frees whatever is left.
        RL.MemFree(mesh.Vertices);
        RL.MemFree(mesh.Normals);
        RL.MemFree(mesh.TexCoords);
        RL.MemFree(mesh.Colors);
        // Cleared so that UnloadMesh does not free the same memory again.
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.TexCoords = null;
        mesh.Colors = null;
        return mesh;
    }

    /// <summary>The decoder picks the format by extension; recognise it from the leading bytes.</summary>
    private static ReadOnlySpan<byte> FileTypeOf(ReadOnlySpan<byte> data)
    {
        // Each length test guards the slice or index after it. Anything unrecognised is tried as
        // PNG, and LoadTexture reports the failure if it is not one.
        if (data.Length >= 4 && data[..4].SequenceEqual("qoif"u8)) return ".qoi\0"u8;
        if (data.Length >= 3 && data[..3].SequenceEqual("GIF"u8)) return ".gif\0"u8;
        if (data.Length >= 2 && data[0] == (byte)'B' && data[1] == (byte)'M') return ".bmp\0"u8;
        if (data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF) return ".jpg\0"u8;
        return ".png\0"u8;
    }

    private TextureHandle AddTexture(Texture2D texture, string debugName)
    {
        // Id 0 is how the library reports a failed upload.
        if (texture.Id == 0) throw new InvalidOperationException($"Texture '{debugName}' could not be uploaded");
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        var id = NextId();
        m_textures[id] = texture;
        return new TextureHandle(id);
    }

    /// <summary>
    /// Text with an unknown or released font is drawn in the library's default font, unlike
    /// DrawTexture, which draws nothing.
    /// </summary>
    private Font FontOf(FontHandle font) =>
        font.IsValid && m_fonts.TryGetValue(font.Id, out var f) ? f : RL.GetFontDefault();

    /// <summary>Encodes into the reused buffer with a terminating zero; grows only for longer text than before.</summary>
    private byte[] ToUtf8(ReadOnlySpan<char> text)
    {
        // A UTF-16 unit takes at most 3 bytes in UTF-8 (a surrogate pair takes 4 for two units),
        // plus the final zero: 100 chars need 301 bytes, so a 256-byte buffer grows to 512.
        var needed = text.Length * 3 + 1;
        if (m_utf8.Length < needed) m_utf8 = new byte[Math.Max(needed, m_utf8.Length * 2)];
        var written = Encoding.UTF8.GetBytes(text, m_utf8);
        // Ends the string here, hiding bytes left from a longer earlier text. The result holds
        // until the next call overwrites it.
        m_utf8[written] = 0;
        return m_utf8;
    }

    private void ApplyClip(in RectF clip)
    {
        // Edges are rounded outwards so that partly covered pixels stay visible: 10.4 to 20.2
        // becomes 10 to 21, 11 wide. An inverted rectangle gives zero size, not a negative one.
        var x = (int)MathF.Floor(clip.X);
        var y = (int)MathF.Floor(clip.Y);
        var right = (int)MathF.Ceiling(clip.Right);
        var bottom = (int)MathF.Ceiling(clip.Bottom);
        RL.BeginScissorMode(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
    }

    private int NextId() => ++m_nextId;

    private static RlColor ToNative(Color c) => new(c.R, c.G, c.B, c.A);
    private static Rectangle ToNative(in RectF r) => new(r.X, r.Y, r.Width, r.Height);
}
