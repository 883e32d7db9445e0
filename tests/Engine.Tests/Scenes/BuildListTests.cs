/*
 * Checks how SceneFiles.Install reads the optional list that gives scene files their numbers. With
 * a valid list, scenes load by index or by name; without one, they load by name only; a malformed
 * one makes Install throw and leaves the engine without any scene source. The first test uses the
 * shared fixture scenes, the others write their files into a temporary asset root.
 */
using Cobble.Scenes;
using Cobble.Tests.Assets;

namespace Cobble.Tests.Scenes;

public sealed class BuildListTests
{
    [Fact]
    public void The_build_list_numbers_the_scene_files()
    {
        using var t = SceneFileLoadingTests.WithSceneFiles();
        Assert.Equal(["Boot", "AllKinds", "Refs", "Town"], t.Engine.Scenes.BuildList);
        // Indices count from zero, so 2 is "Refs". The test runs a frame before it looks at the
        // active scene.
        t.Engine.Scenes.Load(2);
        t.Frames(1);
        var scene = t.Engine.Scenes.ActiveScene!;
        Assert.Equal(("Refs", 2, "GameMain/Scenes/Refs.scene"), (scene.Name, scene.BuildIndex, scene.Path));
        // The build list's spelling wins, so another case finds the file on any file system.
        t.Engine.Scenes.Load("boot");
        t.Frames(1);
        Assert.Equal("Boot", t.Engine.Scenes.ActiveScene!.Name);
        Assert.NotNull(t.Engine.Find("Boot root"));
    }

    [Fact]
    public void Without_a_build_list_scene_files_still_load_by_name()
    {
        using var root = new TempAssetRoot();
        root.Write("GameMain/Scenes/Only.scene", "{ \"objects\": [ { \"name\": \"Alone\" } ] }");
        SceneFiles.Install(root.Engine);
        Assert.Empty(root.Engine.Scenes.BuildList);
        var scene = root.Engine.Scenes.LoadImmediately("Only");
        // A scene outside the build list has index -1.
        Assert.Equal(-1, scene!.BuildIndex);
        Assert.NotNull(root.Engine.Find("Alone"));
    }

    [Theory]
    [InlineData("{ \"scenes\": [\"A\"] }", "expected an array of scene names")]
    [InlineData("[\"A\", 3]", "entry 1: expected a scene name")]
    [InlineData("[\"A\", \"a\"]", "entry 1: scene 'a' is listed twice")]
    [InlineData("[\"../Secret\"]", "entry 0: '../Secret' is not a scene name")]
    [InlineData("[\"A\",\n \"B\"\n", "bad JSON at line 3")]
    public void A_malformed_build_list_is_a_clear_error_and_installs_nothing(string text, string fragment)
    {
        using var root = new TempAssetRoot();
        root.Write(SceneFiles.BuildListPath, text);
        // With this valid scene on disk, the final Exists check shows that nothing was installed,
        // not merely that the file is absent.
        root.Write("GameMain/Scenes/A.scene", "{ \"objects\": [] }");
        var ex = Assert.Throws<SceneFileException>(() => SceneFiles.Install(root.Engine));
        Assert.Equal("GameMain/Scenes/BuildList.json", ex.File);
        Assert.StartsWith("GameMain/Scenes/BuildList.json: ", ex.Message);
        Assert.Contains(fragment, ex.Message);
        Assert.Empty(root.Engine.Scenes.BuildList);
        Assert.False(root.Engine.Scenes.Exists("A"));
    }
}
