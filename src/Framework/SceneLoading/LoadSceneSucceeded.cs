using Trellis.Events;

namespace Trellis.SceneLoading;

/// <summary>A scene loaded (additively) through the scene loader.</summary>
public sealed class LoadSceneSucceeded : EventRecord
{
    public static readonly int EventId = IdOf(typeof(LoadSceneSucceeded));

    public override int Id => EventId;

    /// <summary>The scene's asset name as the request gave it.</summary>
    public string SceneAssetName { get; internal set; } = "";

    /// <summary>Real seconds from the request to the load.</summary>
    public float Duration { get; internal set; }

    public object? UserData { get; internal set; }

    public override void Clear()
    {
        SceneAssetName = "";
        Duration = 0f;
        UserData = null;
    }
}
