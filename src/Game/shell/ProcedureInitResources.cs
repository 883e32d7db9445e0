using Cobble.Logging;
using Trellis.Procedures;

namespace TesselGame;

/// <summary>
/// Package mode: asks the resource loader to get its shipped resources ready and, on the first frame after
/// it has, goes to the launch preload. Without a resource loader there is nothing to prepare: it logs and
/// goes on, since the assets are read from the package folder anyway.
/// </summary>
public sealed class ProcedureInitResources : ProcedureBase
{
    private readonly Action m_OnInitResourcesComplete;
    private bool m_InitResourcesComplete;

    public ProcedureInitResources() => m_OnInitResourcesComplete = OnInitResourcesComplete;

    public override bool UseNativeDialog => true;

    protected override void OnEnter(ProcedureOwner procedureOwner)
    {
        base.OnEnter(procedureOwner);
        m_InitResourcesComplete = false;
        var resource = GameEntry.Resource;
        if (resource == null)
        {
            Log.Warning(LogChannel.App, "初始化资源：没有资源组件，跳过初始化");
            m_InitResourcesComplete = true;
            return;
        }
        if (resource.IsBusy)
        {
            // The loader would refuse the request and never call back.
            Log.Warning(LogChannel.App, "初始化资源：资源组件正忙，跳过初始化");
            m_InitResourcesComplete = true;
            return;
        }
        resource.InitResources(m_OnInitResourcesComplete);
    }

    protected override void OnTick(ProcedureOwner procedureOwner, float elapsed, float realElapsed)
    {
        base.OnTick(procedureOwner, elapsed, realElapsed);
        if (!m_InitResourcesComplete) return;
        ChangeState<ProcedurePreloadLaunchRes>(procedureOwner);
    }

    private void OnInitResourcesComplete()
    {
        m_InitResourcesComplete = true;
        Log.Info(LogChannel.App, "初始化资源完成");
    }
}
