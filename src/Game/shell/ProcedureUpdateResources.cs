using System.Globalization;
using Cobble.Logging;
using Cobble.UI;
using Trellis;
using Trellis.Events;
using Trellis.Procedures;
using Trellis.Resources;

namespace TesselGame;

/// <summary>
/// Downloads the resources the check found out of date while the update form shows their progress, and goes on to
/// the preload on the first frame after every one has arrived. On a carrier data network it asks first (a native
/// dialog: the update starts at once). Progress is kept per resource from the loader's start, changed, success and
/// failure events: a failed attempt that will be retried drops its bytes, one that has used up its retries keeps
/// them. An update that ends without every resource shows a dialog with Retry (fetch what is still missing) and Quit.
/// </summary>
public sealed class ProcedureUpdateResources : ProcedureBase
{
    /// <summary>Sorting order of the update form's canvas: above the default forms, below the dialogs.</summary>
    public const int UpdateFormSortingOrder = UGuiGroupHelper.DepthFactor - 1000;

    private const string TipsKey = "UpdateResource.Tips";

    // The app's main font, with the CJK and Hangul glyphs of the tips.
    private const string MainFontName = "FontMain-CN";

    private readonly List<UpdateLengthData> m_UpdateLengthData = [];
    private readonly EventHandler<EventRecord> m_OnResourceUpdateStart;
    private readonly EventHandler<EventRecord> m_OnResourceUpdateChanged;
    private readonly EventHandler<EventRecord> m_OnResourceUpdateSuccess;
    private readonly EventHandler<EventRecord> m_OnResourceUpdateFailure;
    private readonly Action<ResourceGroupInfo, bool> m_OnUpdateResourcesComplete;
    private bool m_UpdateResourcesComplete;
    private int m_UpdateCount;
    private long m_UpdateTotalCompressedLength;
    private int m_UpdateSuccessCount;
    private UpdateResourceForm? m_UpdateResourceForm;
    // The last resource given up and why, for the failure dialog.
    private string m_LastGivenUp = "";

    public ProcedureUpdateResources()
    {
        m_OnResourceUpdateStart = OnResourceUpdateStart;
        m_OnResourceUpdateChanged = OnResourceUpdateChanged;
        m_OnResourceUpdateSuccess = OnResourceUpdateSuccess;
        m_OnResourceUpdateFailure = OnResourceUpdateFailure;
        m_OnUpdateResourcesComplete = OnUpdateResourcesComplete;
    }

    public override bool UseNativeDialog => true;

    /// <summary>The update form of this entering, or null before the update starts and after leaving.</summary>
    public UpdateResourceForm? UpdateResourceForm => m_UpdateResourceForm;

    /// <summary>Resources that have arrived in this entering.</summary>
    public int UpdateSuccessCount => m_UpdateSuccessCount;

    /// <summary>Bytes counted as received: the sum over the downloads in progress and done.</summary>
    public long CurrentLength
    {
        get
        {
            long current = 0;
            for (var i = 0; i < m_UpdateLengthData.Count; i++) current += m_UpdateLengthData[i].Length;
            return current;
        }
    }

    /// <summary>Whether the device reaches the internet only through a carrier data network. A desktop never does; tests may say otherwise.</summary>
    internal Func<bool> ReachableViaCarrierDataNetwork { get; set; } = static () => false;

    /// <summary>The progress entries by resource name, in the order they were added (tests).</summary>
    internal IReadOnlyList<UpdateLengthData> UpdateLengthEntries => m_UpdateLengthData;

