using Cobble.Assets;

namespace Cobble.Scenes;

/// <summary>
/// Scenes stored as "{name}.scene" files in the asset folder's GameMain/Scenes. The file name is the
/// scene's name; <see cref="Scene.Path"/> is the file's asset path.
/// </summary>
public sealed class SceneFileSource : ISceneSource
{
    /// <summary>Folder of the scene files, relative to the asset folder.</summary>
    public const string Folder = "GameMain/Scenes";

    public const string Extension = ".scene";

    private readonly AssetStore _assets;

    public SceneFileSource(AssetStore assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        _assets = assets;
    }

    /// <summary>Asset path of a scene's file (whether or not it exists).</summary>
    public static string PathOf(string sceneName) => $"{Folder}/{sceneName}{Extension}";

    public bool Knows(string sceneName, out string? path)
    {
        path = null;
        if (!IsPlainName(sceneName)) return false;
        var exact = PathOf(sceneName);
        if (_assets.Exists(exact))
        {
            path = exact;
            return true;
        }
        // Case-insensitive file systems find any spelling; on others look for one.
        var folder = Path.Combine(_assets.Root, "GameMain", "Scenes");
        if (!Directory.Exists(folder)) return false;
        foreach (var file in Directory.EnumerateFiles(folder, "*" + Extension))
        {
            if (string.Equals(Path.GetFileNameWithoutExtension(file), sceneName, StringComparison.OrdinalIgnoreCase))
            {
                path = $"{Folder}/{Path.GetFileName(file)}";
                return true;
            }
        }
        return false;
    }

    public IReadOnlyList<SceneObject> Build(Engine engine, string sceneName)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (!Knows(sceneName, out var path)) throw new SceneFileException(PathOf(sceneName), "the scene file does not exist");
        byte[] bytes;
        try
        {
            bytes = _assets.ReadUncached(path!);
        }
        catch (AssetLoadException ex)
        {
            throw new SceneFileException(path!, ex.Reason, inner: ex);
        }
        return SceneFileReader.ReadScene(engine, path!, bytes);
    }

    /// <summary>A scene name that cannot point outside the scene folder.</summary>
    internal static bool IsPlainName(string? name) =>
        !string.IsNullOrWhiteSpace(name) && name != "." && name != ".." &&
        name.IndexOfAny(['/', '\\', ':']) < 0 && !name.Any(char.IsControl);
}
