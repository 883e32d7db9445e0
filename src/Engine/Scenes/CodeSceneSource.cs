namespace Cobble.Scenes;

/// <summary>
/// Scenes built by code instead of read from files (tests, tools, generated content): each name
/// maps to a function that makes the scene's detached roots.
/// </summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly Dictionary<string, Func<Engine, IReadOnlyList<SceneObject>>> _scenes = new(StringComparer.Ordinal);

    public void Add(string name, Func<Engine, IReadOnlyList<SceneObject>> build) => _scenes[name] = build;

    public bool Knows(string sceneName, out string? path)
    {
        path = null;
        return _scenes.ContainsKey(sceneName);
    }

    public IReadOnlyList<SceneObject> Build(Engine engine, string sceneName) => _scenes[sceneName](engine);
}