    /// <summary>
    /// A byte count in binary units: "{0} Bytes" below 1 KB, then KB, MB, GB, TB, PB and EB with two decimals (in the
    /// invariant culture, so the text looks the same on every machine).
    /// </summary>
    public static string GetByteLengthString(long byteLength)
    {
        if (byteLength < 1024L) return string.Format(CultureInfo.InvariantCulture, "{0} Bytes", byteLength);
        if (byteLength < 1024L * 1024) return string.Format(CultureInfo.InvariantCulture, "{0:F2} KB", byteLength / 1024f);
        if (byteLength < 1024L * 1024 * 1024) return string.Format(CultureInfo.InvariantCulture, "{0:F2} MB", byteLength / (1024f * 1024f));
        if (byteLength < 1024L * 1024 * 1024 * 1024) return string.Format(CultureInfo.InvariantCulture, "{0:F2} GB", byteLength / (1024f * 1024f * 1024f));
        if (byteLength < 1024L * 1024 * 1024 * 1024 * 1024) return string.Format(CultureInfo.InvariantCulture, "{0:F2} TB", byteLength / (1024f * 1024f * 1024f * 1024f));
        if (byteLength < 1024L * 1024 * 1024 * 1024 * 1024 * 1024) return string.Format(CultureInfo.InvariantCulture, "{0:F2} PB", byteLength / (1024f * 1024f * 1024f * 1024f * 1024f));
        return string.Format(CultureInfo.InvariantCulture, "{0:F2} EB", byteLength / (1024f * 1024f * 1024f * 1024f * 1024f * 1024f));
    }

    protected override void OnEnter(ProcedureOwner procedureOwner)
    {
        base.OnEnter(procedureOwner);
        m_UpdateResourcesComplete = false;
        var count = procedureOwner.GetInt(ProcedureCheckResources.UpdateResourceCountKey);
        procedureOwner.RemoveData(ProcedureCheckResources.UpdateResourceCountKey);
        var total = procedureOwner.GetObject(ProcedureCheckResources.UpdateResourceTotalCompressedLengthKey) is long length ? length : 0L;
        procedureOwner.RemoveData(ProcedureCheckResources.UpdateResourceTotalCompressedLengthKey);
        ResetProgress(count, total, null);

        var events = GameEntry.Event;
        events?.Subscribe(ResourceUpdateStarted.EventId, m_OnResourceUpdateStart);
        events?.Subscribe(ResourceUpdateChanged.EventId, m_OnResourceUpdateChanged);
        events?.Subscribe(ResourceUpdateSucceeded.EventId, m_OnResourceUpdateSuccess);
        events?.Subscribe(ResourceUpdateFailed.EventId, m_OnResourceUpdateFailure);

        if (ReachableViaCarrierDataNetwork())
        {
            var localization = GameEntry.Localization;
            GameEntry.UI?.OpenDialog(new DialogParams
            {
                Mode = 2,
                Title = localization?.GetString("UpdateResourceViaCarrierDataNetwork.Title") ?? "",
                Message = localization?.GetString("UpdateResourceViaCarrierDataNetwork.Message") ?? "",
                ConfirmText = localization?.GetString("UpdateResourceViaCarrierDataNetwork.UpdateButton") ?? "",
                OnClickConfirm = StartUpdateResources,
                CancelText = localization?.GetString("UpdateResourceViaCarrierDataNetwork.QuitButton") ?? "",
                OnClickCancel = _ => FrameworkShutdown.Shutdown(Engine, ShutdownType.Quit),
            });
            return;
        }
        StartUpdateResources(null);
    }

    protected override void OnTick(ProcedureOwner procedureOwner, float elapsed, float realElapsed)
    {
        base.OnTick(procedureOwner, elapsed, realElapsed);
        if (!m_UpdateResourcesComplete) return;
        ChangeState<ProcedurePreload>(procedureOwner);
    }

    protected override void OnLeave(ProcedureOwner procedureOwner, bool isShutdown)
    {
        if (m_UpdateResourceForm != null)
        {
            if (!m_UpdateResourceForm.IsDestroyed) m_UpdateResourceForm.Owner?.Destroy();
            m_UpdateResourceForm = null;
        }
        var events = GameEntry.Event;
        events?.Unsubscribe(ResourceUpdateStarted.EventId, m_OnResourceUpdateStart);
        events?.Unsubscribe(ResourceUpdateChanged.EventId, m_OnResourceUpdateChanged);
        events?.Unsubscribe(ResourceUpdateSucceeded.EventId, m_OnResourceUpdateSuccess);
        events?.Unsubscribe(ResourceUpdateFailed.EventId, m_OnResourceUpdateFailure);
        base.OnLeave(procedureOwner, isShutdown);
    }

