using Cobble.Logging;
using Cobble.Scenes;
using Trellis.Events;

namespace Trellis.SceneLoading;

/// <summary>
/// The framework's scene loader: loads scenes additively through the engine's asynchronous scene loads
/// and unloads them again, and reports each step as an event (<see cref="LoadSceneUpdated"/>,
/// <see cref="LoadSceneDependencyAssetLoaded"/>, <see cref="LoadSceneSucceeded"/>, <see cref="LoadSceneFailed"/>,
/// <see cref="UnloadSceneSucceeded"/>, <see cref="UnloadSceneFailed"/>). Scenes are named either plainly
/// ("Menu") or by asset path ("Assets/GameMain/Scenes/Menu.scene"); both name the same scene. The lists
/// and checks cover the scenes this loader loaded; a scene another load replaces drops out of them.
/// </summary>
public sealed class SceneLoadService : FrameworkService, IShutdownListener
{
    /// <summary>What <see cref="LoadScene(string, int, object?)"/> does about the active scene: make the loaded scene active (true) or leave it.</summary>
    public bool MakeLoadedSceneActive = true;

    private const string SceneExtension = ".scene";

    private readonly List<SceneLoadRequest> _loading = [];
    private readonly List<LoadedSceneRecord> _loaded = [];
    private readonly ServiceEvents _events = new(nameof(SceneLoadService));
    private Action<Scene>? _onSceneUnloaded;
    private bool _shutDown;

    /// <summary>The engine's scene name for a scene asset name: the folder and the ".scene" extension go.</summary>
    public static string SceneNameOf(string? sceneAssetName)
    {
        if (string.IsNullOrEmpty(sceneAssetName)) return "";
        var name = sceneAssetName;
        var slash = name.LastIndexOf('/');
        if (slash >= 0) name = name[(slash + 1)..];
        if (name.EndsWith(SceneExtension, StringComparison.OrdinalIgnoreCase)) name = name[..^SceneExtension.Length];
        return name;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        _onSceneUnloaded = OnEngineSceneUnloaded;
        Engine.Scenes.SceneUnloaded += _onSceneUnloaded;
    }

    protected override void OnDestroyed()
    {
        if (_onSceneUnloaded != null) Engine.Scenes.SceneUnloaded -= _onSceneUnloaded;
        _onSceneUnloaded = null;
        OnFrameworkShutdown();
        base.OnDestroyed();
    }

    /// <summary>Stops reporting: loads still under way finish without events.</summary>
    public void OnFrameworkShutdown()
    {
        _shutDown = true;
        _loading.Clear();
    }

    protected override void OnFrame()
    {
        for (var i = 0; i < _loading.Count; i++)
        {
            var request = _loading[i];
            var op = request.Operation;
            if (op == null || op.IsDone || op.Progress <= request.ReportedProgress) continue;
            request.ReportedProgress = op.Progress;
            var e = RecordPool.Acquire<LoadSceneUpdated>();
            e.SceneAssetName = request.AssetName;
            e.Progress = op.Progress;
            e.UserData = request.UserData;
            Fire(e);
        }
    }

    // ---- loading ----

    /// <summary>
    /// Loads a scene beside those loaded; it arrives on a later frame. Whether it becomes the active scene
    /// follows <see cref="MakeLoadedSceneActive"/>. <paramref name="priority"/> is kept for the caller: the
    /// engine loads scenes in request order.
    /// </summary>
    public void LoadScene(string sceneAssetName, int priority = 0, object? userData = null) =>
        LoadScene(sceneAssetName, priority, userData, MakeLoadedSceneActive);

    /// <summary>Loads a scene beside those loaded and, when <paramref name="setActive"/>, makes it the active scene once loaded.</summary>
    public void LoadScene(string sceneAssetName, int priority, object? userData, bool setActive)
    {
        var assetName = sceneAssetName ?? "";
        var sceneName = SceneNameOf(assetName);
        if (_shutDown)
        {
            FailLoad(assetName, userData, "the scene loader has shut down");
            return;
        }
        if (sceneName.Length == 0)
        {
            FailLoad(assetName, userData, "the scene asset name is empty");
            return;
        }
        if (FindLoading(sceneName) != null)
        {
            FailLoad(assetName, userData, $"scene '{sceneName}' is being loaded already");
            return;
        }
        var record = FindLoaded(sceneName);
        if (record != null)
        {
            FailLoad(assetName, userData, record.Unloading ? $"scene '{sceneName}' is being unloaded" : $"scene '{sceneName}' is loaded already");
            return;
        }
        if (Engine.Scenes.GetLoadedScene(sceneName) != null)
        {
            FailLoad(assetName, userData, $"scene '{sceneName}' is loaded already (not through the scene loader)");
            return;
        }
        var request = new SceneLoadRequest(assetName, sceneName, priority, userData, setActive, Engine.Time.RealTimeSinceStartup);
        _loading.Add(request);
        var op = Engine.Scenes.LoadAsync(sceneName, SceneLoadMode.Additive);
        request.Operation = op;
        op.Completed += done => OnLoadCompleted(request, done);
    }

    /// <summary>Whether a load of that scene through this loader is under way.</summary>
    public bool SceneIsLoading(string sceneAssetName) => FindLoading(SceneNameOf(sceneAssetName)) != null;

    /// <summary>Loaded through this loader and not being unloaded.</summary>
    public bool SceneIsLoaded(string sceneAssetName) => FindLoaded(SceneNameOf(sceneAssetName)) is { Unloading: false };

