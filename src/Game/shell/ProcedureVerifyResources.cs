using Cobble.Logging;
using Trellis.Events;
using Trellis.Procedures;
using Trellis.Resources;

namespace TesselGame;

/// <summary>
/// Has the loader check the files it downloaded earlier and goes on to the resource check on the first frame after it
/// has, whatever it found: a damaged file is dropped by the loader, so the check that follows fetches it again.
/// </summary>
public sealed class ProcedureVerifyResources : ProcedureBase
{
    private readonly EventHandler<EventRecord> m_OnResourceVerifyStart;
    private readonly EventHandler<EventRecord> m_OnResourceVerifySuccess;
    private readonly EventHandler<EventRecord> m_OnResourceVerifyFailure;
    private readonly Action<bool> m_OnVerifyResourcesComplete;
    private bool m_VerifyResourcesComplete;

    public ProcedureVerifyResources()
    {
        m_OnResourceVerifyStart = OnResourceVerifyStart;
        m_OnResourceVerifySuccess = OnResourceVerifySuccess;
        m_OnResourceVerifyFailure = OnResourceVerifyFailure;
        m_OnVerifyResourcesComplete = OnVerifyResourcesComplete;
    }

    public override bool UseNativeDialog => true;

    protected override void OnEnter(ProcedureOwner procedureOwner)
    {
        base.OnEnter(procedureOwner);
        var events = GameEntry.Event;
        events?.Subscribe(ResourceVerifyStarted.EventId, m_OnResourceVerifyStart);
        events?.Subscribe(ResourceVerifySucceeded.EventId, m_OnResourceVerifySuccess);
        events?.Subscribe(ResourceVerifyFailed.EventId, m_OnResourceVerifyFailure);
        m_VerifyResourcesComplete = false;
        var resource = GameEntry.Resource;
        if (resource == null || resource.IsBusy)
        {
            // The loader would refuse and never call back; the check that follows decides what to fetch anyway.
            Log.Warning(LogChannel.App, resource == null ? "校验资源：没有资源组件，跳过校验" : "校验资源：资源组件正忙，跳过校验");
            m_VerifyResourcesComplete = true;
            return;
        }
        resource.VerifyResources(0, m_OnVerifyResourcesComplete);
    }

    protected override void OnTick(ProcedureOwner procedureOwner, float elapsed, float realElapsed)
    {
        base.OnTick(procedureOwner, elapsed, realElapsed);
        if (!m_VerifyResourcesComplete) return;
        ChangeState<ProcedureCheckResources>(procedureOwner);
    }

    protected override void OnLeave(ProcedureOwner procedureOwner, bool isShutdown)
    {
        var events = GameEntry.Event;
        events?.Unsubscribe(ResourceVerifyStarted.EventId, m_OnResourceVerifyStart);
        events?.Unsubscribe(ResourceVerifySucceeded.EventId, m_OnResourceVerifySuccess);
        events?.Unsubscribe(ResourceVerifyFailed.EventId, m_OnResourceVerifyFailure);
        base.OnLeave(procedureOwner, isShutdown);
    }

    private void OnVerifyResourcesComplete(bool result)
    {
        m_VerifyResourcesComplete = true;
        Log.Info(LogChannel.App, result ? "资源校验完成" : "资源校验完成，有资源损坏，稍后重新下载");
    }

    // The loader logs each damaged file itself; nothing more to do here.
    private void OnResourceVerifyStart(object? sender, EventRecord e) { }

    private void OnResourceVerifySuccess(object? sender, EventRecord e) { }

    private void OnResourceVerifyFailure(object? sender, EventRecord e) { }
}