    private void StartUpdateResources(object? userData)
    {
        if (m_UpdateResourceForm == null) m_UpdateResourceForm = CreateUpdateResourceForm();
        var resource = GameEntry.Resource;
        if (resource == null || resource.IsBusy)
        {
            UpdateFailureDialog.Show(Engine, UpdateFailureDialog.ResourcesKey, resource == null ? "没有资源组件" : "资源组件正忙", () => StartUpdateResources(null));
            return;
        }
        Log.Info(LogChannel.App, $"开始更新资源：{m_UpdateCount} 个，共 {GetByteLengthString(m_UpdateTotalCompressedLength)}");
        resource.UpdateResources(m_OnUpdateResourcesComplete);
    }

    private UpdateResourceForm? CreateUpdateResourceForm()
    {
        var template = GameEntry.BuiltinData?.UpdateResourceFormTemplate;
        if (template == null)
        {
            Log.Warning(LogChannel.App, "更新资源：没有更新界面模板，下载进度不显示");
            return null;
        }
        var copy = Engine.Clone(template);
        var form = copy.GetComponent<UpdateResourceForm>();
        if (form == null)
        {
            Log.Warning(LogChannel.App, $"更新资源：模板【{template.Name}】上没有 UpdateResourceForm，下载进度不显示");
            copy.Destroy();
            return null;
        }
        var canvas = copy.GetComponent<Canvas>();
        if (canvas != null) canvas.SortingOrder = UpdateFormSortingOrder;
        // The launch preload, which reads the main font, is not on this path; until the font arrives the default draws.
        if (UGuiForm.MainFont != null)
        {
            form.SetFont(UGuiForm.MainFont);
        }
        else
        {
            Engine.Assets.LoadAsync<FontAsset>(
                AssetUtility.GetFontAsset(MainFontName),
                font =>
                {
                    if (!form.IsDestroyed) form.SetFont(font);
                },
                error => Log.Warning(LogChannel.App, $"更新资源：字体【{MainFontName}】加载失败：{error}"));
        }
        return form;
    }

    private void OnUpdateResourcesComplete(ResourceGroupInfo resourceGroup, bool result)
    {
        if (result)
        {
            m_UpdateResourcesComplete = true;
            Log.Info(LogChannel.App, "资源更新完成");
            return;
        }
        var missing = resourceGroup.TotalCount - resourceGroup.ReadyCount;
        var detail = m_LastGivenUp.Length > 0 ? $"{missing}/{resourceGroup.TotalCount} — {m_LastGivenUp}" : $"{missing}/{resourceGroup.TotalCount}";
        UpdateFailureDialog.Show(Engine, UpdateFailureDialog.ResourcesKey, detail, () => StartUpdateResources(null));
    }

    private void OnResourceUpdateStart(object? sender, EventRecord e)
    {
        if (e is ResourceUpdateStarted ne) UpdateStarted(ne.Name);
    }

    private void OnResourceUpdateChanged(object? sender, EventRecord e)
    {
        if (e is ResourceUpdateChanged ne) UpdateChanged(ne.Name, ne.CurrentLength);
    }

    private void OnResourceUpdateSuccess(object? sender, EventRecord e)
    {
        if (e is ResourceUpdateSucceeded ne) UpdateSucceeded(ne.Name, ne.CompressedLength);
    }

    private void OnResourceUpdateFailure(object? sender, EventRecord e)
    {
        if (e is ResourceUpdateFailed ne) UpdateFailed(ne.Name, ne.RetryCount, ne.TotalRetryCount, ne.ErrorMessage);
    }

