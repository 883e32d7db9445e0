/*
 * Replays the command list held by a RecordingGraphicsDevice in a window of its own and times each
 * frame. Run first rebuilds the meshes, textures and fonts into arrays indexed by the recorded
 * handle ids, and encodes all text, so that the timed part is little more than a switch over
 * commands. It then walks the frames twice, a shortened warm-up pass and a full timed pass,
 * sharing one material, one shader and one clip stack throughout. Native resources are released
 * before the window closes, because unloading them needs its graphics context.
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
/// The baseline for a recorded game run: a plain Raylib-cs loop that uploads the same meshes, textures and
/// fonts and then draws each recorded frame's calls straight through the native library with the same lit
/// shader, without engine objects, culling, transforms or UI layout. Frame for frame it draws exactly what
/// the engine drew, so the ratio of the two is what the engine adds.
/// </summary>
internal static unsafe class RawReplayLoop
{
    /// <summary>
    /// MeshDraws and Triangles are averages per frame from the timed pass, rounded down by integer
    /// division.
    /// </summary>
    public sealed record Result(FrameSampler Frames, int MeshDraws, long Triangles);

    /// <summary>
    /// Expects a finished recording: the command span and frame starts are read as they stand now.
    /// The warm-up pass ends at warmupFrames or at the end of the recording, whichever comes first.
    /// </summary>
    public static Result Run(RecordingGraphicsDevice rec, int width, int height, int msaa, int warmupFrames)
    {
        ConfigFlags flags = 0;
        // The sample count only chooses between off and 4x: 2 gives no multisampling, and 8 gives
        // the same hint as 4.
        if (msaa >= 4) flags |= ConfigFlags.Msaa4xHint;
        RL.SetConfigFlags(flags);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(width, height, "raw replay");
        RL.SetTargetFPS(0);
        var shader = new RaylibLitShader();
        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // DrawMesh walks the material's whole map array, which in Raylib has 12 entries. Zeroed
        // entries have texture id 0 and are skipped, whereas a shorter block would be read past
        // its end.
        var material = new Raylib_cs.Material { Shader = shader.Shader, Maps = (MaterialMap*)NativeMemory.AllocZeroed((nuint)(12 * sizeof(MaterialMap))) };
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = white;

        // Same tables as the window backend keeps, as plain arrays by handle id.
        var maxId = 1 + Math.Max(rec.Meshes.Keys.DefaultIfEmpty().Max(), Math.Max(rec.Textures.Keys.DefaultIfEmpty().Max(), rec.Fonts.Keys.DefaultIfEmpty().Max()));
        // Slots are addressed by id directly, so ids 1 and 7 need arrays of length 8. An id with
        // no upload leaves a null or zeroed slot, which the drawing code checks for meshes,
        // material textures and fonts. DefaultIfEmpty makes an empty table count as id 0 instead
        // of throwing.
        var meshes = new Raylib_cs.Mesh[maxId][];
        var triangles = new int[maxId];
        var textures = new Texture2D[maxId];
        var fonts = new Font[maxId];
        foreach (var (id, data) in rec.Meshes)
        {
            // Upload narrows indices to 16 bits, so one recorded mesh may become several native
            // ones. The triangle count comes from the unsplit data.
            var pieces = RaylibMeshSplitter.Split(data);
            meshes[id] = pieces.Select(RaylibMeshes.Upload).ToArray();
            triangles[id] = data.Indices.Count / 3;
        }
        foreach (var (id, t) in rec.Textures) textures[id] = LoadTexture(t.Bytes, t.Width, t.Height, t.Encoded);
        foreach (var (id, f) in rec.Fonts) fonts[id] = RaylibFontAtlas.Load(f.Ttf, f.PixelSize, f.Codepoints, "replay");

        // Text as zero-terminated UTF-8, encoded once before the timed frames.
        var commands = rec.Commands;
        // Indexed by command, not by text, and meaningful only at Text commands. If the first two
        // texts are "Hi" and "A", their offsets are 0 and 3, because "Hi" takes two bytes plus its
        // terminator.
        var utf8Start = new int[commands.Length];
        var utf8 = new List<byte>();
        for (var i = 0; i < commands.Length; i++)
        {
            if (commands[i].Op != DrawOp.Text) continue;
            utf8Start[i] = utf8.Count;
            utf8.AddRange(Encoding.UTF8.GetBytes(rec.Text.Slice(commands[i].TextStart, commands[i].TextLength).ToString()));
            utf8.Add(0);
        }
        var utf8Bytes = utf8.ToArray();

        var sampler = new FrameSampler(rec.FrameCount);
        var clips = new Stack<(int X, int Y, int W, int H)>();
        var meshDraws = 0;
        long tris = 0;
        // The buffer stays pinned through both passes because DrawTextEx receives raw pointers
        // into it.
        fixed (byte* text = utf8Bytes)
        {
            for (var pass = 0; pass < 2; pass++)
            {
                // The first pass warms up (uploads settle, the driver compiles); only the second is timed.
                for (var f = 0; f < rec.FrameCount; f++)
                {
                    if (pass == 0 && f >= warmupFrames) break;
                    var first = rec.FrameStarts[f];
                    // A frame ends where the next begins, and the last runs to the end of the
                    // list. Starts 0, 40 and 95 with 130 commands give the ranges 0–39, 40–94 and
                    // 95–129.
                    var end = f + 1 < rec.FrameCount ? rec.FrameStarts[f + 1] : commands.Length;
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
                                var (cam, light) = rec.Views[c.View];
                                Rlgl.SetClipPlanes(cam.Near, cam.Far);
                                RL.BeginMode3D(new Camera3D(cam.Position, cam.Target, cam.Up, cam.FieldOfViewDegrees, CameraProjection.Perspective));
                                shader.SetLighting(cam, light);
                                break;
                            case DrawOp.DrawMesh:
                                var pieces = meshes[c.Handle];
                                // This break leaves only the switch: the draw is skipped and not
                                // counted, and the frame goes on.
                                if (pieces == null) break;
                                shader.SetSurface(c.Material.Unlit, c.Material.Emission);
                                // A reference into the native map array, so the writes below reach
                                // the material passed to DrawMesh. Colour and texture are both set
                                // on every draw, since the shared material still holds the
                                // previous draw's values.
                                ref var albedo = ref material.Maps[(int)MaterialMapIndex.Albedo];
                                albedo.Color = Native(c.Material.Color);
                                albedo.Texture = c.Material.Texture.IsValid && textures[c.Material.Texture.Id].Id != 0 ? textures[c.Material.Texture.Id] : white;
                                var m = Matrix4x4.Transpose(c.World);
                                for (var p = 0; p < pieces.Length; p++) RL.DrawMesh(pieces[p], material, m);
                                // A mesh split into several pieces still counts as one draw, with
                                // its full triangle count.
                                if (pass == 1) { meshDraws++; tris += triangles[c.Handle]; }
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
                                RL.DrawTexturePro(textures[c.Handle], new Rectangle(c.Source.X, c.Source.Y, c.Source.Width, c.Source.Height),
                                    new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height), Vector2.Zero, 0f, Native(c.Color));
                                break;
                            case DrawOp.Text:
                                var font = c.Handle > 0 && c.Handle < fonts.Length && fonts[c.Handle].Texture.Id != 0 ? fonts[c.Handle] : RL.GetFontDefault();
                                RL.DrawTextEx(font, (sbyte*)(text + utf8Start[i]), c.Position, c.Size, c.Spacing, Native(c.Color));
                                break;
                            case DrawOp.PushClip:
                                var r = c.Rect;
                                // Scissor rectangles are whole pixels: the origin rounds down and
                                // the size rounds up, so (10.4, 20.6, 50.2, 30) becomes (10, 20,
                                // 51, 30).
                                var clip = ((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
                                clips.Push(clip);
                                RL.BeginScissorMode(clip.Item1, clip.Item2, clip.Item3, clip.Item4);
                                break;
                            case DrawOp.PopClip:
                                if (clips.Count > 0) clips.Pop();
                                // Raylib holds a single scissor rectangle and does not restore an
                                // earlier one, so the enclosing clip has to be applied again from
                                // the stack.
                                if (clips.Count > 0) { var top = clips.Peek(); RL.BeginScissorMode(top.X, top.Y, top.W, top.H); }
                                else RL.EndScissorMode();
                                break;
                            case DrawOp.EndFrame:
                                // Clips still open at the end of a frame are dropped, so the next
                                // frame starts unclipped.
                                if (clips.Count > 0) { clips.Clear(); RL.EndScissorMode(); }
                                RL.EndDrawing();
                                break;
                        }
                    }
                    if (pass == 1) sampler.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                }
            }
        }

        // Slots that were never filled are skipped. The white texture belongs to Raylib and is not
        // in the table, so it is not unloaded here.
        foreach (var pieces in meshes)
            if (pieces != null)
                foreach (var p in pieces) RL.UnloadMesh(p);
        foreach (var t in textures) if (t.Id != 0) RL.UnloadTexture(t);
        foreach (var f in fonts) if (f.Texture.Id != 0) RL.UnloadFont(f);
        shader.Dispose();
        NativeMemory.Free(material.Maps);
        RL.CloseWindow();
        // Avoids dividing by zero when nothing was recorded.
        var frames = Math.Max(1, rec.FrameCount);
        return new Result(sampler, meshDraws / frames, tris / frames);
    }

    /// <summary>
    /// Returns a texture with id 0 when encoded bytes cannot be decoded; mesh drawing then falls
    /// back to white. Width and height matter only for raw RGBA, since an encoded image carries its
    /// own size.
    /// </summary>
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
            // would free memory Raylib did not allocate. The pin has to last until the upload
            // below is done.
            image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var raw = RL.LoadTextureFromImage(image);
            RL.SetTextureFilter(raw, TextureFilter.Bilinear);
            return raw;
        }
    }

    private static RlColor Native(Color c) => new(c.R, c.G, c.B, c.A);
}
