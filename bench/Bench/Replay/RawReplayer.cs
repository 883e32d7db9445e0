/*
 * Replays one recorded frame as direct Raylib calls and times them. The caller first lets
 * SyncResources turn the recorder's meshes, textures and fonts into native copies held under the
 * recorder's ids; DrawFrame then finds the frame's slice of the shared command array, encodes its
 * texts, starts the clock and runs the commands in recorded order. What has no native copy is
 * skipped or replaced by a default in most cases, so resources must be synced before a frame that
 * uses them. Everything here needs the open window's graphics context, from construction to
 * Dispose.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Cobble.Platform.Raylib;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Cobble.Bench.Replay;

/// <summary>
/// The baseline for a recorded game run: plain Raylib-cs calls that draw a recorded frame's calls straight
/// through the native library with the same lit shader, from its own copies of the same meshes, textures and
/// fonts, without engine objects, culling, transforms or UI layout. It draws in the window the engine draws in,
/// right after the engine's frame (frame by frame, interleaved), so both are timed on the same window, driver
/// state and machine load; the ratio of the two is what the engine adds.
/// </summary>
internal sealed unsafe class RawReplayer : IDisposable
{
    private readonly RecordingGraphicsDevice _rec;
    private readonly RaylibLitShader _shader = new();
    /// <summary>
    /// Wraps the texture Raylib itself creates at start-up, so Dispose leaves it alone. Sampling
    /// white leaves an untextured material's colour unchanged.
    /// </summary>
    private readonly Texture2D _white = new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    private Raylib_cs.Material _material;
    /// <summary>
    /// This array and the next three are indexed by recorder id and share one length; a null entry,
    /// or a native id of 0, means not loaded.
    /// </summary>
    private Raylib_cs.Mesh[]?[] _meshes = [];
    private int[] _triangles = [];
    private Texture2D[] _textures = [];
    private Font[] _fonts = [];
    /// <summary>
    /// Raylib holds a single scissor rectangle, so the outer ones are kept here to be set again
    /// after a pop.
    /// </summary>
    private readonly Stack<(int X, int Y, int W, int H)> _clips = new();
    private readonly List<byte> _utf8 = [];
    /// <summary>
    /// Byte offset of each text in the encoded buffer, indexed by command position within the
    /// frame; only entries of Text commands are meaningful, the others may be left from earlier
    /// frames.
    /// </summary>
    private int[] _utf8Start = new int[1024];

    public RawReplayer(RecordingGraphicsDevice rec)
    {
        _rec = rec;
        // Raylib's DrawMesh walks the whole map array, so it must be full length, and zeroed so
        // that unused maps have texture id 0 and are not bound. Native memory keeps the pointer
        // fixed; Dispose frees it.
        _material = new Raylib_cs.Material { Shader = _shader.Shader, Maps = (MaterialMap*)NativeMemory.AllocZeroed((nuint)(12 * sizeof(MaterialMap))) };
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
    }

    /// <summary>
    /// Both counters run on over all replayed frames. A mesh split into several pieces counts as
    /// one draw.
    /// </summary>
    public long MeshDraws { get; private set; }
    public long Triangles { get; private set; }

    /// <summary>Uploads what the engine uploaded since the last call (outside any timed frame).</summary>
    public void SyncResources()
    {
        // An array length, one above the largest id: meshes up to 7, textures up to 3 and no fonts
        // give 8. An empty table counts as 0.
        var maxId = 1 + Math.Max(_rec.Meshes.Keys.DefaultIfEmpty().Max(), Math.Max(_rec.Textures.Keys.DefaultIfEmpty().Max(), _rec.Fonts.Keys.DefaultIfEmpty().Max()));
        if (maxId > _meshes.Length)
        {
            Array.Resize(ref _meshes, maxId);
            Array.Resize(ref _triangles, maxId);
            Array.Resize(ref _textures, maxId);
            Array.Resize(ref _fonts, maxId);
        }
        foreach (var (id, data) in _rec.Meshes)
        {
            if (_meshes[id] != null) continue;
            // Upload narrows indices to 16 bits, so each piece may address at most 65,536
            // vertices. The triangle count comes from the unsplit mesh.
            _meshes[id] = RaylibMeshSplitter.Split(data).Select(RaylibMeshes.Upload).ToArray();
            _triangles[id] = data.Indices.Count / 3;
        }
        // An image that fails to decode keeps id 0 and is tried again on the next call.
        foreach (var (id, t) in _rec.Textures)
            if (_textures[id].Id == 0) _textures[id] = LoadTexture(t.Bytes, t.Width, t.Height, t.Encoded);
        foreach (var (id, f) in _rec.Fonts)
            if (_fonts[id].Texture.Id == 0) _fonts[id] = RaylibFontAtlas.Load(f.Ttf, f.PixelSize, f.Codepoints, "replay");
    }

    /// <summary>Draws recorded frame <paramref name="frame"/> and returns its time in milliseconds (text encoded before the clock starts).</summary>
    public double DrawFrame(int frame)
    {
        var commands = _rec.Commands;
        var first = _rec.FrameStarts[frame];
        // The last frame has no successor and runs to the end of the commands. With starts 0, 40,
        // 90 and 120 commands, frame 1 is 40 to 89 and frame 2 is 90 to 119.
        var end = frame + 1 < _rec.FrameCount ? _rec.FrameStarts[frame + 1] : commands.Length;
        if (_utf8Start.Length < end - first) _utf8Start = new int[end - first];
        _utf8.Clear();
        for (var i = first; i < end; i++)
        {
            if (commands[i].Op != DrawOp.Text) continue;
            _utf8Start[i - first] = _utf8.Count;
            _utf8.AddRange(Encoding.UTF8.GetBytes(_rec.Text.Slice(commands[i].TextStart, commands[i].TextLength).ToString()));
            // Raylib reads C strings, so each text needs its own terminator.
            _utf8.Add(0);
        }
        // Copied only once all texts are in, because the list may move its buffer while growing;
        // that is why offsets are stored, not pointers.
        var utf8Bytes = _utf8.Count == 0 ? [0] : _utf8.ToArray();
        fixed (byte* text = utf8Bytes)
        {
            var start = Stopwatch.GetTimestamp();
            for (var i = first; i < end; i++)
            {
                ref readonly var c = ref commands[i];
                switch (c.Op)
                {
                    case DrawOp.BeginFrame:
                        RL.BeginDrawing();
                        RL.ClearBackground(Native(c.Color));
                        break;
                    case DrawOp.BeginWorld:
                        var (cam, light) = _rec.Views[c.View];
                        // Must come before BeginMode3D, which builds its projection from these
                        // planes.
                        Rlgl.SetClipPlanes(cam.Near, cam.Far);
                        RL.BeginMode3D(new Camera3D(cam.Position, cam.Target, cam.Up, cam.FieldOfViewDegrees, CameraProjection.Perspective));
                        _shader.SetLighting(cam, light);
                        break;
                    case DrawOp.DrawMesh:
                        var pieces = c.Handle < _meshes.Length ? _meshes[c.Handle] : null;
                        // A mesh not uploaded is skipped and leaves both counters untouched.
                        if (pieces == null) break;
                        _shader.SetSurface(c.Material.Unlit, c.Material.Emission);
                        ref var albedo = ref _material.Maps[(int)MaterialMapIndex.Albedo];
                        albedo.Color = Native(c.Material.Color);
                        albedo.Texture = c.Material.Texture.IsValid && _textures[c.Material.Texture.Id].Id != 0 ? _textures[c.Material.Texture.Id] : _white;
                        // System.Numerics keeps translation in the fourth row, Raylib in the
                        // fourth column: a move of 5 along X goes from M41 to M14.
                        var m = Matrix4x4.Transpose(c.World);
                        for (var p = 0; p < pieces.Length; p++) RL.DrawMesh(pieces[p], _material, m);
                        MeshDraws++;
                        Triangles += _triangles[c.Handle];
                        break;
                    case DrawOp.EndWorld:
                        RL.EndMode3D();
                        break;
                    case DrawOp.Rect:
                        RL.DrawRectangleRec(new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height), Native(c.Color));
                        break;
                    case DrawOp.RectOutline:
                        RL.DrawRectangleLinesEx(new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height), c.Size, Native(c.Color));
                        break;
                    case DrawOp.Texture:
                        RL.DrawTexturePro(_textures[c.Handle], new Rectangle(c.Source.X, c.Source.Y, c.Source.Width, c.Source.Height),
                            new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height), Vector2.Zero, 0f, Native(c.Color));
                        break;
                    case DrawOp.Text:
                        var font = c.Handle > 0 && c.Handle < _fonts.Length && _fonts[c.Handle].Texture.Id != 0 ? _fonts[c.Handle] : RL.GetFontDefault();
                        RL.DrawTextEx(font, (sbyte*)(text + _utf8Start[i - first]), c.Position, c.Size, c.Spacing, Native(c.Color));
                        break;
                    case DrawOp.PushClip:
                        var r = c.Rect;
                        // Position and size are rounded separately: X 10.6 with width 20.2 becomes
                        // 10 and 21, so the clip ends at 31.
                        var clip = ((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
                        _clips.Push(clip);
                        RL.BeginScissorMode(clip.Item1, clip.Item2, clip.Item3, clip.Item4);
                        break;
                    case DrawOp.PopClip:
                        if (_clips.Count > 0) _clips.Pop();
                        if (_clips.Count > 0) { var top = _clips.Peek(); RL.BeginScissorMode(top.X, top.Y, top.W, top.H); }
                        else RL.EndScissorMode();
                        break;
                    case DrawOp.EndFrame:
                        // Drops clips left open, so that neither the next replayed frame nor the
                        // engine's next one starts clipped.
                        if (_clips.Count > 0) { _clips.Clear(); RL.EndScissorMode(); }
                        RL.EndDrawing();
                        break;
                }
            }
            // The time includes EndDrawing, and with it the buffer swap.
            return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
    }

    /// <summary>
    /// Call while the window is still open, since the unload calls need its context.
    /// </summary>
    public void Dispose()
    {
        foreach (var pieces in _meshes)
            if (pieces != null)
                foreach (var p in pieces) RL.UnloadMesh(p);
        foreach (var t in _textures) if (t.Id != 0) RL.UnloadTexture(t);
        foreach (var f in _fonts) if (f.Texture.Id != 0) RL.UnloadFont(f);
        _shader.Dispose();
        NativeMemory.Free(_material.Maps);
    }

    private static Texture2D LoadTexture(byte[] bytes, int width, int height, bool encoded)
    {
        fixed (byte* data = bytes)
        {
            Image image;
            if (encoded)
            {
                fixed (byte* type = ".png\0"u8) image = RL.LoadImageFromMemory((sbyte*)type, data, bytes.Length);
                if (image.Data == null) return default;
                var t = RL.LoadTextureFromImage(image);
                RL.UnloadImage(image);
                RL.SetTextureFilter(t, TextureFilter.Bilinear);
                return t;
            }
            // The image borrows the pinned managed array, so it must not go to UnloadImage, which
            // would free that pointer. The upload finishes reading it before the pin ends; the
            // array must hold width × height × 4 bytes.
            image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var raw = RL.LoadTextureFromImage(image);
            RL.SetTextureFilter(raw, TextureFilter.Bilinear);
            return raw;
        }
    }

    private static RlColor Native(Color c) => new(c.R, c.G, c.B, c.A);
}
