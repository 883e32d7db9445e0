using Cobble;
using Cobble.Logging;
using Trellis;
using Trellis.Localization;

namespace TesselGame;

/// <summary>
/// The dialog of a resource-update step that cannot go on by itself (the version request failed, its answer is no
/// version record, the version list or the resources could not be updated): it says what failed and offers Retry and
/// Quit. The update procedures ask for native dialogs, which would run Retry at once and hide the problem, and the
/// UIForm table is not loaded on this path; so the dialog form is opened here directly by its asset.
/// </summary>
internal static class UpdateFailureDialog
{
    /// <summary>Asset name of the dialog form (the UIForm table's row 1).</summary>
    public const string DialogFormAssetName = "DialogForm";

    /// <summary>Group of the dialog form.</summary>
    public const string DialogGroupName = "Dialog";

    public const string TitleKey = "UpdateFailed.Title";
    public const string RetryKey = "UpdateFailed.RetryButton";
    public const string QuitKey = "UpdateFailed.QuitButton";

    /// <summary>Message of a version request that failed.</summary>
    public const string VersionRequestKey = "UpdateFailed.VersionRequest";

    /// <summary>Message of a version answer that is no version record.</summary>
    public const string VersionReplyKey = "UpdateFailed.VersionReply";

    /// <summary>Message of a version list that could not be updated.</summary>
    public const string VersionListKey = "UpdateFailed.VersionList";

    /// <summary>Message of a resource update that ended without every resource.</summary>
    public const string ResourcesKey = "UpdateFailed.Resources";

    /// <summary>Message of a platform the version server has no resources for.</summary>
    public const string PlatformKey = "UpdateFailed.Platform";

    // The technical detail under the message is cut to this many characters.
    private const int MaxDetailLength = 160;

    /// <summary>
    /// Logs the failure and opens the dialog (two buttons: Quit, Retry). Retry runs <paramref name="retry"/>; Quit
    /// shuts the framework down and ends the app. False when there is no form service to show it with.
    /// </summary>
    public static bool Show(Engine engine, string messageKey, string detail, Action retry)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(retry);
        var localization = GameEntry.Localization;
        var message = Text(localization, messageKey);
        Log.Error(LogChannel.App, $"资源更新失败：{message}（{detail}）");
        var ui = GameEntry.UI;
        if (ui == null)
        {
            Log.Error(LogChannel.App, "资源更新失败：没有界面组件，无法显示重试对话框");
            return false;
        }
        var dialog = new DialogParams
        {
            Mode = 2,
            Title = Text(localization, TitleKey),
            Message = string.IsNullOrWhiteSpace(detail) ? message : message + "\n\n" + Shorten(detail),
            ConfirmText = Text(localization, RetryKey),
            OnClickConfirm = _ => retry(),
            CancelText = Text(localization, QuitKey),
            OnClickCancel = _ => FrameworkShutdown.Shutdown(engine, ShutdownType.Quit),
        };
        var serialId = ui.OpenForm(AssetUtility.GetUIFormAsset(DialogFormAssetName), DialogGroupName, Constant.AssetPriority.UIFormAsset, pauseCoveredForm: true, dialog);
        if (serialId >= 0) return true;
        Log.Error(LogChannel.App, "资源更新失败：重试对话框无法打开");
        return false;
    }

    private static string Shorten(string detail) =>
        detail.Length <= MaxDetailLength ? detail : detail[..(MaxDetailLength - 1)] + "…";

    // The built-in dictionary has these texts; the English ones stand in when it does not.
    private static string Text(LocalizationService? localization, string key) =>
        localization != null && localization.HasRawString(key) ? localization.GetString(key) : Fallback(key);

    private static string Fallback(string key) => key switch
    {
        TitleKey => "Update Failed",
        RetryKey => "Retry",
        QuitKey => "Quit",
        VersionRequestKey => "The version server could not be reached.",
        VersionReplyKey => "The version server's answer could not be read.",
        VersionListKey => "The resource list could not be downloaded.",
        ResourcesKey => "Some resources could not be downloaded.",
        PlatformKey => "This platform is not supported by the resource server.",
        _ => key,
    };
}
