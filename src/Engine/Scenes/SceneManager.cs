using Cobble.Logging;

namespace Cobble.Scenes;

/// <summary>
/// The loaded scenes, the build list that numbers them, and scene loads. Loads asked for during a
/// frame happen at its end, so the frame finishes with the old scene intact.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Name of the scene that holds objects kept across scene loads.</summary>
    public const string SurvivorsSceneName = "(kept across scenes)";

    private readonly Engine _engine;
    private readonly List<string> _buildList = [];
    private readonly List<ISceneSource> _sources = [];
    private readonly List<Scene> _loaded = [];
    private readonly List<SceneLoadOperation> _pending = [];
    private readonly List<SceneLoadOperation> _running = [];
    private readonly List<string> _pendingUnloads = [];
    private readonly Scene _survivors;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        _survivors = new Scene(SurvivorsSceneName, -1, null) { IsLoaded = true };
        _loaded.Add(_survivors);
    }

    /// <summary>Loaded scenes, the survivors' scene first.</summary>
    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    /// <summary>The scene new objects go to; null before the first load.</summary>
    public Scene? ActiveScene { get; private set; }

    public IReadOnlyList<string> BuildList => _buildList;

    /// <summary>Fired after a scene's objects are in place and their created/enabled hooks ran.</summary>
    public event Action<Scene, SceneLoadMode>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    public void SetBuildList(IEnumerable<string> sceneNames)
    {
        _buildList.Clear();
        _buildList.AddRange(sceneNames);
    }

    public void AddSource(ISceneSource source) => _sources.Add(source);

    /// <summary>Build index of a scene name (case-insensitive, so "mainMenu" finds "MainMenu"), or -1.</summary>
    public int GetBuildIndex(string name)
    {
        for (var i = 0; i < _buildList.Count; i++)
            if (string.Equals(_buildList[i], name, StringComparison.Ordinal)) return i;
        for (var i = 0; i < _buildList.Count; i++)
            if (string.Equals(_buildList[i], name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    /// <summary>The build list's spelling of a scene name, or null when it is not in the list.</summary>
    public string? ResolveName(string name)
    {
        var i = GetBuildIndex(name);
        return i >= 0 ? _buildList[i] : null;
    }

    public string? GetNameByBuildIndex(int index) => index >= 0 && index < _buildList.Count ? _buildList[index] : null;

    /// <summary>A loaded scene by name (case-insensitive), or null.</summary>
    public Scene? GetLoadedScene(string name)
    {
        foreach (var s in _loaded)
            if (s != _survivors && string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase)) return s;
        return null;
    }

    /// <summary>True when a scene of this name can be loaded (in the build list or known to a source).</summary>
    public bool Exists(string name)
    {
        var resolved = ResolveName(name) ?? name;
        foreach (var src in _sources)
            if (src.Knows(resolved, out _)) return true;
        return false;
    }

    /// <summary>Loads a scene by name at the end of this frame.</summary>
    public SceneLoadOperation Load(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        var op = new SceneLoadOperation(name, mode);
        _pending.Add(op);
        return op;
    }

    /// <summary>Loads a scene by build index at the end of this frame.</summary>
    public SceneLoadOperation Load(int buildIndex, SceneLoadMode mode = SceneLoadMode.Single)
    {
        var name = GetNameByBuildIndex(buildIndex);
        if (name != null) return Load(name, mode);
        var op = new SceneLoadOperation($"#{buildIndex}", mode);
        op.Error = $"no scene with build index {buildIndex} (the build list has {_buildList.Count})";
        _pending.Add(op);
        return op;
    }

    /// <summary>Loads in the background as far as the engine allows: progress is reported and the scene arrives a frame later.</summary>
    public SceneLoadOperation LoadAsync(string name, SceneLoadMode mode)
    {
        var op = Load(name, mode);
        op.FramesWaited = -1;
        return op;
    }

    /// <summary>Unloads an additively loaded scene at the end of this frame.</summary>
    public void Unload(string name) => _pendingUnloads.Add(name);

    public void SetActiveScene(Scene scene)
    {
        if (scene.IsLoaded && scene != _survivors) ActiveScene = scene;
    }

    /// <summary>Loads a scene right now, outside the frame (start-up, tests). Returns null on failure.</summary>
    public Scene? LoadImmediately(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        var op = new SceneLoadOperation(name, mode);
        Perform(op);
        return op.Scene;
    }

    /// <summary>Makes an empty scene (tests, tools, generated levels) and makes it active.</summary>
    public Scene CreateScene(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        if (mode == SceneLoadMode.Single) UnloadAllButSurvivors();
        var s = new Scene(name, GetBuildIndex(name), null) { IsLoaded = true };
        _loaded.Add(s);
        ActiveScene = s;
        return s;
    }

    internal void KeepAcrossScenes(SceneObject obj)
    {
        var root = obj.Transform.Root.Owner;
        if (root.Scene == _survivors) return;
        root.Scene?.RemoveRoot(root);
        _survivors.AddRoot(root);
        SetSceneRecursive(root, _survivors);
    }

    internal void ForgetSurvivor(SceneObject obj) => _survivors.RemoveRoot(obj);

    internal void AddRoot(SceneObject o, Scene? scene)
    {
        if (scene == null)
        {
            // No scene yet: objects made before the first load live in an implicit one.
            scene = CreateScene("(untitled)", SceneLoadMode.Additive);
        }
        scene.AddRoot(o);
        o.Scene = scene;
    }

    private static void SetSceneRecursive(SceneObject o, Scene s)
    {
        o.Scene = s;
        foreach (var c in o.Transform.Children) SetSceneRecursive(c.Owner, s);
    }

    /// <summary>Whether the end of this frame loads or unloads a scene.</summary>
    internal bool HasPendingLoads => _pending.Count > 0 || _pendingUnloads.Count > 0;

    internal void RunPendingLoads()
    {
        if (_pendingUnloads.Count > 0)
        {
            foreach (var name in _pendingUnloads)
            {
                var s = GetLoadedScene(name);
                if (s == null) Log.Warning(LogChannel.Engine, $"cannot unload scene '{name}': it is not loaded");
                else UnloadScene(s);
            }
            _pendingUnloads.Clear();
        }
        if (_pending.Count == 0) return;
        _running.AddRange(_pending);
        _pending.Clear();
        foreach (var op in _running)
        {
            if (op.FramesWaited < 0)
            {
                // Asynchronous loads report progress for one frame before arriving.
                op.FramesWaited = 1;
                op.Progress = 0.9f;
                _pending.Add(op);
                continue;
            }
            Perform(op);
        }
        _running.Clear();
    }

    private void Perform(SceneLoadOperation op)
    {
        if (op.Error != null)
        {
            Log.Error(LogChannel.Engine, $"scene load failed: {op.Error}");
            op.Finish();
            return;
        }
        var name = ResolveName(op.SceneName) ?? op.SceneName;
        ISceneSource? source = null;
        string? path = null;
        foreach (var src in _sources)
        {
            if (src.Knows(name, out path)) { source = src; break; }
        }
        if (source == null)
        {
            op.Error = $"no scene named '{op.SceneName}'";
            Log.Error(LogChannel.Engine, $"scene load failed: {op.Error}");
            op.Finish();
            return;
        }

        IReadOnlyList<SceneObject> roots;
        try
        {
            roots = source.Build(_engine, name);
        }
        catch (Exception ex)
        {
            op.Error = $"scene '{name}' could not be read: {ex.Message}";
            Log.Error(LogChannel.Engine, op.Error, ex);
            op.Finish();
            return;
        }

        if (op.Mode == SceneLoadMode.Single) UnloadAllButSurvivors();
        var scene = new Scene(name, GetBuildIndex(name), path) { IsLoaded = true };
        _loaded.Add(scene);
        if (op.Mode == SceneLoadMode.Single || ActiveScene == null) ActiveScene = scene;
        foreach (var r in roots) _engine.Activate(r, scene);
        // The scene's meshes go to the graphics device now, as part of the load, not in its first frame.
        _engine.Rendering.UploadRegisteredMeshes();
        // Nobody saw the world while it loaded: the next frame starts from here, so the load's seconds are not
        // played afterwards in one go (up to a third of a second of physics steps, and off a level's timer).
        _engine.RestartFrameClock();
        Log.Info(LogChannel.Engine, $"scene loaded: {scene.Name} (build index {scene.BuildIndex}, {op.Mode})");
        op.Scene = scene;
        try
        {
            SceneLoaded?.Invoke(scene, op.Mode);
        }
        catch (Exception ex)
        {
            Log.Error(LogChannel.Engine, "exception in a scene-loaded handler", ex);
        }
        op.Finish();
    }

    private void UnloadAllButSurvivors()
    {
        for (var i = _loaded.Count - 1; i >= 0; i--)
            if (_loaded[i] != _survivors) UnloadScene(_loaded[i]);
    }

    private void UnloadScene(Scene s)
    {
        var roots = s.Roots;
        for (var i = roots.Count - 1; i >= 0; i--) _engine.DestroyImmediate(roots[i]);
        s.IsLoaded = false;
        _loaded.Remove(s);
        if (ActiveScene == s) ActiveScene = _loaded.Count > 1 ? _loaded[^1] : null;
        // Its meshes' copies on the graphics device go with it (those still used elsewhere stay).
        _engine.Rendering.ReleaseUnusedMeshes();
        try
        {
            SceneUnloaded?.Invoke(s);
        }
        catch (Exception ex)
        {
            Log.Error(LogChannel.Engine, "exception in a scene-unloaded handler", ex);
        }
    }

    internal void UnloadEverything()
    {
        UnloadAllButSurvivors();
        var roots = _survivors.Roots;
        for (var i = roots.Count - 1; i >= 0; i--) _engine.DestroyImmediate(roots[i]);
    }
}
