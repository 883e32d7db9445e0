using System.Numerics;
using Cobble.Rendering;

namespace Cobble.Bench.Replay;

/// <summary>
/// Sits between the engine and the real window backend, passes every call on, and keeps what a raw loop
/// needs to draw the same frames again without the engine: the data of every mesh, texture and font
/// uploaded, and, while <see cref="Recording"/> is on, every drawing call of each frame with its arguments.
/// Recording writes into preallocated arrays, so it adds no allocation to the frames it records.
/// </summary>
internal sealed class RecordingGraphicsDevice(IGraphicsDevice inner, int capacity = 1 << 20, int textCapacity = 1 << 23) : IGraphicsDevice
{
    private readonly DrawCommand[] _commands = new DrawCommand[capacity];
    private readonly char[] _text = new char[textCapacity];
    private readonly List<(CameraView Camera, LightingSetup Lighting)> _views = new(1 << 14);
    private readonly List<int> _frameStarts = new(1 << 14);
    private int _count;
    private int _textCount;
    private bool _overflow;

    /// <summary>The meshes uploaded, by handle id (the data stays referenced, so the raw loop can upload it again).</summary>
    public Dictionary<int, MeshData> Meshes { get; } = [];

    /// <summary>Textures uploaded, by handle id: encoded image bytes, or raw RGBA with its size.</summary>
    public Dictionary<int, (byte[] Bytes, int Width, int Height, bool Encoded)> Textures { get; } = [];

    /// <summary>Fonts uploaded, by handle id.</summary>
    public Dictionary<int, (byte[] Ttf, int PixelSize, int[] Codepoints)> Fonts { get; } = [];

    /// <summary>While true, each frame's calls are kept.</summary>
    public bool Recording { get; set; }

    /// <summary>True when the arrays filled up and the later frames were not kept.</summary>
    public bool Overflowed => _overflow;

    public int FrameCount => _frameStarts.Count;
    public ReadOnlySpan<DrawCommand> Commands => _commands.AsSpan(0, _count);
    public ReadOnlySpan<char> Text => _text.AsSpan(0, _textCount);
    public IReadOnlyList<(CameraView Camera, LightingSetup Lighting)> Views => _views;
    public IReadOnlyList<int> FrameStarts => _frameStarts;


    private bool Keep => Recording && !_overflow;

    /// <summary>Forgets the recorded frames (the uploaded resources stay), for recording one frame at a time.</summary>
    public void Reset()
    {
        _count = 0;
        _textCount = 0;
        _overflow = false;
        _views.Clear();
        _frameStarts.Clear();
    }

    private void Add(in DrawCommand c)
    {
        if (_count == _commands.Length)
        {
            _overflow = true;
            return;
        }
        _commands[_count++] = c;
    }

    public bool IsHeadless => inner.IsHeadless;
    public int Width => inner.Width;
    public int Height => inner.Height;
    public bool CloseRequested => inner.CloseRequested;
    public bool IsFullscreen => inner.IsFullscreen;
    public void SetFullscreen(bool fullscreen) => inner.SetFullscreen(fullscreen);
    public void SetWindowSize(int width, int height) => inner.SetWindowSize(width, height);
    public void SetTitle(string title) => inner.SetTitle(title);

    public MeshHandle UploadMesh(MeshData mesh)
    {
        var h = inner.UploadMesh(mesh);
        Meshes[h.Id] = mesh;
        return h;
    }

    public void ReleaseMesh(MeshHandle mesh) => inner.ReleaseMesh(mesh);

