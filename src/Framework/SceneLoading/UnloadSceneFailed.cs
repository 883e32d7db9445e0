using Trellis.Events;

namespace Trellis.SceneLoading;

/// <summary>A scene could not be unloaded: it was not loaded through the scene loader, or is still loading or already unloading.</summary>
public sealed class UnloadSceneFailed : EventRecord
{
    public static readonly int EventId = IdOf(typeof(UnloadSceneFailed));

    public override int Id => EventId;

    /// <summary>The scene's asset name as the request gave it.</summary>
    public string SceneAssetName { get; internal set; } = "";

    public string ErrorMessage { get; internal set; } = "";

    public object? UserData { get; internal set; }

    public override void Clear()
    {
        SceneAssetName = "";
        ErrorMessage = "";
        UserData = null;
    }
}
