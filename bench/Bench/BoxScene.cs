/*
 * Defines one repeatable set of boxes and one camera view, so runs that draw them by different
 * routes can be compared. Layout computes the matrices and colours; Build turns the same list into
 * engine objects, with a camera taken from View and a sun. The two stay in step only because Build
 * calls Layout instead of placing boxes itself.
 */
using System.Numerics;
using Cobble.Rendering;

namespace Cobble.Bench;

/// <summary>The benchmark's scene: a grid of coloured boxes seen by one camera, shared by the engine run and the raw loop.</summary>
internal static class BoxScene
{
    public static readonly CameraView View = new(new Vector3(0, 38, 62), new Vector3(0, 0, -6), Axis.Y, 60f, 0.3f, 400f);

    /// <summary>World matrices and colours of <paramref name="count"/> boxes on a grid.</summary>
    public static (Matrix4x4 World, Color Color)[] Layout(int count)
    {
        // The smallest square that holds all boxes: 1000 gives 32 a side, so x runs from -35.2 to
        // 33 and the last row stays partly empty.
        var side = (int)Math.Ceiling(Math.Sqrt(count));
        var result = new (Matrix4x4, Color)[count];
        // The fixed seed makes each call return the same boxes. The draws are taken in order
        // (height, turn, then three colour channels), so adding or moving one changes the boxes
        // that follow.
        var rng = new Random(7);
        for (var i = 0; i < count; i++)
        {
            var x = (i % side - side / 2f) * 2.2f;
            var z = (i / side - side / 2f) * 2.2f;
            var h = 0.5f + (float)rng.NextDouble() * 2.5f;
            var world = Matrix4x4.CreateScale(1f, h, 1f) * Matrix4x4.CreateRotationY((float)rng.NextDouble() * 3f) * Matrix4x4.CreateTranslation(x, h * 0.5f, z);
            var color = Color.FromFloats(0.3f + 0.7f * (float)rng.NextDouble(), 0.3f + 0.6f * (float)rng.NextDouble(), 0.3f + 0.7f * (float)rng.NextDouble());
            result[i] = (world, color);
        }
        return result;
    }

    /// <summary>Builds the same boxes as engine objects; merged into one mesh when asked.</summary>
    public static void Build(Engine engine, int count, bool merged)
    {
        engine.Scenes.CreateScene("Bench");
        var cam = engine.CreateObject("Camera");
        cam.Transform.Position = View.Position;
        cam.Transform.LookAt(View.Target);
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = View.FieldOfViewDegrees;
        c.Near = View.Near;
        c.Far = View.Far;
        var sun = engine.CreateObject("Sun");
        sun.Transform.LookAt(LightingSetup.Default.LightDirection);
        sun.AddComponent<DirectionalLight>();
        var root = engine.CreateObject("Boxes");
        var box = new Mesh(ProceduralMeshes.Box(Vector3.One, Color.White), "box");
        foreach (var (world, color) in Layout(count))
        {
            var o = engine.CreateObject("box", root.Transform);
            // Scale, then rotation, then translation splits back cleanly into the three parts.
            // They serve as local values because the root is left at its initial transform.
            Matrix4x4.Decompose(world, out var s, out var r, out var t);
            o.Transform.LocalPosition = t;
            o.Transform.LocalRotation = r;
            o.Transform.LocalScale = s;
            var mr = o.AddComponent<MeshRenderer>();
            mr.Mesh = box;
            mr.Color = color;
        }
        // Merging comes last, once the boxes hang under the root with mesh and colour set.
        if (merged) StaticBatcher.Merge(root);
    }
}
