/*
 * Carries one version-list download from entry to hand-over, staying in this state until it
 * succeeds. Entering copies the four expected values out of the procedure owner's data and starts
 * the download; the loader answers through one of two callbacks. Success only raises a flag, which
 * the next tick turns into the state change, while failure opens a dialog whose Retry runs the
 * same start method again with the copied values.
 */
using Cobble.Logging;
using Trellis.Procedures;
using Trellis.Resources;

namespace TesselGame;

/// <summary>
/// Downloads the resource version list with the length and hash values the version check handed over, and on the
/// first frame after it is stored goes on to the verification. A list that could not be updated shows a dialog with
/// Retry (the same download again) and Quit.
/// </summary>
public sealed class ProcedureUpdateVersion : ProcedureBase
{
    private bool m_UpdateVersionComplete;
    private UpdateVersionListCallbacks? m_UpdateVersionListCallbacks;
    /// <summary>
    /// These four outlive the owner's data, which is removed on entry, so a retry can still pass
    /// the same values.
    /// </summary>
    private int m_VersionListLength;
    private int m_VersionListHashCode;
    private int m_VersionListCompressedLength;
    private int m_VersionListCompressedHashCode;

    public override bool UseNativeDialog => true;

    protected override void OnInitialize(ProcedureOwner procedureOwner)
    {
        base.OnInitialize(procedureOwner);
        m_UpdateVersionListCallbacks = new UpdateVersionListCallbacks(OnUpdateVersionListSuccess, OnUpdateVersionListFailure);
    }

    protected override void OnEnter(ProcedureOwner procedureOwner)
    {
        base.OnEnter(procedureOwner);
        // Must precede the start: a flag left true by an earlier entering would make the first
        // tick leave before this download ended.
        m_UpdateVersionComplete = false;
        m_VersionListLength = procedureOwner.GetInt(ProcedureCheckVersion.VersionListLengthKey);
        m_VersionListHashCode = procedureOwner.GetInt(ProcedureCheckVersion.VersionListHashCodeKey);
        m_VersionListCompressedLength = procedureOwner.GetInt(ProcedureCheckVersion.VersionListCompressedLengthKey);
        m_VersionListCompressedHashCode = procedureOwner.GetInt(ProcedureCheckVersion.VersionListCompressedHashCodeKey);
        StartUpdateVersionList();
        procedureOwner.RemoveData(ProcedureCheckVersion.VersionListLengthKey);
        procedureOwner.RemoveData(ProcedureCheckVersion.VersionListHashCodeKey);
        procedureOwner.RemoveData(ProcedureCheckVersion.VersionListCompressedLengthKey);
        procedureOwner.RemoveData(ProcedureCheckVersion.VersionListCompressedHashCodeKey);
    }

    protected override void OnTick(ProcedureOwner procedureOwner, float elapsed, float realElapsed)
    {
        base.OnTick(procedureOwner, elapsed, realElapsed);
        // The change waits for a tick because the callbacks receive no procedure owner, which
        // ChangeState needs.
        if (!m_UpdateVersionComplete) return;
        ChangeState<ProcedureVerifyResources>(procedureOwner);
    }

    private void StartUpdateVersionList()
    {
        var resource = GameEntry.Resource;
        // With no loader, or a busy one, nothing is requested and the flag stays false; Retry
        // repeats this check.
        if (resource == null || resource.IsBusy)
        {
            UpdateFailureDialog.Show(Engine, UpdateFailureDialog.VersionListKey, resource == null ? "没有资源组件" : "资源组件正忙", StartUpdateVersionList);
            return;
        }
        m_UpdateVersionListCallbacks ??= new UpdateVersionListCallbacks(OnUpdateVersionListSuccess, OnUpdateVersionListFailure);
        resource.UpdateVersionList(m_VersionListLength, m_VersionListHashCode, m_VersionListCompressedLength, m_VersionListCompressedHashCode, m_UpdateVersionListCallbacks);
    }

    private void OnUpdateVersionListSuccess(string downloadPath, string downloadUri)
    {
        m_UpdateVersionComplete = true;
        Log.Info(LogChannel.App, $"版本列表已更新：{downloadUri} -> {downloadPath}");
    }

    /// <summary>
    /// The dialog shortens long details: 200 characters appear as the first 159 plus an ellipsis,
    /// while the log gets the full text.
    /// </summary>
    private void OnUpdateVersionListFailure(string downloadUri, string errorMessage) =>
        UpdateFailureDialog.Show(Engine, UpdateFailureDialog.VersionListKey, $"{downloadUri}: {errorMessage}", StartUpdateVersionList);
}
