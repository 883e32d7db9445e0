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
}
