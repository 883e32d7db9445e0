using Trellis.Events;

namespace Trellis.SceneLoading;

/// <summary>An asset a loading scene depends on has loaded. A scene depends on its own file only, so each load reports it once, as 1 of 1, just before it succeeds.</summary>
public sealed class LoadSceneDependencyAssetLoaded : EventRecord
{
    public static readonly int EventId = IdOf(typeof(LoadSceneDependencyAssetLoaded));

    public override int Id => EventId;

    /// <summary>The scene's asset name as the request gave it.</summary>
    public string SceneAssetName { get; internal set; } = "";

    /// <summary>The dependency: the scene file, or the scene name when it came from a code source.</summary>
    public string DependencyAssetName { get; internal set; } = "";

    public int LoadedCount { get; internal set; }

    public int TotalCount { get; internal set; }

    public object? UserData { get; internal set; }

    public override void Clear()
    {
        SceneAssetName = "";
        DependencyAssetName = "";
        LoadedCount = 0;
        TotalCount = 0;
        UserData = null;
    }
}