    /// <summary>Whether that scene (loaded through this loader) is being unloaded.</summary>
    public bool SceneIsUnloading(string sceneAssetName) => FindLoaded(SceneNameOf(sceneAssetName)) is { Unloading: true };

    /// <summary>Asset names (as the requests gave them) of the scenes loaded and not being unloaded. A new array; safe to unload while walking it.</summary>
    public string[] GetLoadedSceneAssetNames()
    {
        var names = new List<string>(_loaded.Count);
        foreach (var r in _loaded)
            if (!r.Unloading) names.Add(r.AssetName);
        return [.. names];
    }

    /// <summary>Asset names of the scenes being loaded through this loader.</summary>
    public string[] GetLoadingSceneAssetNames()
    {
        var names = new string[_loading.Count];
        for (var i = 0; i < names.Length; i++) names[i] = _loading[i].AssetName;
        return names;
    }

    /// <summary>Asset names of the scenes being unloaded through this loader.</summary>
    public string[] GetUnloadingSceneAssetNames()
    {
        var names = new List<string>();
        foreach (var r in _loaded)
            if (r.Unloading) names.Add(r.AssetName);
        return [.. names];
    }

    // ---- unloading ----

    /// <summary>Unloads a scene this loader loaded; it goes at the end of the frame.</summary>
    public void UnloadScene(string sceneAssetName, object? userData = null)
    {
        var assetName = sceneAssetName ?? "";
        var sceneName = SceneNameOf(assetName);
        if (FindLoading(sceneName) != null)
        {
            FailUnload(assetName, userData, $"scene '{sceneName}' is still loading");
            return;
        }
        var record = FindLoaded(sceneName);
        if (record == null)
        {
            FailUnload(assetName, userData, $"scene '{sceneName}' was not loaded through the scene loader");
            return;
        }
        if (record.Unloading)
        {
            FailUnload(assetName, userData, $"scene '{sceneName}' is being unloaded already");
            return;
        }
        record.Unloading = true;
        record.UnloadUserData = userData;
        Engine.Scenes.Unload(record.Scene.Name);
    }

    // ---- internals ----

    private void OnLoadCompleted(SceneLoadRequest request, SceneLoadOperation op)
    {
        if (!_loading.Remove(request) || _shutDown) return;
        var scene = op.Scene;
        if (scene == null)
        {
            FailLoad(request.AssetName, request.UserData, op.Error ?? $"scene '{request.SceneName}' did not load");
            return;
        }
        _loaded.Add(new LoadedSceneRecord(request.AssetName, scene));
        if (request.SetActive) Engine.Scenes.SetActiveScene(scene);
        Log.Info(LogChannel.Framework, $"scene loader: scene '{scene.Name}' loaded (build index {scene.BuildIndex})");

        var dependency = RecordPool.Acquire<LoadSceneDependencyAssetLoaded>();
        dependency.SceneAssetName = request.AssetName;
        dependency.DependencyAssetName = scene.Path ?? scene.Name;
        dependency.LoadedCount = 1;
        dependency.TotalCount = 1;
        dependency.UserData = request.UserData;
        Fire(dependency);

        var success = RecordPool.Acquire<LoadSceneSucceeded>();
        success.SceneAssetName = request.AssetName;
        success.Duration = (float)(Engine.Time.RealTimeSinceStartup - request.StartedAt);
        success.UserData = request.UserData;
        Fire(success);
    }

    private void OnEngineSceneUnloaded(Scene scene)
    {
        for (var i = 0; i < _loaded.Count; i++)
        {
            var record = _loaded[i];
            if (record.Scene != scene) continue;
            _loaded.RemoveAt(i);
            // A scene that another load replaced just drops out of the lists.
            if (!record.Unloading || _shutDown) return;
            Log.Info(LogChannel.Framework, $"scene loader: scene '{scene.Name}' unloaded");
            var e = RecordPool.Acquire<UnloadSceneSucceeded>();
            e.SceneAssetName = record.AssetName;
            e.UserData = record.UnloadUserData;
            Fire(e);
            return;
        }
    }

    private void FailLoad(string assetName, object? userData, string reason)
    {
        Log.Error(LogChannel.Framework, $"scene loader: cannot load scene '{assetName}': {reason}");
        var e = RecordPool.Acquire<LoadSceneFailed>();
        e.SceneAssetName = assetName;
        e.ErrorMessage = reason;
        e.UserData = userData;
        Fire(e);
    }

    private void FailUnload(string assetName, object? userData, string reason)
    {
        Log.Error(LogChannel.Framework, $"scene loader: cannot unload scene '{assetName}': {reason}");
        var e = RecordPool.Acquire<UnloadSceneFailed>();
        e.SceneAssetName = assetName;
        e.ErrorMessage = reason;
        e.UserData = userData;
        Fire(e);
    }

    private void Fire(EventRecord e) => _events.Fire(Service<EventService>(), this, e);

    private SceneLoadRequest? FindLoading(string sceneName)
    {
        for (var i = 0; i < _loading.Count; i++)
            if (string.Equals(_loading[i].SceneName, sceneName, StringComparison.OrdinalIgnoreCase)) return _loading[i];
        return null;
    }

    private LoadedSceneRecord? FindLoaded(string sceneName)
    {
        for (var i = 0; i < _loaded.Count; i++)
            if (string.Equals(_loaded[i].Scene.Name, sceneName, StringComparison.OrdinalIgnoreCase)) return _loaded[i];
        return null;
    }
}
