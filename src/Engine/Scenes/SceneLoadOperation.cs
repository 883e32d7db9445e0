namespace Cobble.Scenes;

/// <summary>A scene load in progress. It completes at the end of a later frame, never inside the call that asked.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string name, SceneLoadMode mode)
    {
        SceneName = name;
        Mode = mode;
    }

    public string SceneName { get; }
    public SceneLoadMode Mode { get; }

    /// <summary>0 when queued, 0.9 once the scene data is read, 1 when done.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>The loaded scene on success.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Why it failed, or null.</summary>
    public string? Error { get; internal set; }

    public event Action<SceneLoadOperation>? Completed;

    internal int FramesWaited { get; set; }

    internal void Finish()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
