namespace Trellis.UI;

/// <summary>
/// Turns the framework's asset names into asset-store paths. The app names assets from the project
/// root ("Assets/GameMain/UI/UIForms/DialogForm.tmpl"); the engine's store wants them relative to the
/// asset folder ("GameMain/UI/UIForms/DialogForm.tmpl"). Names without the prefix pass unchanged.
/// </summary>
internal static class AssetNames
{
    private const string RootPrefix = "Assets/";

    public static string ToStorePath(string assetName) =>
        assetName.StartsWith(RootPrefix, StringComparison.OrdinalIgnoreCase) ? assetName[RootPrefix.Length..] : assetName;
}
