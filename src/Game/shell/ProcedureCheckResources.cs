using Cobble.Logging;
using Trellis.Procedures;
using Trellis.Resources;

namespace TesselGame;

/// <summary>
/// Has the loader compare what is at hand with the version list and, on the first frame after it has, goes on to the
/// resource update when at least one resource must be downloaded (handing over their number and total download
/// length), else straight to the preload. Resources of another language's variant are left out.
/// </summary>
public sealed class ProcedureCheckResources : ProcedureBase
{
    /// <summary>Procedure data: how many resources the update downloads.</summary>
    public const string UpdateResourceCountKey = "UpdateResourceCount";

    /// <summary>Procedure data: the bytes the update downloads (a 64-bit integer).</summary>
    public const string UpdateResourceTotalCompressedLengthKey = "UpdateResourceTotalCompressedLength";

    private readonly CheckResourcesCallback m_OnCheckResourcesComplete;
    private bool m_CheckResourcesComplete;
    private bool m_NeedUpdateResources;
    private int m_UpdateResourceCount;
    private long m_UpdateResourceTotalCompressedLength;

    public ProcedureCheckResources() => m_OnCheckResourcesComplete = OnCheckResourcesComplete;

    public override bool UseNativeDialog => true;

    protected override void OnEnter(ProcedureOwner procedureOwner)
    {
        base.OnEnter(procedureOwner);
        m_CheckResourcesComplete = false;
        m_NeedUpdateResources = false;
        m_UpdateResourceCount = 0;
        m_UpdateResourceTotalCompressedLength = 0L;
        var resource = GameEntry.Resource;
        if (resource == null || resource.IsBusy)
        {
            Log.Warning(LogChannel.App, resource == null ? "检查资源：没有资源组件，不更新资源" : "检查资源：资源组件正忙，不更新资源");
            m_CheckResourcesComplete = true;
            return;
        }
        resource.CheckResources(ignoreOtherVariant: true, m_OnCheckResourcesComplete);
    }

    protected override void OnTick(ProcedureOwner procedureOwner, float elapsed, float realElapsed)
    {
        base.OnTick(procedureOwner, elapsed, realElapsed);
        if (!m_CheckResourcesComplete) return;
        if (m_NeedUpdateResources)
        {
            procedureOwner.SetData(UpdateResourceCountKey, m_UpdateResourceCount);
            procedureOwner.SetData(UpdateResourceTotalCompressedLengthKey, (object)m_UpdateResourceTotalCompressedLength);
            ChangeState<ProcedureUpdateResources>(procedureOwner);
        }
        else
        {
            ChangeState<ProcedurePreload>(procedureOwner);
        }
    }

    private void OnCheckResourcesComplete(int movedCount, int removedCount, int updateCount, long updateTotalLength, long updateTotalCompressedLength)
    {
        m_CheckResourcesComplete = true;
        m_UpdateResourceCount = updateCount;
        m_UpdateResourceTotalCompressedLength = updateTotalCompressedLength;
        m_NeedUpdateResources = updateCount > 0;
        Log.Info(LogChannel.App, $"资源检查完成：需要更新 {updateCount} 个资源，共 {updateTotalCompressedLength} 字节");
    }
}
