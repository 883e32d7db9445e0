using Trellis.Events;

namespace Trellis.SceneLoading;

/// <summary>A scene loaded through the scene loader was unloaded.</summary>
public sealed class UnloadSceneSucceeded : EventRecord
{
    public static readonly int EventId = IdOf(typeof(UnloadSceneSucceeded));

    public override int Id => EventId;

    /// <summary>The scene's asset name as the request gave it.</summary>
    public string SceneAssetName { get; internal set; } = "";

    public object? UserData { get; internal set; }

    public override void Clear()
    {
        SceneAssetName = "";
        UserData = null;
    }
}
