using System.Numerics;
using Cobble.Rendering;
using Cobble.Tests.Support;

namespace Cobble.Tests.Rendering;

/// <summary>
/// Renderers hidden behind occluder boxes are left out, and only those: the camera stands at 1.5 m looking down
/// -Z; a wall 40 m wide and 10 m high stands from 30 to 32 m ahead of it.
/// </summary>
public class OcclusionTests
{
    private static readonly (Vector3, Vector3) Wall = (new Vector3(-20f, 0f, -32f), new Vector3(20f, 10f, -30f));

    [Theory]
    // Wholly behind the wall: hidden.
    [InlineData(0f, 5f, -50f, 2f, 2f, 2f, CullStage.Occlusion)]
    // Behind the wall but tall enough to show over its top (the line to its top passes 13 m up at the wall).
    [InlineData(0f, 10f, -50f, 2f, 20f, 2f, CullStage.Drawn)]
    // Behind the wall, just past its end (the line to its near edge passes 4 m beyond the wall's end): drawn.
    [InlineData(40f, 2f, -50f, 2f, 2f, 2f, CullStage.Drawn)]
    // Behind the wall, far enough in from its end to be hidden.
    [InlineData(25f, 2f, -50f, 2f, 2f, 2f, CullStage.Occlusion)]
    // In front of the wall: drawn.
    [InlineData(0f, 2f, -10f, 2f, 2f, 2f, CullStage.Drawn)]
    // Touching the wall's face from behind it (its near side at the wall's back): hidden; at its front: drawn.
    [InlineData(0f, 5f, -33f, 2f, 2f, 2f, CullStage.Occlusion)]
    [InlineData(0f, 5f, -29f, 2f, 2f, 2f, CullStage.Drawn)]
    // A box around the camera reaches its near plane: drawn.
    [InlineData(0f, 1.5f, -40f, 4f, 4f, 100f, CullStage.Drawn)]
    public void A_renderer_is_left_out_only_when_the_wall_hides_all_of_it(float x, float y, float z, float sx, float sy, float sz, CullStage expected)
    {
        using var t = new TestEngine();
        Camera(t, new Vector3(0f, 1.5f, 0f), new Vector3(0f, 1.5f, -10f));
        Occluders(t, Wall);
        var r = Box(t, new Vector3(x, y, z), new Vector3(sx, sy, sz));
        t.Frames(1);
        Assert.Equal(expected, r.LastCull);
    }

    [Fact]
    public void The_wall_hides_nothing_from_a_camera_inside_it_what_is_past_its_end_nor_anything_with_culling_off()
    {
        using var t = new TestEngine();
        var cam = Camera(t, new Vector3(0f, 5f, -31f), new Vector3(0f, 5f, -40f));
        Occluders(t, Wall);
        var behind = Box(t, new Vector3(0f, 5f, -50f), new Vector3(2f, 2f, 2f));
        var pastEnd = Box(t, new Vector3(25f, 5f, -45f), Vector3.One);
        t.Frames(1);
        Assert.Equal(CullStage.Drawn, behind.LastCull);

        // From beside the wall's end, looking back past it: the line to one box passes 2 m beyond the end, the
        // line to the other crosses the wall.
        cam.Transform.Position = new Vector3(20.5f, 5f, -20f);
        cam.Transform.LookAt(new Vector3(15f, 5f, -50f));
        t.Frames(1);
        Assert.Equal(CullStage.Drawn, pastEnd.LastCull);
        Assert.Equal(CullStage.Occlusion, behind.LastCull);

        t.Engine.Rendering.OcclusionCulling = false;
        t.Frames(1);
        Assert.Equal(CullStage.Drawn, behind.LastCull);
    }

    [Fact]
    public void A_wall_close_in_front_of_the_camera_still_hides_what_is_behind_it()
    {
        using var t = new TestEngine();
        // The wall reaches past both sides of the view and behind the camera: its face is cut at the near plane.
        Camera(t, new Vector3(0f, 1.5f, 0f), new Vector3(0f, 1.5f, -10f));
        Occluders(t, (new Vector3(-500f, -1f, -4f), new Vector3(500f, 300f, -3f)));
        var behind = Box(t, new Vector3(0f, 2f, -20f), new Vector3(3f, 3f, 3f));
        var before = Box(t, new Vector3(0f, 2f, -2f), new Vector3(0.5f, 0.5f, 0.5f));
        t.Frames(1);
        Assert.Equal(CullStage.Occlusion, behind.LastCull);
        Assert.Equal(CullStage.Drawn, before.LastCull);
    }

    [Fact]
    public void Round_shapes_get_fewer_sides_as_they_shrink_on_screen_and_specks_are_left_out()
    {
        using var t = new TestEngine();
        Camera(t, Vector3.Zero, new Vector3(0f, 0f, -10f));
        var wheel = t.Add<MeshRenderer>("wheel");
        wheel.Shape = PrimitiveShape.Cylinder;
        wheel.Size = new Vector3(0.8f, 0.3f, 0.8f);
        // The built-in shape's meshes are made when the renderer is enabled (a scene file sets the fields first).
        wheel.Enabled = false;
        wheel.Enabled = true;
        wheel.Transform.Position = new Vector3(0f, 0f, -5f);
        t.Frames(1);
        var full = t.Engine.Rendering.Stats.Triangles;
        Assert.Equal((1, 0), (t.Engine.Rendering.Stats.DrawCalls, t.Engine.Rendering.Stats.LowDetail));

        // About 24 pixels in radius at 15 m: a few sides fewer; about 6 pixels at 60 m: the fewest.
        wheel.Transform.Position = new Vector3(0f, 0f, -15f);
        t.Frames(1);
        var mid = t.Engine.Rendering.Stats.Triangles;
        Assert.Equal(1, t.Engine.Rendering.Stats.LowDetail);
        Assert.Equal(mid, wheel.LastDrawnTriangles);
        Assert.InRange(mid, full / 2 + 1, full - 1);

        wheel.Transform.Position = new Vector3(0f, 0f, -60f);
        t.Frames(1);
        Assert.Equal(1, t.Engine.Rendering.Stats.LowDetail);
        Assert.InRange(t.Engine.Rendering.Stats.Triangles, 1, Math.Min(full / 2, mid - 1));
        Assert.Equal(t.Engine.Rendering.Stats.Triangles, wheel.LastDrawnTriangles);

        // Its bounding sphere (0.6 m) at 900 m is under half a pixel at 720 rows.
        t.Engine.Rendering.MainCamera!.Far = 1000f;
        wheel.Transform.Position = new Vector3(0f, 0f, -900f);
        t.Frames(1);
        Assert.Equal(CullStage.Size, wheel.LastCull);
    }

    private static Camera Camera(TestEngine t, Vector3 at, Vector3 lookAt)
    {
        var cam = t.Add<Camera>("camera");
        cam.Far = 700f;
        cam.Transform.Position = at;
        cam.Transform.LookAt(lookAt);
        return cam;
    }

    private static void Occluders(TestEngine t, params (Vector3 Min, Vector3 Max)[] boxes)
    {
        var o = t.Add<BoxOccluders>("occluders");
        o.Boxes.AddRange(boxes);
    }

    private static MeshRenderer Box(TestEngine t, Vector3 position, Vector3 size)
    {
        var r = t.Add<MeshRenderer>("box");
        r.Mesh = new Mesh(ProceduralMeshes.Box(size, Color.White), "box");
        r.Transform.Position = position;
        return r;
    }
}
