using Cobble.Scenes;

namespace Trellis.SceneLoading;

/// <summary>A scene the scene loader loaded, with its unload request once there is one.</summary>
internal sealed class LoadedSceneRecord
{
    public LoadedSceneRecord(string assetName, Scene scene)
    {
        AssetName = assetName;
        Scene = scene;
    }

    public string AssetName { get; }
    public Scene Scene { get; }
    public bool Unloading { get; set; }
    public object? UnloadUserData { get; set; }
}
