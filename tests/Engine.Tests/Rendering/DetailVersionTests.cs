using System.Numerics;
using Cobble.Rendering;
using Cobble.Tests.Support;

namespace Cobble.Tests.Rendering;

/// <summary>
/// A renderer's cheaper version and its hiding by size on screen: a camera at the origin looks down -Z through
/// 720 rows and a 60° field of view (623.5 pixels per metre at a metre). The mesh is a 4 x 2 x 2 m box, a bounding
/// sphere of 2.45 m, whose far version takes over below 20 pixels (beyond 76.4 m); a second one is hidden below 20.
/// </summary>
public class DetailVersionTests
{
    [Theory]
    [InlineData(40f, 0f, false, true)]
    [InlineData(70f, 0f, false, true)]
    [InlineData(85f, 0f, true, false)]
    [InlineData(300f, 0f, true, false)]
    // Turned, its box across the world's axes is larger, its bounding sphere is not: the same choice at the same
    // distance, so a car taking a corner does not change its version.
    [InlineData(70f, 45f, false, true)]
    [InlineData(85f, 45f, true, false)]
    [InlineData(85f, 90f, true, false)]
    public void The_version_drawn_follows_the_size_on_screen_whichever_way_the_renderer_turns(float distance, float yawDegrees, bool far, bool shown)
    {
        using var t = new TestEngine();
        var cam = t.Add<Camera>("camera");
        cam.Far = 700f;
        cam.Transform.LookAt(new Vector3(0f, 0f, -10f));
        var turn = Quaternion.CreateFromAxisAngle(Axis.Up, yawDegrees * MathF.PI / 180f);
        var full = new Mesh(ProceduralMeshes.Box(new Vector3(4f, 2f, 2f), Color.White), "full");
        var farMesh = new Mesh(ProceduralMeshes.Merge([
            (ProceduralMeshes.Box(new Vector3(4f, 1f, 2f), Color.White), Matrix4x4.Identity, null),
            (ProceduralMeshes.Box(new Vector3(3f, 1f, 2f), Color.White), Matrix4x4.CreateTranslation(0f, 0.5f, 0f), null)]), "far");
        var swapped = t.Add<MeshRenderer>("swapped");
        swapped.Mesh = full;
        swapped.LowDetailMesh = farMesh;
        swapped.LowDetailBelowPixels = 20f;
        swapped.Transform.Position = new Vector3(-1f, 0f, -distance);
        swapped.Transform.Rotation = turn;
        var hidden = t.Add<MeshRenderer>("hidden");
        hidden.Mesh = full;
        hidden.HideBelowPixels = 20f;
        hidden.Transform.Position = new Vector3(1f, 0f, -distance);
        hidden.Transform.Rotation = turn;

        t.Frames(1);
        Assert.Equal(CullStage.Drawn, swapped.LastCull);
        Assert.Equal((far ? farMesh : full).TriangleCount, swapped.LastDrawnTriangles);
        Assert.Equal(shown ? CullStage.Drawn : CullStage.Size, hidden.LastCull);
    }

    [Fact]
    public void Full_detail_draws_every_full_version_and_keeps_view_and_distance_culling()
    {
        using var t = new TestEngine();
        var cam = t.Add<Camera>("camera");
        cam.Far = 700f;
        cam.Transform.LookAt(new Vector3(0f, 0f, -10f));
        var full = new Mesh(ProceduralMeshes.Box(new Vector3(4f, 2f, 2f), Color.White), "full");
        var cheap = new Mesh(ProceduralMeshes.Box(new Vector3(4f, 1f, 2f), Color.White), "cheap");
        MeshRenderer Add(string name, Vector3 position)
        {
            var r = t.Add<MeshRenderer>(name);
            r.Mesh = full;
            r.Transform.Position = position;
            return r;
        }
        // All 300 m away, a few pixels on screen: each would be drawn cheaper or left out in a normal frame.
        var far = Add("far", new Vector3(-4f, 0f, -300f));
        far.LowDetailMesh = cheap;
        far.LowDetailBelowPixels = 20f;
        var middle = Add("middle", new Vector3(0f, 0f, -300f));
        middle.MidDetailMesh = cheap;
        middle.MidDetailBelowPixels = 20f;
        var wheel = Add("wheel", new Vector3(4f, 0f, -300f));
        wheel.HideBelowPixels = 20f;
        var speck = t.Add<MeshRenderer>("speck");
        speck.Mesh = new Mesh(ProceduralMeshes.Box(new Vector3(0.01f, 0.01f, 0.01f), Color.White), "speck");
        speck.Transform.Position = new Vector3(0f, 2f, -300f);
        // What the camera cannot see, or is past its own draw distance, stays out.
        var behind = Add("behind", new Vector3(0f, 0f, 50f));
        var lamp = Add("lamp", new Vector3(0f, -4f, -300f));
        lamp.DrawDistance = 100f;

        t.Engine.Rendering.FullDetail = true;
        t.Frames(1);
        foreach (var r in new[] { far, middle, wheel, speck })
        {
            Assert.Equal(CullStage.Drawn, r.LastCull);
            Assert.Equal(r.Mesh!.TriangleCount, r.LastDrawnTriangles);
        }
        Assert.Equal((CullStage.View, CullStage.Distance), (behind.LastCull, lamp.LastCull));
        Assert.Equal((0, 4), (t.Engine.Rendering.Stats.LowDetail, t.Engine.Rendering.Stats.DrawCalls));

        t.Engine.Rendering.FullDetail = false;
        t.Frames(1);
        Assert.Equal((2, 2), (t.Engine.Rendering.Stats.LowDetail, t.Engine.Rendering.Stats.DrawCalls));
        Assert.Equal((CullStage.Size, CullStage.Size), (wheel.LastCull, speck.LastCull));
    }
}
