using Trellis.Events;

namespace Trellis.SceneLoading;

/// <summary>A scene could not be loaded: unknown, unreadable, or already loaded or loading.</summary>
public sealed class LoadSceneFailed : EventRecord
{
    public static readonly int EventId = IdOf(typeof(LoadSceneFailed));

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
