using System.Numerics;
using Cobble.Platform.Null;
using Cobble.Rendering;
using Cobble.Scenes;
using Cobble.Tests.Support;

namespace Cobble.Tests.Rendering;

/// <summary>A mesh's copy on the graphics device leaves with the last scene that uses it, and comes back when drawn again.</summary>
public class MeshReleaseTests
{
    [Fact]
    public void Loading_the_next_scene_frees_the_meshes_only_the_last_one_used()
    {
        using var t = new TestEngine();
        var device = (NullGraphicsDevice)t.Engine.Graphics;
        var shared = new Mesh(ProceduralMeshes.Box(Vector3.One, Color.White), "shared");
        t.Scenes.Add("A", e => [Camera(e), Renderer(e, new Mesh(ProceduralMeshes.Box(Vector3.One, Color.White), "a")), Renderer(e, shared, active: false)]);
        t.Scenes.Add("B", e => [Camera(e), Renderer(e, new Mesh(ProceduralMeshes.Box(Vector3.One, Color.White), "b"))]);
        var survivor = Renderer(t.Engine, shared, detached: false);
        survivor.KeepAcrossScenes();

        t.Engine.Scenes.LoadImmediately("A");
        t.Frames(1);
        Assert.Equal(2, device.LiveMeshCount); // "a" and the survivor's shared mesh (the inactive copy is not drawn)

        // Ten rounds of A and B: the device holds what one scene and the survivor draw, not what every load uploaded.
        for (var i = 0; i < 10; i++)
        {
            t.Engine.Scenes.LoadImmediately(i % 2 == 0 ? "B" : "A");
            t.Frames(1);
        }
        Assert.Equal(2, device.LiveMeshCount);
        Assert.Equal(2, t.Engine.Rendering.UploadedMeshCount);
        Assert.Equal(2, t.Engine.Rendering.Stats.DrawCalls);
    }

    [Fact]
    public void A_scene_s_meshes_are_uploaded_by_its_load_and_a_freed_one_still_in_use_comes_back()
    {
        using var t = new TestEngine();
        var device = (NullGraphicsDevice)t.Engine.Graphics;
        var cached = new Mesh(ProceduralMeshes.Box(Vector3.One, Color.White), "cached");
        t.Scenes.Add("A", e => [Camera(e), Renderer(e, cached)]);
        // On the device before the scene's first frame: the load pays for the upload, not the frame.
        t.Engine.Scenes.LoadImmediately("A");
        Assert.Equal(1, device.LiveMeshCount);
        t.Frames(1);
        Assert.Equal(1, device.LiveMeshCount);

        // Loading the same scene again frees the mesh with the old scene and uploads it for the new one: one copy.
        for (var i = 0; i < 3; i++) t.Engine.Scenes.LoadImmediately("A");
        Assert.Equal(1, device.LiveMeshCount);
        Assert.Equal(1, t.Engine.Rendering.UploadedMeshCount);
        t.Frames(1);
        Assert.Equal(1, device.LiveMeshCount);
        Assert.Equal(1, t.Engine.Rendering.Stats.DrawCalls);
    }

    [Fact]
    public void The_cheaper_versions_of_a_renderer_still_in_use_stay_on_the_device()
    {
        using var t = new TestEngine();
        var device = (NullGraphicsDevice)t.Engine.Graphics;
        t.Scenes.Add("A", e => [Camera(e)]);
        t.Scenes.Add("B", e => [Camera(e)]);
        var survivor = Renderer(t.Engine, new Mesh(ProceduralMeshes.Box(Vector3.One, Color.White), "full"), detached: false);
        var r = survivor.GetComponent<MeshRenderer>()!;
        r.MidDetailMesh = new Mesh(ProceduralMeshes.Box(Vector3.One, Color.White), "mid");
        r.LowDetailMesh = new Mesh(ProceduralMeshes.Box(Vector3.One, Color.White), "low");
        survivor.KeepAcrossScenes();
        t.Engine.Scenes.LoadImmediately("A");
        t.Frames(1);
        Assert.Equal(3, device.LiveMeshCount);

        // Another scene's unload frees none of them: drawing the far version later would upload it in the middle of play.
        t.Engine.Scenes.LoadImmediately("B", SceneLoadMode.Additive);
        t.Engine.Scenes.Unload("B");
        t.Frames(1);
        Assert.Null(t.Engine.Scenes.GetLoadedScene("B"));
        Assert.Equal(3, device.LiveMeshCount);
        Assert.True(r.LowDetailMesh.IsUploadedTo(device) && r.MidDetailMesh.IsUploadedTo(device));
    }

    [Fact]
    public void Engines_side_by_side_each_keep_their_own_copy_of_a_shared_mesh()
    {
        using var a = new TestEngine();
        using var b = new TestEngine();
        var deviceA = (NullGraphicsDevice)a.Engine.Graphics;
        var deviceB = (NullGraphicsDevice)b.Engine.Graphics;
        // One mesh for both, as the shape caches hand out.
        var cached = new Mesh(ProceduralMeshes.Box(Vector3.One, Color.White), "cached");
        foreach (var t in new[] { a, b })
        {
            t.Scenes.Add("A", e => [Camera(e), Renderer(e, cached)]);
            t.Scenes.Add("B", e => [Camera(e)]);
            t.Engine.Scenes.LoadImmediately("A");
        }

        for (var i = 0; i < 3; i++)
        {
            a.Frames(1);
            b.Frames(1);
        }
        // Each device uploaded it once, not once per frame the other engine drew it in between.
        Assert.Equal((1, 1), (deviceA.LiveMeshCount, deviceB.LiveMeshCount));

        // Engine a leaves the scene: its copy goes, engine b's stays and keeps drawing.
        a.Engine.Scenes.LoadImmediately("B");
        b.Frames(1);
        Assert.Equal((0, 1), (deviceA.LiveMeshCount, deviceB.LiveMeshCount));
        Assert.Equal(1, b.Engine.Rendering.Stats.DrawCalls);
    }

    private static SceneObject Camera(Engine e)
    {
        var o = e.CreateDetached("camera");
        o.AddComponent<Camera>();
        o.Transform.Position = new Vector3(0, 0, 5);
        return o;
    }

    private static SceneObject Renderer(Engine e, Mesh mesh, bool active = true, bool detached = true)
    {
        var o = detached ? e.CreateDetached("mesh") : e.CreateObject("mesh");
        o.AddComponent<MeshRenderer>().Mesh = mesh;
        if (!active) o.SetActive(false);
        return o;
    }
}
