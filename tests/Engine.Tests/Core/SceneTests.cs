/*
 * Exercises scene loading, replacement and unloading, along with the bookkeeping of which objects
 * are a scene's roots. The tests start from the same three-scene build list, whose builders each
 * yield one marker object named after the scene, so finding that object by name shows whether the
 * scene is present. LoadImmediately takes effect at the call, while Load, LoadAsync and Unload are
 * requests that need frames to run before their result can be checked. LifecycleProbe components
 * record whether an object was destroyed.
 */
using Cobble.Scenes;
using Cobble.Tests.Support;

namespace Cobble.Tests.Core;

public sealed class SceneTests
{
    /// <summary>
    /// Registers the builders without loading anything, so each test picks its first scene. List
    /// order gives the build index from zero: Launcher 0, MainMenu 1, Level 1 2. The caller owns
    /// the returned engine and must dispose it.
    /// </summary>
    private static TestEngine WithScenes()
    {
        var t = new TestEngine();
        t.Engine.Scenes.SetBuildList(["Launcher", "MainMenu", "Level 1"]);
        foreach (var name in t.Engine.Scenes.BuildList)
        {
            var n = name;
            t.Scenes.Add(n, e => [e.CreateDetached($"{n}-root")]);
        }
        return t;
    }

    [Fact]
    public void A_top_level_object_moved_under_another_is_no_longer_a_root_and_unloads_once()
    {
        using var t = WithScenes();
        using var log = new LogCapture(t.Engine);
        var scene = t.Engine.Scenes.LoadImmediately("Launcher")!;
        var parent = t.Engine.CreateObject("Parent");
        var child = t.Engine.CreateObject("Child");
        var probe = child.AddComponent<LifecycleProbe>();

        // Reparenting has to take the child out of Roots; left there, it would be reached twice on
        // unload, once as a root and once below Parent.
        child.Transform.SetParent(parent.Transform);
        Assert.DoesNotContain(child, scene.Roots);
        t.Engine.Scenes.Load("Level 1");
        t.Frames(1);

        // Single fails on zero matches as well as on two, so this covers both a missed and a
        // repeated destroy.
        Assert.Single(probe.Log.Events, e => e == "p.destroyed");
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void A_child_moved_to_the_top_becomes_a_root_of_its_scene()
    {
        using var t = WithScenes();
        var scene = t.Engine.Scenes.LoadImmediately("Launcher")!;
        var parent = t.Engine.CreateObject("Parent");
        var child = t.Engine.CreateObject("Child", parent.Transform);
        Assert.DoesNotContain(child, scene.Roots);

        child.Transform.SetParent(null);

        Assert.Contains(child, scene.Roots);
        Assert.Same(child, t.Engine.Find("Child"));
    }

    [Fact]
    public void Loading_a_scene_replaces_the_old_objects_but_keeps_survivors()
    {
        using var t = WithScenes();
        t.Engine.Scenes.LoadImmediately("Launcher");
        var root = t.Engine.CreateObject("Root");
        var probe = root.AddComponent<LifecycleProbe>();
        root.KeepAcrossScenes();
        var doomed = t.Engine.CreateObject("Temp").AddComponent<LifecycleProbe>();

        // The request leaves Launcher active until a frame has run, so the checks before and after
        // Frames(1) must keep this order.
        var op = t.Engine.Scenes.Load("Level 1");
        Assert.False(op.IsDone);
        Assert.Equal("Launcher", t.Engine.Scenes.ActiveScene!.Name);
        t.Frames(1);
        Assert.True(op.IsDone);
        Assert.Equal("Level 1", t.Engine.Scenes.ActiveScene!.Name);
        Assert.Equal(2, t.Engine.Scenes.ActiveScene.BuildIndex);
        Assert.Contains("p.destroyed", doomed.Log.Events);
        Assert.DoesNotContain("p.destroyed", probe.Log.Events);
        Assert.NotNull(t.Engine.Find("Root"));
        Assert.NotNull(t.Engine.Find("Level 1-root"));
        Assert.Null(t.Engine.Find("Launcher-root"));
    }

    [Theory]
    [InlineData("MainMenu")]
    [InlineData("mainMenu")]
    [InlineData("MAINMENU")]
    public void Scene_names_resolve_regardless_of_case(string asked)
    {
        using var t = WithScenes();
        t.Engine.Scenes.Load(asked);
        t.Frames(1);
        Assert.Equal("MainMenu", t.Engine.Scenes.ActiveScene!.Name);
        Assert.Equal(1, t.Engine.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void Loads_by_build_index_and_failures_are_reported_without_touching_the_current_scene()
    {
        using var t = WithScenes();
        t.Engine.Scenes.Load(1);
        t.Frames(1);
        Assert.Equal("MainMenu", t.Engine.Scenes.ActiveScene!.Name);

        // Neither request throws: the unknown name and the index 99, outside 0 to 2, come back as
        // operations that finish with Error set.
        var missing = t.Engine.Scenes.Load("Level 16");
        var badIndex = t.Engine.Scenes.Load(99);
        t.Frames(1);
        Assert.True(missing.IsDone);
        Assert.NotNull(missing.Error);
        Assert.NotNull(badIndex.Error);
        Assert.Equal("MainMenu", t.Engine.Scenes.ActiveScene!.Name);
        Assert.NotNull(t.Engine.Find("MainMenu-root"));
    }

    [Fact]
    public void Additive_loads_sit_beside_the_active_scene_and_unload_alone()
    {
        using var t = WithScenes();
        t.Engine.Scenes.LoadImmediately("Launcher");
        var op = t.Engine.Scenes.LoadAsync("MainMenu", SceneLoadMode.Additive);
        t.Frames(1);
        // The asynchronous load needs two frames: after the first it waits at 0.9, and the second
        // completes it.
        Assert.False(op.IsDone);
        Assert.Equal(0.9f, op.Progress);
        t.Frames(1);
        Assert.True(op.IsDone);
        Assert.Equal("Launcher", t.Engine.Scenes.ActiveScene!.Name);
        Assert.NotNull(t.Engine.Find("MainMenu-root"));

        t.Engine.Scenes.Unload("MainMenu");
        t.Frames(1);
        Assert.Null(t.Engine.Find("MainMenu-root"));
        Assert.NotNull(t.Engine.Find("Launcher-root"));
    }
}