    /// <summary>Starts the bookkeeping of one entering: what is to come, nothing received yet.</summary>
    internal void ResetProgress(int updateCount, long updateTotalCompressedLength, UpdateResourceForm? form)
    {
        m_UpdateCount = updateCount;
        m_UpdateTotalCompressedLength = updateTotalCompressedLength;
        m_UpdateSuccessCount = 0;
        m_UpdateLengthData.Clear();
        m_UpdateResourceForm = form;
        m_LastGivenUp = "";
    }

    /// <summary>An attempt began: a known resource starts again from 0 (and the form shows it); a new one gets its entry.</summary>
    internal void UpdateStarted(string name)
    {
        var entry = Find(name);
        if (entry != null)
        {
            Log.Warning(LogChannel.App, $"资源【{name}】重新开始下载");
            entry.Length = 0;
            RefreshProgress();
            return;
        }
        m_UpdateLengthData.Add(new UpdateLengthData(name));
    }

    /// <summary>Bytes arrived for a resource.</summary>
    internal void UpdateChanged(string name, long currentLength)
    {
        var entry = Find(name);
        if (entry == null)
        {
            Log.Warning(LogChannel.App, $"资源【{name}】的下载进度不在列表中");
            return;
        }
        entry.Length = (int)currentLength;
        RefreshProgress();
    }

    /// <summary>A resource arrived whole.</summary>
    internal void UpdateSucceeded(string name, long compressedLength)
    {
        Log.Info(LogChannel.App, $"资源【{name}】更新成功");
        var entry = Find(name);
        if (entry == null)
        {
            Log.Warning(LogChannel.App, $"更新成功的资源【{name}】不在列表中");
            return;
        }
        entry.Length = (int)compressedLength;
        m_UpdateSuccessCount++;
        RefreshProgress();
    }

    /// <summary>An attempt failed: one that will be retried no longer counts its bytes; the last one keeps them.</summary>
    internal void UpdateFailed(string name, int retryCount, int totalRetryCount, string errorMessage)
    {
        if (retryCount >= totalRetryCount)
        {
            m_LastGivenUp = $"{name}: {errorMessage}";
            Log.Error(LogChannel.App, $"资源【{name}】更新失败：{errorMessage}，已重试 {retryCount} 次，放弃");
            return;
        }
        Log.Warning(LogChannel.App, $"资源【{name}】更新失败：{errorMessage}，第 {retryCount + 1} 次重试");
        for (var i = 0; i < m_UpdateLengthData.Count; i++)
        {
            if (m_UpdateLengthData[i].Name != name) continue;
            m_UpdateLengthData.RemoveAt(i);
            break;
        }
        RefreshProgress();
    }

    private UpdateLengthData? Find(string name)
    {
        for (var i = 0; i < m_UpdateLengthData.Count; i++)
        {
            if (m_UpdateLengthData[i].Name == name) return m_UpdateLengthData[i];
        }
        return null;
    }

    private void RefreshProgress()
    {
        var current = CurrentLength;
        var progress = m_UpdateTotalCompressedLength > 0 ? (float)current / m_UpdateTotalCompressedLength : 0f;
        var speed = (int)(GameEntry.Download?.CurrentSpeed ?? 0f);
        var localization = GameEntry.Localization;
        var description = localization == null
            ? ""
            : localization.GetString(TipsKey, m_UpdateSuccessCount, m_UpdateCount, GetByteLengthString(current),
                GetByteLengthString(m_UpdateTotalCompressedLength), progress, GetByteLengthString(speed));
        m_UpdateResourceForm?.SetProgress(progress, description);
    }

    /// <summary>Bytes received so far of one resource being downloaded.</summary>
    internal sealed class UpdateLengthData
    {
        public UpdateLengthData(string name) => Name = name;

        /// <summary>The resource's name.</summary>
        public string Name { get; }

        /// <summary>Bytes received so far.</summary>
        public int Length { get; set; }
    }
}
