using Cobble;
using Cobble.Scenes;
using Trellis;
using Trellis.Localization;

namespace TesselGame;

/// <summary>
/// Turns the short asset names of the data tables into full asset paths, one rule per kind of asset,
/// so the folder layout and the file types live in one place. No rule checks its name or the asset tree.
/// </summary>
public static class AssetUtility
{
    // The engine's object-template file type.
    private const string TemplateExtension = ".tmpl";

    /// <summary>
    /// The localization's current language, read by <see cref="GetDictionaryAsset(string, bool)"/> at
    /// each call, so a dictionary asked for after a language change comes from the new language's folder.
    /// Set once the localization service is known; unset, the unspecified language is used.
    /// </summary>
    public static Func<Language>? CurrentLanguage { get; set; }

    /// <summary>Assets/GameMain/Configs/{name}.txt, or .bytes for the binary form.</summary>
    public static string GetConfigAsset(string assetName, bool fromBytes) =>
        string.Format("Assets/GameMain/Configs/{0}.{1}", assetName, fromBytes ? "bytes" : "txt");

    /// <summary>Assets/GameMain/DataTables/{name}.txt, or .bytes for the binary form.</summary>
    public static string GetDataTableAsset(string assetName, bool fromBytes) =>
        string.Format("Assets/GameMain/DataTables/{0}.{1}", assetName, fromBytes ? "bytes" : "txt");

    /// <summary>The dictionary of the localization's current language, read at the moment of the call.</summary>
    public static string GetDictionaryAsset(string assetName, bool fromBytes) =>
        GetDictionaryAsset((CurrentLanguage?.Invoke() ?? Language.Unspecified).ToString(), assetName, fromBytes);

    /// <summary>
    /// The dictionary of the current language of <paramref name="engine"/>'s own localization service (the
    /// unspecified language without one): engines side by side each read their own.
    /// </summary>
    public static string GetDictionaryAsset(Engine engine, string assetName, bool fromBytes) =>
        GetDictionaryAsset((ServiceRegistry.For(engine).Get<LocalizationService>()?.Language ?? Language.Unspecified).ToString(), assetName, fromBytes);

    /// <summary>Assets/GameMain/Localization/{language}/Dictionaries/{name}.xml, or .bytes for the binary form.</summary>
    public static string GetDictionaryAsset(string languageName, string assetName, bool fromBytes) =>
        string.Format("Assets/GameMain/Localization/{0}/Dictionaries/{1}.{2}", languageName, assetName, fromBytes ? "bytes" : "xml");

    /// <summary>Assets/GameMain/Fonts/{name}.ttf.</summary>
    public static string GetFontAsset(string assetName) =>
        string.Format("Assets/GameMain/Fonts/{0}.ttf", assetName);

    /// <summary>Assets/GameMain/Scenes/{name}.scene.</summary>
    public static string GetSceneAsset(string assetName) =>
        string.Format("Assets/GameMain/Scenes/{0}{1}", assetName, SceneFileSource.Extension);

    /// <summary>Assets/GameMain/Music/{name}.mp3.</summary>
    public static string GetMusicAsset(string assetName) =>
        string.Format("Assets/GameMain/Music/{0}.mp3", assetName);

    /// <summary>Assets/GameMain/Sounds/{name}.mp3.</summary>
    public static string GetSoundAsset(string assetName) =>
        string.Format("Assets/GameMain/Sounds/{0}.mp3", assetName);

    /// <summary>Assets/GameMain/Entities/{name}.tmpl.</summary>
    public static string GetEntityAsset(string assetName) =>
        string.Format("Assets/GameMain/Entities/{0}{1}", assetName, TemplateExtension);

    /// <summary>Assets/GameMain/UI/UIForms/{name}.tmpl.</summary>
    public static string GetUIFormAsset(string assetName) =>
        string.Format("Assets/GameMain/UI/UIForms/{0}{1}", assetName, TemplateExtension);

    /// <summary>Assets/GameMain/UI/UISounds/{name}.mp3.</summary>
    public static string GetUISoundAsset(string assetName) =>
        string.Format("Assets/GameMain/UI/UISounds/{0}.mp3", assetName);

    /// <summary>Assets/GameMain/UI/UISprites/{name}.png.</summary>
    public static string GetSpriteAsset(string assetName) =>
        string.Format("Assets/GameMain/UI/UISprites/{0}.png", assetName);
}
