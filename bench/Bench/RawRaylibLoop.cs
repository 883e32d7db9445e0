/*
 * Times a fixed scene of boxes drawn with direct Raylib calls, as a lower bound to compare engine
 * frames against. Run opens its own window, converts the layout once, then redraws every box each
 * frame with one shared mesh and material. It returns the sampled frame times after releasing the
 * mesh, the shader and finally the window.
 */
using System.Diagnostics;
using System.Numerics;
using Cobble.Platform.Raylib;
using Cobble.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Cobble.Bench;

/// <summary>The baseline: the same boxes drawn straight through Raylib-cs with the same lit shader, no engine.</summary>
internal static unsafe class RawRaylibLoop
{
    public static FrameSampler Run(int count, int width, int height, int warmup, int frames)
    {
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(width, height, "raw loop");
        RL.SetTargetFPS(0);
        var mesh = RaylibMeshes.Upload(ProceduralMeshes.Box(Vector3.One, Color.White));
        var shader = new RaylibLitShader();
        var material = RL.LoadMaterialDefault();
        material.Shader = shader.Shader;
        var boxes = BoxScene.Layout(count);
        var transforms = new Matrix4x4[count];
        var colors = new Raylib_cs.Color[count];
        for (var i = 0; i < count; i++)
        {
            // The native call expects the transpose of the System.Numerics layout; converting here
            // keeps that cost out of the timed frames.
            transforms[i] = Matrix4x4.Transpose(boxes[i].World);
            var c = boxes[i].Color;
            colors[i] = new Raylib_cs.Color(c.R, c.G, c.B, c.A);
        }
        var v = BoxScene.View;
        var cam = new Camera3D(v.Position, v.Target, v.Up, v.FieldOfViewDegrees, CameraProjection.Perspective);
        var sampler = new FrameSampler(frames);
        for (var f = 0; f < warmup + frames; f++)
        {
            var start = Stopwatch.GetTimestamp();
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color(150, 190, 230, 255));
            // BeginMode3D reads these planes when it builds the projection, so they must be set
            // first.
            Rlgl.SetClipPlanes(v.Near, v.Far);
            RL.BeginMode3D(cam);
            shader.SetLighting(v, LightingSetup.Default);
            shader.SetSurface(false, 0f);
            for (var i = 0; i < count; i++)
            {
                material.Maps[(int)MaterialMapIndex.Albedo].Color = colors[i];
                RL.DrawMesh(mesh, material, transforms[i]);
            }
            RL.EndMode3D();
            RL.EndDrawing();
            // With warmup 10 and frames 100, the loop draws 110 frames and samples f = 10 to 109.
            if (f >= warmup) sampler.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        RL.UnloadMesh(mesh);
        shader.Dispose();
        RL.CloseWindow();
        return sampler;
    }
}
