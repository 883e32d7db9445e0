using Trellis.Events;

namespace Trellis.SceneLoading;

/// <summary>A loading scene made progress (0 queued, 0.9 once its data is read).</summary>
public sealed class LoadSceneUpdated : EventRecord
{
    public static readonly int EventId = IdOf(typeof(LoadSceneUpdated));

    public override int Id => EventId;

    /// <summary>The scene's asset name as the request gave it.</summary>
    public string SceneAssetName { get; internal set; } = "";

    public float Progress { get; internal set; }

    public object? UserData { get; internal set; }

    public override void Clear()
    {
        SceneAssetName = "";
        Progress = 0f;
        UserData = null;
    }
}
