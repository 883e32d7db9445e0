using System.Collections;
using Cobble;
using Cobble.Logging;
using Cobble.UI;
using Trellis.DataTables;
using Trellis.Procedures;
using Trellis.UI;

namespace TesselGame;

/// <summary>
/// The app's helpers on the form manager: open, find and close forms by <see cref="UIFormId"/> through
/// the UIForm data table, open dialogs, and two per-frame routines that move a value over time.
/// </summary>
public static class UIExtension
{
    /// <summary>
    /// Opens the form of <paramref name="uiFormId"/> in the group its row names and returns the open
    /// request's serial id. Null when the id has no row, or the form allows one instance and one is open
    /// or loading already.
    /// </summary>
    public static int? OpenUIForm(this FormService uiComponent, UIFormId uiFormId, object? userData = null) =>
        OpenUIForm(uiComponent, (int)uiFormId, userData);

    /// <inheritdoc cref="OpenUIForm(FormService, UIFormId, object?)"/>
    public static int? OpenUIForm(this FormService uiComponent, int uiFormId, object? userData = null)
    {
        var row = GetRow(uiComponent, uiFormId, warn: true);
        if (row == null) return null;
        var assetName = AssetUtility.GetUIFormAsset(row.AssetName);
        if (!row.AllowMultiInstance && (uiComponent.IsLoadingForm(assetName) || uiComponent.HasForm(assetName))) return null;
        var serialId = uiComponent.OpenForm(assetName, row.UIGroupName, Constant.AssetPriority.UIFormAsset, row.PauseCoveredUIForm, userData);
        return serialId >= 0 ? serialId : null;
    }

    /// <summary>Whether a form of that id is open: in any group when <paramref name="uiGroupName"/> is empty, else in that group only.</summary>
    public static bool HasUIForm(this FormService uiComponent, UIFormId uiFormId, string? uiGroupName = null) =>
        HasUIForm(uiComponent, (int)uiFormId, uiGroupName);

    /// <inheritdoc cref="HasUIForm(FormService, UIFormId, string?)"/>
    public static bool HasUIForm(this FormService uiComponent, int uiFormId, string? uiGroupName = null) =>
        FindForm(uiComponent, uiFormId, uiGroupName) != null;

    /// <summary>The open form of that id (in any group, or in the named one), or null.</summary>
    public static UGuiForm? GetUIForm(this FormService uiComponent, UIFormId uiFormId, string? uiGroupName = null) =>
        GetUIForm(uiComponent, (int)uiFormId, uiGroupName);

    /// <inheritdoc cref="GetUIForm(FormService, UIFormId, string?)"/>
    public static UGuiForm? GetUIForm(this FormService uiComponent, int uiFormId, string? uiGroupName = null) =>
        FindForm(uiComponent, uiFormId, uiGroupName)?.Logic as UGuiForm;

    /// <summary>Closes the form instance that <paramref name="uiForm"/> belongs to, at once.</summary>
    public static void CloseUIForm(this FormService uiComponent, UGuiForm uiForm) => uiComponent.CloseForm(uiForm);

    /// <summary>
    /// Opens the dialog form with <paramref name="dialogParams"/>; while the current procedure asks for
    /// native dialogs (<see cref="ProcedureBase.UseNativeDialog"/>) it shows nothing and takes the native path.
    /// </summary>
    public static void OpenDialog(this FormService uiComponent, DialogParams dialogParams)
    {
        var procedure = UIServices.Get<ProcedureService>(uiComponent.Engine)?.CurrentProcedure as ProcedureBase;
        if (procedure is { UseNativeDialog: true })
        {
            OpenNativeDialog(dialogParams);
            return;
        }
        OpenUIForm(uiComponent, UIFormId.DialogForm, dialogParams);
    }

    /// <summary>The native path of a dialog: nothing is shown; the confirm action, when there is one, runs at once with the user data.</summary>
    public static void OpenNativeDialog(DialogParams dialogParams) => dialogParams?.OnClickConfirm?.Invoke(dialogParams.UserData);

    /// <summary>
    /// A routine that moves the group's alpha linearly to <paramref name="alpha"/> over <paramref name="duration"/>
    /// seconds of game time, frame by frame, and ends exactly there; a duration of 0 or less sets it at once.
    /// </summary>
    public static IEnumerator FadeToAlpha(this CanvasGroup canvasGroup, float alpha, float duration) =>
        MoveValue(canvasGroup.Engine.Time, () => canvasGroup.Alpha, v => canvasGroup.Alpha = v, alpha, duration);

    /// <summary>The same as <see cref="FadeToAlpha"/> for a slider's value.</summary>
    public static IEnumerator SmoothValue(this UiSlider slider, float value, float duration) =>
        MoveValue(slider.Engine.Time, () => slider.Value, v => slider.Value = v, value, duration);

    private static IEnumerator MoveValue(EngineTime time, Func<float> get, Action<float> set, float target, float duration)
    {
        var start = get();
        var elapsed = 0f;
        while (elapsed < duration)
        {
            // Each frame adds its own step once: the frame that starts the routine has already passed.
            yield return null;
            elapsed += time.DeltaTime;
            set(MathUtil.Lerp(start, target, MathUtil.Clamp01(elapsed / duration)));
        }
        set(target);
    }

    private static Form? FindForm(FormService uiComponent, int uiFormId, string? uiGroupName)
    {
        var row = GetRow(uiComponent, uiFormId, warn: false);
        if (row == null) return null;
        var assetName = AssetUtility.GetUIFormAsset(row.AssetName);
        if (string.IsNullOrEmpty(uiGroupName)) return uiComponent.GetForm(assetName);
        return uiComponent.GetGroup(uiGroupName)?.GetForm(assetName);
    }

    private static DRUIForm? GetRow(FormService uiComponent, int uiFormId, bool warn)
    {
        var table = UIServices.Get<DataTableService>(uiComponent.Engine)?.GetDataTable<DRUIForm>();
        var row = table?.GetDataRow(uiFormId);
        // A start-up form that silently does not open stalls the start-up: say why.
        if (row == null && warn)
            Log.Warning(LogChannel.App, table == null
                ? $"界面【{uiFormId}】无法打开：UIForm 数据表尚未加载"
                : $"界面【{uiFormId}】无法打开：UIForm 数据表中没有这一行");
        return row;
    }
}
