using System.Numerics;
using Cobble.Rendering;
using Cobble.Tests.Support;

namespace Cobble.Tests.Rendering;

/// <summary>
/// What the renderer leaves out: meshes outside the view (tested with each mesh's box, so a long flat mesh
/// beside the view is dropped although its bounding sphere reaches into it) and meshes wholly past the end of a
/// fog that fades into the clear colour or past their own draw distance. A camera at the origin looks down -Z.
/// </summary>
public class CullingTests
{
    private static readonly Color Sky = new(150, 190, 230);

    [Theory]
    // In front, near: drawn.
    [InlineData(0f, 0f, -20f, 1f, 1f, 1f, true)]
    // Behind the camera: culled.
    [InlineData(0f, 0f, 30f, 1f, 1f, 1f, false)]
    // A 200 m long thin wall along Z, 90 m to the side, from 80 m ahead to 120 m behind: its sphere (radius
    // about 100 m) reaches into the view, its box does not (the view is 82 m wide to each side at 80 m).
    [InlineData(90f, 0f, 20f, 1f, 1f, 200f, false)]
    // The same wall further in front, where the view has widened to take it in: drawn.
    [InlineData(90f, 0f, -300f, 1f, 1f, 200f, true)]
    public void A_mesh_is_drawn_only_when_its_box_meets_the_view(float x, float y, float z, float sx, float sy, float sz, bool drawn)
    {
        using var t = new TestEngine();
        Camera(t);
        Box(t, new Vector3(x, y, z), new Vector3(sx, sy, sz));
        t.Frames(1);
        Assert.Equal(drawn ? 1 : 0, t.Engine.Rendering.Stats.DrawCalls);
        Assert.Equal(drawn ? 0 : 1, t.Engine.Rendering.Stats.Culled);
    }

    [Theory]
    // Past the fog's end in the clear colour: nothing would show, so it is not drawn.
    [InlineData(500f, 150, 190, 230, 400f, false)]
    // The box's near face is inside the fog's end although its centre is not: drawn.
    [InlineData(420f, 150, 190, 230, 400f, true)]
    // Fog of another colour than the background leaves a silhouette: drawn.
    [InlineData(500f, 200, 200, 200, 400f, true)]
    // No fog (its end not past its start): only the far plane counts.
    [InlineData(500f, 150, 190, 230, 0f, true)]
    public void A_mesh_past_the_end_of_a_fog_in_the_clear_colour_is_not_drawn(float distance, byte r, byte g, byte b, float fogEnd, bool drawn)
    {
        using var t = new TestEngine();
        Camera(t);
        var env = t.Add<SceneEnvironment>("environment");
        env.FogColor = new Color(r, g, b);
        env.FogStart = fogEnd > 0f ? 100f : 0f;
        env.FogEnd = fogEnd;
        Box(t, new Vector3(0f, 0f, -distance), new Vector3(4f, 4f, 50f));
        t.Frames(1);
        Assert.Equal(drawn ? 1 : 0, t.Engine.Rendering.Stats.DrawCalls);
    }

    [Theory]
    // A detail whose box is nearer than its draw distance is drawn; past it, or past the fog's end, it is not.
    [InlineData(50f, 80f, 0f, true)]
    [InlineData(120f, 80f, 0f, false)]
    [InlineData(120f, 0f, 0f, true)]
    [InlineData(300f, 500f, 250f, false)]
    public void A_mesh_with_a_draw_distance_is_left_out_beyond_it(float distance, float drawDistance, float fogEnd, bool drawn)
    {
        using var t = new TestEngine();
        Camera(t);
        if (fogEnd > 0f)
        {
            var env = t.Add<SceneEnvironment>("environment");
            env.FogColor = Sky;
            env.FogStart = 100f;
            env.FogEnd = fogEnd;
        }
        // A box 10 m deep: its near face is 5 m nearer than its centre.
        Box(t, new Vector3(0f, 0f, -distance - 5f), new Vector3(4f, 4f, 10f)).DrawDistance = drawDistance;
        t.Frames(1);
        Assert.Equal(drawn ? 1 : 0, t.Engine.Rendering.Stats.DrawCalls);
    }

    [Fact]
    public void A_turned_mesh_is_tested_with_its_turned_box()
    {
        using var t = new TestEngine();
        Camera(t);
        // 200 m along X, 20 m behind the camera: out of view. A quarter turn lays it along Z, reaching 80 m ahead.
        var box = Box(t, new Vector3(0f, 0f, 20f), new Vector3(200f, 1f, 1f));
        t.Frames(1);
        Assert.Equal(0, t.Engine.Rendering.Stats.DrawCalls);
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(new Vector3(0, 1, 0), MathF.PI / 2f);
        t.Frames(1);
        Assert.Equal(1, t.Engine.Rendering.Stats.DrawCalls);
    }

    [Fact]
    public void A_built_in_shape_given_after_the_renderer_was_switched_on_is_drawn()
    {
        using var t = new TestEngine();
        Camera(t);
        var r = t.Add<MeshRenderer>("late shape");
        r.Transform.Position = new Vector3(0f, 0f, -20f);
        r.Shape = PrimitiveShape.Box;
        r.Size = new Vector3(2f, 2f, 2f);
        t.Frames(1);
        Assert.Equal(1, t.Engine.Rendering.Stats.DrawCalls);
    }

    private static void Camera(TestEngine t)
    {
        var cam = t.Add<Camera>("camera");
        cam.ClearColor = Sky;
        cam.Far = 700f;
        cam.Transform.Position = Vector3.Zero;
        cam.Transform.LookAt(new Vector3(0f, 0f, -10f));
    }

    private static MeshRenderer Box(TestEngine t, Vector3 position, Vector3 size)
    {
        var r = t.Add<MeshRenderer>("box");
        r.Mesh = new Mesh(ProceduralMeshes.Box(size, Color.White), "box");
        r.Transform.Position = position;
        return r;
    }
}
