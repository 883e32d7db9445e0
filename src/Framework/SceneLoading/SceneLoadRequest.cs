using Cobble.Scenes;

namespace Trellis.SceneLoading;

/// <summary>A scene load asked of the scene loader, until the engine finishes it.</summary>
internal sealed class SceneLoadRequest
{
    public SceneLoadRequest(string assetName, string sceneName, int priority, object? userData, bool setActive, double startedAt)
    {
        AssetName = assetName;
        SceneName = sceneName;
        Priority = priority;
        UserData = userData;
        SetActive = setActive;
        StartedAt = startedAt;
    }

    public string AssetName { get; }
    public string SceneName { get; }
    public int Priority { get; }
    public object? UserData { get; }
    public bool SetActive { get; }
    public double StartedAt { get; }
    public SceneLoadOperation? Operation { get; set; }

    /// <summary>Progress last reported by an update event; -1 before the first.</summary>
    public float ReportedProgress { get; set; } = -1f;
}