    public TextureHandle LoadTexture(ReadOnlySpan<byte> encodedImage, string debugName)
    {
        var h = inner.LoadTexture(encodedImage, debugName);
        Textures[h.Id] = (encodedImage.ToArray(), 0, 0, true);
        return h;
    }

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string debugName)
    {
        var h = inner.CreateTexture(width, height, rgba, debugName);
        Textures[h.Id] = (rgba.ToArray(), width, height, false);
        return h;
    }

    public Vector2 GetTextureSize(TextureHandle texture) => inner.GetTextureSize(texture);
    public void ReleaseTexture(TextureHandle texture) => inner.ReleaseTexture(texture);

    public FontHandle LoadFont(ReadOnlySpan<byte> ttf, int pixelSize, ReadOnlySpan<int> codepoints, string debugName)
    {
        var h = inner.LoadFont(ttf, pixelSize, codepoints, debugName);
        Fonts[h.Id] = (ttf.ToArray(), pixelSize, codepoints.ToArray());
        return h;
    }

    public void ReleaseFont(FontHandle font) => inner.ReleaseFont(font);

    public Vector2 MeasureText(FontHandle font, ReadOnlySpan<char> text, float size, float spacing) => inner.MeasureText(font, text, size, spacing);

    public void BeginFrame(Color clear)
    {
        if (Keep)
        {
            _frameStarts.Add(_count);
            Add(new DrawCommand { Op = DrawOp.BeginFrame, Color = clear });
        }
        inner.BeginFrame(clear);
    }

    public void BeginWorld(in CameraView camera, in LightingSetup lighting)
    {
        if (Keep)
        {
            _views.Add((camera, lighting));
            Add(new DrawCommand { Op = DrawOp.BeginWorld, View = _views.Count - 1 });
        }
        inner.BeginWorld(camera, lighting);
    }

    public void DrawMesh(MeshHandle mesh, in Material material, in Matrix4x4 world)
    {
        if (Keep) Add(new DrawCommand { Op = DrawOp.DrawMesh, Handle = mesh.Id, Material = material, World = world });
        inner.DrawMesh(mesh, material, world);
    }

    public void EndWorld()
    {
        if (Keep) Add(new DrawCommand { Op = DrawOp.EndWorld });
        inner.EndWorld();
    }

    public void DrawRect(in RectF rect, Color color)
    {
        if (Keep) Add(new DrawCommand { Op = DrawOp.Rect, Rect = rect, Color = color });
        inner.DrawRect(rect, color);
    }

    public void DrawRectOutline(in RectF rect, float thickness, Color color)
    {
        if (Keep) Add(new DrawCommand { Op = DrawOp.RectOutline, Rect = rect, Size = thickness, Color = color });
        inner.DrawRectOutline(rect, thickness, color);
    }

    public void DrawTexture(TextureHandle texture, in RectF source, in RectF dest, Color tint)
    {
        if (Keep) Add(new DrawCommand { Op = DrawOp.Texture, Handle = texture.Id, Source = source, Rect = dest, Color = tint });
        inner.DrawTexture(texture, source, dest, tint);
    }

    public void DrawText(FontHandle font, ReadOnlySpan<char> text, Vector2 position, float size, float spacing, Color color)
    {
        if (Keep)
        {
            if (_textCount + text.Length > _text.Length) _overflow = true;
            else
            {
                text.CopyTo(_text.AsSpan(_textCount));
                Add(new DrawCommand { Op = DrawOp.Text, Handle = font.Id, TextStart = _textCount, TextLength = text.Length, Position = position, Size = size, Spacing = spacing, Color = color });
                _textCount += text.Length;
            }
        }
        inner.DrawText(font, text, position, size, spacing, color);
    }

    public void PushClip(in RectF rect)
    {
        if (Keep) Add(new DrawCommand { Op = DrawOp.PushClip, Rect = rect });
        inner.PushClip(rect);
    }

    public void PopClip()
    {
        if (Keep) Add(new DrawCommand { Op = DrawOp.PopClip });
        inner.PopClip();
    }

    public void EndFrame()
    {
        if (Keep) Add(new DrawCommand { Op = DrawOp.EndFrame });
        inner.EndFrame();
    }

    public bool SaveScreenshot(string path) => inner.SaveScreenshot(path);

    public void Dispose() => inner.Dispose();
}
