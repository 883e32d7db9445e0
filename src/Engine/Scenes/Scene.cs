namespace Cobble.Scenes;

/// <summary>A loaded scene: its name, its place in the build list and its top-level objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];

    internal Scene(string name, int buildIndex, string? path)
    {
        Name = name;
        BuildIndex = buildIndex;
        Path = path;
    }

    public string Name { get; }

    /// <summary>Index in the build list, or -1 for scenes outside it (the survivors' scene, test scenes).</summary>
    public int BuildIndex { get; }

    /// <summary>File the scene came from, if any.</summary>
    public string? Path { get; }

    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    internal void AddRoot(SceneObject o)
    {
        if (!_roots.Contains(o)) _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => Transform.RemoveByReference(_roots, o);

    internal int IndexOfRoot(SceneObject o) => _roots.IndexOf(o);

    internal void MoveRoot(SceneObject o, int index)
    {
        if (!_roots.Remove(o)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }

    public override string ToString() => $"{Name} (#{BuildIndex})";
}
