namespace Cobble.Scenes;

/// <summary>Builds a scene's objects by name: from a scene file, or from code in tests and tools.</summary>
public interface ISceneSource
{
    /// <summary>True when this source knows the scene; <paramref name="path"/> names its file, if any.</summary>
    bool Knows(string sceneName, out string? path);

    /// <summary>Creates the scene's objects as detached hierarchies and returns their roots (not yet active).</summary>
    IReadOnlyList<SceneObject> Build(Engine engine, string sceneName);
}
