/*
 * Checks SceneLoadService by the events it sends and by its lists of loading, loaded and unloading
 * scenes. The constructor registers two scenes built in code, Harbor and Depot, and an
 * EventCapture that turns the six scene events into text lines. A test then calls the loader,
 * pumps frames so that the engine can finish the work and the events arrive, and compares the
 * captured lines. Their order matters, because a refused request is reported sooner than a load or
 * unload that has to run.
 */
using Cobble.Scenes;
using Trellis.Events;
using Trellis.SceneLoading;
using Trellis.Tests.Support;
using Trellis.Tests.UI.Harness;

namespace Trellis.Tests.SceneLoading;

public sealed class SceneLoadServiceTests : IDisposable
{
    private readonly FrameworkHost _host = new();
    private readonly SceneLoadService _loader;
    private readonly EventCapture _capture;

    /// <summary>
    /// xUnit creates a new instance for each test case, so host, scenes and captured lines start
    /// fresh and Dispose ends that one host. A captured line is the event name, a colon and the
    /// text built here, which the assertions below compare literally.
    /// </summary>
    public SceneLoadServiceTests()
    {
        var events = _host.Add<EventService>();
        _loader = _host.Add<SceneLoadService>();
        _host.Scenes.Add("Harbor", e => [e.CreateDetached("Harbor master")]);
        _host.Scenes.Add("Depot", e => [e.CreateDetached("Depot gate")]);
        _capture = new EventCapture(events)
            .Watch<LoadSceneUpdated>(LoadSceneUpdated.EventId, e => $"{e.SceneAssetName} {e.Progress:0.0} {e.UserData}")
            .Watch<LoadSceneDependencyAssetLoaded>(LoadSceneDependencyAssetLoaded.EventId, e => $"{e.SceneAssetName} {e.DependencyAssetName} {e.LoadedCount}/{e.TotalCount}")
            .Watch<LoadSceneSucceeded>(LoadSceneSucceeded.EventId, e => $"{e.SceneAssetName} {e.UserData}")
            .Watch<LoadSceneFailed>(LoadSceneFailed.EventId, e => $"{e.SceneAssetName}: {e.ErrorMessage}")
            .Watch<UnloadSceneSucceeded>(UnloadSceneSucceeded.EventId, e => $"{e.SceneAssetName} {e.UserData}")
            .Watch<UnloadSceneFailed>(UnloadSceneFailed.EventId, e => $"{e.SceneAssetName}: {e.ErrorMessage}");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The .scene ending is cut off, but "Level 1.5" keeps its .5: a dot in a plain name does not
    /// start an extension. An empty name stays empty.
    /// </summary>
    [Theory]
    [InlineData("Assets/GameMain/Scenes/Menu.scene", "Menu")]
    [InlineData("Menu", "Menu")]
    [InlineData("Level 1.scene", "Level 1")]
    [InlineData("Level 1.5", "Level 1.5")]
    [InlineData("", "")]
    public void Scene_asset_names_and_plain_names_name_the_same_scene(string assetName, string sceneName) =>
        Assert.Equal(sceneName, SceneLoadService.SceneNameOf(assetName));

    [Fact]
    public void A_load_reports_progress_then_its_one_dependency_then_success_and_makes_the_scene_active()
    {
        const string asset = "Assets/GameMain/Scenes/Harbor.scene";
        var before = _host.Engine.Scenes.ActiveScene;
        _loader.LoadScene(asset, 0, "me");
        Assert.True(_loader.SceneIsLoading("Harbor"));
        Assert.Equal([asset], _loader.GetLoadingSceneAssetNames());

        _host.Frames(4);
        // The user data given to LoadScene comes back in the progress and success lines. A scene
        // built in code has no file, so its one dependency is reported under the scene's own name.
        Assert.Equal(
        [
            $"LoadSceneUpdated: {asset} 0.0 me",
            $"LoadSceneUpdated: {asset} 0.9 me",
            $"LoadSceneDependencyAssetLoaded: {asset} Harbor 1/1",
            $"LoadSceneSucceeded: {asset} me",
        ], _capture.Lines);
        Assert.True(_loader.SceneIsLoaded(asset));
        Assert.Equal([asset], _loader.GetLoadedSceneAssetNames());
        Assert.Equal("Harbor", _host.Engine.Scenes.ActiveScene!.Name);
        Assert.NotSame(before, _host.Engine.Scenes.ActiveScene);
        // Additive: the first scene and its objects stay.
        Assert.NotNull(_host.Engine.Scenes.GetLoadedScene("Root"));
    }

    [Fact]
    public void A_load_may_leave_the_active_scene_alone()
    {
        var before = _host.Engine.Scenes.ActiveScene;
        _loader.LoadScene("Depot", 0, null, setActive: false);
        _host.Frames(3);
        Assert.True(_loader.SceneIsLoaded("Depot"));
        Assert.Same(before, _host.Engine.Scenes.ActiveScene);
    }

    [Fact]
    public void Unknown_scenes_and_second_loads_of_a_scene_fail_with_the_reason()
    {
        _loader.LoadScene("Nowhere", 0, "me");
        _loader.LoadScene("Harbor");
        // The same scene under its full asset name, while the plain one is still loading. Both
        // forms lead to one scene name, so this must be refused.
        _loader.LoadScene("Assets/GameMain/Scenes/Harbor.scene");
        _host.Frames(4);
        // Now the scene is loaded, and the lower-case spelling must still find it, since names are
        // compared without regard to case.
        _loader.LoadScene("harbor");
        _host.Frames(1);

        var failures = _capture.Lines.Where(l => l.StartsWith("LoadSceneFailed", StringComparison.Ordinal)).ToArray();
        Assert.Equal(3, failures.Length);
        // Not the order of the calls: the refused second load is reported before the unknown
        // scene, although Nowhere was asked for first. The failures for the later "harbor" call
        // come last.
        Assert.Contains("Assets/GameMain/Scenes/Harbor.scene: scene 'Harbor' is being loaded already", failures[0]);
        Assert.Contains("harbor: scene 'harbor' is loaded already", failures[2]);
        Assert.StartsWith("LoadSceneFailed: Nowhere: no scene named 'Nowhere'", failures[1]);
        Assert.False(_loader.SceneIsLoading("Nowhere"));
        Assert.False(_loader.SceneIsLoaded("Nowhere"));
    }

    [Fact]
    public void Unloading_reports_success_for_its_scenes_and_failure_for_others()
    {
        _loader.LoadScene("Harbor");
        _host.Frames(3);
        // Drops the events of the load, so the comparison below sees the unloads alone.
        _capture.Lines.Clear();

        // The list is a copy, so unloading while walking it is fine (the scene change procedure does that).
        foreach (var name in _loader.GetLoadedSceneAssetNames()) _loader.UnloadScene(name, "me");
        // The scene moves from the loaded to the unloading list inside the call, before any frame
        // has run.
        Assert.True(_loader.SceneIsUnloading("Harbor"));
        Assert.False(_loader.SceneIsLoaded("Harbor"));
        Assert.Equal(["Harbor"], _loader.GetUnloadingSceneAssetNames());
        _loader.UnloadScene("Harbor");
        _loader.UnloadScene("Root");
        _host.Frames(2);

        // The first unload was asked for first but reports last, as it has to run; the two
        // refusals, a repeated unload and a scene the loader did not load, overtake it.
        Assert.Equal(
        [
            "UnloadSceneFailed: Harbor: scene 'Harbor' is being unloaded already",
            "UnloadSceneFailed: Root: scene 'Root' was not loaded through the scene loader",
            "UnloadSceneSucceeded: Harbor me",
        ], _capture.Lines);
        Assert.Null(_host.Engine.Scenes.GetLoadedScene("Harbor"));
        Assert.Empty(_loader.GetLoadedSceneAssetNames());
        Assert.Empty(_loader.GetUnloadingSceneAssetNames());
    }

    [Fact]
    public void A_scene_that_another_load_replaces_drops_out_of_the_lists_without_events()
    {
        _loader.LoadScene("Harbor");
        _host.Frames(3);
        _capture.Lines.Clear();
        // Goes to the engine directly, past the loader. Single mode replaces the loaded scenes,
        // and the loader's list has to follow although it was not asked.
        _host.Engine.Scenes.Load("Depot", SceneLoadMode.Single);
        _host.Frames(1);
        Assert.False(_loader.SceneIsLoaded("Harbor"));
        Assert.Empty(_capture.Lines);
        // The root survives: it is kept across scenes.
        Assert.NotNull(_loader.Owner.Scene);
    }

    [Fact]
    public void A_scene_file_counts_as_the_scene_s_dependency_and_each_load_is_logged_with_its_build_index()
    {
        SceneFiles.Install(_host.Engine);
        // The position in this list is the build index, counted from 0, so LoaderTestHarbor gets
        // the index 1 expected in the log line.
        _host.Engine.Scenes.SetBuildList(["Root", "LoaderTestHarbor"]);
        var lines = new List<string>();
        var sink = new LineSink(lines);
        // The log is shared by the process, so the finally takes the sink off again even when the
        // load throws; otherwise it would go on collecting lines from other tests.
        Cobble.Logging.Log.AddSink(sink);
        try
        {
            _loader.LoadScene("Assets/GameMain/Scenes/LoaderTestHarbor.scene");
            _host.Frames(3);
        }
        finally
        {
            Cobble.Logging.Log.RemoveSink(sink);
        }
        // Here the dependency is the scene's file path without the leading Assets/, unlike the
        // plain scene name reported for a scene built in code.
        Assert.Contains("LoadSceneDependencyAssetLoaded: Assets/GameMain/Scenes/LoaderTestHarbor.scene GameMain/Scenes/LoaderTestHarbor.scene 1/1", _capture.Lines);
        Assert.NotNull(_host.Engine.Find("Harbor master"));
        Assert.Contains(lines, l => l.Contains("[Framework]", StringComparison.Ordinal) && l.Contains("'LoaderTestHarbor' loaded (build index 1)", StringComparison.Ordinal));
    }

    private sealed class LineSink(List<string> lines) : Cobble.Logging.ILogSink
    {
        public void Write(in Cobble.Logging.LogEntry entry)
        {
            // Log lines may come from other threads, and List is not made for concurrent writes.
            // The test reads the list after the sink has been removed.
            lock (lines) lines.Add(entry.Line);
        }
    }
}
