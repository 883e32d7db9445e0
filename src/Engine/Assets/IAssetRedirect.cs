namespace Cobble.Assets;

/// <summary>
/// Sends chosen asset paths of an <see cref="AssetStore"/> to files outside its folder (downloaded resources that
/// replace shipped ones). Asked on the main thread for every load and existence check, with the path already checked
/// and made canonical ("GameMain/Fonts/FontMain-CN.ttf").
/// </summary>
public interface IAssetRedirect
{
    /// <summary>True with the file to read instead when <paramref name="path"/> is replaced; false for the shipped file.</summary>
    bool TryRedirect(string path, out string fullPath);
}
